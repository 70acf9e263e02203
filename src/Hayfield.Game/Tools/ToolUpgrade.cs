using Hayfield.Engine.Core;
using Hayfield.Game.Progression;

namespace Hayfield.Game.Tools;

/// <summary>
/// Makes a harvest tool read its damage and pace from upgrade ladders, now and whenever a rung is bought.
/// Sits on the tool's object.
/// </summary>
public sealed class ToolUpgrade : Component
{
    public UpgradeInfo_Int? damage;
    public UpgradeInfo_Float? actionRate;

    private readonly Action apply;
    private UpgradeInfo_Int? subscribedDamage;
    private UpgradeInfo_Float? subscribedRate;

    // A rung bought while the tool is put away is read when it is taken up again.
    public ToolUpgrade() => apply = () =>
    {
        if (IsActiveAndEnabled) Apply();
    };

    // Subscribed once for the tool's life: a tool is put away (inactive) between uses, and subscribing at
    // every equip would allocate each time. It reads the rungs again each time it is taken up.
    protected override void Awake() => Subscribe();

    protected override void OnEnable()
    {
        Subscribe();
        Apply();
    }

    protected override void OnDestroy()
    {
        if (subscribedDamage is not null) subscribedDamage.Upgraded -= apply;
        if (subscribedRate is not null) subscribedRate.Upgraded -= apply;
        subscribedDamage = null;
        subscribedRate = null;
    }

    /// <summary>Follows the ladders now assigned (they are set when the tool is built; a change is picked up at the next equip).</summary>
    private void Subscribe()
    {
        if (!ReferenceEquals(subscribedDamage, damage))
        {
            if (subscribedDamage is not null) subscribedDamage.Upgraded -= apply;
            subscribedDamage = damage;
            if (subscribedDamage is not null) subscribedDamage.Upgraded += apply;
        }
        if (!ReferenceEquals(subscribedRate, actionRate))
        {
            if (subscribedRate is not null) subscribedRate.Upgraded -= apply;
            subscribedRate = actionRate;
            if (subscribedRate is not null) subscribedRate.Upgraded += apply;
        }
    }

    /// <summary>Copies the current rungs into the tool.</summary>
    public void Apply()
    {
        var tool = SceneObject.GetComponent<Tool>();
        if (tool is null) return;
        if (damage is not null && damage.RungCount > 0)
        {
            int d = damage.CurrentValue;
            switch (tool)
            {
                case Tool_Axe axe: axe.damage = d; break;
                case Tool_Pickaxe pickaxe: pickaxe.damage = d; break;
                case Tool_Scythe scythe: scythe.damage = d; break;
            }
        }
        if (actionRate is not null && actionRate.RungCount > 0 && actionRate.CurrentValue > 0) tool.actionRate = actionRate.CurrentValue;
    }
}
