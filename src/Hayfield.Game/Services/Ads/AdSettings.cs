using Hayfield.Engine.Core;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// How the desktop's simulated ads services behave, and the identifiers the game addresses them by. The
/// authored values are the defaults; <see cref="ServicesFile"/> reads the player's <c>services.json</c> over
/// them, and the debug command <c>ads</c> switches the behaviour while the game runs.
/// </summary>
public sealed class AdSettings : DataAsset
{
    /// <summary>Chance (0..1) that a load finds an ad; 0 is "no fill": no ad ever becomes ready.</summary>
    public float fillRate = 1f;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float loadLatency = 1.5f;

    /// <summary>Real seconds from a show request to the break opening (or failing to).</summary>
    public float showLatency = 0.4f;

    /// <summary>Chance (0..1) that a filled load still reports a failure.</summary>
    public float loadFailureRate;

    /// <summary>Chance (0..1) that a ready ad fails to show.</summary>
    public float showFailureRate;

    /// <summary>Real seconds the break runs before the reward is earned.</summary>
    public float countdownSeconds = 5f;

    /// <summary>Real seconds into the break before its close button (no reward) may be used.</summary>
    public float closeAfterSeconds = 1f;

    /// <summary>Real seconds an engine waits for a show to end before it counts the show as failed.</summary>
    public float showTimeoutSeconds = 60f;

    /// <summary>Real seconds an engine waits in its idle state before it asks for the next ad.</summary>
    public float reloadSeconds = 3f;

    /// <summary>Real seconds the loading overlay waits for the ad to open before it gives up with a toast.</summary>
    public float loadingTimeoutSeconds = 3f;

    // The ad-unit service.
    public bool adUnitTestMode = true;
    public string rewardedAdUnitId = "hayfield-desktop-rewarded";
    public string testRewardedAdUnitId = "hayfield-test-rewarded";
    public string testDeviceId = "6f1d2c3b4a5e46f7a8b9c0d1e2f30415";

    // The placement service and the game-services platform it waits for.
    public bool placementTestMode = true;
    public string gameId = "hayfield-desktop";
    public string rewardedPlacementId = "Rewarded_Desktop";
    public string gameServicesEnvironment = "production";

    /// <summary>Real seconds the local game-services platform takes to start.</summary>
    public float gameServicesStartSeconds = 0.5f;

    /// <summary>Ads filled, loaded and shown without fault, at the authored pace.</summary>
    public void Fill(AdSettings defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        fillRate = 1f;
        loadFailureRate = 0f;
        showFailureRate = 0f;
        loadLatency = defaults.loadLatency;
        showLatency = defaults.showLatency;
    }

    /// <summary>No ad is ever ready: every feature takes its "no video" path.</summary>
    public void NoFill() => fillRate = 0f;

    /// <summary>Ads load but every show fails.</summary>
    public void FailShows()
    {
        fillRate = 1f;
        loadFailureRate = 0f;
        showFailureRate = 1f;
    }

    /// <summary>Ads answer later than the loading overlay waits, so its timeout and toast show.</summary>
    public void Slow()
    {
        fillRate = 1f;
        loadFailureRate = 0f;
        showFailureRate = 0f;
        loadLatency = Math.Max(loadLatency, 4f);
        showLatency = loadingTimeoutSeconds + 2f;
    }

    public AdSettings Copy() => (AdSettings)MemberwiseClone();

    /// <summary>Values outside their range are brought back into it; each fix is named.</summary>
    public List<string> Sanitise()
    {
        var fixes = new List<string>();
        fillRate = Rate(fillRate, nameof(fillRate), fixes);
        loadFailureRate = Rate(loadFailureRate, nameof(loadFailureRate), fixes);
        showFailureRate = Rate(showFailureRate, nameof(showFailureRate), fixes);
        loadLatency = Seconds(loadLatency, 0f, 600f, nameof(loadLatency), fixes);
        showLatency = Seconds(showLatency, 0f, 600f, nameof(showLatency), fixes);
        countdownSeconds = Seconds(countdownSeconds, 0.5f, 120f, nameof(countdownSeconds), fixes);
        closeAfterSeconds = Seconds(closeAfterSeconds, 0f, countdownSeconds, nameof(closeAfterSeconds), fixes);
        showTimeoutSeconds = Seconds(showTimeoutSeconds, countdownSeconds + showLatency + 1f, 3600f, nameof(showTimeoutSeconds), fixes);
        reloadSeconds = Seconds(reloadSeconds, 0.1f, 600f, nameof(reloadSeconds), fixes);
        loadingTimeoutSeconds = Seconds(loadingTimeoutSeconds, 0.1f, 600f, nameof(loadingTimeoutSeconds), fixes);
        gameServicesStartSeconds = Seconds(gameServicesStartSeconds, 0f, 600f, nameof(gameServicesStartSeconds), fixes);
        return fixes;
    }

    private static float Rate(float v, string name, List<string> fixes)
    {
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        float fixedValue = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        fixes.Add($"{name} must be between 0 and 1; {fixedValue} is used");
        return fixedValue;
    }

    private static float Seconds(float v, float min, float max, string name, List<string> fixes)
    {
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        float fixedValue = float.IsFinite(v) ? Math.Clamp(v, min, max) : min;
        fixes.Add($"{name} must be between {min} and {max}; {fixedValue} is used");
        return fixedValue;
    }
}
