/*
 * Builds the fixtures of one farm tile in code and holds the numbers that tune them. Build places
 * the pole, the circus and the portal at spots given in the tile's own space. The pole and the
 * circus each follow the same order: a root object is created and switched off, its parts,
 * colliders and components are added and their fields set, the ring trigger's events are joined to
 * the component's handlers, and the root is switched on last. From then on the triggers drive
 * everything: a player standing in a ring feeds the stay handler, and leaving it calls the exit
 * handler.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.World;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The showground east of the fairground: the climbing pole (coins at its top), the circus ring (a show with
/// confetti and a coin drop) and the portal to the hill farm. Entered from the fairground, on the west edge.
/// </summary>
public static class ShowgroundZone
{
    public static readonly Guid Id = new("e3a1b7c4-58d2-4c0f-a91e-6b2d7c3f0e85");
    public const string Name = "Showground";
    public const int Price = 180;
    public const int Level = 2;
    public const int GridX = 1, GridZ = 3;

    /// <summary>
    /// The three spots are offsets in the tile's space; Build and its helpers pass them through
    /// TransformPoint, so they follow the tile wherever it stands.
    /// </summary>
    public static readonly Vector3 PoleSpot = new(-2.3f, 0, 2.0f);
    public static readonly Vector3 CircusSpot = new(2.2f, 0, 1.8f);
    public static readonly Vector3 PortalSpot = new(0.8f, 0, -2.6f);

    // ---- The pole ----
    public const float PoleStandSeconds = 1f;
    /// <summary>
    /// Shaft, knob, flag, coin point, collider and climb limit all derive from this height. The
    /// painted bands do not: their spacing is fixed in PoleIn and has to be changed along with it.
    /// </summary>
    public const float PoleHeight = 6f;
    public const float ClimbSpeed = 1.6f;
    public const float ClimbRadius = 0.75f;
    public const float PoleRestSeconds = 20f;
    public const int PoleCoins = 6;
    public const float PoleSteer = 240f;

    // ---- The circus ----
    public const float CircusStandSeconds = 1.2f;
    public const int ShowCoins = 5;
    public const float ShowRestSeconds = 45f;

    public const float PortalStandSeconds = 1.2f;

    /// <summary>
    /// Grid place times tile size, so the centre lies one tile along X and three along Z from the
    /// grid's origin.
    /// </summary>
    public static Vector3 Centre => new(GridX * FarmScene.TileSize, 0, GridZ * FarmScene.TileSize);

    /// <summary>
    /// Each call adds a new set of objects under the tile, so call it once per tile.
    /// </summary>
    public static void Build(Transform tile)
    {
        PoleIn(tile);
        CircusIn(tile);
        SpotTemplates.Portal(tile, tile.TransformPoint(PortalSpot), HillFarmScene.PortalTitle, HillFarmScene.Index, HillFarmScene.AnalyticsName, Palette.Violet);
    }

    private static Pole PoleIn(Transform tile)
    {
        var root = new SceneObject("Climbing pole", tile);
        // Off until the end of the method, so nothing under the root runs with half its fields
        // set.
        root.SetActive(false);
        root.Transform.Position = tile.TransformPoint(PoleSpot);
        // The centre sits at half the height, 3 of 6, which puts the foot at ground level.
        Part.Cylinder(root.Transform, "Pole", Palette.Bark, new Vector3(0, PoleHeight * 0.5f, 0), 0.3f, PoleHeight).BlobShadow = true;
        // Band heights run from 0.6 to 0.6 + 5 * 0.9 = 5.1, below the top at 6.
        for (int i = 0; i < 6; i++) Part.Cylinder(root.Transform, "Band", i % 2 == 0 ? Palette.Roof : Palette.White, new Vector3(0, 0.6f + i * 0.9f, 0), 0.32f, 0.12f);
        Part.Sphere(root.Transform, "Knob", Palette.Coin, new Vector3(0, PoleHeight + 0.15f, 0), 0.4f);
        Part.Cylinder(root.Transform, "Flag pole", Palette.Metal, new Vector3(0, PoleHeight + 0.7f, 0), 0.05f, 1f);
        Part.Box(root.Transform, "Flag", Palette.Accent, new Vector3(0.3f, PoleHeight + 1f, 0), new Vector3(0.55f, 0.32f, 0.03f));
        var spawn = Part.Pivot(root.Transform, "Coins", new Vector3(0, PoleHeight - 0.6f, 0));
        var solid = new SceneObject("Solid", root.Transform);
        // The capsule is the physical shaft, while the obstacle below speaks to navigation and is
        // wider, 0.3 against 0.2, so paths keep a little clear of it.
        var capsule = solid.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = PoleHeight;
        capsule.Center = new Vector3(0, PoleHeight * 0.5f, 0);
        solid.AddComponent<NavObstacle>().Radius = 0.3f;

        var (ring, trigger) = SpotTemplates.Ring(root.Transform, "Ring", Vector3.Zero, 1.6f);
        _ = ring;
        var pole = root.AddComponent<Pole>();
        pole.duration = PoleStandSeconds;
        pole.speed = ClimbSpeed;
        pole.radius = ClimbRadius;
        pole.interval = PoleRestSeconds;
        pole.actionTrigger = trigger;
        pole.resource = ResourceKinds.Coin;
        pole.spawnCount = PoleCoins;
        pole.spawnPosition = spawn.Transform;
        pole.rotationSpeed = PoleSteer;
        // 6 - 0.9 = 5.1, level with the highest band and 0.3 below the point where the coins
        // appear.
        pole.topHeight = PoleHeight - 0.9f;
        pole.fillImage = WorldSign.TimerLabel(root.Name + " label", root.Transform, "Climb!", new Vector3(0, 2.6f, 0), 260);
        trigger.onTriggerStay.Add(pole.OnTriggerStay_Player);
        trigger.onTriggerExit.Add(pole.OnTriggerExit_Player);
        // The landing, seen by a trigger round the foot that stays on while the pole rests.
        var foot = new SceneObject("Foot", root.Transform) { Layer = Layers.Spot };
        var footVolume = foot.AddComponent<SphereCollider>();
        footVolume.Radius = 1.2f;
        footVolume.Center = new Vector3(0, 0.3f, 0);
        // As a trigger the sphere only reports what enters; a solid one would block the way to the
        // pole.
        footVolume.IsTrigger = true;
        // The event passes an argument that the handler does not take, so the lambda drops it.
        foot.AddComponent<ActionTrigger>().onTriggerEnter.Add(_ => pole.OnTriggerEnter_Player());
        root.SetActive(true);
        return pole;
    }

    private static Circus CircusIn(Transform tile)
    {
        var root = new SceneObject("Circus", tile);
        root.SetActive(false);
        root.Transform.Position = tile.TransformPoint(CircusSpot);
        // A round stage under a striped top on four posts.
        Part.Cylinder(root.Transform, "Stage", Palette.Roof, new Vector3(0, 0.15f, 0.9f), 3.2f, 0.3f).BlobShadow = true;
        Part.Cylinder(root.Transform, "Stage top", Palette.Coin, new Vector3(0, 0.31f, 0.9f), 2.8f, 0.03f);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns starting at 45 degrees put the posts on the corners of a square: the
            // first is at about x 0.99, z 0.9 + 0.99 = 1.89. The 0.9 is the stage's own centre.
            float a = i * MathF.Tau / 4f + MathF.PI / 4f;
            Part.Cylinder(root.Transform, "Post", Palette.White, new Vector3(MathF.Cos(a) * 1.4f, 1.4f, 0.9f + MathF.Sin(a) * 1.4f), 0.12f, 2.8f);
        }
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            // The yaw is the negated angle in degrees, because a positive yaw turns X towards
            // minus Z while the angle here runs from X towards Z. For i = 2 the cone sits at x 0,
            // z 1.4 with a yaw of -90. An even number of cones keeps the two colours alternating
            // right round.
            Part.Cone(root.Transform, "Top", i % 2 == 0 ? Palette.Roof : Palette.White, new Vector3(MathF.Cos(a) * 0.5f, 3.1f, 0.9f + MathF.Sin(a) * 0.5f), 2.6f, 0.9f, new Vector3(0, -a * 180f / MathF.PI, 0));
        }
        // The performer: a ball-bodied acrobat who leaps and spins for a show.
        var acrobat = Part.Pivot(root.Transform, "Acrobat", new Vector3(0, 0.32f, 0.9f));
        // Both clips find this pivot by the name "Body" and overwrite its local position. The
        // Acrobat pivot above it carries the stage height, so the clips can count from zero.
        var body = Part.Pivot(acrobat.Transform, "Body", Vector3.Zero);
        Part.Ball(body.Transform, "Ball", Palette.Violet, new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.7f, 0.7f));
        Part.Sphere(body.Transform, "Head", Palette.Skin, new Vector3(0, 1.0f, 0), 0.4f);
        Part.Cone(body.Transform, "Hat", Palette.Coin, new Vector3(0, 1.35f, 0), 0.3f, 0.4f);
        // With t going from 0 to 1 over the clip, the leap peaks at 1.6 halfway and is back at 0
        // at the end, after two full turns. The body therefore lands in the pose where the bob
        // starts.
        var show = new AnimationClip("Show", 1.6f, loop: false)
            .Add("Body", AnimatedProperty.LocalPosition, t => new Vector3(0, 1.6f * MathF.Sin(t * MathF.PI), 0))
            .Add("Body", AnimatedProperty.LocalRotation, t => new Vector3(0, 720f * t, 0));
        // One whole sine period per loop, so the end meets the start without a jump.
        var rest = new AnimationClip("Bob", 1.2f, loop: true)
            .Add("Body", AnimatedProperty.LocalPosition, t => new Vector3(0, 0.05f * MathF.Sin(t * MathF.Tau), 0));
        var controller = new AnimatorController("Acrobat");
        controller.AddTrigger(ShowTrigger);
        var layer = controller.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        layer.AddState("Bob", rest);
        // An exit time of 1 lets the leap play to its end before the bob resumes.
        layer.AddState("Show", show).AddTransition("Bob").AfterExitTime(1f);
        layer.DefaultState = "Bob";
        // Reached from any state except Show itself, so a trigger set in mid-leap does not restart
        // the clip.
        layer.AddAnyStateTransition("Show").If(ShowTrigger).CanTransitionToSelf = false;
        var animator = acrobat.AddComponent<Animator>();
        animator.Controller = controller;

        var confetti = new SceneObject("Confetti", root.Transform);
        confetti.Transform.LocalPosition = new Vector3(0, 2.2f, 0.9f);
        var ps = confetti.AddComponent<ParticleSystem>();
        // Switching the root on must not fire the confetti; the single burst waits for Play in
        // onRun.
        ps.PlayOnEnable = false;
        ps.Looping = false;
        ps.Burst = 60;
        ps.StartColor = Palette.Coin;
        ps.ColorOverLife = Palette.Violet.WithAlpha(0.6f);
        ps.StartSpeed = new FloatRange(2.5f, 5f);
        ps.StartSize = new FloatRange(0.08f, 0.16f);
        ps.Lifetime = new FloatRange(0.8f, 1.4f);
        ps.GravityModifier = 0.35f;
        ps.Shape = ParticleShape.Sphere;

        var drop = root.AddComponent<PickupDrop>();
        drop.resource = ResourceKinds.Coin;
        drop.count = ShowCoins;
        // The rest time goes to the drop; the circus itself is given only its fill time.
        drop.rest = ShowRestSeconds;
        // At z -1.2 the coins fall between the stage's collider, whose front is at 0.9 - 1.5 =
        // -0.6, and the ring's centre at -1.6, within the player's reach.
        drop.dropPosition = Part.Pivot(root.Transform, "Coins", new Vector3(0, 0.4f, -1.2f)).Transform;

        var solid = new SceneObject("Solid", root.Transform);
        var box = solid.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0.9f);
        box.Size = new Vector3(3f, 1f, 3f);
        solid.AddComponent<NavObstacle>().Size = new Vector2(3f, 3f);

        var (_, trigger) = SpotTemplates.Ring(root.Transform, "Ring", new Vector3(0, 0, -1.6f), 1.3f);
        var circus = root.AddComponent<Circus>();
        circus.fillDuration = CircusStandSeconds;
        circus.fillImage = WorldSign.TimerLabel(root.Name + " label", root.Transform, "Show!", new Vector3(0, 4.2f, 0.9f), 260);
        // One finished stand raises onRun, which sets off the leap, the confetti, the sound and
        // the coins together.
        circus.onRun.Add(() => animator.SetTrigger(ShowTrigger));
        circus.onRun.Add(() => ps.Play());
        circus.onRun.Add(() => Audio.SoundBank.LevelUp.PlayClip());
        circus.onRun.Add(() => drop.Drop());
        trigger.onTriggerStay.Add(circus.OnTrigger_Player);
        trigger.onTriggerExit.Add(circus.OnTriggerExit_Player);
        root.SetActive(true);
        return circus;
    }

    /// <summary>
    /// Names the animator's trigger where it is declared, tested and set, so the three cannot drift
    /// apart. The state and the clip are also called "Show", but through literals of their own.
    /// </summary>
    public const string ShowTrigger = "Show";
}
