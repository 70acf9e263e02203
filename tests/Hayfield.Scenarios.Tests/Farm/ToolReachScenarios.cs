/*
 * Checks that a tool which comes out near a target really lands a blow. `Approaches` supplies
 * fixed target spots and directions, and the theory walks the farmer in from each until a tool is
 * equipped. `Effects` then gives a number for that tool's targets, and a change in it within a
 * second counts as a hit. `Nearest` swaps the wheat spot for a real plant, so it can run only
 * after the farm has started. A second test cuts tufts first and then expects damage on a tree.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Tools;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Farm;

/// <summary>
/// Whenever a tool comes out it works: walk toward a target of each kind from every side, stop the moment
/// the tool is out, and the first blow lands within a second.
/// </summary>
public sealed class ToolReachScenarios
{
    /// <summary>
    /// Four targets times eight directions give 32 cases. Only X and Z are passed on, and the test
    /// rebuilds the point at height zero.
    /// </summary>
    public static TheoryData<string, float, float, int> Approaches()
    {
        var data = new TheoryData<string, float, float, int>();
        var targets = new (string Name, Vector3 At)[]
        {
            ("tree", FarmScene.TreeSpots[3]),
            ("rock", FarmScene.RockSpots[0]),
            ("tuft", new Vector3(-3, 0, 3.2f)),
            ("wheat", new Vector3(9f, 0, -5.5f)),
        };
        foreach (var (name, at) in targets)
        {
            for (int d = 0; d < 8; d++) data.Add(name, at.X, at.Z, d);
        }
        return data;
    }

    [Theory]
    [Trait("Tier", "Long")]
    [MemberData(nameof(Approaches))]
    public void TheToolWorksWithinASecondOfComingOut(string what, float x, float z, int direction)
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(1.5f);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        var target = Nearest(what, new Vector3(x, 0, z));
        // Direction counts eighths of a turn from +X towards +Z: 0 starts 4.8 units along +X, 2
        // starts 4.8 along +Z, and 3 starts at about (-3.4, 0, 3.4) from the target.
        float angle = direction * MathF.PI / 4f;
        var from = target + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 4.8f;
        player.Movement!.MoveToPosition(from);
        play.Run(0.2f);

        // Walk in until the tool is out; then let go and stand still.
        play.WalkTo(target, within: 0.2f, timeout: 4f, until: () => player.EquippedTool is not null);
        Assert.True(player.EquippedTool is not null, $"{what} from {direction}: no tool came out at {player.Transform.Position}");
        var tool = player.EquippedTool!;

        // Taken after the walk has ended, so a blow landed on the way in does not count.
        var before = Effects(tool.Type);
        float waited = 0f;
        while (waited < 1f && Effects(tool.Type) == before)
        {
            // One frame at a time, so the wait ends soon after the first blow, or after about
            // sixty steps.
            play.Hold(1f / 60f);
            waited += 1f / 60f;
        }
        Assert.True(Effects(tool.Type) != before,
            $"{what} from {direction}: {tool.Name} out at {player.Transform.Position} did nothing in 1 s");
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void AfterCuttingTheTuftsByTheSpawnTheAxeComesOutAtTheTree()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(1f);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        var plants = new List<Plant>();
        SceneObject.FindAll(plants);
        // The wheat field lies at negative Z, so this keeps only the plants on the spawn's side.
        var tufts = plants.FindAll(p => p.Transform.Position.Z > 0f);
        foreach (var tuft in tufts)
        {
            play.WalkTo(tuft.Transform.Position, within: 1f, timeout: 5f);
            play.Hold(1.5f);
        }
        // One damaged tuft is enough. Carried grass also passes, which covers tufts no longer
        // there to show damage, but an empty tuft list fails.
        Assert.Contains(tufts, t => t.Health < t.MaxHealth || player.FindPack(Hayfield.Content.Data.ResourceKinds.Grass) is not null);

        var tree = FarmScene.TreeSpots[3];
        play.WalkTo(tree, within: 1.6f, timeout: 8f);
        var trees = new List<Tree>();
        SceneObject.FindAll(trees);
        // The spot is only a position, so the tree object is found by standing within 0.1 of it.
        var felled = trees.Find(t => Vector3.Distance(t.Transform.Position, tree) < 0.1f)!;
        play.Hold(3f, until: () => felled.Health < felled.MaxHealth);
        Assert.True(felled.Health < felled.MaxHealth, $"holding {player.EquippedTool?.Name ?? "nothing"} at {player.Transform.Position}");
    }

    // The field's plants are placed at random: take the one nearest the spot.
    private static Vector3 Nearest(string what, Vector3 spot)
    {
        // The other targets stand at fixed spots and need no search.
        if (what != "wheat") return spot;
        var plants = new List<Plant>();
        SceneObject.FindAll(plants);
        // Stays the answer if the scene has no plants.
        var best = spot;
        float bestDistance = float.PositiveInfinity;
        foreach (var p in plants)
        {
            float d = Vector3.Distance(p.Transform.Position, spot);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p.Transform.Position with { Y = 0 };
            }
        }
        return best;
    }

    // A number that changes with every blow a tool of the type lands.
    private static double Effects(Tool.ToolType type)
    {
        // Only a difference between two calls has meaning. Health falls with a blow, while rocks
        // are followed by the time of their last damage. A tool type without a case gives 0 each
        // time, so the caller would report that nothing was hit.
        double sum = 0;
        switch (type)
        {
            case Tool.ToolType.axe:
                var trees = new List<Tree>();
                SceneObject.FindAll(trees);
                foreach (var t in trees) sum += t.Health;
                break;
            case Tool.ToolType.scythe:
                var plants = new List<Plant>();
                SceneObject.FindAll(plants);
                foreach (var p in plants) sum += p.Health;
                break;
            case Tool.ToolType.pickaxe:
                var rocks = new List<Rock>();
                SceneObject.FindAll(rocks);
                foreach (var r in rocks) sum += r.lastDamageTime;
                break;
        }
        return sum;
    }
}
