using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.UI;

/// <summary>
/// Placement of a UI object inside its parent's rectangle. Anchors are fractions of the parent rectangle
/// (origin bottom left); the pivot is a fraction of this rectangle; AnchoredPosition moves the pivot from
/// the anchors' reference point; SizeDelta is the size beyond the anchors' span. All in canvas units.
/// The object's Transform gives the hierarchy and a scale (x, y) applied about the pivot; its position and
/// rotation are not used.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 LocalScale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Puts both anchors on one point of the parent rectangle (0..1, origin bottom left).</summary>
    public void SetAnchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Fills the parent rectangle, less the given insets (canvas units).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2(left - (left + right) * Pivot.X, bottom - (bottom + top) * Pivot.Y);
    }

    /// <summary>Sets the rectangle's size without moving its anchors (canvas units).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentNode();
        var parentSize = parent.Max - parent.Min;
        SizeDelta = size - (AnchorMax - AnchorMin) * parentSize;
    }

    /// <summary>
    /// Puts both anchors on the parent-relative point that shows at this viewport position (0..1, origin
    /// bottom left, as the camera gives it), so the object sits over a world point.
    /// </summary>
    public void SetViewportPosition(Vector2 viewport)
    {
        var canvas = Canvas;
        var canvasSize = canvas is null ? Vector2.Zero : canvas.Size;
        var parent = ParentNode();
        var local = parent.FromCanvas(viewport * canvasSize);
        var span = parent.Max - parent.Min;
        SetAnchor(new Vector2(
            span.X == 0 ? 0 : (local.X - parent.Min.X) / span.X,
            span.Y == 0 ? 0 : (local.Y - parent.Min.Y) / span.Y));
    }

    /// <summary>Size of the rectangle in its own units (before its scale and the canvas scale).</summary>
    public Vector2 Size
    {
        get
        {
            var n = Node();
            return n.Max - n.Min;
        }
    }

    /// <summary>The rectangle in canvas units, origin bottom left of the canvas, scales applied.</summary>
    public Rect CanvasRect => Node().CanvasRect;

    /// <summary>The rectangle on the screen in pixels, origin top left (as drawn).</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            return canvas is null ? default : canvas.CanvasToScreen(Node().CanvasRect);
        }
    }

    /// <summary>Whether a screen point in input coordinates (pixels, origin bottom left) is inside.</summary>
    public bool ContainsScreenPoint(Vector2 inputPosition)
    {
        var canvas = Canvas;
        return canvas is not null && ScreenRect.Contains(canvas.InputToScreen(inputPosition));
    }

    /// <summary>The canvas this object is drawn on (the nearest above it, itself included).</summary>
    public Canvas? Canvas => FindCanvas(Transform);

    internal void LayoutIn(Vector2 parentMin, Vector2 parentMax, out Vector2 min, out Vector2 max)
    {
        var span = parentMax - parentMin;
        var a = parentMin + span * AnchorMin;
        var b = parentMin + span * AnchorMax;
        var size = b - a + SizeDelta;
        var pivotPoint = a + (b - a) * Pivot + AnchoredPosition;
        min = pivotPoint - size * Pivot;
        max = min + size;
    }

    private UiNode Node() => NodeOf(Transform);

    private UiNode ParentNode()
    {
        if (SceneObject.GetComponent<Canvas>() is { } own) return own.RootNode();
        return Transform.Parent is null ? UiNode.Root(Vector2.Zero) : NodeOf(Transform.Parent);
    }

    /// <summary>Lays out the chain from the canvas down to this object.</summary>
    internal static UiNode NodeOf(Transform t)
    {
        var o = t.SceneObject;
        var canvas = o.GetComponent<Canvas>();
        if (canvas is not null) return canvas.RootNode();
        var parent = t.Parent is null ? UiNode.Root(Vector2.Zero) : NodeOf(t.Parent);
        return parent.Child(o);
    }

    private static Canvas? FindCanvas(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }
}
