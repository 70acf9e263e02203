using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Models;

/// <summary>Low-poly props: what stands on the farm and what drops from it.</summary>
public static class Props
{
    /// <summary>A round tree: trunk and a crown of three leaf balls. Returns the crown object (a state's graphics).</summary>
    public static SceneObject TreeCrown(Transform parent, string name, float size, Color leaves)
    {
        var crown = new SceneObject(name, parent);
        Part.Cylinder(crown.Transform, "Trunk", Palette.Bark, new Vector3(0, 0.9f * size, 0), 0.34f * size, 1.8f * size);
        Part.Sphere(crown.Transform, "LeavesLow", leaves, new Vector3(0, 2.0f * size, 0), 1.6f * size);
        Part.Sphere(crown.Transform, "LeavesSide", Color.Lerp(leaves, Palette.LeavesLight, 0.5f), new Vector3(0.45f * size, 2.5f * size, 0.2f * size), 1.1f * size);
        Part.Sphere(crown.Transform, "LeavesTop", Palette.LeavesLight, new Vector3(-0.2f * size, 2.8f * size, -0.15f * size), 0.95f * size);
        return crown;
    }

    /// <summary>A tree that has lost its crown: a trunk with a few leaves left.</summary>
    public static SceneObject TreeBare(Transform parent, string name, float size)
    {
        var o = new SceneObject(name, parent);
        Part.Cylinder(o.Transform, "Trunk", Palette.Bark, new Vector3(0, 0.8f * size, 0), 0.34f * size, 1.6f * size);
        Part.Sphere(o.Transform, "Tuft", Palette.Leaves, new Vector3(0, 1.7f * size, 0), 0.8f * size);
        return o;
    }

    public static SceneObject Stump(Transform parent, string name, float size)
    {
        var o = new SceneObject(name, parent);
        Part.Cylinder(o.Transform, "Stump", Palette.Bark, new Vector3(0, 0.18f * size, 0), 0.42f * size, 0.36f * size);
        Part.Cylinder(o.Transform, "Rings", Palette.Wood, new Vector3(0, 0.365f * size, 0), 0.36f * size, 0.02f);
        return o;
    }

    public static void Rock(Transform parent, float size)
    {
        Part.Ball(parent, "Boulder", Palette.Stone, new Vector3(0, 0.45f * size, 0), new Vector3(1.5f, 1.0f, 1.3f) * size);
        Part.Ball(parent, "Chunk", Palette.StoneDark, new Vector3(0.55f * size, 0.3f * size, 0.3f * size), new Vector3(0.8f, 0.6f, 0.7f) * size);
        Part.Ball(parent, "Pebble", Palette.Stone, new Vector3(-0.6f * size, 0.18f * size, -0.2f * size), new Vector3(0.5f, 0.36f, 0.45f) * size);
    }

