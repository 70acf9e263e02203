using System.Collections;

namespace Hayfield.Engine.Core;

/// <summary>
/// Base of all game behaviour. The runtime calls the lifecycle methods at fixed moments: Awake when the
/// object first becomes active; OnEnable/OnDisable each time it becomes active/inactive (OnDisable also
/// just before destruction); Start once before its first Update; Update, LateUpdate and FixedUpdate; OnDestroy
/// once at destruction; OnApplicationPause and OnApplicationQuit.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    protected Component() => Runtime.NoteMade(this);

    internal SceneObject? Owner { get; set; }

    internal bool Awoken { get; set; }

    internal bool EnabledState { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    public SceneObject SceneObject => Owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public string Name => Owner?.Name ?? GetType().Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Owner is null || !IsAlive || !Awoken || !Owner.ActiveInHierarchy) return;
            if (value) Runtime.EnableComponent(this);
            else Runtime.DisableComponent(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && EnabledState;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a timed sequence owned by this component: its first step runs now, up to its first wait.
    /// It stops when this object is deactivated or destroyed, not when the component is disabled.
    /// </summary>
    public Sequence? StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || Owner is null || !Owner.ActiveInHierarchy)
        {
            Log.Error($"Sequence cannot start: '{Name}' is inactive.", this);
            return null;
        }
        return Sequences.Start(this, routine);
    }

    /// <summary>
    /// Starts a reusable routine owned by this component, like <see cref="StartSequence"/> but without
    /// allocating: a routine still running stops and starts over. False when this object is inactive.
    /// </summary>
    public bool StartRoutine(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || Owner is null || !Owner.ActiveInHierarchy)
        {
            Log.Error($"Routine cannot start: '{Name}' is inactive.", this);
            return false;
        }
        Sequences.Start(this, routine);
        return true;
    }

    /// <summary>Stops the routine when it runs for this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllSequences() => Sequences.StopOwnedBy(this);

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on components of objects built switched off (a pool's instances, a scene's hidden parts): make
    /// now what would otherwise be made the first time the object is switched on in the middle of play.
    /// </summary>
    protected internal virtual void PrepareWhileOff() { }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    internal void MarkDestroyed() => IsAlive = false;

    /// <summary>Destroys this component alone, at the end of the frame.</summary>
    public static void Destroy(Component? c) => Runtime.DestroyComponent(c);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
