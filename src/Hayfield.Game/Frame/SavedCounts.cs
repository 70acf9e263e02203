using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;

namespace Hayfield.Game.Frame;

/// <summary>Counts read back from the save: only an edited save holds a negative one, and it loads as 0.</summary>
public static class SavedCounts
{
    /// <summary>Sets a negative saved count at <paramref name="key"/> to 0, with one log line; true when it did.</summary>
    public static bool ClampNegative(string key, object? context = null)
    {
        if (!Prefs.HasKey(key)) return false;
        int value = Prefs.GetInt(key, 0);
        if (value >= 0) return false;
        Log.Error($"The save holds a negative count at '{key}' ({value}); it loads as 0.", context);
        Prefs.SetInt(key, 0);
        return true;
    }
}
