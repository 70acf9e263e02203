using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Progression;
using Hayfield.Game.Progression.Orders;
using Hayfield.Game.Workers;
using Hayfield.Game.World;

namespace Hayfield.Content.Data;

/// <summary>
/// Applies a remote tuning block to the objects it tunes: at once with the current values when it wakes,
/// again whenever new values arrive, and never after it is gone. Wakes before what it tunes (it is added
/// first, or sits on a parent), so the values are in place before they are read.
/// </summary>
public abstract class Tuner<T> : Component where T : class, new()
{
    private readonly Action<T> apply;

    protected Tuner() => apply = Apply;

    protected abstract Game.Services.RemoteConfigData<T> Block { get; }

    protected abstract void Apply(T values);

    protected override void Awake() => Block.dataAfterFetch(apply);

    protected override void OnDestroy() => Block.RemoveAfterFetch(apply);
}

/// <summary>Sets the shop's coins per piece from <see cref="RemoteTuning.Shop"/>; prices below 1 are raised to 1.</summary>
public sealed class ShopPriceTuner : Tuner<ShopTuning>
{
    public ResourcePurchaser? shop;

    protected override Game.Services.RemoteConfigData<ShopTuning> Block => RemoteTuning.Shop;

    protected override void Apply(ShopTuning values)
    {
        if (shop is null) return;
        foreach (var offer in shop.purchaseInfos)
        {
            if (offer.purchaseItem is { } item && values.prices.TryGetValue(item.Id, out int coins)) offer.rewardCount = Math.Max(1, coins);
        }
    }
}

/// <summary>Sets every tile's price from <see cref="RemoteTuning.Tiles"/>; prices below 1 are raised to 1.</summary>
public sealed class TilePriceTuner : Tuner<TileTuning>
{
    public readonly List<(string Key, Unlockable Tile)> tiles = new();

    protected override Game.Services.RemoteConfigData<TileTuning> Block => RemoteTuning.Tiles;

    protected override void Apply(TileTuning values)
    {
        foreach (var (key, tile) in tiles)
        {
            if (Alive(tile) && values.prices.TryGetValue(key, out int price)) tile.price = Math.Max(1, price);
        }
    }
}

/// <summary>Sets a silo's refill time and starting stock from <see cref="RemoteTuning.Storage"/>.</summary>
public sealed class StorageTuner : Tuner<StorageTuning>
{
    public ResourceStorage? storage;
    /// <summary>Off for storages that start empty whatever the remote tuning says (the tenders' huts).</summary>
    public bool tunesStartingStock = true;

    protected override Game.Services.RemoteConfigData<StorageTuning> Block => RemoteTuning.Storage;

    protected override void Apply(StorageTuning values)
    {
        if (storage is null) return;
        if (float.IsFinite(values.refillSeconds) && values.refillSeconds > 0f) storage.refillDuration = values.refillSeconds;
        if (tunesStartingStock) storage.defaultCount = Math.Max(0, values.startingStock);
    }
}

/// <summary>Sets a bot's load, reach and speed from <see cref="RemoteTuning.Bots"/>.</summary>
public sealed class BotTuner : Tuner<BotTuning>
{
    public Humanoid_Bot_Collector? bot;
    public Movement_NavMesh? movement;

    protected override Game.Services.RemoteConfigData<BotTuning> Block => RemoteTuning.Bots;

    protected override void Apply(BotTuning values)
    {
        if (bot is not null)
        {
            bot.carryCapacity = Math.Max(1, values.carryCapacity);
            if (float.IsFinite(values.searchRange) && values.searchRange > 0f) bot.searchRange = values.searchRange;
        }
        if (movement is not null && float.IsFinite(values.speed) && values.speed > 0f) movement.linearSpeed = values.speed;
    }
}

/// <summary>
/// Sets the idle reward's rungs, random extra and ad multiplier from <see cref="RemoteTuning.Idle"/>. Rungs
/// of no time or no coins are left out and the rest sorted by time; an empty list keeps the rungs there are.
/// </summary>
public sealed class IdleRewardTuner : Tuner<IdleTuning>
{
    public IdleRewardScreen? screen;

    protected override Game.Services.RemoteConfigData<IdleTuning> Block => RemoteTuning.Idle;

    protected override void Apply(IdleTuning values)
    {
        if (screen is null) return;
        var steps = new List<RewardStep>();
        foreach (var s in values.steps)
        {
            if (s is not null && s.minutes > 0 && s.coins > 0) steps.Add(new RewardStep(s.minutes, s.coins));
        }
        steps.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (steps.Count > 0)
        {
            screen.rewardSteps.Clear();
            screen.rewardSteps.AddRange(steps);
        }
        int min = Math.Max(0, values.additionMin);
        screen.randomAdditionRange = (min, Math.Max(min, values.additionMax));
        if (float.IsFinite(values.adMultiplier) && values.adMultiplier >= 1f) screen.adMultiplier = values.adMultiplier;
    }
}

/// <summary>Sets the order board's interval between new orders from <see cref="RemoteTuning.Orders"/> (at least a second; min below max).</summary>
public sealed class OrderTuner : Tuner<OrderTuning>
{
    public OrderManager? orders;

    protected override Game.Services.RemoteConfigData<OrderTuning> Block => RemoteTuning.Orders;

    protected override void Apply(OrderTuning values)
    {
        if (orders is null || !float.IsFinite(values.intervalMin) || !float.IsFinite(values.intervalMax)) return;
        float min = Math.Max(1f, values.intervalMin);
        orders.orderIntervalRange = new System.Numerics.Vector2(min, Math.Max(min, values.intervalMax));
    }
}
