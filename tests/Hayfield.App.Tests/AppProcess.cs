/*
 * Starts the built game as a child process for the tests and hands back its exit code and both
 * output streams. Run does the work; RunInWindow chooses between a virtual screen and the
 * desktop's display and then calls Run. The path of the program is looked up once from the test's
 * own output folder. TempDir supplies the folder that callers pass as data directory, which also
 * serves as the child's working directory.
 */
using System.Diagnostics;

namespace Hayfield.App.Tests;

/// <summary>Runs the built program as its own process, the way a player or CI starts it.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StderrLines => Lines(Stderr);

        public string[] StdoutLines => Lines(Stdout);

        /// <summary>
        /// Blank lines are dropped and a trailing carriage return is trimmed, so tests count
        /// messages only: "a\r\n\nb\n" gives "a" and "b".
        /// </summary>
        private static string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// Evaluated once by the static initializer, so a program that was not built shows up as a
    /// TypeInitializationException wrapping the FileNotFoundException.
    /// </summary>
    public static string AppDll { get; } = FindAppDll();

    /// <summary>
    /// The dotnet command line sets this variable to its own executable, which keeps the child on
    /// the same host as the tests; otherwise "dotnet" is left to the search path.
    /// </summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>Runs <c>dotnet Hayfield.App.dll args</c>, optionally under another launcher (xvfb-run).</summary>
    public static Result Run(IEnumerable<string> args, string dataDir, bool keepDisplay = false, string[]? launcher = null, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo
        {
            FileName = launcher is null ? Dotnet : launcher[0],
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        // With a launcher, its first entry is the file to start and dotnet becomes an argument
        // after the launcher's own: xvfb-run -a -s "..." dotnet Hayfield.App.dll args.
        if (launcher is not null)
        {
            for (int i = 1; i < launcher.Length; i++) psi.ArgumentList.Add(launcher[i]);
            psi.ArgumentList.Add(Dotnet);
        }
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Never touch the real profile of whoever runs the tests.
        psi.Environment["HAYFIELD_DATA_DIR"] = dataDir;
        // The environment begins as a copy of the test process's, so both variables must be
        // removed for the child to find no display. Under xvfb-run this does no harm, as the
        // launcher sets DISPLAY for the program it starts.
        if (!keepDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        // Closing the input gives the child an immediate end of file, so a read from it cannot
        // hang the test.
        p.StandardInput.Close();
        // Both reads start before the wait. A child that fills one pipe blocks until someone
        // drains it, and would then run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // With a launcher the game is a grandchild, so killing only the direct child could
            // leave it running.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not finish within {timeoutSeconds} s: {string.Join(' ', psi.ArgumentList)}");
        }
        p.WaitForExit();
        // Result blocks until each stream has ended, so text written just before the exit is
        // included.
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Runs the app in a real window: under xvfb-run on a virtual screen of the given size when it is
    /// installed, else on the display named by DISPLAY (a desktop without Xvfb; the window opens there briefly).
    /// </summary>
    public static Result RunInWindow(IEnumerable<string> args, string dataDir, int screenWidth, int screenHeight, int timeoutSeconds, out bool virtualScreen)
    {
        string? xvfb = FindOnPath("xvfb-run");
        virtualScreen = xvfb is not null;
        if (xvfb is not null)
        {
            // The option -a takes a free display number, so runs side by side do not collide; -s
            // passes the screen size and the colour depth of 24 bits to the server.
            return Run(args, dataDir, keepDisplay: false,
                launcher: new[] { xvfb, "-a", "-s", $"-screen 0 {screenWidth}x{screenHeight}x24" },
                timeoutSeconds: timeoutSeconds);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException(
                "the window tests need xvfb-run or a display: run ./test, which installs xvfb and xauth, or apt-get install xvfb xauth.");
        }
        return Run(args, dataDir, keepDisplay: true, timeoutSeconds: timeoutSeconds);
    }

    public static string? FindOnPath(string program)
    {
        // An unset PATH becomes one empty entry, which is skipped, so the answer is null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Prefers a copy beside the tests. Failing that, it climbs to the first folder holding
    /// Hayfield.slnx and expects the program there, built with the same configuration and framework
    /// as the tests; it does not fall back to another build.
    /// </summary>
    private static string FindAppDll()
    {
        // Tests run from tests/Hayfield.App.Tests/bin/<config>/<tfm>/; the app builds into src/Hayfield.App/bin/<config>/<tfm>/.
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = baseDir.Name;
        string config = baseDir.Parent?.Name ?? "Debug";
        string beside = Path.Combine(baseDir.FullName, "Hayfield.App.dll");
        if (File.Exists(beside)) return beside;
        for (var dir = baseDir; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Hayfield.slnx"))) continue;
            string built = Path.Combine(dir.FullName, "src", "Hayfield.App", "bin", config, tfm, "Hayfield.App.dll");
            if (File.Exists(built)) return built;
            throw new FileNotFoundException($"Hayfield.App.dll is not built at {built}; build the solution first.");
        }
        throw new FileNotFoundException($"No Hayfield.slnx above {baseDir.FullName}.");
    }
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor's body, so Path is already set here.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hayfield-app-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only builds the path; nothing is created, which lets a test check that the game made no such
    /// file.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed. A folder already gone is
        // covered too, since DirectoryNotFoundException is an IOException.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
