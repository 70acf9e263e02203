/*
 * Sets up a folder, file or disk that gets in the game's way, runs the built game on it as a
 * separate process, then checks the exit code, the error output and the bytes left behind. Exit
 * code 2 means the game refused to start; 0 means it played on in spite of the obstacle and
 * reported it. The obstacles are real ones, made with pipes, symbolic links and a small mounted
 * disk, so the tests lean on the Unix tools mkfifo, mount and umount.
 */
using System.Diagnostics;
using Hayfield.Engine.Persistence;

namespace Hayfield.App.Tests;

/// <summary>
/// The built game on a save folder or command line someone has turned against it: it says what is wrong in
/// one line, never blocks, never writes outside the folder, and never loses the save that is there.
/// </summary>
public sealed class HostileFolderAppTests
{
    /// <summary>
    /// Runs the mkfifo tool and waits for it. The exit code is asserted so that a pipe that could
    /// not be made fails the test here, and not later as a puzzling result from the game.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void Control_characters_in_a_bad_script_line_are_printed_escaped()
    {
        using var tmp = new TempDir();
        string script = tmp.File("script.jsonl");
        File.WriteAllText(script, "{\"t\": 1, \"key\": \"\u001b[2J\u0007\", \"state\": \"down\"}\n");

        var r = AppProcess.Run(new[] { "--headless", "--frames", "10", "--save-dir", tmp.File("profile"), "--input-script", script }, tmp.Path);

        Assert.Equal(2, r.ExitCode);
        string line = Assert.Single(r.StderrLines);
        Assert.DoesNotContain(line, c => char.IsControl(c));
        Assert.Contains("\\u001B[2J\\u0007", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_pipe_given_as_the_input_script_is_refused_at_once()
    {
        using var tmp = new TempDir();
        string fifo = tmp.File("script.fifo");
        MakeFifo(fifo);
        // Opening a pipe for reading normally waits until something opens it for writing, and
        // nothing here does. The 20 second limit is there for a game that opens it before checking
        // what it is.
        var r = AppProcess.Run(new[] { "--headless", "--frames", "10", "--save-dir", tmp.File("profile"), "--input-script", fifo }, tmp.Path, timeoutSeconds: 20);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("not a regular file", Assert.Single(r.StderrLines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_folder_that_is_a_file_is_refused_in_one_line()
    {
        using var tmp = new TempDir();
        string notAFolder = tmp.File("profile");
        File.WriteAllText(notAFolder, "a file");
        var r = AppProcess.Run(new[] { "--headless", "--frames", "10", "--save-dir", notAFolder }, tmp.Path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("is not a folder", Assert.Single(r.StderrLines), StringComparison.Ordinal);
        // The refusal must also leave the file standing in the folder's place as it was.
        Assert.Equal("a file", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void A_pipe_named_like_the_save_does_not_block_and_the_backup_is_played()
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        RefusedInputTests.WriteSave(save);
        // The pipe takes the main save's own name, so the file has to go first. The marker of 1
        // checked at the end then has to come through without it.
        File.Delete(Path.Combine(save, SaveFile.FileName));
        MakeFifo(Path.Combine(save, SaveFile.FileName));

        var r = AppProcess.Run(new[] { "--headless", "--frames", "60", "--save-dir", save }, tmp.Path, timeoutSeconds: 20);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("not a regular file", Assert.Single(r.StderrLines), StringComparison.Ordinal);
        Assert.Equal(1, SaveFile.Load(save).GetInt("marker"));
    }

    /// <summary>
    /// Names are relative to the save folder. prefs.json.tmp appears twice because a folder and a
    /// link obstruct in different ways: a folder cannot be written as a file, while a link could
    /// carry the write to its target.
    /// </summary>
    public static TheoryData<string, bool> InTheWay => new()
    {
        // what stands in the way, and whether it is a link (to a file outside the folder) rather than a folder
        { "prefs.json.bak", false },
        { "prefs.json.tmp", false },
        { "prefs.json.tmp", true },
        { "prefs.json.bak.tmp", true },
        { ".write-check", true },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void Something_planted_where_a_save_file_goes_is_reported_and_nothing_is_written_through_it(string name, bool link)
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        RefusedInputTests.WriteSave(save);
        byte[] main = File.ReadAllBytes(Path.Combine(save, SaveFile.FileName));
        string outside = tmp.File("outside.txt");
        File.WriteAllText(outside, "not the game's");
        string planted = Path.Combine(save, name);
        // WriteSave may have left a file of this name, and neither a link nor a folder can be
        // created over an existing file.
        if (File.Exists(planted)) File.Delete(planted);
        if (link) File.CreateSymbolicLink(planted, outside);
        else Directory.CreateDirectory(planted);

        var r = AppProcess.Run(new[] { "--headless", "--frames", "120", "--save-dir", save }, tmp.Path);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains(name, Assert.Single(r.StderrLines), StringComparison.Ordinal);
        // Had the game written through the link, this text outside the save folder would have
        // changed.
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Equal(main, File.ReadAllBytes(Path.Combine(save, SaveFile.FileName)));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_says_so_and_leaves_the_first_alone()
    {
        using var tmp = new TempDir();
        string save = tmp.File("profile");
        var psi = new ProcessStartInfo(AppProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No --frames limit is given, so the first game is still running when the second one
        // starts.
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--save-dir", save, "--fixed-dt", "0.0001" }) psi.ArgumentList.Add(a);
        psi.Environment["HAYFIELD_DATA_DIR"] = save;
        using var first = Process.Start(psi)!;
        try
        {
            // Polls for the lock file for up to 20 seconds. Running out of time does not fail
            // here; the assertions on the second game decide.
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(save, FolderLock.FileName)) && deadline.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
            // The lock file's appearance only shows that startup got that far, so the first game
            // gets another half second before the second is started.
            Thread.Sleep(500);

            var r = AppProcess.Run(new[] { "--headless", "--frames", "10", "--save-dir", save }, tmp.Path);

            Assert.Equal(2, r.ExitCode);
            Assert.Contains("another Hayfield is already playing", Assert.Single(r.StderrLines), StringComparison.Ordinal);
            Assert.False(first.HasExited);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the endless first game
            // running. Kill does not wait for the process to end, so WaitForExit must follow
            // before the folder is tried again.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // Once the first is gone (even killed), the folder is free again.
        var again = AppProcess.Run(new[] { "--headless", "--frames", "10", "--save-dir", save }, tmp.Path);
        Assert.True(again.ExitCode == 0, again.Stderr);
    }
}

/// <summary>A save folder on a disk that is full: the game plays on, keeps the last good save, and says why it cannot save.</summary>
public sealed class FullDiskTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Returns the program's exit code, or -1 when it could not be started at all, so the caller
    /// can treat a missing mount tool just like a refused mount.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    [Fact]
    public void On_a_full_disk_the_game_plays_on_and_keeps_the_last_good_save()
    {
        using var tmp = new TempDir();
        string disk = tmp.File("disk");
        Directory.CreateDirectory(disk);
        // A small disk of its own; where the tests may not mount one (no root), there is nothing to fill.
        if (Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", disk) != 0)
        {
            output.WriteLine("skipped: cannot mount a small disk here (needs root)");
            return;
        }
        try
        {
            string save = Path.Combine(disk, "profile");
            RefusedInputTests.WriteSave(save);
            byte[] main = File.ReadAllBytes(Path.Combine(save, SaveFile.FileName));
            // The script lies beside the small disk, not on it, so filling the disk cannot cut it
            // short.
            string script = tmp.File("walk.jsonl");
            File.WriteAllLines(script, new[]
            {
                "{\"t\": 0.5, \"pointer\": \"down\", \"x\": 0.5, \"y\": 0.6}",
                "{\"t\": 0.6, \"pointer\": \"move\", \"x\": 0.42, \"y\": 0.55}",
                "{\"t\": 3, \"pointer\": \"up\", \"x\": 0.42, \"y\": 0.55}",
            });
            // Fill what is left, to the last byte.
            using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create))
            {
                // Writes 4096 bytes at a time until the disk refuses; at 512k that is at most 128
                // blocks, fewer with the save already there. The IOException is the loop's
                // expected way out.
                var block = new byte[4096];
                try
                {
                    while (true) { filler.Write(block); filler.Flush(); }
                }
                catch (IOException)
                {
                }
                // Closing may try once more to write what is still buffered and fail again, so it
                // is done here, where the exception can be caught, before the using block ends.
                try { filler.Dispose(); }
                catch (IOException) { }
            }

            var r = AppProcess.Run(new[] { "--headless", "--frames", "4800", "--save-dir", save, "--input-script", script }, tmp.Path);

            output.WriteLine(r.Stderr);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            // Searches all the error lines instead of expecting a single one, since a long run may
            // fail to save more than once.
            Assert.Contains(r.StderrLines, l => l.Contains("Could not save preferences", StringComparison.Ordinal));
            Assert.Equal(main, File.ReadAllBytes(Path.Combine(save, SaveFile.FileName)));
            Assert.Equal(LoadOutcome.Loaded, SaveFile.Load(save).LastLoad);
        }
        finally
        {
            // Must run before tmp is disposed at the end of the method, because the mounted disk
            // lies inside that folder.
            Run("umount", disk);
        }
    }
}
