/*
 * Plays a seeded session in a temporary save folder, then passes only if the run reports no
 * problem, no error was logged and the save reloads with the same hash. The log and the
 * preferences store are static, so they are put back at the end whatever happens.
 */
using System.Globalization;
using Hayfield.Content;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Scenarios.Tests.Hardening;

namespace Hayfield.Bench;

/// <summary>
/// The soak scenario for as long as asked: <c>soak --hours 10</c>. Runs only when named, since it takes
/// minutes: random play on the real farm, checked every game minute, then a save written and read back.
/// </summary>
public sealed class SoakBench : IBench
{
    public string Name => "soak: hours of random play";

    public bool Run(bool quick)
    {
        var args = Environment.GetCommandLineArgs();
        // Run gets only the quick flag, so the name and the hours are read from the process's own
        // command line. A skip returns true and doesn't count as a failure.
        if (!Array.Exists(args, a => a.Contains("soak", StringComparison.OrdinalIgnoreCase)))
        {
            Console.WriteLine("  skipped: runs only when named (soak --hours N)");
            return true;
        }
        // A given --hours replaces either default, even in a quick run.
        double hours = quick ? 0.5 : 2;
        int at = Array.IndexOf(args, "--hours");
        // Written as !(hours > 0) so that NaN is refused along with zero and negatives.
        if (at >= 0 && (at + 1 >= args.Length || !double.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out hours) || !(hours > 0)))
        {
            Console.WriteLine("  FAIL: --hours needs a number of hours above 0");
            return false;
        }

        string folder = Path.Combine(Path.GetTempPath(), "hayfield-soak-" + Guid.NewGuid().ToString("N"));
        int errors = 0;
        string? firstError = null;
        // Counts each error but keeps only the first line for the report.
        void Sink(LogLevel level, string line)
        {
            if (level != LogLevel.Error) return;
            errors++;
            firstError ??= line;
        }
        Log.AddSink(Sink);
        Log.WriteToStandardError = false;
        try
        {
            var options = new SessionOptions
            {
                SaveDir = folder,
                Seed = 2024,
                StartTime = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero),
                Headless = true,
            };
            Camera.ScreenSize = SoakRun.Screen;
            Camera.ScreenAspect = SoakRun.Screen.X / SoakRun.Screen.Y;
            var session = GameSession.Start(options, ContentRoot.RegisterScenes);
            var soak = new SoakRun(session, seed: 77);
            // The function maps 100 to 164 and 400 to 600: the flat 64 rules below 128, the half
            // above it.
            soak.Play(hours, warm => warm + Math.Max(64, warm / 2));
            var store = session.Store;
            session.Dispose();
            // Hashed after Dispose, so values changed while closing count too; the second store
            // must then load the same ones from the folder.
            ulong quitting = StateHash.OfSavedValues(store);
            var reread = new PreferencesStore(folder, _ => { });
            reread.Load();
            bool same = quitting == StateHash.OfSavedValues(reread);

            // 120 game minutes played in 60 s print as 2.0 game hours at 120x.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {soak.GameMinutes / 60:F1} game hours in {soak.RealTime.TotalSeconds:F0} s ({soak.GameMinutes * 60 / soak.RealTime.TotalSeconds:F0}x real time), {soak.Trips} trips"));
            Console.WriteLine($"  pools: {soak.PooledAfterWarmUp} instances after {SoakRun.WarmUpMinutes} minutes, {soak.PooledMost} at most");
            Console.WriteLine($"  errors logged: {errors}; save read back {(same ? "the same" : "DIFFERENT")}");
            bool ok = soak.Problem is null && errors == 0 && same;
            if (soak.Problem is not null) Console.WriteLine($"  FAIL: {soak.Problem}");
            if (firstError is not null) Console.WriteLine($"  FAIL: {firstError}");
            return ok;
        }
        finally
        {
            Log.RemoveSink(Sink);
            Log.WriteToStandardError = true;
            Prefs.Store = new MemoryPreferenceStore();
            // An IOException here, which includes a folder that was never created, must not
            // replace the bench's result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
