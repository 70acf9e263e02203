/*
 * Checks that values in remote_config.json reach the objects they tune, by writing the file into
 * the play folder, starting the game and reading the live scene. The file must be in place before
 * Play.Start, since it is at a start that the new values show. Received blocks are also kept in
 * the save, which is how a later start without a usable file still has them. The scenarios cover
 * prices, idle rewards, order intervals and storage refills, with out-of-range and damaged input
 * among them.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Services;

/// <summary>A live-ops edit of remote_config.json reaches the farm at the next start and stays when the file goes.</summary>
public sealed class RemoteConfigScenarios
{
    /// <summary>
    /// Where the farmer stands to sell: 2.2 units from the shop's spot towards negative Z.
    /// </summary>
    private static readonly Vector3 ShopRing = FarmScene.ShopSpot + new Vector3(0, 0, -2.2f);

    private static void SeedWood(Play play, int wood)
    {
        Directory.CreateDirectory(play.Folder);
        var store = new PreferencesStore(play.Folder, _ => { });
        store.Load();
        // Starts with no coins, so the coins carried after the sale are exactly what the shop
        // paid.
        store.SetString("resources_" + PlayerTemplates.PlayerId, "{\"list\":[{\"id\":\"coin\",\"count\":0},{\"id\":\"wood\",\"count\":" + wood + "}]}");
        store.Save();
    }

    private static int Carried(string id)
    {
        foreach (var p in SceneObject.FindFirst<Humanoid_Player>()!.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    /// <summary>
    /// Inactive tiles are searched as well, so the price can be read whatever state the bridge's
    /// tile is in. The tile is matched by its scene object's name.
    /// </summary>
    private static int BridgePrice()
    {
        var tiles = new List<GroundTile>();
        SceneObject.FindAll(tiles, includeInactive: true);
        return tiles.Single(t => t.SceneObject.Name == "Tile Bridge").Price;
    }

    [Fact]
    public void AnEditedFileChangesWhatTheShopPaysAndWhatTheBridgeCosts()
    {
        using var play = new Play();
        // Comes first because it also creates the folder that the config file is written into.
        SeedWood(play, 6);
        File.WriteAllText(Path.Combine(play.Folder, "remote_config.json"),
            "{\"shop\": {\"prices\": {\"wood\": 5}}, \"tiles\": {\"prices\": {\"bridge\": 12}}, \"storage\": {\"refillSeconds\": null}}");
        // The file also holds a null refillSeconds, which must load without an error: the log is
        // checked to be empty further down.
        play.Start();
        play.Run(0.5f);
        Assert.Equal(12, BridgePrice());
        Assert.True(play.WalkTo(ShopRing, 0.6f));
        // Stops as soon as the wood is gone, or after 8 seconds; the assertion that follows tells
        // the two apart.
        play.Hold(8, () => Carried("wood") == 0);
        Assert.Equal(0, Carried("wood"));
        Assert.Equal(30, Carried("coin")); // six logs at 5 coins, not 1
        Assert.Empty(play.Errors);
        play.Quit();
        // The shop block sits in the save as JSON text under its own key, ready for a start that
        // finds no file.
        Assert.Contains("\"wood\":5", play.ReadSave().GetString("remoteshop"), StringComparison.Ordinal);

        // Offline at the next start (no file): the values received last time still hold.
        File.Delete(Path.Combine(play.Folder, "remote_config.json"));
        play.Start();
        play.Run(0.2f);
        Assert.Equal(12, BridgePrice());

        // A damaged file: one line in the log, and the game keeps what it had.
        File.WriteAllText(Path.Combine(play.Folder, "remote_config.json"), "{\"tiles\": {\"prices\": {\"bridge\": 3}");
        // The text breaks off with two braces still open. Its price of 3 is readable, so a bridge
        // at 12 shows that nothing was taken from the broken file.
        play.Start();
        play.Run(0.2f);
        Assert.Equal(12, BridgePrice());
        Assert.Single(play.Errors, e => e.Contains("Remote configuration", StringComparison.Ordinal));
    }

    [Fact]
    public void TheIdleRewardsRungsAreReplacedWholeByTheFile()
    {
        using var play = new Play();
        // This short run only leaves a save at about 10:00, from which the time away is counted.
        play.Start(startTime: "2026-12-23T10:00:00Z");
        play.Run(1f);
        play.Quit();
        File.WriteAllText(Path.Combine(play.Folder, "remote_config.json"),
            "{\"idle\": {\"steps\": [{\"minutes\": 60, \"coins\": 1000}], \"additionMax\": 0}}");
        // From 10:00 to 13:00 is 180 minutes, well past the single rung at 60, and additionMax 0
        // makes the reward exact.
        play.Start(startTime: "2026-12-23T13:00:00Z");
        play.Run(0.5f);
        // Three hours away: one rung of 1000 (the built-in five are gone), no random extra.
        Assert.Equal(1000, Game.Progression.IdleRewardScreen.rewardAmount);
        Assert.Empty(play.Errors);
    }

    // Each block reaches the live object it tunes once that object wakes (with its tile).
    [Theory]
    [InlineData("{\"orders\": {\"intervalMin\": 100, \"intervalMax\": 200}}", "orders", "100-200")]
    [InlineData("{\"orders\": {\"intervalMin\": 0, \"intervalMax\": -5}}", "orders", "1-1")]
    [InlineData("{\"storage\": {\"refillSeconds\": 90, \"startingStock\": 3}}", "storage", "90/3")]
    [InlineData("{\"storage\": {\"refillSeconds\": 0}}", "storage", "7200/20")]
    public void EachBlockTunesItsObject(string file, string what, string expected)
    {
        using var play = new Play();
        Directory.CreateDirectory(play.Folder);
        File.WriteAllText(Path.Combine(play.Folder, "remote_config.json"), file);
        play.Start();
        play.Run(0.2f);
        // Opens the tiles so that the objects standing on them can wake; the 8 seconds after it
        // give them time to.
        Assert.True(play.Session!.RunDebug("unlock all").Ok);
        play.Run(8f);
        string actual = what switch
        {
            "orders" => Describe(SceneObject.FindFirst<Game.Progression.Orders.OrderManager>(includeInactive: true)!.orderIntervalRange),
            _ => Storage(),
        };
        // Usable values come through as written, such as 100-200 and 90/3. An interval of 0 to -5
        // is raised to 1-1, and a refill of 0 is not taken, so the storage reads 7200/20.
        Assert.Equal(expected, actual);
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// The invariant culture keeps the text equal to the expected strings on machines with other
    /// number formats.
    /// </summary>
    private static string Describe(System.Numerics.Vector2 range) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{range.X}-{range.Y}");

    private static string Storage()
    {
        var s = SceneObject.FindFirst<ResourceStorage>(includeInactive: true)!;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s.refillDuration}/{s.defaultCount}");
    }
}
