using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Progression.Orders;

/// <summary>One line of an order: so many of a kind.</summary>
public sealed class OrderItem(ResourceInfo resource, int count)
{
    public ResourceInfo resource = resource;
    public int count = count;

    public ResourceInfo Resource => resource;

    public int Count
    {
        get => count;
        set => count = value;
    }
}

/// <summary>What an order asks for and the coins it pays.</summary>
public sealed class OrderData(List<OrderItem> items, int rewardCount)
{
    public List<OrderItem> items = items;
    public int rewardCount = rewardCount;

    public List<OrderItem> Items => items;

    public int RewardCount
    {
        get => rewardCount;
        set => rewardCount = value;
    }
}

/// <summary>One authored order.</summary>
public sealed class OrderDataAsset : DataAsset
{
    public OrderData orderData = new(new List<OrderItem>(), 0);

    public OrderData OrderData => orderData;
}

/// <summary>Source of the board's fixed orders.</summary>
public sealed class OrderDataProvider : Component
{
    public List<OrderDataAsset> orderDataAssets = new();

    /// <summary>A uniformly chosen asset's own record (shared, never changed); none without assets.</summary>
    public OrderData? GetRandomOrderData() =>
        orderDataAssets.Count == 0 ? null : orderDataAssets[GameRandom.Shared.Range(0, orderDataAssets.Count)].OrderData;
}

/// <summary>A kind a dynamic order may ask for, at so many coins a piece.</summary>
public sealed class DynamicOrderResource(ResourceInfo resourceInfo, int price)
{
    public ResourceInfo resourceInfo = resourceInfo;
    public int price = price;

    public ResourceInfo ResourceInfo => resourceInfo;

    public int Price => price;
}

/// <summary>An order on the board, on paper <see cref="index"/>.</summary>
public sealed class ActiveOrder(OrderData orderData, bool isDynamic, bool requiresAd, int index)
{
    public OrderData orderData = orderData;
    public bool isDynamic = isDynamic;
    public bool requiresAd = requiresAd;
    public int index = index;
}

/// <summary>One slot of the board: shown while it holds an order, with a check once it is sent.</summary>
public sealed class OrderPaper : Component
{
    public SceneObject? content;
    public SceneObject? checkmark;
    private bool _isVisible;
    private bool _isCompleted;

    public bool IsVisible
    {
        get => _isVisible;
        set
        {
            _isVisible = value;
            content?.SetActive(value);
        }
    }

    public bool IsCompleted
    {
        get => _isCompleted;
        set
        {
            _isCompleted = value;
            checkmark?.SetActive(value);
        }
    }
}
