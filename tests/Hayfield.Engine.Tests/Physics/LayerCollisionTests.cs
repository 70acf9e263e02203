/*
 * Checks that a pair of layers set to be ignored gives neither trigger events nor solid contact,
 * with the unignored case beside it as a control. The ignored pairs are static state of the
 * physics engine, so they outlive a test's scene. Layers are assigned and the pair is ignored
 * before the first step, and Dispose clears the pairs after each case.
 */
using System.Numerics;

namespace Hayfield.Engine.Tests.Physics;

public sealed class LayerCollisionTests : PhysicsFixture, IDisposable
{
    /// <summary>
    /// Without this, a pair ignored here would still be ignored in tests that run later.
    /// </summary>
    public void Dispose() => Hayfield.Engine.Physics.Physics.ResetLayerCollisions();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void IgnoredLayersReportNoTriggers(bool ignore, int expectedEnters)
    {
        var sensor = Sphere(new Vector3(0, 0, 0), 2f, trigger: true, name: "sensor");
        sensor.SceneObject.Layer = 15;
        Body(sensor, kinematic: true);
        var log = new List<string>();
        sensor.SceneObject.AddComponent<Recorder>().Log = log;
        var spot = Sphere(new Vector3(1, 0, 0), 1f, trigger: true, name: "spot");
        spot.SceneObject.Layer = 12;
        if (ignore) Hayfield.Engine.Physics.Physics.IgnoreLayerCollision(15, 12);

        Steps(3);
        // The recorder also logs stay events during the three steps, so only enter lines are
        // counted.
        Assert.Equal(expectedEnters, log.Count(e => e.Contains(":enter:", StringComparison.Ordinal)));
        // The pair was set as (15, 12) and is read as (12, 15): the order of the layers must not
        // matter.
        Assert.Equal(ignore, Hayfield.Engine.Physics.Physics.GetIgnoreLayerCollision(12, 15));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void IgnoredLayersPassThroughEachOther(bool ignore, bool restsOnTop)
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        floor.SceneObject.Layer = 8;
        var ball = Sphere(new Vector3(0, 2, 0), 0.5f, name: "ball");
        ball.SceneObject.Layer = 9;
        Body(ball);
        if (ignore) Hayfield.Engine.Physics.Physics.IgnoreLayerCollision(8, 9);

        Steps(100);
        // Resting on the floor puts the centre at 0.5, while two seconds of free fall from 2 end
        // far below zero.
        Assert.Equal(restsOnTop, ball.Transform.Position.Y > 0.3f);
    }
}
