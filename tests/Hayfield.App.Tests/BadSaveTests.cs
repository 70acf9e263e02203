/*
 * Writes a save with a backup, spoils or alters it, lets the built game run 120 headless frames on
 * it and then reads the folder again. The Marker value tells which of the two files the game went
 * on with: 1 means the backup, 2 the main file. Every test works in its own temporary folder and
 * judges the game by its exit code, its error output and the save it leaves behind.
 */
using Hayfield.Engine.Persistence;

namespace Hayfield.App.Tests;

/// <summary>
/// Every kind of damaged or odd save handed to the built game: it starts, plays its frames, exits 0, says
/// what it found in one line (or nothing, when there is nothing wrong), and what it saves is sane.
/// </summary>
public sealed class BadSaveTests
{
    private const string Marker = "marker";

    /// <summary>The backup holds marker 1, the main file marker 2; both hold the same inventory.</summary>
    private static void WriteGoodPair(string folder, string inventory, Action<PreferencesStore>? more = null)
    {
        // The log callback throws, so anything the store reports while the test prepares its files
        // fails the test at once.
        var store = new PreferencesStore(folder, line => throw new InvalidOperationException(line));
        store.ResetProfile();
        store.SetInt(Marker, 1);
        store.SetInt(SaveFile.PlayTimeKey, 300);
        store.SetString(SaveFile.FarmerInventoryKey, inventory);
        // The order matters: this save holds marker 1 and becomes the backup when the second save
        // replaces it. Values added by the callback come in between, so they are in the main file
        // only.
        Assert.True(store.Save());
        store.SetInt(Marker, 2);
        more?.Invoke(store);
        Assert.True(store.Save());
    }

    /// <summary>
    /// Compared as a string with what the game saves back, so member order and spacing must match
    /// the game's own output.
    /// </summary>
    private const string Inventory = "{\"list\":[{\"id\":\"coin\",\"count\":12},{\"id\":\"wood\",\"count\":4}]}";

    /// <summary>
    /// The second value is used according to the kind: as the whole file, or as the entry that
    /// replaces the marker's. For "truncated" and "unknown member" it is not read, as the test
    /// derives those from the good file.
    /// </summary>
    public static TheoryData<string, string> DamagedMainFiles => new()
    {
        { "empty", "" },
        { "truncated", "half" },
        { "not JSON", "grass and mud" },
        { "wrong type", "{\"key\":\"marker\",\"type\":\"int\",\"value\":\"two\"}" },
        { "unknown member", "extra" },
        { "checksum does not match", "{\"key\":\"marker\",\"type\":\"int\",\"value\":3}" },
    };

    [Theory]
    [MemberData(nameof(DamagedMainFiles))]
    public void A_damaged_save_is_reported_in_one_line_and_the_backup_is_played(string kind, string damage)
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        WriteGoodPair(save, Inventory);
        string main = Path.Combine(save, SaveFile.FileName);
        string good = File.ReadAllText(main);
        // For "unknown member", good[1..] drops the opening brace, which the new text supplies
        // again. The checksum case changes marker 2 to 3 and leaves valid JSON of the right type,
        // so only the checksum can give it away.
        string bad = kind switch
        {
            "truncated" => good[..(good.Length / 2)],
            "unknown member" => "{\n  \"extra\": 1," + good[1..],
            "wrong type" or "checksum does not match" => good.Replace("{\"key\":\"marker\",\"type\":\"int\",\"value\":2}", damage, StringComparison.Ordinal),
            _ => damage,
        };
        // Replace returns its input unchanged when it finds no match. Without this check, a change
        // in how entries are written would quietly run the test on an undamaged save.
        Assert.NotEqual(good, bad);
        File.WriteAllText(main, bad);

