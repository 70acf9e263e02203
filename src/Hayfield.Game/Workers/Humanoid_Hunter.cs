using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Workers;

/// <summary>
/// A helper with a gun: it looks for wild animals ahead of it inside its hunting ground, closes in and lets
/// its hands fire; it gathers the meat that falls and carries it to its storage when its hands are full,
/// waiting there while the storage is full.
/// </summary>
public class Humanoid_Hunter : Humanoid_Bot
{
    public Weapon? weapon;
    public ResourceInfo? meat;
    /// <summary>Meat carried before a trip to the storage.</summary>
    public int capacity = 8;
    /// <summary>Shown while the hunter waits at a full storage.</summary>
    public SceneObject? waitingEffect;
    public UiText? waitingText;
    public string waitingText_storageFull = "Storage full";

    /// <summary>How near the drop-off a hunter with a load counts as waiting there.</summary>
    public const float WaitingReach = 1.5f;

    private bool isWaiting;

    public override ResourceInfo? CollectingResource => meat;

    /// <summary>Carried meat.</summary>
    public int Carried => FindPack(meat)?.count ?? 0;

    /// <summary>Waiting at a full storage with its load.</summary>
    public bool IsWaiting
    {
        get => isWaiting;
        private set
        {
            if (isWaiting == value) return;
            isWaiting = value;
            if (value && waitingText is not null) waitingText.Text = waitingText_storageFull;
            if (waitingEffect is not null && waitingEffect.IsAlive) waitingEffect.SetActive(value);
        }
    }

    /// <summary>The prey the hunter walks to, or none (for tests and the state of a run).</summary>
    public Animal_Wild? Prey { get; private set; }

    private float WeaponRange => weapon is not null ? weapon.Range : 5f;

    protected override void Start()
    {
        base.Start();
        if (weapon is not null) EquippedTool = weapon;
        if (waitingEffect is not null && waitingEffect.IsAlive) waitingEffect.SetActive(false);
    }

    protected override void Update()
    {
        base.Update();
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameManager.GameStateEnum.playing) return;
        // Its hands may have been emptied by a scene's reset of the tool loop: the gun is always held.
        if (weapon is not null && EquippedTool is null) EquippedTool = weapon;
        var here = Transform.Position;

        if (meat is not null && Carried >= capacity)
        {
            Prey = null;
            var storage = _resourceStorage;
            if (storage is null || !storage.IsAlive)
            {
                WalkTo(here);
                return;
            }
            // At a full storage it waits at the drop-off, where the storage takes the load once there is room.
            var door = storage.DropOffPoint;
            WalkTo(door);
            var off = door - here;
            off.Y = 0f;
            IsWaiting = storage.Count >= storage.Capacity && off.LengthSquared() <= WaitingReach * WaitingReach;
            return;
        }
        IsWaiting = false;

        var pickups = FindPickups(2f * WeaponRange);
        if (pickups.Count > 0)
        {
            Prey = null;
            WalkTo(pickups[0].Transform.Position);
            pickups.Clear();
            return;
        }

        var target = ToolActionTarget;
        if (CanRunToolAction || target is null)
        {
            LookForPrey();
            return;
        }
        if (HasBounds && !_bounds!.IsWithinBounds(target.Transform.Position, 0f))
        {
            LookForPrey();
            return;
        }
        var to = target.Transform.Position - here;
        if (to.Length() > 0.5f * WeaponRange) WalkTo(target.Transform.Position);
        else WalkTo(here);
    }

    /// <summary>Walks to the nearest prey seen that is not already in reach and lies inside the hunting ground; wanders when there is none.</summary>
    private void LookForPrey()
    {
        var targets = FindToolTargets(2f * WeaponRange);
        var here = Transform.Position;
        float half = 0.5f * WeaponRange;
        Animal_Wild? chosen = null;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not Animal_Wild animal) continue;
            var p = animal.Transform.Position;
            if (Vector3.Distance(p, here) <= half) continue;
            if (HasBounds && !_bounds!.IsWithinBounds2D(p, 0f)) continue;
            chosen = animal;
            break;
        }
        targets.Clear();
        Prey = chosen;
        // The prey that qualified is the one walked to (not merely the nearest seen).
        if (chosen is not null) WalkTo(chosen.Transform.Position);
        else RandomMovement();
    }
}
