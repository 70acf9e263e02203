/*
 * Checks that a reusable Routine object keeps the same timing and stopping rules as an iterator
 * sequence, and that it can be restarted without allocating. The nested Steps routine logs its
 * name, step and frame number, so a log entry such as "a1@3" fixes both what ran and when. The
 * engine and journal are static and are reset in the constructor.
 */
using System.Collections;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Core;

public sealed class RoutineTests
{
    private readonly List<string> log = new();

    public RoutineTests()
    {
        Runtime.Reset();
        Recorder.Journal.Clear();
    }

    /// <summary>Logs each step with the frame it ran in; waits one frame, then the given wait, then ends.</summary>
    private sealed class Steps(List<string>? log, string name, object? secondWait) : Routine
    {
        private int step;

        public int Ran { get; private set; }

        /// <summary>
        /// Clears the progress so that the same object can run again; the log going back to a0 on a
        /// restart depends on it.
        /// </summary>
        public override void Reset()
        {
            step = 0;
            Current = null;
        }

        public override bool MoveNext()
        {
            Ran++;
            // When log is null the whole call is skipped, the string formatting included, so the
            // allocation test pays nothing here.
            log?.Add($"{name}{step}@{Time.FrameCount}");
            Current = step == 0 ? null : secondWait;
            // Returns true for steps 0 and 1 and false for step 2, so a full run makes three
            // calls.
            return step++ < 2;
        }
    }

    private static Recorder Owner()
    {
        var o = new SceneObject("owner");
        var r = new Recorder { Label = "o" };
        o.Attach(r);
        return r;
    }

    [Fact]
    public void StepsKeepTheTimingOfAnIteratorAndARestartBeginsAgain()
    {
        var r = Owner();
        var routine = new Steps(log, "a", new WaitForSeconds(0.25f));
        Assert.True(r.StartRoutine(routine));
        Assert.Equal(new[] { "a0@0" }, log);
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        Assert.Equal(new[] { "a0@0", "a1@1" }, log);

        // Restarted mid-wait: the old run is gone, the new one starts inside the call.
        r.StartRoutine(routine);
        for (int i = 0; i < 5; i++) Runtime.Step(0.1f);
        // The restart happens at frame 2 and logs a0 there. a1 follows at frame 3, and the wait of
        // 0.25 s needs three frames of 0.1 s, so a2 comes at frame 6.
        Assert.Equal(new[] { "a0@0", "a1@1", "a0@2", "a1@3", "a2@6" }, log);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("stop routine")]
    [InlineData("stop all")]
    public void ARoutineStopsLikeASequence(string how)
    {
        var r = Owner();
        var routine = new Steps(log, "a", null);
        r.StartRoutine(routine);
        switch (how)
        {
            // Switching the object back on shows that the routine was ended and not merely
            // suspended.
            case "deactivate": r.SceneObject.SetActive(false); r.SceneObject.SetActive(true); break;
            case "stop routine": r.StopRoutine(routine); break;
            default: r.StopAllSequences(); break;
        }
        Assert.False(routine.IsRunning);
        Assert.Null(routine.Owner);
        for (int i = 0; i < 3; i++) Runtime.Step(0.1f);
        Assert.Equal(new[] { "a0@0" }, log);
    }

    [Fact]
    public void AFinishedSequencesHandleIsNotFooledByALaterRunReusingItsPlace()
    {
        var r = Owner();
        IEnumerator Once()
        {
            yield return null;
        }
        var first = r.StartSequence(Once())!;
        Runtime.Step(0.1f);
        Assert.False(first.IsRunning);

        // The later runs take over the finished one's machinery; the old handle must neither see nor stop them.
        var second = r.StartSequence(Once())!;
        var routine = new Steps(log, "a", null);
        r.StartRoutine(routine);
        Assert.False(first.IsRunning);
        first.Stop();
        Assert.True(second.IsRunning);
        Assert.True(routine.IsRunning);

        IEnumerator Waiter()
        {
            // Waiting on a handle that has already finished must not hang. The waiter starts at
            // frame 1 and carries on at frame 2, even though other runs are still going.
            yield return first;
            log.Add($"waited@{Time.FrameCount}");
        }
        r.StartSequence(Waiter());
        Runtime.Step(0.1f);
        Assert.Contains("waited@2", log);
    }

    [Fact]
    public void RestartingAWarmRoutineAllocatesNothing()
    {
        var r = new SceneObject("quiet owner").AddComponent<Plain>();
        var routine = new Steps(null, "a", null);
        // Warm-up restarts, so that one-time costs are paid before the measuring begins.
        for (int i = 0; i < 3; i++)
        {
            r.StartRoutine(routine);
            Runtime.Step(0.1f);
        }
        // The least of a few restarts: the runtime may grow its own caches once (the cast cache), on any thread.
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            int ran = routine.Ran;
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.StartRoutine(routine);
            Runtime.Step(0.1f);
            Runtime.Step(0.1f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // One call inside StartRoutine and one in each of the two frames, which proves that
            // the measured stretch covered a complete run.
            Assert.Equal(ran + 3, routine.Ran);
        }
        Assert.Equal(0, least);
    }
}
