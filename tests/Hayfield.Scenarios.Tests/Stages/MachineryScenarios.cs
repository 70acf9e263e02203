/*
 * Runs the machinery stage for 8 seconds, one frame at a time, and watches a falling ball and a
 * walking agent as it goes. Stepping by single frames lets the loop catch the ball's lowest point
 * and each new arrival, which a single long run would hide. The impact and icon totals are kept by
 * their own components and read once at the end.
 */
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Stages;

public sealed class MachineryScenarios
{
    [Fact]
    public void TheStageSwingsBouncesWalksAndFlies()
    {
        using var play = new Play();
        play.Start(MachineryScene.Name);
        var ball = SceneObject.FindFirst<BallDropper>()!.Transform;
        var walker = SceneObject.FindFirst<NavMeshAgent>()!;
        float lowest = float.MaxValue;
        bool rose = false;
        float last = ball.Position.Y;
        int walkerArrivals = 0;
        bool wasArrived = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            play.Run(1f / 60f);
            float y = ball.Position.Y;
            lowest = MathF.Min(lowest, y);
            // Counts as a bounce only near the ground and with a gain of over 0.01 in one frame,
            // so tiny jitter at rest is ignored.
            if (lowest < 0.6f && y > last + 0.01f) rose = true;
            last = y;
            // Counts the change from walking to arrived, so an agent that stands at its goal for
            // many frames adds one.
            if (walker.HasArrived && !wasArrived) walkerArrivals++;
            wasArrived = walker.HasArrived;
        }

        Assert.True(SceneObject.FindFirst<ImpactSparks>()!.Impacts >= 5, "the swing's impact event fires each cycle");
        Assert.InRange(lowest, 0.3f, 0.6f); // rests on the ground, never through it
        Assert.True(rose, "the ball bounced back up");
        Assert.True(walkerArrivals >= 1, "the walker reached the far side of the crate");
        Assert.True(SceneObject.FindFirst<IconThrower>()!.Arrived >= 10, "icons reached the corner");
        Assert.Empty(play.Errors);
    }
}
