using System.Collections;

namespace Hayfield.Engine.Core;

/// <summary>Wait this many seconds of scaled game time. Reusable: the time is read when yielded.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait this many real seconds (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Shared wait markers.</summary>
public static class Wait
{
    /// <summary>Resume after the late updates of the current frame.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>Resume after the next fixed step.</summary>
    public static readonly object FixedStep = new FixedStepMarker();

    public static WaitForSeconds Seconds(float s) => new(s);

    public static WaitForSecondsRealtime Realtime(float s) => new(s);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class EndOfFrameMarker { }

    private sealed class FixedStepMarker { }
}

/// <summary>
/// A handle to a timed sequence started from an enumerator: it tells whether that run is still going and
/// stops it. The handle belongs to one run only; the machinery behind it is reused by later runs.
/// </summary>
public sealed class Sequence
{
    private readonly SequenceRunner runner;
    private readonly int generation;

    internal Sequence(SequenceRunner runner)
    {
        this.runner = runner;
        generation = runner.Generation;
        Owner = runner.Owner;
    }

    public Component? Owner { get; }

    public bool IsRunning => runner.Generation == generation && runner.IsRunning;

    internal SequenceRunner Runner => runner;

    internal int Generation => generation;

    public void Stop()
    {
        if (IsRunning) runner.Finish();
    }
}

/// <summary>
/// A timed routine written as a reusable object instead of an iterator method, so that running it again
/// allocates nothing: a component keeps one and restarts it with <see cref="Component.StartRoutine"/>,
/// which calls <see cref="Reset"/> and then runs the first step at once. <see cref="MoveNext"/> does one
/// step, sets <see cref="Current"/> to the wait (the same values an iterator yields) and returns false
/// when the routine is over.
/// </summary>
public abstract class Routine : IEnumerator
{
    private SequenceRunner? runner;
    private int generation;

    protected Routine() => Sequences.AddRunnerFor(this);

    public object? Current { get; protected set; }

    /// <summary>The run last started is still going.</summary>
    public bool IsRunning => runner is not null && runner.Generation == generation && runner.IsRunning;

    /// <summary>The component the running run belongs to; none when not running.</summary>
    public Component? Owner => IsRunning ? runner!.Owner : null;

    public abstract bool MoveNext();

    /// <summary>Rewinds to the first step; every start calls it.</summary>
    public abstract void Reset();

    public void Stop()
    {
        if (IsRunning) runner!.Finish();
    }

    internal void Attach(SequenceRunner r)
    {
        runner = r;
        generation = r.Generation;
    }
}

/// <summary>The state of one running sequence; the scheduler reuses it for later runs, counting them.</summary>
internal sealed class SequenceRunner
{
    internal enum WaitKind
    {
        Frame,
        Seconds,
        Realtime,
        Until,
        While,
        EndOfFrame,
        FixedStep,
        Other,
        Done,
    }

    // Absorbs float noise in authored waits summed from float frame times (0.1 + 0.1 + ... vs 0.5).
    private const double TimeEpsilon = 1e-6;

    // The enumerator being stepped, and the ones that yielded a nested enumerator below it (made on first need).
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;
    private SequenceRunner? awaited;
    private int awaitedGeneration;

    public Component? Owner { get; private set; }

    /// <summary>Counts the runs of this object, so a handle to a past run never sees a later one.</summary>
    public int Generation { get; private set; }

    public bool IsRunning => Kind != WaitKind.Done;

    public WaitKind Kind { get; private set; } = WaitKind.Done;

    public int StepFrame { get; private set; }

    public long StepFixed { get; private set; }

    public bool StepInEndOfFrame { get; private set; }

    private double ResumeAt { get; set; }

    private Func<bool>? Condition { get; set; }

    public void Begin(Component? owner, IEnumerator routine)
    {
        Generation++;
        Owner = owner;
        top = routine;
        Kind = WaitKind.Frame;
        if (owner?.Owner is { } so) so.RunningSequences++;
    }

    public void Finish()
    {
        Kind = WaitKind.Done;
        top = null;
        outer?.Clear();
        Condition = null;
        awaited = null;
        if (Owner?.Owner is { } so) so.RunningSequences--;
    }

    /// <summary>Forgets the finished run's references before the object waits for reuse.</summary>
    public void Release() => Owner = null;

