using System.Numerics;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Game.Progression;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The woods' entrance west of the west meadow: dense trees round a clearing where a few buffalo graze
/// (hunted with the gun; they scatter their meat). Later zones of the woods open beyond it.
/// </summary>
public static class WoodsZone
{
    public static readonly Guid WoodsId = new("2fc6792f-e027-4136-8db8-418c96c40469");
    public const string Name = "Woods";
    public const int Price = 200;
    public const int Level = 3;

    public static readonly UpgradeInfo_Int BuffaloCount = new()
    {
        Name = "Buffalo", key = "buffaloCount", title = "Bigger herd", description = "More buffalo roam the woods.",
        values = { new(2, 0), new(3, 300) },
    };

    public static void Build(Transform tile)
    {
        var trees = new SceneObject("Trees", tile);
        // A ring of trees round the clearing, thicker to the west.
        for (int i = 0; i < 11; i++)
        {
            float a = i * MathF.Tau / 11f + 0.3f;
            float r = 3.6f + (MathF.Cos(a) < 0 ? 0.6f : 0f);
            var local = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            HarvestTemplates.Tree.Instantiate(tile.TransformPoint(local), Quaternion.Identity, trees.Transform);
        }
        AnimalTemplates.WildHerd(tile, "Buffalo herd", tile.TransformPoint(new Vector3(0.5f, 0, 0)), new Vector2(4.5f, 4.5f), AnimalTemplates.Buffalo.Prototype, BuffaloCount);
    }
}
