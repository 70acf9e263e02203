using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Hosting;

/// <summary>Which build made a replay: the game's version and a hash of its content. Set by the content.</summary>
public sealed record BuildIdentity(string Version, string Content)
{
    public static BuildIdentity Unknown { get; } = new("unknown", "unknown");

    public override string ToString() => $"version {Version}, content {Content}";
}

/// <summary>
/// What makes a recorded run repeatable, the first line of a replay: the build, the seed, the start of the
/// wall clock, the scene, the frame step of the manual clock, and the profile and service files the run
/// started from (each with its hash, so a damaged copy is refused rather than played on a different farm).
/// </summary>
public sealed class ReplayHeader
{
    public const int FormatVersion = 1;

    /// <summary>Files of the data folder that change how a run plays, copied into a replay's folder.</summary>
    public static readonly string[] StartFiles = ["services.json", "remote_config.json", "notifications.json"];

    /// <summary>A copied file is at most this big; a bigger one is left out (the run then differs, and says so).</summary>
    public const int MaxStartFileBytes = 4 * 1024 * 1024;

    public required BuildIdentity Build { get; init; }

    public required int Seed { get; init; }

    public required DateTimeOffset Start { get; init; }

    public required string Scene { get; init; }

    public required float FixedDt { get; init; }

    /// <summary>The profile's values as a save file when the run began; null for a fresh profile.</summary>
    public byte[]? Profile { get; init; }

    /// <summary>Files of <see cref="StartFiles"/> that were there, by name.</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; init; } = new Dictionary<string, byte[]>();

    /// <summary>The run's services answered from timers of other threads; a replay fires them at the frames recorded.</summary>
    public bool ThreadTimers { get; init; }

    /// <summary>A frame a watcher in the window is taken to quickly (the stretch the game kept in memory); 0 plays all at pace.</summary>
    public int WatchFrom { get; init; }

    /// <summary>This header with <see cref="WatchFrom"/> set.</summary>
    public ReplayHeader WatchingFrom(int frame) => new()
    {
        Build = Build, Seed = Seed, Start = Start, Scene = Scene, FixedDt = FixedDt, Profile = Profile, Files = Files, WatchFrom = Math.Max(0, frame), ThreadTimers = ThreadTimers,
    };

    /// <summary>The header as one JSON line.</summary>
    public string ToJsonLine()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("replay", FormatVersion);
            w.WriteString("version", Build.Version);
            w.WriteString("content", Build.Content);
            w.WriteNumber("seed", Seed);
            w.WriteString("start", Start.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("scene", Scene);
            w.WriteNumber("dt", FixedDt);
            if (WatchFrom > 0) w.WriteNumber("watchFrom", WatchFrom);
            if (ThreadTimers) w.WriteBoolean("threadTimers", true);
            if (Profile is null)
            {
                w.WriteNull("profile");
            }
            else
            {
                w.WriteString("profile", Convert.ToBase64String(Profile));
                w.WriteString("profileHash", Sha(Profile));
            }
            w.WriteStartObject("files");
            foreach (var (name, bytes) in Files)
            {
                w.WriteStartObject(name);
                w.WriteString("data", Convert.ToBase64String(bytes));
                w.WriteString("hash", Sha(bytes));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a header line; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static ReplayHeader Parse(string line)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException)
        {
            throw new FormatException("its first line is not a replay's header");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("replay", out var format)) throw new FormatException("its first line is not a replay's header");
            if (format.ValueKind != JsonValueKind.Number || format.GetInt32() != FormatVersion)
            {
                throw new FormatException($"it is a replay of format {format}, this game reads format {FormatVersion}");
            }
            try
            {
                var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
                if (root.TryGetProperty("files", out var list))
                {
                    foreach (var file in list.EnumerateObject())
                    {
                        if (Array.IndexOf(StartFiles, file.Name) < 0) throw new FormatException($"it holds an unexpected file \"{file.Name}\"");
                        files[file.Name] = Checked(file.Value.GetProperty("data").GetString(), file.Value.GetProperty("hash").GetString(), file.Name);
                    }
                }
                var profile = root.GetProperty("profile");
                byte[]? profileBytes = profile.ValueKind == JsonValueKind.Null
                    ? null
                    : Checked(profile.GetString(), root.GetProperty("profileHash").GetString(), "the profile");
                float dt = root.GetProperty("dt").GetSingle();
                if (!float.IsFinite(dt) || dt <= 0 || dt > 1) throw new FormatException("its frame step is out of range");
                return new ReplayHeader
                {
                    Build = new BuildIdentity(root.GetProperty("version").GetString() ?? "", root.GetProperty("content").GetString() ?? ""),
                    Seed = root.GetProperty("seed").GetInt32(),
                    Start = DateTimeOffset.Parse(root.GetProperty("start").GetString() ?? "", CultureInfo.InvariantCulture),
                    Scene = root.GetProperty("scene").GetString() ?? "",
                    FixedDt = dt,
                    Profile = profileBytes,
                    Files = files,
                    WatchFrom = root.TryGetProperty("watchFrom", out var from) ? Math.Max(0, from.GetInt32()) : 0,
                    ThreadTimers = root.TryGetProperty("threadTimers", out var threads) && threads.ValueKind == JsonValueKind.True,
                };
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or JsonException)
            {
                throw new FormatException(e is FormatException ? e.Message : "its header is damaged (" + e.Message + ")");
            }
        }
    }

    /// <summary>Writes the profile and the start files into an empty folder, as the recorded run found them.</summary>
    public void WriteStartFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        if (Profile is not null) SafeFiles.WriteNew(Path.Combine(folder, PreferencesStore.FileName), Profile);
        foreach (var (name, bytes) in Files) SafeFiles.WriteNew(Path.Combine(folder, name), bytes);
    }

    private static byte[] Checked(string? base64, string? hash, string what)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64 ?? "");
        }
        catch (FormatException)
        {
            throw new FormatException($"{what} in its header is damaged");
        }
        if (!string.Equals(Sha(bytes), hash, StringComparison.Ordinal)) throw new FormatException($"{what} in its header is damaged (its hash does not match)");
        return bytes;
    }

    private static string Sha(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}

