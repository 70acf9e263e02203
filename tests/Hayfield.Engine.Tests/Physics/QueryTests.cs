/*
 * Checks the physics queries (overlaps, rays, sphere casts, closest point) against distances,
 * points and normals worked out by hand. Most tests place shapes, query at once without stepping,
 * and compare the result with the geometry. Where an object moves after it has already been
 * queried, the test calls Steps or SyncTransforms before asking again. Shape and RayCases belong
 * together: the table's numbers hold for the sizes Shape gives, and the sphere cast test reuses
 * the table's origins, directions and normals.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using P = Hayfield.Engine.Physics.Physics;

namespace Hayfield.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    [Fact]
    public void Overlap_buffer_caps_and_keeps_id_order()
    {
        var made = new List<Collider>();
        // The spheres are created from x = 5 down to 0, so order of creation differs from order
        // along the axis. The full buffer must hold the first three made, not the three nearest.
        for (int i = 0; i < 6; i++) made.Add(Sphere(new Vector3(5 - i, 0, 0), 0.4f));
        var buf = new Collider[3];
        Assert.Equal(3, P.OverlapSphere(new Vector3(2.5f, 0, 0), 10, buf));
        Assert.Equal(made.Take(3), buf);
        var big = new Collider[10];
        Assert.Equal(6, P.OverlapSphere(new Vector3(2.5f, 0, 0), 10, big));
        // The result counts the entries written, not the colliders found, so an empty buffer gives
        // 0.
        Assert.Equal(0, P.OverlapSphere(new Vector3(2.5f, 0, 0), 10, Array.Empty<Collider>()));
    }

    [Fact]
    public void Overlap_finds_what_stands_high_or_low_after_searches_that_met_nothing_there()
    {
        Sphere(Vector3.Zero, 0.4f);
        var buf = new Collider[8];
        // This search runs while only the sphere at the origin exists, so the later ones must
        // still be found if the query has narrowed its range of heights to what it met.
        Assert.Equal(1, P.OverlapSphere(new Vector3(0, 0, 0), 30, buf));
        // Filed later, far above and below everything filed so far, and moved higher still.
        var high = Sphere(new Vector3(1, 25, 0), 0.4f);
        var low = Sphere(new Vector3(-1, -18, 0), 0.4f);
        Assert.Equal(3, P.OverlapSphere(new Vector3(0, 0, 0), 30, buf));
        Assert.Equal(1, P.OverlapSphere(new Vector3(1, 25, 0), 1, buf));
        Assert.Same(high, buf[0]);
        Assert.Equal(1, P.OverlapSphere(new Vector3(-1, -18, 0), 1, buf));
        Assert.Same(low, buf[0]);
        high.Transform.Position = new Vector3(1, 60, 0);
        // The move reaches the queries in this step; afterwards the old place must be empty and
        // the new one filled.
        Steps(1);
        Assert.Equal(0, P.OverlapSphere(new Vector3(1, 25, 0), 1, buf));
        Assert.Equal(1, P.OverlapSphere(new Vector3(1, 60, 0), 1, buf));
        Assert.Same(high, buf[0]);
    }

    [Theory]
    [InlineData(LayerMask.Everything, QueryTriggers.Collide, 3)]
    [InlineData(LayerMask.Everything, QueryTriggers.Ignore, 2)]
    [InlineData(1 << 3, QueryTriggers.Collide, 1)]
    [InlineData(1 << 0, QueryTriggers.Collide, 2)]
    [InlineData(1 << 0, QueryTriggers.Ignore, 1)]
    [InlineData(LayerMask.Nothing, QueryTriggers.Collide, 0)]
    public void Overlap_filters_layers_and_triggers(int mask, QueryTriggers triggers, int expected)
    {
        // The scene is one solid and one trigger on layer 0 and one solid on layer 3. Everything
        // finds 3, or 2 without triggers; the mask 1 << 0 finds 2, or 1 without triggers.
        Sphere(Vector3.Zero, 0.5f);
        Sphere(new Vector3(0.5f, 0, 0), 0.5f, trigger: true);
        Sphere(new Vector3(-0.5f, 0, 0), 0.5f).SceneObject.Layer = 3;
        var buf = new Collider[8];
        Assert.Equal(expected, P.OverlapSphere(Vector3.Zero, 1, buf, mask, triggers));
        // CheckSphere must agree with the count under the same filters.
        Assert.Equal(expected > 0, P.CheckSphere(Vector3.Zero, 1, mask, triggers));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("inactiveParent")]
    public void Queries_skip_disabled_and_inactive(string how)
    {
        var parent = new SceneObject("p");
        // The child keeps its own active flag in the third case, so a query has to take the
        // parent's state into account as well.
        var o = new SceneObject("o", parent.Transform);
        var c = o.AddComponent<BoxCollider>();
        if (how == "disabled") c.Enabled = false;
        else if (how == "inactive") o.SetActive(false);
        else parent.SetActive(false);
        Assert.False(P.CheckSphere(Vector3.Zero, 1));
        Assert.False(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.Equal(0, P.SphereCastAll(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, new RaycastHit[4]));
    }

    [Fact]
    public void Overlap_sees_exact_shape_not_bounds()
    {
        var box = Box(Vector3.Zero, new Vector3(2, 2, 2));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // Along X the rotated box reaches sqrt(2); its bounds' corner region at (1.3, 0, 1.3) is empty.
        Assert.True(P.CheckSphere(new Vector3(1.5f, 0, 0), 0.1f));
        // The turned face lies 1 from the centre along this diagonal, while the point is 1.3 *
        // sqrt(2), about 1.84, away. The bounds cover it, but the shape is about 0.84 off.
        Assert.False(P.CheckSphere(new Vector3(1.3f, 0, 1.3f), 0.1f));
    }

    /// <summary>
    /// Shapes sit at the origin with the sizes set in Shape. The capsule's height of 3 includes its
    /// caps, so its top is at 1.5 and a ray from 6 travels 4.5. The arc's height of 0.5 puts its
    /// top at 0.25. The arcInner ray starts in the hole and meets the inner rim from within, so its
    /// normal points back to the axis.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> RayCases => new()
    {
        // shape, origin, direction, expected point, expected normal, expected distance
        { "sphere", new Vector3(0, 0, -5), Vector3.UnitZ, new Vector3(0, 0, -1), -Vector3.UnitZ, 4 },
        { "box", new Vector3(5, 0.5f, 0), -Vector3.UnitX, new Vector3(1, 0.5f, 0), Vector3.UnitX, 4 },
        { "boxTop", new Vector3(0.3f, 10, 0), -Vector3.UnitY, new Vector3(0.3f, 1, 0), Vector3.UnitY, 9 },
        { "capsuleSide", new Vector3(-5, 0, 0), Vector3.UnitX, new Vector3(-0.5f, 0, 0), -Vector3.UnitX, 4.5f },
        { "capsuleCap", new Vector3(0, 6, 0), -Vector3.UnitY, new Vector3(0, 1.5f, 0), Vector3.UnitY, 4.5f },
        { "arcTop", new Vector3(1.5f, 5, 0), -Vector3.UnitY, new Vector3(1.5f, 0.25f, 0), Vector3.UnitY, 4.75f },
        { "arcOuter", new Vector3(6, 0, 0), -Vector3.UnitX, new Vector3(2, 0, 0), Vector3.UnitX, 4 },
        { "arcInner", new Vector3(0, 0, 0), Vector3.UnitX, new Vector3(1, 0, 0), -Vector3.UnitX, 1 },
    };

    private static Collider Shape(string name)
    {
        var o = new SceneObject(name);
        // Two names may share one shape because the table aims at different faces of it. The arc
        // names take the default branch.
        switch (name)
        {
            case "sphere": { var s = o.AddComponent<SphereCollider>(); s.Radius = 1; return s; }
            case "box":
            case "boxTop": { var b = o.AddComponent<BoxCollider>(); b.Size = new Vector3(2, 2, 2); return b; }
            case "capsuleSide":
            case "capsuleCap": { var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.5f; c.Height = 3; return c; }
            default:
            {
                var a = o.AddComponent<ArcCollider>();
                a.InnerRadius = 1; a.OuterRadius = 2; a.Height = 0.5f;
                a.AddArc(-45, 45); // centred on +X
                return a;
            }
        }
    }

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_hits_each_shape(string shape, Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, float distance)
    {
        var c = Shape(shape);
        Assert.True(P.Raycast(origin, dir, out var hit, 100));
        Assert.Same(c, hit.Collider);
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
        Assert.Equal(distance, hit.Distance, 3);
        // A limit 0.01 short of the surface must miss, so the maximum distance cuts off exactly.
        Assert.False(P.Raycast(origin, dir, out _, distance - 0.01f));
        // The reversed ray has nothing ahead of it; what lies behind the origin must not count.
        Assert.False(P.Raycast(origin, -dir, out _, 100));
    }

    [Fact]
    public void Ray_through_an_arc_gap_misses_and_scale_applies()
    {
        var arc = (ArcCollider)Shape("arcOuter");
        Assert.False(P.Raycast(new Vector3(-1.5f, 5, 0), -Vector3.UnitY, out _)); // over the gap at 180 degrees
        Assert.False(P.Raycast(new Vector3(0, 5, 1.5f), -Vector3.UnitY, out _)); // 270 degrees, outside (-45, 45)
        arc.Transform.LocalScale = new Vector3(2, 2, 2);
        // No step runs in this test, so the new scale has to be handed to the queries here. It
        // doubles the outer radius to 4, and a ray from x = 10 then travels 6.
        P.SyncTransforms();
        Assert.True(P.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal(6, hit.Distance, 3);
        // Rotating the ring by 180 degrees about Y brings the arc under the first ray.
        arc.Transform.LocalScale = Vector3.One;
        arc.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        P.SyncTransforms();
        Assert.True(P.Raycast(new Vector3(-1.5f, 5, 0), -Vector3.UnitY, out hit));
        AssertNear(new Vector3(-1.5f, 0.25f, 0), hit.Point);
    }

    [Fact]
    public void Rotated_and_stretched_box_is_hit_where_it_is()
    {
        var box = Box(new Vector3(0, 0, 10), new Vector3(1, 1, 1));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // long side along Z
        // The scaled length of 4 now lies along Z, from 8 to 12, so the near face is at 8. Across
        // X the box is still 1 wide, so the later ray at x = 1 passes beside it.
        Assert.True(P.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(8, hit.Distance, 3);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        Assert.False(P.Raycast(new Vector3(1, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Raycast_reports_nearest_and_all_in_distance_order()
    {
        // The far box is created first, so the expected order can only come from distance, not
        // from creation.
        var far = Box(new Vector3(0, 0, 30), Vector3.One);
        var near = Box(new Vector3(0, 0, 10), Vector3.One);
        var trigger = Box(new Vector3(0, 0, 20), Vector3.One, trigger: true);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        var hits = new RaycastHit[8];
        Assert.Equal(3, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new Collider[] { near, trigger, far }, hits.Take(3).Select(h => h.Collider));
        Assert.Equal(2, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100, LayerMask.Everything, QueryTriggers.Ignore));
        var two = new RaycastHit[2];
        // A buffer that is too small keeps the nearest hits: the far box is dropped although it
        // was made first. Overlap queries differ, as they keep the order of creation.
        Assert.Equal(2, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, two));
        Assert.Same(trigger, two[1].Collider);
        // The near box's face is at 9.5 and the trigger's at 19.5, so a limit of 15 leaves one
        // hit.
        Assert.Equal(1, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 15));
    }

    [Fact]
    public void Long_ray_crosses_many_cells()
    {
        var target = Sphere(new Vector3(0, 0, 500), 1);
        // This sphere lies behind the origin, so the ray must ignore it and travel 500 - 1 = 499
        // to the other.
        Sphere(new Vector3(0, 0, -50), 1);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(499, hit.Distance, 2);
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels. In these head-on cases it is the ray's
    /// distance less the radius of 0.5, while the contact point stays where the ray would hit.
    /// </summary>
    public static TheoryData<string, float, Vector3> SphereCastCases => new()
    {
        { "sphere", 4 - 0.5f, new Vector3(0, 0, -1) },
        { "box", 4 - 0.5f, new Vector3(1, 0.5f, 0) },
        { "boxTop", 9 - 0.5f, new Vector3(0.3f, 1, 0) },
        { "capsuleSide", 4.5f - 0.5f, new Vector3(-0.5f, 0, 0) },
        { "arcTop", 4.75f - 0.5f, new Vector3(1.5f, 0.25f, 0) },
        { "arcOuter", 4 - 0.5f, new Vector3(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(SphereCastCases))]
    public void SphereCast_stops_a_radius_short(string shape, float distance, Vector3 point)
    {
        var c = Shape(shape);
        // Origin, direction and normal come from the ray table by position (1, 2 and 4), so a
        // shape listed for the sphere cast must also have a row there, and reordering the columns
        // breaks this test.
        var ray = RayCases.First(r => (string)r[0] == shape);
        var origin = (Vector3)ray[1];
        var dir = (Vector3)ray[2];
        Assert.True(P.SphereCast(origin, 0.5f, dir, out var hit, 100));
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 2);
        AssertNear(point, hit.Point, 0.01f);
        AssertNear((Vector3)ray[4], hit.Normal, 0.01f);
    }

    [Fact]
    public void SphereCast_grazes_box_edge_and_reports_overlap_at_zero()
    {
        Box(Vector3.Zero, new Vector3(2, 2, 2));
        // Passing 0.3 above the top edge: a ray misses, a sphere of radius 0.5 clips the edge.
        var origin = new Vector3(-5, 1.3f, 0);
        Assert.False(P.Raycast(origin, Vector3.UnitX, out _));
        Assert.True(P.SphereCast(origin, 0.5f, Vector3.UnitX, out var hit));
        // The centre passes 0.3 above the edge, so contact begins when it is sqrt(0.25 - 0.09) =
        // 0.4 short of the face. The face is 4 away, which gives 3.6.
        float expected = 4 - MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(expected, hit.Distance, 3);
        AssertNear(new Vector3(-1, 1, 0), hit.Point, 1e-3f);
        // The sphere starts 0.2 above the top face with a radius of 0.5, so it already overlaps
        // and the hit is at distance 0.
        Assert.True(P.SphereCast(new Vector3(0, 1.2f, 0), 0.5f, Vector3.UnitX, out hit));
        Assert.Equal(0, hit.Distance);
        var all = new RaycastHit[4];
        Sphere(new Vector3(6, 1.3f, 0), 0.5f);
        Assert.Equal(2, P.SphereCastAll(origin, 0.5f, Vector3.UnitX, all, 20));
        Assert.True(all[0].Distance < all[1].Distance);
    }

    [Fact]
    public void Moved_static_is_found_at_its_new_place_after_a_step()
    {
        var b = Box(Vector3.Zero, Vector3.One);
        // Querying first makes sure the box was found at its old place before it moves. It has no
        // body, so the step must pick up the change from the transform alone; its near face then
        // lies at 99.5, 9.5 from the ray's start.
        Assert.True(P.CheckSphere(Vector3.Zero, 0.1f));
        b.Transform.Position = new Vector3(100, 0, 0);
        Steps(1);
        Assert.False(P.CheckSphere(Vector3.Zero, 0.1f));
        Assert.True(P.CheckSphere(new Vector3(100, 0, 0), 0.1f));
        Assert.True(P.Raycast(new Vector3(90, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void ClosestPoint_and_bounds()
    {
        var box = Box(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        // The box spans 0 to 2 along X, so an outside point is clamped to the face at 2, while a
        // point inside comes back unchanged.
        AssertNear(new Vector3(2, 0.5f, 0), box.ClosestPoint(new Vector3(5, 0.5f, 0)));
        AssertNear(new Vector3(1.5f, 0, 0), box.ClosestPoint(new Vector3(1.5f, 0, 0)));
        Assert.Equal(new Vector3(0, -1, -1), box.Bounds.Min);
        Assert.True(box.Bounds.Contains(new Vector3(1.9f, 0.9f, -0.9f)));
    }

    /// <summary>
    /// Compares by straight-line distance, not per component, and accepts a gap equal to the
    /// tolerance. DynamicsTests uses it as well.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}
