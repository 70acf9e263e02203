namespace Hayfield.Game.UI;

/// <summary>
/// The device's vibration service as the game uses it. A service that takes an amplitude (newer phones)
/// reports it, with the amplitude that means "the device's default".
/// </summary>
public interface IHaptics
{
    bool SupportsAmplitude { get; }

    /// <summary>The amplitude meaning "device default" (only read when amplitudes are supported).</summary>
    int DefaultAmplitude { get; }

    bool HasVibrator { get; }

    /// <summary>Vibrates for the length alone (services without amplitude).</summary>
    void Vibrate(long milliseconds);

    /// <summary>Vibrates for the length at an amplitude of 1..255, or the default amplitude.</summary>
    void Vibrate(long milliseconds, int amplitude);

    void Cancel();
}
