using System.Diagnostics.CodeAnalysis;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.Game.Tools;

/// <summary>
/// Mows grass and crops: from the swing's moment of effect to its end the blade cuts every plant it
/// sweeps, each once per swing however many colliders it has. The owner walks slower while holding it.
/// </summary>
public class Tool_Scythe : Tool, ITriggerEnterHandler, ITriggerStayHandler
{
    private const string EquippedFloat = "AxeEquipped";

    /// <summary>The blade's cutting volume, a trigger on this tool's own object.</summary>
    public Collider? collider;
    public int damage = 1;
    /// <summary>Swing trail; emits only while the blade cuts.</summary>
    public ParticleSystem? trail;
    public bool isGolden;
    /// <summary>Milliseconds of vibration at the end of each swing.</summary>
    public long vibration;
    /// <summary>Fraction of the owner's walking speed once it swings.</summary>
    public float movementSpeedRatio = 1f;
    public HyperAudioEvent? swingAudio;
    public float defaultOwnerMovementSpeed;
    public bool canCut;
    // What this swing has cut already, with room for a thick patch: a set, so a long swing through a field
    // neither grows a list in play nor searches it at every blade.
    private readonly HashSet<Collider> ignoredColliders = new(SwingRoom, ReferenceEqualityComparer.Instance);
    private readonly HashSet<Plant> ignoredPlants = new(SwingRoom, ReferenceEqualityComparer.Instance);
    private const int SwingRoom = 256;

    // The speed is taken when the scythe is taken up, not on every Equip while it is held: otherwise
    // the already slowed speed would be remembered and the slow-down would compound.
    private bool speedCaptured;
    private Humanoid? speedOwner;

    public override ToolType Type => ToolType.scythe;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        HarvestToolPlacement.IntoRightHand(this, owner);
        owner.HumanoidGraphic?.Animator?.SetFloat(EquippedFloat, 1f);
        if (!speedCaptured || !ReferenceEquals(speedOwner, owner))
        {
            var movement = owner.Movement;
            if (movement is not null) defaultOwnerMovementSpeed = movement.LinearSpeed;
            speedCaptured = true;
            speedOwner = owner;
        }
        ignoredColliders.Clear();
        ignoredPlants.Clear();
    }

    public override void Unequip()
    {
        base.Unequip();
        var owner = Owner;
        if (owner is null) return;
        owner.HumanoidGraphic?.Animator?.SetFloat(EquippedFloat, 0f);
        var movement = owner.Movement;
        if (movement is not null) movement.LinearSpeed = defaultOwnerMovementSpeed;
        speedCaptured = false;
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Plant plant)
            {
                chosen = plant;
                return true;
            }
        }
        chosen = null;
        return false;
    }

    public override void OnActionStarted(ToolTarget? target)
    {
        ignoredColliders.Clear();
        ignoredPlants.Clear();
        swingAudio?.PlayClip();
        var movement = Owner?.Movement;
        if (movement is not null) movement.LinearSpeed = movementSpeedRatio * defaultOwnerMovementSpeed;
        canCut = true;
        if (trail is not null)
        {
            trail.Clear();
            trail.Play();
        }
    }

    public override void OnActionRan(ToolTarget? target)
    {
        canCut = false;
        trail?.Stop();
        VibrationManager.CreateOneShot(vibration);
    }

    /// <summary>A swing cut short stops cutting too, or the blade would go on mowing while the farmer walks.</summary>
    public override void OnActionCancelled()
    {
        base.OnActionCancelled();
        canCut = false;
        trail?.Stop();
    }

    public void OnTriggerEnter(Collider other) => Cut(other);

    public void OnTriggerStay(Collider other) => Cut(other);

    private void Cut(Collider other)
    {
        if (!canCut || ignoredColliders.Contains(other)) return;
        var body = other.AttachedRigidbody;
        if (body is null) return;
        var plant = body.GetComponent<Plant>();
        if (plant is null || !plant.IsValid || ignoredPlants.Contains(plant)) return;
        plant.ApplyDamage(damage, isGolden);
        ignoredColliders.Add(other);
        ignoredPlants.Add(plant);
    }
}
