/*
 * Holds pending notifications and channels in memory and mirrors both to one JSON file. The
 * constructor loads the file; after that, each call that changes the list or the channels ends in
 * a full rewrite of it. The list is kept sorted by fire time: loading sorts it and sending inserts
 * in place, so that taking due items only has to cut off the front. Nothing here locks, so callers
 * must not use one instance from several threads at once.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Services;

/// <summary>
/// The desktop's notifications: the schedule is kept in <c>notifications.json</c> in the data folder, so
/// items scheduled as the game closes are still there at the next start. A damaged file is logged once and
/// read as an empty schedule; writes replace the file whole (written beside it, then renamed over it).
/// Without a folder the schedule lives in memory.
/// </summary>
public sealed class FileNotificationService : INotificationService
{
    public const string FileName = "notifications.json";

    /// <summary>The most items kept; the latest beyond it are dropped.</summary>
    public const int MaxItems = 64;

    private readonly string? folder;
    // A disk that refuses the file refuses every write after it: said once, until a write gets through again.
    private bool writeFailing;
    /// <summary>
    /// Must stay sorted by FireTime, soonest first; TakeDue stops at the first item that is not
    /// due.
    /// </summary>
    private readonly List<ScheduledNotification> scheduled = new();
    private readonly Dictionary<string, (string Name, string Description, int Importance)> channels = new(StringComparer.Ordinal);

    public FileNotificationService(string? folder)
    {
        // Set before Read, which finds the file through FilePath and so through this field.
        this.folder = folder;
        Read();
    }

    public string? FilePath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>
    /// The live list, not a copy: it changes with Send, TakeDue and CancelAll, so don't call those
    /// while enumerating it.
    /// </summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

    public IReadOnlyCollection<string> Channels => channels.Keys;

    public void DeleteChannel(string id)
    {
        if (channels.Remove(id)) Write();
    }

    public void RegisterChannel(string id, string name, string description, int importance)
    {
        // Registering a known id replaces its entry.
        channels[id] = (name, description, importance);
        Write();
    }

    public void CancelAll()
    {
        if (scheduled.Count == 0) return;
        scheduled.Clear();
        Write();
    }

    public void Send(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        // With 64 items held, a new one is dropped without an error or a write, whatever its fire
        // time.
        if (scheduled.Count >= MaxItems) return;
        // Walks back past later items only, so equal times keep their sending order: a new 20
        // among 10, 20, 20, 30 goes in at index 3.
        int at = scheduled.Count;
        while (at > 0 && scheduled[at - 1].FireTime > notification.FireTime) at--;
        scheduled.Insert(at, notification);
        Write();
    }

    public int TakeDue(DateTimeOffset now, List<ScheduledNotification> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        // Counts the due items at the front: with times 10, 20, 30 and now at 20, n is 2.
        int n = 0;
        while (n < scheduled.Count && scheduled[n].FireTime <= now) n++;
        // Leaves before the write, so polling with nothing due doesn't touch the disk.
        if (n == 0) return 0;
        for (int i = 0; i < n; i++) into.Add(scheduled[i]);
        scheduled.RemoveRange(0, n);
        Write();
        return n;
    }

    private void Read()
    {
        var path = FilePath;
        if (path is null || !File.Exists(path)) return;
        try
        {
            // Checked before the text is loaded; the exception lands in the catch below, like any
            // damaged file.
            if (new FileInfo(path).Length > RemoteJson.MaxLength) throw new JsonException("the file is too large");
            var root = RemoteJson.ParseObject(File.ReadAllText(path));
            if (root["channels"] is JsonArray cs)
            {
                foreach (var c in cs)
                {
                    // A channel without a non-empty string id is skipped alone; the rest still
                    // load.
                    if (c is not JsonObject o || Str(o, "id") is not { Length: > 0 } id) continue;
                    channels[id] = (Str(o, "name") ?? "", Str(o, "description") ?? "", o["importance"] is JsonValue v && v.TryGetValue(out int imp) ? imp : 3);
                }
            }
            if (root["scheduled"] is JsonArray items)
            {
                foreach (var item in items)
                {
                    if (item is not JsonObject o) continue;
                    // A missing or unreadable time skips just this item, and it doesn't count
                    // towards the limit.
                    if (!DateTimeOffset.TryParse(Str(o, "fireTime"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)) continue;
                    if (scheduled.Count >= MaxItems) break;
                    scheduled.Add(new ScheduledNotification(Str(o, "title") ?? "", Str(o, "text") ?? "", when, Str(o, "channel") ?? "",
                        Str(o, "smallIcon") ?? "", Str(o, "largeIcon") ?? "", Str(o, "color") ?? "", Str(o, "style") ?? "bigText"));
                }
                // The file may have been edited out of order, and Send and TakeDue both rely on
                // the order.
                scheduled.Sort((a, b) => a.FireTime.CompareTo(b.FireTime));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            // Drops items added before the failure; channels already read stay.
            scheduled.Clear();
            Log.Error($"{FileName} could not be read ({e.Message}); no notifications are pending.");
        }
    }

    /// <summary>
    /// Null for a missing property or a value that isn't a string, so callers can supply defaults
    /// with ??.
    /// </summary>
    private static string? Str(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private void Write()
    {
        var path = FilePath;
        if (path is null) return;
        var channelList = new JsonArray();
        foreach (var (id, c) in channels) channelList.Add(new JsonObject { ["id"] = id, ["name"] = c.Name, ["description"] = c.Description, ["importance"] = c.Importance });
        var items = new JsonArray();
        foreach (var n in scheduled)
        {
            // The time is stored in UTC: 09:30 at +02:00 becomes 07:30:00Z, the same instant
            // without its offset.
            items.Add(new JsonObject
            {
                ["title"] = n.Title,
                ["text"] = n.Text,
                ["fireTime"] = n.FireTime.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", CultureInfo.InvariantCulture),
                ["channel"] = n.Channel,
                ["smallIcon"] = n.SmallIcon,
                ["largeIcon"] = n.LargeIcon,
                ["color"] = n.Color,
                ["style"] = n.Style,
            });
        }
        var root = new JsonObject { ["channels"] = channelList, ["scheduled"] = items };
        // A failure while writing this file leaves the previous schedule file intact.
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder!);
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, overwrite: true);
            if (writeFailing) Log.Info($"{FileName} is written again.");
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory, and since each write holds everything, the next
            // successful one saves it too.
            if (!writeFailing) Log.Error($"{FileName} could not be written: {e.Message}");
            writeFailing = true;
        }
    }
}