    /// <summary>A tuft of grass blades; returns its root (a state's graphics).</summary>
    public static SceneObject GrassTuft(Transform parent, string name, float height, Color color)
    {
        var o = new SceneObject(name, parent);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f * MathF.PI / 180f;
            var p = new Vector3(MathF.Cos(a) * 0.18f, height * 0.5f, MathF.Sin(a) * 0.18f);
            Part.Cone(o.Transform, $"Blade{i}", i % 2 == 0 ? color : Color.Lerp(color, Palette.GrassLight, 0.4f), p, 0.16f, height, new Vector3(MathF.Sin(a) * 12, 0, -MathF.Cos(a) * 12));
        }
        return o;
    }

    /// <summary>A wheat stalk bunch with ears; returns its root.</summary>
    public static SceneObject WheatBunch(Transform parent, string name, float height, Color ears)
    {
        var o = new SceneObject(name, parent);
        for (int i = 0; i < 3; i++)
        {
            float a = (i * 120f + 20f) * MathF.PI / 180f;
            var basePos = new Vector3(MathF.Cos(a) * 0.14f, 0, MathF.Sin(a) * 0.14f);
            Part.Cylinder(o.Transform, $"Stalk{i}", Palette.GrassDark, basePos + new Vector3(0, height * 0.4f, 0), 0.05f, height * 0.8f);
            Part.Capsule(o.Transform, $"Ear{i}", ears, basePos + new Vector3(0, height * 0.88f, 0), 0.12f, height * 0.34f);
        }
        return o;
    }

    public static SceneObject Stubble(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        Part.Cylinder(o.Transform, "Stubble", color, new Vector3(0, 0.04f, 0), 0.4f, 0.08f);
        return o;
    }

    // ---- Pickup models, each about half a unit across, resting on y = 0 ----

    public static void Log(Transform parent)
    {
        Part.Cylinder(parent, "Log", Palette.Bark, new Vector3(0, 0.14f, 0), 0.28f, 0.6f, new Vector3(0, 0, 90));
        Part.Cylinder(parent, "EndL", Palette.Wood, new Vector3(-0.3f, 0.14f, 0), 0.24f, 0.02f, new Vector3(0, 0, 90));
        Part.Cylinder(parent, "EndR", Palette.Wood, new Vector3(0.3f, 0.14f, 0), 0.24f, 0.02f, new Vector3(0, 0, 90));
    }

    public static void StoneChunk(Transform parent) =>
        Part.Ball(parent, "Stone", Palette.Stone, new Vector3(0, 0.16f, 0), new Vector3(0.42f, 0.32f, 0.36f));

    public static void Sheaf(Transform parent, Color color)
    {
        Part.Cylinder(parent, "Sheaf", color, new Vector3(0, 0.25f, 0), 0.26f, 0.5f);
        Part.Cylinder(parent, "Tie", Palette.Accent, new Vector3(0, 0.22f, 0), 0.28f, 0.06f);
        Part.Sphere(parent, "Ears", color, new Vector3(0, 0.52f, 0), 0.34f);
    }

    public static void GrassBundle(Transform parent)
    {
        Part.Cone(parent, "Hay", Palette.GrassLight, new Vector3(0, 0.22f, 0), 0.4f, 0.44f);
        Part.Cylinder(parent, "Band", Palette.Wheat, new Vector3(0, 0.12f, 0), 0.3f, 0.05f);
    }

    public static void CoinDisc(Transform parent)
    {
        Part.Cylinder(parent, "Coin", Palette.Coin, new Vector3(0, 0.25f, 0), 0.42f, 0.08f, new Vector3(90, 0, 0));
        Part.Cylinder(parent, "Rim", Palette.CoinDark, new Vector3(0, 0.25f, -0.045f), 0.3f, 0.02f, new Vector3(90, 0, 0));
    }

    public static void Bottle(Transform parent, Color color)
    {
        Part.Cylinder(parent, "Bottle", color, new Vector3(0, 0.2f, 0), 0.26f, 0.4f);
        Part.Cylinder(parent, "Neck", color, new Vector3(0, 0.45f, 0), 0.12f, 0.12f);
        Part.Cylinder(parent, "Cap", Palette.Overalls, new Vector3(0, 0.53f, 0), 0.13f, 0.05f);
    }

    public static void Fleece(Transform parent)
    {
        Part.Ball(parent, "Fleece", Palette.Wool, new Vector3(0, 0.14f, 0), new Vector3(0.5f, 0.26f, 0.42f));
        Part.Sphere(parent, "Puff", Palette.Wool, new Vector3(0.12f, 0.26f, 0.06f), 0.24f);
    }

    public static void FishBody(Transform parent)
    {
        Part.Ball(parent, "Fish", Palette.Fish, new Vector3(0, 0.14f, 0), new Vector3(0.6f, 0.24f, 0.18f));
        Part.Cone(parent, "Tail", Palette.Fish, new Vector3(-0.36f, 0.14f, 0), 0.22f, 0.2f, new Vector3(0, 0, 90));
    }

    public static void Drop(Transform parent)
    {
        Part.Sphere(parent, "Drop", Palette.Water, new Vector3(0, 0.18f, 0), 0.34f);
        Part.Cone(parent, "Tip", Palette.Water, new Vector3(0, 0.4f, 0), 0.24f, 0.22f);
    }

    public static void Sack(Transform parent, Color color)
    {
        Part.Ball(parent, "Sack", color, new Vector3(0, 0.22f, 0), new Vector3(0.42f, 0.44f, 0.36f));
        Part.Cylinder(parent, "Tie", Palette.Bark, new Vector3(0, 0.46f, 0), 0.14f, 0.06f);
    }

    public static void Wedge(Transform parent) =>
        Part.Cone(parent, "Cheese", Palette.Cheese, new Vector3(0, 0.14f, 0), 0.5f, 0.28f);

    public static void Board(Transform parent) =>
        Part.Box(parent, "Plank", Palette.Plank, new Vector3(0, 0.06f, 0), new Vector3(0.7f, 0.1f, 0.22f));

    public static void MeatCut(Transform parent)
    {
        Part.Ball(parent, "Meat", Palette.Meat, new Vector3(0, 0.16f, 0), new Vector3(0.44f, 0.28f, 0.34f));
        Part.Cylinder(parent, "Bone", Palette.Milk, new Vector3(0.28f, 0.16f, 0), 0.08f, 0.26f, new Vector3(0, 0, 90));
    }

    public static void EggShape(Transform parent) =>
        Part.Ball(parent, "Egg", Palette.Egg, new Vector3(0, 0.18f, 0), new Vector3(0.26f, 0.34f, 0.26f));
}
