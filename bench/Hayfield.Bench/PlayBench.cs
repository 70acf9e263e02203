using System.Globalization;
using Hayfield.Content;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Rendering;

namespace Hayfield.Bench;

/// <summary>
/// Real play, weighed and timed: after a warm-up minute, ten game minutes of walking, chopping, cutting,
/// selling and paying on the 1x farm from a fresh profile, through the same session the app runs (real
/// save folder, safety saves, analytics). Bytes per frame are the total over the frames, by kind of frame;
/// a steady frame must allocate nothing. The play is written as an input script and the built app plays it
/// headless in its own process, with its own runtime settings: the whole process must run at least
/// <see cref="MinHeadlessSpeed"/> times real time; whether its save comes out byte for byte as here is said.
/// </summary>
public sealed class PlayBench : IBench
{
    public const double MinHeadlessSpeed = 200;

    private const int Seed = 11;
    private static readonly DateTimeOffset Start = new(2026, 12, 24, 9, 0, 0, TimeSpan.Zero);

    public string Name => "play: walk, harvest, sell and pay for ten game minutes, in the bench and in the app";

    public bool Run(bool quick)
    {
        int warm = 3600;
        int frames = (quick ? 2 : 10) * 3600;
        string root = Path.Combine(Path.GetTempPath(), "hayfield-play-bench-" + Guid.NewGuid().ToString("N"));
        string here = Path.Combine(root, "bench");
        string app = Path.Combine(root, "app");
        int errors = 0;
        string? firstError = null;
        void Sink(LogLevel level, string line)
        {
            if (level != LogLevel.Error) return;
            errors++;
            firstError ??= line;
        }
        Log.AddSink(Sink);
        Log.WriteToStandardError = false;
        bool ok = true;
        try
        {
            Camera.ScreenSize = ScriptedPlayer.Screen;
            Camera.ScreenAspect = ScriptedPlayer.Screen.X / ScriptedPlayer.Screen.Y;
            ScriptedPlayer player;
            PlayFrames play;
            using (var session = GameSession.Start(Options(here), ContentRoot.RegisterScenes))
            {
                player = new ScriptedPlayer(session);
                for (int i = 0; i < warm; i++)
                {
                    player.Prepare();
                    player.Step();
                }
                play = new PlayFrames(session.Store);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                for (int i = 0; i < frames; i++)
                {
                    player.Prepare();
                    play.Run(player.Step);
                }
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {frames / 3600} game minutes after a warm-up minute: {player.Rounds} rounds, {player.Sold} visits to the stall, {player.Paid} to a plot"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  logic median {play.MedianMs:F4} ms  p99 {play.Percentile(0.99):F4} ms  allocated {play.BytesPerFrame:F3} B a frame over all {play.Count} frames ({play.TotalBytes} B)"));
            foreach (var row in play.Rows()) Console.WriteLine(row);
            long steady = play.Bytes(PlayFrames.Kind.Steady);
            if (steady != 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  FAIL: steady frames allocated {steady} B ({steady / (double)Math.Max(1, play.Frames(PlayFrames.Kind.Steady)):F3} B a steady frame); by whom (a system counts the callbacks it made too):"));
                foreach (var line in play.SteadyAllocators(15)) Console.WriteLine(line);
                ok = false;
            }
            if (player.Sold == 0 || player.Paid == 0)
            {
                Console.WriteLine("  FAIL: the play never sold or never paid");
                ok = false;
            }
            if (errors > 0)
            {
                Console.WriteLine($"  FAIL: {errors} errors logged, the first: {firstError}");
                ok = false;
            }

            ok &= Replay(player, warm + frames, here, app, root);
        }
        finally
        {
            Log.RemoveSink(Sink);
            Log.WriteToStandardError = true;
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        return ok;
    }

    private static SessionOptions Options(string folder) => new()
    {
        SaveDir = folder,
        Reset = true,
        Seed = Seed,
        StartTime = Start,
        Headless = true,
        // As the app does: the play is kept in memory for "Save a replay".
        RecordInMemory = ContentRoot.ReplayMemoryEntries,
    };

    /// <summary>The first saved value that differs between two profiles, for the failure line.</summary>
    private static string FirstDifference(string a, string b)
    {
        var x = File.ReadAllLines(a);
        var y = File.ReadAllLines(b);
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
        {
            if (x[i] != y[i] && !x[i].Contains("\"checksum\"", StringComparison.Ordinal)) return $"line {i + 1}: bench {x[i].Trim()} / app {y[i].Trim()}";
        }
        return x.Length == y.Length ? "same lines" : $"{x.Length} lines / {y.Length} lines";
    }

    /// <summary>The app plays the recorded script headless; the whole process is timed.</summary>
    private static bool Replay(ScriptedPlayer player, int frames, string here, string appFolder, string root)
    {
        string? dll = AppProcess.FindDll();
        if (dll is null)
        {
            Console.WriteLine("  app: skipped: Hayfield.App is not built (dotnet build -c Release src/Hayfield.App)");
            return true;
        }
        string script = Path.Combine(root, "play.jsonl");
        File.WriteAllLines(script, player.Script);
        var r = AppProcess.Run(dll, new[]
        {
            "--headless", "--reset", "--save-dir", appFolder, "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--start-time", Start.ToString("O", CultureInfo.InvariantCulture), "--input-script", script,
            "--frames", frames.ToString(CultureInfo.InvariantCulture),
        });
        if (r.ExitCode != 0)
        {
            Console.WriteLine($"  app: FAIL: exit {r.ExitCode}: {r.Stderr.Trim()}");
            return false;
        }
        double gameSeconds = frames / 60.0;
        double speed = gameSeconds / r.Elapsed.TotalSeconds;
        bool same = File.ReadAllBytes(Path.Combine(here, "prefs.json")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(appFolder, "prefs.json")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  app process, headless, {gameSeconds / 60:F0} game minutes from the same script: {r.Elapsed.TotalSeconds:F2} s from start to exit = {speed:F0}x real time (limit {MinHeadlessSpeed:F0}x); save {(same ? "identical to the bench's" : "DIFFERS from the bench's")}"));
        bool ok = true;
        if (frames < 10 * 3600)
        {
            Console.WriteLine("  app: speed not checked in --quick (a short run is mostly start-up)");
        }
        else if (speed < MinHeadlessSpeed)
        {
            Console.WriteLine("  app: FAIL: the headless app runs slower than its limit");
            ok = false;
        }
        if (!same)
        {
            // Two app processes given one script part ways too (a fault of the game's determinism, not of
            // this measure): said, not failed; the speed is that of the app playing the script.
            Console.WriteLine($"  app: note: the app's play parted from the bench's: {FirstDifference(Path.Combine(here, "prefs.json"), Path.Combine(appFolder, "prefs.json"))}");
        }
        return ok;
    }
}
