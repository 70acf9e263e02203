/*
 * Checks a ResourceStorage: how it hands its stock to a player in paced transfers, takes deposits
 * from bots, shows its stock, and refills for the time the game was closed. MakeStorage prepares
 * the saved stock and builds the storage, and the tests then call its trigger handlers directly.
 * The refill tests work on three shared things: the preferences store, the manual clock, and the
 * leaving time that TimeAway reads. That leaving time must be stored before the storage is built,
 * because the refill is worked out by the time MakeStorage returns. The last test covers the pile
 * pieces of ResourceStorageEffect.
 */
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Economy;

/// <summary>A bot gathering one kind.</summary>
public sealed class TestCollector : Humanoid, IResourceCollector
{
    public ResourceInfo? collecting;

    public ResourceInfo? CollectingResource => collecting;
}

public class StorageTests : EconomyTest
{
    /// <summary>
    /// Pass a number as saved to write that stock before the storage is built. Null leaves the
    /// preferences alone, so the storage finds either nothing or the stock an earlier storage with
    /// the same guid saved. Ratio is a share of the capacity, and refill is the number of seconds
    /// in which an empty storage fills up.
    /// </summary>
    private ResourceStorage MakeStorage(int capacity, int? saved, float ratio = 0.1f, Curve? waits = null, int defaultCount = 0, int guid = 1, float refill = 3600f)
    {
        var key = PrefsKeys.ResourceStorage(Id(guid));
        // Written before the object is activated, since the storage is expected to have taken up
        // its stock when this method returns.
        if (saved is { } s) Prefs.SetInt(key, s);
        var o = new SceneObject("Storage");
        o.SetActive(false);
        o.AddComponent<SceneGuid>().guid = Id(guid);
        var storage = o.AddComponent<ResourceStorage>();
        storage.resource = Wheat;
        storage.capacity = CapacityOf(capacity);
        storage.offloadRatio = ratio;
        storage.timeBetweenOffloads = waits ?? Curve.Constant(0f);
        storage.defaultCount = defaultCount;
        storage.refillDuration = refill;
        storage.capacityText = new SceneObject("Text", o.Transform).AddComponent<UiText>();
        o.SetActive(true);
        return storage;
    }

    [Theory]
    [InlineData(50, 0.1f, 20, 5)] // a tenth of 50
    [InlineData(4, 0.1f, 4, 1)] // 0.4 rounds to 0 and is raised to 1
    [InlineData(50, 0.1f, 3, 3)] // the last transfer takes what is left
    [InlineData(10, 0.25f, 10, 2)] // 2.5 rounds to the even 2
    [InlineData(10, 0.35f, 10, 4)] // 3.5 rounds to the even 4
    public void A_transfer_hands_a_fraction_of_the_capacity_capped_by_the_stock(int capacity, float ratio, int stock, int expected)
    {
        var storage = MakeStorage(capacity, stock, ratio);
        var player = Carrying();
        storage.OnTrigger_Player(player);
        Assert.Equal(expected, Held(player, Wheat));
        Assert.Equal(stock - expected, storage.Count);
        // The stock is saved with the transfer itself, without waiting for a pause or for the
        // storage to be destroyed.
        Assert.Equal(stock - expected, Prefs.GetInt(storage.playerPrefsKey));
    }

    [Fact]
    public void Transfers_follow_the_curve_of_steps_made_and_an_empty_storage_ends_the_run()
    {
        // Each transfer hands over 50 * 0.1 = 5, so a stock of 20 lasts for four. The 3 s stay
        // goes on beyond the fourth, so a call meets the empty storage and ends the run.
        var storage = MakeStorage(50, 20, waits: Waits());
        var player = Carrying();
        var times = StayFor(3f, () => storage.OnTrigger_Player(player), () => Held(player, Wheat));
        // Immediate, then a wait of 1 s, then 0.5 s each.
        Assert.Equal([0f, 1f, 1.5f, 2f], times);
        Assert.Equal(20, Held(player, Wheat));
        Assert.False(storage.Pace.Running);
        Assert.Equal(0, storage.Pace.Steps);
    }

    [Fact]
    public void Leaving_ends_the_run_so_the_next_visit_waits_as_a_first_step_again()
    {
        // The wait is 0.5 s with no steps made and 2 s after one, so the time of the next transfer
        // shows which of the two applied.
        var storage = MakeStorage(50, 50, waits: new Curve(new Keyframe(0f, 0.5f), new Keyframe(1f, 2f)));
        var player = Carrying();
        StayFor(0.5f, () => storage.OnTrigger_Player(player), () => Held(player, Wheat));
        Assert.Equal(1, storage.Pace.Steps);
        storage.OnTriggerExit_Player(player);
        // Brings the game time to 0.75 s, where the next visit begins and its first transfer falls
        // at once. The one after that would need 2 s more, which is past the end of the 1 s stay.
        StepSeconds(0.25f);
        // After leaving, the wait is that of a first step (0.5 s since the last one), not 2 s.
        var times = StayFor(1f, () => storage.OnTrigger_Player(player), () => Held(player, Wheat));
        Assert.Equal([0.75f], times);
    }

