using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Game.Characters;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Workers;

/// <summary>
/// A tool a helper only holds while it works by itself (the tender's sponge): it sits in the right hand,
/// says which kind of work it stands for, and never starts an action of its own.
/// </summary>
public class Tool_Held : Tool
{
    public ToolType toolType = ToolType.cleaner;

    public override ToolType Type => toolType;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        var t = Transform;
        t.SetParent(owner.HumanoidGraphic?.RightHand ?? owner.Transform, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        chosen = null;
        return false;
    }

    public override void OnActionRan(ToolTarget? target)
    {
    }
}
