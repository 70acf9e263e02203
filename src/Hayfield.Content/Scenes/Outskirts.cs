using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The country beyond the farm's fences: open grass to the horizon, rolling hills and clumps of trees that
/// fade into the haze, so the farm sits in a landscape rather than on a board. Scenery only: nothing here
/// is walkable, solid or worked.
/// </summary>
public static class Outskirts
{
    /// <summary>The scenery starts this far from the middle of the farm (room for every zone the farm grows).</summary>
    public const float InnerEdge = 46f;
    public const float OuterEdge = 120f;
    public const float GroundSize = 420f;
    /// <summary>The camera draws nothing farther: the haze (Common.Sun) has hidden it by then.</summary>
    public const float ViewDistance = 130f;
    /// <summary>Bushes along the farm's south edge (the band beyond the last plots).</summary>
    public const int SouthHedge = 22;
    public const int TreeClumps = 30;
    public const int Hills = 14;

    public static void Build()
    {
        var root = new SceneObject("Outskirts");
        // Just under the tiles' turf, so the farm's own ground always wins.
        Part.Box(root.Transform, "Country", Palette.Outskirts, new Vector3(0, -0.3f, 0), new Vector3(GroundSize, 0.5f, GroundSize));

        uint seed = 0x5EED1234; // fixed: the same landscape every run
        for (int i = 0; i < Hills; i++)
        {
            var at = RingPoint(ref seed, InnerEdge + 18f, OuterEdge);
            float width = 18f + 16f * Next(ref seed);
            float height = 5f + 6f * Next(ref seed);
            var color = Color.Lerp(Palette.Hill, Palette.Outskirts, Next(ref seed) * 0.6f);
            Part.Ball(root.Transform, "Hill", color, at + new Vector3(0, -height * 0.15f, 0), new Vector3(width, height, width * (0.6f + 0.5f * Next(ref seed))));
        }
        // Behind the camera's back the farm ends in a hedge and an orchard's edge, not in bare grass.
        for (int i = 0; i < SouthHedge; i++)
        {
            float x = -34f + i * (68f / (SouthHedge - 1)) + (Next(ref seed) - 0.5f) * 2f;
            float z = -27.5f - Next(ref seed) * 3f;
            float size = 0.55f + Next(ref seed) * 0.4f;
            var leaves = Color.Lerp(Palette.Leaves, Palette.GrassDark, Next(ref seed) * 0.5f);
            Part.Ball(root.Transform, "Bush", leaves, new Vector3(x, 0.4f * size, z), new Vector3(1.6f, 1.0f, 1.3f) * size);
        }
        for (int i = 0; i < TreeClumps; i++)
        {
            var at = RingPoint(ref seed, InnerEdge, OuterEdge - 20f);
            int trees = 2 + (int)(Next(ref seed) * 3);
            for (int t = 0; t < trees; t++)
            {
                var offset = new Vector3(Next(ref seed) * 6f - 3f, 0, Next(ref seed) * 6f - 3f);
                float size = 1.1f + Next(ref seed) * 0.8f;
                var leaves = Color.Lerp(Palette.Pine, Palette.GrassDark, Next(ref seed) * 0.6f);
                Pine(root.Transform, at + offset, size, leaves);
            }
        }
    }

    /// <summary>A far tree: a trunk under two cones, cheap to draw by the dozen.</summary>
    private static void Pine(Transform parent, Vector3 at, float size, Color leaves)
    {
        var tree = new SceneObject("Pine", parent);
        tree.Transform.Position = at;
        Part.Cylinder(tree.Transform, "Trunk", Palette.Bark, new Vector3(0, 0.5f * size, 0), 0.35f * size, size);
        Part.Cone(tree.Transform, "Lower", leaves, new Vector3(0, 1.7f * size, 0), 2.2f * size, 2.2f * size);
        Part.Cone(tree.Transform, "Upper", Color.Lerp(leaves, Palette.LeavesLight, 0.3f), new Vector3(0, 2.9f * size, 0), 1.5f * size, 1.8f * size);
    }

    /// <summary>A point between two distances from the middle, measured square (the farm is a square).</summary>
    private static Vector3 RingPoint(ref uint seed, float inner, float outer)
    {
        while (true)
        {
            float x = (Next(ref seed) * 2f - 1f) * outer;
            float z = (Next(ref seed) * 2f - 1f) * outer;
            float d = MathF.Max(MathF.Abs(x), MathF.Abs(z));
            if (d >= inner && d <= outer) return new Vector3(x, 0, z);
        }
    }

    // A small fixed-sequence generator: content must not draw from the game's random numbers.
    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }
}
