using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>
/// The scene's one-line message that slides in and out. With an animator on its object it fires the
/// "Show" and "Hide" triggers and the animation calls <see cref="OnCompleted"/> when it ends; without one
/// it slides down from above and fades, holds, and leaves the same way on real time.
/// </summary>
public sealed class Toast : Component
{
    private static Toast? instance;

    public UiText? displayText;

    /// <summary>Real seconds of the built-in slide in and out.</summary>
    public float slideDuration = 0.25f;

    /// <summary>Real seconds the built-in toast stays fully shown.</summary>
    public float holdDuration = 1.6f;

    /// <summary>Canvas units the built-in toast slides from above its place.</summary>
    public float slideDistance = 160f;

    private Animator? animator;
    private Action? onCompleted;
    private UiRect? rect;
    private UiGroup? group;
    private Vector2 restPosition;
    private Phase phase;
    private float elapsed;

    private enum Phase
    {
        Hidden,
        In,
        Hold,
        Out,
    }

    public static Toast? Instance => SceneLife.IsLive(instance) ? instance : null;

    /// <summary>Whether the built-in motion is showing a message (always false with an animator).</summary>
    public bool IsShowing => animator is null && phase != Phase.Hidden;

    public void ShowToast(string message, Action? onCompletedAction)
    {
        if (animator is not null)
        {
            animator.SetTrigger("Hide");
            if (displayText is not null) displayText.Text = message;
            animator.ResetTrigger("Hide");
            animator.SetTrigger("Show");
            onCompleted = onCompletedAction;
            return;
        }
        if (displayText is not null) displayText.Text = message;
        onCompleted = onCompletedAction;
        // A new message starts over from the top, whatever the last one was doing.
        phase = Phase.In;
        elapsed = 0f;
        Apply(0f);
    }

    /// <summary>Called when the toast's animation has ended: runs the stored callback once.</summary>
    public void OnCompleted()
    {
        var callback = onCompleted;
        onCompleted = null;
        callback?.Invoke();
    }

    protected override void Awake()
    {
        var current = Instance;
        if (current is not null && current != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        animator = GetComponent<Animator>();
        if (animator is not null) return;
        rect = GetComponent<UiRect>();
        group = GetComponent<UiGroup>() ?? SceneObject.AddComponent<UiGroup>();
        group.BlocksRaycasts = false;
        restPosition = rect?.AnchoredPosition ?? Vector2.Zero;
        Apply(0f);
    }

    protected override void Update()
    {
        if (phase == Phase.Hidden) return;
        elapsed += Time.UnscaledDeltaTime;
        switch (phase)
        {
            case Phase.In:
                Apply(slideDuration > 0f ? Math.Min(1f, elapsed / slideDuration) : 1f);
                if (elapsed >= slideDuration) Next(Phase.Hold);
                break;
            case Phase.Hold:
                if (elapsed >= holdDuration) Next(Phase.Out);
                break;
            case Phase.Out:
                Apply(slideDuration > 0f ? Math.Max(0f, 1f - elapsed / slideDuration) : 0f);
                if (elapsed >= slideDuration)
                {
                    phase = Phase.Hidden;
                    Apply(0f);
                    OnCompleted();
                }
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void Next(Phase p)
    {
        // Carry the overshoot so the motion keeps real time at any frame rate.
        elapsed -= phase == Phase.In ? slideDuration : holdDuration;
        phase = p;
        if (p == Phase.Hold) Apply(1f);
    }

    private void Apply(float shown)
    {
        float eased = 1f - (1f - shown) * (1f - shown);
        if (group is not null) group.Alpha = eased;
        if (rect is not null) rect.AnchoredPosition = restPosition + new Vector2(0, slideDistance * (1f - eased));
    }
}

/// <summary>
/// A banner that is switched on to show, then off again with a completion callback. With an animator the
/// animation calls <see cref="OnAnimationEnd"/>; without one it fades in, stays and fades out on real time.
/// </summary>
public sealed class ToastManager : Component
{
    public Action? done;

    /// <summary>Real seconds the built-in banner is on, fades included.</summary>
    public float duration = 1.4f;

    /// <summary>Real seconds of each built-in fade.</summary>
    public float fadeDuration = 0.2f;

    private Animator? animator;
    private UiGroup? group;
    private float elapsed;

    public void ShowToast(Action? done)
    {
        this.done = done;
        elapsed = 0f;
        SceneObject.SetActive(true);
    }

    /// <summary>Switches the banner off, then runs the stored callback once.</summary>
    public void OnAnimationEnd()
    {
        SceneObject.SetActive(false);
        var callback = done;
        done = null;
        callback?.Invoke();
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (animator is null) group = GetComponent<UiGroup>() ?? SceneObject.AddComponent<UiGroup>();
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        if (group is not null) group.Alpha = 0f;
    }

    protected override void Update()
    {
        if (animator is not null) return;
        elapsed += Time.UnscaledDeltaTime;
        if (group is not null)
        {
            float fadeIn = fadeDuration > 0f ? elapsed / fadeDuration : 1f;
            float fadeOut = fadeDuration > 0f ? (duration - elapsed) / fadeDuration : 1f;
            group.Alpha = Math.Clamp(Math.Min(fadeIn, fadeOut), 0f, 1f);
        }
        if (elapsed >= duration) OnAnimationEnd();
    }
}
