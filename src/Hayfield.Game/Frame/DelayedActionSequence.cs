using System.Collections;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>One step of a delayed action sequence: wait <see cref="delay"/> seconds, then invoke.</summary>
public class DelayedAction
{
    public CallbackList action = new();
    public float delay;

    public CallbackList Action => action;

    public float Delay => delay;
}

/// <summary>
/// Invokes its actions in order, each after its own delay counted from the previous action.
/// </summary>
public class DelayedActionSequence : Component
{
    public List<DelayedAction> actions = new();

    private readonly WaitForSeconds wait = new(0);
    private Sequence? running;

    public bool IsRunning => running is not null && running.IsRunning;

    /// <summary>Abandons the walk in progress, if any, and starts again from the first action.</summary>
    public void Run()
    {
        if (running is not null)
        {
            StopSequence(running);
            running = null;
        }
        running = StartSequence(Walk());
    }

    private IEnumerator Walk()
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var step = actions[i];
            if (step is null) continue;
            if (step.delay > 0)
            {
                wait.Seconds = step.delay;
                yield return wait;
            }
            step.action.Invoke();
        }
    }
}

/// <summary>
/// Runs timed sequences that must outlive the component that asked for them (rewards granted after a
/// mini-game closes, the dog walking home).
/// </summary>
public class SequenceRunner : Component
{
    private static SequenceRunner? instance;

    public static SequenceRunner? Instance => SceneLife.IsLive(instance) ? instance : null;

    protected override void Awake()
    {
        if (Instance is null)
        {
            instance = this;
            return;
        }
        Log.Error("There shouldn't be two instances of SequenceRunner!", this);
        Enabled = false;
    }

    public Sequence? RunSequence(IEnumerator sequence) => StartSequence(sequence);
}
