using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Animals;

/// <summary>A pooled mark over something in the world (a health bar, a need badge), placed on the screen by its manager.</summary>
public abstract class OverheadIndicator : PooledComponent
{
    private UiRect? rect;

    public UiRect? MyRectTransform => rect;

    public bool Active => SceneObject.ActiveInHierarchy;

    protected override void Awake() => rect = GetComponent<UiRect>();

    public void Activate(bool active) => SceneObject.SetActive(active);

    /// <summary>Both anchors on the viewport point (the manager fills the screen).</summary>
    public void Place(Vector2 viewport)
    {
        if (rect is null) return;
        rect.AnchorMin = viewport;
        rect.AnchorMax = viewport;
    }
}

/// <summary>
/// Marks something whose indicator is wanted: enabled by its owner while the indicator should show, it
/// announces itself to the scene's manager once it has something to show.
/// </summary>
public abstract class OverheadIndicatorTarget<TIndicator> : Component where TIndicator : OverheadIndicator
{
    /// <summary>Where the indicator stands, from the object's position.</summary>
    public Vector3 worldPosOffset;
    /// <summary>The indicator drawn now; set only by the manager.</summary>
    public TIndicator? indicator;

    protected OverheadIndicatorTarget(Vector3 offset) => worldPosOffset = offset;

    protected override void OnEnable() => Announce();

    protected override void Start() => Announce();

    protected override void OnDisable()
    {
        Unbind();
        Tell(false);
    }

    /// <summary>Finds what the indicator shows (and listens to it); false when there is nothing to show.</summary>
    protected abstract bool Bind();

    /// <summary>Stops listening to what <see cref="Bind"/> listened to.</summary>
    protected virtual void Unbind()
    {
    }

    /// <summary>Tells the manager of this kind that the target is on or off.</summary>
    protected abstract void Tell(bool active);

    private void Announce()
    {
        if (Bind()) Tell(true);
    }

    public float GetDistanceFromCamera(Vector3 cameraPosition) => Vector3.Distance(Transform.Position + worldPosOffset, cameraPosition);
}

/// <summary>
/// Draws one kind of indicator: after every frame it projects each announced target and keeps a pooled
/// indicator on those in view that want one, brought up to date by the kind's own rules.
/// </summary>
public abstract class OverheadIndicatorManager<TTarget, TIndicator> : Component
    where TTarget : OverheadIndicatorTarget<TIndicator>
    where TIndicator : OverheadIndicator
{
    // Room for a herd on screen: a target coming into view must not grow the list in play.
    private readonly List<TTarget> targets = new(64);
    private readonly Action<TTarget, bool> onTargetStateChanged;
    private Camera? mainCamera;

    protected OverheadIndicatorManager() => onTargetStateChanged = OnTargetStateChanged;

    /// <summary>Targets announce themselves here (target, active).</summary>
    public static event Action<TTarget, bool>? TargetStateChanged;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => TargetStateChanged = null;

    public IReadOnlyList<TTarget> Targets => targets;

    internal static void Announce(TTarget target, bool active) => TargetStateChanged?.Invoke(target, active);

    /// <summary>The template whose pool the indicators come from.</summary>
    protected abstract TIndicator? Prefab { get; }

    /// <summary>Whether an on-screen target shows its indicator, its anchor at <paramref name="anchor"/> and the camera at <paramref name="eye"/>.</summary>
    protected abstract bool Shows(TTarget target, Vector3 anchor, Vector3 eye);

    /// <summary>Brings a shown indicator up to date; <paramref name="fresh"/> when it was just taken from the pool.</summary>
    protected abstract void Refresh(TTarget target, TIndicator indicator, bool fresh);

    protected override void Awake()
    {
        // The indicators are moved under this object as they show: room for the pool's first instances.
        var prefab = Prefab;
        if (prefab is not null) Transform.ReserveChildren(Math.Max(4, prefab.InitialPoolSize * 2));
        mainCamera = Camera.Main;
        TargetStateChanged += onTargetStateChanged;
    }

    protected override void OnDestroy() => TargetStateChanged -= onTargetStateChanged;

    private void OnTargetStateChanged(TTarget target, bool active)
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
            var anchor = target.Transform.Position + target.worldPosOffset;
            var p = camera.WorldToViewportPoint(anchor);
            bool onScreen = p.X > 0f && p.X < 1f && p.Y > 0f && p.Y < 1f && p.Z > 0f;
            if (!onScreen || !Shows(target, anchor, eye))
            {
                Release(target);
                continue;
            }
            var shown = target.indicator;
            bool fresh = shown is null;
            if (shown is null)
            {
                var prefab = Prefab;
                if (prefab is null) continue;
                shown = prefab.Get<TIndicator>(Transform, false);
                target.indicator = shown;
            }
            Refresh(target, shown, fresh);
            shown.Place(new Vector2(p.X, p.Y));
        }
    }

    private static void Release(TTarget target)
    {
        var shown = target.indicator;
        if (shown is null) return;
        if (shown.IsAlive) shown.Activate(false);
        target.indicator = null;
    }
}
