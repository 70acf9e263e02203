/*
 * Adapts the simulated placement service to the ad engine's state machine. Enabling creates the
 * service and starts it with this object as listener; RequestAd and ShowAd then only send
 * requests, and the service's callbacks turn each outcome into a state transition. Both requests
 * dereference the service, so they need OnEnable to have run first.
 */
using Hayfield.Engine.Core;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// The engine of the placement service, which reports on the main thread through a listener. Only notices
/// that name the rewarded placement change the state.
/// </summary>
public sealed class PlacementAdEngine : AdEngine, IPlacementListener
{
    private SimulatedPlacementService? service;

    public override string EngineName => "Placements";

    public SimulatedPlacementService? Service => service;

    /// <summary>Set when the service could not start: this engine never loads (there is no retry).</summary>
    public bool InitializationFailed { get; private set; }

    private string Placement => Settings.rewardedPlacementId;

    protected override void OnEnable()
    {
        // Enabling again keeps the existing service, so Initialize runs once per engine.
        if (service is not null) return;
        var s = Settings;
        service = new SimulatedPlacementService(s, Random);
        service.Initialize(s.gameId, s.placementTestMode, this);
    }

    protected override void RequestAd() => service!.Load(Placement, this);

    protected override void ShowAd() => service!.Show(Placement, this);

    protected override void AbandonShow() { }

    public void OnInitializationComplete()
    {
        if (!IsAlive) return;
        initialized = true;
    }

    public void OnInitializationFailed(string error)
    {
        initialized = false;
        InitializationFailed = true;
        Log.Error($"{EngineName}: the ads service did not start ({error}).");
    }

    public void OnAdLoaded(string placementId)
    {
        // Loading is named as the state to leave and Ready as the one to enter; a failed load
        // leaves Loading for None instead.
        if (IsAlive && IsRewarded(placementId)) Transition(AdState.Loading, AdState.Ready);
    }

    public void OnAdFailedToLoad(string placementId, string error)
    {
        if (IsAlive && IsRewarded(placementId)) Transition(AdState.Loading, AdState.None);
    }

    public void OnShowFailure(string placementId, string error)
    {
        if (IsAlive && IsRewarded(placementId)) Transition(AdState.Showing, AdState.None);
    }

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        if (!IsAlive || !IsRewarded(placementId)) return;
        // Only the Completed state counts as watched to the end; any other completion state
        // becomes Closed.
        Transition(AdState.Showing, state == ShowCompletionState.Completed ? AdState.Completed : AdState.Closed);
    }

    /// <summary>
    /// Ordinal comparison is exact, so an id differing only in letter case is ignored.
    /// </summary>
    private bool IsRewarded(string placementId) => string.Equals(placementId, Placement, StringComparison.Ordinal);
}
