/*
 * Ties a name, tag and layer to a transform hierarchy and a list of components, and answers
 * searches over them. Activity is computed rather than stored: an object is active only when its
 * own flag and those of its ancestors are set, and Runtime is told when that result changes. Roots
 * are listed in their scene, while children are reached through their parent's transform. Downward
 * searches go depth first in sibling order, testing an object before its children, and the static
 * finders repeat them over the roots of SceneManager's search order.
 */
using System.Numerics;

namespace Hayfield.Engine.Core;

/// <summary>
/// A thing in a scene: a name, tag, layer, active flag, a transform in a hierarchy and components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    /// <summary>
    /// Only this object's own switch. A new object starts switched on, yet is still inactive in the
    /// hierarchy if its parent is off.
    /// </summary>
    private bool activeSelf = true;

    /// <summary>Creates an object under the parent, or as a root of the active scene.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            // Only a parentless object is listed as a root; listing a child too would make the
            // scene-wide searches visit it twice.
            Scene = SceneManager.ActiveScene;
            Scene.AddRoot(this);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31, used by physics masks and rendering.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // Setting the same layer again returns here, which spares the physics world a needless
            // update.
            if (layer == value) return;
            layer = value;
            // Its colliders' trigger pairs depend on it.
            if (Transform.Colliders is not null) Physics.PhysicsWorld.TransformMoved(Transform);
        }
    }

    private int layer;

    public Transform Transform { get; }

    public Scene Scene { get; private set; } = null!;

    /// <summary>The template this object was built from, if any.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>Whether this object belongs to a template's dormant prototype rather than to a world.</summary>
    public bool IsInTemplate => ReferenceEquals(Transform.Root.SceneObject.Scene, SceneManager.TemplateScene);

    /// <summary>Sequences owned by components of this object that have not ended.</summary>
    internal int RunningSequences { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Climbs from this object to the root and stops at the first cleared flag. Nothing is
            // cached, so the cost grows with depth.
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return true;
        }
    }

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (!IsAlive || activeSelf == value) return;
        // Must be read before the flag changes, since the next step compares old and new results.
        // Under an inactive parent both are false, so switching the child on only records the flag
        // and Runtime is not called.
        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>
    /// The caller passes the activity it sampled before its change; sampling it afterwards would
    /// hide the transition and skip the Runtime call.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Runtime.Activate(this);
        else Runtime.Deactivate(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // The component's constructor runs before it has an owner, so it cannot reach this object
        // from there.
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (it must not belong to another object).</summary>
    public T Attach<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Owner is not null) throw new InvalidOperationException("Component already attached.");
        // Owner and list entry are set before activation, so code run by the activation can
        // already find the component through this object.
        component.Owner = this;
        components.Add(component);
        // On an inactive object this step is skipped; the component then waits until the object
        // becomes active and Runtime.Activate is called for it.
        if (ActiveInHierarchy) Runtime.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            // T is only required to be a class type, so an interface works too. With several
            // matches the earliest attached live one wins.
            if (components[i] is T t && components[i].IsAlive) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? result) where T : class
    {
        result = GetComponent<T>();
        return result is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < components.Count; i++)
        {
            // Matches are appended and the list is not cleared, so a caller reusing a list must
            // empty it first.
            if (components[i] is T t && components[i].IsAlive) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Checks the ancestors as well: a switched-on object below an inactive parent yields null
        // unless inactive objects are included.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            // The child's own flag is enough here, because this object has already passed the full
            // ancestor check.
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !ActiveInHierarchy) return;
        // The ancestors are checked once above; the recursion then tests own flags only, avoiding
        // a climb to the root for each descendant.
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            child.CollectInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            // Skips this level but keeps climbing, because an inactive object can have an active
            // ancestor. For a switched-off child of an active parent, the child is passed over and
            // the parent is still searched.
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            var c = so.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a direct or deeper child by name (first in sibling order).</summary>
    public SceneObject? FindChild(string name)
    {
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var so = kids[i].SceneObject;
            // Names match exactly, including case, and inactive children count. Each child's
            // subtree is finished before its next sibling, so a grandchild under the first child
            // is returned ahead of a second child with the same name.
            if (so.Name == name) return so;
            var deeper = so.FindChild(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        // A null scene leaves the whole subtree with the scenes it had.
        if (scene is null) return;
        Scene = scene;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.SetSceneRecursive(scene);
    }

    internal List<Component> ComponentList => components;

    internal void MarkDestroyed()
    {
        IsAlive = false;
        // Marks this object and its own components only; child objects are not visited, so the
        // caller has to handle them.
        for (int i = 0; i < components.Count; i++) components[i].MarkDestroyed();
    }

    internal bool PendingDestroy { get; set; }

    public override string ToString() => Name;

    // Static helpers in the vocabulary the game uses.

    /// <summary>Destroys the object at the end of the frame (with its children and components).</summary>
    public static void Destroy(SceneObject? o) => Runtime.Destroy(o);

    /// <summary>Destroys the object now, with every callback.</summary>
    public static void DestroyImmediate(SceneObject? o) => Runtime.DestroyNow(o);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        // Given a child, the whole hierarchy it belongs to is kept, because scenes track roots
        // only.
        var root = o.Transform.Root.SceneObject;
        if (root.Scene == SceneManager.PersistentScene) return;
        // Must leave the old scene's root list, since LoadNow destroys whatever is listed there.
        // SetSceneRecursive changes only the Scene properties, so both lists are updated by hand.
        root.Scene.RemoveRoot(root);
        SceneManager.PersistentScene.AddRoot(root);
        root.SetSceneRecursive(SceneManager.PersistentScene);
    }

    /// <summary>First active object with the tag, in scene order (persistent objects last).</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in SceneManager.SearchOrder)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindTagIn(roots[i], tag);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        // An inactive object hides its whole subtree, even descendants whose own flag is on.
        if (!o.activeSelf) return null;
        if (o.CompareTag(tag)) return o;
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var f = FindTagIn(kids[i].SceneObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>First component of the type, in scene order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.SearchOrder)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                // A root has no ancestors, so its own flag decides its activity and the search
                // below can be skipped.
                if (!includeInactive && !roots[i].activeSelf) continue;
                var c = roots[i].GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        }
        return null;
    }

    /// <summary>All components of the type, in scene order.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.SearchOrder)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                // Results accumulate over the roots, active scene first; entries already in the
                // list are kept.
                roots[i].GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    public static SceneObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        // The object already has its parent and no components yet, so components attached later
        // start from this position.
        o.Transform.Position = position;
        return o;
    }
}
