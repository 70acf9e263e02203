using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Tools;

/// <summary>
/// Lifts an animal that strayed out of its pen over the farmer's head, carries it while the farmer walks,
/// and throws it back in as soon as the farmer stands inside the pen, which meets its need.
/// </summary>
public class Tool_Carrier : Tool
{
    public const string StopTrigger = "Action_Carrier_Stop";
    /// <summary>How high over the owner's origin the carried animal's body rides, above its own height.</summary>
    public const float CarryHeight = 1.7f;

    public float pickupDuration = 0.35f;
    public Curve pickupCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public float throwDuration = 0.4f;
    public Curve throwCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);

    private Animal_Domestic? _target;
    private bool hasTarget;
    private bool pickedUp;
    private float pickupTimer;
    private float throwTimer;
    private Vector3 startPosition;
    private Quaternion startRotation;

    public override ToolType Type => ToolType.carrier;

    public Animal_Domestic? Target
    {
        get => _target;
        set
        {
            _target = value;
            hasTarget = value is not null;
        }
    }

    /// <summary>Carrying (true) or throwing (false) while the animal is lifted.</summary>
    public bool IsCarrying => hasTarget && pickedUp;

    public override float Range => hasTarget && _target is not null && _target.IsPickedUp && !pickedUp ? 2f * range : range;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        Transform.SetParent(owner.Transform, true);
    }

    /// <summary>Put away mid-carry, the animal is dropped in front of the farmer as a cancel does.</summary>
    public override void Unequip()
    {
        Drop();
        base.Unequip();
        Target = null;
    }

    /// <summary>A lifted animal stays the target wherever it is held (over the head is outside any cone).</summary>
    public override bool HoldsTarget(ToolTarget target) => hasTarget && ReferenceEquals(target, _target) && _target!.IsPickedUp;

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Animal_Domestic animal && animal.ToolType == ToolType.carrier && IsOutsidePen(animal))
            {
                Target = animal;
                chosen = animal;
                return true;
            }
        }
        chosen = null;
        return false;
    }

    private static bool IsOutsidePen(Animal_Domestic animal)
    {
        var pen = animal.Ai?.Bounds;
        return pen is not null && !pen.IsWithinBounds2D(animal.Transform.Position, 0f);
    }

    public override void OnActionStarted(ToolTarget? target)
    {
        if (!hasTarget)
        {
            if (target is not Animal_Domestic a) return;
            Target = a;
        }
        var animal = _target!;
        animal.IsPickedUp = true;
        pickedUp = true;
        pickupTimer = 0f;
        throwTimer = 0f;
        startPosition = animal.Transform.Position;
        startRotation = animal.Transform.Rotation;
        // The farmer keeps the animal until it is home, whatever else is near.
        autoUnequip = false;
    }

    protected override void Update()
    {
        var animal = _target;
        var owner = Owner;
        if (!hasTarget || animal is null || !animal.IsAlive || !animal.IsPickedUp || owner is null) return;
        var ot = owner.Transform;
        var o = ot.Position;
        var f = ot.Forward;
        var carry = ot.Rotation * Rotations.AngleAxis(90f, Vector3.UnitY) * Rotations.AngleAxis(180f, Vector3.UnitX);
        float h = animal.Height + CarryHeight;
        var at = animal.Transform;
        if (pickedUp)
        {
            var pen = animal.Ai?.Bounds;
            if (pen is not null && pen.IsWithinBounds2D(o, 1f))
            {
                pickedUp = false;
                owner.HumanoidGraphic?.Animator?.SetTrigger(StopTrigger);
                return;
            }
            pickupTimer += Time.DeltaTime;
            float a = pickupCurve.Evaluate(MathX.Clamp01(pickupTimer / MathF.Max(1e-4f, pickupDuration)));
            at.Position = Vector3.Lerp(startPosition, o + h * Vector3.UnitY, a);
            at.Rotation = Quaternion.Slerp(startRotation, carry, a);
            return;
        }
        throwTimer += Time.DeltaTime;
        float b = throwCurve.Evaluate(MathX.Clamp01(throwTimer / MathF.Max(1e-4f, throwDuration)));
        float d = h + (2f * range - h) * b;
        var direction = MathX.SafeNormalize(Vector3.Lerp(Vector3.UnitY, f, b));
        at.Position = o + direction * d;
        at.Rotation = Quaternion.Slerp(carry, ot.Rotation * Rotations.AngleAxis(90f, Vector3.UnitY), b);
    }

    public override void OnActionRan(ToolTarget? target)
    {
        if (!hasTarget)
        {
            if (target is not Animal_Domestic a) return;
            Target = a;
        }
        var animal = _target!;
        var owner = Owner;
        animal.IsPickedUp = false;
        autoUnequip = true;
        var need = animal.CurrentNeed;
        if (owner is not null)
        {
            var ot = owner.Transform;
            PlaceAnimal(animal, ot.Position + ot.Forward * (2f * range), ot.Rotation * Rotations.AngleAxis(90f, Vector3.UnitY));
        }
        if (need is not null) animal.MeetNeed(need.needAmount, true, 1f);
        Target = null;
    }

    public override void OnActionCancelled() => Drop();

    /// <summary>A lifted animal is set down upright one unit in front of the owner; its need stays open.</summary>
    private void Drop()
    {
        autoUnequip = true;
        var animal = _target;
        if (!hasTarget || animal is null || !animal.IsAlive || !animal.IsPickedUp) return;
        animal.IsPickedUp = false;
        pickedUp = false;
        var owner = Owner;
        var at = owner is not null ? owner.Transform.Position + owner.Transform.Forward : animal.Transform.Position;
        PlaceAnimal(animal, at, Quaternion.Identity);
    }

    private static void PlaceAnimal(Animal_Domestic animal, Vector3 position, Quaternion rotation)
    {
        var agent = animal.NavMeshAgent;
        if (agent is null || !agent.IsAlive || !agent.Warp(position)) animal.Transform.Position = position;
        animal.Transform.Rotation = rotation;
    }
}
