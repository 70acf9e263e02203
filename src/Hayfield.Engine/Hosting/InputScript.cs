using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Hayfield.Engine.Input;

namespace Hayfield.Engine.Hosting;

public enum ScriptEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Screenshot,
    Quit,
    Pause,
    Resume,
    Debug,
}

/// <summary>
/// One timed event of an input script. Pointer positions are fractions of the window, origin top left.
/// <see cref="Path"/> is a screenshot's file or a debug event's command; <see cref="Line"/> is its line in the file.
/// </summary>
public readonly record struct ScriptEvent(double Time, ScriptEventKind Kind, Vector2 Position = default, Key Key = Key.None, string? Path = null, int Line = 0);

/// <summary>
/// Timed pointer and key events, one JSON object a line, in order of "t" (seconds of game time since the
/// first frame). A bad line is refused with an error naming it, before anything runs.
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptEvent> events;
    private int next;
    private bool pointerHeld;
    private Vector2 pointer;

    private readonly bool hasPointerEvents;

    private InputScript(List<ScriptEvent> events)
    {
        this.events = events;
        foreach (var e in events)
        {
            if (e.Kind is ScriptEventKind.PointerDown or ScriptEventKind.PointerMove or ScriptEventKind.PointerUp) hasPointerEvents = true;
        }
    }

    public IReadOnlyList<ScriptEvent> Events => events;

    public bool Finished => next >= events.Count;

    public static InputScript Empty { get; } = new(new List<ScriptEvent>());

    /// <summary>Far above any real script; a bigger file (or a device that never ends) is refused unread.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public static InputScript Load(string path)
    {
        string[] lines;
        try
        {
            byte[] bytes = Persistence.SafeFiles.ReadRegular(path, MaxFileBytes) ?? throw new FileNotFoundException("no such file");
            lines = new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF').Split('\n');
            for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"input script {path}: cannot read it ({e.Message})");
        }
        return Parse(lines, path);
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string name = "script")
    {
        ArgumentNullException.ThrowIfNull(lines);
        var list = new List<ScriptEvent>();
        double last = double.NegativeInfinity;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0) continue;
            ScriptEvent e;
            try
            {
                e = ParseLine(line);
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new InputScriptException($"{name} line {i + 1}: {ex.Message}: {Shorten(line)}");
            }
            if (e.Time < last)
            {
                throw new InputScriptException($"{name} line {i + 1}: \"t\" {e.Time.ToString(CultureInfo.InvariantCulture)} comes before the line above it: {Shorten(line)}");
            }
            last = e.Time;
            list.Add(e with { Line = i + 1 });
        }
        return new InputScript(list);
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..77] + "...";

    private static ScriptEvent ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        if (!root.TryGetProperty("t", out var tEl) || tEl.ValueKind != JsonValueKind.Number) throw new FormatException("needs a number \"t\"");
        double t = tEl.GetDouble();
        if (!double.IsFinite(t) || t < 0) throw new FormatException("\"t\" must be 0 or more");

        if (root.TryGetProperty("pointer", out var p))
        {
            Expect(root, "t", "pointer", "x", "y");
            var kind = p.GetString() switch
            {
                "down" => ScriptEventKind.PointerDown,
                "move" => ScriptEventKind.PointerMove,
                "up" => ScriptEventKind.PointerUp,
                _ => throw new FormatException("\"pointer\" must be \"down\", \"move\" or \"up\""),
            };
            float x = Fraction(root, "x");
            float y = Fraction(root, "y");
            return new ScriptEvent(t, kind, new Vector2(x, y));
        }
        if (root.TryGetProperty("key", out var k))
        {
            Expect(root, "t", "key", "state");
            string keyName = k.GetString() ?? "";
            if (!Input.Input.TryParseKey(keyName, out var key)) throw new FormatException($"unknown key \"{keyName}\"");
            if (!root.TryGetProperty("state", out var st)) throw new FormatException("a key event needs \"state\"");
            var kind = st.GetString() switch
            {
                "down" => ScriptEventKind.KeyDown,
                "up" => ScriptEventKind.KeyUp,
                _ => throw new FormatException("\"state\" must be \"down\" or \"up\""),
            };
            return new ScriptEvent(t, kind, Key: key);
        }
        if (root.TryGetProperty("screenshot", out var shot))
        {
            Expect(root, "t", "screenshot");
            string path = shot.GetString() ?? "";
            if (path.Length == 0) throw new FormatException("\"screenshot\" needs a file name");
            return new ScriptEvent(t, ScriptEventKind.Screenshot, Path: path);
        }
        if (root.TryGetProperty("quit", out var q))
        {
            Expect(root, "t", "quit");
            if (q.ValueKind != JsonValueKind.True) throw new FormatException("\"quit\" must be true");
            return new ScriptEvent(t, ScriptEventKind.Quit);
        }
        if (root.TryGetProperty("pause", out var pause))
        {
            // The window going to the background (true) and coming back (false).
            Expect(root, "t", "pause");
            if (pause.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"pause\" must be true or false");
            return new ScriptEvent(t, pause.ValueKind == JsonValueKind.True ? ScriptEventKind.Pause : ScriptEventKind.Resume);
        }
        if (root.TryGetProperty("debug", out var command))
        {
            Expect(root, "t", "debug");
            string text = command.ValueKind == JsonValueKind.String ? command.GetString()!.Trim() : "";
            if (text.Length == 0) throw new FormatException("\"debug\" needs a command such as \"coins 500\"");
            return new ScriptEvent(t, ScriptEventKind.Debug, Path: text);
        }
        throw new FormatException("not a pointer, key, screenshot, pause, debug or quit event");
    }

    private static void Expect(JsonElement root, params string[] allowed)
    {
        foreach (var prop in root.EnumerateObject())
        {
            if (Array.IndexOf(allowed, prop.Name) < 0) throw new FormatException($"unexpected member \"{prop.Name}\"");
        }
    }

    private static float Fraction(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var el) || el.ValueKind != JsonValueKind.Number) throw new FormatException($"needs a number \"{name}\"");
        double v = el.GetDouble();
        if (!(v >= 0 && v <= 1)) throw new FormatException($"\"{name}\" must be between 0 and 1");
        return (float)v;
    }

    /// <summary>
    /// Feeds every event due by <paramref name="gameTime"/> into the input model. Screenshot, quit, debug
    /// and pause events are handed to the callbacks.
    /// </summary>
    public void Feed(double gameTime, Vector2 screenSize, Action<string>? screenshot, Action? quit, Action<ScriptEvent>? debug = null, Action<bool>? pause = null)
    {
        while (next < events.Count && events[next].Time <= gameTime + 1e-9)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case ScriptEventKind.PointerDown:
                case ScriptEventKind.PointerMove:
                    pointer = e.Position;
                    pointerHeld = e.Kind == ScriptEventKind.PointerDown || pointerHeld;
                    break;
                case ScriptEventKind.PointerUp:
                    pointer = e.Position;
                    pointerHeld = false;
                    break;
                case ScriptEventKind.KeyDown:
                    Input.Input.FeedKey(e.Key, true);
                    break;
                case ScriptEventKind.KeyUp:
                    Input.Input.FeedKey(e.Key, false);
                    break;
                case ScriptEventKind.Screenshot:
                    screenshot?.Invoke(e.Path!);
                    break;
                case ScriptEventKind.Quit:
                    quit?.Invoke();
                    break;
                case ScriptEventKind.Pause:
                case ScriptEventKind.Resume:
                    pause?.Invoke(e.Kind == ScriptEventKind.Pause);
                    break;
                case ScriptEventKind.Debug:
                    debug?.Invoke(e);
                    break;
            }
        }
        if (hasPointerEvents)
        {
            // Fractions with a top-left origin become pixels with a bottom-left origin.
            Input.Input.FeedPointer(new Vector2(pointer.X * screenSize.X, (1 - pointer.Y) * screenSize.Y), pointerHeld);
        }
    }
}

public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message) { }

    public InputScriptException() { }

    public InputScriptException(string message, Exception inner) : base(message, inner) { }
}
