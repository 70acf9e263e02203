using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.Tests.Core;

/// <summary>
/// Things built switched off (a pool's pickups, a field's regrown plants, a pen's animals) are switched on
/// for the first time in the middle of play: that must allocate nothing, even when more of them are on at
/// once than ever before and they crowd one spot.
/// </summary>
public sealed class FirstSwitchOnTests
{
    /// <summary>Counts the hop's event without allocating.</summary>
    public sealed class Landing : Component
    {
        public int Count;

        public void Hit() => Count++;
    }

    public FirstSwitchOnTests()
    {
        Runtime.Reset();
        Log.WriteToStandardError = false;
    }

    private static readonly AnimatorController Hop = MakeController();

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Hop");
        c.AddLayer("Base").AddState("Hop", new AnimationClip("Hop", 0.5f, false)
            .Add("Model", AnimatedProperty.LocalPosition, t => new Vector3(0, t, 0))
            .AddEvent(1f, "Hit"));
        return c;
    }

    private static readonly Template Pickup = new("Pickup", root =>
    {
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var model = new SceneObject("Model", root.Transform);
        model.AddComponent<MeshRenderer>();
        model.AddComponent<SphereCollider>().Radius = 0.3f;
        root.AddComponent<Animator>().Controller = Hop;
        root.AddComponent<Landing>();
    });

    private static List<SceneObject> Build(int count)
    {
        var made = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var o = Pickup.Instantiate(null, active: false);
            // All in one spot, more than a grid cell holds to start with.
            o.Transform.Position = new Vector3(0.1f * (i % 5), 0, 0.1f * (i / 5));
            made.Add(o);
        }
        return made;
    }

    private static void SwitchAll(List<SceneObject> objects, bool on)
    {
        for (int i = 0; i < objects.Count; i++) objects[i].SetActive(on);
    }

    [Fact]
    public void Switching_on_things_built_off_allocates_nothing_even_beyond_the_most_ever_on()
    {
        // A first few go through every path once (the runtime's own caches, the systems being made).
        var first = Build(4);
        SwitchAll(first, true);
        for (int i = 0; i < 40; i++) Runtime.Step(1f / 60f);
        SwitchAll(first, false);
        Runtime.Step(1f / 60f);

        // Ten times as many, on for the first time, together, in one spot: a list of what is on, a grid
        // cell's list or an animator's table grown here would allocate.
        var crowd = Build(40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        SwitchAll(crowd, true);
        for (int i = 0; i < 40; i++) Runtime.Step(1f / 60f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(crowd, o => Assert.Equal(1, o.GetComponent<Landing>()!.Count));
        Assert.Equal(40, MeshRenderer.Active.Count);
        Assert.Equal(0, used);
    }

    // An animal's body with its mud patches, built off: they join the body at its first wash.
    private static readonly Template Muddy = new("Muddy", root =>
    {
        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.AddComponent<CapsuleCollider>();
        var mud = new SceneObject("Mud", root.Transform);
        mud.SetActive(false);
        for (int i = 0; i < 9; i++)
        {
            var patch = new SceneObject("Patch", mud.Transform);
            patch.Transform.LocalPosition = new Vector3(0.1f * i, 1, 0);
            patch.AddComponent<SphereCollider>().Radius = 0.1f;
        }
    });

    [Fact]
    public void Parts_under_a_body_switched_on_long_after_it_allocate_nothing()
    {
        // Another animal's mud has been on and off before, so the runtime's own paths are warm.
        var other = Muddy.Instantiate();
        other.Transform.Position = new Vector3(20, 0, 0);
        var otherMud = other.Transform.GetChild(0).SceneObject;
        for (int i = 0; i < 10; i++) Runtime.Step(1f / 60f);
        otherMud.SetActive(true);
        Runtime.Step(1f / 60f);
        otherMud.SetActive(false);
        Runtime.Step(1f / 60f);

        var animal = Muddy.Instantiate();
        var mud = animal.Transform.GetChild(0).SceneObject;
        for (int i = 0; i < 10; i++) Runtime.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        mud.SetActive(true);
        Runtime.Step(1f / 60f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        Assert.True(Hayfield.Engine.Physics.Physics.CheckSphere(new Vector3(0.8f, 1, 0), 0.05f));
    }
}
