using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hayfield.Game.Services;

/// <summary>Reading and merging what the remote configuration delivers, within bounds.</summary>
public static class RemoteJson
{
    /// <summary>The most characters one delivered document may hold.</summary>
    public const int MaxLength = 256 * 1024;

    /// <summary>The deepest nesting of objects and arrays accepted.</summary>
    public const int MaxDepth = 16;

    private static readonly JsonDocumentOptions Document = new() { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses a JSON object; throws <see cref="JsonException"/> for anything else, too long or too deep.</summary>
    public static JsonObject ParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonException("no value");
        if (text.Length > MaxLength) throw new JsonException($"value longer than {MaxLength} characters");
        var node = JsonNode.Parse(text, documentOptions: Document);
        return node as JsonObject ?? throw new JsonException("not a JSON object");
    }

    /// <summary>
    /// Merges <paramref name="source"/> into <paramref name="target"/>: each property replaces or adds the
    /// same-named one, objects merge property by property, arrays replace whole, nulls are ignored.
    /// </summary>
    public static void Merge(JsonObject target, JsonObject source)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (name, value) in source)
        {
            if (value is null) continue;
            if (value is JsonObject from && target[name] is JsonObject into)
            {
                Merge(into, from);
                continue;
            }
            target[name] = value.DeepClone();
        }
    }
}
