using System.Globalization;

namespace Hayfield.Bench;

/// <summary>
/// The drawn frame at 1x, 4x and 16x content: the app's <c>--bench-render</c>, which alternates blocks of
/// game frames and bare-loop frames in one process, in the game's own window. The scene may cost at most
/// <see cref="MaxRatio"/> times the bare loop, and so may the whole frame (the HUD laid out and painted)
/// against the bare loop painting the same HUD.
/// </summary>
public sealed class RenderBench : IBench
{
    public const double MaxRatio = 1.15;

    private static readonly int[] Scales = { 1, 4, 16 };

    public string Name => "render: the drawn frame against a bare lit loop";

    public bool Run(bool quick)
    {
        string? dll = AppProcess.FindDll();
        if (dll is null)
        {
            Console.WriteLine("  skipped: Hayfield.App is not built (dotnet build -c Release src/Hayfield.App)");
            return true;
        }
        using var display = BenchDisplay.Open(out string? why);
        if (display is null)
        {
            Console.WriteLine($"  skipped: {why}");
            return true;
        }
        bool ok = true;
        foreach (int scale in Scales)
        {
            var r = AppProcess.Run(dll, new[] { "--bench-render", quick ? "180" : "900", "--content-scale", scale.ToString(CultureInfo.InvariantCulture) }, display.Name, timeoutSeconds: 600);
            double ratio = double.NaN, whole = double.NaN;
            foreach (var line in r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                Console.WriteLine($"  {scale,2}x: {line}");
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 1 && parts[0] == "ratio") double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out ratio);
                if (parts.Length > 1 && parts[0] == "whole") double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out whole);
            }
            if (r.ExitCode != 0)
            {
                Console.WriteLine($"  {scale}x: FAIL: exit {r.ExitCode}: {r.Stderr.Trim()}");
                ok = false;
            }
            else if (!(ratio <= MaxRatio))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {scale}x: FAIL: the scene costs {ratio:F2} times the bare loop (limit {MaxRatio:F2})"));
                ok = false;
            }
            if (r.ExitCode == 0 && !(whole <= MaxRatio))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {scale}x: FAIL: the whole frame costs {whole:F2} times the bare loop with the same HUD (limit {MaxRatio:F2})"));
                ok = false;
            }
        }
        return ok;
    }
}

/// <summary>
/// Process start to the first frame on screen: the game (a fresh profile) against a bare raylib window of
/// the same size drawing the game's meshes through the game's renderer, alternating, several times each.
/// The game may take at most <see cref="MaxRatio"/> times as long (medians).
/// </summary>
public sealed class StartupBench : IBench
{
    public const double MaxRatio = 2.0;

    public string Name => "startup: process start to the first frame, against a bare window";

    public bool Run(bool quick)
    {
        string? dll = AppProcess.FindDll();
        if (dll is null)
        {
            Console.WriteLine("  skipped: Hayfield.App is not built (dotnet build -c Release src/Hayfield.App)");
            return true;
        }
        using var display = BenchDisplay.Open(out string? why);
        if (display is null)
        {
            Console.WriteLine($"  skipped: {why}");
            return true;
        }
        int runs = quick ? 3 : 7;
        var game = new List<double>();
        var bare = new List<double>();
        string folder = Path.Combine(Path.GetTempPath(), "hayfield-start-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One of each first, untimed: the disk cache then holds both alike.
            Once(dll, display.Name, "bare", folder);
            Once(dll, display.Name, "game", folder);
            for (int i = 0; i < runs; i++)
            {
                var b = Once(dll, display.Name, "bare", folder);
                var g = Once(dll, display.Name, "game", folder);
                if (b is null || g is null) return false;
                bare.Add(b.Value);
                game.Add(g.Value);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        bare.Sort();
        game.Sort();
        double gm = game[game.Count / 2], bm = bare[bare.Count / 2];
        double ratio = gm / bm;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game  {gm,7:F0} ms to the first frame (median of {runs}, {game[0]:F0}..{game[^1]:F0})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bare  {bm,7:F0} ms (median of {runs}, {bare[0]:F0}..{bare[^1]:F0})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio {ratio,7:F2} game / bare (limit {MaxRatio:F1})"));
        if (ratio > MaxRatio)
        {
            Console.WriteLine("  FAIL: the game takes too long to show its first frame");
            return false;
        }
        return true;
    }

    private static double? Once(string dll, string display, string kind, string folder)
    {
        var args = kind == "game"
            ? new[] { "--bench-start", "game", "--save-dir", folder, "--reset" }
            : new[] { "--bench-start", "bare" };
        var r = AppProcess.Run(dll, args, display, line: "first frame", timeoutSeconds: 120);
        if (r.ExitCode != 0 || r.UntilLine is null)
        {
            Console.WriteLine($"  FAIL: --bench-start {kind}: exit {r.ExitCode}: {r.Stderr.Trim()}");
            return null;
        }
        return r.UntilLine.Value.TotalMilliseconds;
    }
}
