/*
 * Animates a panel's size between folded and unfolded, with dt as the single progress value. Start
 * records the folded size and hooks the button; each click restarts Animate, which flips the
 * direction and moves dt frame by frame, while SetSize turns dt into a rectangle size. Disabling
 * the component folds it at once.
 */
using System.Collections;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;

namespace Hayfield.Game.UI;

/// <summary>
/// A panel that unfolds from its button: its rectangle grows from the folded size to its first child's
/// size and back, at <see cref="speed"/> of the way per second.
/// </summary>
public sealed class ExpandController : Component
{
    public UiButton? mainBtn;
    public bool isExpanded;
    public UiRect? viewRectTransform;
    public UiRect? contentRectTransform;
    public Vector2 defaultSizeDelta;

    /// <summary>Unfolding progress, 0 folded to 1 unfolded.</summary>
    public float dt;

    /// <summary>Progress per second.</summary>
    public float speed = 1f;

    private readonly Action onMainBtn;
    private Sequence? running;
    private bool started;

    public ExpandController() => onMainBtn = OnMainBtn;

    /// <summary>Bound to the main button's clicks.</summary>
    public void OnMainBtn()
    {
        if (running is not null) StopSequence(running);
        running = StartSequence(Animate());
    }

    protected override void Start()
    {
        viewRectTransform = GetComponent<UiRect>();
        contentRectTransform = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<UiRect>() : null;
        // Must be read before the first SetSize, which overwrites the rectangle's size.
        if (viewRectTransform is not null) defaultSizeDelta = viewRectTransform.SizeDelta;
        SetSize();
        mainBtn = FirstButtonBelow();
        mainBtn?.OnClick.Add(onMainBtn);
        started = true;
    }

    protected override void OnDisable()
    {
        if (running is not null) StopSequence(running);
        running = null;
        dt = 0f;
        isExpanded = false;
        // Before Start the folded size is not yet recorded, so there is nothing valid to apply.
        if (started) SetSize();
    }

    protected override void OnDestroy() => mainBtn?.OnClick.Remove(onMainBtn);

    private IEnumerator Animate()
    {
        isExpanded = !isExpanded;
        // Both bounds are inclusive so that a run can leave from rest at exactly 0 or 1. It ends
        // once dt steps past an end, and the clamp below then gives the exact final size. A click
        // halfway reverses from the current dt.
        while (dt >= 0f && dt <= 1f)
        {
            yield return Wait.EndOfFrame;
            SetSize();
            dt += speed * Time.DeltaTime * (isExpanded ? 1f : -1f);
        }
        dt = Math.Clamp(dt, 0f, 1f);
        SetSize();
        running = null;
    }

    private void SetSize()
    {
        if (viewRectTransform is null) return;
        var target = contentRectTransform?.SizeDelta ?? defaultSizeDelta;
        // A folded width of 100, a content width of 300 and dt 0.25 give 150.
        viewRectTransform.SizeDelta = defaultSizeDelta + (target - defaultSizeDelta) * dt;
    }

    private UiButton? FirstButtonBelow()
    {
        var list = new List<UiButton>();
        SceneObject.GetComponentsInChildren(list, true);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].SceneObject != SceneObject) return list[i];
        }
        return null;
    }
}
