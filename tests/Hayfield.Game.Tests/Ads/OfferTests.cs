/*
 * Covers the division of a reward over pickups and two screens that offer something for a watched
 * ad. AdReward and AdRewardScreen never refer to each other here: they share one AdRewardInfo for
 * the answer, and two GameEvents open and close the screen object. A button press or a closing of
 * the screen travels through the info to the offer's RewardConfirmed, which the tests collect in a
 * list. RVScreen is wired by hand in its own test and answers through RVInfo.Confirmed.
 */
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.Services.Ads;

namespace Hayfield.Game.Tests.Ads;

public sealed class OfferTests : AdsFixture
{
    /// <summary>
    /// The remainder of the whole division goes on the first pickup: 10 over 3 is 3 each with 1
    /// left, giving 4, 3, 3. When the reward is smaller than the pickup count, the count drops to
    /// the reward, so 2 over 5 gives two pickups of 1.
    /// </summary>
    [Theory]
    [InlineData(10, 3, new[] { 4, 3, 3 })]
    [InlineData(1003, 10, new[] { 103, 100, 100, 100, 100, 100, 100, 100, 100, 100 })]
    [InlineData(2, 5, new[] { 1, 1 })]  // never a pickup worth 0
    [InlineData(7, 0, new[] { 7 })]     // no pickups authored: one
    [InlineData(0, 3, new int[0])]
    public void ARewardIsSplitOverItsPickupsTheFirstTakingTheRest(int reward, int pickups, int[] values) =>
        Assert.Equal(values, AdReward.Split(reward, pickups));

    private (AdReward Offer, AdRewardScreen Screen, SceneObject Content, List<bool> Answers) Offer()
    {
        var info = new AdRewardInfo();
        var show = new GameEvent();
        var hide = new GameEvent();
        var offer = Build<AdReward>(o =>
        {
            o.rewardCount = 10;
            o.pickupCount = 3;
            o.adName = "Reward:Hen";
            o.adRewardInfo = info;
            o.ShowAdRewardScreenEvent = show;
        });
        var content = new SceneObject("Offer screen");
        // Inactive before the screen is added, so its info and hide event are in place when the
        // show event first activates it.
        content.SetActive(false);
        var screen = content.AddComponent<AdRewardScreen>();
        screen.adRewardInfo = info;
        screen.HideAdRewardScreenEvent = hide;
        show.Register(() => content.SetActive(true));
        hide.Register(() => content.SetActive(false));
        var answers = new List<bool>();
        offer.RewardConfirmed += answers.Add;
        return (offer, screen, content, answers);
    }

    /// <summary>
    /// Adds the component to an inactive object and activates it only after setup, so the fields
    /// are filled before the component comes alive.
    /// </summary>
    private static T Build<T>(Action<T> setup) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        setup(c);
        o.SetActive(true);
        return c;
    }

    [Fact]
    public void DecliningAnswersFalseOnceAndClosingWithoutAnswerCountsAsNo()
    {
        var (offer, screen, content, answers) = Offer();
        offer.ShowAdRewardScreen();
        Assert.True(content.ActiveSelf);
        screen.OnDeclineClicked();
        screen.OnDeclineClicked();
        Assert.Equal(new[] { false }, answers);
        Assert.False(content.ActiveSelf);

        offer.ShowAdRewardScreen();
        // Bypasses the buttons and the hide event, so the false that follows can only come from
        // the screen being deactivated.
        content.SetActive(false); // closed some other way
        Assert.Equal(new[] { false, false }, answers);
        // The offer no longer listens: an answer meant for a later offer does not reach it.
        offer.adRewardInfo!.InvokeRewardConfirmed(true);
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void CollectingWithAWatchedAdAnswersTrue()
    {
        BuildAds(placements: false);
        StepUntilReady(Units!);
        var (offer, screen, content, answers) = Offer();
        offer.ShowAdRewardScreen();
        screen.OnCollectClicked();
        screen.OnCollectClicked(); // one request per press
        StepUntil(() => Break!.IsOpen);
        StepUntil(() => answers.Count > 0);
        // Closing the screen after a collected reward must not add the false that an unanswered
        // closing gives.
        Assert.Equal(new[] { true }, answers);
        Assert.False(content.ActiveSelf);
    }

    [Fact]
    public void TheGenericOfferStaysOpenWithoutAnAdAndAnswersNoThanks()
    {
        Settings.fillRate = 0f;
        BuildAds(placements: false);
        // Well past the 0.5 s load latency, so the lack of an ad is due to the zero fill rate and
        // not to loading still under way.
        StepSeconds(2f);
        var info = new RVInfo { title = "Golden axe", adName = "GoldenAxe" };
        var hide = new GameEvent();
        var content = new SceneObject("RV screen");
        content.SetActive(false);
        var screen = content.AddComponent<RVScreen>();
        screen.rvInfo = info;
        screen.HideRVScreenEvent = hide;
        hide.Register(() => content.SetActive(false));
        var answers = new List<bool>();
        info.Confirmed += answers.Add;
        content.SetActive(true);
        screen.OnGetClicked();
        Step();
        // With no ad to show, pressing Get neither closes the offer nor answers it, so the player
        // can still choose No Thanks.
        Assert.True(content.ActiveSelf);
        Assert.Empty(answers);
        screen.OnNoThanksClicked();
        Assert.Equal(new[] { false }, answers);
        Assert.False(content.ActiveSelf);
    }
}
