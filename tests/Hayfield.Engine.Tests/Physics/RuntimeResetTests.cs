using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Physics;

/// <summary>A collider kept past a runtime reset (held by a template or a static) and switched off or on in the next run.</summary>
public sealed class RuntimeResetTests : PhysicsFixture
{
    [Theory]
    [InlineData(false)] // switched off in the new run
    [InlineData(true)]  // switched off and on again
    public void AColliderOfTheRunBeforeLeavesTheNewWorldsCollidersAlone(bool enableAgain)
    {
        // The third of its run: its slot number is past the new world's two.
        Sphere(new Vector3(40, 0, 0), 0.5f);
        Sphere(new Vector3(45, 0, 0), 0.5f);
        var old = Sphere(new Vector3(50, 0, 0), 0.5f, name: "old");
        Steps(1);
        Runtime.Reset();
        Log.ResetCounters();
        var a = Sphere(Vector3.Zero, 0.5f, name: "a");
        var b = Sphere(new Vector3(3, 0, 0), 0.5f, name: "b");
        Steps(1);
        old.SceneObject.SetActive(false);
        if (enableAgain) old.SceneObject.SetActive(true);
        Steps(1);
        var found = new Hayfield.Engine.Physics.Collider[8];
        Assert.Equal(1, Hayfield.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 1f, found));
        Assert.Same(a, found[0]);
        Assert.Equal(1, Hayfield.Engine.Physics.Physics.OverlapSphere(new Vector3(3, 0, 0), 1f, found));
        Assert.Same(b, found[0]);
        int near = Hayfield.Engine.Physics.Physics.OverlapSphere(new Vector3(50, 0, 0), 1f, found);
        Assert.Equal(enableAgain ? 1 : 0, near);
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(enableAgain ? 3 : 2, Runtime.GetSystem<Hayfield.Engine.Physics.PhysicsWorld>()!.ColliderCount);
    }
}
