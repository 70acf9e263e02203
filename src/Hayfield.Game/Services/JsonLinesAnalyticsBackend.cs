using System.Buffers;
using System.Globalization;
using System.Security;
using System.Text;
using System.Text.Json;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;

namespace Hayfield.Game.Services;

/// <summary>
/// The desktop's analytics service: each event becomes one JSON object on one line, appended to the day's
/// file <c>analytics-YYYY-MM-DD.jsonl</c> (the event's UTC date) in the data folder. Lines are held until
/// <see cref="Flush"/>; a failed write logs one error, keeps the lines for the next flush and leaves the file
/// as it was. Without a folder the lines are kept in memory only.
/// </summary>
public sealed class JsonLinesAnalyticsBackend : IAnalyticsBackend
{
    /// <summary>Lines held for a folder that cannot be written; the oldest go first beyond this.</summary>
    public const int MaxPending = 10_000;

    /// <summary>Lines kept in memory when there is no folder.</summary>
    public const int MaxKept = 1_000;

    private static readonly UTF8Encoding Utf8 = new(false);
    private static readonly string[] StatusNames = ["Undefined", "Start", "Complete", "Fail"];

    private readonly List<PendingLine> pending = new();
    private readonly List<string> kept = new();
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter writer;
    private DateTime cachedDay;
    private string cachedFileName = string.Empty;
    private bool failureReported;

    private readonly record struct PendingLine(string Line, string FileName);

    /// <param name="folder">The data folder, or null to keep events in memory.</param>
    /// <param name="sessionId">Names this run in every line; a new random id when null.</param>
    public JsonLinesAnalyticsBackend(string? folder, string? sessionId = null)
    {
        Folder = string.IsNullOrWhiteSpace(folder) ? null : folder;
        SessionId = sessionId ?? Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        writer = new Utf8JsonWriter(buffer);
        // The writer sets up its text encoder on first use (tens of kilobytes): do it now, at start,
        // rather than in the middle of play when the first event is written.
        writer.WriteStringValue("\u00e9");
        writer.Flush();
        writer.Reset(buffer);
        buffer.Clear();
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
                pending.RemoveRange(0, i);
                return;
            }
            i = j;
        }
        pending.Clear();
        failureReported = false;
    }

    private void Begin(DateTimeOffset now, string kind)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("time", now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        writer.WriteString("session", SessionId);
        writer.WriteString("kind", kind);
    }

    private void End(DateTimeOffset now)
    {
        writer.WriteEndObject();
        writer.Flush();
        string line = Utf8.GetString(buffer.WrittenSpan);
        if (Folder is null)
        {
            if (kept.Count >= MaxKept) kept.RemoveAt(0);
            kept.Add(line);
            return;
        }
        if (pending.Count >= MaxPending)
        {
            pending.RemoveAt(0);
            DroppedCount++;
        }
        pending.Add(new PendingLine(line, FileNameOf(now)));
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

    /// <summary>Appends lines [from, to) in one write; on failure the file is cut back to where it was.</summary>
    private bool Append(string fileName, int from, int to)
    {
        var text = new StringBuilder();
        for (int k = from; k < to; k++) text.Append(pending[k].Line).Append('\n');
        byte[] bytes = Utf8.GetBytes(text.ToString());
        string path = Path.Combine(Folder!, fileName);
        FileStream? stream = null;
        long start = -1;
        try
        {
            Directory.CreateDirectory(Folder!);
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            start = stream.Length;
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException)
        {
            if (stream is not null && start >= 0) TryCutBack(stream, start);
            if (!failureReported)
            {
                failureReported = true;
                Log.Error($"Could not write analytics to '{path}': {e.Message}");
            }
            return false;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    private static void TryCutBack(FileStream stream, long length)
    {
        try
        {
            stream.SetLength(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The file keeps a partial line; readers skip lines that do not parse.
        }
    }
}
