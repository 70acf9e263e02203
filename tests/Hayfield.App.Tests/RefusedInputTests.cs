/*
 * Runs the built game with a bad input script or a bad option beside a real save, and checks how
 * it refuses. Each theory writes a save with WriteSave, which also returns a snapshot of the
 * folder, then starts the process and hands the snapshot to AssertUntouched. The snapshot must be
 * taken before the run, as it is the only record of what the folder held. The two helpers are
 * internal, so other tests in the assembly can use them too.
 */
using Hayfield.Engine.Persistence;

namespace Hayfield.App.Tests;

/// <summary>
/// What the game reads from outside (the command line, the input script) refused before the first frame:
/// exit 2, one line naming the culprit, and a save that is there stays exactly as it was.
/// </summary>
public sealed class RefusedInputTests
{
    /// <summary>
    /// Its time of 0.1 matters: the "out of order" case is wrong only because its 0.05 comes after
    /// this line.
    /// </summary>
    private const string Good = "{\"t\": 0.1, \"pointer\": \"down\", \"x\": 0.5, \"y\": 0.5}";

    /// <summary>
    /// The first string only labels the case in the test output; the second is the faulty script
    /// line.
    /// </summary>
    public static TheoryData<string, string> BadScriptLines => new()
    {
        { "not JSON", "walk north" },
        { "no time", "{\"pointer\": \"down\", \"x\": 0.5, \"y\": 0.5}" },
        { "negative time", "{\"t\": -1, \"quit\": true}" },
        { "time as text", "{\"t\": \"soon\", \"quit\": true}" },
        { "out of order", "{\"t\": 0.05, \"quit\": true}" },
        { "position off the window", "{\"t\": 1, \"pointer\": \"move\", \"x\": 1.5, \"y\": 0.5}" },
        { "unknown pointer phase", "{\"t\": 1, \"pointer\": \"hover\", \"x\": 0.5, \"y\": 0.5}" },
        { "unknown key", "{\"t\": 1, \"key\": \"Hyper\", \"state\": \"down\"}" },
        { "key without state", "{\"t\": 1, \"key\": \"W\"}" },
        { "unexpected member", "{\"t\": 1, \"quit\": true, \"now\": 1}" },
        { "quit false", "{\"t\": 1, \"quit\": false}" },
        { "an array", "[1, 2]" },
        { "no event", "{\"t\": 1}" },
    };

    [Theory]
    [MemberData(nameof(BadScriptLines))]
    public void A_bad_script_line_stops_the_run_naming_the_line_and_leaves_the_save_alone(string what, string bad)
    {
        _ = what;
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        var before = WriteSave(save);
        string script = tmp.File("script.jsonl");
        File.WriteAllLines(script, new[] { Good, "", bad, Good });

        var r = AppProcess.Run(new[] { "--headless", "--frames", "30", "--save-dir", save, "--input-script", script }, tmp.Path);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Contains("line 3", line, StringComparison.Ordinal);
        Assert.Contains("script.jsonl", line, StringComparison.Ordinal);
        Assert.Empty(r.Stdout);
        AssertUntouched(save, before);
    }

    /// <summary>
    /// The first string is split at spaces into arguments; the second is the text the error line
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> BadOptions => new()
    {
        { "--frames 1e3", "--frames" },
        { "--frames 99999999999", "--frames" },
        { "--fixed-dt NaN", "--fixed-dt" },
        { "--fixed-dt 2", "--fixed-dt" },
        { "--fixed-dt=-0.1", "--fixed-dt" },
        { "--seed 0x10", "--seed" },
        { "--start-time 2026-13-01T00:00:00Z", "--start-time" },
        { "--start-time 9999-12-31T23:59:30Z", "--start-time" },
        { "--start-time 0001-01-01T00:00:00Z", "--start-time" },
        { "--headless=yes", "--headless" },
        { "--reset --reset", "--reset" },
        { "--scene", "--scene" },
        { "farm", "farm" },
        { "-x", "-x" },
        { "--content-scale 17", "--content-scale" },
        { "--content-scale 0", "--content-scale" },
        { "--bench-render 0", "--bench-render" },
    };

    /// <summary>A bad option given beside a good save: not even --reset may move it.</summary>
    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_beside_a_save_exits_2_naming_it_and_leaves_the_save_alone(string commandLine, string named)
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        var before = WriteSave(save);
        // With --reset present, a game that acted on its options before checking them all would
        // disturb the save.
        var args = new List<string> { "--save-dir", save, "--reset" };
        // The usual flags are held back when they are the option under test, so the case brings
        // its own. For "--reset --reset" the run gets exactly two, not three.
        if (named != "--headless") args.Add("--headless");
        if (named == "--reset") args.Remove("--reset");
        // Added last, so a lone "--scene" has nothing after it to take as its value.
        args.AddRange(commandLine.Split(' '));

        var r = AppProcess.Run(args, tmp.Path);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Contains(named, line, StringComparison.Ordinal);
        AssertUntouched(save, before);
    }

    /// <summary>
    /// Fills the folder through the game's own store and returns its snapshot. Saving twice with
    /// different markers also takes it through a save over an existing one. The log callback
    /// throws, so a complaint from the store is not passed over while the test is being set up.
    /// </summary>
    internal static Dictionary<string, (byte[] Bytes, DateTime Written)> WriteSave(string folder)
    {
        var store = new PreferencesStore(folder, line => throw new InvalidOperationException(line));
        store.ResetProfile();
        store.SetInt("marker", 1);
        Assert.True(store.Save());
        store.SetInt("marker", 2);
        Assert.True(store.Save());
        return Snapshot(folder);
    }

    /// <summary>
    /// Maps each file name to its bytes and last write time. Subfolders are not looked into.
    /// </summary>
    private static Dictionary<string, (byte[] Bytes, DateTime Written)> Snapshot(string folder)
    {
        var files = new Dictionary<string, (byte[], DateTime)>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(folder)) files[Path.GetFileName(f)] = (File.ReadAllBytes(f), File.GetLastWriteTimeUtc(f));
        return files;
    }

    internal static void AssertUntouched(string folder, Dictionary<string, (byte[] Bytes, DateTime Written)> before)
    {
        var after = Snapshot(folder);
        // Names are compared first, sorted because listing order does not matter. That catches
        // added and removed files, and lets the loop below look up each name without a miss.
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, (bytes, written)) in before)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(after[name].Bytes), $"{name} changed");
            // The time gives away a file rewritten with the same bytes, which the comparison above
            // would pass.
            Assert.Equal(written, after[name].Written);
        }
    }
}
