/*
 * Simulates rewarded video by named placement, with outcomes drawn at random against the rates in
 * the settings. GamingServices.InitializeAsync moves a shared static state, which Initialize polls
 * until it settles as started or failed. Load then schedules its result on the frame timer and
 * records a filled placement as ready. Show spends that record and opens an ad break on the
 * current surface, and the break's end callback carries the final result to the listener.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Services.Ads;

/// <summary>How a placement's show ended.</summary>
public enum ShowCompletionState
{
    Unknown = 0,
    Skipped = 1,
    Completed = 2,
}

/// <summary>Everything the placement service reports, each naming the placement it is about.</summary>
public interface IPlacementListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error);
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, string error);
    void OnShowFailure(string placementId, string error);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}

/// <summary>
/// The desktop's rewarded-video service addressed by a game id and placements. It reports on the main
/// thread (through the frame timer) and starts only once the local game-services platform is up.
/// </summary>
public sealed class SimulatedPlacementService
{
    private const float StartPoll = 0.1f;

    private readonly AdSettings settings;
    private readonly GameRandom random;
    /// <summary>
    /// Placements with an ad ready to show. Being a set, it holds one ad per placement however
    /// often that placement is loaded, and ids match case-sensitively.
    /// </summary>
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);

    public SimulatedPlacementService(AdSettings settings, GameRandom random)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    /// <summary>Waits for the game services, then reports to the listener.</summary>
    public void Initialize(string gameId, bool testMode, IPlacementListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        GameId = gameId ?? "";
        TestMode = testMode;
        WaitForGameServices(listener);
    }

    private void WaitForGameServices(IPlacementListener listener)
    {
        // When the state has already settled, the listener is called from inside Initialize
        // itself. Uninitialized counts as waiting, just like Initializing, so Initialize may come
        // before InitializeAsync.
        switch (GamingServices.State)
        {
            case GamingServicesState.Initialized:
                if (string.IsNullOrEmpty(GameId))
                {
                    listener.OnInitializationFailed("No game id.");
                    return;
                }
                IsInitialized = true;
                listener.OnInitializationComplete();
                return;
            case GamingServicesState.Failed:
                listener.OnInitializationFailed("The game services did not start.");
                return;
            default:
                FrameAdTimer.Shared.After(StartPoll, () => WaitForGameServices(listener));
                return;
        }
    }

    public void Load(string placementId, IPlacementListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Show maps null the same way, so an ad loaded under a null id is found again under "".
        placementId ??= "";
        if (!IsInitialized)
        {
            FrameAdTimer.Shared.After(0f, () => listener.OnAdFailedToLoad(placementId, "The service is not started."));
            return;
        }
        // Decided at the call, not when the latency ends. With a rate of 0.7 a draw of 0.65 fills
        // and 0.7 does not; at 0 or below nothing is drawn, and at 1 or above the draw cannot
        // lose.
        bool filled = settings.fillRate > 0f && (random.Value < settings.fillRate || settings.fillRate >= 1f);
        // Drawn even without a fill, though "No fill." is then the error reported.
        bool failed = random.Value < settings.loadFailureRate;
        FrameAdTimer.Shared.After(settings.loadLatency, () =>
        {
            if (!filled) listener.OnAdFailedToLoad(placementId, "No fill.");
            else if (failed) listener.OnAdFailedToLoad(placementId, "The ad failed to load.");
            else
            {
                loaded.Add(placementId);
                listener.OnAdLoaded(placementId);
            }
        });
    }

    public void Show(string placementId, IPlacementListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        placementId ??= "";
        // Tests and spends the ad in one step, so a show that fails later still needs a new Load.
        // An entry exists only after a Load that passed the initialization check, so none is
        // repeated here.
        if (!loaded.Remove(placementId))
        {
            FrameAdTimer.Shared.After(0f, () => listener.OnShowFailure(placementId, "The placement is not loaded."));
            return;
        }
        bool fails = random.Value < settings.showFailureRate;
        var ad = new AdBreak { countdownSeconds = settings.countdownSeconds, closeAfterSeconds = settings.closeAfterSeconds };
        // Set before the surface can open the break, so no ending is missed. With a 30-second
        // countdown, closing at 12 passes false and gives Skipped; reaching 30 gives Completed.
        ad.Finished = earned => listener.OnShowComplete(placementId, earned ? ShowCompletionState.Completed : ShowCompletionState.Skipped);
        FrameAdTimer.Shared.After(settings.showLatency, () =>
        {
            var surface = AdSurface.Current;
            // A drawn failure short-circuits, leaving the surface untouched. SponsoredBreak.Open
            // returns false while another break runs or its screen is inactive; it then never
            // keeps this ad, so the failure is the only report.
            if (fails || surface is null || !surface.Open(ad))
            {
                listener.OnShowFailure(placementId, fails ? "The ad failed to show." : "There is nowhere to show the ad.");
                return;
            }
            listener.OnShowStart(placementId);
        });
    }
}

public enum GamingServicesState
{
    Uninitialized = 0,
    Initializing = 1,
    Initialized = 2,
    Failed = 3,
}

/// <summary>The local game-services platform: started once per app, asynchronously, in an environment.</summary>
public static class GamingServices
{
    public static GamingServicesState State { get; private set; }

    public static string Environment { get; private set; } = "";

    /// <summary>Starts the platform; it reports an error to the log and stays down when it cannot start.</summary>
    public static void InitializeAsync(string environment, float startSeconds)
    {
        // Failed is let through, so a failed start can be retried. A call during or after a
        // successful start is ignored, including its environment name.
        if (State is GamingServicesState.Initializing or GamingServicesState.Initialized) return;
        State = GamingServicesState.Initializing;
        Environment = environment ?? "";
        FrameAdTimer.Shared.After(startSeconds, () =>
        {
            // A blank name is found only after the start delay; services still polling learn of it
            // at their next check.
            if (string.IsNullOrWhiteSpace(Environment))
            {
                State = GamingServicesState.Failed;
                Log.Error("Game services could not start: no environment is named.");
                return;
            }
            State = GamingServicesState.Initialized;
        });
    }

    /// <summary>Back to not started (a fresh app).</summary>
    public static void Reset()
    {
        State = GamingServicesState.Uninitialized;
        Environment = "";
    }
}
