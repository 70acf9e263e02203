using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.World;

namespace Hayfield.Game.Animals;

/// <summary>Marks something with health whose bar is wanted; its owner enables it while damaged.</summary>
public class HealthIndicatorTarget : Component
{
    public Vector3 worldPosOffset = new(0f, 1.8f, 0f);
    /// <summary>The bar drawn now; set only by the manager.</summary>
    public HealthIndicator? indicator;

    private IHealthProvider? provider;

    /// <summary>The health shown; found on the same object when not set.</summary>
    public IHealthProvider? HealthProvider
    {
        get => provider;
        set => provider = value;
    }

    protected override void OnEnable() => Announce();

    protected override void Start() => Announce();

    protected override void OnDisable() => HealthIndicatorManager.Announce(this, false);

    private void Announce()
    {
        provider ??= GetComponent<IHealthProvider>();
        if (provider is not null) HealthIndicatorManager.Announce(this, true);
    }

    public float GetDistanceFromCamera(Vector3 cameraPosition) => Vector3.Distance(Transform.Position + worldPosOffset, cameraPosition);
}

/// <summary>Draws a pooled health bar over each announced target that is in view, after every frame.</summary>
public class HealthIndicatorManager : Component
{
    public HealthIndicator? healthIndicatorPrefab;

    // Room for a herd on screen: a target coming into view must not grow the list in play.
    private readonly List<HealthIndicatorTarget> targets = new(64);
    private readonly Action<HealthIndicatorTarget, bool> onTargetStateChanged;
    private Camera? mainCamera;

    public HealthIndicatorManager() => onTargetStateChanged = OnTargetStateChanged;

    public static event Action<HealthIndicatorTarget, bool>? TargetStateChanged;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => TargetStateChanged = null;


    public IReadOnlyList<HealthIndicatorTarget> Targets => targets;

    internal static void Announce(HealthIndicatorTarget target, bool active) => TargetStateChanged?.Invoke(target, active);

    protected override void Awake()
    {
        // The bars are moved under this object as they show: room for the pool's first instances.
        if (healthIndicatorPrefab is not null) Transform.ReserveChildren(Math.Max(4, healthIndicatorPrefab.InitialPoolSize * 2));
        mainCamera = Camera.Main;
        TargetStateChanged += onTargetStateChanged;
    }

    protected override void OnDestroy() => TargetStateChanged -= onTargetStateChanged;

    private void OnTargetStateChanged(HealthIndicatorTarget target, bool active)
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
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            if (!target.IsAlive)
            {
                targets.RemoveAt(i);
                continue;
            }
            var provider = target.HealthProvider;
            var p = camera.WorldToViewportPoint(target.Transform.Position + target.worldPosOffset);
            bool visible = p.X > 0f && p.X < 1f && p.Y > 0f && p.Y < 1f && p.Z > 0f;
            if (provider is null || !visible)
            {
                Release(target);
                continue;
            }
            var bar = target.indicator;
            if (bar is null)
            {
                if (healthIndicatorPrefab is null) continue;
                bar = healthIndicatorPrefab.Get<HealthIndicator>(Transform, false);
                target.indicator = bar;
            }
            bar.SetFill(provider.MaxHealth <= 0 ? 0f : (float)provider.Health / provider.MaxHealth);
            bar.Place(new Vector2(p.X, p.Y));
        }
    }

    private static void Release(HealthIndicatorTarget target)
    {
        var bar = target.indicator;
        if (bar is null) return;
        if (bar.IsAlive) bar.Activate(false);
        target.indicator = null;
    }
}

/// <summary>A small bar over a damaged thing: its fill is the health left.</summary>
public class HealthIndicator : PooledComponent
{
    public UiImage? fillImage;

    private UiRect? rect;

    public UiRect? MyRectTransform => rect;

    public bool Active => SceneObject.ActiveInHierarchy;

    public float Fill => fillImage is null ? 0f : fillImage.FillAmount;

    protected override void Awake() => rect = GetComponent<UiRect>();

    public void SetFill(float amount)
    {
        if (fillImage is not null && fillImage.FillAmount != amount) fillImage.FillAmount = amount;
    }

    public void Activate(bool active) => SceneObject.SetActive(active);

    public void Place(Vector2 viewport)
    {
        if (rect is null) return;
        rect.AnchorMin = viewport;
        rect.AnchorMax = viewport;
    }
}