        var r = AppProcess.Run(new[] { "--headless", "--frames", "120", "--save-dir", save }, tmp.Path);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var line = Assert.Single(r.StderrLines);
        Assert.Contains(SaveFile.FileName, line, StringComparison.Ordinal);
        Assert.Contains("backup", line, StringComparison.Ordinal);
        var after = SaveFile.Load(save);
        // The main file loads again after the run, so the game has written a good one in place of
        // the damaged one.
        Assert.Equal(LoadOutcome.Loaded, after.LastLoad);
        // Marker 1 proves that the values came from the backup.
        Assert.Equal(1, after.GetInt(Marker));
        Assert.Equal(Inventory, after.GetString(SaveFile.FarmerInventoryKey));
        Assert.Null(SaveFile.FirstInsaneValue(save));
        // The damaged text must be kept unchanged beside the new save.
        Assert.Equal(bad, File.ReadAllText(Path.Combine(save, SaveFile.FileName + ".corrupt")));
    }

    /// <summary>The farmer's inventory on a new farm, what an unreadable one gives way to.</summary>
    private const string Fresh = "{\"list\":[{\"id\":\"coin\",\"count\":0}]}";

    /// <summary>
    /// Text that cannot be read as an inventory gives way to Fresh as a whole, while a single
    /// unusable entry is dropped alone: with wood 4 and coin -40, wood stays and coin is not
    /// written back, not even as 0.
    /// </summary>
    public static TheoryData<string, string, string, int> OddValues => new()
    {
        // what, the saved inventory, the inventory the game saves back, log lines
        { "a resource the game no longer has", "{\"list\":[{\"id\":\"coin\",\"count\":12},{\"id\":\"unobtainium\",\"count\":5}]}", "{\"list\":[{\"id\":\"coin\",\"count\":12}]}", -1 },
        { "an inventory that is not JSON", "{\"list\":[{\"id\":\"coin\",", Fresh, 1 },
        { "a count of the wrong type", "{\"list\":[{\"id\":\"coin\",\"count\":\"many\"}]}", Fresh, 1 },
        { "a negative count (an edited save)", "{\"list\":[{\"id\":\"wood\",\"count\":4},{\"id\":\"coin\",\"count\":-40}]}", "{\"list\":[{\"id\":\"wood\",\"count\":4}]}", 1 },
    };

    /// <summary>
    /// A save that loads but holds values the game cannot use: the game plays on with what it can use and saves
    /// that back. <paramref name="lines"/> -1 allows at most one line.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_save_with_values_the_game_cannot_use_plays_on_with_the_rest(string what, string inventory, string savedBack, int lines)
    {
        // The description only labels the case in the test results.
        _ = what;
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        WriteGoodPair(save, inventory);

        var r = AppProcess.Run(new[] { "--headless", "--frames", "120", "--save-dir", save }, tmp.Path);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        if (lines >= 0) Assert.Equal(lines, r.StderrLines.Length);
        else Assert.True(r.StderrLines.Length <= 1, r.Stderr);
        var after = SaveFile.Load(save);
        Assert.Equal(LoadOutcome.Loaded, after.LastLoad);
        // Marker 2 shows that the main file was accepted: an odd value inside it is no reason to
        // turn to the backup.
        Assert.Equal(2, after.GetInt(Marker));
        Assert.Equal(savedBack, after.GetString(SaveFile.FarmerInventoryKey));
        Assert.Null(SaveFile.FirstInsaneValue(save));
    }

    [Fact]
    public void Keys_the_game_does_not_know_are_kept_without_a_word()
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        WriteGoodPair(save, Inventory, s =>
        {
            s.SetString("retired.feature", "kept for a later version");
            s.SetFloat("zz.unknown", 2.5f);
        });

        var r = AppProcess.Run(new[] { "--headless", "--frames", "120", "--save-dir", save }, tmp.Path);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Checks the raw text rather than the lines, so even a blank line would fail.
        Assert.Empty(r.Stderr);
        var after = SaveFile.Load(save);
        Assert.Equal("kept for a later version", after.GetString("retired.feature"));
        Assert.Equal(2.5f, after.GetFloat("zz.unknown"));
        Assert.Equal(Inventory, after.GetString(SaveFile.FarmerInventoryKey));
    }

    [Theory]
    [InlineData("playerXp")]
    [InlineData("groundTilePaidPrice_d8e9510c-5eb7-473a-9b88-5a832ca0f18a")]
    [InlineData("resourceStorage_ac12651c-a57d-4a38-abfc-8ad68fbefb06")]
    public void A_negative_count_in_an_edited_save_loads_as_0_with_one_line(string key)
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        // The silo exists only once the fields are bought.
        WriteGoodPair(save, Inventory, s =>
        {
            s.SetInt("groundTilePaidPrice_f044a065-b6c2-45e1-8805-32d222b4c9b4", 45);
            // The number fits in an int, so the entry is well formed and only its sign is wrong.
            s.SetInt(key, -2_000_000_000);
        });

        var r = AppProcess.Run(new[] { "--headless", "--frames", "120", "--save-dir", save }, tmp.Path);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains(key, Assert.Single(r.StderrLines), StringComparison.Ordinal);
        // The default of -1 tells a missing key from a stored 0, so this passes only if the game
        // wrote the corrected value back.
        Assert.Equal(0, SaveFile.Load(save).GetInt(key, -1));
    }
}
