using Hayfield.Game.Frame;
using Hayfield.Engine.Persistence;

namespace Hayfield.Game.UI;

/// <summary>
/// The player's two switches, kept in the preferences. Both read true until the player turns them off.
/// </summary>
public static class Settings
{
    public const string VibrationKey = "vibration";
    public const string SFXKey = "sfx";

    /// <summary>Slider keys of the two volumes (0..1), saved as floats.</summary>
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const float DefaultVolume = 1f;

    /// <summary>The interface scale (0.8 to 1.5, 1 as authored), saved as a float.</summary>
    public const string UiScaleKey = "uiScale";
    public const float MinUiScale = 0.8f;
    public const float MaxUiScale = 1.5f;

    /// <summary>Raised each time the interface scale is written.</summary>
    public static event Action? UiScaleChanged;

    public static float UiScale
    {
        get
        {
            float v = Prefs.GetFloat(UiScaleKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, MinUiScale, MaxUiScale) : 1f;
        }
        set
        {
            Prefs.SetFloat(UiScaleKey, float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f);
            UiScaleChanged?.Invoke();
        }
    }

    /// <summary>Raised each time a volume is written.</summary>
    public static event Action? VolumesChanged;

    public static float MusicVolume
    {
        get => ReadVolume(MusicVolumeKey);
        set => WriteVolume(MusicVolumeKey, value);
    }

    public static float EffectsVolume
    {
        get => ReadVolume(EffectsVolumeKey);
        set => WriteVolume(EffectsVolumeKey, value);
    }

    private static float ReadVolume(string key)
    {
        float v = Prefs.GetFloat(key, DefaultVolume);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultVolume;
    }

    private static void WriteVolume(string key, float value)
    {
        Prefs.SetFloat(key, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultVolume);
        VolumesChanged?.Invoke();
    }

    /// <summary>Raised with the new value each time the sound switch is written.</summary>
    public static event Action<bool>? SFXToggled;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics()
    {
        SFXToggled = null;
        VolumesChanged = null;
        UiScaleChanged = null;
    }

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
    private static bool GetBool(string key, bool defaultValue) => BoolPrefs.GetBool(key, defaultValue);

    private static void SetBool(string key, bool value) => BoolPrefs.SetBool(key, value);
}