    /// <summary>Runs the sequence up to its next wait.</summary>
    public void Step(bool inEndOfFrame)
    {
        StepFrame = Time.FrameCount;
        StepFixed = Time.FixedStepCount;
        StepInEndOfFrame = inEndOfFrame;
        while (Kind != WaitKind.Done)
        {
            var current = top;
            if (current is null)
            {
                Finish();
                return;
            }
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Sequence failed: {e}", Owner);
                Finish();
                return;
            }
            if (Kind == WaitKind.Done) return; // stopped from inside
            if (!moved)
            {
                top = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }
            if (Classify(current.Current)) return;
        }
    }

    /// <summary>Sets the wait for the yielded value; false when the value is a nested sequence run inline.</summary>
    private bool Classify(object? current)
    {
        Condition = null;
        awaited = null;
        switch (current)
        {
            case null:
                Kind = WaitKind.Frame;
                return true;
            case WaitForSeconds w:
                Kind = WaitKind.Seconds;
                ResumeAt = Time.GameTimeExact + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                Kind = WaitKind.Realtime;
                ResumeAt = Time.RealtimeSinceStartup + r.Seconds;
                return true;
            case WaitUntil u:
                Kind = WaitKind.Until;
                Condition = u.Condition;
                return true;
            case WaitWhile ww:
                Kind = WaitKind.While;
                Condition = ww.Condition;
                return true;
            case IEnumerator nested:
                (outer ??= new()).Push(top!);
                top = nested;
                return false;
            case Sequence other:
                Kind = WaitKind.Other;
                awaited = other.Runner;
                awaitedGeneration = other.Generation;
                return true;
            default:
                if (ReferenceEquals(current, Wait.EndOfFrame))
                {
                    Kind = WaitKind.EndOfFrame;
                    return true;
                }
                if (ReferenceEquals(current, Wait.FixedStep))
                {
                    Kind = WaitKind.FixedStep;
                    return true;
                }
                Kind = WaitKind.Frame; // anything else waits one frame
                return true;
        }
    }

    public bool ReadyInFramePhase()
    {
        if (StepFrame == Time.FrameCount) return false;
        switch (Kind)
        {
            case WaitKind.Frame:
                return true;
            case WaitKind.Seconds:
                return Time.GameTimeExact + TimeEpsilon >= ResumeAt;
            case WaitKind.Realtime:
                return Time.RealtimeSinceStartup + TimeEpsilon >= ResumeAt;
            case WaitKind.Until:
                return SafeCondition(true);
            case WaitKind.While:
                return SafeCondition(false);
            case WaitKind.Other:
                return awaited is null || awaited.Generation != awaitedGeneration || !awaited.IsRunning;
            default:
                return false;
        }
    }

    private bool SafeCondition(bool wanted)
    {
        try
        {
            return Condition!() == wanted;
        }
        catch (Exception e)
        {
            Log.Error($"Sequence condition failed: {e.Message}", Owner);
            Finish();
            return false;
        }
    }
}

/// <summary>The scheduler of timed sequences. Resumes after the per-frame updates.</summary>
public static class Sequences
{
    private static readonly List<SequenceRunner> running = new();
    // Finished runners, reused by later starts; one goes back only once it has left the running list.
    private static readonly Stack<SequenceRunner> spare = new();
    private static int depth;
    private static int runnersMade;

    /// <summary>
    /// A runner made ahead for a routine being made, and room in the running list: a component's routines
    /// started in play, however many at once, then find a runner and a place waiting.
    /// </summary>
    internal static void AddRunnerFor(Routine routine)
    {
        _ = routine;
        spare.Push(new SequenceRunner());
        RunCensus.Reserve(running, ++runnersMade);
    }

    public static int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts a sequence with no owner (it runs until it ends or is stopped).</summary>
    public static Sequence StartUnowned(IEnumerator routine) => Start(null, routine);

    internal static Sequence Start(Component? owner, IEnumerator routine)
    {
        var r = Begin(owner, routine);
        var handle = new Sequence(r);
        r.Step(inEndOfFrame: false);
        return handle;
    }

    /// <summary>Starts a reusable routine afresh (stopping its current run), its first step now.</summary>
    internal static void Start(Component? owner, Routine routine)
    {
        routine.Stop();
        routine.Reset();
        var r = Begin(owner, routine);
        routine.Attach(r);
        r.Step(inEndOfFrame: false);
    }

    private static SequenceRunner Begin(Component? owner, IEnumerator routine)
    {
        var r = spare.Count > 0 ? spare.Pop() : new SequenceRunner();
        r.Begin(owner, routine);
        running.Add(r);
        return r;
    }

    internal static void StopOwnedBy(Component c)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsRunning && ReferenceEquals(s.Owner, c)) s.Finish();
        }
    }

    internal static void StopOwnedByObject(SceneObject o)
    {
        if (o.RunningSequences <= 0) return;
        for (int i = 0; i < running.Count && o.RunningSequences > 0; i++)
        {
            var s = running[i];
            if (s.IsRunning && s.Owner is { } c && ReferenceEquals(c.Owner, o)) s.Finish();
        }
    }

    internal static void ResumeFramePhase()
    {
        depth++;
        // New sequences appended while stepping have run their first step this frame and are skipped.
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsRunning && s.ReadyInFramePhase())
            {
                var b = AllocationMark.Take();
                var owner = s.Owner;
                s.Step(false);
                b.Report(owner);
            }
        }
        depth--;
        Compact();
    }

    internal static void ResumeEndOfFrame()
    {
        depth++;
        int frame = Time.FrameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.Kind == SequenceRunner.WaitKind.EndOfFrame && !(s.StepFrame == frame && s.StepInEndOfFrame)) s.Step(true);
        }
        depth--;
        Compact();
    }

    internal static void ResumeFixedStep()
    {
        depth++;
        long step = Time.FixedStepCount;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.Kind == SequenceRunner.WaitKind.FixedStep && s.StepFixed < step) s.Step(false);
        }
        depth--;
        Compact();
    }

    private static void Compact()
    {
        if (depth > 0) return;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsRunning)
            {
                running[kept++] = s;
                continue;
            }
            s.Release();
            spare.Push(s);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    internal static void Reset()
    {
        running.Clear();
        spare.Clear();
        runnersMade = 0;
        depth = 0;
    }
}
