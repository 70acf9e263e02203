using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;

namespace Hayfield.Game.Frame;

/// <summary>Booleans in the preferences store: 1 for true, 0 for false; only exactly 1 reads true.</summary>
public static class BoolPrefs
{
    /// <summary>Stores the value; false when the store refused the write.</summary>
    public static bool SetBool(string key, bool value)
    {
        try
        {
            Prefs.SetInt(key, value ? 1 : 0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Could not store '{key}': {e.Message}");
            return false;
        }
    }

    public static bool GetBool(string key) => GetBool(key, false);

    /// <summary>An absent key reads <paramref name="defaultValue"/>; any stored integer but 1 reads false.</summary>
    public static bool GetBool(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;
}
