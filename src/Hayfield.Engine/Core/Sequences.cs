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

/// <summary>A running timed sequence; a handle to stop it.</summary>
public sealed class Sequence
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

    private readonly Stack<IEnumerator> stack = new();

    internal Sequence(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component? Owner { get; }

    public bool IsRunning => Kind != WaitKind.Done;

    internal WaitKind Kind { get; set; } = WaitKind.Frame;

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Sequence? Awaited { get; set; }

    internal int StepFrame { get; set; }

    internal long StepFixed { get; set; }

    internal bool StepInEndOfFrame { get; set; }

    public void Stop()
    {
        if (Kind == WaitKind.Done) return;
        Finish();
    }

    internal void Finish()
    {
        Kind = WaitKind.Done;
        stack.Clear();
        Condition = null;
        Awaited = null;
        if (Owner?.Owner is { } so) so.RunningSequences--;
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    internal void Step(bool inEndOfFrame)
    {
        StepFrame = Time.FrameCount;
        StepFixed = Time.FixedStepCount;
        StepInEndOfFrame = inEndOfFrame;
        while (Kind != WaitKind.Done)
        {
            if (stack.Count == 0)
            {
                Finish();
                return;
            }
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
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
                stack.Pop();
                continue;
            }
            if (Classify(top.Current)) return;
        }
    }

    /// <summary>Sets the wait for the yielded value; false when the value is a nested sequence run inline.</summary>
    private bool Classify(object? current)
    {
        Condition = null;
        Awaited = null;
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
                stack.Push(nested);
                return false;
            case Sequence other:
                Kind = WaitKind.Other;
                Awaited = other;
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

    internal bool ReadyInFramePhase()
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
                return Awaited is null || !Awaited.IsRunning;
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
    private static readonly List<Sequence> running = new();
    private static int depth;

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
        var s = new Sequence(owner, routine);
        if (owner?.Owner is { } so) so.RunningSequences++;
        running.Add(s);
        s.Step(inEndOfFrame: false);
        return s;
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
            if (s.IsRunning && s.ReadyInFramePhase()) s.Step(false);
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
            if (s.Kind == Sequence.WaitKind.EndOfFrame && !(s.StepFrame == frame && s.StepInEndOfFrame)) s.Step(true);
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
            if (s.Kind == Sequence.WaitKind.FixedStep && s.StepFixed < step) s.Step(false);
        }
        depth--;
        Compact();
    }

    private static void Compact()
    {
        if (depth > 0) return;
        running.RemoveAll(static s => !s.IsRunning);
    }

    internal static void Reset()
    {
        running.Clear();
        depth = 0;
    }
}
