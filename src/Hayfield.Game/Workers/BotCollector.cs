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

    public override ResourceInfo? CollectingResource => collectingResource;

    /// <summary>What the bot carries of its kind.</summary>
    public int Carried => FindPack(collectingResource)?.count ?? 0;

    /// <summary>On its way to deliver.</summary>
    public bool IsDelivering { get; private set; }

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
        else
        {
            RandomMovement();
        }
        pickups?.Clear();
    }
}
