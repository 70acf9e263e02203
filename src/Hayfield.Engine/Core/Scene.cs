/*
 * Holds the root lists that anchor object hierarchies and swaps one active scene for another.
 * Builders are registered first and get consecutive indices; Load only notes an index,
 * ProcessPendingLoad picks it up, and LoadNow makes the swap: destroy the old roots, notify, run
 * the builder inside a batch, notify again. The persistent and template scenes stand beside the
 * active one and are not replaced by a load. The static finders of SceneObject walk the search
 * order, with the active scene ahead of the persistent one. Reset also drops registrations and
 * subscribers, so both must be added again after it.
 */
namespace Hayfield.Engine.Core;

/// <summary>A set of root objects loaded together.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(SceneObject o)
    {
        // A repeated add is ignored, so a root is listed once and a single RemoveRoot takes it
        // out.
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        // An object that is not a root here is left alone. The clamp uses the count after removal:
        // with 3 roots, index 5 becomes 2, the end.
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    public override string ToString() => Name;
}

/// <summary>
/// Scenes by build index. Loading one destroys the objects of the old one (with every callback) except
/// those kept alive across loads, builds the new one and activates it as a whole.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string Name, Action<Scene> Build)> registry = new();
    private static readonly List<Scene> searchOrder = new();
    /// <summary>
    /// -1 means nothing is waiting. A second Load before processing overwrites the first, so the
    /// last request wins.
    /// </summary>
    private static int pendingLoad = -1;

    static SceneManager() => Reset();

    public static Scene ActiveScene { get; private set; } = null!;

    /// <summary>Objects that survive scene loads (service managers).</summary>
    public static Scene PersistentScene { get; private set; } = null!;

    /// <summary>Where template prototypes wait, inactive; never searched.</summary>
    internal static Scene TemplateScene { get; private set; } = null!;

    /// <summary>Raised after a scene is built and activated; statics reset here.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static int SceneCount => registry.Count;

    internal static List<Scene> SearchOrder => searchOrder;

    public static int Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        registry.Add((name, build));
        return registry.Count - 1;
    }

    public static int IndexOf(string name)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            if (string.Equals(registry[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    public static string NameOf(int index) => index >= 0 && index < registry.Count ? registry[index].Name : "";

    /// <summary>Loads at the end of the current frame.</summary>
    public static void Load(int index)
    {
        if (index < 0 || index >= registry.Count)
        {
            Log.Error($"No scene with index {index}.");
            return;
        }
        pendingLoad = index;
    }

    public static void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) Log.Error($"No scene named '{name}'.");
        else Load(i);
    }

    internal static void ProcessPendingLoad()
    {
        if (pendingLoad < 0) return;
        int i = pendingLoad;
        // Cleared before loading, so a Load requested by the builder or a callback stays pending
        // for the next call instead of being erased.
        pendingLoad = -1;
        LoadNow(i);
    }

    /// <summary>Unloads the active scene and builds the one at the index now.</summary>
    public static Scene LoadNow(int index)
    {
        if (index < 0 || index >= registry.Count) throw new ArgumentOutOfRangeException(nameof(index));
        var old = ActiveScene;
        if (old is not null)
        {
            old.IsLoaded = false;
            // Walks a copy, because a destroy callback that adds or removes a root would break
            // enumeration of the live list.
            var roots = new List<SceneObject>(old.Roots);
            foreach (var r in roots) Runtime.DestroyNow(r);
            searchOrder.Remove(old);
            foreach (var s in Runtime.Systems) s.SceneUnloaded(old);
            SceneUnloaded?.Invoke(old);
        }

        var (name, build) = registry[index];
        var scene = new Scene(name, index);
        // Set before the builder runs, because a SceneObject created without a parent joins
        // whatever scene is active.
        ActiveScene = scene;
        searchOrder.Insert(0, scene);
        Runtime.BeginBatch();
        try
        {
            build(scene);
        }
        finally
        {
            // Closes the batch even when the builder throws; the exception still reaches the
            // caller, and SceneLoaded is then not raised.
            Runtime.EndBatch();
        }
        for (int i = 0; i < scene.Roots.Count; i++) Runtime.PrepareWhileOff(scene.Roots[i]);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal static void Reset()
    {
        registry.Clear();
        searchOrder.Clear();
        pendingLoad = -1;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveScene = new Scene("Empty", -1);
        PersistentScene = new Scene("Persistent", -2);
        TemplateScene = new Scene("Templates", -3);
        searchOrder.Add(ActiveScene);
        searchOrder.Add(PersistentScene);
    }
}
