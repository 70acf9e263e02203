using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;

namespace Hayfield.Game.UI;

/// <summary>
/// Grows or shrinks a panel to the shown entries of its list, so a screen with one line is not a tall empty
/// sheet: the panel's height is its fixed part plus the list's. Its top and bottom pieces keep their anchors.
/// </summary>
public sealed class PanelFit : Component
{
    public UiRect? panel;
    public UiRect? list;

    /// <summary>Height of everything but the list (title above, buttons below, margins).</summary>
    public float fixedHeight = 400f;
    public float spacing = 12f;

    protected override void LateUpdate()
    {
        if (panel is null || list is null) return;
        float sum = 0f;
        int shown = 0;
        var t = list.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } r) continue;
            sum += r.SizeDelta.Y;
            shown++;
        }
        float listHeight = sum + spacing * Math.Max(0, shown - 1);
        var ls = list.SizeDelta;
        if (ls.Y != listHeight) list.SizeDelta = new Vector2(ls.X, listHeight);
        var ps = panel.SizeDelta;
        float h = fixedHeight + listHeight;
        if (ps.Y != h) panel.SizeDelta = new Vector2(ps.X, h);
    }
}
