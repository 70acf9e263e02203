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

    /// <summary>A replay's frame: the seconds each frame steps from here on (<see cref="ScriptEvent.Delta"/>).</summary>
    Delta,

    /// <summary>A replay's window size from here on, in pixels (<see cref="ScriptEvent.X"/>, <see cref="ScriptEvent.Y"/>).</summary>
    Screen,

    /// <summary>A gamepad stick's lean, past its dead zone (<see cref="ScriptEvent.X"/>, <see cref="ScriptEvent.Y"/>).</summary>
    Stick,

    /// <summary>A replay's state hash at the start of its frame (<see cref="ScriptEvent.Path"/> in hexadecimal).</summary>
    Check,

    /// <summary>A replay's timer of another thread that fired before its frame (<see cref="ScriptEvent.X"/>: the timer's number in the run).</summary>
    Timer,
}

/// <summary>
/// One timed event of an input script. Pointer positions are fractions of the window, origin top left, kept
/// as doubles so a recorded pixel comes back as the same pixel. <see cref="Path"/> is a screenshot's file, a
/// debug event's command or a check's hash; <see cref="Line"/> is its line in the file. <see cref="Frame"/>,
/// when 0 or more, is the frame the event belongs to (a replay's lines); it is due then rather than at its time.
/// </summary>
public readonly record struct ScriptEvent(double Time, ScriptEventKind Kind, double X = 0, double Y = 0, Key Key = Key.None, string? Path = null, int Line = 0, int Frame = -1, float Delta = 0)
{
    public Vector2 Position => new((float)X, (float)Y);
}

