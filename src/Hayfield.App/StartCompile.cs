using System.Diagnostics.Tracing;
using System.Globalization;
using System.Reflection;

namespace Hayfield.App;

/// <summary>
/// The window run's start waits mostly for the JIT: about two thousand of the game's methods are compiled, one
/// at a time, on the main thread before the first frame. The first start of a build notes which of the game's
/// own methods were compiled, in order, in the user's cache folder; every later start compiles that list on
/// worker threads while the window opens, so the main thread finds them ready. Which thread compiles a method
/// changes nothing in what it computes (one tier, fully optimised), so a run is the same either way.
/// </summary>
internal static class StartCompile
{
    private static Recorder? recorder;
    private static string? listPath;

    /// <summary>The assemblies whose methods are noted: the app and the game's (the content is compiled when built).</summary>
    private static readonly Assembly[] Own =
    [
        typeof(StartCompile).Assembly,
        typeof(Hayfield.Content.ContentRoot).Assembly,
        typeof(Hayfield.Game.World.Unlockable).Assembly,
        typeof(Hayfield.Engine.Core.SceneManager).Assembly,
    ];

    /// <summary>Starts compiling the noted list on workers, or, with no list for this build yet, starts noting.</summary>
    public static void Begin()
    {
        listPath = ListPath();
        if (listPath is null) return;
        string[]? noted = null;
        try
        {
            if (File.Exists(listPath))
            {
                noted = File.ReadAllLines(listPath);
                // In use: kept out of the month-old clean-up.
                File.SetLastWriteTimeUtc(listPath, Hayfield.Engine.Hosting.WallClock.MachineUtcNow.UtcDateTime);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            noted = null;
        }
        if (noted is not null)
        {
            listPath = null;
            Compile(noted);
            return;
        }
        recorder = new Recorder();
    }

    /// <summary>After the first frame: writes what was noted (a first start of this build only).</summary>
    public static void FirstFrame()
    {
        var r = recorder;
        recorder = null;
        if (r is null || listPath is null) return;
        var noted = r.Stop();
        if (noted.Count == 0) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(listPath)!);
            // Another start may write the same list at the same time: each writes its own file and moves it in.
            string temp = listPath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
            File.WriteAllLines(temp, noted);
            File.Move(temp, listPath, overwrite: true);
            // Lists of builds not started for a month go (several builds may be in use side by side: Debug, Release).
            foreach (var old in new DirectoryInfo(Path.GetDirectoryName(listPath)!).EnumerateFiles("start-*.methods"))
            {
                if (Hayfield.Engine.Hosting.WallClock.MachineUtcNow.UtcDateTime - old.LastWriteTimeUtc > TimeSpan.FromDays(30)) old.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only leaves the next start as slow as this one.
        }
    }

    /// <summary><c>$XDG_CACHE_HOME/hayfield</c>, else <c>~/.cache/hayfield</c>; one list per build of the code.</summary>
    private static string? ListPath()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            root = Path.Combine(home, ".cache");
        }
        // FNV-1a over the assemblies' build ids (a cryptographic hash would load its library first, on the start's path).
        ulong hash = 14695981039346656037UL;
        foreach (var a in Own)
        {
            foreach (byte b in a.ManifestModule.ModuleVersionId.ToByteArray()) hash = (hash ^ b) * 1099511628211UL;
        }
        return Path.Combine(root, "hayfield", "start-" + hash.ToString("x16", CultureInfo.InvariantCulture) + ".methods");
    }

    // Workers take the list in turns from its start, so what the main thread needs first is compiled first.
    // A line is "assembly token"; whatever no longer resolves is left out.
    private static void Compile(string[] lines)
    {
        var byName = new Dictionary<string, Module>(StringComparer.Ordinal);
        foreach (var a in Own) byName[a.GetName().Name!] = a.ManifestModule;
        int workers = Math.Clamp(Environment.ProcessorCount - 2, 1, 4);
        for (int w = 0; w < workers; w++)
        {
            int first = w;
            var thread = new Thread(() =>
            {
                for (int i = first; i < lines.Length; i += workers)
                {
                    if (Resolve(lines[i], byName) is not { } m) continue;
                    try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException) { }
                }
            })
            {
                IsBackground = true,
                Name = "Start compile " + w.ToString(CultureInfo.InvariantCulture),
            };
            thread.Start();
        }
    }

    private static MethodBase? Resolve(string line, Dictionary<string, Module> byName)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        if (space <= 0 || !byName.TryGetValue(line[..space], out var module)) return null;
        if (!int.TryParse(line.AsSpan(space + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int token)) return null;
        try
        {
            return module.ResolveMethod(token) is { ContainsGenericParameters: false, IsAbstract: false } m ? m : null;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }

    /// <summary>Notes, in order, the game's own methods the runtime compiles (from its JIT events).</summary>
    private sealed class Recorder : EventListener
    {
        private const int MethodJittingStarted = 145;
        private const EventKeywords JitKeyword = (EventKeywords)0x10;
        private readonly object gate = new();
        private readonly List<string> noted = new();
        private readonly HashSet<string> seen = new(StringComparer.Ordinal);
        private Dictionary<string, string>? assemblyOfType;
        private bool stopped;

        protected override void OnEventSourceCreated(EventSource eventSource)
        {
            if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, JitKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventId != MethodJittingStarted || e.Payload is null || e.PayloadNames is null) return;
            int ns = e.PayloadNames.IndexOf("MethodNamespace"), tk = e.PayloadNames.IndexOf("MethodToken");
            if (ns < 0 || tk < 0 || e.Payload[ns] is not string type || e.Payload[tk] is not { } tokenValue) return;
            uint token = Convert.ToUInt32(tokenValue, CultureInfo.InvariantCulture);
            lock (gate)
            {
                if (stopped) return;
                assemblyOfType ??= TypesOfOwn();
                if (!assemblyOfType.TryGetValue(type, out string? assembly)) return;
                string line = assembly + " " + token.ToString("x8", CultureInfo.InvariantCulture);
                if (seen.Add(line)) noted.Add(line);
            }
        }

        public List<string> Stop()
        {
            lock (gate)
            {
                stopped = true;
            }
            Dispose();
            lock (gate) return new List<string>(noted);
        }

        // Generic types and their instances are left out: they are compiled per instance, by the main thread.
        private static Dictionary<string, string> TypesOfOwn()
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var a in Own)
            {
                string name = a.GetName().Name!;
                Type?[] types;
                try
                {
                    types = a.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    types = e.Types;
                }
                foreach (var t in types)
                {
                    if (t is null || t.IsGenericTypeDefinition || t.FullName is null) continue;
                    map.TryAdd(t.FullName, name);
                }
            }
            return map;
        }
    }
}
