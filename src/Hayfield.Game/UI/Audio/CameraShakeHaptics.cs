using Hayfield.Game.Characters;

namespace Hayfield.Game.UI;

/// <summary>
/// The desktop's vibration: a short shake of the camera (through the game's one shaker), longer and
/// stronger for longer requests, ending at once when vibration is switched off.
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

    /// <summary>Camera offset at full strength, in metres.</summary>
    public const float FullStrengthMagnitude = 0.8f;

    /// <summary>Wobbles of the noise per second.</summary>
    public const float Roughness = 30f;

    private static readonly Func<bool> vibrationOn = () => Settings.IsVibrationOn;

    public bool HasVibrator => CameraShaker.Instance is not null;

    public void Vibrate(long milliseconds) => Vibrate(milliseconds, DeviceDefaultAmplitude);

    public void Vibrate(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0 || amplitude == 0) return;
        var shaker = CameraShaker.Instance;
        if (shaker is null) return;
        float seconds = SecondsFor(milliseconds);
        shaker.Shake(FullStrengthMagnitude * StrengthFor(milliseconds, amplitude), Roughness, 0f, seconds, vibrationOn);
    }

    public void Cancel() => CameraShaker.Instance?.StopAll();

    public static float SecondsFor(long milliseconds) => Math.Clamp(milliseconds / 1000f, MinSeconds, MaxSeconds);

    /// <summary>0..1: the length sets the strength, the amplitude (1..255) scales it.</summary>
    public static float StrengthFor(long milliseconds, int amplitude)
    {
        float byLength = Math.Clamp(milliseconds / FullStrengthMilliseconds, 0.15f, 1f);
        float byAmplitude = amplitude < 0 ? 1f : Math.Clamp(amplitude / 255f, 0f, 1f);
        return byLength * byAmplitude;
    }
}
