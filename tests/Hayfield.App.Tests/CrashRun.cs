using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hayfield.Content;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.App.Tests;

/// <summary>
/// Kills the headless game again and again on one save folder, each time at a seeded moment of a round
/// through the farm (payments, bots, storages, sales), and checks what the kill left against what the game
/// really wrote: the same run is replayed in this process from the save it started with, every write it makes
/// is kept, and the file on disk must be byte for byte one of them, no older than the last write made before
/// the moment the run was seen to reach. Each replayed write must also hold the farmer's inventory as it was
/// in memory at that moment. Shared by the test (a few kills) and the crash bench (a hundred and more).
/// </summary>
internal sealed class CrashRun
{
    public const int Seed = 3;
    public const string StartTime = "2026-05-01T09:00:00Z";
    private const double BeaconEvery = 2;

    private readonly string appDll;
    private readonly string dotnet;
    private readonly string work;
    private readonly string save;
    private readonly string script;
    private readonly Action<string> log;

    public CrashRun(string appDll, string dotnet, string work, double longestRun, Action<string> log)
    {
        this.appDll = appDll;
        this.dotnet = dotnet;
        this.work = work;
        this.log = log;
        save = Path.Combine(work, "profile");
        script = Path.Combine(work, "round.jsonl");
        var lines = FarmTour.Record(longestRun + 20, Seed);
        var timed = new List<(double T, string Line)>();
        foreach (var line in lines) timed.Add((TimeOf(line), line));
        double end = timed[^1].T;
        for (double b = BeaconEvery; b < end; b += BeaconEvery)
        {
            timed.Add((b, $"{{\"t\": {F(b)}, \"screenshot\": \"beacon-{F(b)}.png\"}}"));
        }
        File.WriteAllLines(script, timed.OrderBy(e => e.T).Select(e => e.Line));
        FarmTour.SeedSave(save);
    }

    /// <summary>Kills in this run so far.</summary>
    public int Kills { get; private set; }

    /// <summary>Kills after which the save on disk was not the last one written before the kill (should stay 0).</summary>
    public int SavesLost { get; private set; }

    /// <summary>The most game seconds of play a kill took back (at most the safety write's interval and a beacon).</summary>
    public double MostPlayLost { get; private set; }

    /// <summary>Kills that came while the game had written nothing yet in that run.</summary>
    public int KillsBeforeAnyWrite { get; private set; }

    /// <summary>Writes made over all runs (each one checked for a consistent inventory).</summary>
    public int WritesChecked { get; private set; }

    /// <summary>Game seconds played over all runs.</summary>
    public double GameSecondsPlayed { get; private set; }

    /// <summary>The first problem found, or null while all is well.</summary>
    public string? Problem { get; private set; }

    /// <summary>Kills one run at <paramref name="atGameSeconds"/> (plus <paramref name="jitterMs"/> of real time) and checks the save.</summary>
    public bool KillOnce(double atGameSeconds, int jitterMs)
    {
        Kills++;
        string before = Path.Combine(work, "before-" + Kills.ToString(CultureInfo.InvariantCulture));
        CopyFolder(save, before);
        double reached = RunAndKill(atGameSeconds, jitterMs, out string stderr);
        string where = $"kill {Kills} (aimed at {F(atGameSeconds)} s, reached {F(reached)} s)";
        if (stderr.Length > 0) return Fail($"{where}: the app logged: {stderr}");

        var found = new List<string>();
        var disk = new PreferencesStore(save, found.Add);
        disk.Load();
        if (disk.LastLoad != LoadOutcome.Loaded) return Fail($"{where}: the save did not load as it stood ({disk.LastLoad}): {string.Join(" | ", found)}");
        byte[] onDisk = File.ReadAllBytes(Path.Combine(save, PreferencesStore.FileName));

        var replay = Replay(before, reached + BeaconEvery);
        if (replay.Problem is not null) return Fail($"{where}: {replay.Problem}");
        GameSecondsPlayed += reached;
        WritesChecked += replay.Writes.Count;

        // The kill came after the beacon of `reached` was printed and before the next one was.
        int seen = replay.BeaconFrame(reached);
        int notSeen = replay.BeaconFrame(reached + BeaconEvery);
        int mustHave = -1;
        for (int i = 0; i < replay.Writes.Count; i++)
        {
            if (replay.Writes[i].Frame < seen) mustHave = i;
        }
        if (mustHave < 0) KillsBeforeAnyWrite++;
        byte[] started = File.ReadAllBytes(Path.Combine(before, PreferencesStore.FileName));
        int match = -2;
        if (mustHave < 0 && onDisk.AsSpan().SequenceEqual(started)) match = -1;
        for (int i = Math.Max(0, mustHave); i < replay.Writes.Count && replay.Writes[i].Frame < notSeen; i++)
        {
            if (onDisk.AsSpan().SequenceEqual(replay.Writes[i].Bytes)) match = i;
        }
        if (match == -2)
        {
            SavesLost++;
            string newest = mustHave < 0 ? "the save it started from" : $"the write at {F(replay.Writes[mustHave].Seconds)} s";
            return Fail($"{where}: the save on disk is none of the writes the game made since {newest} ({replay.Writes.Count} writes replayed)");
        }
        double savedAt = match < 0 ? 0 : replay.Writes[match].Seconds;
        MostPlayLost = Math.Max(MostPlayLost, reached - savedAt);
        log($"{where}: {(match < 0 ? "nothing written yet" : $"write {match + 1} of {replay.Writes.Count}, from {F(savedAt)} s")}");
        Directory.Delete(before, recursive: true);
        return true;
    }

