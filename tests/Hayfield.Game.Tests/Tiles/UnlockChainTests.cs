/*
 * Follows a tile from its last coin to the moment the game is told: the locked look plays
 * "Unlock", the content appears, the events fire, and the ground becomes walkable. MakeFarm builds
 * a meadow and a tile under a Map, and UnlockLog records the order of events for that one tile.
 * The tests run this chain in one go, load a tile that finished it earlier, and quit midway to see
 * the next load complete it. State passes between runs only through Store.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Tiles;

/// <summary>Counts what one tile tells the game while a test runs.</summary>
public sealed class UnlockLog : IDisposable
{
    private readonly Unlockable watched;
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly Action<GroundTile> onTile;
    public readonly List<string> Events = new();

    public UnlockLog(Unlockable unlockable)
    {
        watched = unlockable;
        onTile = t =>
        {
            // GroundTileUnlocked is static and reports every tile, so others are filtered out by
            // reference.
            if (ReferenceEquals(t, watched)) Events.Add("GroundTileUnlocked");
        };
        unlockable.PreUnlocked += () => Events.Add("PreUnlocked");
        unlockable.Unlocked += () => Events.Add("Unlocked");
        GroundTile.GroundTileUnlocked += onTile;
    }

    /// <summary>
    /// The static event would otherwise keep this log subscribed after its test.
    /// </summary>
    public void Dispose() => GroundTile.GroundTileUnlocked -= onTile;
}

public class UnlockChainTests : TileTest
{
    private static readonly Vector3 TileCentre = new(10, 0, 0);
    private static readonly Vector3 OnTheNewTile = new(13, 0, 2);

    /// <summary>
    /// The meadow covers x from -5 to 5 and the tile x from 5 to 15, so a path from the origin must
    /// cross their shared edge. A true result is not enough; the path must also be Complete.
    /// </summary>
    private static bool Reachable(Vector3 to)
    {
        var path = new NavPath();
        return NavSurface.CalculatePath(Vector3.Zero, to, NavAreas.AllAreas, path) && path.Status == NavPathStatus.Complete;
    }

    private (TileParts Tile, Map Map) MakeFarm(int price)
    {
        Meadow();
        var farm = new SceneObject("Farm");
        // The farm stays inactive while it is built, so the tile and the Map become active
        // together, although MakeTile activates its own root earlier.
        farm.SetActive(false);
        var tile = MakeTile(TileA, TileCentre, price, 0.25f, parent: farm.Transform);
        var map = farm.AddComponent<Map>();
        farm.SetActive(true);
        return (tile, map);
    }

    [Fact]
    public void Paying_the_last_coin_plays_unlock_then_the_content_and_tells_the_game_once()
    {
        var (tile, _) = MakeFarm(20);
        using var log = new UnlockLog(tile.Unlockable);
        Runtime.Step(FrameSeconds);
        Assert.False(Reachable(OnTheNewTile));

        MakePayer(50, TileCentre);
        int paidFrame = -1, shownFrame = -1, announcedFrame = -1;
        for (int frame = 0; frame < 40; frame++)
        {
            Runtime.Step(FrameSeconds);
            if (paidFrame < 0 && tile.Unlockable.IsUnlocked)
            {
                paidFrame = frame;
                // The locked look plays its "Unlock" first; the content waits for it.
                Assert.True(tile.Locked.ActiveSelf);
                Assert.False(tile.Content.ActiveSelf);
                // IsUnlocked turns true as soon as the price is covered, well before any event is
                // raised.
                Assert.Empty(log.Events);
            }
            if (shownFrame < 0 && tile.Content.ActiveSelf)
            {
                shownFrame = frame;
                Assert.False(tile.Locked.ActiveSelf);
                Assert.Equal(["PreUnlocked"], log.Events);
            }
            if (announcedFrame < 0 && log.Events.Contains("Unlocked")) announcedFrame = frame;
        }
        Assert.Equal(3, paidFrame); // four steps of 5
        // The frame that completed the price already advanced the "Unlock" clip.
        Assert.True((shownFrame - paidFrame + 1) * FrameSeconds >= UnlockClip);
        Assert.True((announcedFrame - shownFrame) * FrameSeconds >= AppearClip);
        // The player kept standing there: the chain ran once.
        Assert.Equal(["PreUnlocked", "Unlocked", "GroundTileUnlocked"], log.Events);
        Assert.Equal("0", tile.CountText.Text);
        // The pending mark must be gone once the unlock is announced, or the next load would run
        // the chain again.
        Assert.False(Store.HasKey(((GroundTile)tile.Unlockable).PendingKey));
        Assert.True(Reachable(OnTheNewTile));
    }

    [Fact]
    public void A_tile_bought_in_an_earlier_run_loads_open_and_says_nothing()
    {
        // Only the paid price is stored, with nothing under PendingKey, so the load treats the
        // tile as already announced.
        Store.SetInt("groundTilePaidPrice_" + TileA.ToString("D"), 20);
        var (tile, _) = MakeFarm(20);
        using var log = new UnlockLog(tile.Unlockable);
        StepSeconds(4 * FrameSeconds);

        Assert.True(tile.Content.ActiveSelf);
        Assert.False(tile.Locked.ActiveSelf);
        Assert.Empty(log.Events);
        Assert.True(Reachable(OnTheNewTile));
    }

    [Theory]
    [InlineData(false)] // quit during the locked look's "Unlock"
    [InlineData(true)] // quit during the content's appearance
    public void A_tile_paid_in_full_but_not_announced_finishes_its_unlock_at_the_next_load(bool contentShowing)
    {
        var (tile, _) = MakeFarm(20);
        MakePayer(50, TileCentre);
        while (!tile.Unlockable.IsUnlocked) Runtime.Step(FrameSeconds);
        while (contentShowing && !tile.Content.ActiveSelf) Runtime.Step(FrameSeconds);
        // Confirms that the quit falls in the intended phase: before the content shows, or while
        // it is appearing.
        Assert.Equal(contentShowing, tile.Content.ActiveSelf);

        Restart();
        // The new engine starts without the old surface, so the Reachable check below proves that
        // this load opened the ground.
        Assert.False(NavSurface.IsWalkable(OnTheNewTile));
        (tile, _) = MakeFarm(20);
        using var log = new UnlockLog(tile.Unlockable);
        // One frame is enough, since the load finishes the chain without replaying the clips or
        // needing a player.
        Runtime.Step(FrameSeconds);

        Assert.Equal(["PreUnlocked", "Unlocked", "GroundTileUnlocked"], log.Events);
        Assert.True(tile.Content.ActiveSelf);
        Assert.False(tile.Locked.ActiveSelf);
        Assert.True(Reachable(OnTheNewTile));

        // Announced now: a third start is an ordinary load.
        Restart();
        (tile, _) = MakeFarm(20);
        // The first log is still subscribed here, but it watches the previous tile and ignores
        // this one.
        using var again = new UnlockLog(tile.Unlockable);
        StepSeconds(4 * FrameSeconds);
        Assert.Empty(again.Events);
    }

    [Fact]
    public void The_map_rebuilds_the_walkable_surface_when_a_tile_opens()
    {
        var (tile, _) = MakeFarm(5);
        Runtime.Step(FrameSeconds);
        // Read after a first frame, so that building done for the load is not mistaken for the
        // rebuild.
        int before = NavSurface.BuildVersion;
        MakePayer(5, TileCentre);
        StepSeconds(FrameSeconds + UnlockClip + AppearClip + 2 * FrameSeconds);

        Assert.True(tile.Unlockable.IsUnlocked);
        Assert.True(NavSurface.BuildVersion > before);
        // The rebuild must have been carried out by now, not merely requested.
        Assert.False(NavSurface.IsDirty);
        Assert.True(NavSurface.IsWalkable(OnTheNewTile));
    }
}
