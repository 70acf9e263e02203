/*
 * Drives debug commands on the farm in two ways, as timed lines of an input script and through
 * RunDebug on a live session, and checks what they leave behind. The first scenario compares the
 * running game, the save and the analytics with figures worked out from the tile sheet and the XP
 * table. The second covers a goto to a locked zone and a clock jump. The last plays one script
 * twice with the same seed and compares the two results.
 */
using System.Globalization;
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Scenarios.Tests.Hardening;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Debugging;

/// <summary>Debug commands in an input script on the real farm, read back from the save as a player's profile holds them.</summary>
public sealed class DebugCommandScenarios
{
    /// <summary>
    /// The invariant culture keeps the decimal point: under a culture that writes 0,5 the line
    /// would no longer be valid JSON.
    /// </summary>
    private static string Debug(double t, string command) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {t}, \"debug\": \"{command}\"}}");

    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    /// <summary>
    /// Turns the saved resource list into counts by id; if an id appears twice the later entry
    /// wins, and a missing property throws.
    /// </summary>
    private static Dictionary<string, int> Inventory(string json)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        foreach (var e in doc.RootElement.GetProperty("list").EnumerateArray()) result[e.GetProperty("id").GetString()!] = e.GetProperty("count").GetInt32();
        return result;
    }

    [Fact]
    public void UnlockAllGotoGiveAndCoinsFromAScriptEndUpInTheSave()
    {
        using var play = new Play();
        play.Start(script: new[]
        {
            Debug(0.5, "unlock all"),
            Debug(1.0, "coins 750"),
            Debug(1.0, "give wood 20"),
            Debug(1.5, "give flour 3"),
            Debug(1.5, "xp 5"),
            Debug(6.0, "goto fields"),
        });
        play.Run(7);
        // The farmer stands at the fields' entrance, on their (now walkable) ground, with the camera there.
        var at = Player.Transform.Position;
        // Only X and Z are compared, so the height of the ground does not matter.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(17, -10)) < 1.5f, $"the farmer is at {at}");
        // Levels rose as in play: the level the table gives for all the tiles' XP and the five added.
        var table = XPManager.Instance!.XPDictionary!;
        // Spends the total XP level by level. If the first two levels cost 20 and 30, for example,
        // 45 XP would pay the first, leave 25 and stop at level 2. The increment comes after the
        // lookup, so the price subtracted is the one just compared.
        int xp = FarmTiles.Sheet().Count() * FarmTiles.TileXp + 5, level = 1;
        while (xp >= table.GetXP(level)) xp -= table.GetXP(level++);
        Assert.True(level > 1);
        Assert.Equal(level, XPManager.Level);
        play.Quit();
        Assert.Empty(play.Errors);

        var save = play.ReadSave();
        foreach (var (name, id, price, _) in FarmTiles.Sheet())
        {
            // Two things mark a finished purchase: the full price is stored and the pending key is
            // gone.
            Assert.True(price == save.GetInt(PrefsKeys.GroundTilePaidPrice(id)), $"{name} holds {save.GetInt(PrefsKeys.GroundTilePaidPrice(id))} of {price}");
            Assert.False(save.HasKey("groundTileUnlockPending_" + PrefsKeys.FormatGuid(id)), $"{name}'s unlock never finished");
        }
        int tiles = FarmTiles.Sheet().Count();
        Assert.Equal(tiles * FarmTiles.TileXp + 5, save.GetInt(PrefsKeys.PlayerXp));
        var carried = Inventory(save.GetString(PrefsKeys.Resources("player")));
        Assert.Equal(750, carried["coin"]);
        Assert.Equal(20, carried["wood"]);
        Assert.Equal(3, carried["flour"]);
        // Every tile reached the analytics as a bought one.
        string analytics = File.ReadAllText(Directory.GetFiles(play.Folder, "analytics-*.jsonl").Single());
        // Comparing the count with the number of tiles catches a purchase logged twice as well as
        // one left out.
        Assert.Equal(tiles, analytics.Split('\n').Count(l => l.Contains("\"name\":\"groundTile_", StringComparison.Ordinal)));
    }

    [Fact]
    public void GotoALockedZoneWaitsAtTheNearestOpenGroundAndClockRunsThePauseHandlers()
    {
        using var play = new Play();
        play.Start(startTime: "2026-12-23T10:00:00Z");
        play.Run(0.5f);
        var session = play.Session!;

        var result = session.RunDebug("goto bridge");
        // The command succeeds although the zone is locked; only its text tells that the farmer
        // stopped short.
        Assert.True(result.Ok, result.Text);
        Assert.Contains("not open yet", result.Text, StringComparison.Ordinal);
        play.Run(0.2f);
        var at = Player.Transform.Position;
        Assert.InRange(at.X, 12f, 15.5f); // the meadow's east edge, beside the bridge
        Assert.InRange(at.Y, -0.5f, 1f);

        var before = WallClock.UtcNow;
        Assert.True(session.RunDebug("clock +2h").Ok);
        // Two hours are 7200 seconds, and the extra second allows for real time passing between
        // the two readings.
        Assert.InRange((WallClock.UtcNow - before).TotalSeconds, 7200, 7201);
        // The pause handlers ran: the moment the game was left is saved, in the profile on disk too.
        var left = DateTimeOffset.Parse(play.ReadSave().GetString(PrefsKeys.LastPlayTime), CultureInfo.InvariantCulture);
        // The saved moment has to lie before the jump: had the handlers run after it, this
        // difference would be about 7200.
        Assert.InRange((left - before).TotalSeconds, -1, 1);
        play.Quit();
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void TwoRunsWithTheSameDebugLinesEndAlike()
    {
        (string Live, byte[] File) Run()
        {
            using var play = new Play();
            play.Start(seed: 5, script: new[]
            {
                Debug(0.3, "coins 300"),
                Debug(0.5, "unlock all"),
                Debug(3.0, "goto fields"),
                Debug(3.5, "clock +1h"),
                Debug(4.0, "timers 50"),
                Script.Quit(8),
            });
            play.Run(9);
            // The hash is taken while the session still runs and the file is read after Quit, so
            // both the store in memory and the save written to disk are compared.
            string live = FarmState.Hex(FarmState.Hash(play.Session!.Store));
            play.Quit();
            return (live, File.ReadAllBytes(Path.Combine(play.Folder, "prefs.json")));
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a.Live, b.Live);
        Assert.True(a.File.AsSpan().SequenceEqual(b.File), "prefs.json differs between two runs of the same debug lines");
    }
}
