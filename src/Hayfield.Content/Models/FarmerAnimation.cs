/*
 * Assembles the farmer's animator in code, with clips written either as functions of normalized
 * time (0 to 1) or as keyframes on the pivot paths of FarmerModel. The first read of Controller
 * runs Build, which declares the parameters and then adds the layers; the order of those AddLayer
 * calls has to match the layer numbers published in the constants and ToolAnimation entries. Base
 * starts at weight 1 and the other layers at 0, so a tool's pose shows only once its layer's
 * weight is raised. Callers then steer the states through the named parameters, and clip events
 * report back when an action takes effect or ends.
 */
using System.Numerics;
using Hayfield.Engine.Animation;

namespace Hayfield.Content.Models;

/// <summary>
/// The farmer's animator: a base layer (idle, run, wave, climb) and one layer per tool with a holding
/// pose and one action clip. Action clips call OnActionStarted at the moment of effect and
/// OnActionFinished at their end, on the graphic that carries the animator.
/// </summary>
public static class FarmerAnimation
{
    /// <summary>
    /// Parameter names used by the base layer. Running and Climbing are bools that hold their state
    /// until changed, Wave is a one-shot trigger, and RunSpeed scales the playback of the Run
    /// state.
    /// </summary>
    public const string Running = "Running";
    public const string RunSpeed = "RunSpeed";
    public const string Wave = "Wave";
    public const string Climbing = "Climbing";
    /// <summary>
    /// One trigger shared by the tool layers and the carrier: it takes a tool from Action back to
    /// Hold, and the carrier from any other state back to Ready. The base layer doesn't react to
    /// it.
    /// </summary>
    public const string Cancel = "Action_Cancel";
    public const string AxeEquipped = "AxeEquipped";

    /// <summary>One tool's entry in the controller: its layer, trigger and speed parameter.</summary>
    public sealed record ToolAnimation(string Name, int Layer, string Trigger, string SpeedKey, AnimationClip Action, AnimationClip Hold);

    /// <summary>
    /// The second argument is the index the layer will have in the controller. Base is 0, so the
    /// five entries of Tools take 1 to 5 in array order; moving or inserting an entry shifts the
    /// numbers of the layers after it.
    /// </summary>
    public static readonly ToolAnimation Axe = new("Axe", 1, "Chop", "ChopSpeed", Chop(), HoldPose("HoldAxe", -35));
    public static readonly ToolAnimation Pickaxe = new("Pickaxe", 2, "Mine", "MineSpeed", Mine(), HoldPose("HoldPickaxe", -35));
    public static readonly ToolAnimation Scythe = new("Scythe", 3, "Mow", "MowSpeed", Mow(), HoldPose("HoldScythe", -55));

    /// <summary>
    /// Takes AimPose instead of HoldPose because aiming raises both arms, while HoldPose moves only
    /// the right one.
    /// </summary>
    public static readonly ToolAnimation Gun = new("Gun", 4, "Shoot", "ShootSpeed", Shoot(), AimPose());
    public static readonly ToolAnimation Feeder = new("Feeder", 5, "Throw", "ThrowSpeed", Throw(), HoldPose("HoldFeeder", -30));

    /// <summary>The carrier's layer: lift (effect at its end), carry overhead until told to stop, throw (its end).</summary>
    public const int CarrierLayer = 6;
    /// <summary>
    /// Lift starts the carrier's sequence and CarrierStop ends it with the throw. Between them the
    /// Carry clip loops with no time limit.
    /// </summary>
    public const string Lift = "Lift";
    public const string CarrierStop = "Action_Carrier_Stop";

    /// <summary>The cleaner's layer: both arms forward, rubbing (the sponge follows the pointer).</summary>
    public const int CleanerLayer = 7;

    /// <summary>
    /// Has to stay below the five fields it lists: static initializers run in textual order, so
    /// placed above them it would capture nulls. Rod is left out because its layer comes after the
    /// carrier's and the cleaner's.
    /// </summary>
    private static readonly ToolAnimation[] Tools = { Axe, Pickaxe, Scythe, Gun, Feeder };

    /// <summary>The fishing rod's layer, after the cleaner's: held in the left hand, cast overhead.</summary>
    public static readonly ToolAnimation Rod = new("Rod", 8, "Cast", "CastSpeed", Cast(), RodHold());

