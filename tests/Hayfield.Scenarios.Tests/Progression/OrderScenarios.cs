/*
 * Each scenario seeds a farm whose fairground is already open and whose farmer carries plenty of
 * goods, waits for an order to appear, walks to the board and clicks an entry. A fixed order is
 * followed through the helicopter's trip to the coins in the purse, while a dynamic one must first
 * pass through an ad. Game time moves only through the waits and walks, so each stage has its own
 * time limit and fails there with its own message.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Game.Progression.Orders;
using Hayfield.Game.Services.Ads;
using Hayfield.Scenarios.Tests.Harness;
using static Hayfield.Scenarios.Tests.Progression.ProgressionSeed;

namespace Hayfield.Scenarios.Tests.Progression;

/// <summary>The fairground's order board on the real farm: an order sent, the helicopter's round trip, the coins.</summary>
public sealed class OrderScenarios
{
    private const string NorthGrove = "groundTilePaidPrice_c40a0ebd-923e-4597-8653-ec4d4cea804a";
    /// <summary>
    /// Format "D" writes the identifier with hyphens and no braces, the form used in the key above.
    /// </summary>
    private static readonly string Fairground = "groundTilePaidPrice_" + FairgroundZone.Id.ToString("D");
    /// <summary>
    /// A piece of a JSON list that begins with a comma, so it can only follow another entry. The
    /// amounts are large so that orders can be filled without gathering anything.
    /// </summary>
    private const string Plenty = ",{\"id\":\"wheat\",\"count\":40},{\"id\":\"wood\",\"count\":40},{\"id\":\"stone\",\"count\":40},{\"id\":\"flour\",\"count\":20},{\"id\":\"grass\",\"count\":20}";

    /// <summary>
    /// The fairground is seeded with its own price constant, so it stays fully paid if that price
    /// changes.
    /// </summary>
    private static void SeedFairground(Play play, int coins) =>
        Seed(play, coins, 60, Plenty, (Bridge, 20), (Fields, 45), (NorthGrove, 60), (Fairground, FairgroundZone.Price));

    /// <summary>
    /// Inactive screens are not searched, so null stands for a closed screen.
    /// </summary>
    private static OrderScreen? OpenScreen() => SceneObject.FindFirst<OrderScreen>();

    /// <summary>
    /// The first entry of the wanted kind whose every item can be supplied. `First` throws if there
    /// is none, so call it only while the screen is open and the goods are plentiful.
    /// </summary>
    private static OrderDisplayer Entry(bool dynamic)
    {
        var all = new List<OrderDisplayer>();
        SceneObject.FindAll(all);
        return all.First(d => d.Order is { } o && o.isDynamic == dynamic && d.canBeFulfilled.All(f => f));
    }

    private static bool WalkToBoard(Play play, OrderManager board)
    {
        // Up the meadow's middle, through the north grove, to the ring in front of the board.
        var ring = board.Transform.Position + new Vector3(0, 0, -1.2f);
        // The legs run in order and the chain stops at the first one that fails, so false means
        // some waypoint was not reached.
        return play.WalkTo(new Vector3(-1f, 0, 12f), 1f) && play.WalkTo(new Vector3(ring.X, 0, 22f), 1f) && play.WalkTo(ring, 0.5f);
    }

    [Fact]
    public void AnOrderSentFliesOutAndItsCoinsComeBackAfterTheRoundTrip()
    {
        using var play = new Play();
        SeedFairground(play, coins: 0);
        play.Start();
        play.Run(1f);
        var board = SceneObject.FindFirst<OrderManager>()!;
        var heli = SceneObject.FindFirst<HelicopterManager>()!;
        Assert.True(RunUntil(play, () => board.ActiveOrders.Any(o => !o.isDynamic), 40f), "a fixed order appeared");
        Assert.True(WalkToBoard(play, board), "reached the board");
        Assert.True(RunUntil(play, () => OpenScreen() is not null, 3f), "the order screen opened");

        var entry = Entry(dynamic: false);
        var order = entry.Order!;
        int reward = order.orderData.RewardCount;
        // `ToList` takes the carried amounts now. Left lazy, the query would read them after the
        // order had taken the goods, and the subtraction below would be wrong.
        var items = order.orderData.Items.Select(i => (i.Resource.Id, i.Count, Before: Carried(i.Resource.Id))).ToList();
        entry.OnClick();
        entry.OnClick(); // one order per opening
        play.Run(0.5f);
        Assert.Null(OpenScreen());
        foreach (var (id, count, before) in items) Assert.Equal(before - count, Carried(id));
        // A count of 1 after two clicks shows that the second sent nothing.
        Assert.Equal(1, play.Session!.Store.GetInt("SentOrderCount"));

        Assert.True(RunUntil(play, () => heli.IsFlying, 3f), "the helicopter took off");
        // The landing place is kept to measure both the flight away and the exact return.
        var pad = heli.LandPosition;
        Assert.True(RunUntil(play, () => Vector3.Distance(heli.helicopter!.Position, pad) > 20f, 8f), "it flew away");
        // The coins drop at the board 5 s after take-off, all of them; the farmer walks round to collect them.
        Assert.True(RunUntil(play, () => board.PendingReward == 0, 8f), "every coin dropped");
        var drop = board.rewardPoint!.Position;
        foreach (var d in new[] { new Vector3(0, 0, -1.5f), new Vector3(1.5f, 0, -0.5f), new Vector3(-1.5f, 0, -0.5f), new Vector3(0, 0, -1.5f) })
        {
            // The result of the walk is ignored, because missing one of these spots does no harm
            // as long as the coins are all picked up in the end.
            play.WalkTo(drop + d, 0.4f, 5f);
            play.Hold(0.5f);
        }
        // The purse was seeded with 0 coins, so it should equal the reward exactly.
        Assert.True(RunUntil(play, () => Carried("coin") == reward, 5f), $"coins {Carried("coin")} of {reward}");
        Assert.True(RunUntil(play, () => !heli.IsFlying, 15f), "the helicopter came back");
        Assert.True(Vector3.Distance(heli.helicopter!.Position, pad) < 0.01f);
        Assert.Equal(1, heli.Trips);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void ADynamicOrderIsSentOnlyAfterItsAdAndNotWhenTheScreenClosedMeanwhile()
    {
        using var play = new Play();
        SeedFairground(play, coins: 0);
        play.Start();
        play.Run(1f);
        var board = SceneObject.FindFirst<OrderManager>()!;
        Assert.True(RunUntil(play, () => board.ActiveOrders.Any(o => o.isDynamic), 60f), "a dynamic order appeared");
        Assert.True(WalkToBoard(play, board), "reached the board");
        Assert.True(RunUntil(play, () => OpenScreen() is not null, 3f), "the order screen opened");
        var screen = OpenScreen()!;
        var entry = Entry(dynamic: true);
        // Kept for after the screen closes: to check that the order has left the board, and to
        // replay a late ad answer.
        var order = entry.Order!;
        // For a dynamic order the click opens the ad; the order goes out only once that has been
        // watched.
        entry.OnClick();
        var brk = SceneObject.FindFirst<SponsoredBreak>()!;
        Assert.True(RunUntil(play, () => brk.IsOpen, 3f), "the ad opened");
        Assert.True(RunUntil(play, () => !brk.IsOpen, 10f));
        play.Run(0.5f);
        Assert.Null(OpenScreen());
        Assert.Equal(1, play.Session!.Store.GetInt("SentOrderCount"));
        Assert.DoesNotContain(order, board.ActiveOrders);

        // An ad answer for an entry on a closed screen sends nothing.
        entry.OnAdWatched(order);
        // Still 1, so the late answer did not send the same order twice.
        Assert.Equal(1, play.Session!.Store.GetInt("SentOrderCount"));
        Assert.False(screen.IsOpen);
    }
}
