using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;

namespace Hayfield.Game.Frame;

/// <summary>A callback list whose calls take the other collider of a trigger contact.</summary>
public sealed class TriggerEvent
{
    private readonly CallbackList<Collider> calls = new();

    public int Count => calls.Count;

    public void Add(Action<Collider> call) => calls.Add(call);

    /// <summary>Adds a call that does not need the collider.</summary>
    public void Add(Action call) => calls.Add(call);

    public bool Remove(Action<Collider> call) => calls.Remove(call);

    public void Clear() => calls.Clear();

    public void Invoke(Collider other) => calls.Invoke(other);
}

/// <summary>Turns bodies entering this object's trigger volume into a callback list.</summary>
public class OnTriggerEnterListener : Component, ITriggerEnterHandler
{
    public TriggerEvent OnTrigger = new();

    public void OnTriggerEnter(Collider other) => OnTrigger.Invoke(other);
}

/// <summary>Turns bodies staying in this object's trigger volume into a callback list, each fixed step.</summary>
public class OnTriggerStayListener : Component, ITriggerStayHandler
{
    public TriggerEvent OnTrigger = new();

    public void OnTriggerStay(Collider other) => OnTrigger.Invoke(other);
}

/// <summary>Turns bodies leaving this object's trigger volume into a callback list.</summary>
public class OnTriggerExitListener : Component, ITriggerExitHandler
{
    public TriggerEvent OnTrigger = new();

    public void OnTriggerExit(Collider other) => OnTrigger.Invoke(other);
}
