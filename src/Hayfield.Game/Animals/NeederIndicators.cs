using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Animals;

/// <summary>
/// Marks a needer whose badge is wanted: enabled by its owner while a badge should show, it announces
/// itself to the scene's badge manager, which draws a pooled badge while it is on screen and near.
/// </summary>
public class NeederIndicatorTarget : Component
{
    public Vector3 worldPosOffset = new(0f, 2f, 0f);
    /// <summary>Badges are drawn only for targets closer than this to the camera.</summary>
    public float cullThreshold = 40f;
    /// <summary>The badge drawn now; set only by the manager.</summary>
    public NeederIndicator? indicator;

    private INeeder? needer;
    private bool flashAttached;
    private readonly Action flash;

    public NeederIndicatorTarget() => flash = FlashIndicator;

    public float CullThresholdSquared { get; private set; }

    /// <summary>The needer shown; found on the same object when not set.</summary>
    public INeeder? Needer
    {
        get => needer;
        set => needer = value;
    }

    protected override void OnEnable() => Announce();

    protected override void Start()
    {
        CullThresholdSquared = cullThreshold * cullThreshold;
        Announce();
    }

    protected override void OnDisable()
    {
        if (needer is not null && flashAttached)
        {
            needer.OnCannotProvideNeed -= flash;
            flashAttached = false;
        }
        NeederIndicatorManager.Announce(this, false);
    }

    private void Announce()
    {
        CullThresholdSquared = cullThreshold * cullThreshold;
        needer ??= GetComponent<INeeder>();
        if (needer is null) return;
        // Once only: the first frame repeats the enabling step.
        if (!flashAttached)
        {
            needer.OnCannotProvideNeed += flash;
            flashAttached = true;
        }
        NeederIndicatorManager.Announce(this, true);
    }

    public void FlashIndicator() => indicator?.Flash();

    public float GetDistanceFromCamera(Vector3 cameraPosition) => Vector3.Distance(Transform.Position + worldPosOffset, cameraPosition);
}

/// <summary>
/// Draws the need badges: after every frame it projects each announced target and keeps a pooled badge
/// on those in view and near enough, showing the need's icon and its completion.
/// </summary>
public class NeederIndicatorManager : Component
{
    public NeederIndicator? neederIndicatorPrefab;

    // Room for the pens' animals: a needer coming into view must not grow the list in play.
    private readonly List<NeederIndicatorTarget> targets = new(64);
    private readonly Action<NeederIndicatorTarget, bool> onTargetStateChanged;
    private Camera? mainCamera;

    public NeederIndicatorManager() => onTargetStateChanged = OnTargetStateChanged;

    /// <summary>Targets announce themselves here (target, active).</summary>
    public static event Action<NeederIndicatorTarget, bool>? TargetStateChanged;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => TargetStateChanged = null;


    public IReadOnlyList<NeederIndicatorTarget> Targets => targets;

    internal static void Announce(NeederIndicatorTarget target, bool active) => TargetStateChanged?.Invoke(target, active);

    protected override void Awake()
    {
        // The badges are moved under this object as they show: room for the pool's first instances.
        if (neederIndicatorPrefab is not null) Transform.ReserveChildren(Math.Max(4, neederIndicatorPrefab.InitialPoolSize * 2));
        mainCamera = Camera.Main;
        TargetStateChanged += onTargetStateChanged;
    }

    protected override void OnDestroy() => TargetStateChanged -= onTargetStateChanged;

    private void OnTargetStateChanged(NeederIndicatorTarget target, bool active)
    {
        if (!SceneLife.IsLive(this)) return;
        if (active)
        {
            if (GenericTools.IndexOfSame(targets, target) < 0) targets.Add(target);
            return;
        }
        Release(target);
        GenericTools.RemoveSame(targets, target);
    }

    protected override void LateUpdate()
    {
        if (mainCamera is null || !mainCamera.IsAlive) mainCamera = Camera.Main;
        var camera = mainCamera;
        if (camera is null) return;
        var eye = camera.Transform.Position;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            if (!target.IsAlive)
            {
                targets.RemoveAt(i);
                continue;
            }
            var needer = target.Needer;
            var a = target.Transform.Position + target.worldPosOffset;
            var p = camera.WorldToViewportPoint(a);
            bool onScreen = p.X > 0f && p.X < 1f && p.Y > 0f && p.Y < 1f && p.Z > 0f;
            if (needer is null || !onScreen || Vector3.DistanceSquared(eye, a) >= target.CullThresholdSquared)
            {
                Release(target);
                continue;
            }
            var badge = target.indicator;
            if (badge is null)
            {
                if (neederIndicatorPrefab is null) continue;
                badge = neederIndicatorPrefab.Get<NeederIndicator>(Transform, false);
                target.indicator = badge;
                badge.SetFill(needer.Completion, false);
            }
            badge.SetIcon(needer.NeedIcon);
            badge.SetFill(needer.Completion, true);
            badge.Place(new Vector2(p.X, p.Y));
        }
    }

    private static void Release(NeederIndicatorTarget target)
    {
        var badge = target.indicator;
        if (badge is null) return;
        if (badge.IsAlive) badge.Activate(false);
        target.indicator = null;
    }
}

/// <summary>
/// The badge over an animal: the need's icon over a ring that fills as the need is served. It bounces on
/// every change, slides its fill, and flashes when the player cannot serve the need.
/// </summary>
public class NeederIndicator : PooledComponent
{
    public const string BounceTrigger = "Bounce";
    public const string FlashTrigger = "Flash";

    public UiImage? neederIconImage;
    public UiImage? fillImage;
    public float animateFillDuration = 0.15f;
    public Animator? animator;

    private UiRect? rect;
    private float targetFillAmount = -1f;
    private readonly FillRoutine fill;

    public NeederIndicator() => fill = new FillRoutine(this);

    public float FillAmount => fillImage is null ? 0f : fillImage.FillAmount;

    public bool Active => SceneObject.ActiveInHierarchy;

    public UiRect? MyRectTransform => rect;

    protected override void Awake()
    {
        rect = GetComponent<UiRect>();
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

    public void Activate(bool active) => SceneObject.SetActive(active);

    /// <summary>Both anchors on the viewport point (the manager fills the screen).</summary>
    public void Place(Vector2 viewport)
    {
        if (rect is null) return;
        rect.AnchorMin = viewport;
        rect.AnchorMax = viewport;
    }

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
