/*
 * Compares RenderIndex, which finds mesh renderers inside a view volume, with a plain scan of the
 * active renderers. Brute does the scan; Same demands an equal answer, while MissesNothing allows
 * extra renderers but no missing or repeated ones, as animated groups need. Random tests change
 * the scene between queries, and the fixed cases put one kind of change each in front of a small
 * ball. Queries made between the changes matter, since they let the index take in one state before
 * the next one replaces it.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.Tests.Rendering;

/// <summary>The index must hand over exactly what a test of every renderer would, however things moved.</summary>
public sealed class RenderIndexTests
{
    /// <summary>
    /// A ball serving as the view volume, so that the expected answer is simple sphere arithmetic.
    /// </summary>
    private readonly struct Ball(Vector3 centre, float radius) : ISphereVolume
    {
        /// <summary>
        /// Two spheres meet when their centres are no further apart than the sum of their radii;
        /// touching counts as meeting.
        /// </summary>
        public bool Intersects(Vector3 c, float r) => Vector3.Distance(c, centre) <= r + radius;

        /// <summary>
        /// The whole sphere must fit inside: with a radius of 5, a sphere of radius 1 is contained
        /// up to a distance of 4.
        /// </summary>
        public bool Contains(Vector3 c, float r) => Vector3.Distance(c, centre) + r <= radius;
    }

    /// <summary>
    /// The index and the list of active renderers are static. The test framework builds a new
    /// instance for each test case, so each case starts from an empty scene.
    /// </summary>
    public RenderIndexTests() => Runtime.Reset();

    private static List<MeshRenderer> Brute(in Ball ball)
    {
        var all = new List<MeshRenderer>();
        foreach (var r in MeshRenderer.Active)
        {
            var m = r.Transform.LocalToWorld;
            // Uses the same bounding radius as the index, so a difference in the answers comes
            // from the lookup and not from another idea of size.
            if (ball.Intersects(m.Translation, RenderIndex.BoundingRadius(m))) all.Add(r);
        }
        return all;
    }

    private static void Same(in Ball ball)
    {
        var found = new List<MeshRenderer>();
        RenderIndex.Query(ball, found);
        // Ids are sorted because the order of the answer does not matter. Duplicates are kept, so
        // a renderer handed over twice fails the comparison.
        Assert.Equal(Brute(ball).Select(r => r.Id).Order(), found.Select(r => r.Id).Order());
    }

    [Fact]
    public void Finds_what_a_full_scan_finds_through_moves_parents_and_switches()
    {
        // A fixed seed gives the same scene and the same changes on each run, so a failure can be
        // repeated.
        var random = new GameRandom(5);
        var parents = new List<SceneObject>();
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 20; i++)
        {
            var p = new SceneObject($"p{i}");
            p.Transform.Position = new Vector3(random.Range(-60f, 60f), 0, random.Range(-60f, 60f));
            parents.Add(p);
            for (int k = 0; k < 5; k++)
            {
                var o = new SceneObject($"r{i}.{k}", p.Transform);
                o.Transform.LocalPosition = new Vector3(random.Range(-3f, 3f), random.Range(0f, 2f), random.Range(-3f, 3f));
                o.Transform.LocalScale = new Vector3(random.Range(0.2f, 4f));
                renderers.Add(o.AddComponent<MeshRenderer>());
            }
        }
        // Twenty parents with five renderers each.
        Assert.Equal(100, RenderIndex.Count);
        for (int round = 0; round < 30; round++)
        {
            var ball = new Ball(new Vector3(random.Range(-60f, 60f), 0, random.Range(-60f, 60f)), random.Range(1f, 30f));
            // The ball is queried both before and after the round's changes, so the index must
            // notice what moved since its last answer and cannot pass by being built afresh.
            Same(ball);
            // Parents walk off (across columns), children change size, some switch off and on, some go.
            var p = parents[random.Range(0, parents.Count)];
            // Only the parent is touched. Its five children keep their local positions but move in
            // the world, and the index has to follow them.
            p.Transform.Position += new Vector3(random.Range(-20f, 20f), 0, random.Range(-20f, 20f));
            var r = renderers[random.Range(0, renderers.Count)];
            // Destroyed renderers stay in the list, so each pick is checked before it is used.
            if (r.IsAlive) r.Transform.LocalScale = new Vector3(random.Range(0.1f, 6f));
            var s = renderers[random.Range(0, renderers.Count)];
            if (s.IsAlive) s.SceneObject.SetActive(!s.SceneObject.ActiveSelf);
            // Happens in rounds 9, 19 and 29 and destroys the renderers with those numbers, so no
            // object is destroyed twice.
            if (round % 10 == 9) SceneObject.DestroyImmediate(renderers[round].SceneObject);
            Same(ball);
        }
    }

    [Fact]
    public void Two_renderers_on_one_object_both_follow_it()
    {
        var o = new SceneObject("pair");
        var a = o.AddComponent<MeshRenderer>();
        var b = o.AddComponent<MeshRenderer>();
        var here = new Ball(Vector3.Zero, 1f);
        var there = new Ball(new Vector3(100, 0, 0), 1f);
        Same(here);
        o.Transform.Position = new Vector3(100, 0, 0);
        var found = new List<MeshRenderer>();
        RenderIndex.Query(there, found);
        // One move of the shared transform has to bring along both renderers, not just the one
        // added first or last.
        Assert.Equal(2, found.Count);
        // With one of the two switched off, the other must still follow the object back.
        a.Enabled = false;
        o.Transform.Position = Vector3.Zero;
        found.Clear();
        RenderIndex.Query(here, found);
        Assert.Equal(new[] { b }, found);
    }

    /// <summary>Under animators the index may hand over more (a group in view gives all its members), never less, never twice.</summary>
    private static List<MeshRenderer> MissesNothing(in Ball ball)
    {
        var found = new List<MeshRenderer>();
        RenderIndex.Query(ball, found);
        // A renderer could be reached in more than one way, through its group or on its own; it
        // must still come out once.
        Assert.Equal(found.Count, found.Distinct().Count());
        // Whatever the scan finds must be in the answer. Extra renderers in the answer are let
        // through here.
        Assert.Empty(Brute(ball).Except(found));
        return found;
    }

    [Fact]
    public void Animated_groups_miss_nothing_through_poses_walks_switches_and_new_parents()
    {
        var random = new GameRandom(11);
        var roots = new List<SceneObject>();
        var animators = new List<Animator>();
        var limbs = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var root = new SceneObject($"animal{i}");
            root.Transform.Position = new Vector3(random.Range(-50f, 50f), 0, random.Range(-50f, 50f));
            // The animator sits on the root, so the body and the legs below it form one animated
            // group.
            animators.Add(root.AddComponent<Animator>());
            roots.Add(root);
            var body = new SceneObject($"body{i}", root.Transform);
            body.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            body.AddComponent<MeshRenderer>();
            for (int k = 0; k < 4; k++)
            {
                // Legs hang under the body, two levels below the animator, so a group has to reach
                // deeper than direct children.
                var leg = new SceneObject($"leg{i}.{k}", body.Transform);
                leg.Transform.LocalPosition = new Vector3(random.Range(-0.5f, 0.5f), -0.4f, random.Range(-0.5f, 0.5f));
                leg.Transform.LocalScale = new Vector3(0.2f, 0.5f, 0.2f);
                leg.AddComponent<MeshRenderer>();
                limbs.Add(leg);
            }
        }
        // One animated thing carried by another (a pickup on the farmer's stack).
        var carried = new SceneObject("carried", roots[0].Transform);
        // An animator below another animator: the carried mesh has two of them above it.
        carried.AddComponent<Animator>();
        new SceneObject("carried mesh", carried.Transform).AddComponent<MeshRenderer>();
        // A renderer with no animator above it, so grouped and ungrouped renderers are queried
        // together.
        var loose = new SceneObject("loose");
        loose.AddComponent<MeshRenderer>();

        for (int round = 0; round < 60; round++)
        {
            var ball = new Ball(new Vector3(random.Range(-50f, 50f), 0, random.Range(-50f, 50f)), random.Range(1f, 25f));
            MissesNothing(ball);
            // Walks across columns, poses that reach farther than any before (even out of view), animators off
            // and on, limbs handed to another animal or dropped loose, things switched off and on.
            roots[random.Range(0, roots.Count)].Transform.Position += new Vector3(random.Range(-15f, 15f), 0, random.Range(-15f, 15f));
            var limb = limbs[random.Range(0, limbs.Count)];
            limb.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Range(-3f, 3f), random.Range(-3f, 3f), 0);
            // The factor lies between 0.5 and 3 and builds up when the same limb is picked again,
            // so a limb can end up far from its animal.
            limb.Transform.LocalPosition *= random.Range(0.5f, 3f);
            var a = animators[random.Range(0, animators.Count)];
            a.Enabled = !a.Enabled;
            // Limbs go only to roots or to no parent, and roots never get a parent, so no loop can
            // arise in the hierarchy.
            if (round % 7 == 3) limbs[random.Range(0, limbs.Count)].Transform.SetParent(roots[random.Range(0, roots.Count)].Transform);
            if (round % 7 == 5) limbs[random.Range(0, limbs.Count)].Transform.SetParent(null);
            // The carried object keeps its local offset and so jumps to the new animal, which
            // changes place and group in one step.
            if (round % 11 == 0) carried.Transform.SetParent(roots[random.Range(0, roots.Count)].Transform, worldPositionStays: false);
            var o = limbs[random.Range(0, limbs.Count)];
            o.SetActive(!o.ActiveSelf);
            MissesNothing(ball);
        }
        foreach (var a in animators) a.Enabled = false;
        // With the animals' animators off, their renderers no longer count as groups, so the
        // answer must be exact again and extras are not allowed. The carried object's animator is
        // not in the list and stays on.
        Same(new Ball(Vector3.Zero, 40f));
    }

    [Theory]
    [InlineData("pose reaching out of view")]
    [InlineData("grown from nothing")]
    [InlineData("walked to another column")]
    [InlineData("animator switched off, leg moved alone")]
    [InlineData("carried by another animal that walks")]
    [InlineData("leg handed to a post far off")]
    public void A_group_follows_its_animal(string change)
    {
        // An animal at the origin: an animator on the root, a body, a leg; a post far off; the view a small ball.
        var root = new SceneObject("animal");
        var animator = root.AddComponent<Animator>();
        var body = new SceneObject("body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        body.AddComponent<MeshRenderer>();
        var leg = new SceneObject("leg", body.Transform);
        leg.Transform.LocalPosition = new Vector3(0.3f, -0.4f, 0);
        leg.Transform.LocalScale = new Vector3(0.2f, 0.5f, 0.2f);
        leg.AddComponent<MeshRenderer>();
        var post = new SceneObject("post");
        post.Transform.Position = new Vector3(30, 0, 0);
        var far = new Vector3(6, 0, 0);
        Assert.Empty(MissesNothing(new Ball(far, 0.5f)));
        // Body and leg are both found at the start, and the line above finds nothing at the far
        // spot, so what a case finds later comes from its change.
        Assert.Equal(2, MissesNothing(new Ball(Vector3.Zero, 3f)).Count);

        string[] expected;
        Ball view;
        switch (change)
        {
            case "pose reaching out of view":
                // Nothing but the measuring in turn sees this: the animal's sphere stays out of view.
                leg.Transform.LocalPosition = new Vector3(6, -0.6f, 0);
                (view, expected) = (new Ball(far, 0.5f), new[] { "leg" });
                break;
            // The query at zero scale makes the index take in an animal without any size. At scale
            // 10 the leg then stands at (3, 2, 0), one unit from the centre of the view.
            case "grown from nothing":
                root.Transform.LocalScale = Vector3.Zero;
                MissesNothing(new Ball(far, 0.5f));
                root.Transform.LocalScale = new Vector3(10f);
                (view, expected) = (new Ball(new Vector3(4, 2, 0), 0.5f), new[] { "body", "leg" });
                break;
            case "walked to another column":
                root.Transform.Position = new Vector3(-40, 0, 17);
                (view, expected) = (new Ball(new Vector3(-40, 0, 17), 2f), new[] { "body", "leg" });
                break;
            case "animator switched off, leg moved alone":
                animator.Enabled = false;
                // Lets the index take in the switched-off animator before the leg moves, so that
                // the leg has to be followed by itself. The body is 0.6 up, so the leg lands at
                // (6, 0, 0), the centre of the view.
                MissesNothing(new Ball(Vector3.Zero, 3f));
                leg.Transform.LocalPosition = new Vector3(6, -0.6f, 0);
                (view, expected) = (new Ball(far, 0.5f), new[] { "leg" });
                break;
            case "carried by another animal that walks":
                var farmer = new SceneObject("farmer");
                farmer.AddComponent<Animator>();
                new SceneObject("farmer body", farmer.Transform).AddComponent<MeshRenderer>();
                // Both roots stand at the origin, so the animal does not move here. Only the
                // farmer walks afterwards, and the animal's own transform is left alone.
                root.Transform.SetParent(farmer.Transform);
                MissesNothing(new Ball(Vector3.Zero, 3f));
                farmer.Transform.Position = new Vector3(0, 0, 50);
                (view, expected) = (new Ball(new Vector3(0, 0, 50), 2f), new[] { "body", "farmer body", "leg" });
                break;
            case "leg handed to a post far off":
                // Keeping the local offset puts the leg at (30.3, -0.4, 0), half a unit from the
                // centre of the view.
                leg.Transform.SetParent(post.Transform, worldPositionStays: false);
                (view, expected) = (new Ball(new Vector3(30, 0, 0), 1f), new[] { "leg" });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change));
        }
        // Names are sorted on this side, so the expected lists must be written in sorted order.
        Assert.Equal(expected, MissesNothing(view).Select(r => r.SceneObject.Name).Order());
        // The old place is empty.
        if (change is "walked to another column" or "carried by another animal that walks") Assert.Empty(MissesNothing(new Ball(Vector3.Zero, 3f)));
    }
}
