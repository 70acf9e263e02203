using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Minigames.BullRide;
using Hayfield.Game.Tests.Frame;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Tests.Minigames;

/// <summary>The bull ride's tap ring on its own: the taught targets, the margin, and the time scale it leaves.</summary>
public sealed class BullRideRingTests : EngineTest
{
    private const float Dt = 1f / 60f;

    public BullRideRingTests()
    {
        Time.TimeScale = 1f;
        // Keys another test left held would never go down here.
        EngineInput.Reset();
    }

    private static BullRideUI Ring(float gap = 90f)
    {
        var mark = new Template<BullRingRotator>("Mark", root =>
        {
            root.AddComponent<UiRect>();
            return root.AddComponent<BullRingRotator>();
        }).Prototype;
        var holder = new SceneObject("Holder");
        holder.AddComponent<UiRect>();
        var manager = Build<BullRideManager>();
        var ui = Build<BullRideUI>(u =>
        {
            u.targetPrefab = mark;
            u.correctIndicatorPrefab = mark;
            u.incorrectIndicatorPrefab = mark;
            u.targetHolder = holder.Transform;
            u.rotationSpeed = 180f;
            u.marginOfError = 15f;
            u.distanceBetweenTargets = Curve.Constant(gap);
            u.targetSpawnAngle = 300f;
        });
        ui.SceneObject.SetActive(false);
        ui.Run(manager);
        return ui;
    }

    private static void Frame()
    {
        EngineInput.BeginFrame();
        Runtime.Step(Dt);
    }

    private static void Tap()
    {
        EngineInput.FeedKey(Key.Space, true);
        Frame();
        EngineInput.FeedKey(Key.Space, false);
    }

    /// <summary>Runs until the hand is <paramref name="before"/> degrees short of the next target (or past it for a negative value).</summary>
    private static void RunUntil(BullRideUI ui, float before)
    {
        for (int i = 0; i < 6000 && ui.running && ui.targets[0].Angle - ui.indicatorAngle > before; i++) Frame();
    }

    [Fact]
    public void TheFirstRideTeachesThreeTargetsInSlowMotionAndTheHandWaitsOnTheFirst()
    {
        var ui = Ring();
        int lessons = 0;
        for (int target = 0; target < 4; target++)
        {
            RunUntil(ui, 5f);
            if (ui.isSlowMotion)
            {
                lessons++;
                Assert.Equal(BullRideUI.SlowMotionScale, Time.TimeScale, 4);
                if (target == 0)
                {
                    // Left alone, the hand never passes the first target.
                    for (int i = 0; i < 600; i++) Frame();
                    Assert.Equal(ui.targets[0].Angle, ui.indicatorAngle, 3);
                    Assert.True(ui.running);
                }
            }
            RunUntil(ui, 0.5f);
            Tap();
            Assert.True(ui.running, $"a tap on target {target} is good");
            Assert.Equal(1f, Time.TimeScale);
        }
        Assert.Equal(3, lessons);
        Assert.Equal(4, ui.currentTargetIndex);

        // Switched off, the ring remembers that the first ride is over: the next teaches only its first target.
        ui.SceneObject.SetActive(false);
        Assert.False(BullRideUI.IsFirstTime);
        ui.Run(ui.Manager!);
        lessons = 0;
        for (int target = 0; target < 3; target++)
        {
            RunUntil(ui, 5f);
            if (ui.isSlowMotion) lessons++;
            RunUntil(ui, 0.5f);
            Tap();
        }
        Assert.Equal(1, lessons);
    }

    [Theory]
    [InlineData(14.9f, true)]
    [InlineData(15f, false)]  // exactly the margin away fails
    [InlineData(-14.9f, true)]
    public void ATapWithinTheMarginIsGoodAndOneAtTheMarginFails(float off, bool good)
    {
        var ui = Ring();
        RunUntil(ui, 5f);
        Tap(); // the taught first target
        Assert.True(ui.running);
        for (int i = 0; i < 5; i++) Frame();
        // Put the hand exactly where the test wants it against the next target.
        ui.indicatorAngle = ui.targets[0].Angle - off;
        ui.OnClick();
        Assert.Equal(good, ui.running);
    }

    [Fact]
    public void AMissedTargetFailsAndEndingTheGameInSlowMotionPutsTimeBack()
    {
        var ui = Ring();
        RunUntil(ui, 5f);
        Assert.True(ui.isSlowMotion);
        // The ride ends with the lesson still on (no tap at all): the ring is switched off.
        ui.SceneObject.SetActive(false);
        Assert.Equal(1f, Time.TimeScale);

        ui.Run(ui.Manager!);
        RunUntil(ui, 5f);
        Tap();
        // The next target is let by.
        RunUntil(ui, -20f);
        Assert.False(ui.running);
        Assert.Equal(1f, Time.TimeScale);
    }
}
