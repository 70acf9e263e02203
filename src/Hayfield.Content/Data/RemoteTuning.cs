using Hayfield.Content.Templates;
using Hayfield.Game.Services;

namespace Hayfield.Content.Data;

/// <summary>What the shop pays: coins per piece, by resource id.</summary>
public sealed class ShopTuning
{
    public Dictionary<string, int> prices = new(StringComparer.Ordinal);
}

/// <summary>What each tile costs, by the tile's key (its name in lower case, spaces as underscores).</summary>
public sealed class TileTuning
{
    public Dictionary<string, int> prices = new(StringComparer.Ordinal);
}

/// <summary>The silos: how long an emptied one takes to refill while the game is closed, and a new one's stock.</summary>
public sealed class StorageTuning
{
    public float refillSeconds = EconomyTuning.StorageRefillSeconds;
    public int startingStock = EconomyTuning.StorageStartingStock;
}

/// <summary>The field bots: how much one carries, how far it looks for pickups, how fast it rolls.</summary>
public sealed class BotTuning
{
    public int carryCapacity = 10;
    public float searchRange = 12f;
    public float speed = 3.2f;
}

/// <summary>One rung of the idle reward: after this many minutes away, this many coins more.</summary>
public sealed class IdleStep
{
    public int minutes;
    public int coins;
}

/// <summary>The idle reward of a returning player: its rungs (replaced whole), the random extra and the ad's multiplier.</summary>
public sealed class IdleTuning
{
    public List<IdleStep> steps = new();
    public int additionMin = RewardTemplates.IdleAddition.Min;
    public int additionMax = RewardTemplates.IdleAddition.Max;
    public float adMultiplier = RewardTemplates.IdleAdMultiplier;
}

/// <summary>The order board: game seconds between attempts to put up a new order, drawn from this range.</summary>
public sealed class OrderTuning
{
    public float intervalMin = OrderTemplates.OrderInterval.X;
    public float intervalMax = OrderTemplates.OrderInterval.Y;
}

/// <summary>
/// The blocks a live-ops team may retune without a new build, each under its remote key. The built-in
/// records are the numbers of the economy sheets; remote_config.json in the data folder replaces them
/// from the next start.
/// </summary>
public static class RemoteTuning
{
    public static readonly RemoteConfigData<ShopTuning> Shop = new()
    {
        Name = "Shop prices",
        remote_key = "shop",
        remoteObject = ShopDefaults(),
    };

    public static readonly RemoteConfigData<TileTuning> Tiles = new()
    {
        Name = "Tile prices",
        remote_key = "tiles",
        remoteObject = TileDefaults(),
    };

    public static readonly RemoteConfigData<StorageTuning> Storage = new()
    {
        Name = "Storage",
        remote_key = "storage",
    };

    public static readonly RemoteConfigData<BotTuning> Bots = new()
    {
        Name = "Field bots",
        remote_key = "bots",
    };

    public static readonly RemoteConfigData<IdleTuning> Idle = new()
    {
        Name = "Idle reward",
        remote_key = "idle",
        remoteObject = IdleDefaults(),
    };

    public static readonly RemoteConfigData<OrderTuning> Orders = new()
    {
        Name = "Orders",
        remote_key = "orders",
    };

    public static IReadOnlyList<RemoteConfigData> All { get; } = [Shop, Tiles, Storage, Bots, Idle, Orders];

    /// <summary>The key of a tile in the tile prices ("North grove" is "north_grove").</summary>
    public static string TileKey(string tileName) => tileName.Trim().ToLowerInvariant().Replace(' ', '_');

    private static ShopTuning ShopDefaults()
    {
        var t = new ShopTuning();
        foreach (var (kind, coins) in EconomyTuning.ShopPrices()) t.prices[kind.Id] = coins;
        return t;
    }

    private static IdleTuning IdleDefaults()
    {
        var t = new IdleTuning();
        foreach (var (minutes, coins) in RewardTemplates.IdleSteps) t.steps.Add(new IdleStep { minutes = minutes, coins = coins });
        return t;
    }

    private static TileTuning TileDefaults()
    {
        var t = new TileTuning();
        foreach (var (name, _, price, _) in Scenes.FarmTiles.Sheet()) t.prices[TileKey(name)] = price;
        return t;
    }
}
