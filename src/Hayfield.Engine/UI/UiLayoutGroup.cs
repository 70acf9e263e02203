using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.UI;

public enum LayoutDirection
{
    /// <summary>Top to bottom.</summary>
    Vertical,
    /// <summary>Left to right.</summary>
    Horizontal,
}

/// <summary>
/// Lines up the active child rectangles of its object, in sibling order, from the top left: each child is
/// anchored at the top left of this rectangle and placed after the one before it, by its own size.
/// </summary>
public sealed class UiLayoutGroup : Component
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;

    /// <summary>Gap between children, canvas units.</summary>
    public float Spacing { get; set; } = 10f;

    /// <summary>Space before the first child, canvas units.</summary>
    public Vector2 Padding { get; set; }

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now (also done every frame after the updates).</summary>
    public void Arrange()
    {
        var t = Transform;
        float offset = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UiRect>();
            if (rect is null) continue;
            var top = new Vector2(0, 1);
            if (rect.AnchorMin != top) rect.AnchorMin = top;
            if (rect.AnchorMax != top) rect.AnchorMax = top;
            if (rect.Pivot != top) rect.Pivot = top;
            var scale = child.Transform.LocalScale;
            var size = rect.SizeDelta * new Vector2(scale.X, scale.Y);
            var at = Direction == LayoutDirection.Vertical
                ? new Vector2(Padding.X, -Padding.Y - offset)
                : new Vector2(Padding.X + offset, -Padding.Y);
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
            offset += (Direction == LayoutDirection.Vertical ? size.Y : size.X) + Spacing;
        }
    }
}