/// <summary>
/// A recorded run read back: its header, its events as an input script keyed by frame, and the state hash it
/// ended with (after quitting, or while still playing when it was saved from the debug panel). A recording
/// cut short by a crash has no end; it plays to its last line.
/// </summary>
public sealed class ReplayFile
{
    private ReplayFile(ReplayHeader header, InputScript script, int? endFrame, ulong? endHash, bool endAfterQuit)
    {
        Header = header;
        Script = script;
        EndFrame = endFrame;
        EndHash = endHash;
        EndAfterQuit = endAfterQuit;
    }

    public ReplayHeader Header { get; }

    public InputScript Script { get; }

    /// <summary>The frames the run had when its end hash was taken; null when it was cut short.</summary>
    public int? EndFrame { get; }

    public ulong? EndHash { get; }

    /// <summary>True when the end hash was taken after the run quit; false for a run still under way.</summary>
    public bool EndAfterQuit { get; }

    /// <summary>The frames to play: to the end, or one past the last line of a recording cut short.</summary>
    public int FramesToPlay
    {
        get
        {
            if (EndFrame is { } end) return end;
            var events = Script.Events;
            return events.Count == 0 ? 1 : Math.Max(1, events[^1].Frame + 1);
        }
    }

    /// <summary>Reads a replay; throws <see cref="InputScriptException"/> with one line when it cannot be played.</summary>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFiles.ReadRegular(path, InputScript.MaxFileBytes) ?? throw new FileNotFoundException("no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"replay {path}: cannot read it ({e.Message})");
        }
        string[] lines;
        try
        {
            lines = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF').Split('\n');
        }
        catch (DecoderFallbackException)
        {
            throw new InputScriptException($"replay {path}: damaged (it is not text)");
        }
        for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        return Parse(lines, path);
    }

    public static ReplayFile Parse(string[] lines, string name)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (lines.Length == 0 || lines[0].Trim().Length == 0) throw new InputScriptException($"replay {name}: not a replay (it is empty)");
        ReplayHeader header;
        try
        {
            header = ReplayHeader.Parse(lines[0]);
        }
        catch (FormatException e)
        {
            throw new InputScriptException($"replay {name}: not a replay this game can play: {e.Message}");
        }

        int? endFrame = null;
        ulong? endHash = null;
        bool afterQuit = true;
        var body = (string[])lines.Clone();
        body[0] = "";
        for (int i = body.Length - 1; i > 0; i--)
        {
            string line = body[i].Trim();
            if (line.Length == 0) continue;
            if (line.Contains("\"end\"", StringComparison.Ordinal))
            {
                try
                {
                    (endFrame, endHash, afterQuit) = ParseEnd(line);
                }
                catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
                {
                    throw new InputScriptException($"replay {name} line {i + 1}: damaged ({e.Message})");
                }
                body[i] = "";
            }
            break;
        }
        InputScript script;
        try
        {
            script = InputScript.Parse(body, name);
        }
        catch (InputScriptException e)
        {
            throw new InputScriptException($"replay {e.Message} (the file is damaged)");
        }
        foreach (var e in script.Events)
        {
            if (e.Frame < 0) throw new InputScriptException($"replay {name} line {e.Line}: damaged (a replay's lines name their frame)");
            if (e.Kind is ScriptEventKind.Screenshot or ScriptEventKind.Quit) throw new InputScriptException($"replay {name} line {e.Line}: damaged (a replay holds no {e.Kind.ToString().ToLowerInvariant()} lines)");
            if (endFrame is { } end && e.Frame > end) throw new InputScriptException($"replay {name} line {e.Line}: damaged (frame {e.Frame} comes after its end, frame {end})");
        }
        return new ReplayFile(header, script, endFrame, endHash, afterQuit);
    }

    private static (int, ulong, bool) ParseEnd(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        string how = root.GetProperty("end").GetString() ?? "";
        if (how is not ("quit" or "live")) throw new FormatException("\"end\" must be \"quit\" or \"live\"");
        int frame = root.GetProperty("f").GetInt32();
        string hash = root.GetProperty("hash").GetString() ?? "";
        if (frame < 0 || !StateHashText.IsHash(hash)) throw new FormatException("its end names no frame or hash");
        return (frame, StateHashText.Parse(hash), how == "quit");
    }

    /// <summary>Null when this build can play the replay; otherwise the one line saying why not.</summary>
    public string? Refusal(BuildIdentity build, string name)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (Header.Build == build) return null;
        return $"replay {name} was recorded by another build of the game ({Header.Build}); this is {build}; it is not played";
    }
}
