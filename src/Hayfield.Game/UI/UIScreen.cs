using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>
/// A pop-up screen with a priority level. A screen opens only while no screen of its own or a more
/// important level (a smaller number; 0 is the most important) is open, so offers and rewards never pile
/// up; a refused request is dropped, not queued. Level −1 takes part in no level and always opens.
/// Without an authored animation the content fades and grows in, and fades and shrinks out, on real time.
/// </summary>
public class UIScreen : Component
{
    private static readonly List<bool> openLevels = new(16);

    // Shown screens in the order they were shown: Escape closes the latest that allows it.
    private static readonly List<UIScreen> shownOrder = new(16);

    /// <summary>Broadcast channels that show and hide this screen; either may be empty.</summary>
    public GameEvent? showEvent;
    public GameEvent? hideEvent;

    /// <summary>The screen's visible root; its active flag is the screen's open state.</summary>
    public SceneObject? content;

    /// <summary>Whether Escape may close this screen (screens whose closing loses nothing).</summary>
    public bool closeOnEscape;

    /// <summary>
    /// The button Enter or Space presses while this screen is on top: the choice that costs nothing and
    /// starts no ad (collect, buy with coins when affordable, OK, close). Never an ad's button.
    /// </summary>
    public UiButton? defaultButton;

    /// <summary>The way out that Escape presses (close, "no thanks"); without one Escape hides a screen that <see cref="closeOnEscape"/>.</summary>
    public UiButton? escapeButton;

    /// <summary>Real seconds of the built-in fade; 0 switches the content at once (for authored animations).</summary>
    public float fadeDuration = 0.18f;

    /// <summary>The content's scale, relative to its authored one, when fully faded.</summary>
    public float hiddenScale = 0.85f;

    /// <summary>Canvas units kept free around a panel that is shrunk to fit the canvas.</summary>
    public float fitMargin = 24f;

    // The content's panels (children held at a point, not stretched) and their authored scales: shrunk to
    // fit a canvas that the window or the interface scale made smaller than they are.
    // Found at the first show; room made with the screen, so that show allocates nothing.
    private readonly List<(UiRect Rect, Vector3 Scale)> panels = new(8);
    private Canvas? canvas;
    private bool panelsFound;

    private int level = -1;
    private readonly Action showHandler;
    private readonly Action hideHandler;
    private GameEvent? registeredShow;
    private GameEvent? registeredHide;
    private UiFade fade;
    private bool leaving;

    public UIScreen()
    {
        // Channels are shared assets: a screen left behind by a reset runtime must not answer them.
        showHandler = () =>
        {
            if (SceneLife.IsLive(this)) Show();
        };
        hideHandler = () =>
        {
            if (SceneLife.IsLive(this)) Hide();
        };
    }

    /// <summary>Priority level, never below −1.</summary>
    public int Level
    {
        get => level;
        set => level = Math.Max(-1, value);
    }

    /// <summary>Open: the content is on and not on its way out.</summary>
    public bool IsShown => content is not null && content.IsAlive && content.ActiveSelf && !leaving;

    /// <summary>False when any level from 0 up to this screen's own is open; always true for level −1.</summary>
    public bool CanShow()
    {
        for (int i = 0; i <= level; i++)
        {
            if (IsLevelOpen(i)) return false;
        }
        return true;
    }

    public virtual void Show()
    {
        if (!CanShow()) return;
        if (level >= 0) SetLevelOpen(level, true);
        GenericTools.RemoveSame(shownOrder, this);
        shownOrder.Add(this);
        if (content is null || !content.IsAlive) return;
        bool wasOn = content.ActiveSelf && !leaving;
        leaving = false;
        content.SetActive(true);
        if (wasOn) return;
        if (UsesFade())
        {
            fade.SetInteractive(true);
            if (fade.Visibility >= 1f) fade.Snap(0f);
            fade.Begin(1);
        }
    }

    /// <summary>Closes the level even when the screen was not open.</summary>
    public virtual void Hide()
    {
        if (level >= 0) SetLevelOpen(level, false);
        GenericTools.RemoveSame(shownOrder, this);
        if (content is null || !content.IsAlive) return;
        if (UsesFade() && content.ActiveSelf && IsActiveAndEnabled && !leaving)
        {
            // The content stays on while it fades; input no longer reaches it.
            leaving = true;
            fade.SetInteractive(false);
            fade.Begin(-1);
            return;
        }
        if (leaving) return;
        content.SetActive(false);
    }

    public static bool IsLevelOpen(int level) => level >= 0 && level < openLevels.Count && openLevels[level];

    public static void SetLevelOpen(int level, bool open)
    {
        ScreenSystem.Ensure();
        if (level < 0) return;
        while (openLevels.Count <= level) openLevels.Add(false);
        openLevels[level] = open;
    }

    public static void ResetList() => openLevels.Clear();

    /// <summary>Clears the levels as the app starts, before any scene.</summary>
    public static void Init()
    {
        ResetList();
        shownOrder.Clear();
        ScreenSystem.Ensure();
        ScreenGate.Register(() => IsAnyShown);
    }

