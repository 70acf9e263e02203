using System.Buffers;
using System.Globalization;
using System.Security;
using System.Text;
using System.Text.Json;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Microsoft.Win32.SafeHandles;

namespace Hayfield.Game.Services;

/// <summary>
/// The desktop's analytics service: each event becomes one JSON object on one line, appended to the day's
/// file <c>analytics-YYYY-MM-DD.jsonl</c> (the event's UTC date) in the data folder. Lines are held until
/// <see cref="Flush"/>; a failed write logs one error, keeps the lines for the next flush and leaves the file
/// as it was. Without a folder the lines are kept in memory only.
/// </summary>
public sealed class JsonLinesAnalyticsBackend : IAnalyticsBackend, IDisposable
{
    /// <summary>Lines held for a folder that cannot be written; the oldest go first beyond this.</summary>
    public const int MaxPending = 10_000;

    /// <summary>Lines kept in memory when there is no folder.</summary>
    public const int MaxKept = 1_000;

    private static readonly UTF8Encoding Utf8 = new(false);
    private static readonly string[] StatusNames = ["Undefined", "Start", "Complete", "Fail"];

    // Lines waiting for the next flush, back to back in one reused buffer, each ending in a line break.
    private readonly List<PendingLine> pending = new();
    private byte[] pendingBytes = new byte[4096];
    private int pendingLength;
    private readonly List<string> kept = new();
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter writer;
    private DateTime cachedDay;
    private string cachedFileName = string.Empty;
    private bool failureReported;

    // The day's file stays open between flushes, so a flush is one write and one sync, nothing made anew.
    private SafeFileHandle? openFile;
    private string openFileName = string.Empty;
    private long openLength;

    private readonly record struct PendingLine(int Start, int Length, string FileName);

    /// <param name="folder">The data folder, or null to keep events in memory.</param>
    /// <param name="sessionId">Names this run in every line; when null, one made from the run's seed and start (see <see cref="RunId"/>).</param>
    public JsonLinesAnalyticsBackend(string? folder, string? sessionId = null)
    {
        Folder = string.IsNullOrWhiteSpace(folder) ? null : folder;
        SessionId = sessionId ?? RunId(GameSession.RunSeed, WallClock.UtcNow);
        writer = new Utf8JsonWriter(buffer);
        // The writer sets up its text encoder on first use (tens of kilobytes): do it now, at start,
        // rather than in the middle of play when the first event is written.
        writer.WriteStringValue("\u00e9");
        writer.Flush();
        writer.Reset(buffer);
        buffer.Clear();
    }

    /// <summary>
    /// 32 hex digits from the run's seed and its start: a headless run repeats its own id (and so its files) from
    /// the same seed and start time, while a window run, seeded from the machine's clock, gets a new one.
    /// </summary>
    public static string RunId(int seed, DateTimeOffset start)
    {
        ulong a = Mix((ulong)(uint)seed ^ 0x9E3779B97F4A7C15ul);
        ulong b = Mix(a ^ (ulong)start.UtcTicks);
        return a.ToString("x16", CultureInfo.InvariantCulture) + Mix(b).ToString("x16", CultureInfo.InvariantCulture);

        static ulong Mix(ulong z)
        {
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
            return z ^ (z >> 31);
        }
    }

    public string? Folder { get; }

    public string SessionId { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Lines not yet written to a file.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Lines dropped because the folder could not be written for too long.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Without a folder: the latest lines, oldest first.</summary>
    public IReadOnlyList<string> KeptLines => kept;

    /// <summary>The day's file name for a moment, by its UTC date.</summary>
    public static string FileNameFor(DateTimeOffset moment) =>
        "analytics-" + moment.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".jsonl";

    public void Initialize() => IsInitialized = true;

    public void ProgressionEvent(int status, string name1, string? name2, string? name3, int score)
    {
        var now = WallClock.UtcNow;
        Begin(now, "progression");
        int code = status is >= 1 and <= 3 ? status : 0;
        writer.WriteString("status", StatusNames[code]);
        writer.WriteStartArray("names");
        writer.WriteStringValue(name1);
        if (name2 is not null)
        {
            writer.WriteStringValue(name2);
            if (name3 is not null) writer.WriteStringValue(name3);
        }
        writer.WriteEndArray();
        writer.WriteNumber("value", score);
        End(now);
    }

    public void DesignEvent(string name)
    {
        var now = WallClock.UtcNow;
        Begin(now, "design");
        writer.WriteString("name", name);
        End(now);
    }

    public void Flush()
    {
        if (Folder is null || pending.Count == 0) return;
        int i = 0;
        while (i < pending.Count)
        {
            string fileName = pending[i].FileName;
            int j = i + 1;
            while (j < pending.Count && string.Equals(pending[j].FileName, fileName, StringComparison.Ordinal)) j++;
            if (!Append(fileName, i, j))
            {
                DropWritten(i);
                return;
            }
            i = j;
        }
        pending.Clear();
        pendingLength = 0;
        failureReported = false;
    }

    /// <summary>Closes the day's file; the next flush opens it again.</summary>
    public void Dispose() => CloseFile();

    private void Begin(DateTimeOffset now, string kind)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        Span<byte> time = stackalloc byte[40];
        now.UtcDateTime.TryFormat(time, out int written, "O", CultureInfo.InvariantCulture);
        writer.WriteString("time"u8, time[..written]);
        writer.WriteString("session", SessionId);
        writer.WriteString("kind", kind);
    }

