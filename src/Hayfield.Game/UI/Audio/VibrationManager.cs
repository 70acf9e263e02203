using Hayfield.Engine.Core;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>
/// Short vibrations for feedback, one manager per scene. Requests closer together than
/// <see cref="minInterval"/> are dropped, and nothing vibrates while the player has vibration off.
/// </summary>
public sealed class VibrationManager : Component
{
    private static VibrationManager? instance;

    /// <summary>Shortest time between two vibrations, in unscaled seconds.</summary>
    public float minInterval = 0.1f;

    /// <summary>The amplitude a request without one uses (0 where the service takes none).</summary>
    public int defaultAmplitude;

    private IHaptics? vibrator;
    private float lastVibrationTime = float.MinValue;

    /// <summary>
    /// The platform's vibration service, read when a manager is enabled. The desktop shakes the camera;
    /// tests and other platforms put their own here.
    /// </summary>
    public static IHaptics Service { get; set; } = new CameraShakeHaptics();

    public static VibrationManager? Instance => SceneLife.IsLive(instance) ? instance : null;

    /// <summary>True when the service takes an amplitude with the length.</summary>
    public bool IsNewSDK { get; private set; }

    /// <summary>Unscaled time of the last request let through the rate limit.</summary>
    public float LastVibrationTime => lastVibrationTime;

    public static void CreateOneShot(long milliseconds)
    {
        var m = Instance;
        if (m is null) return;
        m.OneShot(milliseconds, m.defaultAmplitude);
    }

    public static void CreateOneShot(long milliseconds, int amplitude) => Instance?.OneShot(milliseconds, amplitude);

    public bool HasVibrator() => vibrator is not null && vibrator.HasVibrator;

    public void Cancel() => vibrator?.Cancel();

    protected override void Awake()
    {
        var current = Instance;
        if (current is not null && current != this)
        {
            Log.Error("There are two instances of singleton class VibrationManager!", this);
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        vibrator = Service;
        IsNewSDK = vibrator.SupportsAmplitude;
        if (IsNewSDK) defaultAmplitude = vibrator.DefaultAmplitude;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void OneShot(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0) return;
        float now = Time.UnscaledTime;
        if (now - lastVibrationTime < minInterval) return;
        // The interval counts from every request let through, even one that ends up not vibrating.
        lastVibrationTime = now;
        if (!Settings.IsVibrationOn || vibrator is null || !vibrator.HasVibrator) return;
        if (IsNewSDK) vibrator.Vibrate(milliseconds, amplitude);
        else vibrator.Vibrate(milliseconds);
    }
}
