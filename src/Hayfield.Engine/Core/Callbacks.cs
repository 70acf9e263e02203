namespace Hayfield.Engine.Core;

/// <summary>
/// A list of calls authored on a component (the editor's callback lists). Invoked in the order added;
/// calls added or removed while it runs take effect from the next invoke.
/// </summary>
public sealed class CallbackList
{
    private Action[] calls = Array.Empty<Action>();

    public int Count => calls.Length;

    public void Add(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action[calls.Length + 1];
        calls.CopyTo(next, 0);
        next[^1] = call;
        calls = next;
    }

    public bool Remove(Action call)
    {
        int i = Array.IndexOf(calls, call);
        if (i < 0) return false;
        var next = new Action[calls.Length - 1];
        Array.Copy(calls, 0, next, 0, i);
        Array.Copy(calls, i + 1, next, i, calls.Length - i - 1);
        calls = next;
        return true;
    }

    public void Clear() => calls = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = calls;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

/// <summary>A callback list whose calls take one argument (an integer, a collider).</summary>
public sealed class CallbackList<T>
{
    private Action<T>[] calls = Array.Empty<Action<T>>();

    public int Count => calls.Length;

    public void Add(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action<T>[calls.Length + 1];
        calls.CopyTo(next, 0);
        next[^1] = call;
        calls = next;
    }

    /// <summary>Adds a call that ignores the argument.</summary>
    public void Add(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Add(_ => call());
    }

    public bool Remove(Action<T> call)
    {
        int i = Array.IndexOf(calls, call);
        if (i < 0) return false;
        var next = new Action<T>[calls.Length - 1];
        Array.Copy(calls, 0, next, 0, i);
        Array.Copy(calls, i + 1, next, i, calls.Length - i - 1);
        calls = next;
        return true;
    }

    public void Clear() => calls = Array.Empty<Action<T>>();

    public void Invoke(T argument)
    {
        var snapshot = calls;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](argument);
    }
}
