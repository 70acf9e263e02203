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

    public ToolUpgrade() => apply = Apply;

    // A tool is put away (inactive) between uses: it reads the rungs again each time it is taken up.
    protected override void OnEnable()
    {
        subscribedDamage = damage;
        subscribedRate = actionRate;
        if (subscribedDamage is not null) subscribedDamage.Upgraded += apply;
        if (subscribedRate is not null) subscribedRate.Upgraded += apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (subscribedDamage is not null) subscribedDamage.Upgraded -= apply;
        if (subscribedRate is not null) subscribedRate.Upgraded -= apply;
        subscribedDamage = null;
        subscribedRate = null;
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
