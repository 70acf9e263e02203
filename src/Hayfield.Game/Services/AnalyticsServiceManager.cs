using Hayfield.Engine.Core;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Services;

/// <summary>
/// Starts the analytics service once per run and keeps it writing: every <see cref="flushInterval"/> real
/// seconds, when the app is paused and when it quits. One per app, kept across scene loads; a later one
/// removes its own object.
/// </summary>
public sealed class AnalyticsServiceManager : Component
{
    private static AnalyticsServiceManager? instance;

    /// <summary>Real seconds between writes of held events.</summary>
    public float flushInterval = 1f;

    private bool initialized;
    private bool duplicate;
    private float sinceFlush;

    public static AnalyticsServiceManager? Instance => SceneLife.IsLive(instance) ? instance : null;

    public static bool Initialized => Instance is { initialized: true };

    protected override void Awake()
    {
        duplicate = !SceneLife.KeepFirst(ref instance, this);
    }

    protected override void OnEnable()
    {
        if (duplicate || initialized) return;
        AnalyticsManager.Backend.Initialize();
        initialized = true;
    }

    protected override void Update()
    {
        if (duplicate) return;
        sinceFlush += Time.UnscaledDeltaTime;
        if (sinceFlush < flushInterval) return;
        sinceFlush = 0f;
        AnalyticsManager.Flush();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !duplicate) AnalyticsManager.Flush();
    }

    protected override void OnApplicationQuit()
    {
        if (!duplicate) AnalyticsManager.Flush();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        AnalyticsManager.Flush();
        instance = null;
    }
}
