using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Game.Frame;

namespace Hayfield.Game.World;

/// <summary>Reads and writes whether unlockables accept part of their price, for a switch in a menu.</summary>
public class UnlockablePartialPaymentToggler : Component
{
    public bool PartialPaymentAllowed
    {
        get => Unlockable.PartialPaymentAllowed;
        set => Unlockable.PartialPaymentAllowed = value;
    }
}

/// <summary>Turns the unlockable of its object's events into callback lists.</summary>
public class UnlockableUnlockedListener : Component
{
    public CallbackList onPreUnlocked = new();
    public CallbackList onUnlocked = new();
    public Unlockable? unlockable;

    private readonly Action preUnlockedHandler;
    private readonly Action unlockedHandler;

    public UnlockableUnlockedListener()
    {
        preUnlockedHandler = () => onPreUnlocked.Invoke();
        unlockedHandler = () => onUnlocked.Invoke();
    }

    protected override void Awake()
    {
        unlockable = GetComponent<Unlockable>();
        if (unlockable is null) return;
        unlockable.PreUnlocked += preUnlockedHandler;
        unlockable.Unlocked += unlockedHandler;
    }

    protected override void OnDestroy()
    {
        if (unlockable is null) return;
        unlockable.PreUnlocked -= preUnlockedHandler;
        unlockable.Unlocked -= unlockedHandler;
    }
}

/// <summary>
/// Sits on the object of an unlockable's animator (locked look or content) so the clips' events reach
/// the unlockable, which lives on another object.
/// </summary>
public class UnlockableAnimationEvents : Component
{
    public Unlockable? unlockable;

    /// <summary>Event at the end of the content's appearance.</summary>
    public void InvokeUnlocked()
    {
        if (unlockable is not null && unlockable.IsAlive) unlockable.InvokeUnlocked();
    }

    /// <summary>Event at the end of a ground tile's "Unlock".</summary>
    public void OnLockedGroupUnlock()
    {
        if (unlockable is GroundTile tile && tile.IsAlive) tile.OnLockedGroupUnlock();
    }
}

/// <summary>Names a ground tile for those that place things only on unlocked tiles (animal spawners).</summary>
public class GroundTileMarker : Component
{
    private static readonly RuntimeList<GroundTileMarker> markers = new();

    public string id = "";

    /// <summary>The marker's name (not the object's creation number).</summary>
    public new string Id => id;

    public GroundTile? GroundTile { get; private set; }

    /// <summary>The live marker with this id, or none.</summary>
    public static GroundTileMarker? Find(string id)
    {
        var live = markers.Items;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var m = live[i];
            if (!SceneLife.IsLive(m))
            {
                live.RemoveAt(i);
                continue;
            }
            if (string.Equals(m.id, id, StringComparison.Ordinal)) return m;
        }
        return null;
    }

    /// <summary>Adds every live marker with this id to <paramref name="into"/>.</summary>
    public static void CollectAll(string id, List<GroundTileMarker> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var live = markers.Items;
        for (int i = 0; i < live.Count; i++)
        {
            var m = live[i];
            if (SceneLife.IsLive(m) && string.Equals(m.id, id, StringComparison.Ordinal)) into.Add(m);
        }
    }

    protected override void Awake()
    {
        GroundTile = GetComponent<GroundTile>();
        markers.Items.Add(this);
    }

    protected override void OnDestroy() => markers.Items.Remove(this);
}

/// <summary>
/// The farm's root: rebuilds the walkable surface when it wakes, when it is first enabled and whenever
/// one of the unlockables below it completes its unlock.
/// </summary>
public class Map : Component
{
    public readonly List<Unlockable> unlockables = new();

    private readonly Action rebuildHandler;
    private readonly List<Unlockable> subscribed = new();
    private bool enabledOnce;

    public Map()
    {
        rebuildHandler = UpdateNavMeshSurface;
    }

    protected override void Awake()
    {
        unlockables.Clear();
        SceneObject.GetComponentsInChildren(unlockables, true);
        for (int i = 0; i < unlockables.Count; i++)
        {
            var u = unlockables[i];
            // A tile paid for but not yet announced still has its unlock to finish.
            if (u.IsUnlocked && !u.IsUnlockPending) continue;
            u.Unlocked += rebuildHandler;
            subscribed.Add(u);
        }
        UpdateNavMeshSurface();
    }

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        UpdateNavMeshSurface();
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < subscribed.Count; i++)
        {
            if (subscribed[i] is not null) subscribed[i].Unlocked -= rebuildHandler;
        }
        subscribed.Clear();
    }

    public void UpdateNavMeshSurface() => NavSurface.Rebuild();
}