    private bool Fail(string problem)
    {
        Problem ??= problem;
        return false;
    }

    private double RunAndKill(double atGameSeconds, int jitterMs, out string stderr)
    {
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        foreach (var a in new[] { appDll, "--headless", "--save-dir", save, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--start-time", StartTime, "--input-script", script })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["HAYFIELD_DATA_DIR"] = save;
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        p.StandardInput.Close();
        var errors = p.StandardError.ReadToEndAsync();
        double last = 0;
        bool killed = false;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            last = Math.Max(last, BeaconIn(line));
            if (!killed && last >= atGameSeconds)
            {
                if (jitterMs > 0) Thread.Sleep(jitterMs);
                p.Kill(entireProcessTree: true);
                killed = true;
            }
        }
        p.WaitForExit();
        stderr = errors.Result;
        if (!killed) stderr += $"(the app ended on its own, exit {p.ExitCode}, before {F(atGameSeconds)} s)";
        return last;
    }

    private sealed record Write(int Frame, double Seconds, byte[] Bytes);

    private sealed class ReplayResult
    {
        public List<Write> Writes { get; } = new();

        public Dictionary<double, int> Beacons { get; } = new();

        public string? Problem { get; set; }

        public int BeaconFrame(double t) => t <= 0 ? 0 : Beacons.TryGetValue(Math.Round(t, 3), out int f) ? f : int.MaxValue;
    }

    /// <summary>The run again, in this process, from the save it started with, up to the beacon of <paramref name="until"/>.</summary>
    private ReplayResult Replay(string from, double until)
    {
        string folder = Path.Combine(work, "replay");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        CopyFolder(from, folder);
        var result = new ReplayResult();
        var screen = new Vector2(1080, 1920);
        Camera.ScreenSize = screen;
        Camera.ScreenAspect = screen.X / screen.Y;
        bool wasWriting = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        int errorsBefore = Log.ErrorCount;
        var session = GameSession.Start(new SessionOptions
        {
            SaveDir = folder,
            Seed = Seed,
            StartTime = DateTimeOffset.Parse(StartTime, CultureInfo.InvariantCulture),
            InputScriptPath = script,
            Headless = true,
        }, ContentRoot.RegisterScenes);
        try
        {
            session.ScreenshotRequested += path => result.Beacons[Math.Round(BeaconIn(path), 3)] = session.Frames;
            int writes = session.Store.WriteCount;
            while (!session.QuitRequested && result.BeaconFrame(until) == int.MaxValue)
            {
                session.Step(1f / 60f, screen);
                if (session.Store.WriteCount == writes) continue;
                writes = session.Store.WriteCount;
                byte[] bytes = File.ReadAllBytes(Path.Combine(folder, PreferencesStore.FileName));
                result.Writes.Add(new Write(session.Frames - 1, Time.UnscaledTime, bytes));
                result.Problem ??= InventoryMismatch(session.Store, Time.UnscaledTime);
            }
            if (Log.ErrorCount != errorsBefore) result.Problem ??= "the replay logged an error";
        }
        finally
        {
            session.Dispose();
            Prefs.Store = new MemoryPreferenceStore();
            Log.WriteToStandardError = wasWriting;
        }
        return result;
    }

    // What was just written must be what the farmer carries now, not what it carried at the last pause.
    private static string? InventoryMismatch(IPreferenceStore store, double seconds)
    {
        var player = SceneObject.FindFirst<Humanoid_Player>();
        if (player is null || player.SaveKey is null) return null;
        string live = InventoryJson.Write(player.Resources);
        string saved = store.GetString(player.SaveKey, "");
        return live == saved ? null : $"the write at {F(seconds)} s holds the inventory {saved} while the farmer carried {live}";
    }

    private static double BeaconIn(string text)
    {
        int at = text.IndexOf("beacon-", StringComparison.Ordinal);
        if (at < 0) return 0;
        int end = text.IndexOf(".png", at, StringComparison.Ordinal);
        return end < 0 ? 0 : double.Parse(text.AsSpan(at + 7, end - at - 7), CultureInfo.InvariantCulture);
    }

    private static double TimeOf(string line)
    {
        int at = line.IndexOf("\"t\": ", StringComparison.Ordinal) + 5;
        int end = line.IndexOf(',', at);
        return double.Parse(line.AsSpan(at, end - at), CultureInfo.InvariantCulture);
    }

    private static void CopyFolder(string from, string to)
    {
        // Everything the next start may read; not the log, the analytics or the lock, which it only writes.
        Directory.CreateDirectory(to);
        foreach (string source in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(source);
            if (name is FolderLock.FileName or "hayfield.log" || name.StartsWith("analytics-", StringComparison.Ordinal)) continue;
            File.Copy(source, Path.Combine(to, name), overwrite: true);
        }
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
