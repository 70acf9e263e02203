namespace Hayfield.Engine.Core;

/// <summary>
/// The handlers of an event on something that outlives a runtime reset (content: channels, upgrade ladders,
/// outfit lists) whose listeners are scene objects. A reset drops objects without switching them off, so
/// they never unsubscribe; these handlers are forgotten at the reset instead of being called on dead objects
/// (and keeping them alive) in every later run.
/// </summary>
public sealed class RuntimeEvent<T>
    where T : Delegate
{
    private T? handlers;
    private int generation;

    /// <summary>This runtime's handlers, null when there are none.</summary>
    public T? Handlers
    {
        get
        {
            ForgetEarlierRuns();
            return handlers;
        }
    }

    public void Add(T? handler)
    {
        ForgetEarlierRuns();
        handlers = (T?)Delegate.Combine(handlers, handler);
    }

    /// <summary>Removing a handler that is not there does nothing.</summary>
    public void Remove(T? handler)
    {
        ForgetEarlierRuns();
        handlers = (T?)Delegate.Remove(handlers, handler);
    }

    private void ForgetEarlierRuns()
    {
        if (generation == Runtime.Generation) return;
        generation = Runtime.Generation;
        handlers = null;
    }
}
