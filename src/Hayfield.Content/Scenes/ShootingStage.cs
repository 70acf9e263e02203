/*
 * Builds the bird-shooting minigame in code and returns its manager, wired up but switched off.
 * Build lays the ground, makes one spawner group per tile, then the camera, the gun and the tap
 * shooter that needs both, and hands them to the manager. The pellet and the pigeon are templates
 * made on first use and kept in static fields, so the spawners share one bird prototype and one
 * animator controller. The layers put on the ground and the birds must agree with the masks held
 * by the shooter and the pellet.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Animals;
using Hayfield.Game.Minigames.Shooting;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Content.Scenes;

/// <summary>
/// Bird shooting's stage, far north of the farm: three meadow tiles side by side, pigeons fluttering over
/// each, and the gun at the bottom of the view. Every tuning value of the game is here.
/// </summary>
public static class ShootingStage
{
    public const string Key = "BirdShooting";
    public const int Level = 2;
    // North of everything, so the farm lies behind its camera.
    public static readonly Vector3 Origin = new(0, 0, 500);

    /// <summary>Seconds of shooting, counted from the first shot, shared equally by the tiles.</summary>
    public const float Timeout = 30f;

    /// <summary>The tiles' centres (relative to the stage) and how many birds each brings.</summary>
    public static readonly Vector3[] Tiles = { new(-12, 0, 0), new(0, 0, 0), new(12, 0, 0) };
    /// <summary>
    /// Matched to Tiles by index in Group, so the two arrays must grow together: a fourth tile
    /// without a fourth range here would throw while the stage is being built.
    /// </summary>
    public static readonly (int Min, int Max)[] BirdCounts = { (4, 5), (5, 6), (6, 7) };
    /// <summary>
    /// Kept below the 12 units between neighbouring centres in Tiles, so a strip of meadow shows
    /// between the tiles. The spacing is written out there and does not follow this value.
    /// </summary>
    public const float TileSize = 10f;

    /// <summary>The air the birds flutter in over a tile: its height band.</summary>
    public const float FlyLow = 2.5f;
    /// <summary>
    /// Group sets the birds' flight 1 unit either side of the middle of this band, so keep it at
    /// least 2 units above FlyLow or the flight will leave the band.
    /// </summary>
    public const float FlyHigh = 5.5f;
    public const float BirdSpeed = 2.4f;
    public const int BirdHealth = 1;
    public const int BirdMeat = 2;

    public static readonly Vector3 CameraOffset = new(0, 4.5f, -13f);
    public static readonly Vector3 CameraEuler = new(12, 0, 0);
    public const float CameraGlide = 0.45f;

    public const float AimSeconds = 0.06f;
    public const float AimResetSeconds = 0.35f;
    public const float ShotSpeed = 45f;
    /// <summary>
    /// Must reach past the farthest bird: with the camera at CameraOffset from a tile, the far top
    /// corner of that tile's air is about 17.6 units away. At ShotSpeed a pellet covers the full 40
    /// units in about 0.9 seconds.
    /// </summary>
    public const float ShotRange = 40f;

    private static readonly Color StageGrass = Color.FromHex("#5E9E3A");
    private static readonly Color TileGrass = Color.FromHex("#79B84A");
    private static readonly Color Feathers = Color.FromHex("#9AA3B5");
    private static readonly Color FeathersDark = Color.FromHex("#667086");
    private static readonly Color Beak = Color.FromHex("#F2A53A");

    public static FirstPersonShootingManager Build(Transform parent, Transform hud)
    {
        var root = new SceneObject("Bird shooting", parent);
        root.Transform.Position = Origin;
        var ground = Part.Box(root.Transform, "Meadow", StageGrass, new Vector3(0, -0.25f, 4), new Vector3(80, 0.5f, 60));
        // The shooter's mask, the pellet's mask and the bird's groundLayerMask all name this
        // layer. On another layer, a tap or a pellet that misses the birds would find no ground,
        // and neither would the bird's own ground check.
        ground.SceneObject.Layer = Layers.Ground;
        var solid = ground.SceneObject.AddComponent<BoxCollider>();
        solid.Size = Vector3.One;

        var game = root.AddComponent<FirstPersonShootingManager>();
        // Groups are added in the order of Tiles, and the camera below is placed at Tiles[0], so
        // the first group is the one in view at the start.
        for (int i = 0; i < Tiles.Length; i++) game.groups.Add(Group(root.Transform, i));
        Scenery(root.Transform);

        var cam = MinigameStages.StageCamera(root.Transform, "Shooting camera", 55f, Palette.Sky, minHorizontalFieldOfView: 60f);
        var camObject = cam.SceneObject;
        // The same offset is given to the follow script, so the camera already stands where the
        // script would hold it for the first tile: (-12, 4.5, -13) relative to the stage.
        camObject.Transform.LocalPosition = Tiles[0] + CameraOffset;
        var follow = camObject.AddComponent<ShootingCamera>();
        follow.offset = CameraOffset;
        follow.eulerAngles = CameraEuler;
        follow.smoothTime = CameraGlide;

        // A child of the camera, so the gun keeps its place in the view while the camera glides
        // from tile to tile.
        var pivot = Part.Pivot(camObject.Transform, "Gun pivot", new Vector3(0.9f, -1.1f, 2.4f));
        var gun = Gun(pivot.Transform);
        var shooter = root.AddComponent<TapShooter>();
        shooter.weaponPivot = pivot.Transform;
        shooter.weapon = gun;
        shooter.aimDuration = AimSeconds;
        shooter.resetDuration = AimResetSeconds;
        shooter.camera = cam;
        // The same two layers as the pellet's hitLayerMask in Shot. Change them together, or a tap
        // could aim at something the pellet flies through.
        shooter.layerMask = Layers.Mask(Layers.ToolTarget) | Layers.Mask(Layers.Ground);

        game.key = Key;
        game.debugName = "shooting";
        game.cameraFollow = follow;
        game.tapShooter = shooter;
        game.timeout = Timeout;
        game.pickupLayerMask = Layers.Mask(Layers.Pickup);
        game.onScreenFollower = Marker(hud, cam);
        game.defaultRewardKind = ResourceKinds.Meat;
        game.rewardDelay = 1f;
        // Comes last, once the whole stage is put together, so the caller receives it inactive and
        // it has to be switched on before play.
        root.SetActive(false);
        return game;
    }

    private static FirstPersonShootingManager.Group Group(Transform stage, int index)
    {
        var tile = new SceneObject($"Tile {index + 1}", stage);
        tile.Transform.LocalPosition = Tiles[index];
        // Its top lies at 0.03, just above the meadow's top at 0, so the two greens do not flicker
        // through each other.
        Part.Box(tile.Transform, "Grass", TileGrass, new Vector3(0, 0.01f, 0), new Vector3(TileSize - 0.3f, 0.04f, TileSize - 0.3f));
        var air = new SceneObject("Air", tile.Transform);
        var lo = Part.Pivot(air.Transform, "Min", new Vector3(-TileSize * 0.45f, FlyLow, -TileSize * 0.3f));
        var hi = Part.Pivot(air.Transform, "Max", new Vector3(TileSize * 0.45f, FlyHigh, TileSize * 0.4f));
        air.Transform.LocalPosition = new Vector3(0, 0, 0);
        var bounds = air.AddComponent<Bounds>();
        bounds.minPos = lo.Transform;
        bounds.maxPos = hi.Transform;
        // The strolling flies at the height of the area's own object: put it mid-band.
        var flight = new SceneObject("Flight", tile.Transform);
        // With a band of 2.5 to 5.5 this is 4, and the pivots below at -1 and +1 give a flight
        // between 3 and 5. Birds may thus appear anywhere in the air box but stroll in a narrower
        // layer inside it.
        flight.Transform.LocalPosition = new Vector3(0, (FlyLow + FlyHigh) * 0.5f, 0);
        var flo = Part.Pivot(flight.Transform, "Min", new Vector3(-TileSize * 0.45f, -1f, -TileSize * 0.3f));
        var fhi = Part.Pivot(flight.Transform, "Max", new Vector3(TileSize * 0.45f, 1f, TileSize * 0.4f));
        var flightBounds = flight.AddComponent<Bounds>();
        flightBounds.minPos = flo.Transform;
        flightBounds.maxPos = fhi.Transform;

        var spawner = tile.AddComponent<AnimalSpawner_Wild>();
        spawner.spawnBounds = bounds;
        spawner.movementBounds = flightBounds;
        spawner.animalPrefab = Bird.Prototype;
        // The bird count drawn from the tile's range is all it brings; birds shot down are not
        // replaced.
        spawner.respawn = false;
        return new FirstPersonShootingManager.Group
        {
            groundTile = tile.Transform,
            animalSpawner = spawner,
            spawnCountRange = BirdCounts[index],
        };
    }

    /// <summary>Pines and fences round the tiles, so the view reads as a field at the edge of a wood.</summary>
    private static void Scenery(Transform stage)
    {
        var o = new SceneObject("Scenery", stage);
        for (int i = 0; i < 14; i++)
        {
            // Fourteen pines run from x = -30 to 29.8, in three staggered rows at z = 11, 12.7 and
            // 14.4, behind the tiles as the camera sees them.
            float x = -30 + i * 4.6f;
            float z = 11f + (i % 3) * 1.7f;
            var tree = new SceneObject("Pine", o.Transform);
            tree.Transform.LocalPosition = new Vector3(x, 0, z);
            // Varies the size without random numbers, so the wood looks the same on every build.
            // The remainder runs 0, 2, 4, 1, 3, giving 1.10, 1.34, 1.58, 1.22, 1.46. Sizes repeat
            // after five trees and rows after three, so no two of the fourteen share both.
            float size = 1.1f + (i * 7 % 5) * 0.12f;
            Part.Cylinder(tree.Transform, "Trunk", Palette.Bark, new Vector3(0, 0.5f * size, 0), 0.35f * size, size);
            Part.Cone(tree.Transform, "Lower", Palette.Pine, new Vector3(0, 1.7f * size, 0), 2.2f * size, 2.2f * size);
            Part.Cone(tree.Transform, "Upper", Palette.Leaves, new Vector3(0, 2.9f * size, 0), 1.5f * size, 1.8f * size);
        }
        // Steps of 2 are exact in floating point, so the post at x = 18 is reached and the 19
        // posts end where the 36-unit rail does. A step such as 0.1 could lose the last one.
        for (float x = -18f; x <= 18f; x += 2f)
        {
            Part.Box(o.Transform, "Post", Palette.Fence, new Vector3(x, 0.45f, -5.6f), new Vector3(0.14f, 0.9f, 0.14f));
        }
        Part.Box(o.Transform, "Rail", Palette.Fence, new Vector3(0, 0.7f, -5.6f), new Vector3(36f, 0.1f, 0.08f));
    }

    /// <summary>The gun at the bottom right of the view: a long barrel on a stock.</summary>
    private static Weapon_Shooter Gun(Transform pivot)
    {
        var o = new SceneObject("Gun", pivot);
        Part.Box(o.Transform, "Stock", Palette.Handle, new Vector3(0, -0.05f, -0.35f), new Vector3(0.16f, 0.22f, 0.6f));
        Part.Box(o.Transform, "Body", Palette.StoneDark, new Vector3(0, 0.02f, 0.1f), new Vector3(0.18f, 0.18f, 0.5f));
        Part.Cylinder(o.Transform, "Barrel", Palette.Metal, new Vector3(0, 0.06f, 0.65f), 0.09f, 0.8f, new Vector3(90, 0, 0));
        Part.Box(o.Transform, "Sight", Palette.Accent, new Vector3(0, 0.16f, 0.9f), new Vector3(0.03f, 0.06f, 0.05f));
        // The barrel is centred at z = 0.65 and 0.8 long, so it ends at 1.05. The muzzle sits 0.03
        // beyond that on the same axis; move it whenever the barrel changes.
        var muzzle = Part.Pivot(o.Transform, "Muzzle", new Vector3(0, 0.06f, 1.08f));
        // Held at the camera, it would cast its shadow on the field ahead: drawn flat, it casts none.
        var parts = new List<MeshRenderer>();
        // Has to follow the last part: a mesh added below this loop would stay lit.
        o.GetComponentsInChildren(parts, true);
        foreach (var part in parts) part.Unlit = true;
        var gun = o.AddComponent<Weapon_Shooter>();
        gun.projectilePrefab = Shot.Prototype;
        gun.projectileSpawnPosition = muzzle.Transform;
        gun.autoEquip = false;
        return gun;
    }

    private static Template<Projectile>? shot;
    private static Template<Animal_Bird>? bird;

    /// <summary>
    /// Built once and then reused, so changes to the tuning constants' use in here affect every gun
    /// that takes this prototype.
    /// </summary>
    public static Template<Projectile> Shot => shot ??= new("Stage shot", root =>
    {
        Part.Capsule(root.Transform, "Pellet", Palette.Spot, Vector3.Zero, 0.12f, 0.5f, new Vector3(90, 0, 0)).Unlit = true;
        var p = root.AddComponent<Projectile>();
        p.speed = ShotSpeed;
        p.range = ShotRange;
        p.damageMultiplier = 1f;
        p.damageVibration = 15;
        p.isPlayer = false;
        p.hitLayerMask = Layers.Mask(Layers.ToolTarget) | Layers.Mask(Layers.Ground);
        p.radius = 0.2f;
        p.initialPoolSize = 4;
        return p;
    });

    /// <summary>A grey pigeon: one shot brings it down and its meat lands under it.</summary>
    public static Template<Animal_Bird> Bird => bird ??= new("Pigeon", root =>
    {
        root.Tag = AnimalToolTemplates.WildTag;
        // The layer that the shooter and the pellet look for; without it taps and pellets would
        // pass the bird by.
        root.Layer = Layers.ToolTarget;
        // The names Body, WingL and WingR are the paths the animation clips look up, so rename
        // them in BuildController as well.
        var body = Part.Pivot(root.Transform, "Body", Vector3.Zero);
        Part.Ball(body.Transform, "Trunk", Feathers, Vector3.Zero, new Vector3(0.42f, 0.38f, 0.6f));
        Part.Sphere(body.Transform, "Head", FeathersDark, new Vector3(0, 0.16f, 0.3f), 0.26f);
        Part.Cone(body.Transform, "Beak", Beak, new Vector3(0, 0.14f, 0.47f), 0.08f, 0.14f, new Vector3(90, 0, 0));
        Part.Sphere(body.Transform, "EyeL", Palette.White, new Vector3(-0.09f, 0.2f, 0.38f), 0.06f);
        Part.Sphere(body.Transform, "EyeR", Palette.White, new Vector3(0.09f, 0.2f, 0.38f), 0.06f);
        Part.Box(body.Transform, "Tail", FeathersDark, new Vector3(0, 0.02f, -0.38f), new Vector3(0.26f, 0.05f, 0.22f), new Vector3(-10, 0, 0));
        var left = Part.Pivot(body.Transform, "WingL", new Vector3(-0.16f, 0.08f, 0));
        // Set out by 0.32 with a half width of 0.31, so the inner edge lies at the pivot and the
        // wing turns about the shoulder, not about its own middle.
        Part.Box(left.Transform, "Feathers", FeathersDark, new Vector3(-0.32f, 0, 0), new Vector3(0.62f, 0.05f, 0.34f));
        var right = Part.Pivot(body.Transform, "WingR", new Vector3(0.16f, 0.08f, 0));
        Part.Box(right.Transform, "Feathers", FeathersDark, new Vector3(0.32f, 0, 0), new Vector3(0.62f, 0.05f, 0.34f));

        var rb = root.AddComponent<Rigidbody>();
        // The strolling script moves the bird, so physics must neither push it nor pull it down.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.45f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = BirdController;
        var ai = root.AddComponent<SimpleAI_Animal>();
        ai.MoveSpeed = BirdSpeed;
        ai.RotationSpeed = 6f;
        ai.pauseBetweenDirections = new Vector2(0.2f, 0.8f);
        ai.MinMaxLength = new Vector2(2f, 5f);
        ai.animator = animator;
        var target = root.AddComponent<HealthIndicatorTarget>();
        target.worldPosOffset = new Vector3(0, 0.8f, 0);
        target.Enabled = false;
        var b = root.AddComponent<Animal_Bird>();
        b.graphics = animator;
        b.particlePrefab = AnimalTemplates.Burst.Prototype;
        b.mainColor = Feathers;
        b.maxHealth = BirdHealth;
        b.healthIndicatorTarget = target;
        b.hitByPlayerAudio = Audio.SoundBank.PickaxeHit;
        b.dropInfo = ResourceKinds.Meat;
        b.dropValue = BirdMeat;
        b.groundLayerMask = Layers.Mask(Layers.Ground);
        // Enough for the fullest tile, which brings at most 7 birds.
        b.initialPoolSize = 8;
        return b;
    });

    private static AnimatorController? birdController;

    /// <summary>Wings that beat all the time, and the bounce of every animal when hit.</summary>
    private static AnimatorController BirdController => birdController ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Bird");
        c.AddBool(AI_Animal.MovingBool);
        c.AddTrigger(Animal.BounceTrigger);
        // Two layers at full weight can run together because they write different things: this one
        // the wings' rotation and the body's position, the other only the body's scale.
        var flap = c.AddLayer("Flap", 1f, AnimatorLayerBlending.Override);
        // The sine is zero at both ends of the clip, so the loop joins without a jump. At t = 0.25
        // the wings stand at 40 and -40 degrees, mirrored, with the body 0.06 up; at t = 0.75 all
        // three are reversed.
        flap.AddState("Flap", new AnimationClip("Flap", 0.32f, loop: true)
            .Add("Body/WingL", AnimatedProperty.LocalRotation, t => new Vector3(0, 0, 40 * MathF.Sin(t * MathF.Tau)))
            .Add("Body/WingR", AnimatedProperty.LocalRotation, t => new Vector3(0, 0, -40 * MathF.Sin(t * MathF.Tau)))
            .Add("Body", AnimatedProperty.LocalPosition, t => new Vector3(0, 0.06f * MathF.Sin(t * MathF.Tau), 0)));
        flap.DefaultState = "Flap";
        var bounce = c.AddLayer("Bounce", 1f, AnimatorLayerBlending.Override);
        bounce.AddState("Rest", new AnimationClip("Rest", 1f, loop: true).Add("Body", AnimatedProperty.LocalScale, _ => Vector3.One));
        // Half a sine wave: the scale goes from 1 to 1.3 at t = 0.5 and back to 1, which is the
        // scale Rest holds, so neither change of state shows a step.
        var hop = bounce.AddState("Bounce", new AnimationClip("Bounce", 0.3f, loop: false)
            .Add("Body", AnimatedProperty.LocalScale, t => Vector3.One * (1f + 0.3f * MathF.Sin(t * MathF.PI))));
        bounce.DefaultState = "Rest";
        bounce.AddAnyStateTransition("Bounce").If(Animal.BounceTrigger);
        // Exit time 1 lets the whole hop play before the layer returns to Rest, ready for the next
        // hit.
        hop.AddTransition("Rest").AfterExitTime(1f);
        return c;
    }

    /// <summary>"Tap to shoot!" over the first bird until the first shot.</summary>
    private static OnScreenFollower Marker(Transform hud, Camera cam)
    {
        // The first bird becomes its target when the game starts.
        var (o, follow) = WorldSign.Panel("Shoot marker", hud, null, new Vector3(0, 1.1f, 0), new Vector2(360, 96), 1f);
        follow.camera = cam;
        PanelKit.Caption(o.Transform, "Tap to shoot!", 46);
        // Hidden by itself because it hangs under the HUD, where switching off the stage root does
        // not reach it.
        o.SetActive(false);
        return follow;
    }

    /// <summary>
    /// Takes the manager that Build returned, so the stage has to be built before its card.
    /// </summary>
    public static MinigameTemplates.Card Card(FirstPersonShootingManager game) =>
        new("Bird shooting", MinigameTemplates.ShootingPicture, game, Level, RequiresAd: false);
}
