using System.Diagnostics.Tracing;
using System.Globalization;
using System.Reflection;

namespace Hayfield.App;

/// <summary>
/// The window run's start waits mostly for the JIT: about two thousand of the game's methods are compiled, one
/// at a time, on the main thread before the first frame. The first start of a build notes which of the game's
/// own methods were compiled, in order, in the user's cache folder; every later start compiles that list on
/// worker threads while the window opens, so the main thread finds them ready (the first start of a new build
/// uses the list of the build before). Which thread compiles a method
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

    /// <summary>
    /// Starts compiling the noted list on workers. With no list for this build yet (a first start, or the first
    /// after the code changed) the newest list of another build stands in, as most of its methods are still
    /// there, and this start notes its own.
    /// </summary>
    public static void Begin()
    {
        listPath = ListPath();
        if (listPath is null) return;
        string path = listPath;
        bool own = File.Exists(path);
        // The list is read, and the compiling threads started, off the window's thread.
        var reader = new Thread(() =>
        {
            string[]? noted = null;
            try
            {
                if (own)
                {
                    noted = File.ReadAllLines(path);
                    // In use: kept out of the month-old clean-up.
                    File.SetLastWriteTimeUtc(path, Hayfield.Engine.Hosting.WallClock.MachineUtcNow.UtcDateTime);
                }
                else if (Directory.Exists(Path.GetDirectoryName(path)))
                {
                    var newest = new DirectoryInfo(Path.GetDirectoryName(path)!).EnumerateFiles("start-*.methods").MaxBy(f => f.LastWriteTimeUtc);
                    if (newest is not null) noted = File.ReadAllLines(newest.FullName);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                noted = null;
            }
            if (noted is not null) Compile(noted);
        })
        {
            IsBackground = true,
            Name = "Start compile list",
        };
        reader.Start();
        if (own) listPath = null;
        else recorder = new Recorder();
    }

    /// <summary>After the first frame: writes what was noted (a first start of this build only).</summary>
    public static void FirstFrame()
    {
        var r = recorder;
        recorder = null;
        if (r is null || listPath is null) return;
        var noted = Name(r.Stop());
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
    private static void Compile(string[] lines)
    {
        int workers = Math.Clamp(Environment.ProcessorCount - 2, 1, 4);
        for (int w = 0; w < workers; w++)
        {
            int first = w;
            var thread = new Thread(() =>
            {
                var found = new Finder();
                for (int i = first; i < lines.Length; i += workers)
                {
                    try { found.Prepare(lines[i]); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException or FileLoadException) { }
                }
            })
            {
                IsBackground = true,
                Name = "Start compile " + w.ToString(CultureInfo.InvariantCulture),
            };
            thread.Start();
        }
    }

    // A line names a method by assembly, type and signature (tab apart), which another build of mostly the same
    // code still understands: metadata tokens move whenever a method is added.
    // A method of a generic type made with the game's types ("G", the type as the runtime names it, the token of
    // the method in the generic type's own module) is prepared for that instance.
    private static List<string> Name(List<(string Assembly, int Token)> noted)
    {
        var modules = new Dictionary<string, Module>(StringComparer.Ordinal);
        foreach (var a in Own) modules[a.GetName().Name!] = a.ManifestModule;
        var lines = new List<string>(noted.Count);
        foreach (var (assembly, token) in noted)
        {
            if (assembly.StartsWith(GenericMark, StringComparison.Ordinal))
            {
                lines.Add("G\t" + assembly[GenericMark.Length..] + "\t" + token.ToString("x8", CultureInfo.InvariantCulture));
                continue;
            }
            try
            {
                if (modules[assembly].ResolveMethod(token) is { DeclaringType.FullName: { } type } m) lines.Add(assembly + "\t" + type + "\t" + m);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException) { }
        }
        return lines;
    }

    private const string GenericMark = "G:";

    /// <summary>Finds the method a line names; whatever no longer exists is left out.</summary>
    private sealed class Finder
    {
        private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        private readonly Dictionary<string, Assembly> assemblies = new(StringComparer.Ordinal);
        private readonly Dictionary<Type, Dictionary<string, MethodBase>> members = new();

        public Finder()
        {
            foreach (var a in Own) assemblies[a.GetName().Name!] = a;
        }

        public void Prepare(string line)
        {
            var parts = line.Split('\t');
            if (parts.Length != 3) return;
            if (parts[0] == "G")
            {
                if (!int.TryParse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int token)) return;
                if (TypeNamed(parts[1]) is not { IsConstructedGenericType: true } made) return;
                var open = made.GetGenericTypeDefinition().Module.ResolveMethod(token);
                if (open is null || open.IsAbstract || open.IsGenericMethodDefinition) return;
                var args = made.GetGenericArguments();
                var handles = new RuntimeTypeHandle[args.Length];
                for (int i = 0; i < args.Length; i++) handles[i] = args[i].TypeHandle;
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(open.MethodHandle, handles);
                return;
            }
            if (Method(parts) is { } m) System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }

        // A type as the runtime's events name it: "Ns.List`1[Ns.Item]", nested generics, "System.__Canon" for the
        // code shared by reference types, "T[]" arrays.
        private Type? TypeNamed(string name)
        {
            if (name == "System.__Canon") return typeof(object);
            if (name.EndsWith("[]", StringComparison.Ordinal)) return TypeNamed(name[..^2])?.MakeArrayType();
            int open = name.IndexOf('[', StringComparison.Ordinal);
            if (open < 0 || !name.EndsWith(']')) return Plain(name);
            if (Plain(name[..open]) is not { IsGenericTypeDefinition: true } definition) return null;
            var args = new List<Type>();
            int depth = 0, start = open + 1;
            for (int i = open + 1; i < name.Length - 1; i++)
            {
                if (name[i] == '[') depth++;
                else if (name[i] == ']') depth--;
                else if (name[i] == ',' && depth == 0)
                {
                    if (TypeNamed(name[start..i]) is not { } arg) return null;
                    args.Add(arg);
                    start = i + 1;
                }
            }
            if (TypeNamed(name[start..^1]) is not { } last) return null;
            args.Add(last);
            return args.Count == definition.GetGenericArguments().Length ? definition.MakeGenericType([.. args]) : null;
        }

        private Type? Plain(string name)
        {
            foreach (var a in assemblies.Values)
            {
                if (a.GetType(name, throwOnError: false) is { } t) return t;
            }
            if (typeof(object).Assembly.GetType(name, throwOnError: false) is { } core) return core;
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (a.GetType(name, throwOnError: false) is { } t) return t;
            }
            return null;
        }

        private MethodBase? Method(string[] parts)
        {
            if (!assemblies.TryGetValue(parts[0], out var assembly)) return null;
            try
            {
                if (assembly.GetType(parts[1], throwOnError: false) is not { IsGenericTypeDefinition: false } type) return null;
                if (!members.TryGetValue(type, out var bySignature))
                {
                    bySignature = new Dictionary<string, MethodBase>(StringComparer.Ordinal);
                    foreach (var m in type.GetMethods(All)) bySignature.TryAdd(m.ToString()!, m);
                    foreach (var c in type.GetConstructors(All)) bySignature.TryAdd(c.ToString()!, c);
                    members[type] = bySignature;
                }
                return bySignature.TryGetValue(parts[2], out var found) && !found.IsAbstract && !found.ContainsGenericParameters ? found : null;
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or FileLoadException) { return null; }
        }
    }

    /// <summary>Notes, in order, the game's own methods the runtime compiles (from its JIT events).</summary>
    private sealed class Recorder : EventListener
    {
        private const int MethodJittingStarted = 145;
        private const EventKeywords JitKeyword = (EventKeywords)0x10;
        private readonly object gate = new();
        private readonly List<(string Assembly, int Token)> noted = new();
        private readonly HashSet<(string, int)> seen = new();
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
                string? assembly = assemblyOfType.TryGetValue(type, out string? own) ? own
                    : type.Contains('[', StringComparison.Ordinal) && type.Contains("Hayfield.", StringComparison.Ordinal) ? GenericMark + type
                    : null;
                if (assembly is null) return;
                if (seen.Add((assembly, (int)token))) noted.Add((assembly, (int)token));
            }
        }

        public List<(string Assembly, int Token)> Stop()
        {
            lock (gate)
            {
                stopped = true;
            }
            Dispose();
            lock (gate) return new List<(string Assembly, int Token)>(noted);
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
