/*
 * Gives physics tests a fresh static world, helpers that build scene objects, and a clock moved by
 * hand. The constructor resets the runtime and then sets step length and gravity, so a test starts
 * from known values whatever ran before it. Helpers return the collider, from which a test reaches
 * its scene object, passes it to Body, or attaches a Recorder to see callbacks.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;

namespace Hayfield.Engine.Tests.Physics;

/// <summary>Builds small physics scenes on the manual clock.</summary>
public abstract class PhysicsFixture
{
    protected const float Dt = 0.02f;

    protected PhysicsFixture()
    {
        Runtime.Reset();
        Time.FixedDeltaTime = Dt;
        Hayfield.Engine.Physics.Physics.Gravity = new Vector3(0, -9.81f, 0);
    }

    protected static void Steps(int n)
    {
        // The frame time equals the fixed step, so tests count n calls as n physics steps.
        for (int i = 0; i < n; i++) Runtime.Step(Dt);
    }

    protected static SphereCollider Sphere(Vector3 at, float radius, bool trigger = false, string name = "sphere")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    protected static BoxCollider Box(Vector3 at, Vector3 size, bool trigger = false, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    protected static Rigidbody Body(Collider c, bool kinematic = false)
    {
        // The body goes on the collider's own object, so the two share one transform.
        var rb = c.SceneObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }
}

/// <summary>Records trigger and collision callbacks into a shared log.</summary>
public sealed class Recorder : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler
{
    public List<string>? Log;
    public Action<Recorder, string, Collider>? OnEvent;
    public int Collisions;
    public Collision LastCollision;

    public void OnTriggerEnter(Collider other) => Add("enter", other);

    public void OnTriggerStay(Collider other) => Add("stay", other);

    public void OnTriggerExit(Collider other) => Add("exit", other);

    public void OnCollisionEnter(Collision collision)
    {
        Collisions++;
        // Only the latest collision is kept; Collisions tells how many there were.
        LastCollision = collision;
    }

    private void Add(string kind, Collider other)
    {
        // A line reads owner, kind, other, such as "sensor:enter:spot", and tests match on the
        // ":enter:" part. Log and OnEvent may both stay null.
        Log?.Add($"{SceneObject.Name}:{kind}:{other.SceneObject.Name}");
        OnEvent?.Invoke(this, kind, other);
    }
}