/// <summary>
/// Timed pointer and key events, one JSON object a line, in order of "t" (seconds of game time since the
/// first frame). A bad line is refused with an error naming it, before anything runs.
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptEvent> events;
    private int next;
    private bool pointerHeld;
    private double pointerX, pointerY;
    private Vector2? screen;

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
        int lastFrame = -1;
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
                string why = ex is JsonException ? "not a whole JSON object" : ex.Message;
                throw new InputScriptException($"{name} line {i + 1}: {why}: {Shorten(line)}");
            }
            if (e.Time < last)
            {
                throw new InputScriptException($"{name} line {i + 1}: \"t\" {e.Time.ToString(CultureInfo.InvariantCulture)} comes before the line above it: {Shorten(line)}");
            }
            if (e.Frame >= 0 && e.Frame < lastFrame)
            {
                throw new InputScriptException($"{name} line {i + 1}: \"f\" {e.Frame.ToString(CultureInfo.InvariantCulture)} comes before the line above it: {Shorten(line)}");
            }
            last = e.Time;
            if (e.Frame >= 0) lastFrame = e.Frame;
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
        int frame = -1;
        if (root.TryGetProperty("f", out var fEl))
        {
            if (fEl.ValueKind != JsonValueKind.Number || !fEl.TryGetInt32(out frame) || frame < 0) throw new FormatException("\"f\" must be a frame number, 0 or more");
        }
        return ParseEvent(root, t) with { Frame = frame };
    }

    private static ScriptEvent ParseEvent(JsonElement root, double t)
    {

        if (root.TryGetProperty("pointer", out var p))
        {
            Expect(root, "t", "f", "pointer", "x", "y");
            var kind = p.GetString() switch
            {
                "down" => ScriptEventKind.PointerDown,
                "move" => ScriptEventKind.PointerMove,
                "up" => ScriptEventKind.PointerUp,
                _ => throw new FormatException("\"pointer\" must be \"down\", \"move\" or \"up\""),
            };
            return new ScriptEvent(t, kind, Fraction(root, "x"), Fraction(root, "y"));
        }
        if (root.TryGetProperty("key", out var k))
        {
            Expect(root, "t", "f", "key", "state");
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
            Expect(root, "t", "f", "screenshot");
            string path = shot.GetString() ?? "";
            if (path.Length == 0) throw new FormatException("\"screenshot\" needs a file name");
            return new ScriptEvent(t, ScriptEventKind.Screenshot, Path: path);
        }
        if (root.TryGetProperty("quit", out var q))
        {
            Expect(root, "t", "f", "quit");
            if (q.ValueKind != JsonValueKind.True) throw new FormatException("\"quit\" must be true");
            return new ScriptEvent(t, ScriptEventKind.Quit);
        }
        if (root.TryGetProperty("pause", out var pause))
        {
            // The window going to the background (true) and coming back (false).
            Expect(root, "t", "f", "pause");
            if (pause.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"pause\" must be true or false");
            return new ScriptEvent(t, pause.ValueKind == JsonValueKind.True ? ScriptEventKind.Pause : ScriptEventKind.Resume);
        }
        if (root.TryGetProperty("debug", out var command))
        {
            Expect(root, "t", "f", "debug");
            string text = command.ValueKind == JsonValueKind.String ? command.GetString()!.Trim() : "";
            if (text.Length == 0) throw new FormatException("\"debug\" needs a command such as \"coins 500\"");
            return new ScriptEvent(t, ScriptEventKind.Debug, Path: text);
        }
        if (root.TryGetProperty("dt", out var dt))
        {
            Expect(root, "t", "f", "dt");
            if (dt.ValueKind != JsonValueKind.Number) throw new FormatException("\"dt\" needs seconds");
            float seconds = dt.GetSingle();
            if (!float.IsFinite(seconds) || seconds < 0 || seconds > 10) throw new FormatException("\"dt\" must be from 0 to 10 seconds");
            return new ScriptEvent(t, ScriptEventKind.Delta, Delta: seconds);
        }
        if (root.TryGetProperty("screen", out var size))
        {
            Expect(root, "t", "f", "screen");
            var (w, h) = Pair(size, "screen");
            if (!(w >= 1 && h >= 1 && w <= 16384 && h <= 16384)) throw new FormatException("\"screen\" must be [width, height] in pixels");
            return new ScriptEvent(t, ScriptEventKind.Screen, w, h);
        }
        if (root.TryGetProperty("stick", out var stick))
        {
            Expect(root, "t", "f", "stick");
            var (x, y) = Pair(stick, "stick");
            if (!(Math.Abs(x) <= 1 && Math.Abs(y) <= 1)) throw new FormatException("\"stick\" must be [x, y], each from -1 to 1");
            return new ScriptEvent(t, ScriptEventKind.Stick, x, y);
        }
        if (root.TryGetProperty("check", out var check))
        {
            Expect(root, "t", "f", "check");
            string hash = check.ValueKind == JsonValueKind.String ? check.GetString()! : "";
            if (!StateHashText.IsHash(hash)) throw new FormatException("\"check\" needs a state hash of 16 hexadecimal digits");
            return new ScriptEvent(t, ScriptEventKind.Check, Path: hash);
        }
        if (root.TryGetProperty("timer", out var timer))
        {
            Expect(root, "t", "f", "timer");
            if (timer.ValueKind != JsonValueKind.Number || !timer.TryGetInt32(out int index) || index < 0) throw new FormatException("\"timer\" needs the timer's number, 0 or more");
            return new ScriptEvent(t, ScriptEventKind.Timer, index);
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

    private static double Fraction(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var el) || el.ValueKind != JsonValueKind.Number) throw new FormatException($"needs a number \"{name}\"");
        double v = el.GetDouble();
        if (!(v >= 0 && v <= 1)) throw new FormatException($"\"{name}\" must be between 0 and 1");
        return v;
    }

    private static (double, double) Pair(JsonElement el, string name)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != 2
            || el[0].ValueKind != JsonValueKind.Number || el[1].ValueKind != JsonValueKind.Number)
        {
            throw new FormatException($"\"{name}\" needs two numbers");
        }
        return (el[0].GetDouble(), el[1].GetDouble());
    }

    /// <summary>The seconds a replay's frames step now (its last "dt" line fed), or null for a plain script.</summary>
    public float? Delta { get; private set; }

    /// <summary>The window size a replay was recorded at now (its last "screen" line fed), or null for a plain script.</summary>
    public Vector2? Screen => screen;

    /// <summary>
    /// Feeds every event due by <paramref name="gameTime"/> (or, for lines with a frame, by <paramref name="frame"/>)
    /// into the input model. Screenshot, quit, debug, pause and check events are handed to the callbacks.
    /// </summary>
    public void Feed(double gameTime, Vector2 screenSize, Action<string>? screenshot, Action? quit, Action<ScriptEvent>? debug = null, Action<bool>? pause = null, int frame = -1, Action<ScriptEvent>? check = null)
    {
        while (next < events.Count && Due(events[next], gameTime, frame))
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case ScriptEventKind.PointerDown:
                case ScriptEventKind.PointerMove:
                    pointerX = e.X;
                    pointerY = e.Y;
                    pointerHeld = e.Kind == ScriptEventKind.PointerDown || pointerHeld;
                    break;
                case ScriptEventKind.PointerUp:
                    pointerX = e.X;
                    pointerY = e.Y;
                    pointerHeld = false;
                    break;
                case ScriptEventKind.KeyDown:
                    Input.Input.FeedKey(e.Key, true);
                    break;
                case ScriptEventKind.KeyUp:
                    Input.Input.FeedKey(e.Key, false);
                    break;
                case ScriptEventKind.Stick:
                    Input.Input.FeedStickPastDeadZone(new Vector2((float)e.X, (float)e.Y));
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
                case ScriptEventKind.Delta:
                    Delta = e.Delta;
                    break;
                case ScriptEventKind.Screen:
                    screen = new Vector2((float)e.X, (float)e.Y);
                    break;
                case ScriptEventKind.Check:
                case ScriptEventKind.Timer:
                    check?.Invoke(e);
                    break;
            }
        }
        if (hasPointerEvents)
        {
            var size = screen ?? screenSize;
            // Fractions with a top-left origin become pixels with a bottom-left origin (in doubles, so a
            // recorded pixel is fed back exactly).
            Input.Input.FeedPointer(new Vector2((float)(pointerX * size.X), (float)((1 - pointerY) * size.Y)), pointerHeld);
        }
    }

    private static bool Due(in ScriptEvent e, double gameTime, int frame) =>
        e.Frame >= 0 && frame >= 0 ? e.Frame <= frame : e.Time <= gameTime + 1e-9;
}

public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message) { }

    public InputScriptException() { }

    public InputScriptException(string message, Exception inner) : base(message, inner) { }
}
