using Hayfield.Engine.Persistence;

namespace Hayfield.Game.UI;

/// <summary>
/// The player's two switches, kept in the preferences. Both read true until the player turns them off.
/// </summary>
public static class Settings
{
    public const string VibrationKey = "vibration";
    public const string SFXKey = "sfx";

    /// <summary>Raised with the new value each time the sound switch is written.</summary>
    public static event Action<bool>? SFXToggled;

    public static bool IsVibrationOn
    {
        get => GetBool(VibrationKey, true);
        set => SetBool(VibrationKey, value);
    }

    public static bool IsSFXOn
    {
        get => GetBool(SFXKey, true);
        set
        {
            SetBool(SFXKey, value);
            SFXToggled?.Invoke(value);
        }
    }

    // Booleans are stored as 1/0 and read true only for exactly 1, as every saved bool of the game.
    private static bool GetBool(string key, bool defaultValue) =>
        Prefs.HasKey(key) ? Prefs.GetInt(key, 0) == 1 : defaultValue;

    private static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
