using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>Activates or deactivates a list of objects together.</summary>
public class ObjectToggler : Component
{
    public List<SceneObject?> gameObjects = new();

    public void SetActive(bool active)
    {
        for (int i = 0; i < gameObjects.Count; i++)
        {
            var o = gameObjects[i];
            if (EngineObject.Alive(o)) o.SetActive(active);
        }
    }
}

/// <summary>Invokes its list once, before its first frame.</summary>
public class OnStart : Component
{
    public CallbackList OnStarted = new();

    protected override void Start() => OnStarted.Invoke();
}

public class OnEnableListener : Component
{
    public CallbackList onEnable = new();

    protected override void OnEnable() => onEnable.Invoke();
}

public class OnDisableListener : Component
{
    public CallbackList onDisable = new();

    protected override void OnDisable() => onDisable.Invoke();
}

/// <summary>Turns an animation event into a callback list.</summary>
public class AnimationEventListener : Component
{
    public CallbackList Listener = new();

    public void OnAnimationEventInvoked() => Listener.Invoke();
}

/// <summary>Turns an animation event with a state index into the callback list at that index.</summary>
public class AnimationEventListListener : Component
{
    public CallbackList[] Listeners = Array.Empty<CallbackList>();

    /// <summary>An index outside the array is ignored.</summary>
    public void OnAnimationEventInvoked(int state)
    {
        var list = Listeners;
        if (list is null || state < 0 || state >= list.Length) return;
        list[state]?.Invoke();
    }
}

/// <summary>Deactivates its own object (called from animations and callback lists).</summary>
public class SelfDisabler : Component
{
    public void DisableSelf() => SceneObject.SetActive(false);
}

/// <summary>Asks for the level to be reloaded; what reloads it listens to the channel.</summary>
public class RestartButton : Component
{
    public GameEvent? LevelLoadRequestEvent;

    public void OnClick()
    {
        if (LevelLoadRequestEvent is null)
        {
            Log.Error("RestartButton has no LevelLoadRequestEvent set.", this);
            return;
        }
        LevelLoadRequestEvent.Raise();
    }
}

/// <summary>
/// Sets the time scale and scales the fixed physics step with it, so slow motion stays smooth.
/// </summary>
public class TimeScaleSetter : DataAsset
{
    /// <summary>The engine's fixed step remembered on the first call; -1 while nothing is remembered.</summary>
    public float defaultFixedDeltaTime = -1;

    public void SetTimeScale(float timeScale)
    {
        Time.TimeScale = timeScale;
        if (defaultFixedDeltaTime < 0) defaultFixedDeltaTime = Time.FixedDeltaTime;
        Time.FixedDeltaTime = defaultFixedDeltaTime * timeScale;
    }
}

/// <summary>An ordered list of places.</summary>
public class TransformList
{
    public List<Transform> transforms = new();
}

/// <summary>App start-up, before the first scene loads.</summary>
public static class LoggingHandler
{
    public static void Startup()
    {
        Time.TargetFrameRate = 60;
        Log.MinimumLevel = LogLevel.Error;
    }
}
