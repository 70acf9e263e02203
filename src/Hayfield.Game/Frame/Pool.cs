using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>
/// The instances of one template. Lives on its own object "Pool-" + template name in the scene that first
/// asked for it, and goes with that scene; the next request after that makes a fresh pool.
/// </summary>
public sealed class Pool : Component
{
    private static readonly Dictionary<Template, Pool> pools = new();

    private readonly List<PooledComponent> available = new();
    // Instances handed back during a deactivation: moved under the pool at the end of the frame, because
    // re-parenting in the middle of a hierarchy's deactivation would upset its walk.
    private readonly List<PooledComponent> recentlyReturned = new();
    private readonly List<PooledComponent> found = new();
    private Action<PooledComponent>? returnHandler;

    public Template? Template { get; private set; }

    /// <summary>The component type taken from each instance (that of the prototype asked).</summary>
    public Type? ComponentType { get; private set; }

    public int AvailableCount => available.Count + recentlyReturned.Count;

    /// <summary>Every instance made so far that still exists.</summary>
    public int CreatedCount { get; private set; }

    public static Pool GetPool(PooledComponent template) => GetPool(template, -1);

    /// <summary>The pool of the template; a new one is made with <paramref name="count"/> instances (its initial size when negative).</summary>
    public static Pool GetPool(PooledComponent template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var key = template.SourceTemplate ?? template.TemplateOf()
            ?? throw new InvalidOperationException($"'{template.Name}' was not built from a template and cannot be pooled.");

        if (pools.TryGetValue(key, out var pool))
        {
            if (SceneLife.IsLive(pool)) return pool;
            pools.Remove(key);
        }

        var holder = new SceneObject("Pool-" + key.Name);
        pool = holder.AddComponent<Pool>();
        pool.Template = key;
        pool.ComponentType = template.GetType();
        pools[key] = pool;
        PoolSystem.Ensure();
        PoolSystem.Reserve(pools.Count);
        int n = count >= 0 ? count : template.InitialPoolSize;
        for (int i = 0; i < n; i++) pool.Stock(pool.Create());
        return pool;
    }

    /// <summary>Makes instances until the pool has made <paramref name="count"/> (a crowd known before play).</summary>
    public void Reserve(int count)
    {
        while (CreatedCount < count) Stock(Create());
    }

    /// <summary>An inactive instance, no longer counted as available.</summary>
    internal PooledComponent Take()
    {
        while (available.Count > 0)
        {
            var c = available[^1];
            available.RemoveAt(available.Count - 1);
            if (IsReusable(c))
            {
                c.InPool = false;
                return c;
            }
        }
        while (recentlyReturned.Count > 0)
        {
            var c = recentlyReturned[^1];
            recentlyReturned.RemoveAt(recentlyReturned.Count - 1);
            if (IsReusable(c))
            {
                c.InPool = false;
                if (c.Transform.Parent != Transform) c.Transform.SetParent(Transform, false);
                return c;
            }
        }
        var made = Create();
        if (made.InPool)
        {
            // It handed itself back while being made (particle effects do): it is ours to hand out now.
            made.InPool = false;
            recentlyReturned.Remove(made);
        }
        return made;
    }

    /// <summary>
    /// Whether a listed instance can be handed out. One switched back on by hand is in use again: it leaves
    /// the pool and comes back when it is next deactivated.
    /// </summary>
    private static bool IsReusable(PooledComponent c)
    {
        if (!EngineObject.Alive(c) || !c.InPool) return false;
        if (!c.SceneObject.ActiveSelf)
        {
            return true;
        }
        c.InPool = false;
        return false;
    }

    private void Stock(PooledComponent instance)
    {
        if (instance.InPool) return; // it handed itself back while being made
        instance.InPool = true;
        available.Add(instance);
    }

    private PooledComponent Create()
    {
        var o = Template!.Instantiate(Transform, active: false);
        found.Clear();
        o.GetComponentsInChildren(found, includeInactive: true);
        PooledComponent? instance = null;
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].GetType() == ComponentType)
            {
                instance = found[i];
                break;
            }
        }
        found.Clear();
        if (instance is null)
        {
            SceneObject.DestroyImmediate(o);
            throw new InvalidOperationException($"Template '{Template.Name}' makes no {ComponentType?.Name}.");
        }
        instance.OwnerPool = this;
        instance.SourceTemplate = Template;
        instance.InPool = false;
        returnHandler ??= Return;
        instance.OnDestroyEvent += returnHandler;
        CreatedCount++;
        // Room to take every instance back at once (under this holder too): handing one back in play never grows a list.
        Transform.ReserveChildren(CreatedCount);
        if (available.Capacity < CreatedCount) available.Capacity = Math.Max(CreatedCount, available.Capacity * 2);
        if (recentlyReturned.Capacity < CreatedCount) recentlyReturned.Capacity = Math.Max(CreatedCount, recentlyReturned.Capacity * 2);
        instance.ObjectInitiated();
        return instance;
    }

    /// <summary>Takes an instance back (its OnDestroyEvent); an active one is deactivated first.</summary>
    private void Return(PooledComponent instance)
    {
        if (!IsAlive || !EngineObject.Alive(instance) || instance.InPool) return;
        instance.InPool = true;
        recentlyReturned.Add(instance);
        PoolSystem.MarkPending(this);
        if (instance.SceneObject.ActiveSelf) instance.SceneObject.SetActive(false);
    }

    /// <summary>Moves instances handed back this frame under the pool, ready for reuse.</summary>
    internal void Settle()
    {
        if (!IsAlive) return;
        for (int i = 0; i < recentlyReturned.Count; i++)
        {
            var c = recentlyReturned[i];
            if (!IsReusable(c)) continue;
            if (c.Transform.Parent != Transform) c.Transform.SetParent(Transform, false);
            available.Add(c);
        }
        recentlyReturned.Clear();
    }

    protected override void OnDestroy()
    {
        if (Template is not null && pools.TryGetValue(Template, out var p) && ReferenceEquals(p, this)) pools.Remove(Template);
        available.Clear();
        recentlyReturned.Clear();
    }
}

/// <summary>Settles the pools' returned instances at the end of each frame.</summary>
internal sealed class PoolSystem : EngineSystem
{
    private static readonly List<Pool> pending = new();

    public static void Ensure()
    {
        if (Runtime.GetSystem<PoolSystem>() is null) Runtime.AddSystem(new PoolSystem());
    }

    /// <summary>Room for every pool to wait for its end-of-frame settling.</summary>
    public static void Reserve(int pools)
    {
        if (pending.Capacity < pools) pending.Capacity = Math.Max(pools, pending.Capacity * 2);
    }

    public static void MarkPending(Pool pool)
    {
        Ensure();
        if (GenericTools.IndexOfSame(pending, pool) < 0) pending.Add(pool);
    }

    public override void EndFrame()
    {
        for (int i = 0; i < pending.Count; i++) pending[i].Settle();
        pending.Clear();
    }
}
