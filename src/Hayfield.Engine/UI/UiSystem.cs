using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.UI;

/// <summary>
/// Reads the pointer at the start of each frame (the app has fed Input by then): finds the topmost UI
/// graphic under it, presses and releases buttons, drags sliders. Added when the first canvas enables.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<UiSelectable> selectables = new();
    private UiSelectable? pressed;

    internal List<Canvas> Canvases => canvases;

    private UiGraphic? pointerTarget;
    private int pointerTargetFrame = -1;

    /// <summary>
    /// The topmost raycast target under the pointer this frame. Found at the start of a frame in which the
    /// pointer goes down, comes up or drags a control; otherwise only when asked (game code asks as the
    /// pointer goes down): walking every canvas each frame for a pointer at rest is most of the UI's cost.
    /// </summary>
    public UiGraphic? PointerTarget
    {
        get
        {
            if (pointerTargetFrame != Time.FrameCount)
            {
                pointerTarget = Raycast(Input.Input.PointerPosition);
                pointerTargetFrame = Time.FrameCount;
            }
            return pointerTarget;
        }
    }

    /// <summary>The control the pointer went down on, while it is held.</summary>
    public UiSelectable? Pressed => pressed;

    public static UiSystem Ensure()
    {
        var s = Runtime.GetSystem<UiSystem>();
        if (s is null)
        {
            s = new UiSystem();
            Runtime.AddSystem(s);
        }
        return s;
    }

    /// <summary>The topmost raycast target under an input position (pixels, origin bottom left), over all canvases.</summary>
    public UiGraphic? Raycast(Vector2 inputPosition)
    {
        // Higher canvases are drawn later, so they are asked first.
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = canvases[i].Raycast(inputPosition);
            if (hit is not null) return hit;
        }
        return null;
    }

    public override void BeginFrame()
    {
        var pos = Input.Input.PointerPosition;
        bool needed = Input.Input.PointerDown || Input.Input.PointerUp || (pressed is not null && Input.Input.PointerHeld);
        var target = needed ? PointerTarget : null;
        var under = target is null ? null : SelectableOf(target);

        if (Input.Input.PointerDown)
        {
            pressed = under is not null && under.IsInteractable() ? under : null;
            if (pressed is not null) pressed.PointerDown(CanvasPoint(pressed, pos), target!);
        }
        else if (pressed is not null && Input.Input.PointerHeld)
        {
            if (pressed.IsAlive && pressed.IsActiveAndEnabled) pressed.PointerDrag(CanvasPoint(pressed, pos));
            else pressed = null;
        }

        if (Input.Input.PointerUp && pressed is not null)
        {
            var released = pressed;
            pressed = null;
            if (released.IsAlive && released.IsActiveAndEnabled) released.PointerUp(ReferenceEquals(under, released));
        }

        bool held = Input.Input.PointerHeld;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            s.RefreshState(held && ReferenceEquals(s, pressed) && ReferenceEquals(s, under));
        }
    }

    public override void SceneUnloaded(Scene scene)
    {
        if (pressed is not null && !pressed.IsAlive) pressed = null;
        pointerTarget = null;
        pointerTargetFrame = Time.FrameCount;
    }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Stable, so canvases of equal order keep the order they were enabled in.</summary>
    internal void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    internal void AddSelectable(UiSelectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void RemoveSelectable(UiSelectable s)
    {
        selectables.Remove(s);
        if (ReferenceEquals(pressed, s)) pressed = null;
    }

    /// <summary>The nearest control on the hit object or above it, up to its canvas.</summary>
    internal static UiSelectable? SelectableOf(UiGraphic hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is UiSelectable s && s.IsActiveAndEnabled) return s;
            }
            if (o.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static Vector2 CanvasPoint(UiSelectable s, Vector2 inputPosition)
    {
        var canvas = s.GetComponentInParent<Canvas>();
        return canvas is null ? inputPosition : canvas.InputToCanvas(inputPosition);
    }
}
