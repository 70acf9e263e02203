using System.Numerics;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Game.Progression;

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

    public static void Build(Transform tile)
    {
        var trees = new SceneObject("Trees", tile);
        // A ring of trees round the clearing, thicker to the west, open to the south-east where the ride stands.
        for (int i = 0; i < 11; i++)
        {
            float a = i * MathF.Tau / 11f + 0.3f;
            float r = 3.6f + (MathF.Cos(a) < 0 ? 0.6f : 0f);
            var local = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            if (Vector3.Distance(local, BullRideSpot.InWoods) < BullRideSpot.ClearingRadius) continue;
            HarvestTemplates.Tree.Instantiate(tile.TransformPoint(local), Quaternion.Identity, trees.Transform);
        }
        var herd = AnimalTemplates.WildHerd(tile, "Buffalo herd", tile.TransformPoint(HerdCentre), HerdSize, AnimalTemplates.Buffalo.Prototype, BuffaloCount);
        BullRideSpot.Build(tile, herd);
    }
}
