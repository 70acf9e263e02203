/*
 * Checks how ground tile unlocks turn into design events and saved counts. Tile puts a fake tile
 * and a tracker on one scene object; the fake tile then hands itself to the static
 * OnGroundTileUnlocked, and the tests read the outcome from DesignEvents() and from Store. The
 * counter tracker also numbers its events and keeps the last number in the store under its key
 * plus "_unlockedCount".
 */
using Hayfield.Engine.Core;
using Hayfield.Game.Services;

namespace Hayfield.Game.Tests.Services;

public sealed class GroundTileAnalyticsTests : ServiceTest
{
    /// <summary>Stands for a ground tile: the tile reports its own object when its unlock completes.</summary>
    private sealed class FakeTile : Component
    {
        public void InvokeUnlocked() => GroundTileAnalyticsManager.OnGroundTileUnlocked(this);
    }

    private static FakeTile Tile<T>(string key, bool addSuffix) where T : GroundTileAnalyticsManager, new()
    {
        var o = new SceneObject("Tile");
        var tile = o.AddComponent<FakeTile>();
        var tracker = o.AddComponent<T>();
        tracker.key = key;
        tracker.addSuffix = addSuffix;
        return tile;
    }

    [Theory]
    [InlineData(false, "Bridge")]
    [InlineData(true, "BridgeUnlocked")]
    public void APlainTrackerSendsItsKey(bool addSuffix, string expected)
    {
        Tile<GroundTileAnalyticsManager>("Bridge", addSuffix).InvokeUnlocked();
        Assert.Equal(new[] { expected }, DesignEvents());
    }

    [Theory]
    [InlineData(true, new[] { "FieldUnlocked_1", "FieldUnlocked_2", "FieldUnlocked_3" })]
    [InlineData(false, new[] { "Field_1", "Field_2", "Field_3" })]
    public void CountersSharingAKeyCountTogether(bool addSuffix, string[] expected)
    {
        var tiles = new[]
        {
            Tile<GroundTileAnalyticsManager_Counter>("Field", addSuffix),
            Tile<GroundTileAnalyticsManager_Counter>("Field", addSuffix),
            Tile<GroundTileAnalyticsManager_Counter>("Field", addSuffix),
        };
        // Unlocking out of creation order shows that the number comes from the shared count and
        // not from the tile: tiles[2] goes first and takes 1, tiles[0] takes 2, tiles[1] takes 3.
        tiles[2].InvokeUnlocked();
        tiles[0].InvokeUnlocked();
        tiles[1].InvokeUnlocked();

        Assert.Equal(expected, DesignEvents());
        // The suffix alters the event name only; the stored key is the same in both rows. The
        // default of -1 tells a missing key from a real count.
        Assert.Equal(3, Store.GetInt("Field_unlockedCount", -1));
    }

    [Fact]
    public void TheCountCarriesOnFromTheSave()
    {
        // The saved number is the last one sent, so 4 makes the next unlock Pen_5.
        Store.SetInt("Pen_unlockedCount", 4);
        Tile<GroundTileAnalyticsManager_Counter>("Pen", false).InvokeUnlocked();
        Assert.Equal(new[] { "Pen_5" }, DesignEvents());
    }

    [Fact]
    public void ATrackerWithoutATileOnItsObjectSendsNothing()
    {
        var tile = Tile<GroundTileAnalyticsManager>("Tile", false);
        var stray = new SceneObject("Decoration").AddComponent<GroundTileAnalyticsManager_Counter>();
        // With a key of its own, the stray counter would leave Stray_unlockedCount in the store if
        // the unlock reached it.
        stray.key = "Stray";
        var disabled = tile.SceneObject.AddComponent<GroundTileAnalyticsManager>();
        disabled.key = "Second";
        disabled.Enabled = false;

        tile.InvokeUnlocked();

        // Trackers beside the tile hear it (enabled or not, as listeners do); others never do.
        Assert.Equal(new[] { "Tile", "Second" }, DesignEvents());
        Assert.False(Store.HasKey("Stray_unlockedCount"));
    }
}