    /// <summary>A debugging button: logs every entry of the level list.</summary>
    public void PrintOpenLevelList()
    {
        for (int i = 0; i < openLevels.Count; i++)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "IsLevel {0} open: {1}, {2}", i, openLevels[i], IsLevelOpen(i)), this);
        }
    }

    protected override void Awake()
    {
        ScreenSystem.Ensure();
        registeredShow = showEvent;
        registeredHide = hideEvent;
        registeredShow?.Register(showHandler);
        registeredHide?.Register(hideHandler);
        if (content is not null && content.IsAlive && fadeDuration > 0f)
        {
            fade.Bind(content, fadeDuration, hiddenScale);
            fade.Snap(content.ActiveSelf ? 1f : 0f);
        }
    }

    // Found at the first frame the content shows, once it is built.
    private void FindPanels()
    {
        panelsFound = true;
        canvas = GetComponentInParent<Canvas>(true);
        var kids = content!.Transform;
        for (int i = 0; i < kids.ChildCount; i++)
        {
            var child = kids.GetChild(i);
            if (child.SceneObject.GetComponent<UiRect>() is not { } r || r.AnchorMin != r.AnchorMax) continue;
            // Covers larger than the authored canvas are meant to overflow it.
            if (r.SizeDelta.X > 1080f || r.SizeDelta.Y > 1920f) continue;
            panels.Add((r, child.LocalScale));
        }
    }

    /// <summary>Shrinks the panels that would not fit the canvas now, keeping their proportions; never grows them past their authored size.</summary>
    private void FitPanels()
    {
        var c = SceneLife.IsLive(canvas) ? canvas : Canvas.First;
        if (c is null) return;
        var room = c.Size - new Vector2(2 * fitMargin);
        for (int i = 0; i < panels.Count; i++)
        {
            var (r, authored) = panels[i];
            if (!r.IsAlive) continue;
            var size = r.SizeDelta;
            float k = 1f;
            if (size.X > 0 && room.X > 0) k = Math.Min(k, room.X / size.X);
            if (size.Y > 0 && room.Y > 0) k = Math.Min(k, room.Y / size.Y);
            var target = authored * k;
            if (r.Transform.LocalScale != target) r.Transform.LocalScale = target;
        }
    }

    protected override void Update()
    {
        if (content is not null && content.IsAlive && content.ActiveSelf)
        {
            if (!panelsFound) FindPanels();
            if (panels.Count > 0) FitPanels();
        }
        if (fade.Direction == 0) return;
        if (fade.Step(Time.UnscaledDeltaTime) && leaving) FinishLeaving();
    }

    protected override void OnDisable()
    {
        // Nothing animates while disabled: finish what was under way.
        if (leaving) FinishLeaving();
        else if (fade.Direction != 0) fade.Snap(1f);
    }

    protected override void OnDestroy()
    {
        registeredShow?.UnRegister(showHandler);
        registeredHide?.UnRegister(hideHandler);
        registeredShow = null;
        registeredHide = null;
        GenericTools.RemoveSame(shownOrder, this);
    }

    private bool UsesFade() => fade.IsBound && fadeDuration > 0f;

    private void FinishLeaving()
    {
        leaving = false;
        fade.Snap(0f);
        fade.SetInteractive(true);
        if (content is not null && content.IsAlive) content.SetActive(false);
    }

    /// <summary>
    /// Escape: the most recently shown screen that has a way out takes it (its escape button, or closing);
    /// true when one did.
    /// </summary>
    internal static bool CloseTopByEscape()
    {
        for (int i = shownOrder.Count - 1; i >= 0; i--)
        {
            var s = shownOrder[i];
            if (!SceneLife.IsLive(s))
            {
                shownOrder.RemoveAt(i);
                continue;
            }
            if (!s.IsShown) continue;
            if (s.escapeButton is not null && s.escapeButton.IsAlive && s.escapeButton.Press()) return true;
            if (!s.closeOnEscape) continue;
            s.Hide();
            return true;
        }
        return false;
    }

    /// <summary>Enter or Space: the screen on top presses its default button; true when one was pressed.</summary>
    internal static bool PressTopDefault()
    {
        for (int i = shownOrder.Count - 1; i >= 0; i--)
        {
            var s = shownOrder[i];
            if (!SceneLife.IsLive(s))
            {
                shownOrder.RemoveAt(i);
                continue;
            }
            if (!s.IsShown) continue;
            // Only the screen on top answers: Enter never reaches a screen under another.
            return s.defaultButton is not null && s.defaultButton.IsAlive && s.defaultButton.Press();
        }
        return false;
    }

    internal static void ForgetAll() => shownOrder.Clear();

    /// <summary>A screen shows now (Escape is then the screen's).</summary>
    public static bool IsAnyShown
    {
        get
        {
            for (int i = 0; i < shownOrder.Count; i++)
            {
                // A screen left behind by a reset runtime is shown to no one.
                if (SceneLife.IsLive(shownOrder[i]) && shownOrder[i].IsShown) return true;
            }
            return false;
        }
    }

    /// <summary>Clears the levels when a scene goes and handles Escape once a frame.</summary>
    private sealed class ScreenSystem : EngineSystem
    {
        public static void Ensure()
        {
            if (Runtime.GetSystem<ScreenSystem>() is not null) return;
            // A fresh runtime is a fresh app: nothing of an earlier one is open.
            ResetList();
            ForgetAll();
            Runtime.AddSystem(new ScreenSystem());
        }

        public override void AfterUpdate(float dt)
        {
            // While a text field has the keyboard (the debug panel), its keys are its own.
            if (Input.TextEntry) return;
            if (Input.GetKeyDown(Key.Escape))
            {
                // With nothing open to close, Escape pauses, as on any desktop game.
                if (!CloseTopByEscape() && !IsAnyShown) PauseMenu.Instance?.Show();
            }
            else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) PressTopDefault();
        }

        public override void SceneUnloaded(Scene scene)
        {
            ResetList();
            for (int i = shownOrder.Count - 1; i >= 0; i--)
            {
                if (!shownOrder[i].IsAlive) shownOrder.RemoveAt(i);
            }
        }
    }
}
