using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;

namespace Hayfield.Content.Templates;

/// <summary>
/// The signs that hang over a spot in the world: a rounded panel that keeps over its target on screen, a
/// caption (PanelKit.Caption) and under it the bar that fills while the farmer stands there (PanelKit.BottomFill).
/// </summary>
internal static class WorldSign
{
    /// <summary>The canvas the world's signs and flying pickups live on (null before the HUD is built).</summary>
    public static Transform? Canvas => SceneObject.FindWithTag(FlyingObjectUI.CanvasTag)?.Transform;

    /// <summary>A panel under <paramref name="parent"/> that follows <paramref name="target"/> at <paramref name="worldOffset"/>; clicks pass through its back.</summary>
    public static (SceneObject Sign, OnScreenFollower Follow) Panel(string name, Transform? parent, Transform? target, Vector3 worldOffset, Vector2 size, float roundness, Color? color = null)
    {
        var sign = new SceneObject(name, parent);
        sign.AddComponent<UiRect>().SizeDelta = size;
        var back = sign.AddComponent<UiImage>();
        back.Color = color ?? Palette.UiPanel;
        back.Roundness = roundness;
        back.RaycastTarget = false;
        var follow = sign.AddComponent<OnScreenFollower>();
        follow.target = target;
        follow.worldOffset = worldOffset;
        return (sign, follow);
    }

    /// <summary>
    /// A caption over a spot with a round timer beside it that fills while the farmer stands there; returns
    /// the timer. The panel is <paramref name="width"/> wide; the caption takes what the timer leaves.
    /// </summary>
    public static UiImage TimerLabel(string name, Transform target, string caption, Vector3 worldOffset, float width, float ring = 60f)
    {
        var (group, follow) = Panel(name, Canvas, target, worldOffset, new Vector2(width, 80), 1f);
        follow.fadeAbove = 0.86f;
        PanelKit.Label(group.Transform, "Text", caption, new Vector2(30, 0), new Vector2(width - 80, 70), 40, Palette.UiText);
        var ringBack = PanelKit.Panel(group.Transform, "Timer back", new Vector2(-(width / 2 - 40), 0), new Vector2(ring, ring), new Color(1f, 1f, 1f, 0.25f), 1f);
        ringBack.RaycastTarget = false;
        var fillObject = new SceneObject("Timer", ringBack.Transform);
        fillObject.AddComponent<UiRect>().Stretch();
        var fill = fillObject.AddComponent<UiImage>();
        fill.Color = Palette.Spot;
        fill.Roundness = 1f;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }
}
