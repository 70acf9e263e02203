/*
 * Checks when iterator sequences resume, what stops them and how they fail. Most tests start the
 * Steps iterator on an owner component and then advance frames of 0.1 s, reading the result from
 * the returned handle or from log entries that carry the frame number. The first part of a
 * sequence runs inside the starting call, so frame counts are measured from there. The static
 * engine state is reset before each test.
 */
using System.Collections;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Core;

public sealed class SequenceTests
{
    private readonly List<string> log = new();

    public SequenceTests()
    {
        Runtime.Reset();
        Recorder.Journal.Clear();
    }

    private static Recorder Owner()
    {
        var o = new SceneObject("owner");
        var r = new Recorder { Label = "o" };
        o.Attach(r);
        return r;
    }

    private IEnumerator Steps(object? wait)
    {
        log.Add($"step0@{Time.FrameCount}");
        yield return wait;
        log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideTheStartingCall()
    {
        var r = Owner();
        r.Run(Steps(null));
        Assert.Equal(new[] { "step0@0" }, log);
        Runtime.Step(0.1f);
        Assert.Equal(new[] { "step0@0", "end@1" }, log);
    }

    /// <summary>
    /// The frame count is the first frame at which the elapsed time reaches the wait: 0.25 s is not
    /// reached at 0.1 or 0.2 but is at 0.3, hence 3. A wait of zero still costs one frame.
    /// </summary>
    public static TheoryData<string, object?, int> Waits => new()
    {
        // name, wait, frames of 0.1 s until the sequence ends
        { "one frame", null, 1 },
        { "0.25 scaled seconds", new WaitForSeconds(0.25f), 3 },
        { "0 seconds is a frame", new WaitForSeconds(0f), 1 },
        { "end of frame, same frame", Wait.EndOfFrame, 0 },
        { "next fixed step", Wait.FixedStep, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsResumeAtTheirMoment(string name, object? wait, int frames)
    {
        _ = name;
        // Makes each 0.1 s frame contain one fixed step, so the fixed-step wait ends in the first
        // frame.
        Time.FixedDeltaTime = 0.1f;
        var r = Owner();
        var s = r.Run(Steps(wait))!;
        if (frames == 0)
        {
            // End of frame waits resume after the late updates of the frame they were yielded in.
            Runtime.Step(0.1f);
            Assert.False(s.IsRunning);
            return;
        }
        // Checks that the sequence is still alive after every frame but the last, so that a wait
        // ending too early fails as surely as one ending late.
        for (int i = 0; i < frames - 1; i++)
        {
            Runtime.Step(0.1f);
            Assert.True(s.IsRunning, $"ended early at frame {i + 1}");
        }
        Runtime.Step(0.1f);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void ScaledWaitFollowsTimeScaleAndRealtimeWaitDoesNot()
    {
        Time.TimeScale = 0.5f;
        var r = Owner();
        var scaled = r.Run(Steps(new WaitForSeconds(0.1f)))!;
        var real = r.Run(Steps(new WaitForSecondsRealtime(0.1f)))!;
        // At half speed this frame adds only 0.05 s of game time, so the scaled wait of 0.1 s
        // needs a second frame while the real-time wait is already over.
        Runtime.Step(0.1f);
        Assert.True(scaled.IsRunning);
        Assert.False(real.IsRunning);
        Runtime.Step(0.1f);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void ConditionIsCheckedEachFrame()
    {
        bool flag = false;
        var r = Owner();
        var s = r.Run(Steps(new WaitUntil(() => flag)))!;
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        Assert.True(s.IsRunning);
        flag = true;
        Runtime.Step(0.1f);
        Assert.False(s.IsRunning);
    }

    /// <summary>
    /// The flag says whether the sequence survives. Disabling the component alone does not stop it,
    /// while deactivating or destroying its object does.
    /// </summary>
    public static TheoryData<string, bool> Stoppers => new()
    {
        { "deactivate", false },
        { "destroy", false },
        { "disable component", true },
        { "handle", false },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void OwnershipDecidesWhatStopsASequence(string how, bool keepsRunning)
    {
        var r = Owner();
        var s = r.Run(Steps(new WaitForSeconds(1f)))!;
        switch (how)
        {
            case "deactivate": r.SceneObject.SetActive(false); r.SceneObject.SetActive(true); break;
            case "destroy": SceneObject.DestroyImmediate(r.SceneObject); break;
            case "disable component": r.Enabled = false; break;
            default: r.StopSequence(s); break;
        }
        // The wait of 1 s ends at frame 10; two more frames give a sequence that should have
        // stopped the chance to show itself.
        for (int i = 0; i < 12; i++) Runtime.Step(0.1f);
        Assert.Equal(keepsRunning, log.Contains("end@10"));
        // The first step is logged in every case, so a stopped sequence leaves one entry and a
        // surviving one leaves two.
        Assert.Equal(keepsRunning ? 2 : 1, log.Count);
    }

    [Fact]
    public void NestedSequencesRunInlineAndAnotherSequenceCanBeAwaited()
    {
        var r = Owner();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer-done");
        }
        r.Run(Outer());
        Assert.Equal(new[] { "inner" }, log);
        Runtime.Step(0.1f);
        // When the inner iterator ends, the outer one goes on in the same frame, so nesting costs
        // no extra frame.
        Assert.Equal(new[] { "inner", "inner-done", "outer-done" }, log);

        // Needs two frames, since 0.1 s falls short of 0.15 s. The third frame below leaves room
        // for the waiter to resume one frame after the awaited sequence.
        var waited = r.Run(Steps(new WaitForSeconds(0.15f)))!;
        IEnumerator Waiter()
        {
            yield return waited;
            log.Add("after-waited");
        }
        r.Run(Waiter());
        Runtime.Step(0.1f);
        Assert.DoesNotContain("after-waited", log);
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        Assert.Contains("after-waited", log);
    }

    [Fact]
    public void AThrowingSequenceLogsAndStopsWithoutBreakingTheFrame()
    {
        Log.WriteToStandardError = false;
        // Taken as a baseline because the count is static; the test then requires exactly one new
        // error.
        int before = Log.ErrorCount;
        var r = Owner();
        IEnumerator Bad()
        {
            // Puts the throw into the next frame, so it is Step that must contain it and not the
            // starting call.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var s = r.Run(Bad())!;
        Runtime.Step(0.1f);
        Assert.False(s.IsRunning);
        Assert.Equal(before + 1, Log.ErrorCount);
        Log.WriteToStandardError = true;
    }

    [Fact]
    public void InactiveOwnerCannotStartASequence()
    {
        Log.WriteToStandardError = false;
        var r = Owner();
        r.SceneObject.SetActive(false);
        // A refused start returns null, and the iterator body never runs, so the log stays empty.
        Assert.Null(r.Run(Steps(null)));
        Assert.Empty(log);
        Log.WriteToStandardError = true;
    }
}
