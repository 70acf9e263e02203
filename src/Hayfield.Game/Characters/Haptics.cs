using Hayfield.Game.UI;

namespace Hayfield.Game.Characters;

/// <summary>
/// The one-shot vibration characters ask for, by length in milliseconds: the scene's vibration manager
/// (rate-limited, subject to the vibration setting). The one seam is <see cref="VibrationManager.Service"/>.
/// </summary>
public static class Haptics
{
    public static void Vibrate(long milliseconds) => VibrationManager.CreateOneShot(milliseconds);
}