    /// <summary>The pump's layer: both hands on the handle (the handle itself follows the pointer).</summary>
    public const int PumpLayer = 9;

    /// <summary>
    /// Filled by the first read of Controller and returned from then on, so the layers and clips
    /// are built once and shared by the users of the property.
    /// </summary>
    private static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Farmer");
        c.AddBool(Running);
        // Speed parameters start at 1, so a state plays at its written length until a caller sets
        // another value.
        c.AddFloat(RunSpeed, 1f);
        c.AddTrigger(Wave);
        c.AddBool(Climbing);
        c.AddTrigger(Cancel);
        c.AddFloat(AxeEquipped);
        foreach (var t in Tools)
        {
            c.AddTrigger(t.Trigger);
            c.AddFloat(t.SpeedKey, 1f);
        }
        // Rod isn't in Tools, so its two parameters need declaring separately, as its layer does
        // further down.
        c.AddTrigger(Rod.Trigger);
        c.AddFloat(Rod.SpeedKey, 1f);

        var baseLayer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        baseLayer.AddState("Idle", Idle());
        baseLayer.AddState("Run", Run()).SpeedParameter = RunSpeed;
        baseLayer.AddState("Wave", WaveClip());
        baseLayer.AddState("Climb", Climb());
        baseLayer.DefaultState = "Idle";
        // States is indexed in the order of the AddState calls: 0 Idle, 1 Run, 2 Wave, 3 Climb.
        // Adding a state between them would attach these transitions to the wrong one.
        baseLayer.States[0].AddTransition("Run").If(Running).Over(0.12f);
        baseLayer.States[1].AddTransition("Idle").IfNot(Running).Over(0.15f);
        // Wave ends by its own length and goes to Idle even if the farmer is running; the Idle to
        // Run transition then picks up the Running bool.
        baseLayer.States[2].AddTransition("Idle").AfterExitTime(1f).Over(0.2f);
        baseLayer.AddAnyStateTransition("Wave").If(Wave).Over(0.15f).CanTransitionToSelf = false;
        // Climbing stays true for the whole climb, so without the self-transition ban the
        // condition would keep holding inside Climb and could restart the clip over and over.
        baseLayer.AddAnyStateTransition("Climb").If(Climbing).Over(0.15f).CanTransitionToSelf = false;
        baseLayer.States[3].AddTransition("Idle").IfNot(Climbing).Over(0.15f);

        foreach (var t in Tools) ToolLayer(c, t);

        c.AddTrigger(Lift);
        c.AddTrigger(CarrierStop);
        // Added straight after the five tool layers so that it gets index 6, the value of
        // CarrierLayer.
        var carry = c.AddLayer("Carrier", 0f, AnimatorLayerBlending.Override);
        carry.AddState("Ready", HoldPose("ReadyCarry", -20));
        carry.AddState("Lift", LiftClip());
        carry.AddState("Carry", CarryClip());
        carry.AddState("Throw", ThrowOverhead());
        carry.DefaultState = "Ready";
        // The normal path is Ready, Lift (0.35 s), Carry until CarrierStop, Throw (0.45 s), then
        // Ready again. Lift starts from any state, so a new lift can also begin before a throw has
        // finished.
        carry.AddAnyStateTransition("Lift").If(Lift).CanTransitionToSelf = false;
        carry.States[1].AddTransition("Carry").AfterExitTime(1f).Over(0.05f);
        // Coming from any state, the stop also works while the lift is still playing, without
        // waiting for Carry.
        carry.AddAnyStateTransition("Throw").If(CarrierStop).CanTransitionToSelf = false;
        carry.States[3].AddTransition("Ready").AfterExitTime(1f).Over(0.1f);
        carry.AddAnyStateTransition("Ready").If(Cancel).Over(0.1f).CanTransitionToSelf = false;

        var clean = c.AddLayer("Cleaner", 0f, AnimatorLayerBlending.Override);
        clean.AddState("Rub", RubClip());
        clean.DefaultState = "Rub";

