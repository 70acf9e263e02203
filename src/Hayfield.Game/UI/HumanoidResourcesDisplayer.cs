using System.Collections;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;

namespace Hayfield.Game.UI;

/// <summary>
/// A column of counters, one per kind a character carries, in inventory order. A visible gain sends an
/// icon from the character to its counter, which shows the new number only when the icon lands. The
/// column scales with the number of kinds shown.
/// </summary>
public class HumanoidResourcesDisplayer : Component
{
    // A smoothed scale this close to its target has arrived.
    private const float ScaleSettle = 1e-5f;

    public Humanoid? humanoid;
    public ResourceDisplayer? resourceDisplayerPrefab;
    public FlyingResource? flyingResourcePrefab;
    /// <summary>Most counters created; 0 or less means no limit.</summary>
    public int maxCount;
    public Curve scaleCurve = Curve.Constant(1f);
    public float scaleDuration = 0.2f;

    private readonly List<ResourceDisplayer> resourceDisplayers = new();
    private readonly List<ResourceDisplayer> pendingResourceDisplayers = new();
    private int resourceCount;
    private Sequence? scaleSequence;
    private float scale = 1f;
    private Humanoid? subscribed;
    private readonly Action updateDisplayers;
    private readonly Action<ResourcePack> resourceAdded;
    // Every icon arrival made so far, reused once its icon has landed and its counter moved on from its pack.
    private readonly List<IconArrival> arrivals = new();

    public HumanoidResourcesDisplayer()
    {
        updateDisplayers = UpdateDisplayers;
        resourceAdded = OnResourceAdded;
    }

    public IReadOnlyList<ResourceDisplayer> ResourceDisplayers => resourceDisplayers;

    /// <summary>Icons still flying, one entry per icon, naming the counter each flies to.</summary>
    public IReadOnlyList<ResourceDisplayer> PendingResourceDisplayers => pendingResourceDisplayers;

    public float Scale
    {
        get => scale;
        set
        {
            scale = value;
            Transform.LocalScale = new Vector3(value, value, value);
        }
    }

    protected override void Start()
    {
        if (humanoid is not null)
        {
            subscribed = humanoid;
            humanoid.ResourcesUpdated += updateDisplayers;
            humanoid.ResourceAdded += resourceAdded;
        }
        UpdateDisplayers();
        Rescale(false);
    }

    protected override void OnEnable()
    {
        UpdateDisplayers();
        Rescale(false);
    }

