using Hayfield.Content.Data;
using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;

namespace Hayfield.Content;

/// <summary>
/// Refuses authored data that would break the game: duplicate ids or save keys, empty upgrade ladders,
/// level-table entries of 0, resource kinds without an icon or pickup, tiles without a price. Each problem
/// names the asset and the field.
/// </summary>
public static class ContentCheck
{
    public static IReadOnlyList<UpgradeInfo> Upgrades => new UpgradeInfo[] { FarmTiles.FieldBots, FarmTiles.WheatSiloCapacity }.Concat(ToolTemplates.Upgrades)
        .Concat(AnimalTemplates.Upgrades).Concat(PensZone.Upgrades).Append(WoodsZone.BuffaloCount).Append(MeadowHerd.BoarCount).ToList();

    public static List<string> Run()
    {
        var problems = new List<string>();
        PickupTemplates.Attach();

        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in ResourceKinds.All)
        {
            if (string.IsNullOrEmpty(kind.id)) problems.Add($"Resource '{kind.Name}': id is empty.");
            else if (!ids.Add(kind.id)) problems.Add($"Resource '{kind.Name}': id '{kind.id}' is used twice.");
            if (kind.icon is null) problems.Add($"Resource '{kind.id}': icon is missing.");
            if (kind.pickupPrefab is null) problems.Add($"Resource '{kind.id}': pickupPrefab is missing.");
            else if (kind.pickupPrefab.value < 1) problems.Add($"Resource '{kind.id}': its pickup is worth {kind.pickupPrefab.value}.");
        }
        if (ResourceKinds.Database.FindById(Game.Resources.ResourceInfo.CoinId) is null) problems.Add("Resources: there is no 'coin' kind.");

        var keys = new HashSet<string>(PrefsKeys.FixedKeys, StringComparer.Ordinal);
        foreach (var u in Upgrades)
        {
            if (u.RungCount == 0) problems.Add($"Upgrade '{u.Name}': values is empty.");
            if (string.IsNullOrEmpty(u.key)) problems.Add($"Upgrade '{u.Name}': key is empty.");
            else if (!keys.Add(u.key)) problems.Add($"Upgrade '{u.Name}': key '{u.key}' is already a save key.");
        }

        // Remote tuning blocks keep their last values under "remote" + key; the volume sliders under theirs.
        foreach (var block in RemoteTuning.All)
        {
            if (string.IsNullOrWhiteSpace(block.remote_key)) problems.Add($"Remote block '{block.Name}': remote_key is empty.");
            else if (!keys.Add(block.prefsKey)) problems.Add($"Remote block '{block.Name}': key '{block.prefsKey}' is already a save key.");
        }
        foreach (string slider in new[] { Game.UI.Settings.MusicVolumeKey, Game.UI.Settings.EffectsVolumeKey })
        {
            if (!keys.Add(slider)) problems.Add($"Slider key '{slider}' is already a save key.");
        }

        var table = new XPDictionary { Name = "Farm levels", xps = [.. EconomyTuning.LevelTable] };
        foreach (var p in table.Validate()) problems.Add($"Level table: {p}");

        var guids = new HashSet<Guid>();
        foreach (var (name, id, price, level) in FarmTiles.Sheet())
        {
            if (id == Guid.Empty || !guids.Add(id)) problems.Add($"Tile '{name}': id {id} is empty or used twice.");
            if (price <= 0) problems.Add($"Tile '{name}': price is {price}.");
            if (level < 1) problems.Add($"Tile '{name}': required level is {level}.");
        }
        foreach (var id in FarmTiles.InnerIds)
        {
            if (!guids.Add(id)) problems.Add($"Placed object id {id} is used twice.");
        }

        if (HarvestTemplates.Tree.Prototype.growInterval <= 0) problems.Add("Template 'Tree': growInterval is 0 or less.");
        if (HarvestTemplates.Tree.Prototype.states.Count == 0) problems.Add("Template 'Tree': states is empty.");
        foreach (var plant in new[] { HarvestTemplates.Grass.Prototype, HarvestTemplates.Wheat.Prototype })
        {
            if (plant.growInterval <= 0) problems.Add($"Template '{plant.Name}': growInterval is 0 or less.");
            if (plant.states.Count == 0) problems.Add($"Template '{plant.Name}': states is empty.");
            if (plant.maxHealth <= 0) problems.Add($"Template '{plant.Name}': maxHealth is {plant.maxHealth}.");
        }
        if (HarvestTemplates.Rock.Prototype.dropCount <= 0) problems.Add("Template 'Rock': dropCount is 0 or less.");

        problems.AddRange(AnimalTemplates.Cow.Prototype.Validate());
        problems.AddRange(AnimalTemplates.Sheep.Prototype.Validate());
        problems.AddRange(AnimalTemplates.Boar.Prototype.Validate());
        problems.AddRange(AnimalTemplates.Buffalo.Prototype.Validate());
        // A respawn delay of 0 would restart at once, every frame, with a timer fill of 0 / 0.
        if (!(AnimalTemplates.RespawnSeconds.X > 0f && AnimalTemplates.RespawnSeconds.Y > 0f))
            problems.Add($"Wild herds: respawn delays {AnimalTemplates.RespawnSeconds.X}..{AnimalTemplates.RespawnSeconds.Y} must be above 0.");
        // Orders: a reward dropped over 0 pickups would divide by zero; an empty order sends nothing.
        if (OrderTemplates.RewardPickups <= 0) problems.Add($"Order board: pickupCount is {OrderTemplates.RewardPickups}.");
        if (OrderTemplates.OrderInterval.X <= 0 || OrderTemplates.OrderInterval.Y < OrderTemplates.OrderInterval.X) problems.Add($"Order board: orderIntervalRange {OrderTemplates.OrderInterval} is not an interval above 0.");
        foreach (var order in OrderTemplates.FixedOrders())
        {
            if (order.orderData.Items.Count == 0) problems.Add($"Order '{order.Name}': items is empty.");
            foreach (var item in order.orderData.Items)
            {
                if (item.Count <= 0) problems.Add($"Order '{order.Name}': the count of {item.Resource.Id} is {item.Count}.");
            }
            if (order.orderData.RewardCount < 0) problems.Add($"Order '{order.Name}': rewardCount is {order.orderData.RewardCount}.");
        }
        foreach (var fix in AdTemplates.Settings.Copy().Sanitise()) problems.Add($"Ad settings: {fix}.");
        problems.AddRange(MinigameStages.Validate(keys));
        return problems;
    }
}
