/*
 * Checks trigger events of the physics world by logging them as text and comparing the log after a
 * known number of steps. Most tests place a trigger box and a sphere with MoverAndZone, whose two
 * recorders write "owner:kind:other" lines into the one shared list. A test then moves, changes or
 * removes a collider, runs Steps and reads the list, clearing it first where earlier events would
 * blur the result. Together they pin down the order of enter, stay and exit, what makes a pair,
 * and what ends one.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;

namespace Hayfield.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>
    /// Both sides of a pair write here, so the list shows the order of delivery between objects and
    /// not just what each one heard.
    /// </summary>
    private readonly List<string> log = new();

    /// <summary>
    /// The mover starts at x = -5, well outside the zone, so no pair exists until the test moves
    /// it. The zone gets no body of its own: with moverBody false the pair has none at all.
    /// </summary>
    private (SphereCollider mover, BoxCollider zone) MoverAndZone(bool moverBody = true, bool kinematic = true)
    {
        var zone = Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true, name: "zone");
        var mover = Sphere(new Vector3(-5, 0, 0), 0.5f, name: "mover");
        // Without gravity a dynamic mover stays where the test puts it, so just the position set
        // by the test decides the overlap.
        if (moverBody) Body(mover, kinematic).UseGravity = false;
        zone.SceneObject.AddComponent<Recorder>().Log = log;
        mover.SceneObject.AddComponent<Recorder>().Log = log;
        return (mover, zone);
    }

    [Fact]
    public void Enter_stay_exit_arrive_in_order_once_per_step()
    {
        var (mover, _) = MoverAndZone();
        Steps(1);
        Assert.Empty(log);
        mover.Transform.Position = Vector3.Zero;
        Steps(1);
        // The first step of an overlap delivers enter and stay together, with both enters before
        // the first stay.
        Assert.Equal(new[] { "zone:enter:mover", "mover:enter:zone", "zone:stay:mover", "mover:stay:zone" }, log);
        log.Clear();
        Steps(3);
        // Three steps with one stay for each of the two sides make six lines.
        Assert.Equal(6, log.Count);
        Assert.All(log, e => Assert.Contains(":stay:", e));
        log.Clear();
        mover.Transform.Position = new Vector3(5, 0, 0);
        // The second step shows that exit is not repeated: two steps still leave one line for each
        // side, and no stay.
        Steps(2);
        Assert.Equal(new[] { "zone:exit:mover", "mover:exit:zone" }, log);
    }

    [Theory]
    [InlineData(false, false)] // no rigid body: no events
    [InlineData(true, true)]   // kinematic body counts
    [InlineData(true, false)]  // dynamic body
    public void Events_need_a_rigidbody_in_the_pair(bool withBody, bool kinematic)
    {
        var (mover, _) = MoverAndZone(withBody, kinematic);
        mover.Transform.Position = Vector3.Zero;
        Steps(1);
        // Four lines are an enter and a stay for each side from the single step.
        Assert.Equal(withBody ? 4 : 0, log.Count);
    }

    [Fact]
    public void Two_solid_colliders_are_not_a_trigger_pair()
    {
        var (mover, zone) = MoverAndZone();
        // The mover's collider is solid already, so this leaves the pair without a trigger
        // although the bodies and the overlap are the same as in the other tests.
        zone.IsTrigger = false;
        mover.Transform.Position = new Vector3(0, 0, 0);
        Steps(2);
        Assert.Empty(log);
    }

    public static TheoryData<string> Leavings => new() { "disable", "deactivate", "destroy", "destroyImmediate", "destroyComponent" };

    /// <summary>
    /// Disable, deactivate and destroyImmediate are checked with no step after them, so the exit
    /// has to arrive during the call itself. The two Destroy cases get one step first, because the
    /// removal is deferred.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leavings))]
    public void Exit_is_delivered_when_a_collider_leaves(string how)
    {
        var (mover, _) = MoverAndZone();
        mover.Transform.Position = Vector3.Zero;
        Steps(2);
        log.Clear();
        switch (how)
        {
            case "disable": mover.Enabled = false; break;
            case "deactivate": mover.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.Destroy(mover.SceneObject); Steps(1); break;
            case "destroyImmediate": SceneObject.DestroyImmediate(mover.SceneObject); break;
            // Removes the collider alone; its object and the recorder on it live on and can still
            // hear the exit.
            default: Component.Destroy(mover); Steps(1); break;
        }
        Assert.Contains("zone:exit:mover", log);
        Assert.Equal(1, log.Count(e => e == "zone:exit:mover"));
        // The leaving side is told after the staying side, while it is still alive.
        Assert.Equal("zone:exit:mover", log.First(e => e.Contains(":exit:")));
        // The leaving side must hear its own exit too, exactly once, even when its whole object is
        // being destroyed.
        Assert.Equal(1, log.Count(e => e == "mover:exit:zone"));
        log.Clear();
        // A pair that has ended must leave nothing behind that would send a stay or a second exit
        // later.
        Steps(3);
        Assert.Empty(log);
    }

    [Fact]
    public void Re_enabling_enters_again()
    {
        var (mover, _) = MoverAndZone();
        mover.Transform.Position = Vector3.Zero;
        Steps(1);
        // Switching off ends the pair at once, so switching on before the next step does not
        // resume it. The exits are cleared from the log, and the next step has to begin with a new
        // enter.
        mover.Enabled = false;
        mover.Enabled = true;
        log.Clear();
        Steps(1);
        Assert.Equal("zone:enter:mover", log[0]);
    }

    [Fact]
    public void Disabling_the_other_inside_a_callback_keeps_the_step_sane()
    {
        // Three movers enter one zone in one step; the first enter destroys the second mover at once and
        // disables the third: no callback may reach a destroyed component, nor enter-after-exit.
        var zone = Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var a = Sphere(new Vector3(0, 0, 0), 0.3f, name: "a");
        var b = Sphere(new Vector3(0.5f, 0, 0), 0.3f, name: "b");
        var c = Sphere(new Vector3(-0.5f, 0, 0), 0.3f, name: "c");
        foreach (var m in new[] { a, b, c }) { Body(m, true); m.SceneObject.AddComponent<Recorder>().Log = log; }
        var zr = zone.SceneObject.AddComponent<Recorder>();
        zr.Log = log;
        var destroyedRecorders = new List<Recorder>();
        // Runs inside the delivery of the step's events. The colliders were made in the order
        // zone, a, b, c, so a's enter comes first, while those of b and c are still to be
        // delivered.
        zr.OnEvent = (_, kind, other) =>
        {
            if (kind == "enter" && other == a)
            {
                destroyedRecorders.Add(b.GetComponent<Recorder>()!);
                SceneObject.DestroyImmediate(b.SceneObject);
                c.Enabled = false;
            }
        };
        Steps(1);
        Assert.DoesNotContain(log, e => e.StartsWith("b:", StringComparison.Ordinal) || e.EndsWith(":b", StringComparison.Ordinal));
        // c was disabled before its own enter was due, so it must appear nowhere, not even with an
        // exit for an enter that nobody heard.
        Assert.DoesNotContain(log, e => e.Contains(":c", StringComparison.Ordinal) || e.StartsWith("c:", StringComparison.Ordinal));
        // The surviving pair still gets its stay in the same step, so removing the others does not
        // cut the delivery short.
        Assert.Contains("a:stay:zone", log);
        log.Clear();
        Steps(2);
        Assert.Equal(new[] { "zone:stay:a", "a:stay:zone", "zone:stay:a", "a:stay:zone" }, log);
    }

    [Fact]
    public void Order_follows_collider_ids_not_insertion()
    {
        var zone = Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var first = Sphere(new Vector3(10, 0, 0), 0.3f, name: "first");
        var second = Sphere(new Vector3(-10, 0, 0), 0.3f, name: "second");
        // Bodies are added and positions set for second before first, the reverse of the order of
        // creation. The expected log still has first ahead of second, so neither of these steps
        // may decide the order.
        Body(second, true);
        Body(first, true);
        zone.SceneObject.AddComponent<Recorder>().Log = log;
        second.Transform.Position = Vector3.Zero;
        first.Transform.Position = Vector3.Zero;
        Steps(1);
        Assert.Equal(new[] { "zone:enter:first", "zone:enter:second", "zone:stay:first", "zone:stay:second" }, log);
    }

    [Fact]
    public void Handler_on_the_rigidbody_object_hears_child_colliders()
    {
        var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        var root = new SceneObject("cart");
        root.Transform.Position = new Vector3(0, 0, 0);
        // The body sits on the root; the wheel below gets a collider but neither a body nor a
        // recorder of its own.
        Body(root.AddComponent<BoxCollider>(), true);
        root.AddComponent<Recorder>().Log = log;
        var child = new SceneObject("wheel", root.Transform);
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        Steps(1);
        // One enter is for the cart's own box and one for the wheel's sphere, both heard by the
        // recorder on the root.
        Assert.Equal(2, log.Count(e => e == "cart:enter:zone"));
        _ = zone;
    }

    public static TheoryData<string> StillChanges => new() { "shrink", "layer", "matrix", "solid", "body" };

    /// <summary>
    /// Pairs of colliders that do not move are kept from step to step; anything else that decides a pair
    /// still ends it.
    /// </summary>
    [Theory]
    [MemberData(nameof(StillChanges))]
    public void A_kept_pair_ends_when_a_still_collider_changes(string change)
    {
        var (mover, zone) = MoverAndZone();
        // The sphere now covers x from 0.7 to 1.7 and the zone reaches to 1.0, so they overlap by
        // 0.3. Shrinking the zone to size 1 moves its edge to 0.5, which parts them although
        // neither has moved.
        mover.Transform.Position = new Vector3(1.2f, 0, 0);
        Steps(3);
        log.Clear();
        switch (change)
        {
            case "shrink": zone.Size = new Vector3(1, 1, 1); break;
            case "layer": zone.SceneObject.Layer = 14; Hayfield.Engine.Physics.Physics.IgnoreLayerCollision(14, 0); break;
            // Both objects are on layer 0, so ignoring that layer against itself ends the pair.
            case "matrix": Hayfield.Engine.Physics.Physics.IgnoreLayerCollision(0, 0); break;
            case "solid": zone.IsTrigger = false; break;
            // This is the only body in the pair, so without it the pair no longer counts.
            default: mover.SceneObject.GetComponent<Rigidbody>()!.Enabled = false; break;
        }
        try
        {
            Steps(2);
            Assert.Equal(new[] { "zone:exit:mover", "mover:exit:zone" }, log);
        }
        finally
        {
            // The layer rules are static and outlive the test; left changed, they would stop pairs
            // on layer 0 in tests that run later.
            Hayfield.Engine.Physics.Physics.ResetLayerCollisions();
        }
    }

    [Fact]
    public void A_stay_handler_added_to_a_still_pair_is_called()
    {
        var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        var post = Sphere(Vector3.Zero, 0.5f, name: "post");
        Body(post, true);
        // The pair enters and settles while nobody listens, so the recorder added next hears stays
        // without ever having heard an enter.
        Steps(3);
        zone.SceneObject.AddComponent<Recorder>().Log = log;
        Steps(2);
        Assert.Equal(new[] { "zone:stay:post", "zone:stay:post" }, log);
    }
}
