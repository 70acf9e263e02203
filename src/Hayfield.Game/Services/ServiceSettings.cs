using System.Text.Json;
using System.Text.Json.Nodes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;

namespace Hayfield.Game.Services;

/// <summary>
/// The desktop's service settings: <c>settings.json</c> in the data folder, an object of named values
/// (the store address, a loopback address for remote configuration). Absent or unreadable, every value is
/// its default; a bad file is logged once per run.
/// </summary>
public static class ServiceSettings
{
    public const string FileName = "settings.json";

    /// <summary>The store page the rating prompt opens (https only).</summary>
    public const string StoreUrl = "storeUrl";

    /// <summary>A loopback address read instead of remote_config.json.</summary>
    public const string RemoteConfigUrl = "remoteConfigUrl";

    /// <summary>"true" makes the return reminders fire within a minute of leaving, to try them out.</summary>
    public const string NotificationTestMode = "notificationTestMode";

    private static JsonObject? values;
    private static string? loadedFrom;

    /// <summary>The data folder of the current profile, or null for an in-memory one.</summary>
    public static string? Folder => Prefs.Store is PreferencesStore s ? s.Folder : null;

    public static string GetString(string name, string defaultValue = "")
    {
        var v = Load()?[name];
        if (v is not JsonValue j) return defaultValue;
        if (j.TryGetValue(out string? s)) return s;
        // A bare true or a number reads as its JSON text.
        return j.GetValueKind() is JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number ? j.ToJsonString() : defaultValue;
    }

    /// <summary>Forgets what was read, so the next read sees the file as it is now.</summary>
    public static void Reload() => loadedFrom = null;

    private static JsonObject? Load()
    {
        string? folder = Folder;
        if (loadedFrom is not null && loadedFrom == (folder ?? "")) return values;
        loadedFrom = folder ?? "";
        values = null;
        if (folder is null) return null;
        string path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            if (new FileInfo(path).Length > RemoteJson.MaxLength) throw new JsonException("the file is too large");
            values = RemoteJson.ParseObject(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"{FileName} could not be read ({e.Message}); the built-in settings are used.");
        }
        return values;
    }
}
