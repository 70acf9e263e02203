/*
 * Keeps the list of active orders and the papers that show them in step, and pays out the orders
 * that are sent. Update fills free papers on a random interval; the trigger methods time the
 * player's stay and open the screen through ShowOrderScreen, which first brings dynamic orders up
 * to date with what is carried. The screen takes the goods itself and then calls OnOrderCompleted
 * with the paper number, which starts the goods, helicopter and coin sequence. An order's index
 * ties it to its paper, and a paper counts as taken while it is visible, even after its order has
 * left the list.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Services;

namespace Hayfield.Game.Progression.Orders;

/// <summary>
/// The order board. Orders appear over time on free papers: fixed ones from authored data on the first half,
/// dynamic ones built from what the player carries on the second half (those need an ad). Standing at the
/// board opens the order screen once per stay; a sent order's goods fly to the helicopter, which makes a
/// round trip, and its own reward drops as coins at the board five seconds after take-off.
/// </summary>
public sealed class OrderManager : Component
{
    public List<OrderPaper> orderPapers = new();
    public Vector2 orderIntervalRange = new(8f, 16f);
    public OrderDataProvider? orderDataProvider;
    public GameEvent? ShowOrderScreenEvent;
    public float duration = 1f;
    public UiImage? fillImage;

    /// <summary>Where the reward coins appear (the board).</summary>
    public Transform? rewardPoint;
    public HelicopterManager? helicopterManager;
    public ResourceInfo? coin;
    public int pickupCount = 10;
    public float dropInterval = 0.08f;

    /// <summary>Shown while the order giver has an order and the helicopter is home ("HasOrder").</summary>
    public SceneObject? hasOrderMark;
    public Curve orderProbability = Curve.Constant(1f);
    public List<DynamicOrderResource> dynamicOrderResources = new();
    public FlyingObject? flyingObjectPrefab;
    public List<int> analyticsOrderCount = new();
    public float rewardDelay = 5f;
    /// <summary>
    /// Compared with Time.GameTime, so it is a moment and not a remaining time.
    /// </summary>
    public float nextOrderTime;

    private float _timer;
    private bool shown;
    private Humanoid_Player? player;

    /// <summary>The manager the order screen shows (set as it opens).</summary>
    public static OrderManager? Current { get; private set; }

    public List<ActiveOrder> ActiveOrders { get; } = new();

    /// <summary>Coins sent and not yet dropped, summed over deliveries in flight.</summary>
    public int PendingReward { get; private set; }

    public static int SentOrderCount
    {
        get => Prefs.GetInt(PrefsKeys.SentOrderCount, 0);
        set => Prefs.SetInt(PrefsKeys.SentOrderCount, value);
    }

    public static bool IsFirstTime
    {
        get => BoolPrefs.GetBool(PrefsKeys.OrderIsFirstTime, true);
        set => BoolPrefs.SetBool(PrefsKeys.OrderIsFirstTime, value);
    }

    public float Timer
    {
        get => _timer;
        set
        {
            _timer = value;
            // A duration of zero or less shows an empty ring instead of dividing by it.
            if (fillImage is not null) fillImage.FillAmount = duration > 0f ? Math.Clamp(value / duration, 0f, 1f) : 0f;
        }
    }

    private bool HelicopterFlying => helicopterManager is not null && helicopterManager.IsFlying;

    protected override void Awake() => player = SceneObject.FindFirst<Humanoid_Player>();

    protected override void Start()
    {
        foreach (var p in orderPapers)
        {
            p.IsVisible = false;
            p.IsCompleted = false;
        }
        ActiveOrders.Clear();
        nextOrderTime = Time.GameTime + NextInterval();
    }

    private float NextInterval() => GameRandom.Shared.Range(orderIntervalRange.X, orderIntervalRange.Y);

    protected override void Update()
    {
        player ??= SceneObject.FindFirst<Humanoid_Player>();
        // The count alone does not prove a paper is free: one just sent stays visible for three
        // seconds after its order is removed. FreePaper then gives -1, nextOrderTime stays in the
        // past and the search repeats each frame until a paper is hidden.
        if (Time.GameTime >= nextOrderTime && ActiveOrders.Count < orderPapers.Count)
        {
            int p = FreePaper();
            if (p >= 0)
            {
                // The chance is looked up by the number of orders already up. A failed roll, or a
                // roll that yields no order, still costs a whole new interval.
                if (GameRandom.Shared.Value < orderProbability.Evaluate(ActiveOrders.Count))
                {
                    // With five papers the limit is 2.5, so papers 0 to 2 take fixed orders and 3
                    // and 4 dynamic ones. FreePaper gives the lowest free index, so the fixed half
                    // is filled first.
                    var order = p < orderPapers.Count * 0.5f ? GetStaticOrder(p) : GetDynamicOrder(p);
                    if (order is not null)
                    {
                        ActiveOrders.Add(order);
                        orderPapers[p].IsVisible = true;
                        orderPapers[p].IsCompleted = false;
                    }
                }
                nextOrderTime = Time.GameTime + NextInterval();
            }
        }
        hasOrderMark?.SetActive(ActiveOrders.Count > 0 && !HelicopterFlying);
    }

    private int FreePaper()
    {
        for (int i = 0; i < orderPapers.Count; i++)
        {
            if (!orderPapers[i].IsVisible) return i;
        }
        return -1;
    }

    public ActiveOrder? GetStaticOrder(int paper)
    {
        var data = orderDataProvider?.GetRandomOrderData();
        // The order holds the asset's own record, so two papers may share one and nothing may
        // write to it. RefreshDynamicOrders keeps to this by passing over orders that are not
        // dynamic.
        return data is null ? null : new ActiveOrder(data, false, false, paper);
    }

    /// <summary>
    /// Takes the first listed kind of which the player carries more than 3 and which no other
    /// dynamic order asks for, so the list order is the priority. It asks for half: carrying 10 at
    /// price 30 gives 5 pieces worth 150, raised to the floor of 200, while at price 50 it pays
    /// 250. Gives null when no kind fits.
    /// </summary>
    public ActiveOrder? GetDynamicOrder(int paper)
    {
        if (player is null) return null;
        foreach (var entry in dynamicOrderResources)
        {
            int carried = player.FindPack(entry.ResourceInfo)?.Count ?? 0;
            if (carried <= 3 || IsAskedForByDynamic(entry.ResourceInfo)) continue;
            int c = MathX.RoundToInt(carried * 0.5f);
            return new ActiveOrder(new OrderData(new List<OrderItem> { new(entry.ResourceInfo, c) }, Math.Max(200, c * entry.Price)), true, true, paper);
        }
        return null;
    }

    // Orders removed in a refresh are passed over: they ask for nothing any more.
    private bool IsAskedForByDynamic(ResourceInfo kind)
    {
        foreach (var o in ActiveOrders)
        {
            if (o is null || !o.isDynamic) continue;
            foreach (var item in o.orderData.Items)
            {
                if (ReferenceEquals(item.Resource, kind)) return true;
            }
        }
        return false;
    }

    /// <summary>Each fixed step while the player stands at the board.</summary>
    public void OnTrigger_Player()
    {
        // After the screen has opened, shown stops the timer until the player leaves, so it cannot
        // open again in the same stay.
        if (!shown && !HelicopterFlying && ActiveOrders.Count > 0) Timer += Time.DeltaTime;
        if (Timer > duration)
        {
            shown = true;
            Timer = 0f;
            ShowOrderScreen();
        }
    }

    public void OnTriggerExit_Player()
    {
        shown = false;
        Timer = 0f;
    }

    public void ShowOrderScreen()
    {
        // The refresh and Current come before the event because OrderScreen reads
        // Current.ActiveOrders as it is enabled and would otherwise list old counts.
        RefreshDynamicOrders();
        Current = this;
        ShowOrderScreenEvent?.Raise();
        if (IsFirstTime)
        {
            IsFirstTime = false;
            AnalyticsManager.TrackDesignEvent("Order_Unlocked");
        }
    }

    private readonly List<int> removals = new();

    /// <summary>
    /// Fits each dynamic order to what the player carries now: it is recounted, replaced by another
    /// kind on the same paper, or removed. A blanked order never outlives this call.
    /// </summary>
    private void RefreshDynamicOrders()
    {
        removals.Clear();
        for (int i = 0; i < ActiveOrders.Count; i++)
        {
            var order = ActiveOrders[i];
            if (!order.isDynamic) continue;
            // Dynamic orders are built with exactly one item, which this relies on.
            var item = order.orderData.Items[0];
            int carried = player?.FindPack(item.Resource)?.Count ?? 0;
            if (carried > 3)
            {
                // Writing in place is allowed here because GetDynamicOrder makes a new record for
                // each order. Count and reward use the same rule as there and must change
                // together.
                item.Count = MathX.RoundToInt(carried * 0.5f);
                order.orderData.RewardCount = Math.Max(200, item.Count * PriceOf(item.Resource));
                continue;
            }
            // Blank it first, so its kind is free for its own replacement.
            order.orderData.Items.Clear();
            var replacement = GetDynamicOrder(order.index);
            if (replacement is not null) ActiveOrders[i] = replacement;
            else
            {
                // Only the index is noted, since removing inside the loop would shift the orders
                // still to be visited.
                removals.Add(i);
                orderPapers[order.index].IsVisible = false;
            }
        }
        // Going from the back keeps the noted indexes valid: with 1 and 3 to remove, taking 3
        // first leaves 1 where it was.
        for (int r = removals.Count - 1; r >= 0; r--) ActiveOrders.RemoveAt(removals[r]);
    }

    private int PriceOf(ResourceInfo kind)
    {
        foreach (var e in dynamicOrderResources)
        {
            if (ReferenceEquals(e.ResourceInfo, kind)) return e.Price;
        }
        // An unlisted kind is worth nothing, which leaves the caller's floor of 200 coins.
        return 0;
    }

    /// <summary>The screen took the goods: send the order on paper <paramref name="paper"/>.</summary>
    public void OnOrderCompleted(int paper)
    {
        ActiveOrder? order = null;
        foreach (var o in ActiveOrders)
        {
            if (o.index == paper) order = o;
        }
        // No order on that paper means nothing is paid or counted, so a repeated call for the same
        // paper has no effect.
        if (order is null) return;
        // This delivery's own reward, so a second one sent meanwhile neither adds to nor wipes it.
        int reward = order.orderData.RewardCount;
        PendingReward += reward;
        StartSequence(SpawnFlyingResources(order.orderData, reward));
        // The order leaves the list at once so it cannot be sent again, but its paper stays
        // visible with the check and therefore cannot be refilled yet.
        ActiveOrders.Remove(order);
        orderPapers[paper].IsCompleted = true;
        StartSequence(HidePaperLater(paper));
        int total = SentOrderCount + 1;
        SentOrderCount = total;
        // Only totals listed in analyticsOrderCount are reported, and since the count is kept in
        // the preferences, they carry on across sessions.
        if (analyticsOrderCount.Contains(total)) AnalyticsManager.TrackDesignEvent(string.Format(CultureInfo.InvariantCulture, "Order_Sent_{0}", total));
    }

    private IEnumerator HidePaperLater(int paper)
    {
        yield return Wait.Seconds(3f);
        // Hiding the paper is what frees it for a new order.
        orderPapers[paper].IsVisible = false;
        orderPapers[paper].IsCompleted = false;
    }

    private IEnumerator SpawnFlyingResources(OrderData data, int reward)
    {
        var from = (player?.Transform.Position ?? Transform.Position) + new Vector3(0, 2.5f, 0);
        var to = helicopterManager?.LandPosition ?? Transform.Position;
        foreach (var item in data.Items)
        {
            // One object flies for every three pieces, and at least one: 2 pieces send 1, 10 send
            // 3. They leave 0.1 seconds apart, and the helicopter waits for the last to be
            // launched.
            int k = item.Count < 3 ? 1 : item.Count / 3;
            for (int i = 0; i < k; i++)
            {
                flyingObjectPrefab?.Create(from, to + new Vector3(0, 1f, 0), null);
                yield return Wait.Seconds(0.1f);
            }
        }
        helicopterManager?.TakeOff();
        // The wait runs from the take-off call and not from the landing, so the coins come even if
        // the helicopter was already out. With the default times they start about when it reaches
        // the far point.
        yield return Wait.Seconds(rewardDelay);
        yield return SpawnReward(reward);
    }

    private IEnumerator SpawnReward(int reward)
    {
        int n = Math.Max(1, pickupCount);
        var at = rewardPoint?.Position ?? Transform.Position;
        var template = coin?.pickupPrefab;
        for (int i = 0; i < n; i++)
        {
            // The first pickup carries the remainder so that the sum is exact: 203 coins over 10
            // pickups make one of 23 and nine of 20. With 5 coins the first holds all 5 and the
            // rest are empty and not created.
            int value = reward / n + (i == 0 ? reward % n : 0);
            // Lowered even when no pickup can be created, so the pending sum returns to its former
            // value once the delivery ends.
            PendingReward -= value;
            if (value > 0 && template is not null)
            {
                var p = template.Create(at, value, 2f);
                p.HasTimeout = false;
            }
            yield return Wait.Seconds(dropInterval);
        }
    }
}
