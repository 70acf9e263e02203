using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.World;

namespace Hayfield.Game.Tools;

/// <summary>
/// Fells trees. The blade hits whatever trees it actually touched during the swing, at the swing's end,
/// so one swing can reach two trees and a swing that touches none harms none.
/// </summary>
public class Tool_Axe : Tool, ITriggerEnterHandler
{
    /// <summary>Trigger volume of the blade, on this tool's own object; on only during a swing.</summary>
    public Collider? collider;
    public int damage = 1;
    /// <summary>Trees touched during the current swing, in the order they were touched.</summary>
    public List<Tree> trees = new();

    public override ToolType Type => ToolType.axe;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        HarvestToolPlacement.IntoRightHand(this, owner);
        SetBlade(false);
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Tree tree)
            {
                chosen = tree;
                SetBlade(true);
                return true;
            }
        }
        chosen = null;
        return false;
    }

    public override void OnActionRan(ToolTarget? target)
    {
        for (int i = 0; i < trees.Count; i++) trees[i].ApplyDamage(damage);
        trees.Clear();
        SetBlade(false);
    }

    /// <summary>A cancelled swing lands nowhere: what it touched is forgotten, not hit by the next one.</summary>
    public override void OnActionCancelled()
    {
        trees.Clear();
        SetBlade(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (collider is null || !collider.Enabled) return;
        var body = other.AttachedRigidbody;
        if (body is null) return;
        var tree = body.GetComponent<Tree>();
        if (tree is not null && tree.IsValid && !trees.Contains(tree)) trees.Add(tree);
    }

    private void SetBlade(bool on)
    {
        if (collider is not null) collider.Enabled = on;
    }
}

/// <summary>How the harvest tools sit in a character's hand.</summary>
internal static class HarvestToolPlacement
{
    public static void IntoRightHand(Tool tool, Humanoid owner)
    {
        var hand = owner.HumanoidGraphic?.RightHand;
        var t = tool.Transform;
        t.SetParent(hand, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
    }
}
