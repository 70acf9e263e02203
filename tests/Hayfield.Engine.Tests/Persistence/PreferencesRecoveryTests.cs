/*
 * Damages, deletes or blocks the files of a PreferencesStore and checks what the next load and
 * save make of them. Most tests follow one path: WriteTwoSaves leaves a main file with a = 2 and a
 * backup with a = 1, the test spoils something on disk, and Reopen loads it with a new store. The
 * value of "a" then tells which file was read, and the shared fixture log shows how many lines
 * were reported. BadFileCases holds the damage table, and RemoveLine, SwapEntries and Rechecksum
 * edit the saved text for it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Tests.Persistence;

public sealed class PreferencesRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and an empty log, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly StoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>Each case turns the good main file's text into a bad one.</summary>
    public static TheoryData<string> BadMainFiles => new(BadFileCases.Keys);

    /// <summary>
    /// Maps a case name to the edit that spoils the text and to a fragment the log line must
    /// contain. The edits match the exact saved layout, "version": 1 with a space but "value":2
    /// without, so a change of layout means changing them too. "value":2 hits only the entry for
    /// "a", since the other entry holds text. Cases wrapped in Rechecksum would otherwise carry a
    /// stale checksum as well; "bad checksum" leaves it stale on purpose. 2147483648 is
    /// int.MaxValue + 1.
    /// </summary>
    private static readonly Dictionary<string, (Func<string, string> Damage, string Reason)> BadFileCases = new()
    {
        ["empty"] = (_ => "", "the file is empty"),
        ["truncated"] = (text => text[..(text.Length / 2)], "not valid JSON"),
        ["cut before the last brace"] = (text => text[..text.LastIndexOf('}')], "not valid JSON"),
        ["not JSON"] = (_ => "this is not a save file", "not valid JSON"),
        ["JSON null"] = (_ => "null", "not a JSON object"),
        ["JSON array"] = (_ => "[]", "not a JSON object"),
        ["bad checksum"] = (text => text.Replace("\"value\":2", "\"value\":3", StringComparison.Ordinal), "checksum mismatch"),
        ["checksum missing"] = (text => RemoveLine(text, "\"checksum\""), "no checksum"),
        ["wrong version"] = (text => text.Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal), "format version 2 is not supported"),
        ["version as text"] = (text => text.Replace("\"version\": 1", "\"version\": \"1\"", StringComparison.Ordinal), "format version \"1\" is not supported"),
        ["unknown member at top"] = (text => text.Replace("\"version\": 1,", "\"version\": 1,\n  \"extra\": true,", StringComparison.Ordinal), "unknown member 'extra'"),
        ["unknown member in an entry"] = (text => text.Replace("\"value\":2}", "\"value\":2,\"note\":1}", StringComparison.Ordinal), "unknown member 'note'"),
        ["int stored as text"] = (text => Rechecksum(text.Replace("\"value\":2", "\"value\":\"2\"", StringComparison.Ordinal)), "does not fit type"),
        ["int with a fraction"] = (text => Rechecksum(text.Replace("\"value\":2", "\"value\":2.5", StringComparison.Ordinal)), "does not fit type"),
        ["int out of range"] = (text => Rechecksum(text.Replace("\"value\":2", "\"value\":2147483648", StringComparison.Ordinal)), "does not fit type"),
        ["unknown type"] = (text => Rechecksum(text.Replace("\"type\":\"int\"", "\"type\":\"bool\"", StringComparison.Ordinal)), "unknown type"),
        ["entries not an array"] = (text => text[..text.IndexOf("\"entries\"", StringComparison.Ordinal)] + "\"entries\": {}\n}\n", "no entries array"),
        ["keys out of order"] = (text => Rechecksum(SwapEntries(text)), "out of order"),
        ["duplicate member"] = (text => text.Replace("\"version\": 1,", "\"version\": 1,\n  \"version\": 1,", StringComparison.Ordinal), "appears twice"),
    };

    /// <summary>
    /// Only the case name is passed as theory data; the delegate and the reason are looked up in
    /// the table inside the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMainFiles))]
    public void A_bad_main_file_loads_the_backup_logs_one_line_and_is_kept_aside(string kind)
    {
        // Main now holds a = 2 and the backup a = 1, so reading 1 below proves that the value came
        // from the backup.
        _fx.WriteTwoSaves();
        string good = File.ReadAllText(_fx.MainPath);
        (Func<string, string> damage, string reason) = BadFileCases[kind];
        string bad = damage(good);
        // Replace returns the text unchanged when it finds nothing, so this catches an edit that
        // no longer matches the file layout and would leave a good file in place.
        Assert.NotEqual(good, bad);
        File.WriteAllText(_fx.MainPath, bad);
        // Read before the reopen, so that the last assertion can show that recovery left the
        // backup byte for byte as it was.
        byte[] backup = File.ReadAllBytes(_fx.BackupPath);

        PreferencesStore store = _fx.Reopen();

        Assert.Equal(LoadOutcome.RecoveredFromBackup, store.LastLoad);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("Hayfield", store.GetString("name"));
        // One line has to carry everything: both paths and the reason. Single also fails if the
        // load reports the damage a second time.
        string line = Assert.Single(_fx.Log);
        Assert.DoesNotContain('\n', line);
        Assert.Contains(_fx.MainPath, line, StringComparison.Ordinal);
        Assert.Contains(_fx.BackupPath, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // The damaged text is moved aside rather than dropped, so the content stays available at
        // CorruptPath after the load.
        Assert.Equal(bad, File.ReadAllText(store.CorruptPath));
        Assert.Equal(backup, File.ReadAllBytes(_fx.BackupPath));
    }

    [Fact]
    public void The_good_files_pass_the_checks_the_bad_cases_rely_on()
    {
        // Guards the table above: the rewritten checksum of an untouched file matches, so each case fails for its own reason.
        _fx.WriteTwoSaves();
        string good = File.ReadAllText(_fx.MainPath);
        // Rechecksum has to reproduce the store's own checksum exactly. If the two ever differ,
        // the rechecksummed cases would fail on the checksum instead of on the damage they are
        // named after.
        Assert.Equal(good, Rechecksum(good));
        Assert.Equal(LoadOutcome.Loaded, _fx.Reopen().LastLoad);
        Assert.Empty(_fx.Log);
    }

    [Fact]
    public void A_missing_main_file_loads_the_backup()
    {
        _fx.WriteTwoSaves();
        // With no main file there is nothing to set aside, but the load still counts as a recovery
        // and not as a fresh start, because a backup exists.
        File.Delete(_fx.MainPath);

        PreferencesStore store = _fx.Reopen();

        Assert.Equal(LoadOutcome.RecoveredFromBackup, store.LastLoad);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Single(_fx.Log);
    }

    [Fact]
    public void Bad_main_and_bad_backup_start_empty_with_one_line_and_keep_both_aside()
    {
        _fx.WriteTwoSaves();
        // An unclosed brace and an empty file are both unreadable, so neither file can supply
        // values and the store has to start with no keys.
        File.WriteAllText(_fx.MainPath, "{");
        File.WriteAllText(_fx.BackupPath, "");

        PreferencesStore store = _fx.Reopen();

        Assert.Equal(LoadOutcome.StartedEmpty, store.LastLoad);
        Assert.Equal(0, store.Count);
        Assert.Single(_fx.Log);
        Assert.Equal("{", File.ReadAllText(store.CorruptPath));
        Assert.True(File.Exists(_fx.BackupPath + ".corrupt"));

        // Starting empty must leave a usable store: a new value can be set, saved and read back
        // while the two damaged files lie aside.
        store.SetInt("a", 9);
        Assert.True(store.Save());
        Assert.Equal(9, _fx.Reopen().GetInt("a"));
    }

    /// <summary>
    /// Runs the same sequence twice, once with the bad file moved away and once with it stuck under
    /// the main name. In both runs the backup is the only good copy until a save completes, so
    /// rotating the garbage over it would lose the last good data.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_failed_load_the_backup_is_kept_until_a_new_main_file_exists_then_rotation_resumes(bool badFileStuck)
    {
        _fx.WriteTwoSaves();
        byte[] goodBackup = File.ReadAllBytes(_fx.BackupPath);
        File.WriteAllText(_fx.MainPath, "garbage");
        if (badFileStuck)
        {
            // The bad file cannot be set aside, so it is still prefs.json when the next save rotates.
            Directory.CreateDirectory(Path.Combine(_fx.MainPath + ".corrupt", "occupied"));
        }

        PreferencesStore store = _fx.Reopen();
        Assert.Equal(1, store.GetInt("a"));
        // The main file is still there only in the stuck run, and the single recovery line then
        // also says that it could not be set aside.
        Assert.Equal(badFileStuck, File.Exists(_fx.MainPath));
        Assert.Equal(badFileStuck, _fx.Log[0].Contains("could not be set aside", StringComparison.Ordinal));

        // A crash on the first write after recovery must not touch the backup either.
        store.SetInt("a", 3);
        // The hook runs before the rename, so throwing from it ends the save with the new main
        // file not yet in place. The exception passes out of Save instead of becoming a false
        // result.
        store.BeforeRenameForTest = _ => throw new SimulatedCrashException();
        Assert.Throws<SimulatedCrashException>(() => store.Save());
        Assert.Equal(goodBackup, File.ReadAllBytes(_fx.BackupPath));

        store.BeforeRenameForTest = null;
        Assert.True(store.Save());
        // The first completed save after the recovery writes a = 3 to main but still leaves a = 1
        // in the backup, because the file it replaced was not a good one.
        Assert.Equal(goodBackup, File.ReadAllBytes(_fx.BackupPath));
        byte[] third = File.ReadAllBytes(_fx.MainPath);

        store.SetInt("a", 4);
        Assert.True(store.Save());
        // From the second completed save on, rotation is normal again: main holds a = 4 and the
        // backup gets the exact bytes of the a = 3 file.
        Assert.Equal(third, File.ReadAllBytes(_fx.BackupPath));
        Assert.Equal(4, _fx.Reopen().GetInt("a"));
        Assert.Single(_fx.Log);
    }

    [Fact]
    public void Saving_after_a_recovery_without_changes_rebuilds_the_main_file_and_leaves_the_backup()
    {
        _fx.WriteTwoSaves();
        byte[] goodBackup = File.ReadAllBytes(_fx.BackupPath);
        File.WriteAllText(_fx.MainPath, "");
        PreferencesStore store = _fx.Reopen();

        // No value was changed after the load, yet the save must still write, since the main file
        // is missing after the recovery. The result equals the backup byte for byte because the
        // same content gives the same bytes.
        Assert.True(store.Save());

        Assert.Equal(goodBackup, File.ReadAllBytes(_fx.BackupPath));
        Assert.Equal(goodBackup, File.ReadAllBytes(_fx.MainPath));
    }

    [Fact]
    public void Each_save_keeps_the_previous_good_file_as_backup()
    {
        PreferencesStore store = _fx.Reopen();
        store.SetInt("a", 1);
        Assert.True(store.Save());
        // The first save has no earlier file to keep, so a backup appears only from the second
        // save on.
        Assert.False(File.Exists(_fx.BackupPath));
        byte[] first = File.ReadAllBytes(_fx.MainPath);

        store.SetInt("a", 2);
        Assert.True(store.Save());
        Assert.Equal(first, File.ReadAllBytes(_fx.BackupPath));
        byte[] second = File.ReadAllBytes(_fx.MainPath);

        // A store that loaded the file itself rotates it the same way.
        PreferencesStore next = _fx.Reopen();
        next.SetInt("a", 3);
        Assert.True(next.Save());
        Assert.Equal(second, File.ReadAllBytes(_fx.BackupPath));
        Assert.Empty(_fx.Log);
    }

    /// <summary>
    /// The first value says whether a save exists before the crash, the second whether the
    /// temporary file is cut to half its length. The four rows are the full set of combinations.
    /// </summary>
    public static TheoryData<bool, bool> CrashCases => new()
    {
        { true, false },
        { true, true },
        { false, false },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(CrashCases))]
    public void A_crash_before_the_rename_leaves_the_previous_save_loadable(bool hadPreviousSave, bool tempHalfWritten)
    {
        if (hadPreviousSave)
        {
            PreferencesStore first = _fx.Reopen();
            first.SetInt("a", 1);
            Assert.True(first.Save());
        }

        PreferencesStore store = _fx.Reopen();
        store.SetInt("a", 2);
        // The hook receives the path of the temporary file after it was written, so halving it
        // here imitates a write that reached the disk only in part.
        store.BeforeRenameForTest = tmp =>
        {
            if (tempHalfWritten)
            {
                byte[] bytes = File.ReadAllBytes(tmp);
                File.WriteAllBytes(tmp, bytes[..(bytes.Length / 2)]);
            }

            throw new SimulatedCrashException();
        };
        Assert.Throws<SimulatedCrashException>(() => store.Save());

        PreferencesStore after = _fx.Reopen();
        // Only one earlier save was made, so there is no backup to fall back on. Loaded with a = 1
        // therefore means that the main file was still in place at the crash, and Fresh means that
        // the leftover temporary file was not taken for a save.
        Assert.Equal(hadPreviousSave ? LoadOutcome.Loaded : LoadOutcome.Fresh, after.LastLoad);
        Assert.Equal(hadPreviousSave ? 1 : 0, after.GetInt("a"));
        Assert.Empty(_fx.Log);

        // The leftover temporary file does not get in the way of the next save.
        after.SetInt("a", 5);
        Assert.True(after.Save());
        Assert.Equal(5, _fx.Reopen().GetInt("a"));
    }

    public static TheoryData<string> Obstacles => new()
    {
        "folder is a file",
        "parent is a file",
        "temporary file is a folder",
        "main file is a folder",
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void An_unwritable_folder_fails_the_save_without_throwing_and_logs_once(string obstacle)
    {
        // For "parent is a file" the store folder lies one level below the path that is blocked,
        // so the store cannot create it. The other cases use the fixture folder itself.
        string folder = obstacle == "parent is a file" ? Path.Combine(_fx.Folder, "inner") : _fx.Folder;
        string blocker = obstacle switch
        {
            "folder is a file" or "parent is a file" => _fx.Folder,
            "temporary file is a folder" => _fx.MainPath + ".tmp",
            _ => _fx.MainPath,
        };
        if (obstacle.StartsWith("folder", StringComparison.Ordinal) || obstacle.StartsWith("parent", StringComparison.Ordinal))
        {
            File.WriteAllText(blocker, "in the way");
        }
        else
        {
            // This also creates the profile folder on the way, so in these two cases only the file
            // name is blocked and not the folder.
            Directory.CreateDirectory(blocker);
        }

        var store = new PreferencesStore(folder, _fx.Log.Add);
        store.Load();
        store.SetInt("a", 1);

        // The second attempt fails in the same way but must not add a line; a caller that saves
        // repeatedly would otherwise fill the log.
        Assert.False(store.Save());
        Assert.False(store.Save());

        string line = Assert.Single(_fx.Log);
        Assert.Equal(line, store.LastError);
        Assert.Contains(folder, line, StringComparison.Ordinal);
        // The failed saves keep the value in memory and the store dirty, which is what lets the
        // later save write it without another SetInt.
        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("a"));

        // File.Exists is false for a folder, so this picks the delete call that fits the kind of
        // blocker.
        if (File.Exists(blocker))
        {
            File.Delete(blocker);
        }
        else
        {
            Directory.Delete(blocker, recursive: true);
        }

        // The same store recovers by itself once the path is free. Success also clears LastError,
        // and the log still holds just the one failure line.
        Assert.True(store.Save());
        Assert.Null(store.LastError);
        var reread = new PreferencesStore(folder, _fx.Log.Add);
        Assert.Equal(LoadOutcome.Loaded, reread.Load());
        Assert.Equal(1, reread.GetInt("a"));
        Assert.Single(_fx.Log);
    }

    [Fact]
    public void Reset_sets_the_old_files_aside_under_a_timestamp_and_never_overwrites_an_earlier_reset()
    {
        // The clock stands still, so both resets below get the same timestamp and are forced to
        // compete for the same name.
        var clock = new FixedClock(new DateTimeOffset(2024, 5, 1, 10, 20, 30, TimeSpan.Zero));
        _fx.WriteTwoSaves();
        byte[] main = File.ReadAllBytes(_fx.MainPath);
        byte[] backup = File.ReadAllBytes(_fx.BackupPath);

        PreferencesStore store = _fx.NewStore(clock);
        store.Load();
        Assert.True(store.ResetProfile());

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(_fx.MainPath));
        Assert.False(File.Exists(_fx.BackupPath));
        Assert.Equal(main, File.ReadAllBytes(_fx.MainPath + ".reset-20240501T102030Z"));
        Assert.Equal(backup, File.ReadAllBytes(_fx.BackupPath + ".reset-20240501T102030Z"));
        // A new load finds neither file under its usual name, so the set-aside copies are not
        // mistaken for a save or a backup.
        Assert.Equal(LoadOutcome.Fresh, _fx.Reopen().LastLoad);

        // A second reset in the same second gets its own names.
        store.SetInt("a", 7);
        Assert.True(store.Save());
        byte[] newer = File.ReadAllBytes(_fx.MainPath);
        Assert.True(store.ResetProfile());
        Assert.Equal(main, File.ReadAllBytes(_fx.MainPath + ".reset-20240501T102030Z"));
        // The suffix -2 resolves the clash, and the check before it shows that the copy from the
        // first reset kept its content.
        Assert.Equal(newer, File.ReadAllBytes(_fx.MainPath + ".reset-20240501T102030Z-2"));
        Assert.Empty(_fx.Log);
    }

    /// <summary>
    /// Drops the lines that contain the given text. Removing the checksum line leaves valid JSON
    /// because that member has a line of its own and is not the last one.
    /// </summary>
    private static string RemoveLine(string text, string containing)
    {
        string[] lines = text.Split('\n');
        return string.Join('\n', Array.FindAll(lines, l => !l.Contains(containing, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Relies on each entry filling one line that starts with four spaces and a brace, and on there
    /// being exactly two entries. Commas are trimmed and set again, so the lines for "a" and "name"
    /// trade places while the comma stays after the first; with a third entry a comma would be
    /// missing.
    /// </summary>
    private static string SwapEntries(string text)
    {
        string[] lines = text.Split('\n');
        int first = Array.FindIndex(lines, l => l.StartsWith("    {", StringComparison.Ordinal));
        string a = lines[first].TrimEnd(',');
        string b = lines[first + 1].TrimEnd(',');
        lines[first] = b + ",";
        lines[first + 1] = a;
        return string.Join('\n', lines);
    }

    /// <summary>Recomputes the checksum over the entries as they stand in the text, so only the other damage is left.</summary>
    private static string Rechecksum(string text)
    {
        using JsonDocument doc = JsonDocument.Parse(text);
        // Builds the text the checksum covers: the entries in file order, joined by commas inside
        // brackets, without the line breaks and indents between them. The length is 1 while only
        // the opening bracket is there, so the first entry gets no comma.
        var canonical = new StringBuilder("[");
        foreach (JsonElement entry in doc.RootElement.GetProperty("entries").EnumerateArray())
        {
            if (canonical.Length > 1)
            {
                canonical.Append(',');
            }

            // The raw text keeps each entry exactly as written, so a damaged value such as 2.5 or
            // "2" goes into the sum unchanged.
            canonical.Append(entry.GetRawText());
        }

        canonical.Append(']');
        string sum = "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(canonical.ToString())));
        string old = doc.RootElement.GetProperty("checksum").GetString()!;
        // Swaps the stored checksum string for the new one and touches nothing else, so the damage
        // made before this call stays in the text.
        return text.Replace(old, sum, StringComparison.Ordinal);
    }

    /// <summary>
    /// CheckWritable reports the problem first and the failing Save must recognise it as already
    /// reported, so the two share one log line.
    /// </summary>
    [Fact]
    public void An_unwritable_folder_is_reported_once_at_start_and_not_again_by_the_saves()
    {
        File.WriteAllText(_fx.Folder, "in the way");
        var store = new PreferencesStore(_fx.Folder, _fx.Log.Add);
        store.Load();

        Assert.False(store.CheckWritable());
        store.SetInt("a", 1);
        Assert.False(store.Save());

        Assert.Contains(_fx.Folder, Assert.Single(_fx.Log), StringComparison.Ordinal);
        Assert.NotNull(store.LastError);
        File.Delete(_fx.Folder);
    }
}
