/*
 * Steps a Humanoid with an equipped tool frame by frame and checks when its actions start, which
 * target they reach, and what equipping, switching or losing a target does to them. The tests
 * build a scene with MakeFarmer, MakeTarget and MakeTool, set EquippedTool, then step with Frames
 * or RunRecordingStarts and read back the humanoid and the tool's own records. A frame is 1/16 s,
 * as 64 of them make 4 s; that fraction is exact in binary, so frame times can be compared for
 * equality.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Characters;

public class ToolLoopTests : CharacterTest
{
    private static Animator AnimatorOf(Humanoid h) => h.HumanoidGraphic!.Animator!;

    /// <summary>Steps frames, noting the frame of every action start (the loop's start time moved).</summary>
    private static List<(int Frame, float Time)> RunRecordingStarts(Humanoid h, int frames)
    {
        // A start is inferred from LastToolActionTime moving, not from the tool's records. The
        // first value is read before any step, so a start or a tool switch made before the call is
        // not counted.
        var starts = new List<(int, float)>();
        float last = h.LastToolActionTime;
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
            if (h.LastToolActionTime != last)
            {
                last = h.LastToolActionTime;
                starts.Add((Time.FrameCount, last));
            }
        }
        return starts;
    }

    [Fact]
    public void A_short_action_repeats_at_the_tool_rate_on_the_first_frame_the_wait_has_passed()
    {
        // A rate of 2 asks for 0.5 s between starts, and the 0.25 s action ends before that, so
        // the wait alone sets the pace. Eight frames are exactly 0.5 s, which does not count as
        // passed, so starts fall on frames 1, 10, 19 and so on.
        var h = MakeFarmer(actionLength: 0.25f);
        var tree = MakeTarget(new Vector3(0, 0, 2));
        var axe = MakeTool(rate: 2f);
        h.EquippedTool = axe;

        var starts = RunRecordingStarts(h, 64); // 4 s
        Assert.True(starts.Count >= 6);
        Assert.Equal(Frame, starts[0].Time); // a fresh tool acts on the first frame
        for (int i = 1; i < starts.Count; i++)
        {
            // One gap passes both checks, 0.5625 s: 0.5 fails the first, and 0.625 less a frame is
            // still over 0.5 and fails the second.
            float gap = starts[i].Time - starts[i - 1].Time;
            Assert.True(gap > 0.5f, $"gap {gap}");
            Assert.True(gap - Frame <= 0.5f, $"gap {gap}"); // no later than the first frame allowed
        }
        Assert.InRange(axe.Started.Count, starts.Count - 1, starts.Count); // the last may still be swinging
        Assert.All(axe.Ran, t => Assert.Same(tree, t));
    }

    [Fact]
    public void A_long_action_lets_the_next_start_on_the_frame_after_it_finished()
    {
        // At 0.8 s the action outlasts the 0.5 s wait, so its finish alone decides when the next
        // one starts.
        var h = MakeFarmer(actionLength: 0.8f);
        MakeTarget(new Vector3(0, 0, 2));
        var axe = MakeTool(rate: 2f);
        h.EquippedTool = axe;

        var starts = RunRecordingStarts(h, 64);
        Assert.True(axe.RanFrames.Count >= 3);
        // The second bound is needed because the run may end before the last finish is followed by
        // a start.
        for (int i = 0; i < axe.RanFrames.Count && i + 1 < starts.Count; i++)
        {
            Assert.Equal(axe.RanFrames[i] + 1, starts[i + 1].Frame);
        }
    }

    [Fact]
    public void A_slow_tool_acts_at_most_once_every_two_seconds()
    {
        // A rate of 0.5 means a 2 s wait. 32 frames are exactly 2 s and not enough, so starts fall
        // on frames 1, 34 and 67; a fourth would need frame 100, past the 96 stepped.
        var h = MakeFarmer(actionLength: 0.25f);
        MakeTarget(new Vector3(0, 0, 2));
        h.EquippedTool = MakeTool(rate: 0.5f);
        var starts = RunRecordingStarts(h, 96); // 6 s
        Assert.Equal(3, starts.Count);
        for (int i = 1; i < starts.Count; i++) Assert.True(starts[i].Time - starts[i - 1].Time > 2f);
    }

    /// <summary>
    /// The angle is measured from straight ahead to either side, so 45 opens a cone 90 degrees
    /// wide. The point (1.5, 1.6) lies at about 43.2 degrees and is taken, while (1.5, 1.5) lies at
    /// 45 and is not. Every point is within the range of 3, so the angle alone decides.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 60f, true)]
    [InlineData(0f, -2f, 60f, false)] // straight behind: 180 degrees
    [InlineData(2f, 0f, 90f, false)] // exactly at the angle
    [InlineData(1.5f, 1.5f, 45f, false)] // exactly at the angle
    [InlineData(1.5f, 1.6f, 45f, true)] // just inside
    [InlineData(-1.5f, 1.6f, 45f, true)]
    public void Only_targets_strictly_inside_the_cone_are_chosen(float x, float z, float angle, bool chosen)
    {
        var h = MakeFarmer(setup: f => f.toolTargetDetectionAngle = angle);
        var tree = MakeTarget(new Vector3(x, 0, z));
        var axe = MakeTool(range: 3f);
        h.EquippedTool = axe;
        Frames(20);
        Assert.Equal(chosen, axe.Ran.Count > 0);
        if (chosen) Assert.Same(tree, axe.Ran[0]);
    }

    [Fact]
    public void The_search_counts_each_target_once_nearest_first_and_only_what_qualifies()
    {
        var h = MakeFarmer();
        // The far target is made first and both good ones carry several colliders, so neither
        // creation order nor one entry per collider could give the expected result.
        var far = MakeTarget(new Vector3(0, 0, 2.5f), colliderOffsets: [new Vector3(-0.2f, 0, 0), new Vector3(0.2f, 0, 0)]);
        var near = MakeTarget(new Vector3(0.3f, 0, 1f), colliderOffsets: [new Vector3(0, 0.5f, 0), new Vector3(0, 1f, 0), Vector3.Zero]);
        MakeTarget(new Vector3(0, 0, 1.5f), Tool.ToolType.scythe); // another tool's target
        MakeTarget(new Vector3(0, 0, 1.6f), tag: "Rock"); // untagged for this tool
        MakeTarget(new Vector3(0, 0, 1.7f)).valid = false;
        MakeTarget(new Vector3(0, 0, 4f)); // out of range
        h.EquippedTool = MakeTool(range: 3f);

        Assert.Equal([near, far], h.FindToolTargets().ToArray());
    }

    [Fact]
    public void The_search_sees_no_more_colliders_than_its_buffer_holds()
    {
        // With room for one collider, the buffer is full before the query reaches the nearer
        // target. Sorting by distance works only on what the buffer caught, so the target at 2.5
        // is returned.
        var h = MakeFarmer(setup: f => f.toolTargetDetectionCount = 1);
        var first = MakeTarget(new Vector3(0, 0, 2.5f));
        MakeTarget(new Vector3(0, 0, 1f)); // nearer, but its collider comes later in the query's order
        h.EquippedTool = MakeTool(range: 3f);
        Assert.Equal([first], h.FindToolTargets().ToArray());
    }

    [Fact]
    public void The_last_target_is_kept_while_it_qualifies_even_when_a_nearer_one_appears()
    {
        var h = MakeFarmer(actionLength: 0.25f);
        var tree = MakeTarget(new Vector3(0, 0, 2.5f));
        var axe = MakeTool(rate: 2f);
        h.EquippedTool = axe;
        // Eight frames hold just one action: it starts on frame 1 and the next cannot start before
        // frame 10.
        Frames(8);
        Assert.Same(tree, axe.Ran.Single());

        var nearer = MakeTarget(new Vector3(0, 0, 1f));
        Frames(16);
        Assert.True(axe.Ran.Count >= 3);
        Assert.All(axe.Ran, t => Assert.Same(tree, t));

        // Once the kept target stops qualifying, the nearer one takes over. The count check that
        // follows matters because Assert.All also passes on an empty sequence.
        tree.valid = false;
        int before = axe.Ran.Count;
        Frames(16);
        Assert.All(axe.Ran.Skip(before), t => Assert.Same(nearer, t));
        Assert.True(axe.Ran.Count > before);
    }

    [Fact]
    public void A_target_lost_mid_action_with_no_other_cancels_once()
    {
        var h = MakeFarmer(actionLength: 0.8f);
        var tree = MakeTarget(new Vector3(0, 0, 2));
        var axe = MakeTool();
        h.EquippedTool = axe;
        Frames(3);
        Assert.False(h.CanRunToolAction);
        Assert.Equal("Swing", AnimatorOf(h).GetCurrentStateInfo(0).Name);

        tree.valid = false;
        Frames(1);
        Assert.Equal(1, axe.CancelCount);
        Assert.True(h.CanRunToolAction);
        Assert.Null(h.ToolActionTarget);
        Assert.Equal("Idle", AnimatorOf(h).GetCurrentStateInfo(0).Name); // "Action_Cancel" reached the animator

        // A cancel repeated on each frame without a target would raise the count here, and a swing
        // that had gone on regardless would have reached Ran.
        Frames(30);
        Assert.Equal(1, axe.CancelCount);
        Assert.Empty(axe.Ran);
    }

    [Fact]
    public void A_target_lost_mid_action_hands_the_swing_to_another_in_range()
    {
        var h = MakeFarmer(actionLength: 0.8f);
        var first = MakeTarget(new Vector3(0, 0, 1.5f));
        var second = MakeTarget(new Vector3(0, 0, 2.5f));
        var axe = MakeTool();
        h.EquippedTool = axe;
        Frames(3);
        Assert.Same(first, h.ToolActionTarget);
        float started = h.LastToolActionTime;

        first.Transform.Position = new Vector3(0, 0, -2); // walked past it: now behind
        Frames(1);
        Assert.Same(second, h.ToolActionTarget);
        Assert.False(h.CanRunToolAction);
        Assert.Equal(started, h.LastToolActionTime);
        // With these, 16 frames (1 s) have passed since equipping, enough for the same 0.8 s swing
        // to finish. It changed target without starting over, which is why the start time above is
        // unchanged.
        Frames(12);
        Assert.Equal([second], axe.Ran);
        Assert.Equal(0, axe.CancelCount);
    }

    [Fact]
    public void Equipping_the_same_tool_again_equips_it_again_without_resetting_the_timer()
    {
        var h = MakeFarmer(actionLength: 0.25f);
        MakeTarget(new Vector3(0, 0, 2));
        var axe = MakeTool(rate: 2f);
        h.EquippedTool = axe;
        Frames(1);
        float started = h.LastToolActionTime;
        // On frame 6 the action is over but the wait is not: the next start is due on frame 10.
        // Had equipping again restarted the timer, the start would fall on frame 15, past the
        // eight frames recorded below.
        Frames(5);
        Assert.True(h.CanRunToolAction);

        h.EquippedTool = axe;
        Assert.Equal(2, axe.EquipCount);
        Assert.Equal(started, h.LastToolActionTime);
        var starts = RunRecordingStarts(h, 8);
        Assert.Equal(started + 9 * Frame, starts[0].Time); // still the first frame more than 0.5 s on
    }

    [Fact]
    public void Switching_tools_mid_action_cancels_it_and_restarts_the_wait()
    {
        var h = MakeFarmer(actionLength: 0.8f);
        MakeTarget(new Vector3(0, 0, 2));
        MakeTarget(new Vector3(0, 0, 2.2f), Tool.ToolType.scythe);
        var axe = MakeTool(rate: 2f);
        var scythe = MakeTool(Tool.ToolType.scythe, rate: 2f, setup: t => t.animatorLayer = 2);
        h.EquippedTool = axe;
        Frames(2);
        Assert.False(h.CanRunToolAction);

        // The setter does its work at once: it frees CanRunToolAction, moves the timer to now and
        // sets the cancel trigger, all read here before another frame runs.
        h.EquippedTool = scythe;
        float switchedAt = Time.GameTime;
        Assert.True(h.CanRunToolAction);
        Assert.Equal(switchedAt, h.LastToolActionTime);
        Assert.True(AnimatorOf(h).IsTriggerSet(Humanoid.ActionCancelTrigger));
        Assert.False(axe.SceneObject.ActiveSelf);
        Assert.Null(axe.Transform.Parent);
        Assert.Same(h, axe.Owner); // the owner stays after it is put away

        // The new tool waits more than 0.5 s from the switch, so it first acts nine frames on, not
        // on the next frame as a first tool does.
        var starts = RunRecordingStarts(h, 12);
        Assert.Equal(switchedAt + 9 * Frame, starts[0].Time);
        Assert.Equal(1, axe.CancelCount); // the half-done swing is cleaned up by the tool itself
    }

    [Fact]
    public void Equipping_sets_the_tool_layer_speed_and_movement_and_putting_away_clears_them()
    {
        // No target is made, so the changes to layer, speed and movement come from equipping
        // alone.
        var h = MakeFarmer();
        var movement = h.Movement!;
        var scythe = MakeTool(Tool.ToolType.scythe, setup: t =>
        {
            t.animatorLayer = 2;
            t.animationSpeed = 1.5f;
            t.hasRelativePosition = true;
            t.relativePositions.Add(Vector3.UnitZ);
        });
        var animator = AnimatorOf(h);
        h.EquippedTool = scythe;
        Assert.True(h.IsToolEquipped);
        // These are the weights of layers 0 to 2. The base layer stays at 1, while layer 2, chosen
        // by the tool's animatorLayer, goes to 1 here and back to 0 when the tool is put away.
        Assert.Equal([1f, 0f, 1f], Enumerable.Range(0, 3).Select(animator.GetLayerWeight));
        Assert.Equal(1.5f, animator.GetFloat(SwingSpeed));
        Assert.False(movement.CanMove);
        Assert.True(scythe.SceneObject.ActiveSelf);

        h.EquippedTool = null;
        Assert.False(h.IsToolEquipped);
        Assert.Null(h.EquippedTool);
        Assert.Equal([1f, 0f, 0f], Enumerable.Range(0, 3).Select(animator.GetLayerWeight));
        Assert.True(movement.CanMove);
    }

    [Theory]
    [InlineData(GameManager.GameStateEnum.notPlaying)]
    [InlineData(GameManager.GameStateEnum.won)]
    public void Nothing_acts_unless_the_game_is_playing(GameManager.GameStateEnum state)
    {
        var h = MakeFarmer();
        MakeTarget(new Vector3(0, 0, 2));
        var axe = MakeTool();
        h.EquippedTool = axe;
        // The state changes after equipping but before any frame is stepped, so no action can have
        // begun. CanRunToolAction staying true shows that none was started and left unfinished.
        Manager.GameState = state;
        Frames(20);
        Assert.Empty(axe.Ran);
        Assert.True(h.CanRunToolAction);
    }

    [Fact]
    public void Relative_positions_take_the_nearest_place_follow_the_target_and_return_when_put_away()
    {
        // A wide cone: the character stands beside its target and only its graphic turns.
        var h = MakeFarmer(actionLength: 0.8f, setup: f => f.toolTargetDetectionAngle = 120f);
        // From here the front place (1, 0, 2) is about 2.06 away and the back place (-1, 0, 2) is
        // 2.5 away. Standing at the front puts the target 90 degrees off the character's forward,
        // which only a cone wider than that still takes in.
        h.Transform.Position = new Vector3(0.5f, 0, 0);
        var target = MakeTarget(new Vector3(0, 0, 2));
        target.Transform.Rotation = Rotations.Euler(0, 90, 0); // local forward is world +X
        var tool = MakeTool(range: 3f, setup: t =>
        {
            t.hasRelativePosition = true;
            t.returnToOriginalPosition = true;
            t.relativePositionSpace = Space.Local;
            t.relativePositions.AddRange([new Vector3(0, 0, 1), new Vector3(0, 0, -1)]); // target's front and back
        });
        h.EquippedTool = tool;
        Frames(1);
        AssertNear(new Vector3(1, 0, 2), h.Transform.Position); // the front, nearer to (0.5, 0, 0)

        target.Transform.Position = new Vector3(0, 0, 2.5f);
        Frames(1);
        AssertNear(new Vector3(1, 0, 2.5f), h.Transform.Position);

        // The return happens in the setter, with no frame between, and goes to the spot held
        // before the first place was taken, not to a place taken while following.
        h.EquippedTool = null;
        AssertNear(new Vector3(0.5f, 0, 0), h.Transform.Position);
    }

    [Fact]
    public void Facing_turns_the_graphic_or_with_a_local_camera_the_root()
    {
        var h = MakeFarmer(actionLength: 0.8f);
        var target = MakeTarget(new Vector3(1, 0, 2));
        var axe = MakeTool();
        h.EquippedTool = axe;
        Frames(1);
        // The character stands at the origin, so the target's position is also the direction to
        // it.
        var expected = Rotations.LookRotation(new Vector3(1, 0, 2), Vector3.UnitY);
        Assert.True(Rotations.ApproximatelyEqual(expected, h.HumanoidGraphic!.Transform.Rotation));
        Assert.Equal(Quaternion.Identity, h.Transform.Rotation);

        h.EquippedTool = null;
        Frames(1);
        // Camera properties in local space move the turn to the root. The graphic's local rotation
        // must then be identity, or its own turn of about 26.6 degrees would be added to the
        // root's.
        var rod = MakeTool(setup: t =>
        {
            t.hasCustomCameraProperties = true;
            t.cameraProperties = new CameraProperties { positionSpace = Space.Local, rotationSpace = Space.Local };
        });
        h.EquippedTool = rod;
        Frames(1);
        Assert.Same(target, h.ToolActionTarget);
        Assert.True(Rotations.ApproximatelyEqual(expected, h.Transform.Rotation));
        Assert.Equal(Quaternion.Identity, h.HumanoidGraphic.Transform.LocalRotation);
    }

    /// <summary>
    /// With a base speed of 1 the expected values follow 0.8 + 0.2 × ratio, so a ratio of 0.5 gives
    /// 0.9.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.8f)]
    [InlineData(true, 1f, 1f)]
    [InlineData(true, 0.5f, 0.9f)]
    public void The_run_cycle_follows_the_movement(bool moving, float ratio, float speed)
    {
        var h = MakeFarmer(setup: f => f.baseRunAnimationSpeed = 1f);
        var movement = (StillMovement)h.Movement!;
        movement.moving = moving;
        movement.LinearSpeedRatio = ratio;
        Frames(1);
        Assert.Equal(moving, AnimatorOf(h).GetBool(Humanoid.RunningBool));
        Assert.Equal(speed, AnimatorOf(h).GetFloat(Humanoid.RunSpeedFloat), 5);
    }

    [Fact]
    public void A_new_graphic_puts_the_tool_away_and_takes_over_the_action_events()
    {
        var h = MakeFarmer(actionLength: 0.25f);
        var old = h.HumanoidGraphic!;
        Assert.Same(h.SceneObject.FindChild("GraphicHolder")!.Transform, old.Transform.Parent);
        MakeTarget(new Vector3(0, 0, 2));
        var axe = MakeTool();
        h.EquippedTool = axe;

        var model = new SceneObject("Outfit");
        // Starting inactive lets the ActiveSelf check below show that the setter switched the
        // model on.
        model.SetActive(false);
        var graphic = model.AddComponent<HumanoidGraphic>();
        h.HumanoidGraphic = graphic;
        Assert.Null(h.EquippedTool);
        Assert.False(old.SceneObject.ActiveSelf);
        Assert.True(model.ActiveSelf);
        Assert.Same(h.SceneObject.FindChild("GraphicHolder")!.Transform, model.Transform.Parent);

        h.EquippedTool = axe;
        // The finish events are raised by hand, as the test steps no frame. If the old graphic's
        // event still reached the humanoid, an action would run for a hidden model.
        old.OnActionFinished();
        Assert.Empty(axe.Ran);
        graphic.OnActionFinished();
        Assert.Single(axe.Ran);
    }

    [Fact]
    public void Enabling_again_starts_bare_handed()
    {
        var h = MakeFarmer();
        h.EquippedTool = MakeTool();
        h.Enabled = false;
        h.Enabled = true;
        Assert.False(h.IsToolEquipped);
        Assert.True(h.CanRunToolAction);
    }

    [Fact]
    public void Working_a_field_allocates_nothing_per_frame()
    {
        var h = MakeFarmer(actionLength: 0.25f);
        for (int i = 0; i < 6; i++) MakeTarget(new Vector3(i * 0.3f - 0.8f, 0, 1.5f + i * 0.1f));
        var axe = MakeTool(rate: 4f);
        h.EquippedTool = axe;
        Frames(40); // warm up buffers and caches
        long allocated = Allocations.Least(() => Frames(64));
        // Proves the loop was at work, since an idle one could pass the next check for no reason.
        // The limit of 2048 bytes over 64 frames comes to 32 a frame.
        Assert.True(axe.Ran.Count > 10);
        Assert.True(allocated < 2048, $"{allocated} bytes over 64 frames");
    }

    /// <summary>
    /// Positions that went through a rotation carry rounding, so they are compared within 0.0001
    /// and not exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
