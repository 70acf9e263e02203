/*
 * Decides whether two colliders overlap, and reduces a collider to a simple core for body
 * contacts. Test refreshes both shapes, rejects pairs whose bounds are apart, then picks a method
 * by type: signed distance for spheres, segment distance for capsule pairs, a walk along the
 * segment for a capsule against another shape, separating axes for boxes, and alternating
 * projection for the rest. Touching counts as overlapping. Nothing is kept between calls beyond
 * the colliders' own cached world data.
 */
using System.Numerics;

namespace Hayfield.Engine.Physics;

/// <summary>Shape-against-shape overlap, exact for spheres, capsules and boxes; rings are approximated.</summary>
internal static class Overlap
{
    public static bool Test(Collider a, Collider b)
    {
        // The world fields read below do not refresh themselves, so both caches are brought up to
        // date first.
        a.EnsureWorld();
        b.EnsureWorld();
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        // Distance is negative inside, so a sphere wholly within the other shape passes too. The
        // order of these checks matters: later branches rely on spheres having been handled.
        if (a is SphereCollider sa) return b.SignedDistanceWorld(sa.WorldCenter, out _, out _) <= sa.WorldRadius;
        if (b is SphereCollider sb) return a.SignedDistanceWorld(sb.WorldCenter, out _, out _) <= sb.WorldRadius;
        if (a is CapsuleCollider ca && b is CapsuleCollider cb)
        {
            float r = ca.WorldRadius + cb.WorldRadius;
            // SegmentSegment returns a squared distance, so the summed radii are squared as well.
            return Geometry.SegmentSegment(ca.P0, ca.P1, cb.P0, cb.P1, out _, out _) <= r * r;
        }
        if (a is CapsuleCollider cap) return SegmentAgainst(cap, b);
        if (b is CapsuleCollider cap2) return SegmentAgainst(cap2, a);
        if (a is BoxCollider ba && b is BoxCollider bb) return BoxBox(ba, bb);
        return Alternate(a, b);
    }

    /// <summary>Capsule against a box or ring: walk between the nearest points of the segment and the shape.</summary>
    private static bool SegmentAgainst(CapsuleCollider c, Collider other)
    {
        // Starts from the segment point nearest the middle of the other shape's bounds.
        Geometry.ClosestOnSegment(other.Bounds.Center, c.P0, c.P1, out var p);
        for (int i = 0; i < 8; i++)
        {
            float sd = other.SignedDistanceWorld(p, out var q, out _);
            if (sd <= c.WorldRadius) return true;
            var prev = p;
            // Project the surface point back onto the segment; once that moves less than 1e-5
            // units, further passes gain nothing.
            Geometry.ClosestOnSegment(q, c.P0, c.P1, out p);
            if (Vector3.DistanceSquared(prev, p) < 1e-10f) break;
        }
        // The segment's ends can be nearer than the point the walk settled on.
        return other.SignedDistanceWorld(c.P0, out _, out _) <= c.WorldRadius
            || other.SignedDistanceWorld(c.P1, out _, out _) <= c.WorldRadius;
    }

    /// <summary>Alternating nearest points between two shapes (exact for convex pairs, close for rings).</summary>
    private static bool Alternate(Collider a, Collider b)
    {
        var p = a.Bounds.Center;
        for (int i = 0; i < 12; i++)
        {
            if (b.SignedDistanceWorld(p, out var q, out _) <= 0) return true;
            // q lies on b's surface, so finding it inside a proves a shared point. Otherwise a's
            // nearest point to q starts the next pass.
            if (a.SignedDistanceWorld(q, out var pa, out _) <= 0) return true;
            if (Vector3.DistanceSquared(pa, p) < 1e-10f) break;
            p = pa;
        }
        // Last check after the walk: b's bounds centre may itself lie in both shapes.
        return b.SignedDistanceWorld(b.Bounds.Center, out _, out _) <= 0 && a.SignedDistanceWorld(b.Bounds.Center, out _, out _) <= 0;
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when their projections are disjoint on one
    /// of 15 axes, the three face normals of each and the nine cross products of their edges.
    /// </summary>
    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, a.WorldRotation);
        ax[1] = Vector3.Transform(Vector3.UnitY, a.WorldRotation);
        ax[2] = Vector3.Transform(Vector3.UnitZ, a.WorldRotation);
        bx[0] = Vector3.Transform(Vector3.UnitX, b.WorldRotation);
        bx[1] = Vector3.Transform(Vector3.UnitY, b.WorldRotation);
        bx[2] = Vector3.Transform(Vector3.UnitZ, b.WorldRotation);
        var t = b.WorldCenter - a.WorldCenter;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], t, a.Half, ax, b.Half, bx)) return false;
            if (Separated(bx[i], t, a.Half, ax, b.Half, bx)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(ax[i], bx[j]);
            // Nearly parallel edges give a cross product too short to normalise, and the face
            // normals already cover that case.
            if (axis.LengthSquared() < 1e-8f) continue;
            if (Separated(Vector3.Normalize(axis), t, a.Half, ax, b.Half, bx)) return false;
        }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the sum of both boxes' half-widths there.
    /// Aligned boxes with half-width 1 are separated at 2.5 apart, but not at 2, where they touch.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, Vector3 ha, ReadOnlySpan<Vector3> ax, Vector3 hb, ReadOnlySpan<Vector3> bx)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>A segment with a radius standing for a collider in body-against-body contacts.</summary>
    public static void Core(Collider c, out Vector3 p0, out Vector3 p1, out float r)
    {
        c.EnsureWorld();
        switch (c)
        {
            case SphereCollider s:
                // Equal ends make a segment of zero length, which SegmentSegment accepts as a
                // point.
                p0 = p1 = s.WorldCenter;
                r = s.WorldRadius;
                return;
            case CapsuleCollider k:
                p0 = k.P0;
                p1 = k.P1;
                r = k.WorldRadius;
                return;
            case BoxCollider b:
                p0 = p1 = b.WorldCenter;
                // The largest sphere that fits at the box's centre: half sizes 2, 0.5 and 1 give
                // radius 0.5, so the long ends lie outside the core.
                r = MathF.Min(b.Half.X, MathF.Min(b.Half.Y, b.Half.Z));
                return;
            default:
                // Other shapes get a sphere at the centre of their world bounds, sized by the
                // smallest extent, so it depends on how the shape is turned.
                var e = c.Bounds.Extents;
                p0 = p1 = c.Bounds.Center;
                r = MathF.Min(e.X, MathF.Min(e.Y, e.Z));
                return;
        }
    }
}
