/*
 * Damages prefs.json between runs and checks what the next start makes of it. With a backup beside
 * it the game must take the backup's values and set the bad file aside; without one it must start
 * empty. In both cases the trouble is logged once.
 */
using Hayfield.Engine.Persistence;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Startup;

/// <summary>A damaged save never stops the game: it starts from the backup, or fresh, and says so once.</summary>
public sealed class SaveRecoveryScenarios
{
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "" },
        { "truncated", "{\"version\":1,\"checksum\":\"sha256:" },
        { "not JSON", "grass and mud" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedSaveStartsFromTheBackupWithOneLogLine(string kind, string damaged)
    {
        // The kind only labels the case in the test results.
        _ = kind;
        using var play = new Play();
        play.Start();
        Prefs.SetInt("marker", 7);
        play.Run(0.1f);
        play.Quit();
        // A second run is needed because each quit moves the previous save into the backup, and
        // the two must hold different values.
        play.Start();
        Prefs.SetInt("marker", 8);
        play.Run(0.1f);
        play.Quit(); // now prefs.json holds 8 and prefs.json.bak holds 7

        File.WriteAllText(Path.Combine(play.Folder, "prefs.json"), damaged);
        play.Start();
        play.Run(0.5f);

        // A 7 can only have come from the backup, as the latest save held 8.
        Assert.Equal(7, Prefs.GetInt("marker"));
        Assert.Single(play.Errors, e => e.Contains("prefs.json", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(play.Folder, "prefs.json.corrupt")));
    }

    [Fact]
    public void ADamagedSaveWithoutBackupStartsFresh()
    {
        using var play = new Play();
        Directory.CreateDirectory(play.Folder);
        // The folder is new, so there is no backup to fall back on.
        File.WriteAllText(Path.Combine(play.Folder, "prefs.json"), "{");
        play.Start();
        play.Run(0.5f);
        Assert.False(Prefs.HasKey("marker"));
        // Stricter than the scenario above: this must be the only error of any kind.
        Assert.Single(play.Errors);
    }
}
