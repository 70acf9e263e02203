using System.Numerics;

namespace Hayfield.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Positions are screen pixels, origin bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game reads; the app maps the keyboard onto them.</summary>
public enum Key
{
    None = 0,
    W, A, S, D,
    Up, Down, Left, Right,
    Space, Escape, Enter, Tab,
    F1, F2, F3, F12,
    Backspace,

    /// <summary>The gamepad's Start button: opens the settings.</summary>
    Menu,
    Count,
}

/// <summary>
/// The input of this frame: touches and a primary pointer, fed by the app (mouse, touch) or by an input
/// script, and keys. Pixel positions have their origin at the bottom left of the screen.
/// </summary>
public static class Input
{
    private const int MaxTouches = 10;
    private static readonly Touch[] touches = new Touch[MaxTouches];
    private static readonly bool[] keysHeld = new bool[(int)Key.Count];
    private static readonly bool[] keysDown = new bool[(int)Key.Count];
    private static readonly bool[] keysUp = new bool[(int)Key.Count];
    private static readonly bool[] keysNext = new bool[(int)Key.Count];
    private static int touchCount;
    private static bool pointerNext;
    private static Vector2 pointerNextPos;
    private static Vector2 lastPointer;
    private static Vector2 stickNext;

    /// <summary>How far the stick must lean (0..1) before it counts; the range beyond is stretched to 0..1.</summary>
    public const float StickDeadZone = 0.2f;
    private static readonly System.Text.StringBuilder textNext = new();
    private static readonly System.Text.StringBuilder textThisFrame = new();
    private static bool textEntry;
    private static bool textEntryNext;

    /// <summary>Screen size in pixels; positions are read against it.</summary>
    public static Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public static Vector2 PointerPosition { get; private set; }

    public static bool PointerHeld { get; private set; }

    public static bool PointerDown { get; private set; }

    public static bool PointerUp { get; private set; }

    public static int TouchCount => touchCount;

    /// <summary>The gamepad's left stick this frame: x right, y up, length 0..1 past the dead zone.</summary>
    public static Vector2 Stick { get; private set; }

    /// <summary>A gamepad is plugged in (the app looks for one every frame).</summary>
    public static bool GamepadConnected { get; set; }

    /// <summary>Sets the stick that the next frame will see, as the pad reports it (x right, y up, -1..1).</summary>
    public static void FeedStick(Vector2 raw) => stickNext = ApplyDeadZone(raw);

    /// <summary>Sets the stick exactly as given, its dead zone already applied (a replay feeds back what was recorded).</summary>
    public static void FeedStickPastDeadZone(Vector2 stick) => stickNext = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? stick : Vector2.Zero;

    /// <summary>What the next frame will see, as fed so far: for a recorder, which writes it down before the frame.</summary>
    public static Vector2 FedPointerPosition => pointerNextPos;

    public static bool FedPointerHeld => pointerNext;

    public static Vector2 FedStick => stickNext;

    public static bool IsKeyFed(Key k) => k is > Key.None and < Key.Count && keysNext[(int)k];

    /// <summary>Rest inside the dead zone is zero; past it the lean grows from 0 to 1 along the same direction.</summary>
    public static Vector2 ApplyDeadZone(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        float length = raw.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float scaled = (Math.Min(length, 1f) - StickDeadZone) / (1f - StickDeadZone);
        return raw / length * scaled;
    }

    public static Touch GetTouch(int index) => touches[index];

    public static bool GetKey(Key k) => keysHeld[(int)k] && !Typed(k);

    public static bool GetKeyDown(Key k) => keysDown[(int)k] && !Typed(k);

    public static bool GetKeyUp(Key k) => keysUp[(int)k] && !Typed(k);

    /// <summary>Takes a press for whoever acted on it: the rest of the frame reads the key as not pressed now.</summary>
    public static void Use(Key k)
    {
        if (k is > Key.None and < Key.Count) keysDown[(int)k] = false;
    }

    /// <summary>The key's own state even while text is typed (for the field that takes the text).</summary>
    public static bool GetKeyDownRaw(Key k) => keysDown[(int)k];

    /// <summary>
    /// While a text field has the keyboard, the keys that type text (letters, space, arrows, Tab) read as
    /// not pressed to the rest of the game, so typing "wood" does not walk the farmer. Takes effect from the
    /// next frame; Enter, Escape, Backspace and the function keys still reach everyone.
    /// </summary>
    public static bool TextEntry
    {
        get => textEntry;
        set => textEntryNext = value;
    }

    /// <summary>Characters typed since the last frame, in order.</summary>
    public static string TypedText { get; private set; } = "";

    private static bool Typed(Key k) => textEntry && k is >= Key.W and <= Key.Space or Key.Tab;

    /// <summary>A character typed on the keyboard (the app feeds them before each frame).</summary>
    public static void FeedText(char c)
    {
        if (!char.IsControl(c) && textNext.Length < 256) textNext.Append(c);
    }

    /// <summary>Sets the pointer state that the next frame will see (the app calls this before each frame).</summary>
    public static void FeedPointer(Vector2 position, bool held)
    {
        pointerNextPos = position;
        pointerNext = held;
    }

    public static void FeedKey(Key k, bool held)
    {
        if (k is > Key.None and < Key.Count) keysNext[(int)k] = held;
    }

    /// <summary>Turns what was fed into this frame's state: down/up edges and the touch of the pointer.</summary>
    public static void BeginFrame()
    {
        bool wasHeld = PointerHeld;
        PointerHeld = pointerNext;
        PointerDown = pointerNext && !wasHeld;
        PointerUp = !pointerNext && wasHeld;
        var delta = pointerNextPos - lastPointer;
        PointerPosition = pointerNextPos;
        lastPointer = pointerNextPos;
        Stick = stickNext;

        touchCount = 0;
        if (PointerHeld || PointerUp)
        {
            var phase = PointerDown ? TouchPhase.Began
                : PointerUp ? TouchPhase.Ended
                : delta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[touchCount++] = new Touch(0, PointerPosition, PointerDown ? Vector2.Zero : delta, phase);
        }

        textEntry = textEntryNext;
        textThisFrame.Clear();
        textThisFrame.Append(textNext);
        textNext.Clear();
        TypedText = textThisFrame.Length == 0 ? "" : textThisFrame.ToString();

        for (int i = 0; i < keysHeld.Length; i++)
        {
            bool was = keysHeld[i];
            keysHeld[i] = keysNext[i];
            keysDown[i] = keysNext[i] && !was;
            keysUp[i] = !keysNext[i] && was;
        }
    }

    public static void Reset()
    {
        Array.Clear(keysHeld);
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        Array.Clear(keysNext);
        touchCount = 0;
        textNext.Clear();
        textThisFrame.Clear();
        TypedText = "";
        textEntry = textEntryNext = false;
        pointerNext = false;
        stickNext = Vector2.Zero;
        Stick = Vector2.Zero;
        GamepadConnected = false;
        PointerHeld = PointerDown = PointerUp = false;
        PointerPosition = pointerNextPos = lastPointer = Vector2.Zero;
    }

    /// <summary>Parses a key name as printed on the key ("W", "Left", "Space", "Escape").</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (Enum.TryParse(name, ignoreCase: true, out Key k) && k is > Key.None and < Key.Count)
        {
            key = k;
            return true;
        }
        return false;
    }
}
