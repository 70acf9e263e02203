using System.Globalization;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;

namespace Hayfield.Game.Frame;

/// <summary>
/// Replays of this session kept beside the save: "replay save" (the debug panel's button, the pause menu's
/// replays screen) writes the session so far to <c>replays/replay-DATE-TIME.jsonl</c> in the data folder,
/// to be played with <c>--replay FILE</c>.
/// </summary>
public static class Replays
{
    public const string FolderName = "replays";

    /// <summary>The replays folder of the profile in play, or null when the profile has no folder.</summary>
    public static string? Folder => Prefs.Store is PreferencesStore s ? Path.Combine(s.Folder, FolderName) : null;

    /// <summary>The replay saved last in this process, or null.</summary>
    public static string? LastSaved { get; private set; }

    /// <summary>Saves the session so far; the answer says where, or why not.</summary>
    public static DebugResult SaveNow()
    {
        var session = GameSession.Current;
        if (session is null) return DebugResult.Failed("no game is running");
        string? folder = Folder;
        if (folder is null) return DebugResult.Failed("this profile has no folder to keep replays in");
        var now = WallClock.LocalNow;
        string name = "replay-" + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, name + ".jsonl");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, name + "-" + i.ToString(CultureInfo.InvariantCulture) + ".jsonl");
        if (!session.SaveReplay(path, out string why)) return DebugResult.Failed("no replay saved: " + why);
        LastSaved = path;
        string length = Length(Engine.Core.Time.UnscaledTime);
        return DebugResult.Done($"saved a replay of this session ({length}) to {path}; watch it with --replay {path}");
    }

    /// <summary>The replays saved in this profile's folder, newest first (names and sizes), at most <paramref name="max"/>.</summary>
    public static IReadOnlyList<(string Name, long Bytes, DateTime Written)> List(int max)
    {
        var found = new List<(string, long, DateTime)>();
        string? folder = Folder;
        if (folder is null || !Directory.Exists(folder)) return found;
        try
        {
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("replay-*.jsonl")) found.Add((f.Name, f.Length, f.LastWriteTimeUtc));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }
        // Names carry the time they were saved, so the name orders them as well as the clock would.
        found.Sort((a, b) => string.CompareOrdinal(b.Item1, a.Item1));
        if (found.Count > max) found.RemoveRange(max, found.Count - max);
        return found;
    }

    /// <summary>"4 min 05 s" for seconds of play.</summary>
    public static string Length(double seconds)
    {
        int s = (int)Math.Max(0, seconds);
        return s >= 60 ? string.Create(CultureInfo.InvariantCulture, $"{s / 60} min {s % 60:00} s") : string.Create(CultureInfo.InvariantCulture, $"{s} s");
    }
}

/// <summary><c>replay save</c>: the session so far as a replay in the profile's folder.</summary>
public sealed class ReplayDebugCommands : IDebugCommandSource
{
    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("replay", "replay save", "saves a replay of this session beside the save (watch it with --replay FILE)", args =>
        {
            string what = args.Word(0, "save");
            if (!string.Equals(what, "save", StringComparison.OrdinalIgnoreCase)) throw new DebugCommandException($"replay: unknown \"{what}\" (replay save)");
            args.NoMoreThan(1);
            return Replays.SaveNow;
        });
    }
}
