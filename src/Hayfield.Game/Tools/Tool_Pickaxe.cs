using System.Diagnostics.CodeAnalysis;
using Hayfield.Game.Characters;
using Hayfield.Game.World;

namespace Hayfield.Game.Tools;

/// <summary>Breaks rocks: the chosen rock takes the blow at the swing's end.</summary>
public class Tool_Pickaxe : Tool
{
    public int damage = 1;

    public override ToolType Type => ToolType.pickaxe;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        HarvestToolPlacement.IntoRightHand(this, owner);
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Rock rock)
            {
                chosen = rock;
                return true;
            }
        }
        chosen = null;
        return false;
    }

    public override void OnActionRan(ToolTarget? target)
    {
        // The target may have been swapped for something else mid-swing: only a rock takes the blow.
        if (target is Rock rock) rock.ApplyDamage(damage, Transform.Position);
    }
}
