using System.Numerics;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tools;

/// <summary>Everything a tool acts on: plants, trees, rocks, animals, the pump, fishing spots.</summary>
public abstract class ToolTarget : PooledComponent
{
    /// <summary>The kind of tool that works on this target now.</summary>
    public abstract Tool.ToolType ToolType { get; }

    /// <summary>The target can take its tool now (a plant not cut down, an animal with that need...).</summary>
    public abstract bool IsValid { get; }

    /// <summary>Called on a template: an active pooled instance at <paramref name="position"/>.</summary>
    public virtual ToolTarget Create(Vector3 position)
    {
        var target = Get<ToolTarget>(false);
        target.Transform.Position = position;
        target.SceneObject.SetActive(true);
        return target;
    }
}
