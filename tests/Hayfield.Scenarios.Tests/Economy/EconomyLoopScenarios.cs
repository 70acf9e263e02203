/*
 * Plays the farm's economy with a farmer who walks and waits like a player, and checks the outcome
 * both in the running game and in the save. The first scenario starts with nothing and goes from
 * wood to coins to an open bridge, then restarts on the same profile. The other two write a save
 * with a chosen number of coins before starting, one too small to finish a tile and one large
 * enough for two. The helpers look up the player and the tiles at each call, so they still work
 * after a restart has built the scene again.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Economy;

/// <summary>The economic loop on the real farm: harvest, sell, pay into a tile, level up, and find it all again.</summary>
public sealed class EconomyLoopScenarios
{
    private static readonly Vector3 ShopRing = FarmScene.ShopSpot + new Vector3(0, 0, -2.2f);
    private static readonly Vector3 BridgeSign = new(18, 0, 0);
    /// <summary>
    /// Written out rather than read from the content, so a change of the bridge's id, which would
    /// orphan existing saves, fails the test.
    /// </summary>
    private const string BridgeId = "d8e9510c-5eb7-473a-9b88-5a832ca0f18a";

    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    /// <summary>
    /// A resource with no pack counts as zero, so callers need not tell an empty pack from a
    /// missing one.
    /// </summary>
    private static int Carried(string id)
    {
        foreach (var p in Player.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    /// <summary>
    /// Matches on part of the name and takes the first hit; it throws when there is none. Locked
    /// tiles may be inactive, hence the wider search.
    /// </summary>
    private static GroundTile Tile(string name)
    {
        var tiles = new List<GroundTile>();
        SceneObject.FindAll(tiles, includeInactive: true);
        return tiles.First(t => t.Name.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void FromAFreshProfileToTheFirstTileAndBackAfterARestart()
    {
        using var play = new Play();
        play.Start();
        play.Run(0.5f);

        // Chop the trees of the grove, one after the other, standing on the south side of each.
        foreach (var tree in FarmScene.TreeSpots)
        {
            Assert.True(play.WalkTo(tree - new Vector3(0, 0, 1.5f)), $"could not reach the tree at {tree}");
            play.Hold(7);
        }
        int wood = Carried("wood");
        Assert.True(wood >= 20, $"gathered {wood} wood");

        // Sell it: stand in the shop's ring until the wood is gone.
        Assert.True(play.WalkTo(ShopRing, 0.6f));
        play.Hold(40, () => Carried("wood") == 0);
        // Hold can also end because its time is up, so the condition is asserted again afterwards.
        Assert.Equal(0, Carried("wood"));
        int coins = Carried("coin");
        // Twenty is the bridge's price, so with fewer coins the next stage could not finish.
        Assert.True(coins >= 20, $"sold for {coins} coins");

        // Pay the bridge until it opens: its XP arrives and the level bar fills.
        int xpBefore = XPManager.XP;
        Assert.True(play.WalkTo(BridgeSign, 0.6f));
        // Waits for the XP as well as the unlock, since the XP may arrive later and the comparison
        // below would then read the old value.
        play.Hold(15, () => Tile("Bridge").IsUnlocked && XPManager.XP > xpBefore);
        Assert.True(Tile("Bridge").IsUnlocked);
        Assert.Equal(coins - 20, Carried("coin"));
        Assert.Equal(xpBefore + FarmTiles.TileXp, XPManager.XP);
        play.Run(2);
        play.Quit();

        // The save holds each value under its key.
        var save = play.ReadSave();
        // The default of -1 tells a missing key from a stored zero.
        Assert.Equal(20, save.GetInt("groundTilePaidPrice_" + BridgeId, -1));
        Assert.Equal(FarmTiles.TileXp, save.GetInt("playerXp", -1));
        var packs = new List<ResourcePack.SerializableResourcePack>();
        Assert.True(InventoryJson.TryRead(save.GetString("resources_" + PlayerTemplates.PlayerId, ""), packs));
        Assert.Contains(packs, p => p.Id == "coin" && p.Count == coins - 20);
        Assert.Empty(play.Errors);

        // Start again on the same profile: everything is where it was, and the bridge can be walked on.
        play.Start();
        play.Run(1);
        Assert.True(Tile("Bridge").IsUnlocked);
        Assert.Equal(coins - 20, Carried("coin"));
        Assert.Equal(FarmTiles.TileXp, XPManager.XP);
        // Asks the navigation surface itself for ground within half a unit, before the walk below
        // tries it with the farmer.
        Assert.True(NavSurface.SamplePosition(new Vector3(20, 0, 0), out _, 0.5f, NavAreas.AllAreas));
        Assert.True(play.WalkTo(new Vector3(20, 0, 3), 0.8f, 10), $"stopped at {Player.Transform.Position}");
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void APartPaymentIsKeptAcrossARestart()
    {
        using var play = new Play();
        // Twelve coins are eight short of the price of 20, so all of them are paid in and the tile
        // stays locked.
        Seed(play, coins: 12);
        play.Start();
        Assert.True(play.WalkTo(BridgeSign, 0.6f));
        play.Hold(8);
        Assert.Equal(12, Tile("Bridge").PaidPrice);
        Assert.False(Tile("Bridge").IsUnlocked);
        play.Quit();
        Assert.Equal(12, play.ReadSave().GetInt("groundTilePaidPrice_" + BridgeId, -1));

        play.Start();
        play.Run(0.5f);
        Assert.Equal(12, Tile("Bridge").PaidPrice);
        Assert.Equal(0, Carried("coin"));
    }

    [Fact]
    public void TwoTilesGiveTheFirstLevelUp()
    {
        using var play = new Play();
        // The bridge takes 20 of these and leaves 50 for the fields.
        Seed(play, coins: 70);
        play.Start();
        int levelUps = 0;
        XPManager.LeveledUp += OnLevel;
        try
        {
            Assert.True(play.WalkTo(BridgeSign, 0.6f), $"stopped at {Player.Transform.Position}");
            play.Hold(10, () => Tile("Bridge").IsUnlocked);
            Assert.True(Tile("Bridge").IsUnlocked);
            // The fields tile faces the meadow on its west side.
            Assert.True(play.WalkTo(new Vector3(13, 0, -10), 0.8f), $"stopped at {Player.Transform.Position}");
            Assert.True(play.WalkTo(new Vector3(18, 0, -10), 0.6f), $"stopped at {Player.Transform.Position}");
            play.Hold(15, () => Tile("Fields").IsUnlocked && XPManager.Level >= 2);
            Assert.True(Tile("Fields").IsUnlocked, $"paid {Tile("Fields").PaidPrice}, carrying {Carried("coin")}, at {Player.Transform.Position}");
            Assert.Equal(2, XPManager.Level);
            Assert.Equal(1, levelUps);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and go on
            // counting in others.
            XPManager.LeveledUp -= OnLevel;
        }

        void OnLevel(bool animate)
        {
            // Level changes reported without animation are not counted.
            if (animate) levelUps++;
        }
    }

    private static void Seed(Play play, int coins)
    {
        Directory.CreateDirectory(play.Folder);
        var store = new PreferencesStore(play.Folder, _ => { });
        store.Load();
        store.SetString("resources_" + PlayerTemplates.PlayerId, "{\"list\":[{\"id\":\"coin\",\"count\":" + coins + "}]}");
        // A returning player, who has been shown the bridge.
        store.SetInt(FirstPlayGuide.BridgeRevealKey, 1);
        store.Save();
    }
}
