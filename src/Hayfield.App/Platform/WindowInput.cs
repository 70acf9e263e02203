using System.Numerics;
using Hayfield.Engine.Input;
using Raylib_cs;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.App.Platform;

/// <summary>Feeds the engine's input model from the mouse (the primary touch) and the keyboard.</summary>
internal static class WindowInput
{
    private static readonly (KeyboardKey Native, Key Game)[] Keys =
    {
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.KpEnter, Key.Enter),
    };

    public static void Feed()
    {
        var mouse = Raylib.GetMousePosition();
        float height = Raylib.GetScreenHeight();
        // The game reads pixels from the bottom left, as a touch screen reports them.
        EngineInput.FeedPointer(new Vector2(mouse.X, height - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        for (int i = 0; i < Keys.Length; i++) EngineInput.FeedKey(Keys[i].Game, Raylib.IsKeyDown(Keys[i].Native));
        // Two native keys feed Enter: held if either is.
        if (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)) EngineInput.FeedKey(Key.Enter, true);
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue) EngineInput.FeedText((char)c);
        }
    }
}
