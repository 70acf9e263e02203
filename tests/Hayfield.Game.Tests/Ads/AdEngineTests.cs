using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Game.Services.Ads;

namespace Hayfield.Game.Tests.Ads;

public sealed class AdEngineTests : AdsFixture
{
    [Fact]
    public void AnAdUnitAdGoesThroughEveryStateAndItsNoticesWaitForTheMainThread()
    {
        var thread = new HandTimer();
        AdUnitEngine.NotificationTimer = thread;
        BuildAds(placements: false);
        var engine = Units!;

        thread.FireAll(); // initialisation completes off the main thread...
        Assert.False(engine.IsInitialized);
        Step(); // ...takes effect at the next frame, whose update asks for the first ad at once
        Assert.True(engine.IsInitialized);
        Assert.Equal(AdState.Loading, engine.RewardedAdState);

        thread.FireAll();
        Assert.Equal(AdState.Loading, engine.RewardedAdState);
        Step();
        Assert.Equal(AdState.Ready, engine.RewardedAdState);

        bool? result = null;
        engine.ShowRewardedAd(r => result = r);
        Assert.Equal(AdState.Showing, engine.RewardedAdState);
        thread.FireAll(); // the show opens the break on the main thread
        Step();
        Assert.True(Break!.IsOpen);
        Assert.Equal(0f, Time.TimeScale);

        StepUntil(() => !Break.IsOpen); // countdown, end card
        Assert.Equal(AdState.Showing, engine.RewardedAdState);
        thread.FireAll(); // reward earned, closed
        Step();
        Assert.True(result);
        Assert.Equal(AdState.None, engine.RewardedAdState);
        Assert.Equal(1f, Time.TimeScale);

        // The next load comes after the reload pause, not before.
        StepSeconds(Settings.reloadSeconds - 0.25f);
        Assert.Equal(AdState.None, engine.RewardedAdState);
        StepSeconds(0.5f);
        Assert.Equal(AdState.Loading, engine.RewardedAdState);
    }

    [Fact]
    public void NoticesOnRealTimerThreadsAreAppliedOnlyByTheFrame()
    {
        AdUnitEngine.NotificationTimer = new ThreadAdTimer();
        Settings.loadLatency = 0f;
        BuildAds(placements: false);
        var engine = Units!;
        // Wait on the wall clock for the service threads, stepping frames; state only moves inside Step.
        var stop = System.Diagnostics.Stopwatch.StartNew();
        while (engine.RewardedAdState != AdState.Ready && stop.Elapsed < TimeSpan.FromSeconds(10))
        {
            var before = engine.RewardedAdState;
            Thread.Sleep(5);
            Assert.Equal(before, engine.RewardedAdState);
            Step();
        }
        Assert.Equal(AdState.Ready, engine.RewardedAdState);
        AdUnitEngine.NotificationTimer = FrameAdTimer.Shared;
    }

    public static TheoryData<string, bool, AdState> CloseCases => new()
    {
        // closed early: no reward; watched to the end: reward
        { "closed early", false, AdState.Closed },
        { "watched", true, AdState.Completed },
    };

    [Theory]
    [MemberData(nameof(CloseCases))]
    public void BothEnginesReportWatchedOrClosed(string _, bool watch, AdState expectedBeforeIdle)
    {
        foreach (bool placementsOnly in new[] { false, true })
        {
            Runtime.Reset();
            BuildAds(units: !placementsOnly, placements: placementsOnly);
            AdEngine engine = placementsOnly ? Placements! : Units!;
            StepUntilReady(engine);
            bool? result = null;
            AdState atResult = AdState.None;
            engine.ShowRewardedAd(r =>
            {
                result = r;
                atResult = engine.RewardedAdState;
            });
            StepUntil(() => Break!.IsOpen);
            if (watch)
            {
                StepUntil(() => Break!.RewardEarned);
                Press(Key.Enter); // Enter collects at the end card
            }
            else
            {
                StepSeconds(Settings.closeAfterSeconds + 0.25f);
                Press(Key.Escape); // Escape is the close button
            }
            Assert.False(Break!.IsOpen);
            StepUntil(() => result is not null, 1f);
            Assert.Equal(watch, result);
            Assert.Equal(expectedBeforeIdle, atResult);
            Assert.Equal(AdState.None, engine.RewardedAdState);
        }
    }

