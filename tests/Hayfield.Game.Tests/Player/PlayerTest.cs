using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;
using Hayfield.Game.Tests.Frame;

namespace Hayfield.Game.Tests.Player;

/// <summary>A tool of any type that acts on the nearest candidate and does nothing else.</summary>
public sealed class TestTool : Tool
{
    public ToolType type = ToolType.scythe;

    public override ToolType Type => type;

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        chosen = candidates.Count > 0 ? candidates[0] : null;
        return chosen is not null;
    }

    public override void OnActionRan(ToolTarget? target)
    {
    }
}

/// <summary>A target that wants a given tool while it is valid.</summary>
public sealed class TestTarget : ToolTarget
{
    public Tool.ToolType type = Tool.ToolType.scythe;
    public bool valid = true;

    public override Tool.ToolType ToolType => type;

    public override bool IsValid => valid;
}

/// <summary>A scene with a game manager and a player whose detection sphere (radius 5) reports targets.</summary>
public abstract class PlayerTest : EngineTest
{
    public const float DetectionRadius = 5f;

    protected PlayerTest()
    {
        new SceneObject("GameManager").AddComponent<GameManager>();
    }

    protected static AnimatorController PlayerController() => new AnimatorController("Player")
        .AddTrigger(Humanoid_Player.WaveTrigger)
        .AddBool(Humanoid_Player.ClimbingBool)
        .AddBool(Humanoid.RunningBool)
        .AddFloat(Humanoid.RunSpeedFloat)
        .AddTrigger(Humanoid.ActionCancelTrigger);

    /// <summary>
    /// A player at the origin facing +Z. The detection sphere has a kinematic body of its own, so its
    /// contacts reach only the detector listeners and never the player's own pickup handling.
    /// </summary>
    protected static Humanoid_Player MakePlayer(Action<Humanoid_Player>? setup = null, Vector3? position = null)
    {
        var root = new SceneObject("Player");
        root.SetActive(false);
        root.Transform.Position = position ?? Vector3.Zero;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        root.AddComponent<SphereCollider>().Radius = 0.5f;

        var graphicObject = new SceneObject("Graphic", root.Transform);
        var animator = graphicObject.AddComponent<Animator>();
        animator.Controller = PlayerController();
        var graphic = graphicObject.AddComponent<HumanoidGraphic>();
        graphic.animator = animator;

        var detector = new SceneObject("Detector", root.Transform);
        detector.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = detector.AddComponent<SphereCollider>();
        sphere.Radius = DetectionRadius;
        sphere.IsTrigger = true;

        var player = root.AddComponent<Humanoid_Player>();
        player.humanoidGraphic = graphic;
        player.toolTargetDetectionCollider = sphere;
        player.pickupAbsorbDuration = 0f;
        player.maxIdleTime = 1000f;
        player.toolTimeout = 1000f;
        detector.AddComponent<OnTriggerEnterListener>().OnTrigger.Add(player.OnTriggerEnter_ToolTargetDetector);
        detector.AddComponent<OnTriggerExitListener>().OnTrigger.Add(player.OnTriggerExit_ToolTargetDetector);
        setup?.Invoke(player);
        root.SetActive(true);
        return player;
    }

    protected static TestTool MakeTool(Tool.ToolType type, string name, bool autoEquip = true, bool autoUnequip = true)
    {
        var o = new SceneObject(name);
        var tool = o.AddComponent<TestTool>();
        tool.type = type;
        tool.autoEquip = autoEquip;
        tool.autoUnequip = autoUnequip;
        tool.range = 1.5f;
        tool.actionRate = 1f;
        tool.Unequip();
        return tool;
    }

    /// <summary>The template of a timed tool, as tool pickups carry it.</summary>
    protected static TestTool ToolTemplate(Tool.ToolType type, string name) => new Template<TestTool>(name, root =>
    {
        var tool = root.AddComponent<TestTool>();
        tool.type = type;
        return tool;
    }).Prototype;

    protected static TestTarget MakeTarget(Tool.ToolType type, Vector3 position, bool valid = true)
    {
        var o = new SceneObject(type + "Target");
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var target = o.AddComponent<TestTarget>();
        target.type = type;
        target.valid = valid;
        return target;
    }

    protected static Animator AnimatorOf(Humanoid player) => player.HumanoidGraphic!.Animator!;

    /// <summary>Whether the trigger was set since the last look, clearing it.</summary>
    protected static bool TakeTrigger(Humanoid player, string trigger)
    {
        var animator = AnimatorOf(player);
        bool set = animator.IsTriggerSet(trigger);
        animator.ResetTrigger(trigger);
        return set;
    }
}
