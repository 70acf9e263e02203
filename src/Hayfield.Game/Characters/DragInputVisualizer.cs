/*
 * Each LateUpdate reads the drag state that a DragInput has set and mirrors it in the UI, without
 * writing back to it. Pixel positions become fractions of the screen, while the ring's size is
 * converted to canvas units through the parent canvas.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Characters;

/// <summary>Draws the touch joystick: a ring at the base, twice the radius wide on screen, and a knob under the finger.</summary>
public class DragInputVisualizer : Component
{
    /// <summary>Shown while dragging.</summary>
    public SceneObject? content;
    public DragInput? dragInput;
    /// <summary>The ring.</summary>
    public UiRect? background;
    /// <summary>The knob.</summary>
    public UiRect? center;

    private Canvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponentInParent<Canvas>();
    }

    protected override void LateUpdate()
    {
        var input = dragInput;
        if (input is null || !input.IsAlive || !input.IsDragging)
        {
            if (content is not null && content.ActiveSelf) content.SetActive(false);
            return;
        }
        if (content is not null && !content.ActiveSelf) content.SetActive(true);

        var screen = EngineInput.ScreenSize;
        // Both sizes are divisors below; without a screen size the ring and knob keep their last
        // placement.
        if (screen.X <= 0f || screen.Y <= 0f) return;
        if (background is not null)
        {
            var b = input.InitialMousePos;
            background.SetViewportPosition(new Vector2(b.X / screen.X, b.Y / screen.Y));
            // The radius is in pixels: at 80 pixels and 0.5 canvas units per pixel, the side is 80
            // units.
            float side = 2f * input.Radius * CanvasUnitsPerPixel();
            background.SetSize(new Vector2(side, side));
        }
        if (center is not null)
        {
            var f = input.MousePos;
            center.SetViewportPosition(new Vector2(f.X / screen.X, f.Y / screen.Y));
        }
    }

    private float CanvasUnitsPerPixel()
    {
        // Searches again when Awake found no canvas or the one found has since died; with none,
        // pixels count as units one to one.
        if (canvas is null || !canvas.IsAlive) canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return 1f;
        float width = canvas.ScreenSize.X;
        return width > 0f ? canvas.Size.X / width : 1f;
    }
}
