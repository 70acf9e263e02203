using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The farm: a grid of 10 x 10 ground tiles, the free meadow of 3 x 3 in the middle, every other tile
/// waiting to be bought. North (+Z) is up the screen.
/// </summary>
public static class FarmScene
{
    public const float TileSize = 10f;

    /// <summary>Tiles from the centre to the edge of the farm (the farm is 2 * Extent + 1 tiles wide).</summary>
    public const int Extent = 3;

    public static void Build(Scene scene)
    {
        Common.Managers();
        Common.Sun();
        Common.Hud("Hayfield Meadow");
        Common.MainCamera(new Vector3(0, 17, -12), new Vector3(55, 0, 0), 60);

        var ground = new SceneObject("Ground");
        for (int x = -Extent; x <= Extent; x++)
        {
            for (int z = -Extent; z <= Extent; z++)
            {
                bool meadow = Math.Abs(x) <= 1 && Math.Abs(z) <= 1;
                var color = meadow ? ((x + z) % 2 == 0 ? Palette.Meadow : Palette.Grass) : Palette.LockedGround;
                Part.Box(ground.Transform, $"Tile {x},{z}", color, new Vector3(x * TileSize, -0.25f, z * TileSize), new Vector3(TileSize, 0.5f, TileSize));
            }
        }

        var props = new SceneObject("Props");
        PlaceTree(props.Transform, new Vector3(-4, 0, 5), 1.0f);
        PlaceTree(props.Transform, new Vector3(-6, 0, 8), 1.2f);
        PlaceTree(props.Transform, new Vector3(5, 0, 9), 0.9f);
        PlaceRock(props.Transform, new Vector3(4, 0, -2), 1.0f);
        PlaceRock(props.Transform, new Vector3(5.5f, 0, 1.5f), 0.8f);
        for (int i = 0; i < 6; i++)
        {
            Props.GrassTuft(props.Transform, $"Grass {i}", 0.6f, Palette.Grass).Transform.Position = new Vector3(-3 + i * 1.1f, 0, 4 + (i % 2) * 0.8f);
        }

        var farmer = new SceneObject("Farmer");
        FarmerModel.Build(farmer.Transform, FarmerModel.Farmer);
        _ = scene;
    }

    private static void PlaceTree(Transform parent, Vector3 position, float size)
    {
        var crown = Props.TreeCrown(parent, "Tree", size, Palette.Leaves);
        crown.Transform.Position = position;
    }

    private static void PlaceRock(Transform parent, Vector3 position, float size)
    {
        var o = new SceneObject("Rock", parent);
        o.Transform.Position = position;
        Props.Rock(o.Transform, size);
    }
}