    [Fact]
    public void TheCloseButtonWaitsForTheCountdownToAllowIt()
    {
        BuildAds(placements: false);
        StepUntilReady(Units!);
        bool? result = null;
        Units!.ShowRewardedAd(r => result = r);
        StepUntil(() => Break!.IsOpen);
        Break!.Close();
        Step();
        Assert.True(Break.IsOpen);
        StepSeconds(Settings.closeAfterSeconds);
        Break.Close();
        StepUntil(() => result is not null);
        Assert.False(result);
    }

    [Fact]
    public void LoadAndShowFailuresReturnTheEngineToIdle()
    {
        Settings.fillRate = 0f;
        BuildAds(placements: false);
        var engine = Units!;
        StepUntil(() => engine.RewardedAdState == AdState.Loading);
        StepUntil(() => engine.RewardedAdState == AdState.None);
        // It keeps asking, one load every reload pause.
        StepUntil(() => engine.RewardedAdState == AdState.Loading, Settings.reloadSeconds + 0.5f);

        Manager.Settings.fillRate = 1f;
        Manager.Settings.showFailureRate = 1f;
        StepUntil(() => engine.RewardedAdState == AdState.Ready, 10f);
        bool? result = null;
        engine.ShowRewardedAd(r => result = r);
        StepUntil(() => result is not null);
        Assert.False(result);
        Assert.False(Break!.IsOpen);
        Assert.Equal(AdState.None, engine.RewardedAdState);
    }

    [Fact]
    public void ThePlacementEngineHeedsOnlyItsPlacementAndOnlyFromTheExpectedState()
    {
        BuildAds(units: false);
        var engine = Placements!;
        // It waits for the game services before it starts.
        Assert.False(engine.IsInitialized);
        StepUntil(() => GamingServices.State == GamingServicesState.Initialized);
        StepUntilReady(engine);

        engine.OnAdFailedToLoad(Settings.rewardedPlacementId, "late"); // a load notice while ready
        engine.OnShowComplete(Settings.rewardedPlacementId, ShowCompletionState.Completed); // not showing
        engine.OnShowFailure("Interstitial", "other placement");
        Assert.Equal(AdState.Ready, engine.RewardedAdState);

        engine.ShowRewardedAd(_ => { });
        engine.OnShowComplete("Interstitial", ShowCompletionState.Completed);
        engine.OnAdLoaded(Settings.rewardedPlacementId);
        Assert.Equal(AdState.Showing, engine.RewardedAdState);
        engine.OnShowComplete(Settings.rewardedPlacementId, ShowCompletionState.Skipped);
        Assert.Equal(AdState.Closed, engine.RewardedAdState);
        engine.OnShowComplete(Settings.rewardedPlacementId, ShowCompletionState.Completed);
        Assert.Equal(AdState.Closed, engine.RewardedAdState);
    }

    [Fact]
    public void AShowThatNeverEndsIsCutOffAsAFailure()
    {
        BuildAds(placements: false, withBreak: false);
        var surface = new SilentSurface();
        AdSurface.Set(surface);
        StepUntilReady(Units!);
        bool? result = null;
        Units!.ShowRewardedAd(r => result = r);
        StepUntil(() => surface.IsOpen);
        StepSeconds(Settings.showTimeoutSeconds - 1f);
        Assert.Null(result);
        StepUntil(() => result is not null, 2f);
        Assert.False(result);
        Assert.False(surface.IsOpen);
        Assert.Equal(AdState.None, Units.RewardedAdState);
        Assert.Single(Errors);
        AdSurface.Clear(surface);
    }

    [Fact]
    public void GameServicesThatFailToStartLeaveThePlacementEngineIdleAndTheOtherServes()
    {
        Settings.gameServicesEnvironment = " ";
        BuildAds();
        StepSeconds(4f);
        Assert.True(Placements!.InitializationFailed);
        Assert.Equal(AdState.None, Placements.RewardedAdState);
        Assert.Equal(AdState.Ready, Units!.RewardedAdState);
    }

    /// <summary>A service thread the test fires by hand, from a thread of its own.</summary>
    private sealed class HandTimer : IAdTimer
    {
        private readonly List<Action> due = new();

        public void After(float seconds, Action callback)
        {
            lock (due) due.Add(callback);
        }

        public void FireAll()
        {
            List<Action> now;
            lock (due)
            {
                now = new List<Action>(due);
                due.Clear();
            }
            var t = new Thread(() => { foreach (var a in now) a(); });
            t.Start();
            t.Join();
        }
    }

    private sealed class SilentSurface : IAdSurface
    {
        public bool IsOpen { get; private set; }

        public bool Open(AdBreak ad)
        {
            IsOpen = true;
            return true;
        }

        public void Abort() => IsOpen = false;
    }
}
