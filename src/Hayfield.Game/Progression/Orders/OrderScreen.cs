/*
 * Lists the current manager's orders and lets the player send one of them. Enabling the screen
 * fills a reused set of OrderDisplayer entries, each with flags telling which items the player can
 * pay for. A press on an entry either flashes the missing items, asks for an ad or sends at once;
 * sending marks the screen as selected and then runs the entry's callbacks, which lead to the
 * screen's OnOrderCompleted. That method takes the goods, tells the manager and asks for the
 * screen to be hidden. IsOpen and IsOrderSelected on the screen are the locks that every entry
 * checks before it sends.
 */
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.UI;

namespace Hayfield.Game.Progression.Orders;

/// <summary>
/// The order screen: one entry per active order. One order can be sent per opening; an order that needs
/// an ad is sent only if the ad is watched while the screen is still open. Closing is refused once an
/// order is chosen.
/// </summary>
public sealed class OrderScreen : Component
{
    public const string AdPlacement = "Order";

    public Template<OrderDisplayer>? orderDisplayerPrefab;
    public Transform? content;
    public GameEvent? HideOrderScreenEvent;
    public UiButton? closeButton;
    public List<OrderDisplayer> orderDisplayers = new();
    public string noVideoMessage = "No video right now. Try again soon.";

    private Humanoid_Player? player;

    public bool IsOrderSelected { get; set; }

    /// <summary>Open, and taking answers: an ad answer after it closed sends nothing.</summary>
    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        player = SceneObject.FindFirst<Humanoid_Player>();
        closeButton?.OnClick.Add(OnCloseButtonClicked);
    }

    protected override void OnEnable()
    {
        player ??= SceneObject.FindFirst<Humanoid_Player>();
        IsOrderSelected = false;
        IsOpen = true;
        var orders = OrderManager.Current?.ActiveOrders;
        int count = orders?.Count ?? 0;
        // Entries are kept between openings and only added when there are too few. OrderScreen is
        // set right after creation because a press does nothing without it.
        while (orderDisplayers.Count < count && orderDisplayerPrefab is not null)
        {
            var d = orderDisplayerPrefab.Instantiate(content ?? Transform);
            d.OrderScreen = this;
            orderDisplayers.Add(d);
        }
        for (int i = 0; i < orderDisplayers.Count; i++)
        {
            var d = orderDisplayers[i];
            if (i >= count)
            {
                // Disabling an entry also makes it drop its old order.
                d.SceneObject.SetActive(false);
                continue;
            }
            var order = orders![i];
            var flags = new List<bool>();
            // One flag per item in the order of Items, as the entry matches flags to its lines by
            // index. Without a player every flag is false.
            foreach (var item in order.orderData.Items) flags.Add(player is not null && player.HasResource(item.Resource, item.Count));
            // Activation comes before SetData, since OnEnable binds the button and OnDisable
            // clears the order.
            d.SceneObject.SetActive(true);
            d.SetData(order, flags);
        }
    }

    protected override void OnDisable() => IsOpen = false;

    public void OnCloseButtonClicked()
    {
        // The refusal covers the time between choosing an order and completing it;
        // OnOrderCompleted clears the flag again.
        if (!IsOrderSelected) HideOrderScreenEvent?.Raise();
    }

    public void OnOrderSelected() => IsOrderSelected = true;

    public void OnOrderCompleted(ActiveOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        // This guard comes before the goods are taken, so a second call in the same opening costs
        // the player nothing.
        if (!IsOpen) return;
        IsOrderSelected = false;
        // One order per opening: the screen takes nothing more while it fades out.
        IsOpen = false;
        // The goods go before the manager is told, because the manager only sends and pays and
        // does not check or take anything.
        foreach (var item in order.orderData.Items) player?.RemoveResource(item.Resource, item.Count);
        OrderManager.Current?.OnOrderCompleted(order.index);
        HideOrderScreenEvent?.Raise();
    }

    internal void NoVideo() => Toast.Instance?.ShowToast(noVideoMessage, null);
}

/// <summary>One entry of the order screen: the items, the reward, the ad mark and the send button.</summary>
public sealed class OrderDisplayer : Component
{
    public Transform? OrderItemDisplayerHolder;
    public Template<OrderItemDisplayer>? orderItemDisplayerPrefab;
    public UiText? rewardCountText;
    public UiImage? background;
    public Color canBeFulfilledColor = new(0.98f, 0.93f, 0.82f), cannotBeFulfilledColor = new(0.88f, 0.8f, 0.74f);
    public CallbackList onOrderSelected = new();
    public SceneObject? adIcon;
    public UiImage? sendButton;
    public Color canSendColor = new(0.3f, 0.69f, 0.31f), cannotSendColor = new(0.72f, 0.64f, 0.54f);
    public UiButton? button;
    public UiText? sendCaption;
    public List<OrderItemDisplayer> orderItemDisplayers = new();
    public List<bool> canBeFulfilled = new();

    private ActiveOrder? activeOrder;
    private bool adPending;
    private bool bound;

    public OrderScreen? OrderScreen { get; set; }

    public ActiveOrder? Order => activeOrder;

    protected override void OnEnable()
    {
        // An entry is enabled again on later openings; without this flag each one would add the
        // handlers once more and a single press would run them several times.
        if (bound) return;
        bound = true;
        button?.OnClick.Add(OnClick);
        onOrderSelected.Add(OnOrderSelected);
    }

