/*
 * Records plays with the built game and feeds the files back to it in new processes. The first
 * test goes from a script to a recording, a matching replay, and then a replay of an edited copy
 * that must differ. The others hand over files or options that must be refused before anything
 * plays. The exit code tells the outcomes apart: 0 for the same end state, 1 for a play that
 * differs, 2 for a refusal.
 */
namespace Hayfield.App.Tests;

/// <summary>--record and --replay on the built game: the same end state, a changed line, a file it cannot play.</summary>
public sealed class ReplayCommandLineTests
{
    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_end_state_and_the_player_save_is_left_alone()
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        string script = tmp.File("script.jsonl");
        File.WriteAllLines(script, new[]
        {
            "{\"t\": 0.2, \"pointer\": \"down\", \"x\": 0.5, \"y\": 0.6}",
            "{\"t\": 0.3, \"pointer\": \"move\", \"x\": 0.42, \"y\": 0.55}",
            "{\"t\": 1.5, \"pointer\": \"up\", \"x\": 0.42, \"y\": 0.55}",
            "{\"t\": 1.6, \"debug\": \"coins 25\"}",
        });
        string replay = tmp.File("play.jsonl");
        var recorded = AppProcess.Run(new[] { "--headless", "--reset", "--save-dir", save, "--input-script", script, "--frames", "150", "--record", replay }, tmp.Path);
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        Assert.Contains(recorded.StdoutLines, l => l.StartsWith("hayfield: recorded the play to ", StringComparison.Ordinal));
        // Read after the recording run, which writes this save itself, and before the replay, so a
        // later change can only come from replaying.
        byte[] kept = File.ReadAllBytes(Path.Combine(save, SaveFile.FileName));

        // Neither the script nor the save folder is passed, so what happens in this run has to
        // come from the recording.
        var watched = AppProcess.Run(new[] { "--headless", "--replay", replay }, tmp.Path);
        Assert.True(watched.ExitCode == 0, watched.Stderr);
        Assert.Equal("replay: same end state", watched.StdoutLines[^1]);
        // Shows that debug commands travel in the recording along with the pointer events.
        Assert.Contains(watched.StdoutLines, l => l == "hayfield: debug coins 25: +25 coins (carrying 25)");
        Assert.True(kept.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(save, SaveFile.FileName))), "the replay touched the player's save");

        // The pointer moved elsewhere on the way: the replay says so and fails.
        var lines = File.ReadAllLines(replay);
        // The recording has no space after the colon, unlike the script above. Both conditions are
        // needed, because the "up" event is at 0.42 too. If nothing matched, the index would be -1
        // and the next line would throw.
        int move = Array.FindIndex(lines, l => l.Contains("\"pointer\":\"move\"", StringComparison.Ordinal) && l.Contains("0.42", StringComparison.Ordinal));
        lines[move] = lines[move].Replace("0.42", "0.62", StringComparison.Ordinal);
        File.WriteAllLines(replay, lines);
        var changed = AppProcess.Run(new[] { "--headless", "--replay", replay }, tmp.Path);
        Assert.Equal(1, changed.ExitCode);
        // Only the start is checked, so the test does not depend on which frame first differs.
        Assert.StartsWith("replay: differs at frame ", changed.StdoutLines[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("script", "not a replay this game can play")]
    [InlineData("other build", "was recorded by another build of the game")]
    [InlineData("cut", "damaged")]
    public void A_replay_it_cannot_play_is_refused_in_one_line_and_nothing_plays(string kind, string expected)
    {
        using var tmp = new TempDir();
        string replay = tmp.File("play.jsonl");
        var recorded = AppProcess.Run(new[] { "--headless", "--reset", "--save-dir", tmp.File("profile"), "--frames", "30", "--record", replay }, tmp.Path);
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        var lines = File.ReadAllLines(replay);
        // Each kind spoils the file in its own way. "script" replaces it with a line of input
        // script, "other build" puts 0.0.0- in front of the recorded version and keeps the rest,
        // and "cut" halves the last line, as if writing had stopped midway.
        string[] damaged = kind switch
        {
            "script" => ["{\"t\": 0.5, \"quit\": true}"],
            "other build" => [lines[0].Replace("\"version\":\"", "\"version\":\"0.0.0-", StringComparison.Ordinal), .. lines[1..]],
            _ => [.. lines[..^1], lines[^1][..(lines[^1].Length / 2)]],
        };
        File.WriteAllLines(replay, damaged);

        var r = AppProcess.Run(new[] { "--headless", "--replay", replay }, tmp.Path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(expected, Assert.Single(r.StderrLines), StringComparison.Ordinal);
        // Empty output shows that the refusal came before the game reported any play.
        Assert.Empty(r.Stdout);
    }

    [Fact]
    public void A_replay_takes_its_start_from_the_file()
    {
        using var tmp = new TempDir();
        // An empty object is no playable recording, yet the message expected is about --seed: the
        // clash of options is what gets reported, not the contents of the file.
        File.WriteAllText(tmp.File("play.jsonl"), "{}");
        var r = AppProcess.Run(new[] { "--headless", "--replay", tmp.File("play.jsonl"), "--seed", "3" }, tmp.Path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--seed cannot be given with it", Assert.Single(r.StderrLines), StringComparison.Ordinal);
    }
}
