using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.UI;

/// <summary>What the pointer is over in the UI, for game input that must leave UI presses alone.</summary>
public static class UiInput
{
    /// <summary>Whether the pointer is over a UI raycast target this frame.</summary>
    public static bool IsPointerOverUI() => Runtime.GetSystem<UiSystem>()?.PointerTarget is not null;

    /// <summary>Whether the touch with this finger id is over a UI raycast target; false if no such touch.</summary>
    public static bool IsPointerOverUI(int fingerId)
    {
        var system = Runtime.GetSystem<UiSystem>();
        if (system is null) return false;
        for (int i = 0; i < Input.Input.TouchCount; i++)
        {
            var touch = Input.Input.GetTouch(i);
            if (touch.FingerId != fingerId) continue;
            if (touch.Position == Input.Input.PointerPosition) return system.PointerTarget is not null;
            return system.Raycast(touch.Position) is not null;
        }
        return false;
    }

    /// <summary>The topmost UI raycast target under the pointer this frame.</summary>
    public static UiGraphic? PointerTarget => Runtime.GetSystem<UiSystem>()?.PointerTarget;

    /// <summary>The topmost UI raycast target under an input position (pixels, origin bottom left).</summary>
    public static UiGraphic? Raycast(Vector2 inputPosition) => Runtime.GetSystem<UiSystem>()?.Raycast(inputPosition);
}
