using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;

namespace Hayfield.Game.Workers;

/// <summary>
/// The bots' counterpart of the player's work-spot volume: its lists receive the bot whose body entered,
/// stays in or left the volume; other bodies, the player's included, are ignored.
/// </summary>
public class ActionTrigger_Bot : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public BotActionEvent onTriggerEnter = new();
    public BotActionEvent onTriggerStay = new();
    public BotActionEvent onTriggerExit = new();

    public void OnTriggerEnter(Collider other) => Raise(onTriggerEnter, other);

    public void OnTriggerStay(Collider other) => Raise(onTriggerStay, other);

    public void OnTriggerExit(Collider other) => Raise(onTriggerExit, other);

    /// <summary>The bot a collider belongs to, through its rigid body; none for any other body.</summary>
    public static Humanoid_Bot? BotOf(Collider? other)
    {
        var body = other?.AttachedRigidbody;
        return body is null ? null : body.GetComponent<Humanoid_Bot>();
    }

    private static void Raise(BotActionEvent list, Collider other)
    {
        if (list.Count == 0) return;
        var bot = BotOf(other);
        if (bot is not null) list.Invoke(bot);
    }
}

/// <summary>An authored list of calls that take a bot.</summary>
public sealed class BotActionEvent
{
    private readonly CallbackList<Humanoid_Bot> calls = new();

    public int Count => calls.Count;

    public void Add(Action<Humanoid_Bot> call) => calls.Add(call);

    public void Add(Action call) => calls.Add(call);

    public bool Remove(Action<Humanoid_Bot> call) => calls.Remove(call);

    public void Clear() => calls.Clear();

    public void Invoke(Humanoid_Bot bot) => calls.Invoke(bot);
}
