using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.UI;

/// <summary>A control the pointer operates: it receives presses that hit a graphic on its object or below.</summary>
public abstract class UiSelectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Responds now: interactable, enabled, and not inside a group that blocks interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiGroup.AllowsInteraction(Transform);

    internal virtual void PointerDown(Vector2 canvasPoint, UiGraphic hit) { }

    internal virtual void PointerDrag(Vector2 canvasPoint) { }

    internal virtual void PointerUp(bool overThis) { }

    /// <summary>Called once a frame with whether the pointer holds this control down.</summary>
    internal virtual void RefreshState(bool pressed) { }

    protected internal override void OnEnable() => UiSystem.Ensure().AddSelectable(this);

    protected internal override void OnDisable() => Runtime.GetSystem<UiSystem>()?.RemoveSelectable(this);
}

/// <summary>Runs its calls when pressed and released over it; tints its target to show the state.</summary>
public sealed class UiButton : UiSelectable
{
    public CallbackList OnClick { get; } = new();

    /// <summary>The graphic tinted by the state (the image on this object unless set).</summary>
    public UiGraphic? Target { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; private set; }

    protected internal override void Awake()
    {
        Target ??= GetComponent<UiImage>();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsPressed = false;
        if (Target is not null && Target.IsAlive) Target.Tint = NormalColor;
    }

    internal override void PointerUp(bool overThis)
    {
        if (!overThis) return;
        Press();
    }

    /// <summary>Clicks the button without the pointer (a key): only when it responds now; true when it did.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        try { OnClick.Invoke(); }
        catch (Exception e) { Log.Error($"Button click failed: {e}", this); }
        return true;
    }

    internal override void RefreshState(bool pressed)
    {
        IsPressed = pressed;
        if (Target is null || !Target.IsAlive) return;
        Target.Tint = !IsInteractable() ? DisabledColor : pressed ? PressedColor : NormalColor;
    }
}
