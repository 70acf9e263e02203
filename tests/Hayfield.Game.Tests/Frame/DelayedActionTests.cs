/*
 * Checks the timing helpers: delayed sequences, the shared coroutine runner, the repeater, the
 * minimum-interval runner and the integer condition. Components are configured inside Build's
 * callback, their actions record when or how often they ran, and the tests move time by
 * StepSeconds or Runtime.Step. Frames last 0.25 s, and the expected times are multiples of that,
 * so they can be compared exactly.
 */
using System.Collections;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tests.Frame;

public class DelayedActionTests : EngineTest
{
    /// <summary>
    /// Holds the index of each action with the game time at which it ran. The test framework makes
    /// a new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<(int Action, float At)> ran = new();

    private DelayedActionSequence MakeSequence(params float[] delays)
    {
        return Build<DelayedActionSequence>(s =>
        {
            for (int i = 0; i < delays.Length; i++)
            {
                // A copy per pass is needed: the lambda would otherwise share the loop variable
                // and record its final value for every action.
                int index = i;
                var step = new DelayedAction { delay = delays[i] };
                step.action.Add(() => ran.Add((index, Time.GameTime)));
                s.actions.Add(step);
            }
        });
    }

    [Fact]
    public void Delays_count_from_the_previous_action()
    {
        // Each delay is added to the time of the action before it: 0, 0 + 1 = 1, 1 + 0 = 1, 1 + 2
        // = 3.
        var s = MakeSequence(0, 1, 0, 2);
        s.Run();
        Assert.Equal([(0, 0f)], ran); // the first runs inside Run

        StepSeconds(6);

        Assert.Equal([(0, 0f), (1, 1f), (2, 1f), (3, 3f)], ran);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void Run_abandons_the_walk_in_progress_and_starts_over()
    {
        var s = MakeSequence(0, 1, 0, 2);
        s.Run();
        // By 1.5 s the first three actions have run and the fourth is still waiting, so Run
        // interrupts a walk that is under way.
        StepSeconds(1.5f);
        s.Run();
        StepSeconds(8);

        // The first walk's fourth action (due at 3 s) never comes; the second walk runs in full from 1.5 s.
        Assert.Equal([(0, 0f), (1, 1f), (2, 1f), (0, 1.5f), (1, 2.5f), (2, 2.5f), (3, 4.5f)], ran);
    }

    [Fact]
    public void Sequence_runner_keeps_a_sequence_going_after_its_asker_is_destroyed()
    {
        var runner = Build<SequenceRunner>(name: "Runner");
        var asker = Build<OnStart>(name: "Asker");
        int ticks = 0;
        // Never ends by itself, so the tick count shows how long the runner kept it going.
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        Assert.Same(runner, SequenceRunner.Instance);
        SequenceRunner.Instance!.RunSequence(Count());
        SceneObject.Destroy(asker.SceneObject);
        StepSeconds(1);
        // One tick when the sequence starts and one for each of the four frames in the second.
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void Second_sequence_runner_logs_and_disables_itself()
    {
        var first = Build<SequenceRunner>(name: "First");
        var second = Build<SequenceRunner>(name: "Second");
        Assert.Equal(1, Log.ErrorCount);
        // The first runner keeps the Instance slot, and the later one neither replaces it nor
        // stays enabled.
        Assert.Same(first, SequenceRunner.Instance);
        Assert.False(second.Enabled);
        Assert.True(first.Enabled);
    }

    /// <summary>
    /// The first firing comes at offset + duration, 2 + 3 = 5. At half speed those 5 game seconds
    /// take 10 real ones and the next firing would come at 16, past the end; with unscaled time the
    /// time scale has no effect.
    /// </summary>
    [Theory]
    // offset, min, max, unscaled, time scale, expected fire times in real seconds over 12 s
    [InlineData(2f, 3f, 3f, false, 1f, new[] { 5f, 8f, 11f })]
    [InlineData(0f, 3f, 3f, false, 1f, new[] { 3f, 6f, 9f, 12f })]
    [InlineData(-1f, 3f, 3f, false, 1f, new[] { 2f, 5f, 8f, 11f })]
    [InlineData(2f, 3f, 3f, false, 0.5f, new[] { 10f })]
    [InlineData(2f, 3f, 3f, true, 0.5f, new[] { 5f, 8f, 11f })]
    public void Action_repeater_waits_offset_plus_duration_then_every_duration(
        float offset, float min, float max, bool unscaled, float timeScale, float[] expected)
    {
        var fired = new List<float>();
        Time.TimeScale = timeScale;
        Build<ActionRepeater>(r =>
        {
            r.offset = offset;
            r.durationRange = new Vector2(min, max);
            r.useUncaledTime = unscaled;
            // Records real time even when the repeater counts game time, so all rows share one
            // scale.
            r.action.Add(() => fired.Add(Time.UnscaledTime));
        });
        StepSeconds(12);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Action_repeater_runs_at_most_once_per_frame()
    {
        int fired = 0;
        Build<ActionRepeater>(r =>
        {
            // A 0.25 s frame holds 25 such intervals, yet each of the 8 frames in 2 s may fire
            // only once.
            r.durationRange = new Vector2(0.01f, 0.01f);
            r.action.Add(() => fired++);
        });
        StepSeconds(2);
        Assert.Equal(8, fired);
    }

    [Fact]
    public void Action_repeater_draws_from_the_session_seed_so_a_run_repeats()
    {
        List<float> Draws()
        {
            // Reseeding comes before Build, so that any draw made during setup also repeats.
            GameRandom.Shared.Reseed(42);
            var r = Build<ActionRepeater>(r => r.durationRange = new Vector2(0.1f, 0.3f));
            var seen = new List<float>();
            for (int i = 0; i < 120; i++)
            {
                Runtime.Step(FrameSeconds);
                // Stores a duration only when it differs from the last one stored, which leaves
                // one entry per change instead of one per frame.
                if (seen.Count == 0 || seen[^1] != r.Duration) seen.Add(r.Duration);
            }
            // Destroyed at once, because a repeater left alive would go on drawing from the shared
            // generator and alter the second run.
            SceneObject.DestroyImmediate(r.SceneObject);
            return seen;
        }
        var first = Draws();
        // Guards against comparing two lists that hold hardly any draws.
        Assert.True(first.Count > 3);
        Assert.Equal(first, Draws());
    }

    [Fact]
    public void Action_repeater_draws_durations_inside_its_range()
    {
        var r = Build<ActionRepeater>(r => r.durationRange = new Vector2(2, 4));
        // 200 frames are 50 s, and with durations of at most 4 s that gives the repeater many
        // draws to check.
        for (int i = 0; i < 200; i++)
        {
            Runtime.Step(FrameSeconds);
            Assert.InRange(r.Duration, 2f, 4f);
        }
    }

    /// <summary>
    /// A gap equal to the interval is allowed, as at 0 and 1. In the second row the call at 1 is
    /// dropped and does not restart the wait, so 1.25 runs, being 1 s after 0.25. The first call
    /// runs however long the interval is.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f, 0.5f, 1f }, new[] { 0f, 1f })]
    [InlineData(1f, new[] { 0.25f, 1f, 1.25f, 2.5f }, new[] { 0.25f, 1.25f, 2.5f })]
    [InlineData(0f, new[] { 0.5f, 0.5f }, new[] { 0.5f, 0.5f })]
    [InlineData(10f, new[] { 3f }, new[] { 3f })]
    public void Min_interval_runner_drops_calls_that_come_too_soon(float minInterval, float[] callsAt, float[] expected)
    {
        var ran = new List<float>();
        var runner = Build<MinIntervalActionRunner>(m =>
        {
            m.minInterval = minInterval;
            m.Action.Add(() => ran.Add(Time.GameTime));
        });
        foreach (float at in callsAt)
        {
            while (Time.GameTime < at) Runtime.Step(FrameSeconds);
            runner.TryRunAction();
        }
        Assert.Equal(expected, ran);
    }

    /// <summary>
    /// Multiple rejects a value of 0 and a threshold of 0. Equals compares with the fractional
    /// threshold, so 4 does not match 4.5. If, IfNot and the undefined mode 5 invoke nothing.
    /// </summary>
    [Theory]
    [InlineData(IntAction.ConditionMode.Multiple, 5f, 0, false)]
    [InlineData(IntAction.ConditionMode.Multiple, 5f, 3, false)]
    [InlineData(IntAction.ConditionMode.Multiple, 5f, 5, true)]
    [InlineData(IntAction.ConditionMode.Multiple, 5f, 10, true)]
    [InlineData(IntAction.ConditionMode.Multiple, 5f, 15, true)]
    [InlineData(IntAction.ConditionMode.Multiple, 5f, 16, false)]
    [InlineData(IntAction.ConditionMode.Multiple, 0f, 0, false)]
    [InlineData(IntAction.ConditionMode.Greater, 2f, 2, false)]
    [InlineData(IntAction.ConditionMode.Greater, 2f, 3, true)]
    [InlineData(IntAction.ConditionMode.Less, 2f, 2, false)]
    [InlineData(IntAction.ConditionMode.Less, 2f, 1, true)]
    [InlineData(IntAction.ConditionMode.Equals, 4f, 4, true)]
    [InlineData(IntAction.ConditionMode.Equals, 4.5f, 4, false)]
    [InlineData(IntAction.ConditionMode.NotEqual, 4f, 4, false)]
    [InlineData(IntAction.ConditionMode.NotEqual, 4f, 5, true)]
    [InlineData(IntAction.ConditionMode.If, 0f, 0, false)]
    [InlineData(IntAction.ConditionMode.IfNot, 0f, 1, false)]
    [InlineData((IntAction.ConditionMode)5, 0f, 0, false)]
    public void Int_action_invokes_by_its_mode(IntAction.ConditionMode mode, float threshold, int value, bool invokes)
    {
        int ran = 0;
        var a = Build<IntAction>(i =>
        {
            i.condition = mode;
            i.threshold = threshold;
            i.action.Add(() => ran++);
        });
        a.Evaluate(value);
        Assert.Equal(invokes ? 1 : 0, ran);
    }
}
