/*
 * Checks two things the farm shows: that props stay within their ground tiles, and that the
 * stall's ring follows the sale of the stack. The first scenario expects no problems on the
 * untouched map, then plants an oversized rock to prove that the checker reports it by name. The
 * second walks the farmer onto the ring with wood, reads the ring partway, at the end of the sale
 * and after he leaves, and so depends on that order.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.UI;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Farm;

/// <summary>What the farm shows: plots keep their props inside, and the stall's ring fills as the stack sells.</summary>
public sealed class LookScenarios
{
    [Fact]
    public void EveryPlotKeepsWhatItHoldsInsideItsTileAndAPropOverTheEdgeIsNamed()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(0.1f);
        var tiles = SceneObject.FindFirst<Map>()!.Transform;
        // The mini-games' pavilion is put on the fairground later, with the screens: it is in by now.
        Assert.Empty(FarmTiles.PropsOutsideTheirTiles(tiles));

        // A rock put at the bridge plot's east edge reaches onto the next plot.
        var all = new List<GroundTile>();
        SceneObject.FindAll(all, includeInactive: true);
        var bridge = all.First(t => t.SceneObject.Name == "Tile Bridge");
        // The tile itself is the fallback parent; the loop replaces it with the child named
        // "Content" when there is one.
        Transform content = bridge.Transform;
        for (int i = 0; i < bridge.Transform.ChildCount; i++)
        {
            if (bridge.Transform.GetChild(i).SceneObject.Name == "Content") content = bridge.Transform.GetChild(i);
        }
        var stray = new SceneObject("Stray rock", content);
        // The box is 1.2 wide and centred at x 4.6, so its east side reaches 4.6 + 0.6 = 5.2 from
        // the middle of its parent.
        stray.Transform.LocalPosition = new Vector3(4.6f, 0, 0);
        Part.Box(stray.Transform, "Boulder", Hayfield.Content.Palette.Stone, Vector3.Zero, new Vector3(1.2f, 1f, 1f));
        // Keeps the reports that name the bridge plot, of which there must be exactly one. Its
        // text has to give the prop's path, parent before child, so that the culprit can be found.
        var problems = FarmTiles.PropsOutsideTheirTiles(tiles).Where(p => p.Contains("Tile Bridge", StringComparison.Ordinal)).ToList();
        var problem = Assert.Single(problems);
        Assert.Contains("Tile Bridge", problem, StringComparison.Ordinal);
        Assert.Contains("Stray rock/Boulder", problem, StringComparison.Ordinal);
        play.Quit();
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void TheStallsRingFillsAsTheStackSellsAndEmptiesOnLeaving()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(0.3f);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        player.AddResource(ResourceKinds.Wood, 40, true);
        var progress = SceneObject.FindFirst<PurchaserRingProgress>()!;
        var ring = progress.ring!;
        var at = progress.Transform.Position;

        Assert.True(play.WalkTo(at, within: 0.4f, timeout: 10f), "never reached the stall's ring");
        play.Hold(0.6f);
        float early = ring.Fraction;
        // After 0.6 s the sale must have begun but not ended, which shows that the ring fills
        // gradually and does not jump to full.
        Assert.InRange(early, 0.01f, 0.99f);
        // Stops early once the wood is gone; the pattern counts both a missing pack and one at
        // zero as sold out.
        play.Hold(20f, () => player.FindPack(ResourceKinds.Wood) is not { count: > 0 });
        play.Hold(0.5f);
        Assert.Equal(1f, ring.Fraction);
        Assert.Equal(1f, ring.Shown);

        // Five units south takes the farmer off the ring. Within a second both values must be back
        // at exactly 0, though the finished sale had left them at 1.
        play.WalkTo(at + new Vector3(0, 0, -5f), within: 0.6f, timeout: 10f);
        play.Run(1f);
        Assert.Equal(0f, ring.Fraction);
        Assert.Equal(0f, ring.Shown);
        play.Quit();
    }
}
