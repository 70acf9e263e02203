using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hayfield.Engine.Persistence;
using Xunit.Abstractions;

namespace Hayfield.App.Tests;

/// <summary>
/// The game killed at random moments, again and again on one save folder: the save always loads, is never
/// older than the last safety write, and never holds a torn value.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Kills = 20;

    /// <summary>Game seconds between two beacons of the script; each prints a line, so the test knows how far a run got.</summary>
    private const double BeaconEvery = 2;

    /// <summary>The safety write's interval plus a few frames and a beacon's slack.</summary>
    private const double MaxBehindSeconds = 35;

    /// <summary>Hours of walking between the grove, the rocks and the fields, with a beacon every two seconds.</summary>
    private static string LongScript()
    {
        var legs = new (double X, double Y, double Walk, double Stay)[]
        {
            (0.44, 0.55, 1.8, 14), (0.53, 0.6, 1.0, 10), (0.56, 0.57, 3.0, 8), (0.5, 0.65, 3.0, 12), (0.45, 0.6, 3.0, 12), (0.55, 0.55, 2.5, 9),
        };
        var events = new List<(double T, string Line)>();
        double t = 0.5;
        for (int leg = 0; t < 3 * 3600; leg++)
        {
            var (x, y, walk, stay) = legs[leg % legs.Length];
            events.Add((t, "\"pointer\": \"down\", \"x\": 0.5, \"y\": 0.6"));
            events.Add((t + 0.05, $"\"pointer\": \"move\", \"x\": {F(x)}, \"y\": {F(y)}"));
            events.Add((t + walk, $"\"pointer\": \"up\", \"x\": {F(x)}, \"y\": {F(y)}"));
            t += walk + stay;
        }
        for (double b = BeaconEvery; b < t; b += BeaconEvery) events.Add((b, $"\"screenshot\": \"beacon-{F(b)}.png\""));
        var sb = new StringBuilder();
        foreach (var (at, line) in events.OrderBy(e => e.T))
        {
            sb.Append("{\"t\": ").Append(F(at)).Append(", ").Append(line).Append("}\n");
        }
        return sb.ToString();
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [Fact]
    public void KilledTwentyTimesTheSaveAlwaysLoadsAndKeepsUpWithTheSafetyWrites()
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        string script = tmp.File("long.jsonl");
        File.WriteAllText(script, LongScript());
        var random = new Random(4711);
        bool saved = false;
        int lastPlayTime = 0;
        var clock = Stopwatch.StartNew();

        for (int k = 0; k < Kills; k++)
        {
            int startPlayTime = lastPlayTime;
            double reached = RunAndKill(save, script, TimeSpan.FromSeconds(1.2 + random.NextDouble() * 4), tmp.Path);

            var log = new List<string>();
            var store = SaveFile.Load(save, log);
            string where = $"kill {k + 1} after {F(reached)} game seconds";
            if (saved)
            {
                Assert.True(store.LastLoad is LoadOutcome.Loaded or LoadOutcome.RecoveredFromBackup, $"{where}: the save did not load ({store.LastLoad}): {string.Join(" | ", log)}");
            }
            else
            {
                Assert.True(store.LastLoad is LoadOutcome.Loaded or LoadOutcome.Fresh, $"{where}: {store.LastLoad}: {string.Join(" | ", log)}");
            }
            if (store.LastLoad == LoadOutcome.Fresh)
            {
                Assert.True(reached < 30 + BeaconEvery, $"{where}: nothing was saved");
                continue;
            }
            saved = true;
            Assert.Null(SaveFile.FirstInsaneValue(save));

            // Play time is written once per whole minute of play; a minute crossed more than one safety interval
            // before the kill must be on disk, and nothing can be from beyond the moment the run reached.
            int playTime = store.GetInt(SaveFile.PlayTimeKey, 0);
            double total = startPlayTime + reached;
            int firstWrite = (startPlayTime / 60 + 1) * 60;
            int mustHave = (int)(Math.Floor((total - MaxBehindSeconds) / 60) * 60);
            output.WriteLine($"{where}: playTime {startPlayTime} -> {playTime} (reached {F(total)}), {store.LastLoad}");
            Assert.True(playTime >= startPlayTime, $"{where}: play time went back from {startPlayTime} to {playTime}");
            Assert.True(playTime <= total + BeaconEvery + 1, $"{where}: play time {playTime} is ahead of the run ({F(total)})");
            if (mustHave >= firstWrite) Assert.True(playTime >= mustHave, $"{where}: play time {playTime} is more than {MaxBehindSeconds} s behind {F(total)}");
            lastPlayTime = playTime;
        }
        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F0} s");
        Assert.True(saved, "no run lived long enough to save");
        Assert.True(lastPlayTime >= 120, $"the runs together played only {lastPlayTime} s");
    }

    /// <summary>Starts the headless game, kills it after <paramref name="after"/>, and returns the game time of its last beacon.</summary>
    private static double RunAndKill(string save, string script, TimeSpan after, string workDir)
    {
        var psi = new ProcessStartInfo(AppProcess.Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--save-dir", save, "--seed", "3", "--start-time", "2026-05-01T09:00:00Z", "--input-script", script })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["HAYFIELD_DATA_DIR"] = save;
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(after);
        if (!exited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Assert.False(exited, $"the app ended on its own (exit {p.ExitCode}): {stderr.Result}");
        Assert.True(stderr.Result.Length == 0, "the app logged: " + stderr.Result);

        double last = 0;
        foreach (var line in stdout.Result.Split('\n'))
        {
            int at = line.IndexOf("beacon-", StringComparison.Ordinal);
            if (at < 0) continue;
            int end = line.IndexOf(".png", at, StringComparison.Ordinal);
            last = double.Parse(line.AsSpan(at + 7, end - at - 7), CultureInfo.InvariantCulture);
        }
        return last;
    }
}
