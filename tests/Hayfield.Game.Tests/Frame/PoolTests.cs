/*
 * Checks object pooling: Get on a prototype takes an instance from its pool, deactivating that
 * instance hands it back, and a later Get may return it again. The prototypes come from templates
 * whose Crate component counts its hook calls, so a test can tell a created instance from a woken
 * one. Some effects, such as the move back under the pool, are checked only after the runtime has
 * stepped. Other tests destroy parents or unload scenes to see that dead instances and dead pools
 * are never reused.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tests.Frame;

/// <summary>
/// Counts two hooks apart: a preloaded instance must show one ObjectInitiated and no Awake until it
/// is first activated.
/// </summary>
public sealed class Crate : PooledComponent
{
    public int Initiated;
    public int Awakened;

    public override void ObjectInitiated() => Initiated++;

    protected override void Awake() => Awakened++;
}

public class PoolTests : EngineTest
{
    /// <summary>
    /// The callback furnishes the root object and returns its pooled component; the child "Lid"
    /// makes the template more than a single object. The defaults give a pool of one instance that
    /// is handed back when its parent is deactivated.
    /// </summary>
    private static Template<Crate> CrateTemplate(int initialSize = 1, bool followParent = true) =>
        new("Crate", root =>
        {
            new SceneObject("Lid", root.Transform);
            var c = root.AddComponent<Crate>();
            c.initialPoolSize = initialSize;
            c.disableOnParentDisable = followParent;
            return c;
        });

    [Fact]
    public void Active_instances_are_distinct_and_a_deactivated_one_is_reused()
    {
        var proto = CrateTemplate().Prototype;
        var a = proto.Get(true);
        var b = proto.Get(true);
        Assert.NotSame(a, b);
        Assert.True(a.SceneObject.ActiveInHierarchy);
        Assert.True(b.SceneObject.ActiveInHierarchy);

        a.SceneObject.SetActive(false);
        var again = proto.Get(true); // same frame: handed back, taken again
        Assert.Same(a, again);

        again.SceneObject.SetActive(false);
        Runtime.Step(FrameSeconds);
        Assert.Same(a, proto.Get(true)); // after the pool settled it
        // Four Gets needed only two instances: b stays in use throughout, and a served the other
        // three.
        Assert.Equal(2, a.OwnerPool!.CreatedCount);
    }

    [Fact]
    public void Parent_deactivation_returns_the_instance_for_good()
    {
        var proto = CrateTemplate().Prototype;
        var parent = new SceneObject("Cart");
        var crate = proto.Get(parent.Transform, resetTransform: true);
        Assert.Same(parent.Transform, crate.Transform.Parent);

        // The instance must switch itself off too, not just be hidden by its parent. That is why
        // ActiveSelf is false and why turning the parent on again does not show it.
        parent.SetActive(false);
        Assert.False(crate.SceneObject.ActiveSelf);
        parent.SetActive(true);
        Assert.False(crate.SceneObject.ActiveInHierarchy); // reactivating the parent does not bring it back

        Runtime.Step(FrameSeconds);
        Assert.Same(crate.OwnerPool!.Transform, crate.Transform.Parent); // back under its pool
        Assert.Same(crate, proto.Get(true));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Without_following_the_parent_the_instance_stays_in_use()
    {
        var proto = CrateTemplate(followParent: false).Prototype;
        var parent = new SceneObject("Cart");
        var crate = proto.Get(parent.Transform, resetTransform: false);
        // Here the crate is only hidden by its parent and still belongs to its user, so the next
        // Get has to supply a different one and the crate shows again with the cart.
        parent.SetActive(false);
        Runtime.Step(FrameSeconds);
        Assert.NotSame(crate, proto.Get(true));
        parent.SetActive(true);
        Assert.True(crate.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_fresh_pool_is_made_after_its_scene_unloads()
    {
        int farm = SceneManager.Register("Farm", _ => { });
        var proto = CrateTemplate().Prototype;
        SceneManager.LoadNow(farm);
        var first = proto.Get(true).OwnerPool!;
        Assert.Equal("Pool-Crate", first.SceneObject.Name);

        SceneManager.LoadNow(farm);
        // The variable still refers to the pool object, as the NotSame check below relies on. It
        // compares equal to null because the engine's == treats a destroyed object as null.
        Assert.True(first == null);

        var crate = proto.Get(true);
        var second = crate.OwnerPool!;
        Assert.NotSame(first, second);
        Assert.Equal("Pool-Crate", second.SceneObject.Name);
        Assert.Same(SceneManager.ActiveScene, second.SceneObject.Scene);
        Assert.True(crate.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A preloadCount of -1 stands for the call without a count, which uses initialPoolSize. A
    /// given count replaces that size, whether larger (1 and 6 give 6) or zero (3 and 0 give 0).
    /// </summary>
    [Theory]
    [InlineData(1, -1, 1)]
    [InlineData(4, -1, 4)]
    [InlineData(1, 6, 6)]
    [InlineData(3, 0, 0)]
    public void Preload_makes_the_initial_instances_inactive_under_the_pool(int initialSize, int preloadCount, int expected)
    {
        var proto = CrateTemplate(initialSize).Prototype;
        if (preloadCount < 0) proto.PreLoad();
        else proto.PreLoad(preloadCount);
        var pool = Pool.GetPool(proto);

        Assert.Equal(expected, pool.CreatedCount);
        Assert.Equal(expected, pool.AvailableCount);
        Assert.Equal(expected, pool.Transform.ChildCount);
        for (int i = 0; i < pool.Transform.ChildCount; i++)
        {
            var crate = pool.Transform.GetChild(i).SceneObject.GetComponent<Crate>()!;
            Assert.False(crate.SceneObject.ActiveSelf);
            Assert.Equal(1, crate.Initiated);
            Assert.Equal(0, crate.Awakened); // not woken before first use
        }
        proto.PreLoad(10);
        Assert.Equal(expected, pool.CreatedCount); // the pool exists already
    }

    [Fact]
    public void An_instance_destroyed_with_its_parent_is_never_handed_out()
    {
        var proto = CrateTemplate().Prototype;
        var parent = new SceneObject("Cart");
        var crate = proto.Get(parent.Transform, resetTransform: true);
        // The crate dies in use, without being handed back first, so the pool has to cope with an
        // instance that vanished. The next Get must still return a live one.
        SceneObject.DestroyImmediate(parent);
        Assert.True(crate == null);

        var next = proto.Get(true);
        Assert.True(next.IsAlive);
        Assert.NotSame(crate, next);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Get_places_the_instance_under_the_parent_in_local_terms()
    {
        var proto = CrateTemplate().Prototype;
        var parent = new SceneObject("Cart");
        // Moves the parent off the origin so that local and world positions differ: local (1, 2,
        // 3) becomes world (11, 2, 3).
        parent.Transform.Position = new Vector3(10, 0, 0);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var placed = proto.Get<Crate>(parent.Transform, new Vector3(1, 2, 3), rot, enable: false);

        Assert.False(placed.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), placed.Transform.Position);
        // The pool must count an instance as taken from the moment of Get. If it went by the
        // active flag, this disabled one would be handed to a second caller.
        Assert.NotSame(placed, proto.Get(true)); // taken, though not yet active
    }

    [Fact]
    public void Get_on_an_instance_uses_its_templates_pool()
    {
        var proto = CrateTemplate().Prototype;
        var a = proto.Get(true);
        // Called on an instance and not on the prototype: it must draw from the pool that a came
        // from, not start a pool for a itself.
        var b = a.Get(true);
        Assert.Same(a.OwnerPool, b.OwnerPool);
        b.SceneObject.SetActive(false);
        Assert.Same(b, proto.Get(true));
    }

    [Fact]
    public void Destroying_an_active_instance_with_its_scene_logs_nothing()
    {
        int farm = SceneManager.Register("Farm", _ => { });
        SceneManager.LoadNow(farm);
        var proto = CrateTemplate().Prototype;
        var parent = new SceneObject("Cart");
        proto.Get(parent.Transform, resetTransform: true);
        // One crate sits under a parent and one was given none, so both kinds are still active
        // when the scene unloads.
        proto.Get(true);
        SceneManager.LoadNow(farm);
        Runtime.Step(FrameSeconds);
        Assert.Equal(0, Log.ErrorCount);
        Assert.True(proto.Get(true).IsAlive);
    }
}
