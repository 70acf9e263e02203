/*
 * Runs the built game with various command lines and checks what a calling shell would get: the
 * exit code, the text on each stream and the files left behind. Exit code 2 stands for a bad
 * command line, 1 for a missing display and 0 for a normal end. Each test starts the program
 * through AppProcess.Run in a fresh temporary folder, so whatever it writes there can be seen.
 */
namespace Hayfield.App.Tests;

/// <summary>The program's exits as a shell sees them: codes, one-line messages, nothing written by mistake.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The second value is the text the message must contain; it also decides which valid options
    /// the test leaves out.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--fixed-dt 0", "--fixed-dt")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--start-time noon", "--start-time")]
    [InlineData("--input-script /no/such/file.jsonl", "--input-script")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--scene nowhere", "--scene")]
    public void A_bad_option_exits_2_with_one_line_naming_it_and_touches_nothing(string commandLine, string named)
    {
        using var tmp = new TempDir();
        string saveDir = tmp.File("profile");
        string shot = tmp.File("shot.png");
        var args = new List<string> { "--headless", "--save-dir", saveDir };
        // Repeating an option is an error in itself, so the valid --frames and --screenshot are
        // added only when they are not under test. Otherwise the message could be about the
        // repetition.
        if (named != "--frames") args.AddRange(new[] { "--frames", "1" });
        if (named != "--screenshot") args.AddRange(new[] { "--screenshot", shot });
        // The option under test comes last so that a missing value really is missing.
        args.AddRange(commandLine.Split(' '));

        var r = AppProcess.Run(args, tmp.Path);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Empty(r.Stdout);
        Assert.False(Directory.Exists(saveDir), "a bad command line created the save folder");
        Assert.False(File.Exists(shot));
        // This folder is also the child's working and data directory, so an empty listing rules
        // out stray files from either.
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path));
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_there_are()
    {
        using var tmp = new TempDir();
        var r = AppProcess.Run(new[] { "--headless", "--scene", "moon" }, tmp.Path);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        // The quotes tie this to the rejected name; the next check wants an existing scene offered
        // in the same line.
        Assert.Contains("'moon'", line, StringComparison.Ordinal);
        Assert.Contains("farm", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_and_without_headless_it_says_so_and_exits_1()
    {
        using var tmp = new TempDir();
        // Run removes the display variables, so the outcome is the same on a desktop as on a build
        // server.
        var r = AppProcess.Run(new[] { "--frames", "5", "--save-dir", tmp.File("p") }, tmp.Path, keepDisplay: false);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Empty(r.Stdout);
    }

    [Fact]
    public void Headless_runs_its_frames_and_exits_0()
    {
        using var tmp = new TempDir();
        var r = AppProcess.Run(new[] { "--headless", "--frames", "30", "--save-dir", tmp.File("p") }, tmp.Path);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Empty(r.Stderr);
    }

    [Fact]
    public void Headless_ignores_a_screenshot_with_a_note()
    {
        using var tmp = new TempDir();
        string shot = tmp.File("shot.png");
        // No save folder is given, so the data directory that Run sets in the environment keeps
        // the run away from a real profile.
        var r = AppProcess.Run(new[] { "--headless", "--frames", "3", "--fixed-dt", "0.05", "--screenshot", shot }, tmp.Path);
        Assert.Equal(0, r.ExitCode);
        // The note belongs on standard output because the run still succeeds; nothing else may be
        // printed there.
        var note = Assert.Single(r.StdoutLines);
        Assert.Contains("--screenshot", note, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        using var tmp = new TempDir();
        var r = AppProcess.Run(new[] { "--help" }, tmp.Path);
        Assert.Equal(0, r.ExitCode);
        // The list is kept by hand: an option added to the program is not checked here until it is
        // added too.
        foreach (var option in new[] { "--headless", "--frames", "--fixed-dt", "--seed", "--screenshot", "--save-dir", "--reset", "--scene", "--start-time", "--input-script" })
        {
            Assert.Contains(option, r.Stdout, StringComparison.Ordinal);
        }
    }
}
