using System.Text.Json;
using System.Text.Json.Nodes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;

namespace Hayfield.Game.Services;

/// <summary>
/// The desktop's service settings, read from the services file of the data folder (<c>services.json</c>,
/// which the ads services write with their defaults): values named by section and name ("store.url").
/// Absent or unreadable, every value is its default; a bad file is logged once per run.
/// </summary>
public static class ServiceSettings
{
    public const string FileName = Ads.ServicesFile.FileName;

    /// <summary>The store page the rating prompt opens (https only).</summary>
    public const string StoreUrl = "store.url";

    /// <summary>A loopback address read instead of remote_config.json.</summary>
    public const string RemoteConfigUrl = "remoteConfig.url";

    /// <summary>"true" makes the return reminders fire within a minute of leaving, to try them out.</summary>
    public const string NotificationTestMode = "notifications.testMode";

    private static JsonObject? values;
    private static string? loadedFrom;

    /// <summary>The data folder of the current profile, or null for an in-memory one.</summary>
    public static string? Folder => Prefs.Store is PreferencesStore s ? s.Folder : null;

    public static string GetString(string path, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(path);
        JsonNode? v = Load();
        foreach (string part in path.Split('.')) v = v is JsonObject o ? o[part] : null;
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
            Log.Error($"{FileName} could not be read ({e.Message}); the built-in service settings are used.");
        }
        return values;
    }
}