    [Theory]
    [InlineData(50, 12, 2000, "12/50", "12/2K", "13/2K")]
    [InlineData(50, 12, 80, "12/50", "12/80", "13/80")] // a small capacity after another: its own texts
    [InlineData(24, 30, 48, "30/24", "30/48", "31/48")] // a stock saved over the capacity still reads as it is
    [InlineData(300, 12, 400, "12/300", "12/400", "13/400")]
    public void The_stock_text_shows_stock_and_capacity_and_follows_upgrades_and_deposits(int capacity, int stock, int upgraded, string first, string after, string deposited)
    {
        var storage = MakeStorage(capacity, stock);
        Runtime.Step(FrameSeconds);
        Assert.Equal(first, storage.capacityText!.Text);
        var upgrade = storage.capacity!;
        // Adds a second level and moves up to it. No frame is stepped from here on, so the text
        // has to follow the upgrade and then the deposit immediately.
        upgrade.values.Add(new Hayfield.Game.Progression.UpgradeState_Int(upgraded, 10));
        upgrade.Upgrade();
        Assert.Equal(after, storage.capacityText.Text);
        var bot = Build<TestCollector>(b => b.collecting = Wheat, "Bot");
        bot.AddResource(Wheat, 1, true);
        storage.OnTriggerEnter_Bot(bot);
        Assert.Equal(deposited, storage.capacityText.Text);
    }

    [Theory]
    [InlineData("wheat", 30, 45, 5, 25)] // fills the storage, keeps the rest
    [InlineData("wheat", 30, 50, 0, 30)] // full
    [InlineData("meat", 30, 10, 0, 30)] // gathering another kind
    public void A_bot_deposits_what_fits_of_the_kind_it_gathers(string collecting, int carried, int stock, int deposited, int kept)
    {
        // The deposit is the smaller of what is carried and what fits: 50 - 45 leaves room for 5
        // of 30. In the meat case there is room for 40, but the wheat stays with the bot because
        // it is not the kind being gathered.
        var storage = MakeStorage(50, stock);
        var bot = Build<TestCollector>(b => b.collecting = collecting == "wheat" ? Wheat : Meat, "Bot");
        bot.AddResource(Wheat, carried, true);
        storage.OnTriggerEnter_Bot(bot);
        Assert.Equal(stock + deposited, storage.Count);
        Assert.Equal(kept, Held(bot, Wheat));
    }

    [Fact]
    public void A_bot_that_arrived_at_a_full_storage_hands_in_once_there_is_room()
    {
        var storage = MakeStorage(50, 50);
        var bot = Build<TestCollector>(b => b.collecting = Wheat, "Bot");
        bot.AddResource(Wheat, 12, true);
        storage.OnTriggerEnter_Bot(bot); // arrives: full, takes nothing
        Assert.Equal(12, Held(bot, Wheat));

        // Makes room for 10 of the 12 carried. The bot does not enter again, so the stay handler
        // has to make the deposit, and 2 remain.
        storage.Count = 40; // the player took some
        storage.OnTriggerStay_Bot(bot); // still standing in the volume
        Assert.Equal(50, storage.Count);
        Assert.Equal(2, Held(bot, Wheat));
    }

    [Fact]
    public void A_storage_never_saved_starts_at_its_default_within_the_capacity_and_is_not_refilled()
    {
        SetLastLeft(Start.AddHours(-5));
        // The default of 30 is cut to the capacity of 20. Starting from a default saves nothing,
        // so the key is still absent afterwards.
        var storage = MakeStorage(20, saved: null, defaultCount: 30);
        Assert.Equal(20, storage.Count);
        Assert.False(Prefs.HasKey(storage.playerPrefsKey));
    }

    /// <summary>
    /// Pairs of seconds away and expected stock, for an empty storage of 50 that refills in 3600 s.
    /// For example, 1800 s give 50 * 1800 / 3600 = 25; the result stays between 0 and the capacity.
    /// </summary>
    public static TheoryData<double, int> AwayCases => new()
    {
        { 30 * 60, 25 }, // half the refill time: half the capacity
        { 2 * 3600, 50 }, // longer than the refill time: full
        { 365 * 24 * 3600.0, 50 }, // clock far forward: full, no more
        { -600, 0 }, // clock set back: no time away
        { 0, 0 },
    };

    [Theory]
    [MemberData(nameof(AwayCases))]
    public void The_stock_refills_for_the_time_the_game_was_closed(double secondsAway, int expected)
    {
        // A negative number of seconds puts the leaving time after the present moment, as when the
        // clock was set back.
        SetLastLeft(Start.AddSeconds(-secondsAway));
        var storage = MakeStorage(50, saved: 0);
        Assert.Equal(expected, storage.Count);
    }

