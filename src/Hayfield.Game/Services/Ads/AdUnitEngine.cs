namespace Hayfield.Game.Services.Ads;

/// <summary>
/// The engine of the ad-unit service. Its notifications come from the service's timer thread; each is
/// handed to the main-thread dispatcher and changes the state on the main thread at the next frame.
/// </summary>
public sealed class AdUnitEngine : AdEngine
{
    /// <summary>
    /// The thread the service calls back on. The window uses a real timer thread; headless runs and tests
    /// keep the frame timer, so each notice arrives at the same frame in every run.
    /// </summary>
    public static IAdTimer NotificationTimer { get; set; } = FrameAdTimer.Shared;

    private SimulatedAdUnitService? service;
    private RewardedAdObject? ad;

    public override string EngineName => "Ad units";

    public SimulatedAdUnitService? Service => service;

    protected override void OnEnable()
    {
        if (service is not null) return;
        var s = Settings;
        service = new SimulatedAdUnitService(s, NotificationTimer, Random);
        if (s.adUnitTestMode) service.SetRequestConfiguration(new[] { s.testDeviceId });
        service.Initialize(() => MainThreadDispatcher.Enqueue(() => initialized = true));
    }

    protected override void RequestAd()
    {
        ad?.Destroy();
        var s = Settings;
        var current = service!.CreateRewardedAd(s.adUnitTestMode ? s.testRewardedAdUnitId : s.rewardedAdUnitId);
        ad = current;
        // Off the main thread: nothing here but handing the notice over.
        current.Loaded += () => OnMain(current, () => Transition(AdState.Loading, AdState.Ready));
        current.FailedToLoad += _ => OnMain(current, () => Transition(AdState.Loading, AdState.None));
        current.FailedToShow += _ => OnMain(current, () => Transition(AdState.Showing, AdState.None));
        current.RewardEarned += () => OnMain(current, () => Transition(AdState.Showing, AdState.Completed));
        current.Closed += () => OnMain(current, () => Transition(AdState.Showing, AdState.Closed));
        current.Load();
    }

    protected override void ShowAd() => ad?.Show();

    protected override void AbandonShow()
    {
        ad?.Destroy();
        ad = null;
    }

    protected override void OnDestroy()
    {
        ad?.Destroy();
        ad = null;
    }

    private void OnMain(RewardedAdObject from, Action change) => MainThreadDispatcher.Enqueue(() =>
    {
        // A notice of an ad already replaced or dropped changes nothing.
        if (IsAlive && ReferenceEquals(ad, from)) change();
    });
}
