using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;

namespace Hayfield.Game.World;

/// <summary>
/// A fenced enclosure with four sides. Side by side with another active group, the fence between them is
/// taken down so the two read as one; when a group goes, its neighbours get their side back.
/// </summary>
public class FenceGroup : Component
{
    private const int QuerySize = 64;

    public SceneObject? topFence;
    public SceneObject? bottomFence;
    public SceneObject? rightFence;
    public SceneObject? leftFence;
    public float searchRadius = 12f;
    public bool topFenceDefault = true;
    public bool bottomFenceDefault = true;
    public bool rightFenceDefault = true;
    public bool leftFenceDefault = true;
    public int fenceLayerMask = LayerMask.Everything;

    private float lastUpdateTime = float.NegativeInfinity;
    private readonly List<FenceGroup> adjacentFenceGroups = new();
    private readonly Collider[] found = new Collider[QuerySize];

    public IReadOnlyList<FenceGroup> AdjacentFenceGroups => adjacentFenceGroups;

    public float LastUpdateTime => lastUpdateTime;

    private bool enablePending;

    // The sides' colliders wake after the group itself: the neighbours are looked for once they are there.
    protected override void OnEnable() => enablePending = true;

    protected override void Update()
    {
        if (!enablePending) return;
        enablePending = false;
        UpdateAfterEnable();
    }

    private void UpdateAfterEnable()
    {
        UpdateAdjacentFenceGroups();
        float now = Time.GameTime;
        for (int i = 0; i < adjacentFenceGroups.Count; i++)
        {
            var n = adjacentFenceGroups[i];
            if (!ReferenceEquals(n, this) && n.IsAlive && n.lastUpdateTime < now) n.UpdateAdjacentFenceGroups();
        }
    }

    protected override void OnDisable() => UpdateAdjacentFenceGroups();

    public void UpdateAdjacentFenceGroups()
    {
        lastUpdateTime = Time.GameTime;
        var here = Transform.Position;
        int count = Physics.OverlapSphere(here, searchRadius, found, fenceLayerMask, QueryTriggers.Collide);
        for (int i = 0; i < count; i++)
        {
            var group = found[i].GetComponentInParent<FenceGroup>(true);
            found[i] = null!;
            if (group is not null && !adjacentFenceGroups.Contains(group)) adjacentFenceGroups.Add(group);
        }
        bool active = SceneObject.ActiveInHierarchy && Enabled;
        for (int i = 0; i < adjacentFenceGroups.Count; i++)
        {
            var n = adjacentFenceGroups[i];
            if (ReferenceEquals(n, this) || !n.IsAlive) continue;
            var there = n.Transform.Position;
            if (here.X < there.X - 1f) Set(n.leftFence, active, n.leftFenceDefault);
            else if (here.X > there.X + 1f) Set(n.rightFence, active, n.rightFenceDefault);
            if (here.Z < there.Z - 1f) Set(n.bottomFence, active, n.bottomFenceDefault);
            else if (here.Z > there.Z + 1f) Set(n.topFence, active, n.topFenceDefault);
        }
    }

    private static void Set(SceneObject? side, bool neighbourActive, bool fallback)
    {
        if (side is null || !side.IsAlive) return;
        side.SetActive(!neighbourActive && fallback);
    }
}

/// <summary>A fence whose drawing can be switched off as a whole (the cleaner hides those in its way).</summary>
public class Fence : Component
{
    private readonly List<MeshRenderer> renderers = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public bool Visible { get; private set; } = true;

    protected override void Awake() => SceneObject.GetComponentsInChildren(renderers, true);

    public void SetVisibility(bool visible)
    {
        Visible = visible;
        for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = visible;
    }
}
