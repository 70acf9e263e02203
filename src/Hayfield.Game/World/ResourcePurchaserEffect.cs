using Hayfield.Engine.Core;

namespace Hayfield.Game.World;

/// <summary>
/// The goods a purchaser buys, shown on its display spots: the groups of spots are shared out among the
/// offers in order, and every spot of an offer's groups shows a model of the kind that offer buys.
/// </summary>
public class ResourcePurchaserEffect : Component
{
    public ResourcePurchaser? resourcePurchaser;
    /// <summary>Groups of display spots.</summary>
    public List<List<Transform>> positions = new();

    private bool shown;

    protected override void OnEnable()
    {
        if (shown) return;
        shown = true;
        var offers = resourcePurchaser is null ? null : resourcePurchaser.PurchaseInfos;
        int k = offers?.Count ?? 0;
        if (k == 0) return;
        int groups = positions.Count;
        int each = Math.Max(1, groups / k);
        int rest = groups - each * k;
        int next = 0;
        for (int offer = 0; offer < k && next < groups; offer++)
        {
            int take = offer == 0 && rest > 0 ? each + rest : each;
            var kind = offers![offer].purchaseItem;
            for (int g = 0; g < take && next < groups; g++, next++)
            {
                var group = positions[next];
                if (kind is null || group is null) continue;
                for (int s = 0; s < group.Count; s++)
                {
                    var spot = group[s];
                    if (spot is null) continue;
                    // Goods stay on the counter while the stall is switched off and on.
                    var piece = kind.TakeModel(spot);
                    if (piece is not null) piece.DisableOnParentDisable = false;
                }
            }
        }
    }
}
