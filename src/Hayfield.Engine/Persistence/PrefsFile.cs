/*
 * Reads and verifies the save file, and writes the entry texts its checksum covers. TryParse hands
 * the bytes to TryParseCore, which checks the top level, rebuilds each entry's text from the
 * parsed key and value, and compares a hash of the rebuilt texts with the stored one. The checksum
 * therefore covers content, not the file's spacing or spelling. PrefsFileWriter calls the same
 * WriteEntry with the same CompactOptions but builds the hash itself, so the two sides must stay
 * byte for byte alike or saves stop loading.
 */
using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Hayfield.Engine.Persistence;

/// <summary>
/// The save file: a format version, the entries sorted by key (ordinal), and a SHA-256 of the entries' canonical text.
/// The canonical text is the compact JSON array of the entries exactly as this class writes them; the file holds
/// the same entry texts one per line, so the same content always gives the same bytes.
/// </summary>
internal static class PrefsFile
{
    /// <summary>
    /// PrefsFileWriter writes this number and TryParseCore accepts no other, so raising it makes
    /// existing saves unreadable unless the reader also learns to take the old number.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Far above any real save; a bigger file is treated as damaged rather than read into memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Part of the compared string, not just a label: a stored checksum without it is a mismatch.
    /// </summary>
    internal const string ChecksumPrefix = "sha256:";

