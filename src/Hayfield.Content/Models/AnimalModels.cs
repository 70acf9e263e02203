/*
 * Assembles low-poly animals from primitive parts and builds the animator controllers that move
 * them. Each model method hangs a Body pivot under the given root, then adds legs, trunk and head
 * beneath it; the clips find those pivots by path, so both halves must agree on the names. Cow and
 * Sheep also return the pivot of their produce for the caller to keep. The two controllers are
 * built on first use and then shared, and differ only in whether they have the cow's idle actions.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Animals;

namespace Hayfield.Content.Models;

/// <summary>
/// The farm's animals, low-poly: a body pivot that squashes when the animal bounces, four legs that swing
/// as it walks and a head that dips when a cow grazes. The animator sits on the animal's root, so its
/// clips reach the model under "Body" and its events reach the animal itself.
/// </summary>
public static class AnimalModels
{
    /// <summary>
    /// These paths start at the animator's object and must match the pivot names used below. The
    /// model methods write those names as literals, so a rename has to be made in both places or
    /// the clips lose their target.
    /// </summary>
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string LegFL = "Body/LegFL";
    public const string LegFR = "Body/LegFR";
    public const string LegBL = "Body/LegBL";
    public const string LegBR = "Body/LegBR";
    /// <summary>
    /// Present only on the cow, as Wool is only on the sheep; no clip here animates either of them.
    /// </summary>
    public const string Udder = "Body/Udder";
    public const string Wool = "Body/Wool";

    public static readonly Color CowWhite = Color.FromHex("#F7F4EE");
    /// <summary>
    /// Also used for the hooves and pupils of all the animals and for the buffalo's nose, so
    /// changing it recolours more than the cow.
    /// </summary>
    public static readonly Color CowSpot = Color.FromHex("#3A3330");
    public static readonly Color Pink = Color.FromHex("#F4A7B0");
    public static readonly Color Horn = Color.FromHex("#EDE0C4");
    public static readonly Color SheepFace = Color.FromHex("#3B3431");
    public static readonly Color Boar = Color.FromHex("#8A5A3C");
    public static readonly Color BoarDark = Color.FromHex("#5E3B27");
    public static readonly Color BuffaloBrown = Color.FromHex("#5B3A29");
    public static readonly Color BuffaloDark = Color.FromHex("#3D271C");
    public static readonly Color Mud = Color.FromHex("#7A5535");

    /// <summary>Where the legs stand (x half-spread, z front/back) and how long they are.</summary>
    private readonly record struct Frame(float HalfWidth, float Front, float Back, float LegLength, float LegWidth, Color Leg);

    /// <summary>
    /// Hips are placed at leg length above the body's origin, which puts the soles at height 0. The
    /// left side is -x, since the animals face +Z.
    /// </summary>
    private static Transform Legs(Transform body, Frame f)
    {
        Leg(body, "LegFL", new Vector3(-f.HalfWidth, f.LegLength, f.Front), f);
        Leg(body, "LegFR", new Vector3(f.HalfWidth, f.LegLength, f.Front), f);
        Leg(body, "LegBL", new Vector3(-f.HalfWidth, f.LegLength, f.Back), f);
        Leg(body, "LegBR", new Vector3(f.HalfWidth, f.LegLength, f.Back), f);
        return body;
    }

    /// <summary>
    /// The pivot sits at the hip so that a rotation swings the whole leg from there. With a leg
    /// length of 0.62 the shin's centre is 0.31 below the hip and the hoof's 0.58; half the hoof's
    /// height of 0.08 brings its underside to 0.62, exactly ground level.
    /// </summary>
    private static void Leg(Transform body, string name, Vector3 hip, Frame f)
    {
        var pivot = Part.Pivot(body, name, hip);
        Part.Box(pivot.Transform, "Shin", f.Leg, new Vector3(0, -f.LegLength * 0.5f, 0), new Vector3(f.LegWidth, f.LegLength, f.LegWidth));
        Part.Box(pivot.Transform, "Hoof", CowSpot, new Vector3(0, -f.LegLength + 0.04f, 0), new Vector3(f.LegWidth * 1.1f, 0.08f, f.LegWidth * 1.1f));
    }

    /// <summary>
    /// The pivot lies at the root's origin, at the level of the feet, so the bounce squashes the
    /// body towards the ground instead of lifting or sinking the hooves.
    /// </summary>
    private static Transform BodyPivot(Transform root) => Part.Pivot(root, "Body", Vector3.Zero).Transform;

    /// <summary>
    /// Pupils are moved forward by 0.35 of the eye's size so that they show in front of the white:
    /// for size 0.1 that is 0.035, with a pupil of size 0.055.
    /// </summary>
    private static void Eyes(Transform head, float x, float y, float z, float size)
    {
        Part.Sphere(head, "EyeL", Palette.White, new Vector3(-x, y, z), size);
        Part.Sphere(head, "EyeR", Palette.White, new Vector3(x, y, z), size);
        Part.Sphere(head, "PupilL", CowSpot, new Vector3(-x, y, z + size * 0.35f), size * 0.55f);
        Part.Sphere(head, "PupilR", CowSpot, new Vector3(x, y, z + size * 0.35f), size * 0.55f);
    }

    /// <summary>A black and white cow, facing +Z; returns the udder pivot.</summary>
    public static Transform Cow(Transform root)
    {
        var body = BodyPivot(root);
        // The trunk's underside is at 0.95 - 0.35 = 0.60, so legs of 0.62 reach slightly into it
        // and leave no gap. Keep that overlap when changing either height.
        Legs(body, new Frame(0.32f, 0.55f, -0.55f, 0.62f, 0.2f, CowWhite));
        Part.Shape(body, "Trunk", MeshKind.Box, CowWhite, new Vector3(0, 0.95f, 0), new Vector3(0.95f, 0.7f, 1.55f), shadow: true);
        // The spots are boxes sunk into the trunk that stand out a little, as faces in the same
        // plane would flicker. This one reaches x 0.5 where the trunk ends at 0.475, and SpotC
        // tops out at 1.33 over a back at 1.30.
        Part.Box(body, "SpotA", CowSpot, new Vector3(0.3f, 1.12f, 0.25f), new Vector3(0.4f, 0.42f, 0.5f));
        Part.Box(body, "SpotB", CowSpot, new Vector3(-0.32f, 0.95f, -0.35f), new Vector3(0.36f, 0.44f, 0.46f));
        Part.Box(body, "SpotC", CowSpot, new Vector3(0.05f, 1.31f, -0.45f), new Vector3(0.5f, 0.04f, 0.4f));
        // The pivot is at the belly with the bag just below it, so scaling the returned transform
        // makes the udder swell from where it is attached.
        var udder = Part.Pivot(body, "Udder", new Vector3(0, 0.62f, -0.35f));
        Part.Ball(udder.Transform, "Bag", Pink, new Vector3(0, -0.06f, 0), new Vector3(0.36f, 0.2f, 0.32f));
        // Placed at the neck, at the front end of the trunk, so that the head clips turn skull,
        // horns, ears and eyes together about that point.
        var head = Part.Pivot(body, "Head", new Vector3(0, 1.15f, 0.8f));
        Part.Box(head.Transform, "Skull", CowWhite, new Vector3(0, 0.05f, 0.18f), new Vector3(0.55f, 0.5f, 0.5f));
        Part.Box(head.Transform, "Muzzle", Pink, new Vector3(0, -0.1f, 0.45f), new Vector3(0.5f, 0.28f, 0.16f));
        Part.Box(head.Transform, "Patch", CowSpot, new Vector3(0.16f, 0.2f, 0.3f), new Vector3(0.22f, 0.2f, 0.34f));
        Part.Cone(head.Transform, "HornL", Horn, new Vector3(-0.3f, 0.36f, 0.1f), 0.1f, 0.24f, new Vector3(0, 0, 35));
        Part.Cone(head.Transform, "HornR", Horn, new Vector3(0.3f, 0.36f, 0.1f), 0.1f, 0.24f, new Vector3(0, 0, -35));
        Part.Box(head.Transform, "EarL", CowWhite, new Vector3(-0.36f, 0.18f, 0.05f), new Vector3(0.2f, 0.08f, 0.12f), new Vector3(0, 0, 20));
        Part.Box(head.Transform, "EarR", CowWhite, new Vector3(0.36f, 0.18f, 0.05f), new Vector3(0.2f, 0.08f, 0.12f), new Vector3(0, 0, -20));
        Eyes(head.Transform, 0.16f, 0.12f, 0.43f, 0.1f);
        Part.Box(body, "Tail", CowWhite, new Vector3(0, 0.95f, -0.82f), new Vector3(0.06f, 0.5f, 0.06f), new Vector3(-15, 0, 0));
        Part.Box(body, "Tuft", CowSpot, new Vector3(0, 0.7f, -0.88f), new Vector3(0.1f, 0.12f, 0.1f));
        return udder.Transform;
    }

    /// <summary>A fluffy sheep, facing +Z; returns the wool pivot (scaled on x and z as it grows).</summary>
    public static Transform Sheep(Transform root)
    {
        var body = BodyPivot(root);
        Legs(body, new Frame(0.22f, 0.35f, -0.35f, 0.45f, 0.13f, SheepFace));
        // Only the fleece, puffs and top hang from this pivot. Head and legs are children of the
        // body, so they keep their size when the caller scales the wool.
        var wool = Part.Pivot(body, "Wool", new Vector3(0, 0.78f, 0));
        Part.Shape(wool.Transform, "Fleece", MeshKind.Sphere, Palette.Wool, Vector3.Zero, new Vector3(0.95f, 0.7f, 1.2f), shadow: true);
        for (int i = 0; i < 6; i++)
        {
            // Six puffs stand 60 degrees apart on an oval that is longer in z (0.46) than in x
            // (0.36), like the fleece below. Puff 0 is at x 0.36, z 0, and puff 1 at about x 0.18,
            // z 0.40.
            float a = i * MathF.Tau / 6f;
            Part.Sphere(wool.Transform, $"Puff{i}", Palette.Wool, new Vector3(MathF.Cos(a) * 0.36f, 0.18f, MathF.Sin(a) * 0.46f), 0.42f);
        }
        Part.Sphere(wool.Transform, "Top", Palette.Wool, new Vector3(0, 0.32f, 0), 0.5f);
        var head = Part.Pivot(body, "Head", new Vector3(0, 0.95f, 0.58f));
        Part.Ball(head.Transform, "Face", SheepFace, new Vector3(0, 0, 0.12f), new Vector3(0.34f, 0.4f, 0.42f));
        Part.Sphere(head.Transform, "Fringe", Palette.Wool, new Vector3(0, 0.2f, 0.1f), 0.3f);
        Part.Box(head.Transform, "EarL", SheepFace, new Vector3(-0.22f, 0.05f, 0.05f), new Vector3(0.2f, 0.06f, 0.1f), new Vector3(0, 0, 25));
        Part.Box(head.Transform, "EarR", SheepFace, new Vector3(0.22f, 0.05f, 0.05f), new Vector3(0.2f, 0.06f, 0.1f), new Vector3(0, 0, -25));
        Eyes(head.Transform, 0.09f, 0.06f, 0.3f, 0.08f);
        return wool.Transform;
    }

    /// <summary>A wild boar of the meadow, facing +Z.</summary>
    public static void WildBoar(Transform root)
    {
        var body = BodyPivot(root);
        Legs(body, new Frame(0.2f, 0.32f, -0.32f, 0.32f, 0.13f, BoarDark));
        Part.Shape(body, "Trunk", MeshKind.Sphere, Boar, new Vector3(0, 0.6f, 0), new Vector3(0.7f, 0.62f, 1.05f), shadow: true);
        Part.Box(body, "Mane", BoarDark, new Vector3(0, 0.92f, 0.05f), new Vector3(0.14f, 0.12f, 0.75f));
        var head = Part.Pivot(body, "Head", new Vector3(0, 0.62f, 0.5f));
        Part.Ball(head.Transform, "Skull", Boar, new Vector3(0, 0, 0.1f), new Vector3(0.46f, 0.42f, 0.42f));
        // The cylinder is turned by 90 degrees about x so that its axis points forward along z.
        Part.Cylinder(head.Transform, "Snout", Pink, new Vector3(0, -0.05f, 0.33f), 0.22f, 0.14f, new Vector3(90, 0, 0));
        Part.Cone(head.Transform, "TuskL", Horn, new Vector3(-0.1f, -0.08f, 0.3f), 0.05f, 0.16f, new Vector3(-20, 0, 10));
        Part.Cone(head.Transform, "TuskR", Horn, new Vector3(0.1f, -0.08f, 0.3f), 0.05f, 0.16f, new Vector3(-20, 0, -10));
        Part.Cone(head.Transform, "EarL", BoarDark, new Vector3(-0.15f, 0.22f, 0.02f), 0.12f, 0.16f, new Vector3(0, 0, 25));
        Part.Cone(head.Transform, "EarR", BoarDark, new Vector3(0.15f, 0.22f, 0.02f), 0.12f, 0.16f, new Vector3(0, 0, -25));
        Eyes(head.Transform, 0.11f, 0.08f, 0.26f, 0.07f);
        Part.Box(body, "Tail", BoarDark, new Vector3(0, 0.7f, -0.55f), new Vector3(0.05f, 0.2f, 0.05f), new Vector3(-30, 0, 0));
    }

    /// <summary>A big buffalo of the woods, facing +Z.</summary>
    public static void Buffalo(Transform root) => Buffalo(root, BuffaloBrown);

    /// <summary>The same beast in another coat (the bull of the cow pen).</summary>
    public static void Buffalo(Transform root, Color coat)
    {
        var body = BodyPivot(root);
        Legs(body, new Frame(0.38f, 0.65f, -0.6f, 0.6f, 0.24f, BuffaloDark));
        // The coat colours the trunk alone; hump, skull and legs stay BuffaloDark whatever is
        // passed in.
        Part.Shape(body, "Trunk", MeshKind.Box, coat, new Vector3(0, 1.0f, -0.1f), new Vector3(1.1f, 0.85f, 1.6f), shadow: true);
        Part.Ball(body, "Hump", BuffaloDark, new Vector3(0, 1.35f, 0.45f), new Vector3(1.2f, 0.9f, 0.9f));
        var head = Part.Pivot(body, "Head", new Vector3(0, 1.1f, 0.95f));
        Part.Box(head.Transform, "Skull", BuffaloDark, new Vector3(0, 0, 0.2f), new Vector3(0.6f, 0.55f, 0.5f));
        Part.Box(head.Transform, "Nose", CowSpot, new Vector3(0, -0.12f, 0.47f), new Vector3(0.44f, 0.24f, 0.08f));
        Part.Cone(head.Transform, "HornL", Horn, new Vector3(-0.42f, 0.28f, 0.15f), 0.14f, 0.42f, new Vector3(0, 0, 70));
        Part.Cone(head.Transform, "HornR", Horn, new Vector3(0.42f, 0.28f, 0.15f), 0.14f, 0.42f, new Vector3(0, 0, -70));
        Eyes(head.Transform, 0.18f, 0.1f, 0.45f, 0.09f);
    }

    /// <summary>Mud patches over a domestic animal's back and sides; each has a small collider for the sponge.</summary>
    public static void DirtPatches(Transform group, IReadOnlyList<Vector3> spots, float size, int layer)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            // Spots are positions local to the group. The layer is set on the patch object itself,
            // which also carries the collider, so that is the layer on which queries find the
            // dirt.
            var patch = new SceneObject($"Dirt{i}", group) { Layer = layer };
            patch.Transform.LocalPosition = spots[i];
            Part.Ball(patch.Transform, "Mud", Mud, Vector3.Zero, new Vector3(size, size * 0.45f, size));
            Part.Sphere(patch.Transform, "Fleck", Palette.Soil, new Vector3(size * 0.25f, size * 0.1f, 0), size * 0.35f);
            var c = patch.AddComponent<Hayfield.Engine.Physics.SphereCollider>();
            // A little more than half the mud's width, so the touchable area reaches just past
            // what is seen: for size 0.3 the radius is 0.165 against 0.15.
            c.Radius = size * 0.55f;
            // Added last, when the collider is already on the same object.
            patch.AddComponent<Dirt>();
        }
    }

    // ---- Animation ----

    private static AnimatorController? domestic;
    /// <summary>
    /// Filled by the first read of Wild, after which every reader gets the same controller; a
    /// change made to it reaches all the animals that use it.
    /// </summary>
    private static AnimatorController? wild;

    /// <summary>Walk, bounce and (for the cow) two idle actions: graze and look round.</summary>
    public static AnimatorController Domestic => domestic ??= Build("Domestic animal", withActions: true);

    /// <summary>
    /// Has neither the action states nor their two parameters, so it fits animals that only walk
    /// and bounce.
    /// </summary>
    public static AnimatorController Wild => wild ??= Build("Wild animal", withActions: false);

    /// <summary>
    /// Converts nothing: it marks the numbers as Euler angles in degrees, x for nodding and y for
    /// turning.
    /// </summary>
    private static Vector3 Deg(float x, float y = 0, float z = 0) => new(x, y, z);

    /// <summary>
    /// Two layers run side by side at full weight. They do not disturb each other because the Base
    /// clips write only positions and rotations, while the Bounce clips write only the body's
    /// scale. A scale track in a Base clip, or a position track in a Bounce clip, would break that
    /// split.
    /// </summary>
    private static AnimatorController Build(string name, bool withActions)
    {
        var c = new AnimatorController(name);
        c.AddBool(AI_Animal.MovingBool);
        c.AddTrigger(Animal.BounceTrigger);
        if (withActions)
        {
            // Declared under the same condition as the transitions that read them further down.
            c.AddInt(Animal_Cow.ActionIndexInt);
            c.AddTrigger(Animal_Cow.ActionTrigger);
        }
        var baseLayer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        var idle = baseLayer.AddState("Idle", Idle());
        var walk = baseLayer.AddState("Walk", Walk());
        baseLayer.DefaultState = "Idle";
        // The moving flag alone switches between the two states, with a short blend each way so
        // that the legs do not snap.
        idle.AddTransition("Walk").If(AI_Animal.MovingBool).Over(0.12f);
        walk.AddTransition("Idle").IfNot(AI_Animal.MovingBool).Over(0.15f);
        if (withActions)
        {
            var graze = baseLayer.AddState("Graze", Graze());
            var look = baseLayer.AddState("Look", LookRound());
            // The trigger starts an action and the index chooses it: 0 grazes, 1 looks round, and
            // any other value matches neither. The index therefore has to be set by the time the
            // trigger is evaluated. Not allowing a transition to self keeps a repeated trigger
            // from restarting the action that is playing.
            baseLayer.AddAnyStateTransition("Graze").If(Animal_Cow.ActionTrigger).When(AnimatorConditionMode.Equals, Animal_Cow.ActionIndexInt, 0).Over(0.2f).CanTransitionToSelf = false;
            baseLayer.AddAnyStateTransition("Look").If(Animal_Cow.ActionTrigger).When(AnimatorConditionMode.Equals, Animal_Cow.ActionIndexInt, 1).Over(0.2f).CanTransitionToSelf = false;
            // Actions play to their end and then return to Idle, even if the animal should walk;
            // the Idle state then passes on to Walk.
            graze.AddTransition("Idle").AfterExitTime(1f).Over(0.2f);
            look.AddTransition("Idle").AfterExitTime(1f).Over(0.2f);
        }

        // The bounce rides over everything: a squash and stretch of the body.
        var bounce = c.AddLayer("Bounce", 1f, AnimatorLayerBlending.Override);
        // Rest writes a scale of one all the time, which keeps the body at its normal size between
        // bounces.
        bounce.AddState("Rest", new AnimationClip("Rest", 1f, loop: true).Add(Body, AnimatedProperty.LocalScale, _ => Vector3.One));
        var hop = bounce.AddState("Bounce", new AnimationClip("Bounce", 0.4f, loop: false)
            .Add(Body, AnimatedProperty.LocalScale, t =>
            {
                // A full sine wave that fades out: first a squash, then a weaker stretch. At t =
                // 0.25, s is 0.75 and the scale is 1.165 wide and 0.79 high; at t = 0.75, s is
                // -0.25, giving 0.945 and 1.07. It is zero at both ends, so the hop joins Rest
                // without a jump.
                float s = MathF.Sin(t * MathF.PI * 2f) * (1f - t);
                return new Vector3(1f + 0.22f * s, 1f - 0.28f * s, 1f + 0.22f * s);
            }));
        bounce.DefaultState = "Rest";
        // Starts from any state of this layer, so an animal can bounce while it walks, grazes or
        // stands.
        bounce.AddAnyStateTransition("Bounce").If(Animal.BounceTrigger);
        hop.AddTransition("Rest").AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// The head turns at half the rate of the nod, so it swings out to 8 degrees and back within
    /// one loop, and both are zero where the loop closes. The legs are held at zero so that they
    /// straighten after a walk.
    /// </summary>
    private static AnimationClip Idle() => new AnimationClip("Idle", 2.2f, loop: true)
        .Add(Body, AnimatedProperty.LocalPosition, t => new Vector3(0, 0.015f * MathF.Sin(t * MathF.Tau), 0))
        .Add(Head, AnimatedProperty.LocalRotation, t => Deg(4 * MathF.Sin(t * MathF.Tau), 8 * MathF.Sin(t * MathF.Tau * 0.5f)))
        .Add(LegFL, AnimatedProperty.LocalRotation, _ => Vector3.Zero)
        .Add(LegFR, AnimatedProperty.LocalRotation, _ => Vector3.Zero)
        .Add(LegBL, AnimatedProperty.LocalRotation, _ => Vector3.Zero)
        .Add(LegBR, AnimatedProperty.LocalRotation, _ => Vector3.Zero);

    /// <summary>
    /// Diagonal legs swing together, front left with back right, and the other pair mirrors them.
    /// The body rises twice per cycle, peaking at 0.04 when t is 0.25 and 0.75, the moments of
    /// widest stride; the head nods twice as well.
    /// </summary>
    private static AnimationClip Walk() => new AnimationClip("Walk", 0.6f, loop: true)
        .Add(Body, AnimatedProperty.LocalPosition, t => new Vector3(0, 0.04f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0))
        .Add(Head, AnimatedProperty.LocalRotation, t => Deg(6 * MathF.Sin(t * MathF.Tau * 2f)))
        .Add(LegFL, AnimatedProperty.LocalRotation, t => Deg(30 * MathF.Sin(t * MathF.Tau)))
        .Add(LegBR, AnimatedProperty.LocalRotation, t => Deg(30 * MathF.Sin(t * MathF.Tau)))
        .Add(LegFR, AnimatedProperty.LocalRotation, t => Deg(-30 * MathF.Sin(t * MathF.Tau)))
        .Add(LegBL, AnimatedProperty.LocalRotation, t => Deg(-30 * MathF.Sin(t * MathF.Tau)));

    /// <summary>
    /// Moves only the head. The event comes shortly before the end of the clip, so it is reached
    /// before the exit transition leaves the state, and nameof keeps its name in step with the
    /// method it calls.
    /// </summary>
    private static AnimationClip Graze() => new AnimationClip("Graze", 2.4f, loop: false)
        .Add(Head, AnimatedProperty.LocalRotation, t =>
        {
            // Goes from 0 to 1 in the first fifth of the clip, stays there and falls back in the
            // last fifth: at t = 0.1 it is 0.5, a dip of 25 degrees. The chewing below is scaled
            // by it too, so it fades in and out with the dip.
            float down = MathF.Min(1f, MathF.Min(t * 5f, (1f - t) * 5f));
            return Deg(50 * down + 5 * down * MathF.Sin(t * MathF.Tau * 4f));
        })
        .AddEvent(0.98f, nameof(Animal_Cow.OnActionFinished));

    /// <summary>
    /// Turns 45 degrees to one side at t = 0.25 and to the other at 0.75, with the head raised by
    /// up to 8 degrees midway. All angles start and end at zero, which suits the blends with Idle.
    /// </summary>
    private static AnimationClip LookRound() => new AnimationClip("Look", 1.8f, loop: false)
        .Add(Head, AnimatedProperty.LocalRotation, t => Deg(-8 * MathF.Sin(t * MathF.PI), 45 * MathF.Sin(t * MathF.Tau)))
        .AddEvent(0.98f, nameof(Animal_Cow.OnActionFinished));
}