        // Kept after the cleaner so that Rod lands on index 8, as its entry says, and Pump on 9.
        ToolLayer(c, Rod);
        var pump = c.AddLayer("Pump", 0f, AnimatorLayerBlending.Override);
        pump.AddState("Pump", PumpPose());
        pump.DefaultState = "Pump";
        return c;
    }

    /// <summary>
    /// Adds the two-state layer that tools share: Hold loops by default, the tool's trigger starts
    /// Action, and Action returns to Hold at its end or on Cancel. The parameters named in the
    /// entry have to be declared by the caller first.
    /// </summary>
    private static void ToolLayer(AnimatorController c, ToolAnimation t)
    {
        var layer = c.AddLayer(t.Name, 0f, AnimatorLayerBlending.Override);
        layer.AddState("Hold", t.Hold);
        var action = layer.AddState("Action", t.Action);
        action.SpeedParameter = t.SpeedKey;
        layer.DefaultState = "Hold";
        // Leaves CanTransitionToSelf at its default, unlike the other any-state transitions in
        // this controller, and sets no blend time.
        layer.AddAnyStateTransition("Action").If(t.Trigger);
        // Waits for the full clip, so the OnActionFinished events, the latest at 0.97, come before
        // this exit.
        action.AddTransition("Hold").AfterExitTime(1f).Over(0.08f);
        action.AddTransition("Hold").If(Cancel).Over(0.08f);
    }

    /// <summary>
    /// Matches the first and last ArmL keys of Cast, so the arm doesn't jump on entering or leaving
    /// the action. Change the angles in both places.
    /// </summary>
    private static AnimationClip RodHold() => new AnimationClip("HoldRod", 1f, loop: true)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, _ => Deg(-45, 0, -8));

    /// <summary>The rod swung back over the shoulder and forward: the bait leaves at the moment of effect.</summary>
    private static AnimationClip Cast() => new AnimationClip("Cast", 0.8f, loop: false)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(-45, 0, -8)), new Keyframe(0.4f, Deg(-165, 0, -8)), new Keyframe(0.6f, Deg(-70, 0, -8)), new Keyframe(1f, Deg(-45, 0, -8)))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(0)), new Keyframe(0.4f, Deg(-10)), new Keyframe(0.6f, Deg(10)), new Keyframe(1f, Deg(0)))
        .AddEvent(0.6f, "OnActionStarted")
        .AddEvent(0.97f, "OnActionFinished");

    /// <summary>
    /// A constant pose with the arms mirrored in z and the spine leaning forward.
    /// </summary>
    private static AnimationClip PumpPose() => new AnimationClip("PumpHold", 1f, loop: true)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, _ => Deg(-70, 0, -12))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, _ => Deg(-70, 0, 12))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, _ => Deg(14));

    /// <summary>
    /// Shoot starts and ends ArmL on this same -80, 0, -6 and holds ArmR at these angles
    /// throughout, so the two clips have to be edited together.
    /// </summary>
    private static AnimationClip AimPose() => new AnimationClip("Aim", 1f, loop: true)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, _ => Deg(-80, 0, -6))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, _ => Deg(-70, 0, 20));

    /// <summary>A shot: the arm kicks up at the moment of effect and settles.</summary>
    private static AnimationClip Shoot() => new AnimationClip("Shoot", 0.5f, loop: false)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(-80, 0, -6)), new Keyframe(0.3f, Deg(-84, 0, -6)), new Keyframe(0.42f, Deg(-105, 0, -6)), new Keyframe(1f, Deg(-80, 0, -6)))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, _ => Deg(-70, 0, 20))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(0)), new Keyframe(0.3f, Deg(0)), new Keyframe(0.42f, Deg(-8)), new Keyframe(1f, Deg(0)))
        .AddEvent(0.3f, "OnActionStarted")
        .AddEvent(0.97f, "OnActionFinished");

    /// <summary>An underarm toss of food toward the animal.</summary>
    private static AnimationClip Throw() => new AnimationClip("Throw", 0.55f, loop: false)
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(-30, 0, 8)), new Keyframe(0.35f, Deg(40, 0, 8)), new Keyframe(0.6f, Deg(-120, 0, 8)), new Keyframe(1f, Deg(-30, 0, 8)))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(0)), new Keyframe(0.35f, Deg(10)), new Keyframe(0.6f, Deg(-6)), new Keyframe(1f, Deg(0)))
        .AddEvent(0.6f, "OnActionStarted")
        .AddEvent(0.62f, "OnActionFinished");

    /// <summary>
    /// Both arms go from -20, the forward angle of ReadyCarry, to -170, where CarryClip starts;
    /// halfway they are at -95. It raises only OnActionStarted, at 0.95 of 0.35 s, or about 0.33 s
    /// at normal speed; the matching OnActionFinished comes from ThrowOverhead.
    /// </summary>
    private static AnimationClip LiftClip() => new AnimationClip("Lift", 0.35f, loop: false)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, t => Deg(-20 - 150 * t, 0, -10))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, t => Deg(-20 - 150 * t, 0, 10))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, t => Deg(20 * (1 - t)))
        .AddEvent(0.95f, "OnActionStarted");

    /// <summary>
    /// The arms sway by 4 in opposite directions around the overhead angle. The sine is 0 at both
    /// ends of the clip, so the loop has no seam and the start meets the end of LiftClip.
    /// </summary>
    private static AnimationClip CarryClip() => new AnimationClip("Carry", 0.8f, loop: true)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, t => Deg(-170 + 4 * MathF.Sin(t * MathF.Tau), 0, -10))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, t => Deg(-170 - 4 * MathF.Sin(t * MathF.Tau), 0, 10));

    /// <summary>
    /// Swings the arms from -170 to -60 while the spine bends to 18 at mid-clip and straightens
    /// again. The transition to Ready covers what remains of the way to -20.
    /// </summary>
    private static AnimationClip ThrowOverhead() => new AnimationClip("Throw overhead", 0.45f, loop: false)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, t => Deg(-170 + 110 * t, 0, -10))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, t => Deg(-170 + 110 * t, 0, 10))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, t => Deg(18 * MathF.Sin(t * MathF.PI)))
        .AddEvent(0.97f, "OnActionFinished");

    /// <summary>
    /// Opposite signs on y move the hands toward and away from each other as mirror images.
    /// </summary>
    private static AnimationClip RubClip() => new AnimationClip("Rub", 0.6f, loop: true)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, t => Deg(-75, 12 * MathF.Sin(t * MathF.Tau), -10))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, t => Deg(-75, -12 * MathF.Sin(t * MathF.Tau), 10))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, _ => Deg(12));

    private static Vector3 Deg(float x, float y = 0, float z = 0) => new(x, y, z);

    /// <summary>
    /// The body height is absolute and oscillates around 0.85, the height at which
    /// FarmerModel.Build places the Body pivot; change one and the farmer jumps when animated. The
    /// head's half sine turns from 0 to 6 and back, to one side only.
    /// </summary>
    private static AnimationClip Idle() => new AnimationClip("Idle", 2.4f, loop: true)
        .Add(FarmerModel.Body, AnimatedProperty.LocalPosition, t => new Vector3(0, 0.85f + 0.015f * MathF.Sin(t * MathF.Tau), 0))
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, t => Deg(2 * MathF.Sin(t * MathF.Tau), 0, -4))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, t => Deg(2 * MathF.Sin(t * MathF.Tau), 0, 4))
        .Add(FarmerModel.Head, AnimatedProperty.LocalRotation, t => Deg(0, 6 * MathF.Sin(t * MathF.Tau * 0.5f)));

    /// <summary>
    /// Each arm swings against the leg on its own side: at t = 0.25 LegL is at 35 and ArmL at -40.
    /// The absolute sine raises the body from 0.85 to 0.91 twice per loop, once for each step.
    /// </summary>
    private static AnimationClip Run() => new AnimationClip("Run", 0.55f, loop: true)
        .Add(FarmerModel.Body, AnimatedProperty.LocalPosition, t => new Vector3(0, 0.85f + 0.06f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0))
        .Add(FarmerModel.LegL, AnimatedProperty.LocalRotation, t => Deg(35 * MathF.Sin(t * MathF.Tau)))
        .Add(FarmerModel.LegR, AnimatedProperty.LocalRotation, t => Deg(-35 * MathF.Sin(t * MathF.Tau)))
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, t => Deg(-40 * MathF.Sin(t * MathF.Tau), 0, -6))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, t => Deg(40 * MathF.Sin(t * MathF.Tau), 0, 6))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, t => Deg(8, 6 * MathF.Sin(t * MathF.Tau)));

    private static AnimationClip WaveClip() => new AnimationClip("Wave", 1.6f, loop: false)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, t =>
        {
            // An envelope that rises from 0 to 1 over the first sixth of the clip, stays at 1, and
            // falls back over the last sixth. At t = 1/12 it is 0.5.
            float up = MathF.Min(1, MathF.Min(t * 6, (1 - t) * 6));
            // With the envelope at 1 the arm swings between -130 and -170, three times per clip.
            // Scaling the swing by it as well brings the arm to exactly 0 at both ends.
            return Deg(0, 0, -150 * up - 20 * up * MathF.Sin(t * MathF.Tau * 3));
        })
        .Add(FarmerModel.Head, AnimatedProperty.LocalRotation, t => Deg(-8 * MathF.Sin(t * MathF.PI), 0, 6 * MathF.Sin(t * MathF.PI)));

    /// <summary>
    /// Limbs on the same side move in phase and the two sides oppose each other: at t = 0.25 ArmL
    /// is at -135 and LegL at -5, while ArmR is at -185 and LegR at -55.
    /// </summary>
    private static AnimationClip Climb() => new AnimationClip("Climb", 0.8f, loop: true)
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, t => Deg(-160 + 25 * MathF.Sin(t * MathF.Tau)))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, t => Deg(-160 - 25 * MathF.Sin(t * MathF.Tau)))
        .Add(FarmerModel.LegL, AnimatedProperty.LocalRotation, t => Deg(-30 + 25 * MathF.Sin(t * MathF.Tau)))
        .Add(FarmerModel.LegR, AnimatedProperty.LocalRotation, t => Deg(-30 - 25 * MathF.Sin(t * MathF.Tau)));

    /// <summary>
    /// More negative values of forward raise the right arm further. Chop and Mine start and end
    /// ArmR at -35, Mow at -55 and Throw at -30, the values passed here for their tools, so a
    /// changed hold angle needs the same change in the keyframes. Only Chop also moves ForearmR,
    /// and it returns to this -25.
    /// </summary>
    private static AnimationClip HoldPose(string name, float forward) => new AnimationClip(name, 1f, loop: true)
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, _ => Deg(forward, 0, 8))
        .Add(FarmerModel.ForearmR, AnimatedProperty.LocalRotation, _ => Deg(-25));

    /// <summary>Overhead chop: wind up, strike (effect), recover.</summary>
    private static AnimationClip Chop() => new AnimationClip("Chop", 0.6f, loop: false)
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(-35, 0, 8)), new Keyframe(0.45f, Deg(-165, 0, 10)), new Keyframe(0.62f, Deg(-45, 0, 6)), new Keyframe(1f, Deg(-35, 0, 8)))
        .Add(FarmerModel.ForearmR, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(-25)), new Keyframe(0.45f, Deg(-40)), new Keyframe(0.62f, Deg(-5)), new Keyframe(1f, Deg(-25)))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(0)), new Keyframe(0.45f, Deg(-10, 20)), new Keyframe(0.62f, Deg(18, -10)), new Keyframe(1f, Deg(0)))
        .AddEvent(0.62f, "OnActionStarted")
        .AddEvent(0.97f, "OnActionFinished");

    /// <summary>Pickaxe: a higher swing straight down.</summary>
    private static AnimationClip Mine() => new AnimationClip("Mine", 0.7f, loop: false)
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(-35, 0, 8)), new Keyframe(0.45f, Deg(-175, 0, 4)), new Keyframe(0.6f, Deg(-60, 0, 4)), new Keyframe(1f, Deg(-35, 0, 8)))
        .Add(FarmerModel.ArmL, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(0)), new Keyframe(0.45f, Deg(-150, 0, 20)), new Keyframe(0.6f, Deg(-60, 0, 20)), new Keyframe(1f, Deg(0)))
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(0)), new Keyframe(0.45f, Deg(-14)), new Keyframe(0.6f, Deg(24)), new Keyframe(1f, Deg(0)))
        .AddEvent(0.6f, "OnActionStarted")
        .AddEvent(0.97f, "OnActionFinished");

    /// <summary>Scythe: a wide sweep from right to left; the blade cuts while it passes.</summary>
    private static AnimationClip Mow() => new AnimationClip("Mow", 0.65f, loop: false)
        .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(10, 0)), new Keyframe(0.3f, Deg(12, 55)), new Keyframe(0.75f, Deg(12, -60)), new Keyframe(1f, Deg(10, 0)))
        .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
            new Keyframe(0f, Deg(-55, 0, 8)), new Keyframe(0.3f, Deg(-70, 0, 40)), new Keyframe(0.75f, Deg(-70, 0, -30)), new Keyframe(1f, Deg(-55, 0, 8)))
        .AddEvent(0.3f, "OnActionStarted")
        .AddEvent(0.97f, "OnActionFinished");
}
