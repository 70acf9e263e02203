using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.UI;

/// <summary>
/// The layout state of one UI object during a walk: how its local coordinates map to canvas units, its
/// rectangle in those local coordinates, and what its groups allow. Canvas units have the origin at the
/// bottom left of the canvas.
/// </summary>
internal struct UiNode
{
    /// <summary>canvas = Offset + Scale * local.</summary>
    public Vector2 Offset;
    public Vector2 Scale;
    public Vector2 Min;
    public Vector2 Max;
    public float Alpha;
    public bool Raycasts;
    public bool Interactable;

    public static UiNode Root(Vector2 canvasSize) => new()
    {
        Offset = Vector2.Zero,
        Scale = Vector2.One,
        Min = Vector2.Zero,
        Max = canvasSize,
        Alpha = 1f,
        Raycasts = true,
        Interactable = true,
    };

    /// <summary>The node's rectangle in canvas units.</summary>
    public readonly Rect CanvasRect
    {
        get
        {
            var a = Offset + Scale * Min;
            var b = Offset + Scale * Max;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public readonly Vector2 ToCanvas(Vector2 local) => Offset + Scale * local;

    public readonly Vector2 FromCanvas(Vector2 canvas) => new(
        Scale.X == 0 ? 0 : (canvas.X - Offset.X) / Scale.X,
        Scale.Y == 0 ? 0 : (canvas.Y - Offset.Y) / Scale.Y);

    /// <summary>The node of a child object, laid out inside this one.</summary>
    public readonly UiNode Child(SceneObject child)
    {
        var node = this;
        var rect = child.GetComponent<UiRect>();
        if (rect is not null && rect.IsAlive)
        {
            rect.LayoutIn(Min, Max, out var min, out var max);
            var pivot = min + (max - min) * rect.Pivot;
            var s = rect.LocalScale;
            // The object's scale acts about its pivot and carries over to everything below it.
            node.Offset = Offset + Scale * (pivot - s * pivot);
            node.Scale = Scale * s;
            node.Min = min;
            node.Max = max;
        }
        node.ApplyGroup(child);
        return node;
    }

    public void ApplyGroup(SceneObject o)
    {
        var group = o.GetComponent<UiGroup>();
        if (group is null || !group.IsActiveAndEnabled) return;
        Alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        Raycasts &= group.BlocksRaycasts;
        Interactable &= group.Interactable;
    }
}
