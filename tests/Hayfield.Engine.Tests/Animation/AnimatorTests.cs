/*
 * Exercises the Animator through the public API: events, triggers, transitions, crossfades,
 * speeds, layers, rest poses and allocations. A test builds an AnimatorController of layers,
 * states and clips, passes it to Make, which adds an EventLog and an Animator to the shared model,
 * and then advances time with Runtime.Step. Results are read from the state info, the part
 * transforms or the log's Heard list. Runtime, Time and Log are global, so the constructor resets
 * the runtime before it builds the model. Times of events and exits are fractions of a clip's
 * length, while steps and fades are in seconds.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Animation;

/// <summary>Records the events it hears with the layer-0 state time at the moment of the call.</summary>
public sealed class EventLog : Component
{
    /// <summary>
    /// In the order of the calls; At is the state time, which counts whole plays of a loop, so 2.5
    /// is the middle of the third cycle.
    /// </summary>
    public readonly List<(string Name, int Value, float At)> Heard = new();

    public Animator? Animator;

    /// <summary>
    /// Gives -1 when no animator is attached, a value no running state in these tests has.
    /// </summary>
    private float Now => Animator?.GetCurrentStateInfo(0).NormalizedTime ?? -1f;

    /// <summary>
    /// Takes no argument, so it records 0 as its value. Events find these methods by name, which
    /// means that renaming one silences the clips that use it.
    /// </summary>
    public void Hit() => Heard.Add(("Hit", 0, Now));

    /// <summary>
    /// The only handler with a parameter: it receives the integer given to AddEvent.
    /// </summary>
    public void Step(int value) => Heard.Add(("Step", value, Now));

    public void A() => Heard.Add(("A", 0, Now));

    public void B() => Heard.Add(("B", 0, Now));
}

/// <summary>
/// Hears events by the interface instead of by method name, so it also gets names for which the
/// object has no method.
/// </summary>
public sealed class EventInterfaceLog : Component, IAnimationEventReceiver
{
    public readonly List<(string, int)> Heard = new();

    public void OnAnimationEvent(string name, int value) => Heard.Add((name, value));
}

/// <summary>Sets a trigger in its Update, as game code does.</summary>
public sealed class TriggerSetter : Component
{
    /// <summary>
    /// Must be set before Trigger is, since Update uses it without a check.
    /// </summary>
    public Animator? Target;
    public string? Trigger;

    protected internal override void Update()
    {
        if (Trigger is null) return;
        Target!.SetTrigger(Trigger);
        // Cleared after use, so one assignment sets the trigger in one frame only.
        Trigger = null;
    }
}

public sealed class AnimatorTests
{
    private readonly SceneObject root;
    private readonly Transform arm;
    private readonly Transform body;

    /// <summary>
    /// The names and nesting matter: clips address the parts by the paths "Body" and "Body/ArmR"
    /// from the root, where the animator sits.
    /// </summary>
    public AnimatorTests()
    {
        Runtime.Reset();
        Log.WriteToStandardError = false;
        root = new SceneObject("Model");
        body = new SceneObject("Body", root.Transform).Transform;
        arm = new SceneObject("ArmR", body).Transform;
    }

    /// <summary>
    /// A clip with one channel that gives the same value at every time, so an expected pose does
    /// not depend on how far the clip has played.
    /// </summary>
    private static AnimationClip Constant(string name, string path, AnimatedProperty prop, Vector3 value, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Add(path, prop, _ => value);

    /// <summary>
    /// The log is linked to the animator after both exist, so that it can read the state time
    /// during an event. Anything meant to count as rest pose has to be set on the parts before this
    /// call.
    /// </summary>
    private (Animator Animator, EventLog Log) Make(AnimatorController controller)
    {
        var log = root.AddComponent<EventLog>();
        var a = root.AddComponent<Animator>();
        a.Controller = controller;
        log.Animator = a;
        return (a, log);
    }

    private static void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++) Runtime.Step(dt);
    }

    // ---- Re-enabling ----

    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Gone")]
    public void ReEnablingStartsOverUnlessAskedToKeepState(bool keep, string expected)
    {
        var c = new AnimatorController("c");
        c.AddTrigger("Go");
        var layer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        layer.AddState("Idle", Constant("Idle", "Body", AnimatedProperty.LocalScale, Vector3.One));
        layer.AddState("Gone", Constant("Gone", "Body", AnimatedProperty.LocalScale, Vector3.Zero, loop: false));
        layer.DefaultState = "Idle";
        // Starts from any state, so Go works wherever the layer is. Nothing leads back from Gone,
        // which means only a restart can bring Idle back after the object is switched off and on.
        layer.AddAnyStateTransition("Gone").If("Go");
        var (a, _) = Make(c);
        a.KeepStateOnDisable = keep;
        Frames(2, 0.1f);
        a.SetTrigger("Go");
        // The state is checked before the object is switched off, so a trigger that failed to work
        // cannot pass for a restart.
        Frames(5, 0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Gone"));

        root.SetActive(false);
        root.SetActive(true);
        Frames(1, 0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(expected));
    }

    // ---- Events ----

    [Theory]
    [InlineData(0.45f, false, 5)] // crosses 0.45 between 0.4 and 0.5
    [InlineData(0.55f, false, 6)]
    [InlineData(0.0f, false, 1)] // an event at the start fires on the first step, not at creation
    [InlineData(1.0f, false, 10)]
    [InlineData(0.45f, true, 5)]
    public void Event_fires_in_the_frame_that_crosses_its_time(float eventTime, bool loop, int expectedFrame)
    {
        var clip = new AnimationClip("Swing", 1f, loop).AddEvent(eventTime, "Hit");
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Swing", clip);
        var (_, log) = Make(c);

        // Building the animator must not fire anything, even for an event at time 0.
        Assert.Empty(log.Heard);
        int firedAt = -1;
        for (int frame = 1; frame <= 12; frame++)
        {
            Runtime.Step(0.1f);
            // Keeps the first frame only; a later cycle of the loop must not overwrite it.
            if (log.Heard.Count > 0 && firedAt < 0) firedAt = frame;
        }
        Assert.Equal(expectedFrame, firedAt);
        // One-shot clips never repeat; loops fire once per cycle (12 frames = 1.2 cycles).
        Assert.Equal(loop && eventTime < 0.2f ? 2 : 1, log.Heard.Count);
    }

    [Fact]
    public void Long_frames_fire_every_passed_event_once_in_time_order()
    {
        float cap = Time.MaximumDeltaTime;
        // A step longer than the maximum would be cut short, and the 2.5 s frame would then never
        // skip over whole cycles.
        Time.MaximumDeltaTime = 10f; // not reset by the runtime: put back below
        try
        {
            LongFrames();
        }
        finally
        {
            Time.MaximumDeltaTime = cap;
        }
    }

    private void LongFrames()
    {
        // Added later time first, so the order heard can only come from the event times and not
        // from the order of adding.
        var clip = new AnimationClip("Loop", 1f, true).AddEvent(0.8f, "B").AddEvent(0.2f, "A");
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Loop", clip);
        var (_, log) = Make(c);

        Runtime.Step(0.1f);
        Runtime.Step(0.85f); // 0.1 -> 0.95 passes A then B
        Assert.Equal(new[] { "A", "B" }, log.Heard.Select(h => h.Name));

        log.Heard.Clear();
        // Of the passes at A 1.2, B 1.8, A 2.2, B 2.8 and A 3.2, only the last of each counts: B
        // at 2.8, then A at 3.2.
        Runtime.Step(2.5f); // 0.95 -> 3.45: more than a cycle; each event once, in the order they come last
        Assert.Equal(new[] { "B", "A" }, log.Heard.Select(h => h.Name));
    }

    [Fact]
    public void Loop_fires_again_on_every_cycle_in_the_frame_that_wraps_past_it()
    {
        var clip = new AnimationClip("Run", 1f, true).AddEvent(0.5f, "Step", 7);
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Run", clip);
        var (_, log) = Make(c);

        // The extra frame past three cycles keeps the count clear of rounding at the boundary:
        // 0.5, 1.5 and 2.5 are passed, 3.5 is not.
        Frames(31, 0.1f); // 3.1 cycles
        Assert.Equal(3, log.Heard.Count);
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(7, log.Heard[k].Value);
            // Heard in the frame that passed k + 0.5: the time then lies within one frame after it.
            Assert.InRange(log.Heard[k].At, k + 0.5f - 1e-4f, k + 0.6f + 1e-4f);
        }
    }

    [Fact]
    public void Events_reach_int_and_bare_methods_and_receivers_and_a_missing_name_logs_once()
    {
        // The event named Nobody has no method on the log, which makes it the missing name of this
        // test.
        var clip = new AnimationClip("Loop", 0.5f, true).AddEvent(0.1f, "Step", 3).AddEvent(0.2f, "Hit").AddEvent(0.3f, "Nobody");
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Loop", clip);
        var (a, log) = Make(c);
        // Errors logged while building are dropped, so the count below covers the frames alone.
        Log.ResetCounters();

        Frames(20, 0.1f); // four cycles
        // A cycle lasts five frames, and two of its three events have a method: 4 x 2 = 8. The
        // third is passed four times as well but may log only one error.
        Assert.Equal(8, log.Heard.Count);
        Assert.Equal(("Step", 3), (log.Heard[0].Name, log.Heard[0].Value));
        Assert.Equal("Hit", log.Heard[1].Name);
        Assert.Equal(1, Log.ErrorCount);

        // A receiver added later hears every event, including the one no method takes.
        var rx = root.AddComponent<EventInterfaceLog>();
        // Five frames are exactly one cycle, so the receiver hears the three events once each.
        Frames(5, 0.1f);
        Assert.Equal(new[] { ("Step", 3), ("Hit", 0), ("Nobody", 0) }, rx.Heard);
        Assert.Equal(1, Log.ErrorCount);
        Assert.True(a.IsActiveAndEnabled);
    }

    [Fact]
    public void Outgoing_state_of_a_crossfade_fires_no_events_but_the_incoming_one_does()
    {
        var from = new AnimationClip("From", 1f, true).AddEvent(0.3f, "A");
        var to = new AnimationClip("To", 1f, true).AddEvent(0.1f, "B");
        var c = new AnimatorController("C");
        var l = c.AddLayer("Base");
        l.AddState("From", from);
        l.AddState("To", to);
        var (a, log) = Make(c);

        Runtime.Step(0.1f);
        // The fade lasts 0.5 s and only 0.4 s follow, so the outgoing state is still playing when
        // the log is checked.
        a.CrossFade("To", 0.5f);
        Frames(4, 0.1f); // From runs 0.1 -> 0.5 during the fade, past its event
        Assert.Equal(new[] { "B" }, log.Heard.Select(h => h.Name));
        Assert.True(a.IsInTransition(0));
    }

    [Fact]
    public void Zero_weight_layers_fire_no_events()
    {
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", 1f, true));
        // The weight of 0 is what silences the layer; its clip has an event that the first ten
        // frames would otherwise reach.
        c.AddLayer("Axe", 0f).AddState("Chop", new AnimationClip("Chop", 1f, true).AddEvent(0.5f, "Hit"));
        var (a, log) = Make(c);

        Frames(10, 0.1f);
        Assert.Empty(log.Heard);
        // With weight the layer is heard, and the next ten frames make up one full cycle, hence
        // one event.
        a.SetLayerWeight(1, 1f);
        Frames(10, 0.1f);
        Assert.Single(log.Heard);
    }

    // ---- Triggers and transitions ----

    private static AnimatorController Tool()
    {
        var c = new AnimatorController("Tool").AddTrigger("Axe").AddTrigger("Action_Cancel").AddBool("Running");
        var l = c.AddLayer("Base");
        l.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var chop = l.AddState("Chop", new AnimationClip("Chop", 0.5f, false).AddEvent(0.9f, "Hit"));
        // Both any-state transitions need a trigger, while the way back from Chop needs only the
        // end of the clip. Without that exit a single Axe would leave the layer in Chop.
        l.AddAnyStateTransition("Chop").If("Axe");
        l.AddAnyStateTransition("Idle").If("Action_Cancel");
        chop.AddTransition("Idle").AfterExitTime(1f);
        return c;
    }

    [Fact]
    public void A_trigger_set_in_update_is_consumed_by_that_frames_step_and_not_before()
    {
        var (a, _) = Make(Tool());
        var setter = root.AddComponent<TriggerSetter>();
        // The trigger will be set from Update, inside Runtime.Step. It can take effect in the same
        // frame only if the animator steps after the components' updates, and that order is what
        // this test pins down.
        setter.Target = a;
        Runtime.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        a.SetTrigger("Axe");
        Assert.True(a.IsTriggerSet("Axe")); // set, waiting for the animator's step
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        // Withdrawn before any step has seen it, so the next frame must stay in Idle.
        a.ResetTrigger("Axe");
        Runtime.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        setter.Trigger = "Axe";
        Runtime.Step(0.1f);
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Chop"));
        Assert.Equal(0.2f, info.NormalizedTime, 4); // entered at the start of the step, then advanced 0.1 s of 0.5 s
        Assert.False(a.IsTriggerSet("Axe"));
    }

    [Fact]
    public void A_trigger_no_transition_can_use_stays_set_until_one_can()
    {
        var c = new AnimatorController("C").AddTrigger("Go");
        var l = c.AddLayer("Base");
        // Both the trigger and the exit time must be met, which lets the trigger arrive first and
        // wait.
        l.AddState("Idle", new AnimationClip("Idle", 1f, true)).AddTransition("Next").If("Go").AfterExitTime(0.5f);
        l.AddState("Next", null);
        var (a, _) = Make(c);

        Runtime.Step(0.1f); // Idle at 0.1
        Runtime.Step(0.1f); // 0.2
        a.SetTrigger("Go");
        Frames(2, 0.1f); // 0.4: exit time not yet passed
        Assert.True(a.IsTriggerSet("Go"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        // Goes from 0.4 to 0.55, over the exit time of 0.5; the trigger is used up only now.
        Runtime.Step(0.15f); // passes 0.5
        Assert.True(a.GetCurrentStateInfo(0).IsName("Next"));
        Assert.False(a.IsTriggerSet("Go"));
    }

    /// <summary>
    /// The exit time counts plays of a 0.5 s clip, so leaveAt is exitTime * 0.5 in seconds: 0.6
    /// gives 0.3, and 2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f)] // a one-shot leaves when it ends
    [InlineData(0.6f, false, 0.3f)]
    [InlineData(0.5f, true, 0.25f)] // on a loop an exit time below 1 is met every cycle
    [InlineData(2f, true, 1f)] // and above 1 after that many plays
    public void Exit_time_transition_leaves_in_the_frame_that_reaches_it_and_carries_the_rest(float exitTime, bool loop, float leaveAt)
    {
        var c = new AnimatorController("C");
        var l = c.AddLayer("Base");
        l.AddState("Swing", new AnimationClip("Swing", 0.5f, loop)).AddTransition("After").AfterExitTime(exitTime);
        l.AddState("After", new AnimationClip("After", 1f, true));
        var (a, _) = Make(c);

        float t = 0f;
        // Chosen so that no leaving time is a whole number of steps and some time is left over in
        // the frame that leaves.
        const float dt = 0.07f;
        // Steps while the next frame would still end before the leaving time. For 0.5 that is
        // seven steps to 0.49; the eighth ends at 0.56 and must leave, with 0.06 s spent in After.
        // The small margin absorbs rounding in the sum.
        while (t + dt < leaveAt - 1e-4f)
        {
            Runtime.Step(dt);
            t += dt;
            Assert.True(a.GetCurrentStateInfo(0).IsName("Swing"), $"left early at {t}");
        }
        Runtime.Step(dt);
        t += dt;
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("After"));
        Assert.Equal(t - leaveAt, info.NormalizedTime, 3); // the frame's leftover is spent in the new state
    }

    [Fact]
    public void Loop_exit_time_with_a_late_condition_waits_for_the_next_cycle()
    {
        var c = new AnimatorController("C").AddBool("Go");
        var l = c.AddLayer("Base");
        var idle = l.AddState("Idle", new AnimationClip("Idle", 1f, true));
        // On a loop the exit time is a moment met in every cycle, not a threshold that stays
        // passed. A condition that comes true at 0.7 therefore waits until 1.5.
        idle.AddTransition("Next").AfterExitTime(0.5f).When(AnimatorConditionMode.If, "Go");
        l.AddState("Next", null);
        var (a, _) = Make(c);

        Frames(7, 0.1f); // 0.7, past this cycle's exit
        a.SetBool("Go", true);
        // At 1.4 the condition has held for seven frames and the state must still be Idle, because
        // the next exit point lies at 1.5.
        Frames(7, 0.1f); // 1.4
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Frames(2, 0.1f); // 1.6
        Assert.True(a.GetCurrentStateInfo(0).IsName("Next"));
    }

    /// <summary>
    /// Thresholds are floats although the parameter is an int, so 1.5 separates 1 from 2. Each mode
    /// but Less has a case that moves and one that does not.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 2, 1.5f, true)]
    [InlineData(AnimatorConditionMode.Greater, 1, 1.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 1, 1.5f, true)]
    [InlineData(AnimatorConditionMode.Equals, 3, 3f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2, 3f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, 3f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 3, 3f, false)]
    public void Int_conditions_compare_with_their_threshold(AnimatorConditionMode mode, int value, float threshold, bool moves)
    {
        var c = new AnimatorController("C").AddInt("N");
        var l = c.AddLayer("Base");
        l.AddState("A", null).AddTransition("B").When(mode, "N", threshold);
        l.AddState("B", null);
        var (a, _) = Make(c);
        a.SetInteger("N", value);
        Runtime.Step(0.1f);
        Assert.Equal(moves ? "B" : "A", a.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Any_state_transition_can_be_kept_from_restarting_its_own_state()
    {
        var c = new AnimatorController("C").AddBool("Running");
        var l = c.AddLayer("Base");
        l.AddState("Idle", null);
        l.AddState("Run", new AnimationClip("Run", 1f, true));
        var toRun = l.AddAnyStateTransition("Run").If("Running");
        // Running stays true, so the transition's condition holds in every frame; entering Run
        // anew each time would keep its clock from reaching the 0.5 expected below.
        toRun.CanTransitionToSelf = false;
        var (a, _) = Make(c);
        a.SetBool("Running", true);
        Frames(5, 0.1f);
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(0.5f, info.NormalizedTime, 4); // entered once, then kept running
    }

    // ---- Play, crossfade, speed ----

    [Fact]
    public void Play_restarts_the_state_and_its_start_events()
    {
        var clip = new AnimationClip("Swing", 1f, false).AddEvent(0f, "A").AddEvent(0.5f, "B");
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Swing", clip);
        var (a, log) = Make(c);

        Frames(7, 0.1f);
        Assert.Equal(new[] { "A", "B" }, log.Heard.Select(h => h.Name));
        // The state is already Swing: playing it again must rewind it at once, but its start event
        // waits for the next step.
        a.Play("Swing");
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        // Passes 0 and 0.5 a second time. The one-shot is not left to run out, so the call below
        // interrupts it at about 0.6.
        Frames(6, 0.1f);
        Assert.Equal(new[] { "A", "B", "A", "B" }, log.Heard.Select(h => h.Name));

        a.Play("Swing", 0, 0.5f); // entering at an event's time fires it
        Runtime.Step(0.1f);
        Assert.Equal("B", log.Heard[^1].Name);
        Assert.Equal(5, log.Heard.Count);
    }

    [Fact]
    public void Crossfade_blends_the_pose_over_its_duration()
    {
        var c = new AnimatorController("C");
        var l = c.AddLayer("Base");
        l.AddState("A", Constant("A", "Body/ArmR", AnimatedProperty.LocalPosition, Vector3.Zero));
        l.AddState("B", Constant("B", "Body/ArmR", AnimatedProperty.LocalPosition, new Vector3(10, 0, 0)));
        var (a, _) = Make(c);
        Runtime.Step(0.1f);

        a.CrossFade("B", 1f);
        // A fade of 1 s in steps of 0.25 s mixes B in by a quarter more each frame, and a quarter
        // of the way from 0 to 10 is 2.5.
        float[] expected = { 2.5f, 5f, 7.5f };
        foreach (float x in expected)
        {
            Frames(1, 0.25f);
            Assert.Equal(x, arm.LocalPosition.X, 3);
            Assert.True(a.IsInTransition(0));
            // Until the fade is over the outgoing state counts as current and the incoming one as
            // next.
            Assert.True(a.GetCurrentStateInfo(0).IsName("A"));
            Assert.True(a.GetNextStateInfo(0).IsName("B"));
        }
        Runtime.Step(0.25f);
        Assert.Equal(10f, arm.LocalPosition.X, 3);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("B"));
        // B has been playing since the fade began, so it becomes current with a full second behind
        // it and does not start from 0.
        Assert.Equal(1f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Crossfade_between_equal_turns_written_as_0_and_360_degrees_stays_still()
    {
        var c = new AnimatorController("C");
        var l = c.AddLayer("Base");
        l.AddState("A", Constant("A", "Body", AnimatedProperty.LocalRotation, Vector3.Zero));
        // A full turn as a quaternion has w = cos(180°) = -1, while no turn has w = 1. They are
        // the same rotation with opposite signs, and a plain average halfway between them has
        // length zero.
        l.AddState("B", Constant("B", "Body", AnimatedProperty.LocalRotation, new Vector3(0, 360, 0)));
        var (a, _) = Make(c);
        Runtime.Step(0.1f);
        a.CrossFade("B", 1f);
        Frames(2, 0.25f); // halfway, where the two unaligned forms would cancel out
        var q = body.LocalRotation;
        // Normalising a zero-length mix gives NaN, so this is checked before the turn itself.
        Assert.False(float.IsNaN(q.W));
        // Either sign of w stands for no turn, hence the absolute value.
        Assert.Equal(1f, MathF.Abs(q.W), 4);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 0.5f, 1f, 0.5f)]
    [InlineData(1f, 2f, 1f, 1f)]
    [InlineData(1f, 1f, 3f, 1.5f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void State_speed_parameter_and_animator_speed_multiply(float stateSpeed, float runSpeed, float animatorSpeed, float expectedTime)
    {
        var c = new AnimatorController("C").AddFloat("RunSpeed", 1f);
        var s = c.AddLayer("Base").AddState("Run", new AnimationClip("Run", 2f, true), stateSpeed);
        // Names the float parameter that scales this state alone, while Animator.Speed scales the
        // whole animator.
        s.SpeedParameter = "RunSpeed";
        var (a, _) = Make(c);
        a.SetFloat("RunSpeed", runSpeed);
        a.Speed = animatorSpeed;
        // One second is half of the clip at speed 1, so each expected time is 0.5 times the three
        // speeds: 1 * 1 * 3 gives 1.5.
        Frames(10, 0.1f); // one second of a two-second clip
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(expectedTime, info.NormalizedTime, 4);
        float speed = stateSpeed * runSpeed;
        // The reported length is the clip's 2 s divided by the state's own speed and its
        // parameter, without the animator's speed. At speed 0 it stays 2, which avoids a division
        // by zero.
        Assert.Equal(speed == 0 ? 2f : 2f / speed, info.Length, 4);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Update_mode_chooses_scaled_or_real_time(AnimatorUpdateMode mode, float expected)
    {
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Run", new AnimationClip("Run", 1f, true));
        var (a, _) = Make(c);
        a.UpdateMode = mode;
        // Scaled time now stands still, so only the animator on unscaled time can move: five steps
        // of 0.1 s on a 1 s clip give 0.5.
        Time.TimeScale = 0f;
        Frames(5, 0.1f);
        Assert.Equal(expected, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    // ---- Layers and pose ----

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 4f, 90f)]
    [InlineData(0.5f, 2f, 45f)]
    public void Override_layer_weight_blends_toward_its_pose(float weight, float expectedY, float expectedYaw)
    {
        var c = new AnimatorController("C");
        var baseClip = new AnimationClip("Idle", 1f, true)
            .Add("Body/ArmR", AnimatedProperty.LocalPosition, _ => Vector3.Zero)
            .Add("Body/ArmR", AnimatedProperty.LocalRotation, _ => Vector3.Zero);
        var toolClip = new AnimationClip("Hold", 1f, true)
            .Add("Body/ArmR", AnimatedProperty.LocalPosition, _ => new Vector3(0, 4, 0))
            .Add("Body/ArmR", AnimatedProperty.LocalRotation, _ => new Vector3(0, 90, 0));
        c.AddLayer("Base").AddState("Idle", baseClip);
        // Created without weight and raised through SetLayerWeight below, so the test also shows
        // that a weight set at run time is the one used.
        c.AddLayer("Tool", 0f).AddState("Hold", toolClip);
        var (a, _) = Make(c);
        a.SetLayerWeight(1, weight);
        Runtime.Step(0.1f);

        Assert.Equal(expectedY, arm.LocalPosition.Y, 4);
        // Reads the yaw back from the quaternion by turning the z axis and measuring where it
        // points: a turn of 90 degrees carries it onto x, and atan2(1, 0) is 90 degrees.
        var fwd = Vector3.Transform(Vector3.UnitZ, arm.LocalRotation);
        Assert.Equal(expectedYaw, MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI, 2);
    }

    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(0.5f, 1.25f)]
    [InlineData(0f, 1f)]
    public void Additive_layer_adds_its_motion_from_the_first_frame(float weight, float expectedY)
    {
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Idle", Constant("Idle", "Body", AnimatedProperty.LocalPosition, new Vector3(0, 1, 0)));
        // Starts at y = 5 and rises by 1 over the clip: at half time it adds 0.5.
        c.AddLayer("Bob", weight, AnimatorLayerBlending.Additive)
            .AddState("Bob", new AnimationClip("Bob", 1f, true).Add("Body", AnimatedProperty.LocalPosition, KeyInterpolation.Linear,
                new Keyframe(0f, new Vector3(0, 5, 0)), new Keyframe(1f, new Vector3(0, 6, 0))));
        Make(c);
        // Halfway the clip stands at 5.5, which is 0.5 above its first frame. Only that
        // difference, times the weight, is added to the base of 1: a weight of 0.5 gives 1.25. The
        // 5 itself must not show.
        Frames(5, 0.1f);
        Assert.Equal(expectedY, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void Parts_no_playing_clip_drives_keep_their_rest_pose()
    {
        // Both are set before Make, so they are the rest pose that the animator captures. They
        // differ from the default transform, which would otherwise hide a wrong rest value.
        arm.LocalPosition = new Vector3(3, 0, 0);
        body.LocalScale = new Vector3(2, 2, 2);
        var c = new AnimatorController("C");
        var l = c.AddLayer("Base");
        // Each of the two states drives a part that the other leaves alone, so switching between
        // them shows whether the undriven part returns to rest.
        l.AddState("Wave", Constant("Wave", "Body/ArmR", AnimatedProperty.LocalPosition, new Vector3(0, 9, 0)));
        l.AddState("Still", Constant("Still", "Body", AnimatedProperty.LocalScale, Vector3.One));
        var (a, _) = Make(c);

        Runtime.Step(0.1f);
        Assert.Equal(new Vector3(0, 9, 0), arm.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), body.LocalScale);
        // Still has no channel for the arm, so the arm must leave the 9 that Wave wrote and not
        // keep it.
        a.Play("Still");
        Runtime.Step(0.1f);
        Assert.Equal(new Vector3(3, 0, 0), arm.LocalPosition); // back to the rest captured at bind
        Assert.Equal(Vector3.One, body.LocalScale);

        // Disabled and enabled mid-pose (scale 1): the rest stays the one first captured.
        a.Enabled = false;
        a.Enabled = true;
        a.Play("Wave");
        Runtime.Step(0.1f);
        Assert.Equal(new Vector3(2, 2, 2), body.LocalScale);
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)] // flat ends ease in: 3u^2 - 2u^3 of 10
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Smooth, 2f, 10f)]
    public void Keyframes_interpolate_and_hold_their_ends(KeyInterpolation mode, float t, float expected)
    {
        // The later key is given first, so the channel has to order its keys by time. Outside the
        // range from 0 to 1 the nearest key holds: -1 gives 0 and 2 gives 10.
        var ch = new AnimationChannel("", AnimatedProperty.LocalPosition, mode,
            new Keyframe(1f, new Vector3(10, 0, 0)), new Keyframe(0f, Vector3.Zero));
        Assert.Equal(expected, ch.Evaluate(t).X, 4);
    }

    [Fact]
    public void Smooth_keys_pass_through_a_middle_key_without_a_kink()
    {
        var ch = new AnimationChannel("", AnimatedProperty.LocalPosition, KeyInterpolation.Smooth,
            new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, new Vector3(5, 0, 0)), new Keyframe(1f, new Vector3(10, 0, 0)));
        Assert.Equal(5f, ch.Evaluate(0.5f).X, 4);
        // Slopes just before and just after the middle key, each over 0.001. The three keys lie on
        // a straight line of slope 10, so both should come out near 10; they are compared to whole
        // numbers because such small differences magnify float rounding.
        float left = (ch.Evaluate(0.5f).X - ch.Evaluate(0.499f).X) / 0.001f;
        float right = (ch.Evaluate(0.501f).X - ch.Evaluate(0.5f).X) / 0.001f;
        Assert.Equal(left, right, 0);
    }

    [Fact]
    public void A_destroyed_part_is_found_again_when_a_new_one_takes_its_name()
    {
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Wave", Constant("Wave", "Body/ArmR", AnimatedProperty.LocalPosition, new Vector3(0, 9, 0)));
        Make(c);
        Runtime.Step(0.1f);
        // Destroyed at once and not at the end of a frame, so the new part is the only ArmR under
        // the body when the animator looks the path up again.
        SceneObject.DestroyImmediate(arm.SceneObject);
        var fresh = new SceneObject("ArmR", body).Transform;
        Runtime.Step(0.1f); // notices the dead part
        // The second step belongs to the check: the first may go to finding out that the bound
        // part is gone, and the pose is only required after the next.
        Runtime.Step(0.1f);
        Assert.Equal(new Vector3(0, 9, 0), fresh.LocalPosition);
    }

    // ---- Engine integration ----

    [Fact]
    public void System_registers_again_after_a_runtime_reset()
    {
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Run", new AnimationClip("Run", 1f, true));
        Make(c);
        Assert.NotNull(Runtime.GetSystem<AnimationSystem>());
        Runtime.Reset();
        // The reset drops the system, so the new animator has to bring it back by itself; an
        // animator that assumed it was still registered would never be stepped, and its time would
        // stay at 0.
        Assert.Null(Runtime.GetSystem<AnimationSystem>());
        var o = new SceneObject("Other");
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        Frames(3, 0.1f);
        // The controller is reused across the reset and plays from 0 for the new animator: three
        // steps of 0.1 s.
        Assert.Equal(0.3f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Unknown_names_are_reported_once_and_read_as_defaults()
    {
        var (a, _) = Make(Tool());
        Log.ResetCounters();
        a.SetTrigger("Nope");
        a.SetTrigger("Nope");
        // A name of the wrong type counts as unknown too, and gets a report of its own.
        a.SetFloat("Running", 1f); // exists, but as a bool
        Assert.False(a.GetBool("Nope"));
        // Three calls use Nope, two to set it and one to read it, and share one error; the
        // mismatched Running adds the second.
        Assert.Equal(2, Log.ErrorCount);
        Assert.False(a.HasState(0, "Nope"));
        Assert.True(a.HasState(0, "Chop"));
    }

    [Fact]
    public void Steady_frames_with_events_layers_and_fades_allocate_nothing()
    {
        // The graph combines what could allocate in a frame: function and keyframe channels,
        // events with and without a value, a speed parameter, timed fades both ways and an
        // additive layer.
        var c = new AnimatorController("C").AddTrigger("Axe").AddFloat("RunSpeed", 1f);
        var l = c.AddLayer("Base");
        var run = l.AddState("Run", new AnimationClip("Run", 0.4f, true)
            .Add("Body", AnimatedProperty.LocalPosition, t => new Vector3(0, MathF.Sin(t * MathF.Tau) * 0.1f, 0))
            .Add("Body/ArmR", AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
                new Keyframe(0, Vector3.Zero), new Keyframe(0.5f, new Vector3(40, 0, 0)), new Keyframe(1, Vector3.Zero))
            .AddEvent(0.5f, "Step", 1));
        run.SpeedParameter = "RunSpeed";
        var chop = l.AddState("Chop", new AnimationClip("Chop", 0.3f, false)
            .Add("Body/ArmR", AnimatedProperty.LocalRotation, t => new Vector3(-90 * t, 0, 0)).AddEvent(0.5f, "Hit"));
        l.AddAnyStateTransition("Chop").If("Axe").Over(0.05f);
        chop.AddTransition("Run").AfterExitTime(1f).Over(0.05f);
        c.AddLayer("Bob", 0.5f, AnimatorLayerBlending.Additive).AddState("Bob", Constant("Bob", "Body", AnimatedProperty.LocalScale, Vector3.One));
        var (a, log) = Make(c);
        // Room for all events in advance, since a growing list would be charged to the animator.
        log.Heard.Capacity = 10_000;

        // First-time work such as binding parts and looking up event methods may allocate, so it
        // has to happen before measuring. Two seconds with a trigger every 20 frames take the
        // layer through both states and both fades.
        for (int i = 0; i < 120; i++) // warm every path once
        {
            if (i % 20 == 0) a.SetTrigger("Axe");
            Runtime.Step(1f / 60f);
        }
        int heard = log.Heard.Count;
        // Least runs the block several times and keeps the smallest figure, so the events of all
        // its runs land in the log.
        long bytes = Allocations.Least(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                if (i % 20 == 0) a.SetTrigger("Axe");
                a.SetFloat("RunSpeed", 1f + (i % 3) * 0.1f);
                Runtime.Step(1f / 60f);
            }
        });
        // Guards against a hollow pass: if the animator had stopped playing or firing events, zero
        // bytes would prove nothing.
        Assert.True(log.Heard.Count > heard + 20);
        Assert.Equal(0, bytes);
    }
}