    protected override void OnDisable()
    {
        // Forgetting the order makes a late ad answer fail the comparison in OnAdWatched.
        activeOrder = null;
        adPending = false;
    }

    /// <summary>
    /// Shows an order in this entry, reusing lines from earlier orders and creating more as needed.
    /// It also resets adPending, so an entry given a new order starts with no request of its own
    /// outstanding.
    /// </summary>
    public void SetData(ActiveOrder order, List<bool> flags)
    {
        ArgumentNullException.ThrowIfNull(order);
        activeOrder = order;
        adPending = false;
        // Lines beyond the new order's items would otherwise still show the previous order.
        foreach (var line in orderItemDisplayers) line.SceneObject.SetActive(false);
        for (int i = 0; i < order.orderData.Items.Count; i++)
        {
            if (orderItemDisplayerPrefab is null) break;
            OrderItemDisplayer line;
            if (i < orderItemDisplayers.Count) line = orderItemDisplayers[i];
            else
            {
                line = orderItemDisplayerPrefab.Instantiate(OrderItemDisplayerHolder ?? Transform);
                orderItemDisplayers.Add(line);
            }
            line.SceneObject.SetActive(true);
            line.SetData(order.orderData.Items[i]);
        }
        if (rewardCountText is not null) rewardCountText.Text = order.orderData.RewardCount.ToString(CultureInfo.InvariantCulture);
        canBeFulfilled = flags ?? new List<bool>();
        adIcon?.SetActive(order.requiresAd);
        // One false flag is enough to block sending; an empty list blocks nothing.
        bool all = !canBeFulfilled.Contains(false);
        if (background is not null) background.Color = all ? canBeFulfilledColor : cannotBeFulfilledColor;
        if (sendButton is not null) sendButton.Color = all ? canSendColor : cannotSendColor;
        if (sendCaption is not null) sendCaption.Text = order.requiresAd ? "Watch & send" : "Send";
    }

    public void OnClick()
    {
        if (activeOrder is null || OrderScreen is null) return;
        // Shortage is checked first, so an entry that cannot be paid for flashes its missing lines
        // and never gets as far as asking for an ad.
        if (canBeFulfilled.Contains(false))
        {
            for (int i = 0; i < canBeFulfilled.Count && i < orderItemDisplayers.Count; i++)
            {
                if (!canBeFulfilled[i]) orderItemDisplayers[i].OnCannotBeFulFilled();
            }
            return;
        }
        if (OrderScreen.IsOrderSelected || !OrderScreen.IsOpen) return;
        if (activeOrder.requiresAd)
        {
            // One ad request per press, and none while one is on its way.
            if (adPending || AdManager.IsBusy) return;
            // The order is captured now because the entry may show another one by the time the ad
            // ends; OnAdWatched compares the two.
            var order = activeOrder;
            adPending = true;
            // The "no video" answer comes at once, inside the call, and clears the flag itself.
            if (!AdManager.ShowRewardedVideoAd(OrderScreen.AdPlacement, () => OnAdWatched(order), () => adPending = false, () =>
            {
                adPending = false;
                OrderScreen.NoVideo();
            })) adPending = false;
            return;
        }
        // The screen is locked before the callbacks run, so it cannot be closed halfway. The
        // entry's own OnOrderSelected is among those callbacks and completes the order.
        OrderScreen.OnOrderSelected();
        onOrderSelected.Invoke();
    }

    /// <summary>The ad for <paramref name="order"/> was watched: sent only if this entry still shows it on an open screen.</summary>
    public void OnAdWatched(ActiveOrder order)
    {
        adPending = false;
        // The state is checked again because time has passed since the press: the screen may have
        // closed or another order may have been chosen.
        if (OrderScreen is null || !OrderScreen.IsOpen || !ReferenceEquals(activeOrder, order) || OrderScreen.IsOrderSelected) return;
        OrderScreen.OnOrderSelected();
        onOrderSelected.Invoke();
    }

    public void OnOrderSelected()
    {
        if (activeOrder is not null) OrderScreen?.OnOrderCompleted(activeOrder);
    }
}

/// <summary>One item line of an entry: the kind's icon and the count; it flashes when short.</summary>
public sealed class OrderItemDisplayer : Component
{
    public UiImage? icon;
    public UiText? countText;
    public Color flashColor = new(0.85f, 0.2f, 0.2f);
    public float flashSeconds = 0.5f;

    private Color normal = Color.White;
    private float flash;

    public int FlashCount { get; private set; }

    public void SetData(OrderItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (icon is not null) icon.Sprite = item.Resource.Icon;
        if (countText is not null)
        {
            countText.Text = item.Count.ToString(CultureInfo.InvariantCulture);
            // The normal colour is only read while no flash is running; otherwise the flash colour
            // would be stored as normal and the text would stay in it.
            if (flash <= 0f) normal = countText.Color;
        }
    }

    public void OnCannotBeFulFilled()
    {
        FlashCount++;
        // Another press during a flash starts the time over instead of adding to it.
        flash = flashSeconds;
        if (countText is not null) countText.Color = flashColor;
    }

    protected override void Update()
    {
        if (flash <= 0f) return;
        // Unscaled time lets the flash end even when game time is slowed or stopped.
        flash -= Time.UnscaledDeltaTime;
        // Reached with flash at or below zero just once per flash, as the check at the top returns
        // from then on.
        if (flash <= 0f && countText is not null) countText.Color = normal;
    }
}
