/*
 * Runs an order board through timed steps and direct calls to check which orders it posts, what
 * they ask and pay, and how they leave again. Each test starts with Board, which builds the player
 * first and then the board with its papers, and stores the player in a field the tests use to
 * change what is carried. One fixed order for 5 wood is on offer, while wheat and stone are the
 * kinds for dynamic orders. Tests then step time or call the board directly and read ActiveOrders
 * and the papers.
 */
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Progression.Orders;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Services;

namespace Hayfield.Game.Tests.Orders;

public sealed class OrderManagerTests : ServiceTest
{
    private readonly ResourceInfo wheat = new() { id = "wheat", Name = "wheat" };
    private readonly ResourceInfo wood = new() { id = "wood", Name = "wood" };
    private readonly ResourceInfo stone = new() { id = "stone", Name = "stone" };
    private Humanoid_Player player = null!;

    /// <summary>
    /// Both objects stay inactive while their components are added and filled, so the provider,
    /// price list and papers are in place when activation starts the board. It also assigns the
    /// player field, so call it before touching the player.
    /// </summary>
    private OrderManager Board(int papers)
    {
        var p = new SceneObject("Player");
        p.SetActive(false);
        player = p.AddComponent<Humanoid_Player>();
        p.SetActive(true);

        var o = new SceneObject("Board");
        o.SetActive(false);
        var provider = o.AddComponent<OrderDataProvider>();
        provider.orderDataAssets.Add(new OrderDataAsset { orderData = new OrderData([new OrderItem(wood, 5)], 30) });
        var m = o.AddComponent<OrderManager>();
        m.orderDataProvider = provider;
        // Equal bounds make the interval constant, and it is short enough for all papers to fill
        // within the 2 seconds the tests step.
        m.orderIntervalRange = new System.Numerics.Vector2(0.0625f, 0.0625f);
        m.dynamicOrderResources.AddRange([new DynamicOrderResource(wheat, 30), new DynamicOrderResource(stone, 150)]);
        for (int i = 0; i < papers; i++) m.orderPapers.Add(new SceneObject($"Paper {i}", o.Transform).AddComponent<OrderPaper>());
        o.SetActive(true);
        return m;
    }

    [Theory]
    [InlineData(4, new[] { false, false, true, true })]
    [InlineData(3, new[] { false, false, true })]
    public void TheFirstHalfOfThePapersCarriesFixedOrdersTheRestDynamicOnes(int papers, bool[] dynamic)
    {
        var board = Board(papers);
        player.AddResource(wheat, 10, true);
        player.AddResource(stone, 10, true);
        StepSeconds(2f);
        Assert.Equal(papers, board.ActiveOrders.Count);
        // The paper's index selects the expectation. Three papers give two fixed orders and one
        // dynamic, so the odd paper goes to the fixed half.
        foreach (var order in board.ActiveOrders) Assert.Equal(dynamic[order.index], order.isDynamic);
        Assert.All(board.orderPapers, p => Assert.True(p.IsVisible));
        // Two dynamic orders never ask for the same kind.
        var kinds = board.ActiveOrders.Where(o => o.isDynamic).Select(o => o.orderData.Items[0].Resource).ToList();
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
    }

    [Theory]
    [InlineData(3, 0, 0)]      // not more than 3: no order
    [InlineData(4, 2, 200)]    // at least 200 coins
    [InlineData(5, 2, 200)]    // 2.5 rounds to the even 2
    [InlineData(7, 4, 200)]    // 3.5 rounds to 4
    [InlineData(40, 20, 600)]  // 20 x 30
    public void ADynamicOrderAsksForHalfOfWhatIsCarried(int carried, int asked, int reward)
    {
        var board = Board(4);
        player.AddResource(wheat, carried, true);
        // Asked for directly, without stepping, so no other dynamic order competes. Only wheat is
        // carried, which settles the kind. With 5 carried, 2 are asked for and 2 x 30 = 60 is
        // raised to 200.
        var order = board.GetDynamicOrder(2);
        if (asked == 0)
        {
            Assert.Null(order);
            return;
        }
        Assert.NotNull(order);
        Assert.True(order!.requiresAd);
        Assert.Equal(asked, order.orderData.Items[0].Count);
        Assert.Equal(reward, order.orderData.RewardCount);
    }

    [Fact]
    public void OpeningTheScreenRefreshesDynamicOrdersReplacingOrRemovingStaleOnes()
    {
        var board = Board(4);
        player.AddResource(wheat, 10, true);
        player.AddResource(stone, 10, true);
        StepSeconds(2f);
        // The wheat is gone; stone is still carried but already asked for: the wheat order goes.
        player.RemoveResource(wheat, 10);
        player.AddResource(stone, 6, true);
        board.ShowOrderScreen();
        var dynamic = board.ActiveOrders.Where(o => o.isDynamic).ToList();
        Assert.Single(dynamic);
        Assert.Same(stone, dynamic[0].orderData.Items[0].Resource);
        Assert.Equal(8, dynamic[0].orderData.Items[0].Count); // half of 16
        Assert.Equal(8 * 150, dynamic[0].orderData.RewardCount);
        // The two fixed orders and the stone order keep their papers, and the removed wheat
        // order's paper is hidden.
        Assert.Equal(3, board.orderPapers.Count(p => p.IsVisible));
        Assert.Contains("Order_Unlocked", DesignEvents());
    }

    [Fact]
    public void ASentOrderLeavesTheBoardIsCountedAndItsPaperClearsAfterACheck()
    {
        var board = Board(2);
        StepSeconds(1f);
        var order = board.ActiveOrders[0];
        board.OnOrderCompleted(order.index);
        Assert.DoesNotContain(order, board.ActiveOrders);
        Assert.True(board.orderPapers[order.index].IsCompleted);
        // The count is static, so this exact value needs it to be zero when the test begins.
        Assert.Equal(1, OrderManager.SentOrderCount);
        // The reward of 30 comes from the fixed order set up in Board.
        Assert.Equal(30, board.PendingReward);
        StepSeconds(3.5f);
        // The paper is free again and may hold a new order.
        Assert.True(board.ActiveOrders.Count >= 1);
        board.OnOrderCompleted(99); // no order there: nothing happens
        Assert.Equal(1, OrderManager.SentOrderCount);
    }
}
