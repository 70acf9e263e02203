/*
 * Checks that buildings stop the farmer: the stall by walking him against its counter while he
 * sells, the silo and the mill by looking for solid colliders among their parts.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Farm;

/// <summary>The stall, the silo and the mill are solid: the farmer stops at them instead of walking inside.</summary>
public sealed class SolidBuildingScenarios
{
    [Fact]
    public void WalkingIntoTheStallStopsAtTheCounterAndSellingGoesOn()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(0.5f);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        player.AddResource(Hayfield.Content.Data.ResourceKinds.Wood, 30, true);
        player.Movement!.MoveToPosition(FarmScene.ShopSpot + new Vector3(0, 0, -2.2f));
        play.Run(0.2f);

        // The target lies beyond the counter, 3.2 north of where the farmer stands, so a blocked
        // walk runs into its 3 s timeout. What counts is where he ends up: still more than 0.6
        // south of the shop spot.
        play.WalkTo(FarmScene.ShopSpot + new Vector3(0, 0, 1f), within: 0.1f, timeout: 3f);
        Assert.True(player.Transform.Position.Z < FarmScene.ShopSpot.Z - 0.6f, $"inside the stall at {player.Transform.Position}");
        play.Hold(3f);
        // No pack at all means that all 30 wood were sold, which passes just as a smaller count
        // does.
        Assert.True(player.FindPack(Hayfield.Content.Data.ResourceKinds.Wood) is null
            || player.FindPack(Hayfield.Content.Data.ResourceKinds.Wood)!.Count < 30, "selling stopped");
    }

    [Fact]
    public void TheSiloAndTheMillHaveSolidBodies()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(0.1f);
        var spots = new List<Component>();
        var storages = new List<ResourceStorage>();
        SceneObject.FindAll(storages, includeInactive: true);
        var mills = new List<ResourceConverter>();
        SceneObject.FindAll(mills, includeInactive: true);
        spots.AddRange(storages);
        spots.AddRange(mills);
        // Without these two checks the loop would pass on an empty list and prove nothing about
        // the silo or the mill.
        Assert.NotEmpty(storages);
        Assert.NotEmpty(mills);
        var colliders = new List<Collider>();
        foreach (var spot in spots)
        {
            // Emptied for each building so that a solid collider of the previous one cannot stand
            // in for it.
            colliders.Clear();
            spot.SceneObject.GetComponentsInChildren(colliders, true);
            // Triggers only report contact and do not block, so at least one collider has to be
            // something else.
            Assert.Contains(colliders, c => !c.IsTrigger);
        }
    }
}
