using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Game.Progression;
using Hayfield.Game.Workers;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The woods' entrance west of the west meadow: dense trees round a clearing where a few buffalo graze
/// (hunted with the gun; they scatter their meat), and the bull ride their hunt unlocks. Later zones of the
/// woods open beyond it.
/// </summary>
public static class WoodsZone
{
    public static readonly Guid WoodsId = new("2fc6792f-e027-4136-8db8-418c96c40469");
    public const string Name = "Woods";
    public const int Price = 200;
    public const int Level = 3;
    /// <summary>The tile's place on the farm's grid.</summary>
    public const int GridX = -3;

    public static readonly UpgradeInfo_Int BuffaloCount = new()
    {
        Name = "Buffalo", key = "buffaloCount", title = "Bigger herd", description = "More buffalo roam the woods.",
        values = { new(2, 0), new(3, 300) },
    };

    /// <summary>Where the herd grazes in the clearing, west of the bull ride.</summary>
    public static readonly Vector3 HerdCentre = new(-0.9f, 0, 0.4f);
    public static readonly Vector2 HerdSize = new(3.6f, 4.2f);

    // The hunters' lodge in the clearing's north-east corner, its door to the west; the lodge's upgrades in
    // the south-west corner, clear of the bull ride.
    public static readonly Guid LodgeId = new("a31a6982-a6a1-4145-92a3-8ddacd3f18d3");
    public static readonly Vector3 LodgeSpot = new(3.75f, 0, 3.55f);
    public static readonly Vector3 LodgeUpgradeSpot = new(-2.8f, 0, -3.9f);

    public static readonly UpgradeInfo_Int Hunters = new()
    {
        Name = "Hunters", key = "hunters", title = "Hunters", description = "Hunters shoot the buffalo and bring the meat to the lodge.",
        values = { new(1, 0), new(2, 350), new(3, 700) },
    };

    public static readonly UpgradeInfo_Int LodgeCapacity = new()
    {
        Name = "Lodge store", key = "lodgeCapacity", title = "Lodge store", description = "How much meat the hunters' lodge holds.",
        values = { new(30, 0), new(60, 260), new(100, 520) },
    };

    private static Template<Humanoid_Bot>? hunter;

    public static Template<Humanoid_Bot> Hunter => hunter ??= HelperTemplates.Hunter("Hunter");

    public static void Build(Transform tile)
    {
        var trees = new SceneObject("Trees", tile);
        // A ring of trees round the clearing, thicker to the west, open to the south-east where the ride stands.
        for (int i = 0; i < 11; i++)
        {
            if (i is 1 or 7) continue; // the lodge's ring and the lodge upgrades' ring
            float a = i * MathF.Tau / 11f + 0.3f;
            float r = 3.6f + (MathF.Cos(a) < 0 ? 0.6f : 0f);
            var local = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            if (Vector3.Distance(local, BullRideSpot.InWoods) < BullRideSpot.ClearingRadius) continue;
            HarvestTemplates.Tree.Instantiate(tile.TransformPoint(local), Quaternion.Identity, trees.Transform);
        }
        var herd = AnimalTemplates.WildHerd(tile, "Buffalo herd", tile.TransformPoint(HerdCentre), HerdSize, AnimalTemplates.Buffalo.Prototype, BuffaloCount);
        BullRideSpot.Build(tile, herd);
        Lodge(tile, tile.TransformPoint(LodgeSpot), LodgeId, herd.movementBounds!);
        Hunters.icon ??= Icons.Star();
        LodgeCapacity.icon ??= ResourceKinds.Meat.icon;
        UpgradeTemplates.Spot(tile, tile.TransformPoint(LodgeUpgradeSpot), "Lodge upgrades", new UpgradeInfo[] { Hunters, LodgeCapacity }, board: false);
    }

    /// <summary>The hunters' lodge at <paramref name="position"/>: a log cabin whose store takes the meat; its hunters work the herd's ground.</summary>
    internal static void Lodge(Transform parent, Vector3 position, Guid id, Bounds ground)
    {
        HelperHuts.Build(parent, position, id, ResourceKinds.Meat, LodgeCapacity, new HelperHuts.Plan("Hunters' lodge", CabinModel, "Hunter", Hunter, Hunters, ground)
        {
            RingOffset = new Vector3(0, 0, -1.85f),
            // The door faces the clearing, west.
            Yaw = MathF.PI / 2f,
            SpawnMin = new Vector3(-0.8f, 0, -1.5f),
            SpawnMax = new Vector3(0.8f, 0, -1.1f),
        });
    }

    /// <summary>A log cabin, 2 by 1.2, door to -Z, antlers over the door and a chopping block beside it.</summary>
    private static void CabinModel(SceneObject model)
    {
        var t = model.Transform;
        Part.Box(t, "Footing", Palette.StoneDark, new Vector3(0, 0.08f, 0.3f), new Vector3(2.1f, 0.16f, 1.3f));
        for (int i = 0; i < 5; i++)
        {
            float y = 0.28f + i * 0.26f;
            Part.Cylinder(t, "Log front", Palette.Bark, new Vector3(0, y, -0.28f), 0.26f, 2.1f, new Vector3(0, 0, 90));
            Part.Cylinder(t, "Log back", Palette.Bark, new Vector3(0, y, 0.88f), 0.26f, 2.1f, new Vector3(0, 0, 90));
        }
        Part.Shape(t, "Walls", Engine.Rendering.MeshKind.Box, Palette.Wood, new Vector3(0, 0.8f, 0.3f), new Vector3(1.9f, 1.3f, 1.1f), shadow: true);
        Part.Box(t, "Gable", Palette.Wood, new Vector3(0, 1.5f, 0.3f), new Vector3(1.96f, 0.8f, 0.8f), new Vector3(45, 0, 0));
        for (int side = -1; side <= 1; side += 2)
        {
            Part.Box(t, "Roof", Palette.RoofDark, new Vector3(0, 1.78f, 0.3f + 0.42f * side), new Vector3(2.3f, 0.1f, 1.05f), new Vector3(36f * side, 0, 0));
        }
        Part.Cylinder(t, "Chimney", Palette.StoneDark, new Vector3(0.6f, 2.0f, 0.55f), 0.26f, 0.6f);
        Part.Box(t, "Door", Palette.Boots, new Vector3(0.45f, 0.62f, -0.42f), new Vector3(0.56f, 1.05f, 0.05f));
        Part.Box(t, "Antler L", Palette.Plank, new Vector3(0.3f, 1.3f, -0.44f), new Vector3(0.05f, 0.3f, 0.04f), new Vector3(0, 0, 30));
        Part.Box(t, "Antler R", Palette.Plank, new Vector3(0.6f, 1.3f, -0.44f), new Vector3(0.05f, 0.3f, 0.04f), new Vector3(0, 0, -30));
        Part.Cylinder(t, "Block", Palette.Wood, new Vector3(-0.85f, 0.2f, -0.7f), 0.4f, 0.4f);
        EconomyTemplates.Solid(model, new Vector3(0, 0.8f, 0.3f), new Vector3(2.1f, 1.6f, 1.3f));
    }
}
