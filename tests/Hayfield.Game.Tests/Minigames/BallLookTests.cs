/*
 * Checks which look the helix ball wears on each run and how an animated look reacts to a bounce
 * and to a win. Controller builds a small animator, Look puts it in a template with a pack, and
 * Ball hands the template prototypes to a BallAppearance, which wears the first one as soon as it
 * is active. The tests then step time and read the animator's state and the look's rotation.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Game.Minigames.HelixRun;
using Hayfield.Game.Tests.Frame;

namespace Hayfield.Game.Tests.Minigames;

/// <summary>The helix ball's looks: runs wear them in turn, the animated ones follow the bounces, the monkey celebrates.</summary>
public sealed class BallLookTests : EngineTest
{
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Look");
        c.AddTrigger("Jump");
        c.AddFloat(BallAppearancePack_Animated.SpeedParameter, 1f);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 1f, true).Add("", AnimatedProperty.LocalScale, Vector3.One));
        var jump = layer.AddState("Jump", new AnimationClip("Jump", 0.6f, false).Add("", AnimatedProperty.LocalScale, t => new Vector3(1f + t)));
        jump.SpeedParameter = BallAppearancePack_Animated.SpeedParameter;
        // Leaves Jump only when the clip has played to its end, so the speed parameter also
        // decides how long the state lasts.
        jump.AddTransition("Idle").AfterExitTime(1f);
        // No transition leads here, so the triggers alone never reach the celebration; the pack
        // has to play it by name.
        layer.AddState(BallAppearancePack_Animated_Monkey.CelebrationState, new AnimationClip("Celebration", 0.5f, true).Add("", AnimatedProperty.LocalScale, Vector3.One));
        layer.AddAnyStateTransition("Jump").If("Jump");
        layer.DefaultState = "Idle";
        return c;
    }

    private static Template<T> Look<T>(string name) where T : BallAppearancePack_Animated, new() => new(name, root =>
    {
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        var pack = root.AddComponent<T>();
        pack.animator = animator;
        // Matches the length of the Jump clip, because the playing speed is worked out from this
        // value.
        pack.jumpAnimationDuration = 0.6f;
        return pack;
    });

    private static BallAppearance Ball(params BallAppearancePack[] looks)
    {
        var o = new SceneObject("Ball");
        // Kept inactive until Graphics and the looks are set, since the first look is put on at
        // activation.
        o.SetActive(false);
        var graphics = new SceneObject("Graphics", o.Transform);
        var a = o.AddComponent<BallAppearance>();
        a.Graphics = graphics.Transform;
        a.lookTemplates.AddRange(looks);
        o.SetActive(true);
        return a;
    }

    [Fact]
    public void RunsWearTheLooksInTurnAndAWornLookIsKeptForItsNextTurn()
    {
        var monkey = Look<BallAppearancePack_Animated_Monkey>("Monkey").Prototype;
        var flipper = Look<BallAppearancePack_Animated>("Flipper").Prototype;
        var ball = Ball(monkey, flipper);
        var first = ball.Pack;
        Assert.IsType<BallAppearancePack_Animated_Monkey>(first);
        ball.WearLookFor(1);
        Assert.IsNotType<BallAppearancePack_Animated_Monkey>(ball.Pack);
        Assert.False(first!.SceneObject.ActiveSelf);
        // Run 2 of two looks comes round to the first again. The same object is switched back on,
        // so Graphics holds two children and not three.
        ball.WearLookFor(2);
        Assert.Same(first, ball.Pack);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(2, ball.Graphics!.ChildCount);
    }

    [Fact]
    public void ABounceFitsTheJumpClipToTheBounceAndTheMonkeyTurnsToCelebrateTheWin()
    {
        var ball = Ball(Look<BallAppearancePack_Animated_Monkey>("Monkey").Prototype);
        var pack = Assert.IsType<BallAppearancePack_Animated_Monkey>(ball.Pack);
        StepSeconds(0.25f);
        // A streak's short bounce (0.3 s) plays the 0.6-s clip twice as fast.
        pack.OnJump(0.3f);
        Assert.Equal(2f, pack.animator!.GetFloat(BallAppearancePack_Animated.SpeedParameter));
        // At double speed the clip lasts 0.3 s: after 0.25 s it is still playing, and after 0.75 s
        // the state is back in Idle.
        StepSeconds(0.25f);
        Assert.True(pack.animator.GetCurrentStateInfo(0).IsName("Jump"));
        StepSeconds(0.5f);
        Assert.True(pack.animator.GetCurrentStateInfo(0).IsName("Idle"));

        pack.OnGameWon();
        // The turn comes first and the celebration after it, so right after the win the state has
        // not changed yet.
        Assert.False(pack.animator.GetCurrentStateInfo(0).IsName(BallAppearancePack_Animated_Monkey.CelebrationState));
        StepSeconds(1f);
        var facing = Vector3.Transform(Vector3.UnitZ, pack.Transform.LocalRotation);
        Assert.True(facing.Z < -0.99f, $"turned round to the camera: {facing}");
        Assert.True(pack.animator.GetCurrentStateInfo(0).IsName(BallAppearancePack_Animated_Monkey.CelebrationState));
    }
}
