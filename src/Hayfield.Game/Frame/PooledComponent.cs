using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>
/// Base of everything pooled. Instances are taken from the pool of their template by calling Get on the
/// template's prototype, and go back simply by being deactivated (or by their parent being deactivated).
/// </summary>
public abstract class PooledComponent : Component
{
    /// <summary>Instances a new pool makes at once.</summary>
    public int initialPoolSize = 1;
    /// <summary>Reserved flag of the pooled object.</summary>
    public bool OneTimeUse;
    /// <summary>When an ancestor is deactivated, the object deactivates itself too and so goes back.</summary>
    public bool disableOnParentDisable = true;

    /// <summary>Raised when the instance is finished with; its pool takes it back.</summary>
    public event Action<PooledComponent>? OnDestroyEvent;

    public int InitialPoolSize => initialPoolSize;

    public bool DisableOnParentDisable
    {
        get => disableOnParentDisable;
        set => disableOnParentDisable = value;
    }

    /// <summary>The pool this instance belongs to (none for a prototype).</summary>
    public Pool? OwnerPool { get; internal set; }

    /// <summary>The template this instance was made from, kept because instances live under their pool.</summary>
    internal Template? SourceTemplate { get; set; }

    internal bool InPool { get; set; }

    /// <summary>An instance from the template's pool (made on first use), activated when <paramref name="enable"/>.</summary>
    public PooledComponent Get(bool enable = true)
    {
        var instance = Pool.GetPool(this).Take();
        if (enable) instance.SceneObject.SetActive(true);
        return instance;
    }

    /// <summary>An active instance moved under <paramref name="parent"/>, keeping its local placement unless reset.</summary>
    public PooledComponent Get(Transform? parent, bool resetTransform)
    {
        var instance = Get(true);
        var t = instance.Transform;
        t.SetParent(parent, false);
        if (resetTransform) t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return instance;
    }

    /// <summary>An instance moved under <paramref name="parent"/> at the given local position and rotation.</summary>
    public PooledComponent Get(Transform? parent, Vector3 relativePosition, Quaternion relativeRotation, bool enable = true)
    {
        var instance = Get(enable);
        var t = instance.Transform;
        t.SetParent(parent, false);
        t.SetLocalPositionAndRotation(relativePosition, relativeRotation);
        return instance;
    }

    public T Get<T>(bool enable = true) where T : PooledComponent => Cast<T>(Get(enable));

    public T Get<T>(Transform? parent, bool resetTransform) where T : PooledComponent => Cast<T>(Get(parent, resetTransform));

    public T Get<T>(Transform? parent, Vector3 relativePosition, Quaternion relativeRotation, bool enable = true)
        where T : PooledComponent => Cast<T>(Get(parent, relativePosition, relativeRotation, enable));

    /// <summary>Makes sure the template's pool exists, with its initial instances.</summary>
    public virtual void PreLoad() => Pool.GetPool(this);

    /// <summary>The same; a pool made now starts with <paramref name="count"/> instances.</summary>
    public virtual void PreLoad(int count) => Pool.GetPool(this, count);

    /// <summary>Called once on every instance its pool makes, before first use.</summary>
    public virtual void ObjectInitiated()
    {
    }

    protected override void OnDisable()
    {
        var so = SceneObject;
        // Only an ancestor went inactive: follow it, so the object is free for reuse.
        if (disableOnParentDisable && so.ActiveSelf) so.SetActive(false);
        if (!so.ActiveSelf) RaiseOnDestroyEvent();
    }

    /// <summary>Hands the instance back to its pool.</summary>
    protected void RaiseOnDestroyEvent() => OnDestroyEvent?.Invoke(this);

    private static T Cast<T>(PooledComponent c) where T : PooledComponent =>
        c as T ?? throw new InvalidOperationException($"Pooled '{c.Name}' is a {c.GetType().Name}, not a {typeof(T).Name}.");
}
