/*
 * Plays a fishing rod against a one-fish pool, from claiming the pool through cast, steering and
 * time-out to a second cast. Pond builds both objects with short durations, and the tests then
 * advance simulated time and read the state of rod and pool. The order matters: the rod is
 * equipped, then takes the pool as its target, and only then throws. Taking the pool stops its
 * respawning until the reel-in is over.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Game.Animals;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Economy;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Tests.Tools;

/// <summary>The rod at a pool: the drag's scale, the bait kept over the water, the time limit and a clean second cast.</summary>
public class FishingTests : EconomyTest
{
    private (FishArea Pool, Tool_FishingRod Rod) Pond()
    {
        var fish = new Template<Fish>("Fish", root =>
        {
            var f = root.AddComponent<Fish>();
            // No swimming, so the fish stays where the test puts it and can't wander onto the
            // hook.
            f.maxHealth = 1;
            f.dropInfo = Wheat;
            f.swimSpeed = 0f;
            return f;
        }).Prototype;
        var o = new SceneObject("Pool");
        // Kept inactive while the fields are filled, so the pool wakes with its bounds, prefab and
        // capacity already set.
        o.SetActive(false);
        var lo = new SceneObject("Min", o.Transform);
        lo.Transform.LocalPosition = new Vector3(-2, 0, -1);
        var hi = new SceneObject("Max", o.Transform);
        hi.Transform.LocalPosition = new Vector3(2, 0, 1);
        var bounds = o.AddComponent<Bounds>();
        bounds.minPos = lo.Transform;
        bounds.maxPos = hi.Transform;
        var pool = o.AddComponent<FishArea>();
        pool.capacity = 1;
        pool.bounds = bounds;
        pool.fishPrefab = fish;
        pool.respawnInterval = 5;
        o.SetActive(true);

        var r = new SceneObject("Rod");
        r.Transform.Position = new Vector3(0, 1, -3);
        var rod = r.AddComponent<Tool_FishingRod>();
        rod.tip = new SceneObject("Tip", r.Transform).Transform;
        rod.bait = new SceneObject("Bait", r.Transform).Transform;
        rod.rope = new SceneObject("Line", r.Transform).Transform;
        rod.throwDuration = 0.25f;
        rod.pullDuration = 0.25f;
        rod.timeLimit = 2f;
        return (pool, rod);
    }

    [Fact]
    public void On_a_1920_pixel_high_screen_a_240_pixel_drag_moves_the_bait_one_unit()
    {
        EngineInput.ScreenSize = new System.Numerics.Vector2(1080, 1920);
        // At this height the multiplier is 1/240 of a unit per pixel, an eighth of the screen
        // height for one unit.
        Assert.Equal(1f, Tool_FishingRod.InputMultiplier * 240f, 5);
    }

    [Fact]
    public void The_bait_stays_over_the_water_and_time_up_with_nothing_hooked_reels_in_empty_and_the_next_cast_starts_clean()
    {
        var (pool, rod) = Pond();
        var player = Carrying();
        StepSeconds(FrameSeconds);
        var fish = Assert.Single(pool.Fishes);
        // Just inside the corner at (2, 1), out of the way of the bait, so the cast ends with
        // nothing hooked.
        fish.Transform.Position = new Vector3(1.9f, 0, 0.9f);
        rod.Equip(player);
        Assert.True(rod.TryGetValidTarget([pool], out _));
        Assert.False(pool.CanRespawn);
        rod.ThrowBait();
        StepSeconds(0.5f);
        Assert.True(rod.BaitThrown);

        // Steered hard to the east: the bait stops at the water's edge.
        EngineInput.FeedKey(Key.D, true);
        for (int i = 0; i < 4; i++)
        {
            // Input is advanced by hand before each step, so the held key is seen in all four
            // frames.
            EngineInput.BeginFrame();
            Runtime.Step(FrameSeconds);
        }
        EngineInput.FeedKey(Key.D, false);
        EngineInput.BeginFrame();
        // The Max corner lies at X = 2, so the bait is held exactly on that edge.
        Assert.Equal(2f, rod.BaitPosition.X, 3);
        Assert.Empty(rod.CaughtFishes);

        // Time up: the reel-in, with nothing on the hook, drops nothing.
        StepSeconds(1.25f);
        Assert.True(rod.PulledUp);
        StepSeconds(Tool_FishingRod.PullWait + 0.5f);
        var drops = new List<ResourcePickup>();
        SceneObject.FindAll(drops);
        Assert.Empty(drops);
        // The uncaught fish is still in the pool, and the pool has been released to respawn again.
        Assert.Equal(1, pool.FishCount);
        Assert.True(pool.CanRespawn);
        Assert.False(rod.IsBusy);

        // A second cast with the rod still in hand steers and counts time again.
        Assert.True(rod.TryGetValidTarget([pool], out _));
        rod.ThrowBait();
        StepSeconds(0.5f);
        Assert.True(rod.BaitThrown);
        Assert.False(rod.PulledUp);
        // Above zero shows the clock runs again; below the limit of 2 shows it restarted and
        // didn't carry on from the expired cast.
        Assert.True(rod.Timer > 0f && rod.Timer < rod.timeLimit);

        // Holding the rod closed the mini-game invitation; putting it away opens it again.
        Assert.False(MiniGameInvitation.Allowed);
        rod.Unequip();
        Assert.True(MiniGameInvitation.Allowed);
    }
}
