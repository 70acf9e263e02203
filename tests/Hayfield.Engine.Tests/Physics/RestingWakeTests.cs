/*
 * Lets a capsule on a child object settle under a body on its parent, then wakes it again and
 * again to check that it does not sink into the ground.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;

namespace Hayfield.Engine.Tests.Physics;

public sealed class RestingWakeTests : PhysicsFixture
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.3f, 4.7f)]
    [InlineData(-5.71f, 6.35f)]
    public void ACapsuleWokenOnTheGroundStaysOnIt(float x, float z)
    {
        var ground = Box(new Vector3(0, -0.25f, 0), new Vector3(30, 0.5f, 30), name: "ground");
        var o = new SceneObject("walker");
        // The capsule's centre is 0.9 up and its half height is 0.9, so the walker's origin is at
        // its feet, here 0.01 above the ground's top at 0.
        o.Transform.Position = new Vector3(x, 0.01f, z);
        var col = new SceneObject("Colliders", o.Transform);
        var cap = col.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 1.8f;
        cap.Center = new Vector3(0, 0.9f, 0);
        var body = o.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        body.Friction = 0f;
        Steps(300);
        // Twenty rounds let a small loss of height at each waking add up until it crosses the
        // limit.
        for (int round = 0; round < 20; round++)
        {
            body.WakeUp();
            Steps(40);
            Assert.True(o.Transform.Position.Y > -0.05f, $"round {round}: sank to {o.Transform.Position.Y}");
        }
        _ = ground;
    }
}