    // Non-ASCII text is written as is so a player can read the file; quotes, control and HTML-sensitive characters are escaped.
    internal static readonly JsonWriterOptions CompactOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        Indented = false,
        SkipValidation = false,
    };

    /// <summary>
    /// Comments and trailing commas raise a JsonException, which TryParse reports as damage. The
    /// format nests three deep (root object, entries array, entry object), so a depth of 8 leaves
    /// room and still stops runaway nesting.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    /// <summary>The file's bytes for the entries, in a new array (tests and one-off writes).</summary>
    public static byte[] Serialize(List<KeyValuePair<string, PrefValue>> sortedEntries) =>
        new PrefsFileWriter().Write(sortedEntries).ToArray();

    /// <summary>Reads and verifies a whole file into <paramref name="into"/> (cleared first). On failure <paramref name="into"/> is left empty.</summary>
    public static bool TryParse(byte[] bytes, Dictionary<string, PrefValue> into, out string reason)
    {
        // Old contents must go first, since Add throws on a key that is already there.
        into.Clear();
        try
        {
            if (!TryParseCore(bytes, into, out reason))
            {
                // Entries are added while they are read, before the checksum is known, so a late
                // failure would otherwise leave unverified values behind.
                into.Clear();
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Not just syntax errors end here: a string with a lone surrogate escape parses as
            // JSON, yet GetString throws InvalidOperationException for it. Entries read before the
            // throw are dropped as well.
            into.Clear();
            reason = bytes.Length == 0 ? "the file is empty" : "not valid JSON, probably truncated or damaged (" + ex.Message + ")";
            return false;
        }
    }

    private static bool TryParseCore(byte[] bytes, Dictionary<string, PrefValue> into, out string reason)
    {
        if (bytes.Length == 0)
        {
            reason = "the file is empty";
            return false;
        }

        using JsonDocument doc = JsonDocument.Parse(bytes, ReadOptions);
        // Elements are views into doc, which is disposed when this method returns, so only strings
        // and numbers taken out of them may be kept.
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = "the top level is not a JSON object";
            return false;
        }

        // Members may come in any order, and a missing one still passes here. A file with version
        // and entries but no checksum gives seen = 1 | 4 = 5, and the test of bit 2 below reports
        // it.
        if (!TryReadMembers(root, "version", "checksum", "entries", out JsonElement version, out JsonElement checksum, out JsonElement entries, out int seen, out reason))
        {
            return false;
        }

        // The version is checked first: a file from another format version may be shaped differently.
        if ((seen & 1) == 0)
        {
            reason = "no format version";
            return false;
        }

        // TryGetInt32 throws on an element that is not a number, so the kind has to be tested
        // first.
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int versionNumber) || versionNumber != FormatVersion)
        {
            reason = "format version " + version.GetRawText() + " is not supported (expected " + FormatVersion.ToString(CultureInfo.InvariantCulture) + ")";
            return false;
        }

        if ((seen & 2) == 0 || checksum.ValueKind != JsonValueKind.String)
        {
            reason = "no checksum";
            return false;
        }

        if ((seen & 4) == 0 || entries.ValueKind != JsonValueKind.Array)
        {
            reason = "no entries array";
            return false;
        }

        string? previousKey = null;
        // One slot per entry, kept as separate arrays so Checksum can hash them in turn without
        // joining them.
        var entryTexts = new byte[entries.GetArrayLength()][];
        int index = 0;
        foreach (JsonElement entry in entries.EnumerateArray())
        {
            if (!TryReadEntry(entry, out string key, out PrefValue value, out reason))
            {
                reason = "entry " + index.ToString(CultureInfo.InvariantCulture) + ": " + reason;
                return false;
            }

            // Keys must rise strictly by UTF-16 code unit: "a" (97) followed by "B" (66) is
            // refused, and so is an equal key, where the comparison gives 0. Sorted, unique keys
            // leave one valid order for a given set of entries.
            if (previousKey is not null && string.CompareOrdinal(previousKey, key) >= 0)
            {
                reason = "entry " + index.ToString(CultureInfo.InvariantCulture) + ": key '" + key + "' is out of order or repeated";
                return false;
            }

            previousKey = key;
            into.Add(key, value);
            // The text is rebuilt from the parsed value, not copied from the file. A float spelled
            // 1.50 is hashed as 1.5, so only the value counts.
            entryTexts[index++] = WriteEntry(key, value);
        }

        // The comparison is exact, so the stored hex digits must be lower case.
        if (!string.Equals(Checksum(entryTexts), checksum.GetString(), StringComparison.Ordinal))
        {
            reason = "checksum mismatch";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Reads an object that may hold only the three named members, each at most once; <paramref name="seen"/>
    /// has bit 1, 2 and 4 set for the first, second and third member found.
    /// </summary>
    private static bool TryReadMembers(JsonElement obj, string first, string second, string third,
        out JsonElement a, out JsonElement b, out JsonElement c, out int seen, out string reason)
    {
        // A member that is not found stays a default element with kind Undefined. GetRawText
        // throws on such an element, so callers test seen before using one.
        a = b = c = default;
        seen = 0;
        foreach (JsonProperty member in obj.EnumerateObject())
        {
            int bit;
            if (member.NameEquals(first))
            {
                bit = 1;
                a = member.Value;
            }
            else if (member.NameEquals(second))
            {
                bit = 2;
                b = member.Value;
            }
            else if (member.NameEquals(third))
            {
                bit = 4;
                c = member.Value;
            }
            else
            {
                reason = "unknown member '" + member.Name + "'";
                return false;
            }

            // JsonDocument keeps both members when a name is repeated; without this test the later
            // value would silently win.
            if ((seen & bit) != 0)
            {
                reason = "member '" + member.Name + "' appears twice";
                return false;
            }

            seen |= bit;
        }

        reason = string.Empty;
        return true;
    }

    private static bool TryReadEntry(JsonElement entry, out string key, out PrefValue value, out string reason)
    {
        key = string.Empty;
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            reason = "not an object";
            return false;
        }

        if (!TryReadMembers(entry, "key", "type", "value", out JsonElement keyElement, out JsonElement typeElement, out JsonElement valueElement, out int seen, out reason))
        {
            return false;
        }

        // 7 is 1 | 2 | 4, so all three members are present; extra and repeated ones were already
        // refused.
        if (seen != 7)
        {
            reason = "needs exactly the members key, type and value";
            return false;
        }

        if (keyElement.ValueKind != JsonValueKind.String || typeElement.ValueKind != JsonValueKind.String)
        {
            reason = "key and type must be strings";
            return false;
        }

        key = keyElement.GetString()!;
        switch (typeElement.GetString())
        {
            case "int":
                // A number with a fraction or outside the int range, such as 2147483648, makes
                // TryGetInt32 return false and falls to the "does not fit" message.
                if (valueElement.ValueKind == JsonValueKind.Number && valueElement.TryGetInt32(out int i))
                {
                    value = PrefValue.OfInt(i);
                    reason = string.Empty;
                    return true;
                }

                break;
            case "float":
                if (TryReadFloat(valueElement, out float f))
                {
                    value = PrefValue.OfFloat(f);
                    reason = string.Empty;
                    return true;
                }

                break;
            case "string":
                if (valueElement.ValueKind == JsonValueKind.String)
                {
                    value = PrefValue.OfString(valueElement.GetString()!);
                    reason = string.Empty;
                    return true;
                }

                break;
            default:
                reason = "unknown type " + typeElement.GetRawText();
                return false;
        }

        // Reached only by a known type whose value did not fit. Raw text keeps the quotes, so the
        // message tells the string "5" from the number 5.
        reason = "value " + valueElement.GetRawText() + " does not fit type " + typeElement.GetRawText();
        return false;
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        // A number such as 1e39 parses to infinity instead of failing, so IsFinite is what turns
        // it away.
        if (element.ValueKind == JsonValueKind.Number)
        {
            // Parsed from the text so "-0" keeps its sign; a finite number beyond float range is not something this writer produces.
            return float.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
        }

        // These spellings must match WriteFloat exactly, including case; any other string, such as
        // "nan", is refused.
        if (element.ValueKind == JsonValueKind.String)
        {
            switch (element.GetString())
            {
                case "NaN":
                    value = float.NaN;
                    return true;
                case "Infinity":
                    value = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    value = float.NegativeInfinity;
                    return true;
            }
        }

        value = 0f;
        return false;
    }

    private static byte[] WriteEntry(string key, PrefValue value)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, CompactOptions))
        {
            // The writer holds text back until it is flushed; leaving the using block does that,
            // so the buffer may be read only afterwards.
            WriteEntry(writer, key, value);
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>One entry as the compact object the checksum covers.</summary>
    internal static void WriteEntry(Utf8JsonWriter writer, string key, PrefValue value)
    {
        {
            // Names, order and spacing here are hashed, as in
            // {"key":"lives","type":"int","value":3}. Changing any of them invalidates the
            // checksum of existing saves.
            writer.WriteStartObject();
            writer.WriteString("key", key);
            switch (value.Kind)
            {
                case PrefKind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                case PrefKind.Float:
                    writer.WriteString("type", "float");
                    writer.WritePropertyName("value");
                    WriteFloat(writer, value.Float);
                    break;
                // Every kind other than Int and Float is written as a string, so a new kind needs
                // its own case here and in TryReadEntry.
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.Text);
                    break;
            }

            writer.WriteEndObject();
        }
    }

    /// <summary>Finite floats as shortest round-trip numbers; NaN and infinities, which JSON numbers cannot hold, as strings.</summary>
    private static void WriteFloat(Utf8JsonWriter writer, float f)
    {
        if (float.IsNaN(f))
        {
            writer.WriteStringValue("NaN");
        }
        else if (float.IsPositiveInfinity(f))
        {
            writer.WriteStringValue("Infinity");
        }
        else if (float.IsNegativeInfinity(f))
        {
            writer.WriteStringValue("-Infinity");
        }
        else
        {
            // Shortest round-trip text for a float stays well under 32 bytes; -1.1754944E-38, for
            // instance, takes 14.
            Span<byte> text = stackalloc byte[32];
            f.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture);
            // Written raw so the digits are exactly those formatted above. Validation can be
            // skipped because the invariant text of a finite float is already a valid JSON number.
            writer.WriteRawValue(text[..written], skipInputValidation: true);
        }
    }

    private static string Checksum(byte[][] entryTexts)
    {
        // Hashing in pieces gives the same digest as hashing the joined text, which is what
        // PrefsFileWriter does. Two entries hash as [e1,e2] and none as [].
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData("["u8);
        for (int i = 0; i < entryTexts.Length; i++)
        {
            if (i > 0)
            {
                hash.AppendData(","u8);
            }

            hash.AppendData(entryTexts[i]);
        }

        hash.AppendData("]"u8);
        // Gives 7 prefix characters and 64 hex digits, in the lower case that PrefsFileWriter also
        // writes.
        return ChecksumPrefix + Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
