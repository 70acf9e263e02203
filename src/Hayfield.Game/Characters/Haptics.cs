using Hayfield.Game.UI;

namespace Hayfield.Game.Characters;

/// <summary>
/// The one-shot vibration characters ask for, by length in milliseconds: the scene's vibration manager
/// (rate-limited, subject to the vibration setting). Tests may replace <see cref="OneShot"/> to observe calls.
/// </summary>
public static class Haptics
{
    public static Action<long> OneShot = DefaultOneShot;

    public static void Vibrate(long milliseconds) => OneShot(milliseconds);

    public static void DefaultOneShot(long milliseconds) => VibrationManager.CreateOneShot(milliseconds);
}
