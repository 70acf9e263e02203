/*
 * Checks how a ResourcePurchaser sells what a player carries for coins, and how its
 * ResourcePurchaserEffect lays the goods out. MakeShop builds a shop from a list of offers and
 * records its start and finish events in a shared list. Most tests call PurchaseItems directly,
 * one call being one step, and then compare the goods and coins held. The shop's Pace counts the
 * purchases of a run; the count picks the values on the wait and multiplier curves, and it returns
 * to zero when the run ends. The last test drives the same methods through a real trigger volume.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Economy;

public class PurchaserTests : EconomyTest
{
    /// <summary>
    /// Holds the run events in the order they were raised, so a test can check both their number
    /// and their sequence.
    /// </summary>
    private readonly List<string> events = new();

    /// <summary>
    /// Builds a shop that needs no wait between steps and has the same multiplier at every step,
    /// unless the test replaces a curve afterwards. The listed offers pay in coins.
    /// </summary>
    private ResourcePurchaser MakeShop(float multiplier, params (ResourceInfo Item, int Lot, int Reward)[] offers)
    {
        var shop = Build<ResourcePurchaser>(s =>
        {
            s.timeBetweenPurchases = Curve.Constant(0f);
            s.purchaseCountMultiplierCurve = Curve.Constant(multiplier);
            foreach (var (item, lot, reward) in offers)
                s.purchaseInfos.Add(new ResourcePurchaser.PurchaseInfo { purchaseItem = item, purchaseCount = lot, rewardItem = Coin, rewardCount = reward });
        }, "Shop");
        shop.PurchaseStarted += () => events.Add("started");
        shop.PurchaseFinished += () => events.Add("finished");
        return shop;
    }

    [Theory]
    [InlineData(5, 2, new[] { 3, 2 })] // the first offer takes the remainder
    [InlineData(1, 3, new[] { 1, 0, 0 })] // fewer groups than offers: the first gets the one there is
    [InlineData(4, 2, new[] { 2, 2 })]
    public void The_goods_on_show_are_shared_out_among_the_offers(int groups, int offers, int[] groupsPerOffer)
    {
        var kinds = new[] { Wheat, Meat, Flour };
        foreach (var kind in kinds)
        {
            // The model's name starts with the kind's id, which lets the test tell from a placed
            // model which offer it belongs to.
            kind.modelPrefab = new Template<PooledModel>(kind.Id + " model", root => root.AddComponent<PooledModel>()).Prototype;
        }
        var offerList = new (ResourceInfo, int, int)[offers];
        for (int i = 0; i < offers; i++) offerList[i] = (kinds[i], 1, 1);
        var shop = MakeShop(1f, offerList);
        var display = new SceneObject("Goods", shop.Transform);
        // The display stays inactive until the shop and all positions are assigned, since the
        // models are expected on their spots as soon as it is activated.
        display.SetActive(false);
        var effect = display.AddComponent<ResourcePurchaserEffect>();
        effect.resourcePurchaser = shop;
        for (int g = 0; g < groups; g++)
        {
            var group = new List<Transform>();
            for (int s = 0; s < 2; s++) group.Add(new SceneObject($"Spot {g}.{s}", shop.Transform).Transform);
            effect.positions.Add(group);
        }
        display.SetActive(true);

        // Runs on through the groups without starting again for each offer, because offers take
        // neighbouring blocks: with 5 groups and 2 offers, groups 0 to 2 show the first and 3 to 4
        // the second.
        int next = 0;
        for (int offer = 0; offer < offers; offer++)
        {
            for (int g = 0; g < groupsPerOffer[offer]; g++, next++)
            {
                foreach (var spot in effect.positions[next])
                {
                    Assert.Equal(1, spot.ChildCount);
                    Assert.StartsWith(kinds[offer].Id + " model", spot.GetChild(0).SceneObject.Name);
                }
            }
        }
        for (; next < groups; next++) Assert.All(effect.positions[next], spot => Assert.Equal(0, spot.ChildCount));
    }

    [Theory]
    [InlineData(1f, 9, 9, 0)] // less than a lot: nothing
    [InlineData(1f, 25, 15, 5)] // one lot of 10 for 5
    [InlineData(2.5f, 40, 15, 12)] // 25 sold for 12.5, rounded to the even 12
    [InlineData(2.5f, 18, 0, 9)] // capped by what is carried, paid pro rata
    public void A_step_sells_a_grown_lot_for_its_share_of_the_price(float multiplier, int carried, int left, int coins)
    {
        // A lot of 10 for 5 makes the price half a coin apiece. With multiplier 2.5 the lot grows
        // to 25, but a player with 18 sells just those, for 18 * 5 / 10 = 9.
        var shop = MakeShop(multiplier, (Meat, 10, 5));
        var player = Carrying((Meat, carried));
        shop.PurchaseItems(player);
        Assert.Equal(left, Held(player, Meat));
        Assert.Equal(coins, Held(player, Coin));
    }

    [Fact]
    public void A_run_starts_with_the_first_sale_and_ends_with_the_first_step_that_sells_nothing()
    {
        var shop = MakeShop(1f, (Meat, 10, 5));
        var player = Carrying((Meat, 25));
        // The first two calls sell 10 each, the third finds 5 left, less than a lot, and ends the
        // run. The fourth shows that a finished run does not report its end again.
        for (int i = 0; i < 4; i++)
        {
            shop.PurchaseItems(player);
            Runtime.Step(FrameSeconds);
        }
        Assert.Equal(10, Held(player, Coin));
        Assert.Equal(5, Held(player, Meat));
        Assert.Equal(["started", "finished"], events);
        Assert.Equal(0, shop.Pace.Steps);
    }

    [Fact]
    public void A_lot_that_rounds_to_nothing_sells_nothing_and_raises_nothing()
    {
        // 10 * 0.04 = 0.4 rounds to 0, so the step must not touch the player at all: there is no
        // empty coin pack, no update event and no run.
        var shop = MakeShop(0.04f, (Meat, 10, 5));
        var player = Carrying((Meat, 20));
        int updates = 0;
        // Subscribed after the player has been given the meat, so the count covers only what the
        // shop does.
        player.ResourcesUpdated += () => updates++;
        shop.PurchaseItems(player);
        Assert.Equal(20, Held(player, Meat));
        Assert.Null(player.FindPack(Coin));
        Assert.Equal(0, updates);
        Assert.Empty(events);
        Assert.False(shop.Pace.Running);
    }

    [Fact]
    public void Offers_bought_in_one_step_each_count_as_a_purchase_with_one_multiplier()
    {
        var shop = MakeShop(1f, (Meat, 10, 5), (Wheat, 4, 1));
        // The multiplier is 1 at count 0 and 3 at count 1. Were it read again for the second
        // offer, 12 wheat would go instead of 4.
        shop.purchaseCountMultiplierCurve = new Curve(new Keyframe(0f, 1f), new Keyframe(1f, 3f));
        var player = Carrying((Meat, 30), (Wheat, 30));
        shop.PurchaseItems(player);
        // Both at the first value, though the first offer's purchase moved the count to 1.
        Assert.Equal(20, Held(player, Meat));
        Assert.Equal(26, Held(player, Wheat));
        Assert.Equal(6, Held(player, Coin));
        Assert.Equal(2, shop.Pace.Steps);
    }

    [Fact]
    public void Walking_out_ends_the_run_and_the_next_visit_starts_on_the_first_values()
    {
        var shop = MakeShop(1f, (Meat, 10, 5));
        // A second step in the same run would sell 20, so the total sold tells whether leaving put
        // the count back to zero.
        shop.purchaseCountMultiplierCurve = new Curve(new Keyframe(0f, 1f), new Keyframe(1f, 2f));
        var player = Carrying((Meat, 100));
        shop.PurchaseItems(player);
        shop.OnPlayerExited(player);
        Runtime.Step(FrameSeconds);
        shop.PurchaseItems(player);
        Assert.Equal(80, Held(player, Meat)); // 10 and 10, not 10 and 20
        Assert.Equal(["started", "finished", "started"], events);
    }

    [Fact]
    public void Standing_in_the_shops_trigger_sells_at_the_curves_pace()
    {
        var spot = new SceneObject("Shop");
        var box = spot.AddComponent<Hayfield.Engine.Physics.BoxCollider>();
        box.Size = new System.Numerics.Vector3(3, 3, 3);
        box.IsTrigger = true;
        var shop = spot.AddComponent<ResourcePurchaser>();
        shop.timeBetweenPurchases = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0.5f));
        shop.purchaseInfos.Add(new ResourcePurchaser.PurchaseInfo { purchaseItem = Meat, purchaseCount = 1, rewardItem = Coin, rewardCount = 2 });
        // Staying in the volume calls PurchaseItems and leaving it calls OnPlayerExited, so the
        // test reaches the shop only by moving the player.
        var trigger = spot.AddComponent<ActionTrigger>();
        trigger.onTriggerStay.Add(shop.PurchaseItems);
        trigger.onTriggerExit.Add(shop.OnPlayerExited);
        // Carrying puts the player at (40, 0, 40), outside the box, and one frame passes there
        // before the player is moved in.
        var player = Carrying((Meat, 10));
        Runtime.Step(FrameSeconds);
        player.Transform.Position = System.Numerics.Vector3.Zero;
        var times = new List<float>();
        int last = Held(player, Coin);
        for (int i = 0; i < 10; i++)
        {
            Runtime.Step(FrameSeconds);
            if (Held(player, Coin) != last) times.Add(Time.GameTime);
            last = Held(player, Coin);
        }
        // The other sales are measured from the first one, so the test does not depend on the
        // frame in which the trigger notices the player. The curve then gives waits of 1 s, 0.5 s
        // and 0.5 s.
        float first = times[0];
        Assert.Equal([first, first + 1f, first + 1.5f, first + 2f], times);
        player.Transform.Position = new System.Numerics.Vector3(40, 0, 40);
        Runtime.Step(FrameSeconds);
        Assert.False(shop.Pace.Running);
    }
}
