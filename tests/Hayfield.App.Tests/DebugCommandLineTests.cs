/*
 * Starts the built game as its own process through AppProcess.Run and judges it from outside, by
 * exit code, output lines and the save folder. Two theories give it a debug command it must
 * refuse, one from a script and one from the command line, and expect exit code 2, one error line
 * and an unchanged save. The last test gives good commands and follows them through to the saved
 * coins.
 */
namespace Hayfield.App.Tests;

/// <summary>Debug commands given to the built game: a script's "debug" lines and --debug, good and bad.</summary>
public sealed class DebugCommandLineTests
{
    private const string Good = "{\"t\": 0.1, \"pointer\": \"down\", \"x\": 0.5, \"y\": 0.5}";

    /// <summary>
    /// Each row pairs a bad script line with a fragment of the error it must cause; only the
    /// fragment is matched, so the wording around it may change.
    /// </summary>
    public static TheoryData<string, string> BadDebugLines => new()
    {
        { "{\"t\": 1, \"debug\": \"dance\"}", "unknown command \"dance\"" },
        { "{\"t\": 1, \"debug\": \"coins lots\"}", "\"lots\" is not a whole number" },
        { "{\"t\": 1, \"debug\": \"give gold 5\"}", "unknown resource kind \"gold\"" },
        { "{\"t\": 1, \"debug\": \"goto moon\"}", "unknown zone \"moon\"" },
        { "{\"t\": 1, \"debug\": \"clock -5\"}", "the clock only moves forward" },
        { "{\"t\": 1, \"debug\": \"\"}", "\"debug\" needs a command" },
        { "{\"t\": 1, \"debug\": 500}", "\"debug\" needs a command" },
        { "{\"t\": 1, \"debug\": \"coins 5\", \"x\": 1}", "unexpected member \"x\"" },
    };

    [Theory]
    [MemberData(nameof(BadDebugLines))]
    public void A_bad_debug_line_stops_the_run_before_the_first_frame_naming_its_line_and_reason(string bad, string reason)
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        var before = RefusedInputTests.WriteSave(save);
        string script = tmp.File("script.jsonl");
        File.WriteAllLines(script, new[] { Good, "{\"t\": 0.5, \"debug\": \"coins 5\"}", bad });

        // With --reset in the arguments, an untouched save also shows that the refusal comes
        // before the reset is carried out.
        var r = AppProcess.Run(new[] { "--headless", "--frames", "120", "--reset", "--save-dir", save, "--input-script", script }, tmp.Path);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Contains("script.jsonl line 3", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Empty(r.Stdout); // not even the good line before it ran
        RefusedInputTests.AssertUntouched(save, before);
    }

    [Theory]
    [InlineData("unlock", "unlock needs all or a plot's id or name")]
    [InlineData("xp 1.5", "\"1.5\" is not a whole number")]
    [InlineData("timers 101", "must be from 0 to 100")]
    public void A_bad_debug_option_exits_2_naming_it_and_leaves_the_save_alone(string command, string reason)
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        var before = RefusedInputTests.WriteSave(save);

        // A good command precedes the bad one, so the error has to quote the right option. In the
        // row "timers 101" the number is one past the allowed 100.
        var r = AppProcess.Run(new[] { "--headless", "--reset", "--save-dir", save, "--debug", "coins 5", "--debug", command }, tmp.Path);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Contains($"--debug \"{command}\"", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        RefusedInputTests.AssertUntouched(save, before);
    }

    [Fact]
    public void Debug_options_run_in_order_after_the_first_frame_and_print_their_answers()
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        // The middle command uses the --debug=value form, so both spellings are covered, and the
        // answers must come out in the order given.
        var r = AppProcess.Run(new[] { "--headless", "--frames", "10", "--save-dir", save, "--debug", "coins 40", "--debug=give wood 7", "--debug", "xp 3" }, tmp.Path);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(
            new[] { "hayfield: debug coins 40: +40 coins (carrying 40)", "hayfield: debug give wood 7: +7 wood (carrying 7)" },
            r.StdoutLines.Take(2));
        Assert.StartsWith("hayfield: debug xp 3: +3 XP: level 1", r.StdoutLines[2], StringComparison.Ordinal);
        // Reads the save back from disk after the process has ended: the 40 coins must have been
        // stored, not just printed.
        var store = new Hayfield.Engine.Persistence.PreferencesStore(save, _ => { });
        store.Load();
        Assert.Contains("{\"id\":\"coin\",\"count\":40}", store.GetString("resources_player"), StringComparison.Ordinal);
    }
}