    protected override void OnDisable()
    {
        // Icons in flight still land and set their counters.
        pendingResourceDisplayers.Clear();
    }

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.ResourcesUpdated -= updateDisplayers;
        subscribed.ResourceAdded -= resourceAdded;
        subscribed = null;
    }

    /// <summary>Shows each pack on its counter, creating the counters still missing.</summary>
    public void UpdateDisplayers()
    {
        if (humanoid is null) return;
        var packs = humanoid.Resources;
        int n = packs.Count;
        int c = resourceDisplayers.Count;
        int create = n - c;
        if (maxCount > 0) create = Math.Clamp(create, 0, Math.Max(0, maxCount - c));
        if (resourceDisplayerPrefab is not null)
        {
            for (int i = 0; i < create; i++) resourceDisplayers.Add(resourceDisplayerPrefab.InstantiateFrom(Transform));
        }

        for (int i = 0; i < resourceDisplayers.Count; i++)
        {
            var counter = resourceDisplayers[i];
            // A counter with an icon still flying to it keeps its old number.
            if (pendingResourceDisplayers.Contains(counter)) continue;
            if (i < n)
            {
                counter.Set(packs[i], false);
                counter.SetVisibility(true);
            }
            else
            {
                counter.SetVisibility(false);
            }
        }

        if (n != resourceCount)
        {
            resourceCount = n;
            Rescale(true);
        }
    }

    private void Rescale(bool animate)
    {
        StopSequence(scaleSequence);
        scaleSequence = null;
        float target = scaleCurve.Evaluate(resourceCount);
        if (!animate || scaleDuration <= 0f || !SceneObject.ActiveInHierarchy)
        {
            Scale = target;
            return;
        }
        scaleSequence = StartSequence(ScaleTo(target));
    }

    private IEnumerator ScaleTo(float target)
    {
        float velocity = 0f;
        while (Scale != target)
        {
            float next = MathX.SmoothDamp(Scale, target, ref velocity, scaleDuration, Time.DeltaTime);
            Scale = MathF.Abs(next - target) <= ScaleSettle ? target : next;
            if (Scale == target) break;
            yield return null;
        }
        scaleSequence = null;
    }

    private void OnResourceAdded(ResourcePack pack)
    {
        ResourceDisplayer? counter = null;
        for (int i = 0; i < resourceDisplayers.Count; i++)
        {
            var d = resourceDisplayers[i];
            if (d.SceneObject.ActiveSelf && d.ResourcePack is not null && ReferenceEquals(d.ResourcePack.ResourceInfo, pack.ResourceInfo))
            {
                counter = d;
                break;
            }
        }
        // Not shown: the next refresh shows the number.
        if (counter is null) return;

        pendingResourceDisplayers.Add(counter);
        var arrival = FreeArrival();
        arrival.Counter = counter;
        if (arrival.Shown is null) arrival.Shown = new ResourcePack(pack);
        else
        {
            arrival.Shown.resourceInfo = pack.resourceInfo;
            arrival.Shown.count = pack.count;
        }

        if (flyingResourcePrefab is null || humanoid is null)
        {
            arrival.Arrived();
            return;
        }
        arrival.Flight = flyingResourcePrefab.Create(pack.ResourceInfo, humanoid.Transform.Position, IconViewport(counter), arrival.Arrived);
    }

    private IconArrival FreeArrival()
    {
        for (int i = 0; i < arrivals.Count; i++)
        {
            if (arrivals[i].IsFree) return arrivals[i];
        }
        var made = new IconArrival(this);
        arrivals.Add(made);
        return made;
    }

    /// <summary>
    /// What an icon in flight brings to its counter: the pack as it was when gained. Its callback is made
    /// once, so a gain allocates nothing once a few have been made.
    /// </summary>
    private sealed class IconArrival
    {
        public readonly Action Arrived;
        public ResourceDisplayer? Counter;
        public ResourcePack? Shown;
        public FlyingObjectUI? Flight;

        public IconArrival(HumanoidResourcesDisplayer owner)
        {
            Arrived = () =>
            {
                var counter = Counter!;
                Flight = null;
                owner.OnIconArrived(counter, Shown!);
            };
        }

        /// <summary>
        /// Free once its icon has landed or will not (its flying object went back to the pool or flies for
        /// another gain), and its counter no longer shows its pack, which is rewritten on reuse.
        /// </summary>
        public bool IsFree
        {
            get
            {
                var f = Flight;
                if (f is not null && f.IsAlive && f.SceneObject.ActiveInHierarchy && ReferenceEquals(f.onTargetReached, Arrived)) return false;
                var c = Counter;
                return c is null || !c.IsAlive || !ReferenceEquals(c.ResourcePack, Shown);
            }
        }
    }

    private void OnIconArrived(ResourceDisplayer counter, ResourcePack shown)
    {
        if (!counter.IsAlive) return;
        counter.Set(shown, true);
        pendingResourceDisplayers.Remove(counter);
        if (!pendingResourceDisplayers.Contains(counter)) UpdateDisplayers();
    }

    private static Vector2 IconViewport(ResourceDisplayer counter)
    {
        var screen = counter.GetComponent<UiRect>()?.Canvas?.ScreenSize ?? Camera.ScreenSize;
        var p = counter.IconPosition;
        return new Vector2(screen.X > 0 ? p.X / screen.X : 0f, screen.Y > 0 ? p.Y / screen.Y : 0f);
    }
}
