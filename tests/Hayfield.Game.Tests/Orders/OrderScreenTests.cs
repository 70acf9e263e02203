/*
 * Checks how the order screen lists a board's orders, refuses short ones and sends complete ones.
 * Fixture links the board and the screen through two events: the board's show event activates the
 * screen's object, and the screen's hide event deactivates it. Tests place orders on the board by
 * hand with Add, open the screen through the board, and then click entries found with Shown. The
 * outcome is read from the entries, the player's packs and the board's remaining orders.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression.Orders;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Services;

namespace Hayfield.Game.Tests.Orders;

/// <summary>The order screen on a small fixture: a board, a player, entries built from little templates.</summary>
public sealed class OrderScreenTests : ServiceTest
{
    private readonly ResourceInfo wheat = new() { id = "wheat", Name = "wheat" };
    private readonly ResourceInfo egg = new() { id = "egg", Name = "egg" };

    private static readonly Template<OrderItemDisplayer> Item = new("Item", root =>
    {
        root.AddComponent<UiRect>();
        var d = root.AddComponent<OrderItemDisplayer>();
        d.countText = new SceneObject("Count", root.Transform).AddComponent<UiText>();
        return d;
    });

    /// <summary>
    /// Static fields are initialised in textual order, so Item, declared above, is already set
    /// whenever this builder runs.
    /// </summary>
    private static readonly Template<OrderDisplayer> Entry = new("Entry", root =>
    {
        root.AddComponent<UiRect>();
        var d = root.AddComponent<OrderDisplayer>();
        d.background = root.AddComponent<UiImage>();
        d.OrderItemDisplayerHolder = new SceneObject("Items", root.Transform).Transform;
        d.orderItemDisplayerPrefab = Item;
        d.button = new SceneObject("Send", root.Transform).AddComponent<UiButton>();
        return d;
    });

    private (OrderManager Board, OrderScreen Screen, SceneObject Content, Humanoid_Player Player) Fixture()
    {
        var p = new SceneObject("Player");
        p.SetActive(false);
        var player = p.AddComponent<Humanoid_Player>();
        p.SetActive(true);
        var b = new SceneObject("Board");
        b.SetActive(false);
        var board = b.AddComponent<OrderManager>();
        // An interval this long keeps the board from posting orders of its own during a test, so
        // ActiveOrders holds only what Add puts there.
        board.orderIntervalRange = new System.Numerics.Vector2(1000f, 1000f);
        for (int i = 0; i < 4; i++) board.orderPapers.Add(new SceneObject($"Paper {i}", b.Transform).AddComponent<OrderPaper>());
        var hide = new GameEvent();
        var show = new GameEvent();
        board.ShowOrderScreenEvent = show;
        b.SetActive(true);
        var content = new SceneObject("Order screen");
        // The screen starts closed, and its prefab and hide event are set before the show event
        // can activate it.
        content.SetActive(false);
        var screen = content.AddComponent<OrderScreen>();
        screen.orderDisplayerPrefab = Entry;
        screen.HideOrderScreenEvent = hide;
        show.Register(() => content.SetActive(true));
        hide.Register(() => content.SetActive(false));
        Step();
        return (board, screen, content, player);
    }

    /// <summary>
    /// Writes to the board directly instead of waiting for it to post an order, so the paper has to
    /// be made visible here as well. Each order pays 50 and has both flags off.
    /// </summary>
    private void Add(OrderManager board, int paper, params (ResourceInfo Kind, int Count)[] items)
    {
        var list = items.Select(i => new OrderItem(i.Kind, i.Count)).ToList();
        board.ActiveOrders.Add(new ActiveOrder(new OrderData(list, 50), false, false, paper));
        board.orderPapers[paper].IsVisible = true;
    }

    /// <summary>
    /// Entries not needed at the moment stay in the list but are inactive, so the list's length
    /// alone does not tell what is on screen.
    /// </summary>
    private static List<OrderDisplayer> Shown(OrderScreen s) => s.orderDisplayers.Where(d => d.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void AShortOrderFlashesOnlyItsMissingLineAndSendsNothing()
    {
        var (board, screen, content, player) = Fixture();
        player.AddResource(wheat, 8, true);
        player.AddResource(egg, 5, true);
        Add(board, 0, (wheat, 10), (egg, 2));
        board.ShowOrderScreen();
        var entry = Shown(screen).Single();
        // One flag per line, in the order of the items: 8 wheat falls short of 10, while 5 eggs
        // cover 2. A single short line is enough to give the entry the colour of an order that
        // cannot be filled.
        Assert.Equal(new[] { false, true }, entry.canBeFulfilled);
        Assert.Equal(entry.cannotBeFulfilledColor, entry.background!.Color);
        entry.OnClick();
        Assert.Equal(1, entry.orderItemDisplayers[0].FlashCount);
        Assert.Equal(0, entry.orderItemDisplayers[1].FlashCount);
        Assert.True(content.ActiveSelf);
        Assert.Single(board.ActiveOrders);
        Assert.Equal(8, player.FindPack(wheat)!.Count);
    }

    [Fact]
    public void ACompleteOrderTakesTheGoodsOnceAndClosesTheScreen()
    {
        var (board, screen, content, player) = Fixture();
        player.AddResource(wheat, 12, true);
        Add(board, 1, (wheat, 10));
        board.ShowOrderScreen();
        var entry = Shown(screen).Single();
        entry.OnClick();
        // The second click must change nothing. The first takes 10 of the 12 wheat, and a repeat
        // would eat into the 2 left or count a second sent order.
        entry.OnClick();
        Assert.False(content.ActiveSelf);
        Assert.Equal(2, player.FindPack(wheat)!.Count);
        Assert.Empty(board.ActiveOrders);
        Assert.Equal(1, OrderManager.SentOrderCount);
        // Closing is refused only while an order is being chosen; a fresh opening starts clean.
        Assert.False(screen.IsOrderSelected);
    }

    [Fact]
    public void EntriesFollowTheOrdersFromOneOpeningToTheNext()
    {
        var (board, screen, content, _) = Fixture();
        Add(board, 0, (wheat, 1));
        Add(board, 1, (wheat, 2));
        Add(board, 2, (egg, 3));
        board.ShowOrderScreen();
        Assert.Equal(3, Shown(screen).Count);
        content.SetActive(false);
        // Drops the orders on papers 1 and 2, so the next opening has one order for the three
        // entries built before.
        board.ActiveOrders.RemoveRange(1, 2);
        board.ShowOrderScreen();
        Assert.Single(Shown(screen));
        content.SetActive(false);
        Add(board, 1, (wheat, 2));
        Add(board, 2, (egg, 3));
        board.ShowOrderScreen();
        Assert.Equal(3, Shown(screen).Count);
        // The full list still has three entries after growing back from one order to three, so the
        // hidden entries were reused rather than new ones added.
        Assert.Equal(3, screen.orderDisplayers.Count);
    }
}
