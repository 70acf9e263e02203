namespace Hayfield.Engine.Persistence;

/// <summary>What the game needs of a key-value store.</summary>
public interface IPreferenceStore
{
    /// <summary>False when the store refused the value.</summary>
    bool SetInt(string key, int value);
    int GetInt(string key, int defaultValue = 0);
    bool SetFloat(string key, float value);
    float GetFloat(string key, float defaultValue = 0f);
    bool SetString(string key, string value);
    string GetString(string key, string defaultValue = "");
    bool HasKey(string key);
    bool DeleteKey(string key);

    /// <summary>
    /// Registers work that puts values kept in memory (an inventory) into the store just before each write,
    /// so every write holds them as they are at that moment, together with everything else.
    /// </summary>
    void AddWriter(Action write);

    void RemoveWriter(Action write);

    /// <summary>Values a writer holds have changed: the store counts as unsaved until its next write.</summary>
    void MarkChanged();
}

/// <summary>
/// The preferences every saved value goes through. Backed by the profile's store in the app and by an
/// in-memory store in tests. The game never forces a write; the app writes on pause, quit and every 30 s.
/// </summary>
public static class Prefs
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static bool SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static bool SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static bool SetString(string key, string value) => Store.SetString(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    public static void MarkChanged() => Store.MarkChanged();
}

/// <summary>A store that lives in memory only.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // Typed entries, not boxed objects: a write in play (a storage's count every frame it changes) allocates nothing.
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);

    /// <summary>Every key and its value (boxed: for listing, not for play).</summary>
    public IReadOnlyDictionary<string, object> Values
    {
        get
        {
            var all = new Dictionary<string, object>(values.Count, StringComparer.Ordinal);
            foreach (var (key, v) in values)
            {
                all[key] = v.Kind switch
                {
                    PrefKind.Int => v.Int,
                    PrefKind.Float => v.Float,
                    _ => v.Text ?? "",
                };
            }
            return all;
        }
    }

    internal IEnumerable<KeyValuePair<string, PrefValue>> Entries => values;

    public bool SetInt(string key, int value)
    {
        values[key] = PrefValue.OfInt(value);
        return true;
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public bool SetFloat(string key, float value)
    {
        values[key] = PrefValue.OfFloat(value);
        return true;
    }

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public bool SetString(string key, string value)
    {
        values[key] = PrefValue.OfString(value);
        return true;
    }

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public bool DeleteKey(string key) => values.Remove(key);

    private readonly List<Action> writers = new();

    /// <summary>True after <see cref="MarkChanged"/> until <see cref="RunWriters"/>.</summary>
    public bool Changed { get; private set; }

    public void AddWriter(Action write) => writers.Add(write);

    public void RemoveWriter(Action write) => writers.Remove(write);

    public void MarkChanged() => Changed = true;

    /// <summary>What a write to disk would do first: every writer puts its values in.</summary>
    public void RunWriters()
    {
        for (int i = 0; i < writers.Count; i++) writers[i]();
        Changed = false;
    }
}
