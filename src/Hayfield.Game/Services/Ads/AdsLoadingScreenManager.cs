using System.Collections;
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// Covers the screen while an ad is on its way. It goes as the ad opens or ends; if neither happens within
/// <see cref="timeout"/> real seconds it goes by itself with a toast (the request stays pending).
/// </summary>
public sealed class AdsLoadingScreenManager : Component
{
    private static AdsLoadingScreenManager? instance;

    public SceneObject? content;
    public Toast? toast;
    public string timeoutMessage = "The video is taking too long. Try again in a moment.";

    /// <summary>Real seconds before the overlay gives up; the run's ad settings override it when present.</summary>
    public float timeout = 3f;

    public bool isShowing;

    private Sequence? running;

    public static AdsLoadingScreenManager? Instance => SceneLife.IsLive(instance) ? instance : null;

    /// <summary>Times the overlay gave up (for the debug overlay and tests).</summary>
    public int TimeoutCount { get; private set; }

    protected override void Awake()
    {
        instance = this;
        content?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Show() => Instance?.ShowOverlay();

    public static void Hide() => Instance?.HideOverlay();

    protected override void OnApplicationPause(bool paused) => HideOverlay();

    private void ShowOverlay()
    {
        if (isShowing) return;
        isShowing = true;
        running = StartSequence(Showing());
    }

    private void HideOverlay()
    {
        if (!isShowing) return;
        running?.Stop();
        running = null;
        content?.SetActive(false);
        isShowing = false;
    }

    private IEnumerator Showing()
    {
        content?.SetActive(true);
        float limit = AdsManager.Instance?.Settings.loadingTimeoutSeconds ?? timeout;
        float sum = 0f;
        while (sum < limit)
        {
            yield return Wait.EndOfFrame;
            sum += Time.UnscaledDeltaTime;
        }
        content?.SetActive(false);
        isShowing = false;
        running = null;
        TimeoutCount++;
        (toast ?? Toast.Instance)?.ShowToast(timeoutMessage, null);
    }
}

/// <summary>Starts the local game-services platform once per app; kept across scene loads.</summary>
public sealed class GamingServicesInitializer : Component
{
    private static GamingServicesInitializer? instance;

    public string environment = "production";
    public float startSeconds = 0.5f;

    private bool duplicate;

    protected override void Awake()
    {
        if (SceneLife.IsLive(instance) && instance != this)
        {
            duplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        // A fresh runtime is a fresh app: the platform starts again.
        GamingServices.Reset();
    }

    protected override void Start()
    {
        if (duplicate) return;
        var s = AdsManager.Instance?.Settings;
        GamingServices.InitializeAsync(s?.gameServicesEnvironment ?? environment, s?.gameServicesStartSeconds ?? startSeconds);
    }
}
