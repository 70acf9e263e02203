/*
 * Turns a press or drag along a track into a value between two bounds, and shows that value by
 * moving anchors. UiSystem calls the pointer methods, which convert a canvas x into a fraction of
 * the track and assign NormalizedValue. That setter, Value and the bound setters all go through
 * SetValue, which clamps, rounds, stores, redraws and then notifies. A drag lasts from PointerDown
 * until PointerUp or OnDisable, and grabOffset holds for its length.
 */
using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along it (left to right). Its
/// fill rectangle stretches to the value and its handle sits at it.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private float min;
    private float max = 1f;
    private float value;
    private UiRect? fillRect;
    private UiRect? handleRect;
    /// <summary>
    /// Canvas units from the handle's centre to the press, 0 for a press elsewhere. With the centre
    /// at 100 and a press at 106 it is 6, so dragging to 156 aims the handle at 150.
    /// </summary>
    private float grabOffset;

    public CallbackList<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => min;
        set
        {
            min = value;
            SetValue(this.value, true);
            // Needed even when SetValue returns early, because the fraction moves with the bound:
            // 5 in 0..10 shows at 0.5, but in 0..20 at 0.25.
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => max;
        set
        {
            max = value;
            SetValue(this.value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers { get; set; }

    /// <summary>Setting a different value runs OnValueChanged.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero. Reversed bounds work: 2.5 between min 10 and max 0
        // gives 0.75.
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stretched from the left of its parent to the value.</summary>
    public UiRect? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value across its parent; pressing it drags without a jump.</summary>
    public UiRect? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public bool IsDragging { get; private set; }

    public void SetValueWithoutNotify(float v) => SetValue(v, false);

    internal override void PointerDown(Vector2 canvasPoint, UiGraphic hit)
    {
        IsDragging = true;
        grabOffset = 0f;
        // Grabbing the handle keeps it where the finger took it rather than centring it on the finger.
        if (handleRect is not null && handleRect.IsAlive && IsWithin(hit.Transform, handleRect.Transform))
        {
            grabOffset = canvasPoint.X - handleRect.CanvasRect.Center.X;
        }
        PointerDrag(canvasPoint);
    }

    internal override void PointerDrag(Vector2 canvasPoint)
    {
        // Checked at each step, so a control blocked in mid-drag stops following the pointer.
        if (!IsDragging || !IsInteractable()) return;
        var track = TrackRect();
        if (track.Width <= 0f) return;
        NormalizedValue = (canvasPoint.X - grabOffset - track.X) / track.Width;
    }

    internal override void PointerUp(bool overThis) => IsDragging = false;

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsDragging = false;
    }

    private Rect TrackRect()
    {
        // The track is the parent of the handle, or of the fill when no handle is set; failing
        // that, the slider's own rectangle.
        var area = handleRect ?? fillRect;
        var parent = area is not null && area.IsAlive ? area.Transform.Parent?.SceneObject.GetComponent<UiRect>() : null;
        return (parent ?? GetComponent<UiRect>())?.CanvasRect ?? default;
    }

    private void SetValue(float v, bool notify)
    {
        // NaN would pass through the clamp and never equal the stored value.
        if (float.IsNaN(v)) v = min;
        float lo = Math.Min(min, max);
        float hi = Math.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        // Stored and drawn before the callbacks run, so they read the new value, and setting it
        // again from one ends at the equality check.
        value = v;
        UpdateVisuals();
        if (!notify) return;
        try { OnValueChanged.Invoke(v); }
        catch (Exception e) { Log.Error($"Slider change failed: {e}", this); }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (fillRect is not null && fillRect.IsAlive)
        {
            fillRect.AnchorMin = new Vector2(0, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(t, fillRect.AnchorMax.Y);
        }
        if (handleRect is not null && handleRect.IsAlive)
        {
            handleRect.AnchorMin = new Vector2(t, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(t, handleRect.AnchorMax.Y);
        }
    }

    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}
