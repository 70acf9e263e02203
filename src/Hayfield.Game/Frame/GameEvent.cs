using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>
/// A game-wide broadcast channel. The asset is shared by reference, so it outlives the scene objects that
/// listen to it: listeners must unregister when they go away.
/// </summary>
public class GameEvent : DataAsset
{
    // A channel is content and outlives a runtime reset: the listeners of the run before are dropped.
    private readonly RuntimeEvent<Action> handlers = new();

    public void Register(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        handlers.Add(callback);
    }

    /// <summary>Unregistering a callback that is not registered does nothing.</summary>
    public void UnRegister(Action callback)
    {
        if (callback is null) return;
        handlers.Remove(callback);
    }

    /// <summary>Invokes every registered callback in registration order.</summary>
    public void Raise() => handlers.Handlers?.Invoke();
}

/// <summary>Invokes its callback list while enabled whenever its channel is raised.</summary>
public class GameEventListener : Component
{
    public GameEvent? Event;
    public CallbackList Listener = new();

    private readonly Action handler;

    public GameEventListener()
    {
        handler = OnEventRaised;
    }

    protected override void OnEnable() => Event?.Register(handler);

    protected override void OnDisable() => Event?.UnRegister(handler);

    private void OnEventRaised() => Listener.Invoke();
}

/// <summary>
/// Counts raises of a channel in the preferences store, so the count survives restarts and is shared by
/// every counter with the same key.
/// </summary>
public class GameEventCounter : Component
{
    public GameEvent? gameEvent;
    public string key = "";
    public CallbackList<int> onRaised = new();
    public int count;

    private readonly Action handler;
    private GameEvent? subscribed;

    public GameEventCounter()
    {
        handler = OnEventRaised;
    }

    public string PlayerPrefsKey => PrefsKeys.Counter(key);

    public int Count => Engine.Persistence.Prefs.GetInt(PlayerPrefsKey, 0);

    protected override void Awake()
    {
        subscribed = gameEvent;
        subscribed?.Register(handler);
    }

    protected override void Start() => count = Engine.Persistence.Prefs.GetInt(PlayerPrefsKey, 0);

    protected override void OnDestroy()
    {
        subscribed?.UnRegister(handler);
        subscribed = null;
    }

    private void OnEventRaised()
    {
        string k = PlayerPrefsKey;
        count = Engine.Persistence.Prefs.GetInt(k, 0) + 1;
        Engine.Persistence.Prefs.SetInt(k, count);
        onRaised.Invoke(Engine.Persistence.Prefs.GetInt(k, 0));
    }
}
