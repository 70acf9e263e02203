using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;

namespace Hayfield.Game.Characters;

/// <summary>
/// The volume of a work spot the player uses by standing in it (storages, converters, shops...). Its
/// lists receive the player whose body entered, stays in (every fixed step) or left the volume; other
/// bodies are ignored.
/// </summary>
public class ActionTrigger : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public ActionEvent onTriggerEnter = new();
    public ActionEvent onTriggerStay = new();
    public ActionEvent onTriggerExit = new();

    public void OnTriggerEnter(Collider other) => Raise(onTriggerEnter, other);

    public void OnTriggerStay(Collider other) => Raise(onTriggerStay, other);

    public void OnTriggerExit(Collider other) => Raise(onTriggerExit, other);

    /// <summary>The player a collider belongs to, through its rigid body; none for any other body.</summary>
    public static Humanoid_Player? PlayerOf(Collider? other)
    {
        var body = other?.AttachedRigidbody;
        return body is null ? null : body.GetComponent<Humanoid_Player>();
    }

    private static void Raise(ActionEvent list, Collider other)
    {
        if (list.Count == 0) return;
        var player = PlayerOf(other);
        if (player is not null) list.Invoke(player);
    }
}

/// <summary>An authored list of calls that take the player.</summary>
public sealed class ActionEvent
{
    private readonly CallbackList<Humanoid_Player> calls = new();

    public int Count => calls.Count;

    public void Add(Action<Humanoid_Player> call) => calls.Add(call);

    /// <summary>Adds a call that does not need the player.</summary>
    public void Add(Action call) => calls.Add(call);

    public bool Remove(Action<Humanoid_Player> call) => calls.Remove(call);

    public void Clear() => calls.Clear();

    public void Invoke(Humanoid_Player player) => calls.Invoke(player);
}
