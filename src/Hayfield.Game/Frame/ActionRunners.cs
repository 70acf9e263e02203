using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Frame;

/// <summary>Invokes its action again and again, each time after a random duration.</summary>
public class ActionRepeater : Component
{
    /// <summary>Minimum (X) and maximum (Y) seconds between runs.</summary>
    public Vector2 durationRange;
    public bool useUncaledTime;
    /// <summary>Seconds added before the first run.</summary>
    public float offset;
    public CallbackList action = new();

    private float duration;
    private float timer;

    public float Duration => duration;

    public float Timer => timer;

    protected override void Start()
    {
        timer -= offset;
        duration = DrawDuration();
    }

    protected override void Update()
    {
        timer += useUncaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (timer < duration) return;
        RunAction();
        timer = 0;
        duration = DrawDuration();
    }

    private void RunAction() => action.Invoke();

    // The session's seeded source: a run repeats exactly.
    private float DrawDuration() => GameRandom.Shared.Range(durationRange.X, durationRange.Y);
}

/// <summary>Drops calls that come sooner than <see cref="minInterval"/> after the last one that ran.</summary>
public class MinIntervalActionRunner : Component
{
    public float minInterval;
    public CallbackList Action = new();
    /// <summary>Game time of the last run; the most negative float so the first call always runs.</summary>
    public float lastActionTime = float.MinValue;

    public void TryRunAction()
    {
        float now = Time.GameTime;
        if (now - lastActionTime < minInterval) return;
        lastActionTime = now;
        Action.Invoke();
    }
}

/// <summary>Invokes its action when an integer meets a condition (the n-th raise, every n-th raise).</summary>
public class IntAction : Component
{
    public enum ConditionMode
    {
        If = 1,
        IfNot = 2,
        Greater = 3,
        Less = 4,
        Equals = 6,
        NotEqual = 7,
        Multiple = 8,
    }

    public ConditionMode condition = ConditionMode.If;
    public float threshold;
    public CallbackList action = new();

    public void Evaluate(int value)
    {
        if (Holds(condition, threshold, value)) action.Invoke();
    }

    public static bool Holds(ConditionMode mode, float threshold, int value)
    {
        float v = value;
        return mode switch
        {
            ConditionMode.Greater => threshold < v,
            ConditionMode.Less => threshold > v,
            ConditionMode.Equals => threshold == v,
            ConditionMode.NotEqual => threshold != v,
            ConditionMode.Multiple => threshold <= v && v % threshold == 0,
            _ => false,
        };
    }
}
