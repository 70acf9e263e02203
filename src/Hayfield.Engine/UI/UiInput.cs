using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.UI;

/// <summary>What the pointer is over in the UI, for game input that must leave UI presses alone.</summary>
public static class UiInput
{
    /// <summary>
    /// Whether the pointer is over an interactive UI element this frame: a control (button, slider) or
    /// something drawn on or inside one. Decorations (labels, badges, bars) never swallow a world drag.
    /// </summary>
    public static bool IsPointerOverUI() => IsInteractive(Runtime.GetSystem<UiSystem>()?.PointerTarget);

    /// <summary>Whether the touch with this finger id is over an interactive UI element; false if no such touch.</summary>
    public static bool IsPointerOverUI(int fingerId)
    {
        var system = Runtime.GetSystem<UiSystem>();
        if (system is null) return false;
        for (int i = 0; i < Input.Input.TouchCount; i++)
        {
            var touch = Input.Input.GetTouch(i);
            if (touch.FingerId != fingerId) continue;
            if (touch.Position == Input.Input.PointerPosition) return IsInteractive(system.PointerTarget);
            return IsInteractive(system.Raycast(touch.Position));
        }
        return false;
    }

    /// <summary>The hit belongs to a control: one on its object or above it, up to its canvas.</summary>
    public static bool IsInteractive(UiGraphic? hit) => hit is not null && UiSystem.SelectableOf(hit) is not null;

    /// <summary>The topmost UI raycast target under the pointer this frame.</summary>
    public static UiGraphic? PointerTarget => Runtime.GetSystem<UiSystem>()?.PointerTarget;

    /// <summary>The topmost UI raycast target under an input position (pixels, origin bottom left).</summary>
    public static UiGraphic? Raycast(Vector2 inputPosition) => Runtime.GetSystem<UiSystem>()?.Raycast(inputPosition);
}
