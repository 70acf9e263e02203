using System.Globalization;

namespace Hayfield.App.Tests;

/// <summary>The render bench as the bench program starts it: under Xvfb (or on the display), at a content scale, printing both loops.</summary>
// Long: left out of the inner loop (see the README), run by .ci/run.
[Trait("Tier", "Long")]
public class RenderBenchTests
{
    [Fact]
    public void The_render_bench_draws_the_scene_and_the_bare_loop_and_prints_their_ratio()
    {
        using var tmp = new TempDir();
        var r = AppProcess.RunInWindow(
            new[] { "--bench-render", "20", "--content-scale", "4" },
            tmp.Path, 1280, 1024, timeoutSeconds: 180, out _);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var lines = r.StdoutLines;
        Assert.Equal(new[] { "scene", "shapes", "-cast", "+hud", "bare", "bare+hud", "ratio", "whole" }, lines.Select(l => l.Split(' ')[0]));
        foreach (var line in lines.Where(l => !l.StartsWith("shapes", StringComparison.Ordinal)))
        {
            double v = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            Assert.True(v > 0 && double.IsFinite(v), line);
        }
        int calls = int.Parse(lines[4].Split('(')[1].Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.True(calls > 50, $"the bare loop drew only {calls} meshes");
        // Its own profile, removed afterwards: the player's save folder (here the working folder) stays empty.
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path));
    }

    [Fact]
    public void Without_a_display_the_render_bench_says_so_and_exits_1()
    {
        using var tmp = new TempDir();
        var r = AppProcess.Run(new[] { "--bench-render", "5" }, tmp.Path);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path));
    }
}
