/*
 * Sets the stage for tests of a farmer and its tools, targets and pickups. The base constructor
 * fixes the time step and creates the game manager and three resource kinds before a test body
 * runs; tests then call the builders and move time on with Frames. Farmers and targets are
 * assembled while inactive and woken once their fields are filled in, whereas a tool is handed
 * back still inactive. The fakes answer from public fields that a test can change midway, and the
 * fake tool logs the calls it gets so that their number, order and frame can be asserted.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Characters;

/// <summary>
/// Never walks by itself: a test decides through the field whether the character counts as moving,
/// and a move request puts it at the position at once, with no frames in between.
/// </summary>
public sealed class StillMovement : Movement
{
    public bool moving;

    public override bool IsMoving => moving;

    public override Vector3 Direction => Vector3.Zero;

    public override void MoveToPosition(Vector3 position) => Transform.Position = position;
}

/// <summary>
/// Both answers are read from the fields on each call, so a test can make a target invalid or
/// change its kind in the middle of an action.
/// </summary>
public sealed class FakeTarget : ToolTarget
{
    public Tool.ToolType type = Tool.ToolType.axe;
    public bool valid = true;

    public override Tool.ToolType ToolType => type;

    public override bool IsValid => valid;
}

/// <summary>A tool that takes the nearest candidate and records what the character asks of it.</summary>
public sealed class FakeTool : Tool
{
    public ToolType type = ToolType.axe;
    public int EquipCount;
    public int CancelCount;
    /// <summary>
    /// Entries may be null, because the character can start or run an action without a target; a
    /// null entry still counts as a call.
    /// </summary>
    public readonly List<ToolTarget?> Started = new();
    public readonly List<ToolTarget?> Ran = new();
    /// <summary>
    /// Filled together with Ran, so the entry at an index is the frame in which the action at that
    /// same index took effect.
    /// </summary>
    public readonly List<int> RanFrames = new();

    public override ToolType Type => type;

    public override void Equip(Humanoid owner)
    {
        // The base call comes first so that the tool is equipped as usual; the counter only
        // observes.
        base.Equip(owner);
        EquipCount++;
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        // Takes the first entry without looking at its kind or validity, so it is the nearest one
        // only if the caller passes the candidates sorted by distance. An empty list gives null
        // and false.
        chosen = candidates.Count > 0 ? candidates[0] : null;
        return chosen is not null;
    }

    public override void OnActionStarted(ToolTarget? target) => Started.Add(target);

    public override void OnActionRan(ToolTarget? target)
    {
        Ran.Add(target);
        RanFrames.Add(Time.FrameCount);
    }

    public override void OnActionCancelled() => CancelCount++;
}

/// <summary>
/// A scene with a playing game manager, frames of 1/16 s (exact in binary) and one fixed step each, and
/// builders for a farmer with an animated graphic, tools, targets and pickups.
/// </summary>
public abstract class CharacterTest : EngineTest
{
    protected const float Frame = 1f / 16f;
    protected const string SwingTrigger = "Swing";
    protected const string SwingSpeed = "SwingSpeed";
    protected const string TargetTag = "Tree";
    protected const int TargetLayer = 8;

    protected CharacterTest()
    {
        // Must equal the step passed in Frames: a smaller value would give several fixed steps per
        // frame, a larger one frames without any.
        Time.FixedDeltaTime = Frame;
        Manager = Build<GameManager>(name: "GameManager");
        Wood = new ResourceInfo { Name = "Wood", id = "wood" };
        Stone = new ResourceInfo { Name = "Stone", id = "stone" };
        Coin = new ResourceInfo { Name = "Coin", id = ResourceInfo.CoinId };
        // Only these three kinds can be looked up by id, so a saved id such as "gold" finds
        // nothing here.
        Database = new ResourceInfoDatabase { resourceInfos = { Wood, Stone, Coin } };
    }

    protected GameManager Manager { get; }

    protected ResourceInfo Wood { get; }

    protected ResourceInfo Stone { get; }

    protected ResourceInfo Coin { get; }

    protected ResourceInfoDatabase Database { get; }

    protected static void Frames(int n)
    {
        // Time moves only here, so n frames are exactly n/16 s: Frames(4) is a quarter of a
        // second.
        for (int i = 0; i < n; i++) Runtime.Step(Frame);
    }

    /// <summary>
    /// The farmer's animator: a looping idle, and an action clip of <paramref name="actionLength"/> seconds
    /// that raises the graphic's action-started event at <paramref name="effectAt"/> (normalised) and its
    /// finished event at its end. Layer 1 and 2 stand for two tool kinds.
    /// </summary>
    protected static AnimatorController FarmerController(float actionLength, float effectAt = 0.5f)
    {
        // With a length of 0.25 s and the effect at 0.5, the started event is due after 0.125 s,
        // or two frames at speed 1, and the finished event after four.
        var c = new AnimatorController("Farmer");
        c.AddTrigger(SwingTrigger).AddTrigger(Humanoid.ActionCancelTrigger).AddBool(Humanoid.RunningBool)
            .AddFloat(Humanoid.RunSpeedFloat, 1f).AddFloat(SwingSpeed, 1f);
        var baseLayer = c.AddLayer("Base");
        baseLayer.AddState("Idle", new AnimationClip("Idle", 1f, true));
        // The events name their handlers through nameof, so renaming a method of the graphic
        // cannot leave the clip calling a name that is gone.
        var swing = baseLayer.AddState("Swing", new AnimationClip("Swing", actionLength, false)
            .AddEvent(effectAt, nameof(HumanoidGraphic.OnActionStarted))
            .AddEvent(1f, nameof(HumanoidGraphic.OnActionFinished)));
        // Ties the pace of the swing to a float parameter: at 2 the 0.25 s clip lasts two frames
        // instead of four, and its events move with it.
        swing.SpeedParameter = SwingSpeed;
        swing.AddTransition("Idle").AfterExitTime(1f);
        baseLayer.DefaultState = "Idle";
        baseLayer.AddAnyStateTransition("Swing").If(SwingTrigger);
        // Leaves the swing from wherever it is, so a cancel before the end of the clip skips the
        // finished event.
        baseLayer.AddAnyStateTransition("Idle").If(Humanoid.ActionCancelTrigger);
        // The order of these calls gives the layers their indices, 1 and 2, which tools refer to
        // by number. Both start at weight 0.
        c.AddLayer("AxeArms", 0f);
        c.AddLayer("ScytheArms", 0f);
        return c;
    }

    /// <summary>A farmer at the origin facing +Z, woken with its authored values set.</summary>
    protected Humanoid MakeFarmer(float actionLength = 0.25f, Action<Humanoid>? setup = null, string id = "farmer", bool save = false)
    {
        var root = new SceneObject("Farmer");
        // Inactive while it is put together, so components do not wake before the references below
        // are set.
        root.SetActive(false);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        root.AddComponent<StillMovement>();
        var colliders = new SceneObject("Colliders", root.Transform);
        var capsule = colliders.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half the height, which puts the bottom of the capsule at the farmer's feet, y = 0.
        capsule.Center = new Vector3(0, 0.9f, 0);
        var holder = new SceneObject("GraphicHolder", root.Transform);
        var model = new SceneObject("Model", root.Transform);
        var graphic = model.AddComponent<HumanoidGraphic>();
        var animator = model.AddComponent<Animator>();
        animator.Controller = FarmerController(actionLength);
        graphic.animator = animator;
        graphic.rightHand = new SceneObject("RightHand", model.Transform).Transform;
        var ids = root.AddComponent<IDProvider_String>();
        // The id becomes part of the preference key: "farmer" saves under "resources_farmer". Two
        // saving farmers in one test need different ids to keep their inventories apart.
        ids.id = id;
        var h = root.AddComponent<Humanoid>();
        h.humanoidGraphic = graphic;
        h.humanoidGraphicHolder = holder.Transform;
        h.colliders = colliders;
        h.idProvider = ids;
        h.resourceInfoDatabase = Database;
        h.saveResources = save;
        h.toolTargetDetectionAngle = 60f;
        h.toolTargetDetectionCount = 16;
        h.pickupAbsorbDuration = 0.25f;
        // Runs after the defaults and before waking, so it can override any of them and can
        // subscribe to events in time to hear those raised on waking.
        setup?.Invoke(h);
        root.SetActive(true);
        return h;
    }

    protected static FakeTool MakeTool(Tool.ToolType type = Tool.ToolType.axe, float rate = 2f, float range = 3f, Action<FakeTool>? setup = null)
    {
        var o = new SceneObject("Tool-" + type);
        o.SetActive(false);
        var t = o.AddComponent<FakeTool>();
        t.type = type;
        t.actionRate = rate;
        t.range = range;
        // The tool wants a mask, while objects carry the plain layer index; targets from
        // MakeTarget match on both layer and tag.
        t.targetLayer = LayerMask.Of(TargetLayer);
        t.targetTag = TargetTag;
        t.animatorTrigger = SwingTrigger;
        t.animatorLayer = 1;
        t.animatorSpeedKey = SwingSpeed;
        // The object stays inactive when it is returned; waking it is left to whoever receives it.
        setup?.Invoke(t);
        return t;
    }

    /// <summary>A target with a kinematic body and one sphere collider per entry of <paramref name="colliderOffsets"/>.</summary>
    protected static FakeTarget MakeTarget(Vector3 position, Tool.ToolType type = Tool.ToolType.axe, string tag = TargetTag, params Vector3[] colliderOffsets)
    {
        var o = new SceneObject("Target");
        o.SetActive(false);
        o.Tag = tag;
        o.Layer = TargetLayer;
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        // Without offsets the target still gets one collider, at its centre, so it can be
        // detected.
        if (colliderOffsets.Length == 0) colliderOffsets = [Vector3.Zero];
        foreach (var offset in colliderOffsets)
        {
            var part = new SceneObject("Part", o.Transform);
            // Set on the child too, since that is where the collider sits; the tag is set on the
            // root alone.
            part.Layer = TargetLayer;
            part.Transform.LocalPosition = offset;
            part.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        var t = o.AddComponent<FakeTarget>();
        t.type = type;
        o.SetActive(true);
        return t;
    }

    /// <summary>A resource pickup template: kinematic body, trigger sphere, a model child.</summary>
    protected static Template<ResourcePickup> PickupTemplate(ResourceInfo kind, float dropDuration = 0.5f, float timeout = 10f,
        bool hasTimeout = true, Action<ResourcePickup>? setup = null) =>
        new("Pickup-" + kind.Id, root =>
        {
            // The body and trigger sit on the root, and the renderer on a child, so the visible
            // model can be moved or hidden apart from the collider.
            root.AddComponent<Rigidbody>().IsKinematic = true;
            var trigger = root.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.3f;
            var model = new SceneObject("Model", root.Transform);
            var p = root.AddComponent<ResourcePickup>();
            p.triggerCollider = trigger;
            p.resourceInfo = kind;
            p.graphics = model.AddComponent<MeshRenderer>();
            p.dropDuration = dropDuration;
            p.timeout = timeout;
            p.hasTimeout = hasTimeout;
            p.maxHeight = 1f;
            setup?.Invoke(p);
            return p;
        });
}
