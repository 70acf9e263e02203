using System.Diagnostics;
using System.Globalization;
using Hayfield.App.Tests;

namespace Hayfield.Bench;

/// <summary>
/// The crash check for as long as asked: <c>crash --kills 110</c>. Runs only when named: each kill is a
/// headless run of the built app killed at a seeded moment of a round through the farm, then replayed in
/// this process to check that the save on disk is the last one the game wrote (or a later one) and that
/// every write held the inventory of its own moment. Build the app first (<c>dotnet build -c Release src/Hayfield.App</c>).
/// </summary>
public sealed class CrashBench : IBench
{
    public string Name => "crash: kills of the running game";

    public bool Run(bool quick)
    {
        var args = Environment.GetCommandLineArgs();
        if (!Array.Exists(args, a => a.Contains("crash", StringComparison.OrdinalIgnoreCase)))
        {
            Console.WriteLine("  skipped: runs only when named (crash --kills N)");
            return true;
        }
        int kills = quick ? 20 : 110;
        int at = Array.IndexOf(args, "--kills");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out kills) || kills < 1))
        {
            Console.WriteLine("  FAIL: --kills needs a whole number above 0");
            return false;
        }
        string? app = FindAppDll();
        if (app is null)
        {
            Console.WriteLine("  FAIL: the app is not built (dotnet build -c Release src/Hayfield.App)");
            return false;
        }

        string work = Path.Combine(Path.GetTempPath(), "hayfield-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var clock = Stopwatch.StartNew();
        try
        {
            var run = new CrashRun(app, "dotnet", work, longestRun: 150, _ => { });
            var random = new Random(2718);
            for (int k = 0; k < kills && run.Problem is null; k++)
            {
                run.KillOnce(5 + (random.NextDouble() * 145), random.Next(0, 40));
                if ((k + 1) % 10 == 0) Console.WriteLine($"  {k + 1} kills ...");
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {run.Kills} kills in {clock.Elapsed.TotalSeconds:F0} s over {run.GameSecondsPlayed:F0} game seconds; {run.WritesChecked} writes checked, each holding the inventory of its moment"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  saves lost: {run.SavesLost}; each save on disk was the last write before the kill or a later one; at most {run.MostPlayLost:F1} s of play taken back ({run.KillsBeforeAnyWrite} kills came before a run's first write)"));
            if (run.Problem is not null) Console.WriteLine($"  FAIL: {run.Problem}");
            return run.Problem is null && run.SavesLost == 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The app built in Release, else in Debug.</summary>
    private static string? FindAppDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Hayfield.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string dll = Path.Combine(dir.FullName, "src", "Hayfield.App", "bin", config, "net10.0", "Hayfield.App.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }
}
