using System.Text;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Input;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;

namespace Hayfield.Game.Frame;

/// <summary>
/// What the debug panel does: F1 shows and hides it (through its <see cref="DebugMenu"/>); while it shows,
/// the keyboard types into its one-line command field (Enter runs the line, Up and Down step through the
/// lines run before, Backspace erases, Escape closes the panel), and the answer of the last command shows
/// under the field, whether it came from the field, a button, the input script or the command line.
/// </summary>
public class DebugConsolePanel : Component
{
    public const int MaxLength = 96;
    public const int MaxHistory = 32;

    public DebugMenu? menu;
    public UiText? fieldText;
    public UiText? resultText;
    public Color resultColor = Color.White;
    public Color errorColor = new(1f, 0.45f, 0.4f);

    /// <summary>Seconds Backspace is held before it repeats, and between repeats.</summary>
    public float repeatDelay = 0.4f;
    public float repeatInterval = 0.05f;

    private readonly StringBuilder line = new();
    private readonly List<string> history = new();
    private readonly Action<string, DebugResult> ranHandler;
    private GameSession? listening;
    private int historyIndex;
    private float backspaceHeld;
    private float nextRepeat;
    private bool caretOn;
    private bool dirty = true;
    private bool wasOpen;

    public DebugConsolePanel() => ranHandler = Show;

    /// <summary>What the field holds now.</summary>
    public string Line => line.ToString();

    /// <summary>The answer shown under the field.</summary>
    public string Result => resultText?.Text ?? "";

    public bool IsOpen => DebugMenu.visible;

    protected override void Awake()
    {
        menu ??= GetComponent<DebugMenu>();
        Listen();
    }

    protected override void OnDestroy()
    {
        if (listening is not null) listening.DebugCommandRan -= ranHandler;
        listening = null;
        if (wasOpen) Input.TextEntry = false;
    }

    /// <summary>Runs a command as if typed (the panel's buttons); its answer shows under the field.</summary>
    public void RunCommand(string command)
    {
        if (string.IsNullOrWhiteSpace(command)) return;
        command = command.Trim();
        Remember(command);
        Listen();
        if (listening is not null)
        {
            // Run where a replay's debug lines run, at the start of the next frame; the answer comes back through DebugCommandRan.
            listening.QueueDebug(command);
            return;
        }
        Show(command, DebugConsole.Run(command));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1)) Toggle();
        bool open = DebugMenu.visible;
        if (open != wasOpen)
        {
            wasOpen = open;
            Input.TextEntry = open;
            dirty = true;
        }
        if (!open) return;

        if (Input.GetKeyDown(Key.Escape))
        {
            Toggle();
            return;
        }
        string typed = Input.TypedText;
        for (int i = 0; i < typed.Length && line.Length < MaxLength; i++)
        {
            line.Append(typed[i]);
            dirty = true;
        }
        Backspace();
        if (Input.GetKeyDownRaw(Key.Up)) StepHistory(-1);
        if (Input.GetKeyDownRaw(Key.Down)) StepHistory(1);
        if (Input.GetKeyDown(Key.Enter))
        {
            string command = line.ToString();
            line.Clear();
            dirty = true;
            RunCommand(command);
        }

        bool caret = (Time.UnscaledTime % 1.0) < 0.5;
        if (caret != caretOn)
        {
            caretOn = caret;
            dirty = true;
        }
        if (dirty) Redraw();
    }

    private void Toggle()
    {
        if (menu is not null) menu.ToggleVisibility();
        else DebugMenu.visible = !DebugMenu.visible;
    }

    private void Backspace()
    {
        if (!Input.GetKey(Key.Backspace))
        {
            backspaceHeld = 0f;
            return;
        }
        bool erase = false;
        if (Input.GetKeyDown(Key.Backspace))
        {
            erase = true;
            backspaceHeld = 0f;
            nextRepeat = repeatDelay;
        }
        else
        {
            backspaceHeld += Time.UnscaledDeltaTime;
            if (backspaceHeld >= nextRepeat)
            {
                erase = true;
                nextRepeat += repeatInterval;
            }
        }
        if (erase && line.Length > 0)
        {
            line.Length--;
            dirty = true;
        }
    }

    private void StepHistory(int step)
    {
        if (history.Count == 0) return;
        historyIndex = Math.Clamp(historyIndex + step, 0, history.Count);
        line.Clear();
        if (historyIndex < history.Count) line.Append(history[historyIndex]);
        dirty = true;
    }

    private void Remember(string command)
    {
        if (history.Count == 0 || history[^1] != command) history.Add(command);
        if (history.Count > MaxHistory) history.RemoveAt(0);
        historyIndex = history.Count;
    }

    private void Redraw()
    {
        dirty = false;
        if (fieldText is null) return;
        fieldText.Text = "> " + line + (caretOn && DebugMenu.visible ? "_" : "");
    }

    private void Show(string command, DebugResult result)
    {
        if (resultText is null) return;
        resultText.Text = result.Ok ? result.Text : "error: " + result.Text;
        resultText.Color = result.Ok ? resultColor : errorColor;
        _ = command;
    }

    private void Listen()
    {
        var session = GameSession.Current;
        if (ReferenceEquals(session, listening)) return;
        if (listening is not null) listening.DebugCommandRan -= ranHandler;
        listening = session;
        if (listening is not null) listening.DebugCommandRan += ranHandler;
    }
}
