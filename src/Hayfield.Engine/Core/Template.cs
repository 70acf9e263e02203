using System.Numerics;

namespace Hayfield.Engine.Core;

/// <summary>
/// An authored, reusable object description. Each instance is built fresh by the template's builder, so
/// every instance starts with the authored values. The template also keeps one dormant prototype (never
/// awoken) whose components game code reads authored values from and calls "on the template".
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;
    private SceneObject? prototype;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>The dormant prototype: inactive, outside every scene's loops.</summary>
    public SceneObject Prototype
    {
        get
        {
            if (prototype is null || !prototype.IsAlive)
            {
                var holder = SceneManager.ActiveScene;
                prototype = new SceneObject(Name);
                prototype.SetActive(false);
                MoveToTemplates(prototype, holder);
                prototype.SourceTemplate = this;
                build(prototype);
            }
            return prototype;
        }
    }

    /// <summary>Builds a new instance, active unless <paramref name="active"/> is false.</summary>
    public SceneObject Instantiate(Transform? parent = null, bool active = true)
    {
        var mark = AllocationMark.Take();
        Runtime.BeginBatch();
        try
        {
            var o = new SceneObject(Name, parent);
            if (!active) o.SetActive(false);
            o.SourceTemplate = this;
            build(o);
            if (!active) Runtime.PrepareWhileOff(o);
            return o;
        }
        finally
        {
            Runtime.EndBatch();
            mark.Report(this);
        }
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true)
    {
        var mark = AllocationMark.Take();
        Runtime.BeginBatch();
        try
        {
            var o = new SceneObject(Name, parent);
            if (!active) o.SetActive(false);
            o.SourceTemplate = this;
            o.Transform.SetPositionAndRotation(position, rotation);
            build(o);
            if (!active) Runtime.PrepareWhileOff(o);
            return o;
        }
        finally
        {
            Runtime.EndBatch();
            mark.Report(this);
        }
    }

    private static void MoveToTemplates(SceneObject o, Scene from)
    {
        from.RemoveRoot(o);
        SceneManager.TemplateScene.AddRoot(o);
        o.SetSceneRecursive(SceneManager.TemplateScene);
    }

    public override string ToString() => Name;
}

/// <summary>A template whose instances carry a main component of type T.</summary>
public sealed class Template<T> where T : Component
{
    public Template(string name, Func<SceneObject, T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Untyped = new Template(name, o => build(o));
    }

    public Template Untyped { get; }

    public string Name => Untyped.Name;

    /// <summary>The prototype's main component, for reading authored values and calling template methods.</summary>
    public T Prototype => Untyped.Prototype.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}.");

    public T Instantiate(Transform? parent = null, bool active = true) =>
        Untyped.Instantiate(parent, active).GetComponent<T>()!;

    public T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true) =>
        Untyped.Instantiate(position, rotation, parent, active).GetComponent<T>()!;
}

public static class TemplateExtensions
{
    /// <summary>The template a component's object was built from (itself for a prototype).</summary>
    public static Template? TemplateOf(this Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c.SceneObject.Transform.Root.SceneObject.SourceTemplate;
    }

    /// <summary>Builds a new instance from the template of a (prototype) component and returns its matching component.</summary>
    public static T InstantiateFrom<T>(this T prototype, Transform? parent = null, bool active = true) where T : Component
    {
        ArgumentNullException.ThrowIfNull(prototype);
        var t = prototype.TemplateOf() ?? throw new InvalidOperationException($"'{prototype.Name}' was not built from a template.");
        return t.Instantiate(parent, active).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{t.Name}' has no {typeof(T).Name}.");
    }
}
