using Hayfield.Engine.Rendering;

namespace Hayfield.Game.UI;

/// <summary>
/// The desktop's vibration: a short shake of the main camera, longer and stronger for longer requests.
/// </summary>
public sealed class CameraShakeHaptics : IHaptics
{
    /// <summary>The amplitude that stands for "the device's default strength".</summary>
    public const int DeviceDefaultAmplitude = -1;

    /// <summary>Shortest and longest shake, in seconds; a tap still shows, a long buzz does not drag on.</summary>
    public const float MinSeconds = 0.06f;
    public const float MaxSeconds = 0.5f;

    /// <summary>A request this long (ms) or longer shakes at full strength.</summary>
    public const float FullStrengthMilliseconds = 150f;

    public bool SupportsAmplitude => true;

    public int DefaultAmplitude => DeviceDefaultAmplitude;

    public bool HasVibrator => Camera.Main is not null;

    public void Vibrate(long milliseconds) => Vibrate(milliseconds, DeviceDefaultAmplitude);

    public void Vibrate(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0 || amplitude == 0) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var shake = camera.GetComponent<CameraShake>() ?? camera.SceneObject.AddComponent<CameraShake>();
        shake.Shake(SecondsFor(milliseconds), StrengthFor(milliseconds, amplitude));
    }

    public void Cancel() => Camera.Main?.GetComponent<CameraShake>()?.StopShake();

    public static float SecondsFor(long milliseconds) => Math.Clamp(milliseconds / 1000f, MinSeconds, MaxSeconds);

    /// <summary>0..1: the length sets the strength, the amplitude (1..255) scales it.</summary>
    public static float StrengthFor(long milliseconds, int amplitude)
    {
        float byLength = Math.Clamp(milliseconds / FullStrengthMilliseconds, 0.15f, 1f);
        float byAmplitude = amplitude < 0 ? 1f : Math.Clamp(amplitude / 255f, 0f, 1f);
        return byLength * byAmplitude;
    }
}
