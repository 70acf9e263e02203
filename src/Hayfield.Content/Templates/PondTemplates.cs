/*
 * Builds the equipment for fishing and pumping in code: a pooled splash, a pooled fish, the rod
 * and the pump tool, fed from the constants beside them. Splash and FishTemplate are made on first
 * read and kept in static fields, so later readers share one template. Rod and Pumper make a new
 * object on every call and return it unequipped; PlayerTemplates.Farmer puts both in the player's
 * tool list. The fish and the rod both take Splash.Prototype, so building either one also brings
 * the splash template into being. Both tools use CloseFraming, which borrows its field of view
 * from PlayerTemplates.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Content.Templates;

/// <summary>The pond's things: the fish, the fishing rod and the splash; tuning kept together at the top.</summary>
public static class PondTemplates
{
    // ---- Fishing ----
    public const int PoolFish = 3;
    public const int PoolRefillSeconds = 25;
    public const float RodRange = 2.1f;
    /// <summary>Seconds between the end of one cast's reel-in and the next cast.</summary>
    public const float CastEvery = 1f;
    public const float ThrowSeconds = 0.6f;
    public const float PullSeconds = 0.7f;
    public const float FishingTimeLimit = 12f;
    public const float CatchRadius = 0.5f;
    public const float FishSpeed = 0.8f;
    public const int FishDrops = 1;

    // ---- The pump ----
    public const int TankSize = 10;
    public const float ValidFill = 0.5f;
    public const int PumpDrops = 5;
    public const float PumpDropInterval = 0.15f;
    public const int PumpRefill = 2;
    public const float PumpRefillSeconds = 4f;
    public const int StrokeWater = 2;
    public const float StrokeMargin = 0.12f;
    public const float GoldPumpMultiplier = 3f;
    public const float PumpRange = 2.6f;
    public static readonly Vector3 HandleMin = new(-28, 0, 0);
    public static readonly Vector3 HandleMax = new(28, 0, 0);
    public const string PumpTag = "Pump";

    /// <summary>
    /// Shared by the body, the tail and the fish's mainColor, so a new shade here changes all three
    /// together.
    /// </summary>
    private static readonly Color FishOrange = Color.FromHex("#F28C38");

    /// <summary>
    /// Null until the matching property is first read, then kept; a tuning change made after that
    /// does not reach a template already built.
    /// </summary>
    private static Template<Fish>? fish;
    private static Template<ParticlePool>? splash;

    public static Template<ParticlePool> Splash => splash ??= new("Splash", root =>
    {
        var p = root.AddComponent<ParticleSystem>();
        // Off, so that enabling a pooled copy does not by itself set off a burst.
        p.PlayOnEnable = false;
        p.StartColor = Color.FromHex("#D8F0FF").WithAlpha(0.95f);
        p.StartSize = new FloatRange(0.1f, 0.22f);
        p.StartSpeed = new FloatRange(1.2f, 2.4f);
        p.Lifetime = new FloatRange(0.3f, 0.55f);
        p.GravityModifier = 1f;
        p.Shape = ParticleShape.Sphere;
        p.Burst = 12;
        p.Looping = false;
        var pool = root.AddComponent<ParticlePool>();
        pool.Particle = p;
        // Just over the longest particle lifetime of 0.55 s, so a single burst has faded before
        // this time is up. Raise it together with Lifetime, or splashes could be cut short.
        pool.ParticleDuration = 0.6f;
        pool.initialPoolSize = 2;
        return pool;
    });

    /// <summary>A fish of the pool: orange, swimming just under the surface.</summary>
    public static Template<Fish> FishTemplate => fish ??= new("Fish", root =>
    {
        var body = new SceneObject("Body", root.Transform);
        // The model's nose points along +X; turned so it swims along +Z.
        body.Transform.LocalRotation = Engine.Maths.Rotations.Euler(0, -90, 0);
        // Built along X: the long side lies on X, the tail at negative X and the eye at positive
        // X. The turn on the parent is what makes this face the swimming direction, so new parts
        // should follow the same axis.
        Part.Ball(body.Transform, "Fish", FishOrange, Vector3.Zero, new Vector3(0.55f, 0.22f, 0.2f));
        Part.Cone(body.Transform, "Tail", FishOrange, new Vector3(-0.33f, 0, 0), 0.22f, 0.2f, new Vector3(0, 0, 90));
        Part.Sphere(body.Transform, "Eye", Palette.StoneDark, new Vector3(0.2f, 0.04f, 0.08f), 0.05f).Unlit = true;
        var colliders = new SceneObject("Colliders", root.Transform);
        var f = root.AddComponent<Fish>();
        f.maxHealth = 1;
        f.dropInfo = ResourceKinds.Fish;
        f.dropValue = FishDrops;
        f.colliders = colliders;
        f.splashParticlePrefab = Splash.Prototype;
        f.swimSpeed = FishSpeed;
        f.mainColor = FishOrange;
        // The clip is looked up inside the lambda, when a fish is caught, and not while the
        // template is being built.
        f.onCaught.Add(() => Audio.SoundBank.PickupPop.PlayClip());
        // The pool starts with as many fish as PoolFish names, so raising that constant also
        // enlarges the starting pool.
        f.initialPoolSize = PoolFish;
        return f;
    });

    /// <summary>The rod held in the left hand: its tip, the line stretched to the bait, the bait.</summary>
    public static Tool_FishingRod Rod()
    {
        // The pole has a pitch of -35 degrees, which its rod, reel and tip inherit. The line and
        // the bait hang on the root instead, so they can be placed between tip and water without
        // that tilt.
        var o = new SceneObject("Fishing rod");
        var pole = Part.Pivot(o.Transform, "Pole", Vector3.Zero, new Vector3(-35, 0, 0));
        // Turned onto Z, a length of 1.6 centred at 0.8 covers 0 to 1.6, which is where the tip
        // pivot sits. A longer rod needs the centre and the tip moved as well.
        Part.Cylinder(pole.Transform, "Rod", Palette.Handle, new Vector3(0, 0, 0.8f), 0.05f, 1.6f, new Vector3(90, 0, 0));
        Part.Cylinder(pole.Transform, "Reel", Palette.Metal, new Vector3(0, -0.06f, 0.15f), 0.12f, 0.06f, new Vector3(0, 0, 90));
        var tip = Part.Pivot(pole.Transform, "Tip", new Vector3(0, 0, 1.6f));
        var rope = new SceneObject("Line", o.Transform);
        // One unit long on Z and centred on its parent, so the parent's Z scale is the length of
        // the line: a scale of 4 reaches 2 units to either side of the parent's position.
        Part.Box(rope.Transform, "Thread", Palette.White, Vector3.Zero, new Vector3(0.02f, 0.02f, 1f)).Unlit = true;
        var bait = new SceneObject("Bait", o.Transform);
        Part.Sphere(bait.Transform, "Float", Palette.Roof, new Vector3(0, 0.06f, 0), 0.16f).Unlit = true;
        Part.Sphere(bait.Transform, "Cap", Palette.White, new Vector3(0, 0.14f, 0), 0.09f).Unlit = true;
        var rod = o.AddComponent<Tool_FishingRod>();
        rod.tip = tip.Transform;
        rod.rope = rope.Transform;
        rod.bait = bait.Transform;
        rod.throwDuration = ThrowSeconds;
        rod.pullDuration = PullSeconds;
        rod.timeLimit = FishingTimeLimit;
        rod.catchRadius = CatchRadius;
        rod.splashParticlePrefab = Splash.Prototype;
        rod.thrownAudio.Add(() => Audio.SoundBank.PickupPop.PlayClip());
        rod.range = RodRange;
        // The tool takes a rate, so the interval is inverted: 1 s gives 1 per second, 2 s would
        // give 0.5. CastEvery must stay above zero, because this float division would yield
        // infinity and not an error.
        rod.actionRate = 1f / CastEvery;
        // The ToolTarget layer is shared with the pump, so the tag is what tells a pond from a
        // pump.
        rod.targetLayer = Layers.Mask(Layers.ToolTarget);
        rod.targetTag = PondTag;
        // The names come from FarmerAnimation, which also supplies the farmer's controller, so a
        // rename there reaches the rod too.
        rod.animatorLayer = FarmerAnimation.Rod.Layer;
        rod.animatorTrigger = FarmerAnimation.Rod.Trigger;
        rod.animatorSpeedKey = FarmerAnimation.Rod.SpeedKey;
        rod.faceTarget = true;
        rod.icon = Icons.Rod();
        // Closer in while fishing, so the fish and the bait read.
        rod.hasCustomCameraProperties = true;
        rod.cameraProperties = CloseFraming;
        // Comes last, once the parts and settings are in place, so the rod is handed over complete
        // but not in use.
        rod.Unequip();
        return rod;
    }

    public const string PondTag = "Pond";

    /// <summary>The pump tool: taken from the tool button; it pins the farmer behind the handle.</summary>
    public static Game.World.Tool_Pumper Pumper()
    {
        // The object gets no model parts, only the tool component.
        var o = new SceneObject("Pumper");
        var p = o.AddComponent<Game.World.Tool_Pumper>();
        p.pumpAmount = StrokeWater;
        p.marginOfErrorRatio = StrokeMargin;
        // A quarter of the window's width, whatever size it has when the farmer pumps.
        p.inputWidth = 0f;
        p.hideIndicatorsEvent = AnimalToolTemplates.HideIndicators;
        p.showIndicatorsEvent = AnimalToolTemplates.ShowIndicators;
        p.range = PumpRange;
        p.actionRate = 1f;
        p.targetLayer = Layers.Mask(Layers.ToolTarget);
        p.targetTag = PumpTag;
        p.animatorLayer = FarmerAnimation.PumpLayer;
        p.autoEquip = false;
        // The standing place is 1.15 units back along Z in local space, so it turns with the
        // object it is measured from and needs no change when that object is rotated.
        p.hasRelativePosition = true;
        p.relativePositionSpace = Game.Frame.Space.Local;
        p.relativePositions.Add(new Vector3(0, 0, -1.15f));
        p.hasGoldMode = true;
        p.goldMultiplier = GoldPumpMultiplier;
        p.icon = Icons.Pump();
        p.goldIcon = Icons.GoldPump();
        p.hasCustomCameraProperties = true;
        p.cameraProperties = CloseFraming;
        p.Unequip();
        return p;
    }

    /// <summary>The camera while fishing or pumping: nearer and steeper than the farm's.</summary>
    public static CameraProperties CloseFraming => new()
    {
        positionSpace = Game.Frame.Space.World,
        positionOffset = new Vector3(0, MathF.Sin(CloseFramingPitch * MathF.PI / 180f), -MathF.Cos(CloseFramingPitch * MathF.PI / 180f)) * CloseFramingDistance,
        rotationSpace = Game.Frame.Space.World,
        rotation = new Vector3(CloseFramingPitch, 0, 0),
        fov = PlayerTemplates.CameraFov,
    };

    /// <summary>
    /// At a pitch of 50 degrees the offset is 15 × (0, 0.766, -0.643), about 11.5 up and 9.6 back.
    /// The same pitch also turns the camera, so its line of sight runs through the point the offset
    /// is measured from; changing only one of the two uses would push the farmer off centre.
    /// </summary>
    public const float CloseFramingDistance = 15f;
    public const float CloseFramingPitch = 50f;
}