    private void End(DateTimeOffset now)
    {
        writer.WriteEndObject();
        writer.Flush();
        if (Folder is null)
        {
            if (kept.Count >= MaxKept) kept.RemoveAt(0);
            kept.Add(Utf8.GetString(buffer.WrittenSpan));
            return;
        }
        if (pending.Count >= MaxPending)
        {
            DropWritten(1);
            DroppedCount++;
        }
        var line = buffer.WrittenSpan;
        int length = line.Length + 1;
        if (pendingLength + length > pendingBytes.Length) Array.Resize(ref pendingBytes, Math.Max(pendingBytes.Length * 2, pendingLength + length));
        line.CopyTo(pendingBytes.AsSpan(pendingLength));
        pendingBytes[pendingLength + line.Length] = (byte)'\n';
        pending.Add(new PendingLine(pendingLength, length, FileNameOf(now)));
        pendingLength += length;
    }

    // Forgets the first count lines (written, or dropped for room) and moves the rest to the front.
    private void DropWritten(int count)
    {
        if (count <= 0) return;
        if (count >= pending.Count)
        {
            pending.Clear();
            pendingLength = 0;
            return;
        }
        int cut = pending[count].Start;
        Buffer.BlockCopy(pendingBytes, cut, pendingBytes, 0, pendingLength - cut);
        pendingLength -= cut;
        pending.RemoveRange(0, count);
        for (int k = 0; k < pending.Count; k++) pending[k] = pending[k] with { Start = pending[k].Start - cut };
    }

    private string FileNameOf(DateTimeOffset now)
    {
        var day = now.UtcDateTime.Date;
        if (day != cachedDay || cachedFileName.Length == 0)
        {
            cachedDay = day;
            cachedFileName = FileNameFor(now);
        }
        return cachedFileName;
    }

    /// <summary>
    /// Appends lines [from, to) in one write; on failure the file is cut back to where it was and closed, and
    /// nothing is thrown (a full disk must not end the game). A link where the file goes is never written through.
    /// </summary>
    private bool Append(string fileName, int from, int to)
    {
        int start = pending[from].Start;
        int end = pending[to - 1].Start + pending[to - 1].Length;
        try
        {
            if (openFile is null || !ReferenceEquals(openFileName, fileName))
            {
                CloseFile();
                string path = Path.Combine(Folder!, fileName);
                Directory.CreateDirectory(Folder!);
                FileKind kind = SafeFiles.KindOf(path);
                if (kind is not (FileKind.Missing or FileKind.Regular)) throw SafeFiles.Refused(path, kind);
                openFile = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
                openFileName = fileName;
                openLength = RandomAccess.GetLength(openFile);
            }
            try
            {
                RandomAccess.Write(openFile, pendingBytes.AsSpan(start, end - start), openLength);
                RandomAccess.FlushToDisk(openFile);
                openLength += end - start;
                return true;
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                TryCutBack(openFile, openLength);
                throw;
            }
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            CloseFile();
            if (!failureReported)
            {
                failureReported = true;
                Log.Error($"Could not write analytics to '{Path.Combine(Folder!, fileName)}': {e.Message}");
            }
            return false;
        }
    }

    private void CloseFile()
    {
        var file = openFile;
        openFile = null;
        openFileName = string.Empty;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // Nothing is buffered here; a close that fails loses nothing.
        }
    }

    private static bool IsWriteFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException or ObjectDisposedException;

    private static void TryCutBack(SafeFileHandle file, long length)
    {
        try
        {
            RandomAccess.SetLength(file, length);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // The file keeps a partial line; readers skip lines that do not parse.
        }
    }
}
