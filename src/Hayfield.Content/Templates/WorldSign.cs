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
}
