using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.UI;

/// <summary>Something drawn on a canvas within its object's rectangle.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so be over the UI).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by a button's state (normal, pressed, disabled); the authored colour is kept.</summary>
    public Color Tint { get; internal set; } = Color.White;

    internal abstract void Emit(in UiNode node, in UiDrawContext ctx);

    internal virtual bool HitTest(in UiNode node, Vector2 canvasPoint) => node.CanvasRect.Contains(canvasPoint);

    /// <summary>The colour drawn: authored colour × tint, alpha × the groups' alpha.</summary>
    internal Color FinalColor(Color baseColor, float groupAlpha) => new(
        baseColor.R * Tint.R,
        baseColor.G * Tint.G,
        baseColor.B * Tint.B,
        baseColor.A * Tint.A * groupAlpha);
}
