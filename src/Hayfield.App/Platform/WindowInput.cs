using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Raylib_cs;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.App.Platform;

/// <summary>
/// Feeds the engine's input model from the mouse (the primary touch), the keyboard and the first gamepad
/// plugged in: its left stick is the joystick, A the screens' default button (Enter), B Escape, Start the
/// settings, the pad's cross the arrow keys. Pads are looked for every frame, so one plugged in mid-play works.
/// </summary>
internal static class WindowInput
{
    private const int MaxPads = 4;

    private static readonly (KeyboardKey Native, Key Game)[] Keys =
    {
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.KpEnter, Key.Enter),
    };

    private static readonly (GamepadButton Native, Key Game)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.RightFaceRight, Key.Escape), (GamepadButton.MiddleRight, Key.Menu),
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
    };

    private static readonly bool[] held = new bool[(int)Key.Count];
    private static int pad = -1;

    public static void Feed()
    {
        var mouse = Raylib.GetMousePosition();
        float height = Raylib.GetScreenHeight();
        // The game reads pixels from the bottom left, as a touch screen reports them.
        EngineInput.FeedPointer(new Vector2(mouse.X, height - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));

        Array.Clear(held);
        for (int i = 0; i < Keys.Length; i++) held[(int)Keys[i].Game] |= Raylib.IsKeyDown(Keys[i].Native);

        FindPad();
        if (pad >= 0)
        {
            for (int i = 0; i < PadButtons.Length; i++) held[(int)PadButtons[i].Game] |= Raylib.IsGamepadButtonDown(pad, PadButtons[i].Native);
            // The pad's y grows downwards; the game's stick points up.
            EngineInput.FeedStick(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        }
        else
        {
            EngineInput.FeedStick(Vector2.Zero);
        }
        for (int k = 1; k < held.Length; k++) EngineInput.FeedKey((Key)k, held[k]);
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue) EngineInput.FeedText((char)c);
        }
    }

    /// <summary>Keeps the pad in use while it stays; otherwise takes the first one there.</summary>
    private static void FindPad()
    {
        if (pad >= 0 && Raylib.IsGamepadAvailable(pad)) return;
        int was = pad;
        pad = -1;
        for (int i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            pad = i;
            break;
        }
        EngineInput.GamepadConnected = pad >= 0;
        if (pad != was && pad >= 0) Log.Info($"Gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}");
    }
}
