using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// Owns the ad engines in their order of preference and shows one rewarded ad at a time through the first
/// engine that has one ready, behind the loading overlay. One per app, kept across scene loads; a later one
/// removes its own object. It reads <c>services.json</c> beside the save over the authored settings.
/// </summary>
public sealed class AdsManager : Component
{
    private static AdsManager? instance;

    /// <summary>The engines, most preferred first.</summary>
    public List<AdEngine> adEngines = new();

    /// <summary>The authored settings; the run works on a copy.</summary>
    public AdSettings? settings;

    public bool isShowingRewardedAd;

    private bool duplicate;

    public static AdsManager? Instance => SceneLife.IsLive(instance) ? instance : null;

    /// <summary>This run's settings: the authored ones with the player's file read over them.</summary>
    public AdSettings Settings { get; private set; } = new();

    /// <summary>What the run started with, to go back to ("ads fill").</summary>
    public AdSettings StartSettings { get; private set; } = new();

    public bool IsRewardedAdReady
    {
        get
        {
            for (int i = 0; i < adEngines.Count; i++)
            {
                if (adEngines[i] is { } e && e.IsAlive && e.RewardedAdState == AdState.Ready) return true;
            }
            return false;
        }
    }

    /// <summary>An ad is on its way or on screen.</summary>
    public static bool IsShowing => Instance is { isShowingRewardedAd: true };

    protected override void Awake()
    {
        var current = Instance;
        if (current is not null && current != this)
        {
            duplicate = true;
            // Off first, so its engines never start their services.
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        Transform.SetParent(null, true);
        SceneObject.DontDestroyOnLoad(SceneObject);
        Settings = (settings ?? new AdSettings()).Copy();
        ServicesFile.Load(Prefs.Store is PreferencesStore store ? store.Folder : null, Settings);
        StartSettings = Settings.Copy();
        for (int i = 0; i < adEngines.Count; i++)
        {
            if (adEngines[i] is not null) adEngines[i].settings = Settings;
        }
    }

    protected override void OnDestroy()
    {
        if (!duplicate && instance == this) instance = null;
    }

    /// <summary>
    /// Shows an ad with the first ready engine. Without a manager, or with no engine ready, the callback
    /// gets false at once. While an ad is already on its way the request is refused and nothing is called.
    /// </summary>
    public static void ShowRewardedAd(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var manager = Instance;
        if (manager is null)
        {
            onComplete(false);
            return;
        }
        if (manager.isShowingRewardedAd) return;
        for (int i = 0; i < manager.adEngines.Count; i++)
        {
            var engine = manager.adEngines[i];
            if (engine is null || !engine.IsAlive || engine.RewardedAdState != AdState.Ready) continue;
            manager.isShowingRewardedAd = true;
            AdsLoadingScreenManager.Show();
            engine.ShowRewardedAd(earned =>
            {
                manager.isShowingRewardedAd = false;
                AdsLoadingScreenManager.Hide();
                onComplete(earned);
            });
            return;
        }
        // Nothing ready: no overlay, so no "taking too long" toast after the failure is already reported.
        onComplete(false);
    }

    /// <summary>Switches the services' behaviour for the rest of the run: fill, nofill, fail or slow.</summary>
    public bool SetMode(string mode)
    {
        switch (mode)
        {
            case "fill": Settings.Fill(StartSettings); break;
            case "nofill": Settings.NoFill(); break;
            case "fail": Settings.FailShows(); break;
            case "slow": Settings.Slow(); break;
            default: return false;
        }
        return true;
    }
}
