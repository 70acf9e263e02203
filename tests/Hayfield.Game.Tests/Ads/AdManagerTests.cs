/*
 * Checks how rewarded ad requests made through the static AdManager are served, refused, timed out
 * or failed. Each test builds the manager and its engines with BuildAds, steps the manual clock
 * until the engines reach the wanted state, then makes a request and compares callbacks, overlay
 * and analytics. Settings are changed before BuildAds, because the manager works on its own copy,
 * while SetMode alters a manager already running. Overlay supplies the loading screen and AdEvents
 * turns the kept analytics lines into short strings.
 */
using System.Text.Json;
using Hayfield.Game.Services.Ads;

namespace Hayfield.Game.Tests.Ads;

public sealed class AdManagerTests : AdsFixture
{
    [Fact]
    public void TheEarlierEngineServesWhenBothAreReadyAndTheOtherStaysReady()
    {
        BuildAds(placementsFirst: true);
        // Both engines must be ready before the request, or the choice would be forced by
        // readiness and say nothing about list order.
        StepUntil(() => Units!.RewardedAdState == AdState.Ready && Placements!.RewardedAdState == AdState.Ready);
        AdManager.ShowRewardedVideoAd("Upgrade");
        Assert.Equal(AdState.Showing, Placements!.RewardedAdState);
        Assert.Equal(AdState.Ready, Units!.RewardedAdState);
        // Still true while Placements is showing, because Units keeps its loaded ad.
        Assert.True(AdManager.IsRewardedVideoAdAvailable);
    }

    [Fact]
    public void ARequestWhileAnAdShowsIsRefusedAndTheResultReachesTheFirstRequest()
    {
        BuildAds();
        StepUntil(() => Units!.RewardedAdState == AdState.Ready && Placements!.RewardedAdState == AdState.Ready);
        var calls = new List<string>();
        var watchedEvents = new List<string>();
        void OnWatched(string key)
        {
            watchedEvents.Add(key);
            calls.Add("event " + key);
        }
        // The event is static, so the finally block has to detach the handler or it would go on
        // hearing ads shown by later tests.
        AdManager.RewardedAdWatched += OnWatched;
        try
        {
            // The watched callback, then the event, then the completion in analytics.
            Assert.True(AdManager.ShowRewardedVideoAd("Order", () => calls.Add("order watched " + AdEvents().Count), () => calls.Add("order failed")));
            // The refused request returns false and runs none of its callbacks, not even the
            // unavailable one; the exact list compared below would reveal any "dog" entry.
            Assert.False(AdManager.ShowRewardedVideoAd("Dog", () => calls.Add("dog watched"), () => calls.Add("dog failed"), () => calls.Add("dog unavailable")));
            StepUntil(() => Break!.RewardEarned);
            StepUntil(() => calls.Count > 1);
        }
        finally
        {
            AdManager.RewardedAdWatched -= OnWatched;
        }
        // The 1 is the number of analytics entries seen inside the watched callback: Start:Order
        // is recorded by then, Complete:Order is not.
        Assert.Equal(new[] { "order watched 1", "event Order" }, calls);
        Assert.Equal(new[] { "Order" }, watchedEvents);
        Assert.Equal(new[] { "Start:Order", "Complete:Order" }, AdEvents());
    }

    [Fact]
    public void NoAdReadyCallsUnavailableAtOnceWithoutOverlayOrToast()
    {
        Settings.fillRate = 0f;
        BuildAds();
        var overlay = Overlay();
        StepSeconds(2f);
        var calls = new List<string>();
        AdManager.ShowRewardedVideoAd("IdleReward", () => calls.Add("watched"), () => calls.Add("failed"), () => calls.Add("unavailable"));
        // No step lies between the request and this check, so the callback must have run inside
        // the call itself.
        Assert.Equal(new[] { "unavailable" }, calls);
        Assert.False(overlay.isShowing);
        // Three seconds outlast the one-second loading timeout, so an overlay timer left running
        // would show up in TimeoutCount.
        StepSeconds(3f);
        Assert.Equal(0, overlay.TimeoutCount);
        Assert.Equal(new[] { "Start:IdleReward", "Fail:IdleReward" }, AdEvents());
    }

    [Fact]
    public void ASlowAdTimesTheOverlayOutOnceAndStillDeliversItsResult()
    {
        BuildAds(placements: false);
        var overlay = Overlay();
        StepUntilReady(Units!);
        // Set only once the ad is ready, so the slowness affects the show and not the load.
        Manager.SetMode("slow");
        bool watched = false;
        AdManager.ShowRewardedVideoAd("Upgrade", () => watched = true);
        Assert.True(overlay.isShowing);
        StepUntil(() => overlay.TimeoutCount == 1);
        Assert.False(overlay.isShowing);
        StepUntil(() => Break!.IsOpen);
        StepUntil(() => watched);
        Assert.Equal(1, overlay.TimeoutCount);
    }

    [Fact]
    public void AFailedShowHidesTheOverlayWithoutAToast()
    {
        BuildAds(placements: false);
        var overlay = Overlay();
        StepUntilReady(Units!);
        Manager.SetMode("fail");
        bool failed = false;
        AdManager.ShowRewardedVideoAd("", failed: () => failed = true);
        StepUntil(() => failed);
        Assert.False(overlay.isShowing);
        StepSeconds(3f);
        Assert.Equal(0, overlay.TimeoutCount);
        Assert.Empty(AdEvents()); // an empty placement name records nothing
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstKeepsServing()
    {
        BuildAds(placements: false);
        // The second BuildAds overwrites the Manager property, so the first manager is kept here
        // for the comparison.
        var first = Manager;
        BuildAds(placements: false, withBreak: false);
        Step();
        Assert.Same(first, AdsManager.Instance);
        Assert.False(Manager.IsAlive);
    }

    private Hayfield.Game.Services.Ads.AdsLoadingScreenManager Overlay()
    {
        var o = new Hayfield.Engine.Core.SceneObject("Overlay");
        var content = new Hayfield.Engine.Core.SceneObject("Content", o.Transform);
        var overlay = o.AddComponent<AdsLoadingScreenManager>();
        overlay.content = content;
        content.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Reduces progression lines whose first name is "Ad" to status and placement: status Start
    /// with names Ad, Order gives "Start:Order". The kind is tested first because GetProperty
    /// throws on a missing property, and other kinds need not carry names.
    /// </summary>
    private List<string> AdEvents()
    {
        var list = new List<string>();
        foreach (var line in Memory.KeptLines)
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.GetProperty("kind").GetString() != "progression") continue;
            var names = r.GetProperty("names");
            if (names[0].GetString() != "Ad") continue;
            list.Add(r.GetProperty("status").GetString() + ":" + names[1].GetString());
        }
        return list;
    }
}
