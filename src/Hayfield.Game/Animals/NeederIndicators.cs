using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;

namespace Hayfield.Game.Animals;

/// <summary>
/// Marks a needer whose badge is wanted: enabled by its owner while a badge should show, it announces
/// itself to the scene's badge manager, which draws a pooled badge while it is on screen and near.
/// </summary>
public class NeederIndicatorTarget : OverheadIndicatorTarget<NeederIndicator>
{
    /// <summary>Badges are drawn only for targets closer than this to the camera.</summary>
    public float cullThreshold = 40f;

    private INeeder? needer;
    private bool flashAttached;
    private readonly Action flash;

    public NeederIndicatorTarget() : base(new Vector3(0f, 2f, 0f)) => flash = FlashIndicator;

    public float CullThresholdSquared { get; private set; }

    /// <summary>The needer shown; found on the same object when not set.</summary>
    public INeeder? Needer
    {
        get => needer;
        set => needer = value;
    }

    protected override bool Bind()
    {
        CullThresholdSquared = cullThreshold * cullThreshold;
        needer ??= GetComponent<INeeder>();
        if (needer is null) return false;
        // Once only: the first frame repeats the enabling step.
        if (!flashAttached)
        {
            needer.OnCannotProvideNeed += flash;
            flashAttached = true;
        }
        return true;
    }

    protected override void Unbind()
    {
        if (needer is not null && flashAttached)
        {
            needer.OnCannotProvideNeed -= flash;
            flashAttached = false;
        }
    }

    protected override void Tell(bool active) => NeederIndicatorManager.Announce(this, active);

    public void FlashIndicator() => indicator?.Flash();
}

/// <summary>
/// Draws the need badges: after every frame it projects each announced target and keeps a pooled badge
/// on those in view and near enough, showing the need's icon and its completion.
/// </summary>
public class NeederIndicatorManager : OverheadIndicatorManager<NeederIndicatorTarget, NeederIndicator>
{
    public NeederIndicator? neederIndicatorPrefab;

    protected override NeederIndicator? Prefab => neederIndicatorPrefab;

    protected override bool Shows(NeederIndicatorTarget target, Vector3 anchor, Vector3 eye) =>
        target.Needer is not null && Vector3.DistanceSquared(eye, anchor) < target.CullThresholdSquared;

    protected override void Refresh(NeederIndicatorTarget target, NeederIndicator indicator, bool fresh)
    {
        var needer = target.Needer!;
        if (fresh) indicator.SetFill(needer.Completion, false);
        indicator.SetIcon(needer.NeedIcon);
        indicator.SetFill(needer.Completion, true);
    }
}

/// <summary>
/// The badge over an animal: the need's icon over a ring that fills as the need is served. It bounces on
/// every change, slides its fill, and flashes when the player cannot serve the need.
/// </summary>
public class NeederIndicator : OverheadIndicator
{
    public const string BounceTrigger = "Bounce";
    public const string FlashTrigger = "Flash";

    public UiImage? neederIconImage;
    public UiImage? fillImage;
    public float animateFillDuration = 0.15f;
    public Animator? animator;

    private float targetFillAmount = -1f;
    private readonly FillRoutine fill;

    public NeederIndicator() => fill = new FillRoutine(this);

    public float FillAmount => fillImage is null ? 0f : fillImage.FillAmount;

    protected override void Awake()
    {
        base.Awake();
        animator ??= GetComponent<Animator>();
    }

    protected override void OnEnable() => targetFillAmount = -1f;

    public void SetIcon(Sprite? sprite)
    {
        if (neederIconImage is not null && !ReferenceEquals(neederIconImage.Sprite, sprite)) neederIconImage.Sprite = sprite;
    }

    public void SetFill(float fillAmount, bool animate)
    {
        if (fillAmount == targetFillAmount) return;
        StopRoutine(fill);
        if (!animate || !SceneObject.ActiveInHierarchy)
        {
            targetFillAmount = fillAmount;
            if (fillImage is not null) fillImage.FillAmount = fillAmount;
            return;
        }
        animator?.SetTrigger(BounceTrigger);
        targetFillAmount = fillAmount;
        fill.velocity = 0f;
        StartRoutine(fill);
    }

    public void Flash() => animator?.SetTrigger(FlashTrigger);

    private sealed class FillRoutine(NeederIndicator badge) : Routine
    {
        public float velocity;

        public override void Reset() => Current = null;

        public override bool MoveNext()
        {
            var image = badge.fillImage;
            if (image is null) return false;
            float goal = badge.targetFillAmount;
            float now = image.FillAmount;
            if (now == goal) return false;
            float next = MathX.SmoothDamp(now, goal, ref velocity, badge.animateFillDuration, Time.DeltaTime);
            if (MathF.Abs(next - goal) <= 0.01f) next = goal;
            image.FillAmount = next;
            return true;
        }
    }
}
