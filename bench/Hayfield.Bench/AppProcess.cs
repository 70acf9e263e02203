using System.Globalization;
using System.Diagnostics;

namespace Hayfield.Bench;

/// <summary>Starts the built app (Release first) as a player would: its own process and runtime settings.</summary>
internal static class AppProcess
{
    public readonly record struct Outcome(int ExitCode, string Stdout, string Stderr, TimeSpan Elapsed, TimeSpan? UntilLine);

    /// <summary>The app built beside the bench's configuration, else the other one.</summary>
    public static string? FindDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Hayfield.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string dll = Path.Combine(dir.FullName, "src", "Hayfield.App", "bin", config, "net10.0", "Hayfield.App.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Runs the app and times it from the start of the process to its exit, and to the first stdout line
    /// equal to <paramref name="line"/> when one is given.
    /// </summary>
    public static Outcome Run(string dll, IEnumerable<string> args, string? display = null, string? line = null, int timeoutSeconds = 900)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        var stdout = new System.Text.StringBuilder();
        TimeSpan? untilLine = null;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? l;
        while ((l = p.StandardOutput.ReadLine()) is not null)
        {
            if (untilLine is null && line is not null && l.Trim() == line) untilLine = clock.Elapsed;
            stdout.AppendLine(l);
        }
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            return new Outcome(-1, stdout.ToString(), "no answer in time", clock.Elapsed, untilLine);
        }
        return new Outcome(p.ExitCode, stdout.ToString(), err.Result, clock.Elapsed, untilLine);
    }
}

/// <summary>
/// A display for the window benches: the one the bench was started on, else an Xvfb server of its own
/// for the whole bench (one server, so its start-up is charged to no measured process).
/// </summary>
internal sealed class BenchDisplay : IDisposable
{
    private readonly Process? server;

    private BenchDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    /// <summary>Null (with the reason) when there is no display and no Xvfb to make one.</summary>
    public static BenchDisplay? Open(out string? why)
    {
        why = null;
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new BenchDisplay(current, null);
        string? xvfb = AppProcess.FindOnPath("Xvfb");
        if (xvfb is null)
        {
            why = "no display and no Xvfb";
            return null;
        }
        for (int n = 90; n < 140; n++)
        {
            // A display is taken while the server named in its lock lives; the files a dead one left behind the
            // new server clears itself, and it is ready once its own number is in the lock.
            if (LockHolder(n) is { } holder && Alive(holder)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            bool Ready() => LockHolder(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}");
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !Ready()) Thread.Sleep(20);
            if (!p.HasExited && Ready()) return new BenchDisplay($":{n}", p);
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        why = "Xvfb would not start";
        return null;
    }

    // The process id an X server writes in its display's lock file (null when there is no readable lock).
    private static int? LockHolder(int display)
    {
        try
        {
            string path = $"/tmp/.X{display}-lock";
            if (!File.Exists(path)) return null;
            return int.TryParse(File.ReadAllText(path).Trim(), out int pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (server is null) return;
        // Asked to end (SIGTERM), the server removes its lock and socket; killed outright it leaves them behind.
        if (!server.HasExited)
        {
            try
            {
                using var term = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", server.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false });
                term?.WaitForExit(2000);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // No kill program: killed below.
            }
            if (!server.WaitForExit(3000)) server.Kill();
        }
        server.WaitForExit(5000);
        server.Dispose();
    }
}
