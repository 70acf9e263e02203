/*
 * Pins down how a character's inventory counts, reports and saves its resources. Tests make a
 * farmer, log its events as strings and compare the exact sequence, so both the order and the
 * number of events are part of what is promised. Saved text lives in the preferences under
 * "resources_" plus the farmer's id; it is read just before the first frame and written on pause,
 * quit, destruction or when the store runs its writers. Tests about saving therefore step one
 * frame before they change the inventory.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Tests.Characters;

public class InventoryTests : CharacterTest
{
    /// <summary>
    /// The test class is created anew for each case, so the log starts empty for every row.
    /// </summary>
    private readonly List<string> heard = new();

    /// <summary>
    /// Hears only what happens after the call, so tests fill the inventory first when those events
    /// should not count. The added entry shows the pack's new total, not the amount added.
    /// </summary>
    private Humanoid Listen(Humanoid h)
    {
        h.ResourcesUpdated += () => heard.Add("updated");
        h.ResourceAdded += p => heard.Add($"added:{p.ResourceInfo.Id}:{p.Count}");
        return h;
    }

    [Theory]
    [InlineData(false, new[] { "updated", "added:wood:3", "updated" })]
    [InlineData(true, new[] { "updated", "updated" })]
    public void Adding_a_new_kind_raises_updated_then_added_then_updated(bool discreet, string[] expected)
    {
        var h = Listen(MakeFarmer());
        h.AddResource(Wood, 3, discreet);
        Assert.Equal(expected, heard);
        Assert.Equal(3, h.Resources[0].Count);
    }

    [Fact]
    public void Adding_to_a_carried_kind_grows_its_pack_in_place_and_keeps_arrival_order()
    {
        var h = MakeFarmer();
        h.AddResource(Wood, 2, false);
        h.AddResource(Stone, 1, false);
        Listen(h);
        h.AddResource(Wood, 4, false);
        // The total is 2 + 4 = 6. No new pack is made, so there is one update instead of two.
        Assert.Equal(["added:wood:6", "updated"], heard);
        Assert.Equal([Wood, Stone], h.Resources.Select(p => p.ResourceInfo));
    }

    [Theory]
    [InlineData(5, 5, 0, 1)] // emptied: pack gone
    [InlineData(5, 7, 0, 1)] // more than carried: pack gone, never below 1
    [InlineData(5, 2, 3, 1)]
    [InlineData(5, 0, 5, 1)]
    public void Removing_keeps_no_pack_below_one(int carried, int removed, int left, int updates)
    {
        var h = MakeFarmer();
        h.AddResource(Stone, 1, true);
        h.AddResource(Wood, carried, true);
        Listen(h);
        h.RemoveResource(Wood, removed);
        Assert.Equal(Enumerable.Repeat("updated", updates), heard);
        var pack = h.FindPack(Wood);
        Assert.Equal(left, pack?.Count ?? 0);
        Assert.Equal(left > 0, pack is not null);
        Assert.Same(Stone, h.Resources[0].ResourceInfo);
    }

    [Fact]
    public void A_kind_emptied_and_gathered_again_starts_from_nothing_and_no_other_kind_takes_its_pack()
    {
        var h = MakeFarmer();
        h.AddResource(Wood, 5, true);
        var wood = h.FindPack(Wood);
        h.RemoveResource(Wood, 7);
        h.AddResource(Stone, 2, true);
        // The emptied pack must not be handed to the next kind: code that still holds it would
        // suddenly be looking at stone.
        Assert.NotSame(wood, h.FindPack(Stone));
        Assert.Equal(2, h.FindPack(Stone)!.Count);
        h.AddResource(Wood, 3, true);
        Assert.Equal(3, h.FindPack(Wood)!.Count);
        // Back at the end, in order of arrival.
        Assert.Equal([Stone, Wood], h.Resources.Select(p => p.ResourceInfo));
    }

    [Fact]
    public void Removing_a_kind_not_carried_changes_and_raises_nothing()
    {
        var h = Listen(MakeFarmer());
        h.RemoveResource(Wood, 1);
        Assert.Empty(heard);
        Assert.Empty(h.Resources);
    }

    [Fact]
    public void Has_resource_of_zero_needs_a_pack_even_an_empty_one()
    {
        var h = MakeFarmer();
        Assert.False(h.HasResource(Wood, 0));
        h.AddResource(Wood, 0, true); // adding nothing still makes a pack
        Assert.True(h.HasResource(Wood, 0));
        Assert.False(h.HasResource(Wood, 1));
        h.AddResource(Wood, 2, true);
        Assert.True(h.HasResource(Wood, 2));
        Assert.False(h.HasResource(Wood, 3));
    }

    // ---- Saving and restoring ----

    public static TheoryData<string?, string[], int, int> Restores() => new()
    {
        // stored text, expected inventory, updates raised, errors logged
        { null, [], 0, 0 },
        { "", [], 0, 0 },
        { "{\"list\":[]}", [], 1, 0 },
        { "{}", [], 0, 0 },
        { "{\"list\":[{\"id\":\"wood\",\"count\":4},{\"id\":\"gold\",\"count\":9},{\"id\":\"stone\",\"count\":2}]}", ["wood:4", "stone:2"], 5, 0 }, // each new pack raises two, the end one,
        { "{\"list\":[{\"id\":\"wood\",\"count\":4}", [], 0, 1 },
        { "not json", [], 0, 1 },
        { "{\"list\":[{\"id\":\"coin\",\"count\":-5},{\"id\":\"wood\",\"count\":3},{\"id\":\"stone\",\"count\":-1}]}", ["wood:3"], 3, 1 }, // an edited save: negative counts load as 0, one line
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void Restoring_before_the_first_frame(string? stored, string[] expected, int updates, int errors)
    {
        // Stored before the farmer exists, and the listener goes in through setup, so no event of
        // the restore can be missed.
        if (stored is not null) Prefs.SetString("resources_farmer", stored);
        var h = MakeFarmer(save: true, setup: Listen0);
        Assert.Empty(h.Resources); // not yet: it restores before its first frame
        Frames(1);
        Assert.Equal(expected, h.Resources.Select(p => $"{p.ResourceInfo.Id}:{p.Count}"));
        Assert.Equal(Enumerable.Repeat("updated", updates), heard);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.True(h.Enabled); // a corrupt save does not stop the character
    }

    /// <summary>
    /// Listen returns the farmer and so does not fit the Action that setup expects; this drops the
    /// result.
    /// </summary>
    private void Listen0(Humanoid h) => Listen(h);

    [Fact]
    public void Restoring_adds_discreetly_through_the_overridable_add()
    {
        Prefs.SetString("resources_farmer", "{\"list\":[{\"id\":\"coin\",\"count\":7}]}");
        var h = MakeFarmer(save: true, setup: Listen0);
        Frames(1);
        Assert.DoesNotContain(heard, e => e.StartsWith("added", StringComparison.Ordinal));
        Assert.Equal(7, h.FindPack(Coin)!.Count);
    }

    [Fact]
    public void Restoring_replaces_what_was_carried_before()
    {
        Prefs.SetString("resources_farmer", "{\"list\":[{\"id\":\"stone\",\"count\":1}]}");
        var h = MakeFarmer(save: true);
        // Added in the gap between waking and the first frame, when the save has not been read
        // yet; the restore clears it.
        h.AddResource(Wood, 5, true);
        Frames(1);
        Assert.Equal([Stone], h.Resources.Select(p => p.ResourceInfo));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("destroy")]
    public void The_inventory_is_saved_in_order_on_pause_quit_and_destroy(string moment)
    {
        var h = MakeFarmer(save: true);
        Frames(1);
        h.AddResource(Stone, 2, false);
        h.AddResource(Wood, 3, false);
        // Changes alone write nothing; the text appears only at the chosen moment.
        Assert.False(Prefs.HasKey("resources_farmer"));
        switch (moment)
        {
            case "pause":
                Runtime.Pause(true);
                break;
            case "quit":
                Runtime.Quit();
                break;
            default:
                SceneObject.Destroy(h.SceneObject);
                // Destruction takes effect with the next frame, so the save is not there before
                // this step.
                Frames(1);
                break;
        }
        Assert.Equal("{\"list\":[{\"id\":\"stone\",\"count\":2},{\"id\":\"wood\",\"count\":3}]}", Prefs.GetString("resources_farmer", ""));
    }

    [Fact]
    public void Resuming_and_characters_that_do_not_save_write_nothing()
    {
        var saver = MakeFarmer(save: true);
        var other = MakeFarmer(id: "bot");
        Frames(1);
        saver.AddResource(Wood, 1, false);
        other.AddResource(Wood, 1, false);
        Runtime.Pause(true);
        // Removes what the pause has just written, so a key found after resuming could only come
        // from the resume.
        Prefs.DeleteKey("resources_farmer");
        Runtime.Pause(false);
        Assert.False(Prefs.HasKey("resources_farmer"));
        Runtime.Quit();
        // Quitting writes again although the inventory has not changed since the pause.
        Assert.True(Prefs.HasKey("resources_farmer"));
        Assert.False(Prefs.HasKey("resources_bot"));
    }

    [Fact]
    public void A_saved_inventory_reads_back_the_same()
    {
        var first = MakeFarmer(save: true);
        Frames(1);
        first.AddResource(Coin, 340, false);
        // A pack added with a count of 0 is saved and comes back, unlike one emptied by removal,
        // which is gone.
        first.AddResource(Wood, 0, false);
        SceneObject.Destroy(first.SceneObject);
        Frames(1);

        var second = MakeFarmer(save: true);
        Frames(1);
        Assert.Equal(["coin:340", "wood:0"], second.Resources.Select(p => $"{p.ResourceInfo.Id}:{p.Count}"));
    }

    [Fact]
    public void Every_write_of_the_store_takes_the_inventory_as_it_is_at_that_moment()
    {
        var store = new MemoryPreferenceStore();
        // Swapped in before the farmer is made, so that the farmer works with this store from the
        // start.
        Prefs.Store = store;
        var h = MakeFarmer(save: true);
        Frames(1);
        // Looking for a save and finding none must not mark the store as changed.
        Assert.False(store.Changed);

        h.AddResource(Coin, 5000, false);
        h.RemoveResource(Coin, 60);
        Prefs.SetInt("plot", 60); // what the coins paid for, written at once
        Assert.True(store.Changed);
        // Brings the inventory up to date along with the purchase. Otherwise a stop right after it
        // could leave the plot paid for and the coins unspent: 5000 - 60 = 4940.
        store.RunWriters();
        Assert.Equal("{\"list\":[{\"id\":\"coin\",\"count\":4940}]}", Prefs.GetString("resources_farmer", ""));

        // Nothing changed since: the next write leaves the key alone.
        Prefs.DeleteKey("resources_farmer");
        store.RunWriters();
        Assert.False(Prefs.HasKey("resources_farmer"));

        // A destroyed character no longer writes.
        SceneObject.Destroy(h.SceneObject);
        Frames(1);
        // Destruction saved the inventory once more, so that text is cleared before checking that
        // the writer is gone.
        Prefs.DeleteKey("resources_farmer");
        store.RunWriters();
        Assert.False(Prefs.HasKey("resources_farmer"));
    }

    [Theory]
    [InlineData(2_147_483_640, 20, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(10, -3, 7)]
    public void Counts_stop_at_the_top_of_their_range_instead_of_wrapping(int carried, int added, int expected)
    {
        var h = MakeFarmer();
        h.AddResource(Coin, carried, true);
        h.AddResource(Coin, added, true);
        Assert.Equal(expected, h.FindPack(Coin)!.Count);
        // Removing a negative amount adds it. The negation of int.MinValue does not fit in an int,
        // so the sum has to be taken in a wider type before it is capped; even from 7 it ends at
        // the maximum.
        h.RemoveResource(Coin, int.MinValue);
        Assert.Equal(int.MaxValue, h.FindPack(Coin)!.Count);
    }
}