    [Fact]
    public void Without_a_saved_leaving_time_nothing_is_refilled()
    {
        var storage = MakeStorage(50, saved: 10);
        Assert.Equal(10, storage.Count);
    }

    [Fact]
    public void The_refill_is_paid_once_per_run_not_again_when_the_scene_is_built_again()
    {
        SetLastLeft(Start.AddMinutes(-30));
        var storage = MakeStorage(50, saved: 0);
        Assert.Equal(25, storage.Count);
        var player = Carrying();
        // Half an hour away gave 25, and a transfer hands over 5, so five calls empty the storage
        // and save a stock of 0.
        for (int i = 0; i < 5; i++)
        {
            storage.OnTrigger_Player(player);
            Runtime.Step(FrameSeconds);
        }
        Assert.Equal(0, storage.Count);

        // Ten minutes of play later the scene is loaded again: no time was spent closed.
        Clock.Now = Start.AddMinutes(10);
        SceneObject.DestroyImmediate(storage.SceneObject);
        // Null keeps the saved 0. If the same leaving time were paid again, 40 minutes would by
        // now bring in about 33.
        var again = MakeStorage(50, saved: null);
        Assert.Equal(0, again.Count);
    }

    [Fact]
    public void A_pause_before_the_first_storage_wakes_keeps_the_hour_away()
    {
        // The hour away equals the refill time, so the empty storage built below must come out
        // full. If it counted from the pause instead, it would get nothing.
        SetLastLeft(Start.AddHours(-1));
        new SceneObject("Play time").AddComponent<Hayfield.Game.Services.PlayTimeTracker>();
        Runtime.Step(FrameSeconds);
        Runtime.Pause(true); // the tracker saves a new leaving moment first
        Runtime.Pause(false);
        var storage = MakeStorage(50, saved: 0);
        Assert.Equal(50, storage.Count);
        // The pause overwrote the stored leaving time, but the value from before this run is kept
        // apart from it, and the refill uses that one.
        Assert.Equal(Start.AddHours(-1), TimeAway.LastLeftBeforeRun);
    }

    [Fact]
    public void Pausing_saves_the_leaving_time_and_the_next_run_pays_from_it()
    {
        var storage = MakeStorage(50, saved: 0);
        Clock.Now = Start.AddMinutes(5);
        Runtime.Pause(true);
        Assert.True(TimeAway.ReadLastLeft() is { } left && left == Start.AddMinutes(5));

        // The app is closed for an hour; the next run starts on the same store.
        Clock.Now = Start.AddMinutes(65);
        // Reset ends the run, including the memory that its refill was dealt with; attaching the
        // store again keeps the saved stock and leaving time. From minute 5 to minute 65 is
        // exactly the 3600 s of a full refill.
        Runtime.Reset();
        Prefs.Store = Store;
        var next = MakeStorage(50, saved: null);
        Assert.Equal(50, next.Count);
        _ = storage;
    }

    [Fact]
    public void A_pile_piece_flies_off_when_the_stock_falls_below_it_and_comes_back_without_one()
    {
        var storage = MakeStorage(50, saved: 10);
        var piece = new SceneObject("Piece");
        var flights = new List<FlyingObject>();
        var flying = new Template<FlyingObject>("Flying wheat", root => root.AddComponent<FlyingObject>()).Prototype;
        // The effect is built while the stock is 10, exactly what the piece requires, so the piece
        // starts out visible.
        var effect = Build<ResourceStorageEffect>(e =>
        {
            e.resourceStorage = storage;
            e.flyingObjectPrefab = flying;
            e.displayItems.Add(new ResourceStorageEffect.DisplayItem { gameObject = piece, requiredCount = 10 });
        });
        Assert.True(piece.ActiveSelf);
        storage.Count = 9;
        Assert.False(piece.ActiveSelf);
        SceneObject.FindAll(flights);
        Assert.Single(flights);
        // Reaching the required count again shows the piece but launches nothing; only a fall
        // below it sends one off.
        storage.Count = 10;
        Assert.True(piece.ActiveSelf);
        // Emptied first so that the count below comes from the second search alone.
        flights.Clear();
        SceneObject.FindAll(flights);
        Assert.Single(flights); // still the one launched before, in flight

        _ = effect;
    }

    /// <summary>
    /// The round-trip format keeps the offset and the full precision, and the invariant culture
    /// keeps the text independent of the machine, so the moment read back equals the one given.
    /// </summary>
    private static void SetLastLeft(DateTimeOffset when) =>
        Prefs.SetString(TimeAway.LastLeftKey, when.ToString("o", CultureInfo.InvariantCulture));
}
