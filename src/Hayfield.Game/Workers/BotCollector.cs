using Hayfield.Engine.Core;
using Hayfield.Game.World;
using Hayfield.Engine.Physics;
using System.Numerics;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Workers;

/// <summary>
/// A field hand: gathers pickups of its kind in its pen until it carries a load (or finds no more), then
/// walks to its storage's drop-off point, whose bot volume takes the load. Waits while the storage is full.
/// </summary>
public class Humanoid_Bot_Collector : Humanoid_Bot
{
    public ResourceInfo? collectingResource;
    /// <summary>A load: at this many the bot goes to deliver.</summary>
    public int carryCapacity = 10;
    /// <summary>How far around itself the bot looks for pickups.</summary>
    public float searchRange = 8f;

    /// <summary>Layers of the plants the bot may cut itself when nothing lies about (0: it only gathers).</summary>
    public int harvestLayerMask;
    /// <summary>Seconds between two cuts of the bot's shears.</summary>
    public float harvestInterval = 1.2f;
    /// <summary>How close the bot must be to cut a plant.</summary>
    public float harvestReach = 1.1f;

    private readonly Collider[] plantBuffer = new Collider[32];
    private float lastHarvest = float.MinValue;

    public override ResourceInfo? CollectingResource => collectingResource;

    /// <summary>What the bot carries of its kind.</summary>
    public int Carried => FindPack(collectingResource)?.count ?? 0;

    /// <summary>On its way to deliver.</summary>
    public bool IsDelivering { get; private set; }

    /// <summary>The nearest valid plant dropping the bot's kind, inside its pen.</summary>
    private Plant? FindPlant()
    {
        if (harvestLayerMask == 0 || collectingResource is null) return null;
        int n = Physics.OverlapSphere(Transform.Position, searchRange, plantBuffer, harvestLayerMask, QueryTriggers.Collide);
        Plant? best = null;
        float bestD = float.MaxValue;
        var pen = Bounds;
        for (int i = 0; i < n; i++)
        {
            var body = plantBuffer[i].AttachedRigidbody;
            plantBuffer[i] = null!;
            if (body is null || body.GetComponent<Plant>() is not { } plant) continue;
            if (!plant.IsValid || !ReferenceEquals(plant.dropInfo, collectingResource)) continue;
            if (pen is not null && !pen.IsWithinBounds2D(plant.Transform.Position, 0f)) continue;
            float d = Vector3.DistanceSquared(plant.Transform.Position, Transform.Position);
            if (d < bestD)
            {
                bestD = d;
                best = plant;
            }
        }
        return best;
    }

    protected override void Update()
    {
        base.Update();
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameManager.GameStateEnum.playing) return;

        int carried = Carried;
        if (carried <= 0) IsDelivering = false;
        var pickups = carried < carryCapacity ? FindPickups(searchRange) : null;
        bool nothingNear = pickups is null || pickups.Count == 0;
        if (carried >= carryCapacity || (carried > 0 && nothingNear)) IsDelivering = true;

        if (IsDelivering)
        {
            var storage = _resourceStorage;
            // A full storage takes nothing: wait where it stands until there is room.
            if (storage is null || !storage.IsAlive || storage.Count >= storage.Capacity) WalkTo(Transform.Position);
            else WalkTo(storage.DropOffPoint);
        }
        else if (!nothingNear)
        {
            WalkTo(pickups![0].Transform.Position);
        }
        else if (FindPlant() is { } plant)
        {
            // Nothing to gather: cut a ripe plant of its kind in the pen, and gather what it drops.
            var to = plant.Transform.Position - Transform.Position;
            to.Y = 0;
            if (to.Length() > harvestReach) WalkTo(plant.Transform.Position);
            else
            {
                WalkTo(Transform.Position);
                if (Time.GameTime - lastHarvest >= harvestInterval)
                {
                    lastHarvest = Time.GameTime;
                    plant.ApplyDamage(1, false);
                }
            }
        }
        else
        {
            RandomMovement();
        }
        pickups?.Clear();
    }
}
