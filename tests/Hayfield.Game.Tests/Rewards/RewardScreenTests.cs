/*
 * Checks the reward screen from Show to the collect callback, which receives a multiplier and not
 * an amount. Show waits until the UIScreen may appear, counts the reward up, then offers either a
 * fixed ad button or a swinging needle, with the plain collect button following later. The ad
 * routes need BuildAds and a ready unit, and pay after the ad break has closed. Time passes only
 * through the step helpers, so the order of steps and clicks matters in these tests.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Ads;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Rewards;

/// <summary>The mini-game reward screen on a small fixture: a screen with its buttons, a needle over two zones, the ads services.</summary>
public sealed class RewardScreenTests : AdsFixture
{
    private readonly ResourceInfo coin = new() { id = "coin", Name = "coin" };
    private readonly List<float> collected = new();

    /// <summary>
    /// Builds the screen while its root is inactive, so that the references are set before
    /// activation. A needleProbability of 0 or 1 makes the choice between ad button and needle
    /// certain, and a fade of 0 lets the screen appear without delay.
    /// </summary>
    private RewardScreen Screen(float needleProbability, int level = 0)
    {
        var root = new SceneObject("Reward screen");
        root.SetActive(false);
        var content = new SceneObject("Content", root.Transform);
        content.SetActive(false);
        var ui = root.AddComponent<UIScreen>();
        ui.content = content;
        ui.Level = level;
        ui.fadeDuration = 0f;
        var r = root.AddComponent<RewardScreen>();
        r.screen = ui;
        r.rewardCountAnimationDuration = 1f;
        r.needleProbability = needleProbability;
        r.rewardCountText = new SceneObject("Count", content.Transform).AddComponent<UiText>();
        r.bestScoreText = new SceneObject("Best", content.Transform).AddComponent<UiText>();
        r.collectButton = new SceneObject("Collect", content.Transform);
        r.collectButton_AdHolder = new SceneObject("Ad holder", content.Transform);
        r.collectButton_ad = new SceneObject("Ad button", content.Transform);
        r.needleGroupHolder = new SceneObject("Needle group", content.Transform);
        var needle = new SceneObject("Needle", r.needleGroupHolder.Transform).AddComponent<RewardNeedle>();
        needle.rewardScreen = r;
        // The needle gets two zones, paying 2 and 3 times the reward.
        foreach (float m in new[] { 2f, 3f })
        {
            var zone = new SceneObject("Zone", r.needleGroupHolder.Transform).AddComponent<MultipliedRewardDisplayer>();
            zone.rewardScreen = r;
            zone.Multiplier = m;
            needle.zones.Add(zone);
        }
        r.needle = needle;
        root.SetActive(true);
        return r;
    }

    [Fact]
    public void TheCountUpRunsFromNothingToTheRewardThenThePlainButtonComesThreeSecondsAfterTheOffer()
    {
        var r = Screen(needleProbability: 0f);
        r.Show(coin, 7, 12, "MiniGame:Reward:helix", collected.Add);
        Assert.Equal("x0", r.rewardCountText!.Text);
        Assert.Equal("Best: 12", r.bestScoreText!.Text);
        Assert.False(r.collectButton_ad!.ActiveSelf);
        // The count-up lasts 1 s, so this is just past its end, when the ad offer appears.
        StepSeconds(1.125f);
        Assert.Equal("x7", r.rewardCountText.Text);
        Assert.True(r.collectButton_ad.ActiveSelf);
        Assert.True(r.collectButton_AdHolder!.ActiveSelf);
        Assert.False(r.needleGroupHolder!.ActiveSelf);
        // Now 3.875 s have passed, less than the 1 s count plus the 3 s wait. The next half second
        // leads to 4.375 s and past it.
        StepSeconds(2.75f);
        Assert.False(r.collectButton!.ActiveSelf);
        StepSeconds(0.5f);
        Assert.True(r.collectButton.ActiveSelf);
        r.OnCollectButtonClicked();
        // The second click must not pay again: a single multiplier of 1 is collected and the
        // screen is closed.
        r.OnCollectButtonClicked();
        Assert.Equal(new[] { 1f }, collected);
        Assert.False(r.screen!.IsShown);
    }

    [Fact]
    public void TheFixedAdOfferPaysItsMultiplierOnlyWhenWatched()
    {
        BuildAds(placements: false);
        StepUntilReady(Units!);
        var r = Screen(needleProbability: 0f);
        r.Show(coin, 10, 0, "MiniGame:Reward:helix", collected.Add);
        // Runs past the 1 s count-up so that the ad button is on offer before it is clicked.
        StepSeconds(1.25f);
        r.OnCollectButton_AdClicked();
        // The break has to open and then close before the multiplier is due, so the test waits for
        // each in turn.
        StepUntil(() => Break!.IsOpen);
        StepUntil(() => !Break!.IsOpen);
        StepUntil(() => collected.Count > 0, 2f);
        Assert.Equal(new[] { 2f }, collected);
    }

    [Fact]
    public void TheNeedleStopsForTheAdSwingsOnWithoutOneAndPaysTheZoneItStoppedOn()
    {
        // A fill rate of 0 means no ad becomes ready, which gives the first click nothing to show.
        // SetMode("fill") later lifts this.
        Settings.fillRate = 0f;
        BuildAds(placements: false);
        var r = Screen(needleProbability: 1f);
        r.Show(coin, 10, 0, "MiniGame:Reward:helix", collected.Add);
        StepSeconds(1.25f);
        Assert.True(r.UsesNeedle);
        Assert.True(r.needle!.SceneObject.ActiveSelf);
        // No ad ready: nothing happens and the needle keeps swinging.
        r.OnCollectButton_NeedleAdClicked();
        float before = r.needle.Position;
        Step();
        Assert.NotEqual(before, r.needle.Position);
        Assert.Empty(collected);

        Manager.SetMode("fill");
        StepUntilReady(Units!);
        r.OnCollectButton_NeedleAdClicked();
        Assert.Equal(0f, r.needle.Speed);
        // Read after the needle has stopped. Where it stops is not fixed here, so either zone is
        // accepted, but the payment must equal the zone read at this moment.
        float stoppedOn = r.Multiplier;
        Assert.Contains(stoppedOn, new[] { 2f, 3f });
        StepUntil(() => collected.Count > 0);
        Assert.Equal(new[] { stoppedOn }, collected);
    }

    [Fact]
    public void AScreenRefusedByAMoreImportantOneWaitsItsTurn()
    {
        var blocker = new SceneObject("Blocker");
        var content = new SceneObject("Content", blocker.Transform);
        var other = blocker.AddComponent<UIScreen>();
        other.content = content;
        // The lower number is the more important: level 0 holds back the level 1 screen. Show is
        // called only once, so the waiting screen must appear by itself in the step after the
        // other one hides.
        other.Level = 0;
        other.fadeDuration = 0f;
        content.SetActive(false);
        other.Show();

        var r = Screen(needleProbability: 0f, level: 1);
        r.Show(coin, 5, 0, "", collected.Add);
        StepSeconds(1f);
        Assert.False(r.screen!.IsShown);
        other.Hide();
        Step();
        Assert.True(r.screen.IsShown);
    }

    [Fact]
    public void AZoneShowsWhatItWouldPay()
    {
        var r = Screen(needleProbability: 1f);
        r.Show(coin, 25, 0, "", collected.Add);
        var zone = r.needle!.zones[1];
        zone.multipliedRewardText = new SceneObject("Text").AddComponent<UiText>();
        // The text is attached first, since setting the multiplier is what refreshes it here: 25 x
        // 2.5 = 62.5.
        zone.Multiplier = 2.5f;
        Assert.Equal("62", zone.multipliedRewardText.Text); // 62.5 rounds to the even 62
    }
}
