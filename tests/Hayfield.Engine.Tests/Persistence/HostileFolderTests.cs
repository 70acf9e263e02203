/*
 * Plants one obstacle at a time in a temporary save folder and checks the return values, the bytes
 * left on disk and the number of log lines. The store tests write two good saves first, so that
 * there is something to lose, and then reopen the store to meet the obstacle. The remaining tests
 * call InputScript, SafeFiles and FolderLock directly. They use links, pipes and /dev/zero, so
 * they need a Unix system.
 */
using System.Diagnostics;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Tests.Persistence;

/// <summary>
/// A save folder someone has tampered with: links planted where the store writes its temporary files,
/// devices and pipes where it reads, folders where its files go, a second game on the same folder.
/// The store writes nothing outside its folder, never hangs, and never loses the save that is there.
/// </summary>
public sealed class HostileFolderTests : IDisposable
{
    private readonly StoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private string Outside => Path.Combine(_fx.Root, "outside.txt");

    public static TheoryData<string> PlantedLinks => new() { "prefs.json.tmp", "prefs.json.bak.tmp", ".write-check" };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void A_link_planted_where_a_temporary_file_goes_is_never_written_through(string name)
    {
        _fx.WriteTwoSaves();
        byte[] saved = File.ReadAllBytes(_fx.MainPath);
        File.WriteAllText(Outside, "not the game's");
        File.CreateSymbolicLink(Path.Combine(_fx.Folder, name), Outside);

        PreferencesStore store = _fx.Reopen();
        // Each of the three names alone must be enough to fail both the check and the save,
        // although a save may not need all of them.
        Assert.False(store.CheckWritable());
        store.SetInt("a", 3);
        Assert.False(store.Save());

        Assert.Equal("not the game's", File.ReadAllText(Outside));
        Assert.Equal(saved, File.ReadAllBytes(_fx.MainPath));
        Assert.Contains("link", store.LastError, StringComparison.Ordinal);
        // The failed check and the failed save share one log entry, so a store that keeps failing
        // does not fill the log.
        Assert.Single(_fx.Log);
    }

    [Fact]
    public void A_stale_temporary_file_is_replaced_not_written_into()
    {
        _fx.WriteTwoSaves();
        string temp = _fx.MainPath + ".tmp";
        // If this file were written into without being emptied, its tail would remain behind the
        // shorter new save and spoil it for the reload below.
        File.WriteAllText(temp, "left from a crash, and longer than the new save would ever be ..................................................................................................................................................................");
        PreferencesStore store = _fx.Reopen();
        Assert.True(store.CheckWritable());
        store.SetInt("a", 3);
        Assert.True(store.Save());

        Assert.False(File.Exists(temp));
        Assert.Equal(3, _fx.Reopen().GetInt("a"));
    }

    public static TheoryData<string> InTheWay => new() { "prefs.json.bak", "prefs.json.tmp", "prefs.json.bak.tmp" };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void A_folder_where_a_save_file_goes_is_found_at_start_and_the_save_there_is_kept(string name)
    {
        _fx.WriteTwoSaves();
        byte[] saved = File.ReadAllBytes(_fx.MainPath);
        // The two saves have already made a backup file, and a folder cannot be created over a
        // file of the same name. The temporary names are free at this point.
        if (name == "prefs.json.bak") File.Delete(_fx.BackupPath);
        Directory.CreateDirectory(Path.Combine(_fx.Folder, name));

        PreferencesStore store = _fx.Reopen();
        Assert.Equal(LoadOutcome.Loaded, store.LastLoad);
        Assert.False(store.CheckWritable());
        Assert.Contains(name, store.LastError, StringComparison.Ordinal);
        store.SetInt("a", 3);
        Assert.False(store.Save());
        Assert.False(store.Save());

        Assert.Equal(saved, File.ReadAllBytes(_fx.MainPath));
        Assert.Single(_fx.Log);
        // The change that could not be saved stays in memory, so the game can go on with it.
        Assert.Equal(3, store.GetInt("a"));
    }

    [Fact]
    public void A_pipe_or_a_device_named_like_the_save_is_not_read_and_the_backup_is_loaded()
    {
        foreach (string what in new[] { "fifo", "device" })
        {
            _fx.WriteTwoSaves();
            File.Delete(_fx.MainPath);
            // Opening a pipe for reading blocks until someone writes to it, and /dev/zero never
            // ends. The store therefore has to look at the kind of file before it reads.
            if (what == "fifo") MakeFifo(_fx.MainPath);
            else File.CreateSymbolicLink(_fx.MainPath, "/dev/zero");
            // The log is shared by both rounds, and the check below expects exactly one line from
            // this reopening.
            _fx.Log.Clear();

            var watch = Stopwatch.StartNew();
            PreferencesStore store = _fx.Reopen();
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), what + " took " + watch.Elapsed);

            Assert.Equal(LoadOutcome.RecoveredFromBackup, store.LastLoad);
            Assert.Equal(1, store.GetInt("a"));
            Assert.Contains("not a regular file", Assert.Single(_fx.Log), StringComparison.Ordinal);
            // Clears the way for the second round. File.Delete does not complain if there is
            // nothing at that path.
            File.Delete(_fx.CorruptPathFor());
        }
    }

    [Fact]
    public void A_pipe_or_a_device_given_as_the_input_script_is_refused_in_one_line()
    {
        string fifo = Path.Combine(_fx.Root, "script.fifo");
        MakeFifo(fifo);
        // The third path is a folder, which has to be refused in the same way as the pipe and the
        // device.
        foreach (string path in new[] { fifo, "/dev/zero", _fx.Root })
        {
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.DoesNotContain('\n', e.Message);
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_file_read_for_the_game_stops_at_its_limit()
    {
        string big = Path.Combine(_fx.Root, "big");
        File.WriteAllBytes(big, new byte[1000]);
        // The limit is inclusive: 1000 bytes pass with a limit of 1000 and throw with 999. A
        // missing file gives null instead of an exception.
        Assert.Equal(1000, SafeFiles.ReadRegular(big, 1000)!.Length);
        var e = Assert.Throws<IOException>(() => SafeFiles.ReadRegular(big, 999));
        Assert.Contains("larger than 999 bytes", e.Message, StringComparison.Ordinal);
        Assert.Null(SafeFiles.ReadRegular(Path.Combine(_fx.Root, "none"), 10));
    }

    [Fact]
    public void A_second_game_on_one_folder_finds_it_locked_until_the_first_lets_go()
    {
        Assert.True(FolderLock.TryAcquire(_fx.Folder, out FolderLock? first, out _));
        Assert.True(first!.IsHeld);

        // Both attempts come from this one process, so the lock must also refuse a second holder
        // within the same process.
        Assert.False(FolderLock.TryAcquire(_fx.Folder, out FolderLock? second, out string error));
        Assert.Null(second);
        Assert.Contains("another Hayfield is already playing", error, StringComparison.Ordinal);

        first.Dispose();
        Assert.True(FolderLock.TryAcquire(_fx.Folder, out FolderLock? third, out _));
        third!.Dispose();
    }

    /// <summary>
    /// Runs the mkfifo tool, as .NET's File class has no call that creates a named pipe. The path
    /// goes in as a separate argument and needs no quoting, and ExitCode may only be read once the
    /// process has ended.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

internal static class StoreFixtureExtensions
{
    public static string CorruptPathFor(this StoreFixture fx) => fx.MainPath + ".corrupt";
}
