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
using Hayfield.Game.Tools;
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
    public const int Price = 160;
    public const int Level = 2;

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

    /// <summary>How near the farmer must be for the dashed guide to the pump to show.</summary>
    public const float PumpGuideRadius = 30f;

    /// <summary>The tile's centre in the world.</summary>
    public static Vector3 Centre => new(GridX * FarmScene.TileSize, 0, GridZ * FarmScene.TileSize);

    public static void Build(Transform tile)
    {
        Pool(tile);
        Pump(tile);
    }

    /// <summary>
    /// The pump: a cast-iron body on a stone base, its handle swinging over the top, a bucket under the spout
    /// and the water pickups dropped beside it. A glowing ring round it while the farm lacks water.
    /// </summary>
    private static Game.World.Pump Pump(Transform tile)
    {
        var root = new SceneObject("Water pump", tile) { Layer = Layers.ToolTarget, Tag = PondTemplates.PumpTag };
        root.SetActive(false);
        root.Transform.LocalPosition = PumpSpot;
        Part.Box(root.Transform, "Base", Palette.Stone, new Vector3(0, 0.12f, 0), new Vector3(1.1f, 0.24f, 1.1f)).BlobShadow = true;
        Part.Cylinder(root.Transform, "Body", Palette.PumpIron, new Vector3(0, 0.85f, 0), 0.42f, 1.3f);
        Part.Cylinder(root.Transform, "Cap", Palette.PumpIron, new Vector3(0, 1.55f, 0), 0.52f, 0.14f);
        Part.Box(root.Transform, "Spout", Palette.PumpIron, new Vector3(0, 1.2f, 0.42f), new Vector3(0.14f, 0.14f, 0.5f));
        Part.Box(root.Transform, "Spout tip", Palette.PumpIron, new Vector3(0, 1.08f, 0.64f), new Vector3(0.14f, 0.24f, 0.14f));
        var handle = Part.Pivot(root.Transform, "Handle", new Vector3(0, 1.6f, -0.05f));
        Part.Box(handle.Transform, "Bar", Palette.Handle, new Vector3(0, 0.05f, -0.55f), new Vector3(0.1f, 0.1f, 1.1f));
        Part.Sphere(handle.Transform, "Grip", Palette.Bark, new Vector3(0, 0.05f, -1.1f), 0.18f);

        var bucket = Part.Pivot(root.Transform, "Bucket", new Vector3(0, 0, 0.85f));
        Part.Cylinder(bucket.Transform, "Pail", Palette.Wood, new Vector3(0, 0.25f, 0), 0.55f, 0.5f);
        Part.Cylinder(bucket.Transform, "Hoop", Palette.Metal, new Vector3(0, 0.4f, 0), 0.57f, 0.05f);
        var surface = Part.Pivot(bucket.Transform, "Water", new Vector3(0, 0.05f, 0));
        Part.Cylinder(surface.Transform, "Surface", Palette.Water, Vector3.Zero, 0.47f, 0.04f).Unlit = true;
        var drop = Part.Pivot(root.Transform, "Drop position", new Vector3(0.9f, 0.4f, 0.9f));

        var splash = new SceneObject("Splash", root.Transform);
        splash.Transform.LocalPosition = new Vector3(0, 0.6f, 0.85f);
        var particle = splash.AddComponent<Engine.Particles.ParticleSystem>();
        particle.PlayOnEnable = false;
        particle.StartColor = Palette.Water;
        particle.StartSize = new Engine.Particles.FloatRange(0.08f, 0.16f);
        particle.StartSpeed = new Engine.Particles.FloatRange(0.8f, 1.6f);
        particle.Lifetime = new Engine.Particles.FloatRange(0.25f, 0.45f);
        particle.GravityModifier = 1f;
        particle.Shape = Engine.Particles.ParticleShape.Sphere;
        particle.Burst = 8;
        particle.Looping = false;

        // What the farmer's pump tool reaches for; off while the tank is dry.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var reach = new SceneObject("Colliders", root.Transform) { Layer = Layers.ToolTarget };
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.Radius = 0.7f;
        sphere.Center = new Vector3(0, 0.6f, 0);
        sphere.IsTrigger = true;
        var solid = new SceneObject("Solid", root.Transform);
        var box = solid.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0.2f);
        box.Size = new Vector3(1.1f, 1f, 1.5f);
        solid.AddComponent<NavObstacle>().Size = new Vector2(1.1f, 1.5f);

        // Leaving the pump's ground: a golden refill not taken is withdrawn.
        var ground = new SceneObject("Pump ground", root.Transform) { Layer = Layers.Spot };
        var area = ground.AddComponent<SphereCollider>();
        area.Radius = 3f;
        area.IsTrigger = true;
        var trigger = ground.AddComponent<Game.Characters.ActionTrigger>();

        var glow = Part.Pivot(root.Transform, "Water wanted", new Vector3(0, 0.03f, 0));
        Part.Cylinder(glow.Transform, "Ring", Palette.Spot, Vector3.Zero, 3.2f, 0.02f).Unlit = true;
        Part.Cylinder(glow.Transform, "Inner", Palette.Grass, new Vector3(0, 0.005f, 0), 2.8f, 0.02f);

        var pump = root.AddComponent<Game.World.Pump>();
        pump.disableOnParentDisable = false;
        pump.maxFillAmount = PondTemplates.TankSize;
        pump.validFill = PondTemplates.ValidFill;
        pump.dropInfo = ResourceKinds.Water;
        pump.maxDropCount = PondTemplates.PumpDrops;
        pump.dropValue = 1;
        pump.dropInterval = PondTemplates.PumpDropInterval;
        pump.refillAmount = PondTemplates.PumpRefill;
        pump.refillInterval = PondTemplates.PumpRefillSeconds;
        pump.handle = handle.Transform;
        pump.handleRotationMin = PondTemplates.HandleMin;
        pump.handleRotationMax = PondTemplates.HandleMax;
        pump.dropPosition = drop.Transform;
        pump.bucketWater = surface.Transform;
        pump.bucketWaterPositionRange = new Vector2(0.05f, 0.45f);
        pump.triggerColliders = reach;
        pump.particle = particle;
        pump.pumpedAudio.Add(() => Audio.SoundBank.PickupPop.PlayClip());
        pump.animator = null;
        pump.areaParticle = glow;
        trigger.onTriggerExit.Add(pump.OnTriggerExit_Player);

        // The dashed guide from the farmer while the farm lacks water.
        var guide = new SceneObject("Pump guide", root.Transform);
        var dash = Part.Pivot(root.Transform, "Dashes", new Vector3(0, 0.05f, 0)).AddComponent<ToolTargetIndicator_Dash>();
        dash.color = Palette.Water.WithAlpha(0.9f);
        var tutorial = guide.AddComponent<Game.World.PumpPromptTutorial>();
        tutorial.pump = pump;
        tutorial.target = root.Transform;
        tutorial.dash = dash;
        tutorial.interval = 1f;
        tutorial.radius = PumpGuideRadius;
        root.SetActive(true);
        return pump;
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
