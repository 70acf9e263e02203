using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Hayfield.Engine.Persistence;

/// <summary>
/// Writes the save file's bytes (see <see cref="PrefsFile"/>) into buffers it keeps from one write to the
/// next, so the safety write every 30 s allocates nothing once the buffers have grown to the save's size.
/// </summary>
internal sealed class PrefsFileWriter : IDisposable
{
    private readonly ArrayBufferWriter<byte> canonical = new(4096);
    private readonly ArrayBufferWriter<byte> output = new(4096);
    private readonly List<int> entryEnds = new();
    private readonly Utf8JsonWriter json;
    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] digest = new byte[32];

    public PrefsFileWriter()
    {
        json = new Utf8JsonWriter(canonical, PrefsFile.CompactOptions);
    }

    /// <summary>The file for the entries; valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(List<KeyValuePair<string, PrefValue>> sortedEntries)
    {
        ArgumentNullException.ThrowIfNull(sortedEntries);

        // The canonical text "[e1,e2,...]" is what the checksum covers; the file holds the same entry texts one per line.
        canonical.ResetWrittenCount();
        entryEnds.Clear();
        canonical.Write("["u8);
        for (int i = 0; i < sortedEntries.Count; i++)
        {
            if (i > 0) canonical.Write(","u8);
            json.Reset(canonical);
            PrefsFile.WriteEntry(json, sortedEntries[i].Key, sortedEntries[i].Value);
            json.Flush();
            entryEnds.Add(canonical.WrittenCount);
        }

        canonical.Write("]"u8);
        hash.AppendData(canonical.WrittenSpan);
        hash.GetHashAndReset(digest);

        output.ResetWrittenCount();
        output.Write("{\n  \"version\": "u8);
        Span<byte> number = stackalloc byte[12];
        PrefsFile.FormatVersion.TryFormat(number, out int n, provider: CultureInfo.InvariantCulture);
        output.Write(number[..n]);
        output.Write(",\n  \"checksum\": \""u8);
        WriteAscii(PrefsFile.ChecksumPrefix);
        WriteHex(digest);
        output.Write("\",\n  \"entries\": ["u8);
        ReadOnlySpan<byte> all = canonical.WrittenSpan;
        int start = 1;
        for (int i = 0; i < entryEnds.Count; i++)
        {
            output.Write(i == 0 ? "\n    "u8 : ",\n    "u8);
            output.Write(all[start..entryEnds[i]]);
            start = entryEnds[i] + 1;
        }

        output.Write(entryEnds.Count == 0 ? "]\n}\n"u8 : "\n  ]\n}\n"u8);
        return output.WrittenSpan;
    }

    public void Dispose()
    {
        json.Dispose();
        hash.Dispose();
    }

    private void WriteAscii(string ascii)
    {
        Span<byte> span = output.GetSpan(ascii.Length);
        for (int i = 0; i < ascii.Length; i++) span[i] = (byte)ascii[i];
        output.Advance(ascii.Length);
    }

    private void WriteHex(ReadOnlySpan<byte> bytes)
    {
        Span<byte> span = output.GetSpan(bytes.Length * 2);
        for (int i = 0; i < bytes.Length; i++)
        {
            span[2 * i] = (byte)"0123456789abcdef"[bytes[i] >> 4];
            span[(2 * i) + 1] = (byte)"0123456789abcdef"[bytes[i] & 0xF];
        }

        output.Advance(bytes.Length * 2);
    }
}
