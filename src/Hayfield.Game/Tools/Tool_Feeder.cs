/*
 * Feeds domestic animals from the owner's packs: Equip seats the tool in the right hand,
 * TryGetValidTarget picks an animal, and OnActionRan makes the throw. The animal sets the kind and
 * portion, while the owner's pack limits the amount. A completed throw raises onFed; a refused one
 * calls the animal's OnCannotFeed instead.
 */
using System.Diagnostics.CodeAnalysis;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Tools;

/// <summary>Throws the food a hungry animal asks for from the farmer's stack, a portion per throw.</summary>
public class Tool_Feeder : Tool
{
    public Food? foodPrefab;
    /// <summary>Only shows the throw: takes nothing from its owner.</summary>
    public bool visual;
    public readonly CallbackList onFed = new();

    public override ToolType Type => ToolType.food;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        var hand = owner.HumanoidGraphic?.RightHand;
        var t = Transform;
        t.SetParent(hand, false);
        // Local values are relative to the parent, so this reset comes after SetParent.
        t.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        t.LocalScale = System.Numerics.Vector3.One;
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            // The first match wins, so candidate order decides; a domestic animal whose ToolType
            // isn't food is passed over.
            if (candidates[i] is Animal_Domestic animal && animal.ToolType == ToolType.food)
            {
                chosen = animal;
                return true;
            }
        }
        chosen = null;
        return false;
    }

    public override void OnActionRan(ToolTarget? target)
    {
        if (target is not Animal_Domestic animal) return;
        var owner = Owner;
        var kind = animal.FoodInfo;
        // Stays zero for a visual throw, which skips the stock check and so removes nothing below.
        int amount = 0;
        if (!visual)
        {
            var pack = owner?.FindPack(kind);
            if (owner is null || kind is null || pack is null || pack.count < 1)
            {
                animal.OnCannotFeed();
                // The farmer came without the food: the HUD reminds them of it until they hold some.
                if (owner is Humanoid_Player) MissingResources.Report(kind);
                return;
            }
            // A short pack gives what it has: a portion of 5 with 3 in stock throws 3.
            amount = Math.Min(animal.PortionSize, pack.count);
        }
        var hand = owner?.HumanoidGraphic?.RightHand;
        var from = hand is not null ? hand.Position : Transform.Position;
        foodPrefab?.Create(from, animal, kind, amount);
        if (owner is not null && kind is not null) owner.RemoveResource(kind, amount);
        onFed.Invoke();
    }
}
