using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Animals;
using Hayfield.Game.Frame;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The pond east of the bridge: a fishing pool in the east of the tile, with its fish, and the water pump on
/// the north-west bank. The farmer comes in from the bridge, on the west edge.
/// </summary>
public static class PondZone
{
    public static readonly Guid Id = new("5b0e3c1d-7a42-4f0e-9c61-2d8f4e7a9b13");
    public const string Name = "Pond";
    public const int Price = 240;
    public const int Level = 3;

    /// <summary>The plot on the farm's grid: east of the bridge.</summary>
    public const int GridX = 3, GridZ = 0;

    /// <summary>The pool's water: centre (tile-local) and size.</summary>
    public static readonly Vector3 PoolCentre = new(1.5f, 0, 1.0f);
    public static readonly Vector2 WaterSize = new(5f, 4f);

    /// <summary>The sphere in the pool's middle that the rod reaches for (the rod's range counts from its surface).</summary>
    public const float ReachRadius = 1.8f;

    /// <summary>Where the fish stay away from the bank.</summary>
    public const float FishInset = 0.45f;

    /// <summary>The pump on the north-west bank (tile-local).</summary>
    public static readonly Vector3 PumpSpot = new(-3.0f, 0, 3.0f);

    /// <summary>The tile's centre in the world.</summary>
    public static Vector3 Centre => new(GridX * FarmScene.TileSize, 0, GridZ * FarmScene.TileSize);

    public static void Build(Transform tile)
    {
        Part.Box(tile, "Path", Palette.Dirt, new Vector3(-3.2f, 0.015f, -1.2f), new Vector3(3.4f, 0.03f, 1.6f));
        Pool(tile);
    }

    private static FishArea Pool(Transform tile)
    {
        var root = new SceneObject("Fishing pool", tile) { Layer = Layers.ToolTarget, Tag = PondTemplates.PondTag };
        root.SetActive(false);
        root.Transform.LocalPosition = PoolCentre;
        var sand = new Vector3(WaterSize.X + 0.9f, 0.03f, WaterSize.Y + 0.9f);
        Part.Shape(root.Transform, "Bank", MeshKind.Cylinder, Palette.Sand, new Vector3(0, 0.015f, 0), sand);
        Part.Shape(root.Transform, "Water", MeshKind.Cylinder, Palette.Water, new Vector3(0, 0.035f, 0), new Vector3(WaterSize.X, 0.03f, WaterSize.Y)).Unlit = true;
        Part.Shape(root.Transform, "Deep", MeshKind.Cylinder, Palette.WaterDeep, new Vector3(0.3f, 0.04f, 0.2f), new Vector3(WaterSize.X * 0.55f, 0.03f, WaterSize.Y * 0.5f)).Unlit = true;
        // Stones and reeds round the bank.
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f + 0.2f;
            var at = new Vector3(MathF.Cos(a) * (sand.X * 0.5f - 0.1f), 0, MathF.Sin(a) * (sand.Z * 0.5f - 0.1f));
            if (i % 3 == 0) Part.Ball(root.Transform, "Stone", Palette.Stone, at + new Vector3(0, 0.12f, 0), new Vector3(0.5f, 0.25f, 0.4f));
            else if (i % 3 == 1)
            {
                for (int r = 0; r < 3; r++) Part.Cylinder(root.Transform, "Reed", Palette.GrassDark, at + new Vector3(0.12f * r - 0.12f, 0.35f + 0.05f * r, 0.05f * r), 0.05f, 0.7f + 0.1f * r);
            }
        }
        // Lily pads.
        Part.Cylinder(root.Transform, "Lily", Palette.Grass, new Vector3(-1.6f, 0.06f, 1.1f), 0.5f, 0.02f).Unlit = true;
        Part.Cylinder(root.Transform, "Lily", Palette.Grass, new Vector3(1.8f, 0.06f, -1.0f), 0.4f, 0.02f).Unlit = true;

        root.AddComponent<Rigidbody>().IsKinematic = true;
        // What the farmer's rod finds, and, apart, the water's edge that the farmer walks round.
        var reach = new SceneObject("Colliders", root.Transform) { Layer = Layers.ToolTarget };
        // Kept small: the farmer's detection drops a target whose middle is out of its reach, however big the target.
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0, 0.3f, 0);
        sphere.Radius = ReachRadius;
        sphere.IsTrigger = true;
        var edge = new SceneObject("Solid", root.Transform);
        var solid = edge.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, 0.3f, 0);
        solid.Size = new Vector3(WaterSize.X, 0.6f, WaterSize.Y);
        edge.AddComponent<NavObstacle>().Size = WaterSize;

        var water = new SceneObject("Swim area", root.Transform);
        var lo = Part.Pivot(water.Transform, "Min", new Vector3(-WaterSize.X * 0.5f + FishInset, 0, -WaterSize.Y * 0.5f + FishInset));
        var hi = Part.Pivot(water.Transform, "Max", new Vector3(WaterSize.X * 0.5f - FishInset, 0, WaterSize.Y * 0.5f - FishInset));
        var bounds = water.AddComponent<Bounds>();
        bounds.minPos = lo.Transform;
        bounds.maxPos = hi.Transform;

        // Over the pool while it is full and free: a fish turning in the air.
        var full = Part.Pivot(root.Transform, "Full", new Vector3(0, 2.3f, 0));
        Props.FishBody(full.Transform);
        full.AddComponent<ObjectSpinner>().rotation = new Vector3(0, 90, 0);

        var area = root.AddComponent<FishArea>();
        // Placed, not pooled: it stays on when its plot is shown again.
        area.disableOnParentDisable = false;
        area.capacity = PondTemplates.PoolFish;
        area.bounds = bounds;
        area.respawnInterval = PondTemplates.PoolRefillSeconds;
        area.fishPrefab = PondTemplates.FishTemplate.Prototype;
        area.fullIndicator = full;
        area.swimHeight = 0.04f;
        root.SetActive(true);
        return area;
    }
}
