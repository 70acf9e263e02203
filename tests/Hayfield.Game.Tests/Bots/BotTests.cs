/*
 * Checks worker bots that look for pickups of one resource, carry them and deposit them in a
 * storage, and the spawner that adds bots as an upgradeable count rises. BotTest builds the shared
 * field, pens, storages, bots and pickups; BotTests covers searching, delivering, returning to the
 * pen and the bot-only trigger, and BotSpawnerTests covers hiring. Objects are fully configured
 * before they go live, and tests then step frames so that physics, navigation and spawning can act
 * before anything is asserted.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Player;
using Hayfield.Game.Workers;
using Hayfield.Game.World;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Game.Tests.Bots;

/// <summary>A 30 x 30 walkable field at the origin, a wheat storage at its north edge, and builders for bots, pens and pickups.</summary>
public abstract class BotTest : PlayerTest
{
    /// <summary>
    /// Pickups are put on this layer and bots search only this layer, so both must use the same
    /// number or nothing is found.
    /// </summary>
    public const int PickupLayer = 9;
    protected static readonly Vector3 DropOff = new(0, 0, 12);

    protected BotTest()
    {
        Camera.ResetAll();
        Wheat = new ResourceInfo { Name = "Wheat", id = "wheat" };
        Wood = new ResourceInfo { Name = "Wood", id = "wood" };
        var field = new SceneObject("Field");
        field.AddComponent<NavGround>().Size = new Vector2(30, 30);
    }

    protected ResourceInfo Wheat { get; }

    protected ResourceInfo Wood { get; }

    /// <summary>
    /// The two corners are child transforms, since Bounds reads its limits from transforms and not
    /// from stored vectors.
    /// </summary>
    protected static Bounds MakeBounds(Vector3 min, Vector3 max)
    {
        var o = new SceneObject("Pen");
        var a = new SceneObject("Min", o.Transform);
        a.Transform.Position = min;
        var b = new SceneObject("Max", o.Transform);
        b.Transform.Position = max;
        var bounds = o.AddComponent<Bounds>();
        bounds.minPos = a.Transform;
        bounds.maxPos = b.Transform;
        return bounds;
    }

    /// <summary>A wheat storage whose bot volume (a 3 x 3 trigger around the drop-off point) takes deposits.</summary>
    protected ResourceStorage MakeStorage(int capacity, int stock = 0)
    {
        var o = new SceneObject("Storage");
        // Inactive while it is put together, so that its components start with the guid, resource,
        // stock and capacity already in place.
        o.SetActive(false);
        o.Transform.Position = DropOff;
        o.AddComponent<SceneGuid>().guid = new Guid("aaaaaaaa-0000-0000-0000-000000000001");
        var s = o.AddComponent<ResourceStorage>();
        s.resource = Wheat;
        s.defaultCount = stock;
        // A single rung, so the capacity stays fixed for the whole test.
        s.capacity = new UpgradeInfo_Int { Name = "Capacity", key = "storageCapacity", values = { new UpgradeState_Int(capacity, 0) } };
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 3, 3);
        // This connects the volume to the storage: a bot entering it is what sets off a deposit.
        o.AddComponent<ActionTrigger_Bot>().onTriggerEnter.Add(s.OnTriggerEnter_Bot);
        o.SetActive(true);
        return s;
    }

    protected static Template<Humanoid_Bot> BotTemplate(ResourceInfo kind, int carry = 3) => new("Bot", root =>
    {
        // Kinematic, so the bot is moved by its navigation and not by forces, yet still sets off
        // triggers.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.AddComponent<SphereCollider>().Radius = 0.4f;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.3f;
        var movement = root.AddComponent<Movement_NavMesh>();
        movement.linearSpeed = 6f;
        var bot = root.AddComponent<Humanoid_Bot_Collector>();
        bot.collectingResource = kind;
        bot.carryCapacity = carry;
        bot.searchRange = 30f;
        bot.pickupLayer = LayerMask.Of(PickupLayer);
        // No absorb time, so a collected pickup counts at once and tests need not wait for an
        // animation.
        bot.pickupAbsorbDuration = 0f;
        return bot;
    });

    protected static Humanoid_Bot_Collector MakeBot(ResourceInfo kind, Vector3 position, Bounds? pen = null, ResourceStorage? storage = null, int carry = 3)
    {
        // The template is typed for the base bot, but its builder adds a collector, so the cast
        // holds.
        var bot = (Humanoid_Bot_Collector)BotTemplate(kind, carry).Instantiate();
        bot.SetPosition(position);
        bot.Bounds = pen;
        bot.ResourceStorage = storage;
        return bot;
    }

    protected static Template<ResourcePickup> PickupTemplate(ResourceInfo kind) => new("Pickup-" + kind.Id, root =>
    {
        root.Layer = PickupLayer;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.3f;
        var p = root.AddComponent<ResourcePickup>();
        p.triggerCollider = trigger;
        p.resourceInfo = kind;
        // Pickups land immediately and never expire, so they are still there in runs of 30 or 40
        // simulated seconds.
        p.dropDuration = 0f;
        p.hasTimeout = false;
        return p;
    });

    /// <summary>A landed pickup worth 1 at <paramref name="position"/>.</summary>
    protected static ResourcePickup Drop(Template<ResourcePickup> template, Vector3 position) => template.Prototype.Create(position, 1, 0f);
}

public class BotTests : BotTest
{
    /// <summary>
    /// The pen ends at x = 5, so the pickups lie at 5.5, 5.99 and 6.5. All are within the search
    /// range of 10, which leaves the pen as the only reason to reject the last one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)] // just outside the pen: still taken
    [InlineData(0.99f, true)]
    [InlineData(1.5f, false)]
    public void A_pickup_just_outside_the_pen_is_found_one_further_out_is_not(float outside, bool found)
    {
        var pen = MakeBounds(new Vector3(-5, 0, -5), new Vector3(5, 0, 5));
        var bot = MakeBot(Wheat, Vector3.Zero, pen);
        var wheat = PickupTemplate(Wheat);
        var pickup = Drop(wheat, new Vector3(5 + outside, 0, 0));
        Runtime.Step(FrameSeconds);

        Assert.Equal(found, bot.FindPickups(10f).Contains(pickup));
    }

    [Fact]
    public void Pickup_search_keeps_only_the_bots_kind_nearest_first()
    {
        var bot = MakeBot(Wheat, Vector3.Zero);
        var wheat = PickupTemplate(Wheat);
        var wood = PickupTemplate(Wood);
        var far = Drop(wheat, new Vector3(4, 0, 0));
        Drop(wood, new Vector3(1, 0, 0));
        var near = Drop(wheat, new Vector3(0, 0, -2));
        Drop(wheat, new Vector3(12, 0, 0)); // out of range
        Runtime.Step(FrameSeconds);

        // The wheat lies 2 and 4 away and is returned in that order, although the farther one was
        // dropped first. The wood at 1 would lead the list if the kind were ignored, and the wheat
        // at 12 is beyond the range of 6.
        Assert.Equal([near, far], bot.FindPickups(6f));
    }

    [Fact]
    public void Bots_gather_their_kind_in_the_pen_and_deposit_it_in_the_storage()
    {
        // The pen ends at z = 8 while the drop-off is at z = 12, so the bot has to leave its pen
        // to deliver.
        var pen = MakeBounds(new Vector3(-10, 0, -10), new Vector3(10, 0, 8));
        var storage = MakeStorage(50);
        var bot = MakeBot(Wheat, new Vector3(-6, 0, -6), pen, storage);
        var wheat = PickupTemplate(Wheat);
        var wood = PickupTemplate(Wood);
        // Places wheat at x = -8, -4, 0, 4 and 8 with z alternating between -4 and 2, all inside
        // the pen. Five pickups exceed the carrying capacity of 3, so at least two deliveries are
        // needed.
        for (int i = 0; i < 5; i++) Drop(wheat, new Vector3(-8 + 4 * i, 0, -4 + (i % 2) * 6));
        var log = Drop(wood, new Vector3(-6, 0, -4));

        StepSeconds(40f);

        Assert.Equal(5, storage.Count);
        Assert.Equal(0, bot.Carried);
        Assert.Null(bot.FindPack(Wood));
        Assert.True(log.SceneObject.ActiveSelf); // walked through, never taken
    }

    [Fact]
    public void A_bot_with_a_full_storage_keeps_its_load_and_waits()
    {
        // There is room for one more wheat: of the three carried, one goes in, two stay with the
        // bot, and it remains in its delivering state.
        var storage = MakeStorage(2, stock: 1);
        var bot = MakeBot(Wheat, new Vector3(0, 0, 4), null, storage, carry: 3);
        var wheat = PickupTemplate(Wheat);
        for (int i = 0; i < 3; i++) Drop(wheat, new Vector3(-2 + 2 * i, 0, 2));

        StepSeconds(30f);

        Assert.Equal(2, storage.Count);
        Assert.Equal(2, bot.Carried);
        Assert.True(bot.IsDelivering);
    }

    [Fact]
    public void A_bot_outside_its_pen_walks_back_to_the_centre()
    {
        // The centre of this pen is (0, -2), the destination expected below; the bot starts well
        // outside at (10, 10).
        var pen = MakeBounds(new Vector3(-4, 0, -4), new Vector3(4, 0, 0));
        var bot = MakeBot(Wheat, new Vector3(10, 0, 10), pen);
        Runtime.Step(FrameSeconds);

        bot.RandomMovement();
        var d = bot.MovementBot!.Agent!.Destination;
        Assert.Equal(0f, d.X, 3);
        Assert.Equal(-2f, d.Z, 3);

        bool reached = false;
        for (int i = 0; i < 40 && !reached; i++)
        {
            Runtime.Step(FrameSeconds);
            // A margin of 0 means the pen proper, without the extra reach that pickups get.
            reached = pen.IsWithinBounds2D(bot.Transform.Position, 0f);
        }
        Assert.True(reached);
    }

    public enum Visitor
    {
        Bot,
        Player,
        PlainBody,
    }

    [Theory]
    [InlineData(Visitor.Bot, true)]
    [InlineData(Visitor.Player, false)]
    [InlineData(Visitor.PlainBody, false)]
    public void The_bot_volume_reacts_only_to_bots(Visitor visitor, bool reacts)
    {
        var spot = new SceneObject("Spot");
        var box = spot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var trigger = spot.AddComponent<ActionTrigger_Bot>();
        var seen = new List<string>();
        trigger.onTriggerEnter.Add(() => seen.Add("enter"));
        trigger.onTriggerExit.Add(() => seen.Add("exit"));
        var start = new Vector3(20, 0, 0);
        // The player and the crate can touch the volume just as a bot does, so only the kind of
        // visitor decides whether it reacts.
        SceneObject o = visitor switch
        {
            Visitor.Bot => MakeBot(Wheat, start).SceneObject,
            Visitor.Player => MakePlayer(position: start).SceneObject,
            _ => PlainBody(start),
        };
        Runtime.Step(FrameSeconds);
        // Moves straight into the volume and out again, with a frame after each move so that the
        // enter and the exit are noticed separately.
        o.Transform.Position = Vector3.Zero;
        Runtime.Step(FrameSeconds);
        o.Transform.Position = start;
        Runtime.Step(FrameSeconds);

        Assert.Equal(reacts ? ["enter", "exit"] : [], seen);
    }

    private static SceneObject PlainBody(Vector3 at)
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        return o;
    }
}

public class BotSpawnerTests : BotTest
{
    private const float Delay = 1f;

    private BotSpawner MakeSpawner(UpgradeInfo_Int count)
    {
        var o = new SceneObject("Shed");
        // Kept inactive until the prefab, areas, storage and count are set, because the spawner
        // needs them all when it starts.
        o.SetActive(false);
        var spawner = o.AddComponent<BotSpawner>();
        spawner.botPrefab = BotTemplate(Wheat).Prototype;
        spawner.spawnBounds = MakeBounds(new Vector3(-2, 0, -2), new Vector3(2, 0, 2));
        spawner.movementBounds = MakeBounds(new Vector3(-10, 0, -10), new Vector3(10, 0, 10));
        spawner.resourceStorage = MakeStorage(50);
        spawner.botCount = count;
        spawner.addBotDelay = Delay;
        o.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// The first rung is the starting count, and each upgrade moves one rung up.
    /// </summary>
    private static UpgradeInfo_Int Count(params int[] rungs)
    {
        var u = new UpgradeInfo_Int { Name = "Bots", key = "botCount" };
        foreach (var r in rungs) u.values.Add(new UpgradeState_Int(r, 10));
        return u;
    }

    [Fact]
    public void The_first_frame_hires_the_count_each_with_pen_and_storage()
    {
        var spawner = MakeSpawner(Count(2, 3));
        // Activation alone hires nobody; the bots appear during the first frame.
        Assert.Equal(0, spawner.SpawnedCount);
        Runtime.Step(FrameSeconds);

        Assert.Equal(2, spawner.SpawnedCount);
        foreach (var bot in spawner.Spawned)
        {
            Assert.Same(spawner.movementBounds, bot.Bounds);
            Assert.Same(spawner.resourceStorage, bot.ResourceStorage);
            // Placed in the spawn area, then one frame of walking (speed 6).
            Assert.True(spawner.spawnBounds!.IsWithinBounds2D(bot.Transform.Position, -6f * FrameSeconds));
        }
    }

    /// <summary>
    /// Each upgrade restarts the wait. In the second row the upgrades come at 0 and 0.5 s, so
    /// nothing appears at 1 s, and at about 1.5 s the count goes from 2 straight to 4.
    /// </summary>
    [Theory]
    // upgrades, seconds between them, bots right after the last upgrade, bots a delay later
    [InlineData(1, 0f, 2, 3)]
    [InlineData(2, 0.5f, 2, 4)] // both come together, a delay after the second
    public void Upgrades_add_the_missing_bots_a_delay_after_the_last_one(int upgrades, float gap, int right, int after)
    {
        var count = Count(2, 3, 4);
        var spawner = MakeSpawner(count);
        Runtime.Step(FrameSeconds);
        for (int i = 0; i < upgrades; i++)
        {
            if (i > 0) StepSeconds(gap);
            count.Upgrade();
        }
        Assert.Equal(right, spawner.SpawnedCount);
        // Stops one frame short of the delay, where the count must be unchanged; two more frames
        // then carry it past the mark.
        StepSeconds(Delay - FrameSeconds);
        Assert.Equal(right, spawner.SpawnedCount);
        StepSeconds(2 * FrameSeconds);
        Assert.Equal(after, spawner.SpawnedCount);
        var all = new List<Humanoid_Bot>();
        // Counts the bots really present in the world, so the spawner's own tally cannot hide an
        // extra or a missing one.
        SceneObject.FindAll(all);
        Assert.Equal(after, all.Count);
    }
}
