using System.Text.Json;
using Hayfield.Engine.Persistence;

namespace Hayfield.App.Tests;

/// <summary>Reads a profile folder as a test sees it: the store's own load, and the raw entries for sanity checks.</summary>
internal static class SaveFile
{
    public const string FileName = PreferencesStore.FileName;

    public const string PlayTimeKey = "playTime";

    public const string FarmerInventoryKey = "resources_player";

    public static PreferencesStore Load(string folder, List<string>? log = null)
    {
        var store = new PreferencesStore(folder, line => log?.Add(line));
        store.Load();
        return store;
    }

    /// <summary>
    /// The first value in the main file that a sane game would never save: a non-finite float, an
    /// inventory that does not parse, a negative count. Null when all is well.
    /// </summary>
    public static string? FirstInsaneValue(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, FileName)));
        foreach (var entry in doc.RootElement.GetProperty("entries").EnumerateArray())
        {
            string key = entry.GetProperty("key").GetString()!;
            string type = entry.GetProperty("type").GetString()!;
            var value = entry.GetProperty("value");
            if (type == "float" && value.ValueKind != JsonValueKind.Number) return $"{key} = {value.GetRawText()}";
            if (type == "string" && key.StartsWith("resources_", StringComparison.Ordinal))
            {
                string json = value.GetString()!;
                try
                {
                    using var inv = JsonDocument.Parse(json);
                    foreach (var pack in inv.RootElement.GetProperty("list").EnumerateArray())
                    {
                        if (pack.GetProperty("count").GetInt32() < 0) return $"{key} holds a negative count: {json}";
                    }
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
                {
                    return $"{key} is not an inventory: {json}";
                }
            }
        }
        return null;
    }
}
