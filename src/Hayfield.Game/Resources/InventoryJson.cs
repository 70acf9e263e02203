using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using static Hayfield.Game.Resources.ResourcePack;

namespace Hayfield.Game.Resources;

/// <summary>
/// The saved form of an inventory: {"list":[{"id":"coin","count":340}]}, no whitespace, members in the
/// order id, count. Reading is tolerant of missing and unknown members but refuses what is not that shape.
/// </summary>
public static class InventoryJson
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = false,
        // Only what JSON itself requires is escaped; ids stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions readerOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 16,
    };

    public static string Write(IReadOnlyList<ResourcePack> packs)
    {
        ArgumentNullException.ThrowIfNull(packs);
        var buffer = new ArrayBufferWriter<byte>(64 + packs.Count * 32);
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("list");
            for (int i = 0; i < packs.Count; i++)
            {
                var p = packs[i];
                if (p is null) continue;
                w.WriteStartObject();
                w.WriteString("id", p.resourceInfo?.Id);
                w.WriteNumber("count", p.count);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a saved inventory into <paramref name="result"/> (cleared first). A pack missing a member keeps
    /// its default (id none, count 0); unknown members are ignored. False, with <paramref name="result"/>
    /// left empty, for text that is not JSON of that shape.
    /// </summary>
    public static bool TryRead(string? json, List<SerializableResourcePack> result) => TryRead(json, result, out _);

    /// <summary>
    /// The same, telling apart a document that holds a list (even an empty one) from one whose list is
    /// missing or null (<paramref name="hasList"/> false): only the first replaces an inventory.
    /// </summary>
    public static bool TryRead(string? json, List<SerializableResourcePack> result, out bool hasList)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        hasList = false;
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            using var doc = JsonDocument.Parse(json, readerOptions);
            if (!ReadRoot(doc.RootElement, result, out hasList))
            {
                result.Clear();
                hasList = false;
                return false;
            }
            return true;
        }
        catch (JsonException)
        {
            result.Clear();
            hasList = false;
            return false;
        }
    }

    private static bool ReadRoot(JsonElement root, List<SerializableResourcePack> result, out bool hasList)
    {
        hasList = false;
        if (root.ValueKind != JsonValueKind.Object) return false;
        foreach (var member in root.EnumerateObject())
        {
            if (member.NameEquals("list"))
            {
                result.Clear(); // a repeated member counts once, the last one
                if (!ReadList(member.Value, result)) return false;
                hasList = member.Value.ValueKind != JsonValueKind.Null;
            }
        }
        return true;
    }

    private static bool ReadList(JsonElement list, List<SerializableResourcePack> result)
    {
        if (list.ValueKind == JsonValueKind.Null) return true;
        if (list.ValueKind != JsonValueKind.Array) return false;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) return false;
            var pack = new SerializableResourcePack();
            foreach (var member in item.EnumerateObject())
            {
                if (member.NameEquals("id"))
                {
                    var v = member.Value;
                    if (v.ValueKind == JsonValueKind.String) pack.id = v.GetString();
                    else if (v.ValueKind == JsonValueKind.Null) pack.id = null;
                    else return false;
                }
                else if (member.NameEquals("count"))
                {
                    if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out int c)) return false;
                    pack.count = c;
                }
            }
            result.Add(pack);
        }
        return true;
    }
}
