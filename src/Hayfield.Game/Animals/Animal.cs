using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Animals;

/// <summary>
/// Every animal of the farm: a pooled tool target that produces one resource kind, bounces when something
/// happens to it and shows a burst of colour when served or hit.
/// </summary>
public abstract class Animal : ToolTarget
{
    public const string BounceTrigger = "Bounce";

    public ResourceInfo? dropInfo;
    /// <summary>Pickups per drop; read at each drop, so an upgrade counts at once.</summary>
    public UpgradeInfo_Int? dropCount;
    public int dropValue = 1;
    public ParticlePool? particlePrefab;
    public Color mainColor = new(1f, 1f, 1f);
    /// <summary>The model's animator: receives "Bounce".</summary>
    public Animator? graphics;

    private NavMeshAgent? navMeshAgent;

    /// <summary>Raised for every pickup dropped through <see cref="InvokeDropped"/>.</summary>
    public event Action<ResourcePickup>? Dropped;

    /// <summary>The roaming behaviour on the same object, found at creation.</summary>
    public AI_Animal? Ai { get; set; }

    public NavMeshAgent? NavMeshAgent => navMeshAgent;

    public ResourceInfo? DropInfo => dropInfo;

    public int DropValue => dropValue;

    /// <summary>The animal may walk now.</summary>
    public abstract bool CanMove { get; }

    public virtual int DropCount => dropCount is null || dropCount.RungCount == 0 ? 1 : dropCount.CurrentValue;

    protected override void Awake()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        Ai = GetComponent<AI_Animal>();
    }

    /// <summary>The burst of the animal's colour one unit above it, keeping the template's opacity.</summary>
    public void EmitParticle()
    {
        if (particlePrefab is null) return;
        var p = particlePrefab.Play(Transform.Position + new Vector3(0f, 1f, 0f), 1f, true);
        float alpha = particlePrefab.Particle is { } system ? system.StartColor.A : 1f;
        p.SetColor(new Color(mainColor.R, mainColor.G, mainColor.B, alpha));
    }

    public void Bounce() => graphics?.SetTrigger(BounceTrigger);

    protected void InvokeDropped(ResourcePickup pickup) => Dropped?.Invoke(pickup);

    /// <summary>Puts the animal at a point: through its agent when it walks on the surface, else directly.</summary>
    protected void PlaceAt(Vector3 position)
    {
        if (navMeshAgent is not null && navMeshAgent.IsAlive && navMeshAgent.Warp(position)) return;
        Transform.Position = position;
    }

    /// <summary>One pickup of <paramref name="kind"/> hopping out of the animal.</summary>
    protected static ResourcePickup? DropPickup(ResourceInfo? kind, Vector3 at, int value, float radius)
    {
        if (kind?.pickupPrefab is not ResourcePickup template) return null;
        return template.Create(at, value, radius);
    }
}
