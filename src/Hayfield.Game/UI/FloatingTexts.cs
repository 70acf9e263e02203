using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Game.UI;

/// <summary>Where world points show on the screen, for interface elements placed over the world.</summary>
public static class ScreenProjection
{
    /// <summary>How far outside the screen a point behind the camera is put, in viewport units from the centre.</summary>
    public const float BehindCameraReach = 1.5f;

    /// <summary>
    /// The viewport point (0..1, origin bottom left) where <paramref name="world"/> shows. The perspective
    /// divide mirrors a point behind the camera back into view, so such a point is pushed off the screen
    /// instead, on the side it really lies.
    /// </summary>
    public static Vector2 WorldToViewport(Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var v = camera.WorldToViewportPoint(world);
        var p = new Vector2(v.X, v.Y);
        if (v.Z > 0f) return p;
        var d = new Vector2(0.5f) - p; // undo the mirroring
        float reach = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        if (reach < 1e-6f) return new Vector2(0.5f, 0.5f - BehindCameraReach); // straight behind: below
        return new Vector2(0.5f) + d * (BehindCameraReach / reach);
    }

    /// <summary>The object tagged "UICanvas", logging when there is none.</summary>
    internal static SceneObject? FindCanvas(Component asking)
    {
        var canvas = SceneObject.FindWithTag(FlyingObjectUI.CanvasTag);
        if (canvas is null) Log.Error($"No object tagged {FlyingObjectUI.CanvasTag} to show '{asking.Name}' on.", asking);
        return canvas;
    }
}

/// <summary>A text that pops up over where a world point shows on the screen; its animation switches it off.</summary>
public class TextEffect : PooledComponent
{
    public UiText? textOutput;

    /// <summary>Called on the template: an instance showing <paramref name="text"/> over <paramref name="worldPosition"/>, on top of the interface.</summary>
    public TextEffect Create(string text, Vector3 worldPosition)
    {
        var instance = Get<TextEffect>(true);
        if (instance.textOutput is not null) instance.textOutput.Text = text;
        var t = instance.Transform;
        var canvas = ScreenProjection.FindCanvas(this);
        if (canvas is not null)
        {
            t.SetParent(canvas.Transform, false);
            t.SetAsLastSibling();
        }
        var rect = instance.GetComponent<UiRect>() ?? instance.SceneObject.AddComponent<UiRect>();
        var camera = Camera.Main;
        if (camera is not null) rect.SetViewportPosition(ScreenProjection.WorldToViewport(camera, worldPosition));
        else Log.Error($"No main camera to place '{Name}' with.", this);
        rect.AnchoredPosition = Vector2.Zero;
        var local = t.LocalPosition;
        t.LocalPosition = new Vector3(local.X, local.Y, 0f);
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        return instance;
    }

    /// <summary>Switches the instance off, handing it back (its animation calls this at the end).</summary>
    public void DisableSelf() => SceneObject.SetActive(false);
}

/// <summary>A text that pops up in the world itself; its animation switches it off.</summary>
public class TextEffectWorld : PooledComponent
{
    public UiText? textOutput;

    /// <summary>Called on the template: an instance showing <paramref name="text"/> at <paramref name="worldPosition"/>.</summary>
    public TextEffectWorld Create(string text, Vector3 worldPosition)
    {
        var instance = Get<TextEffectWorld>(true);
        if (instance.textOutput is not null) instance.textOutput.Text = text;
        var t = instance.Transform;
        t.Position = worldPosition;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        return instance;
    }

    public void DisableSelf() => SceneObject.SetActive(false);
}

/// <summary>A text flying from a world point to a point of the HUD ("+5 XP").</summary>
public class FlyingText : FlyingObjectUI
{
    public UiText? text;

    /// <summary>Called on the template: a flying element showing <paramref name="value"/>.</summary>
    public FlyingText Create(string value, Vector3 startWorld, Vector2 targetViewport, Action? onArrived)
    {
        var instance = (FlyingText)Create(startWorld, targetViewport, onArrived);
        if (instance.text is not null) instance.text.Text = value;
        return instance;
    }
}
