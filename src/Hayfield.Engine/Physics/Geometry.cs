/*
 * Stateless maths that the colliders and the overlap tests use for rays, segments and angles. The
 * ray routines return an entry distance and fail when the origin is already inside, so sphere
 * casts check for a starting overlap first and then cast a ray against a shape grown by the
 * sphere's radius. The capsule ray is built from the segment and sphere routines. The angle
 * helpers share one convention about +Y and wrap differences by whole turns, so their inputs need
 * not be normalised.
 */
using System.Numerics;

namespace Hayfield.Engine.Physics;

/// <summary>Shape maths shared by the colliders. Directions are unit length; distances are world units.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with squared lengths as well as lengths: a segment whose squared length is at most
    /// 1e-6, about 0.001 units long, is treated as a point.
    /// </summary>
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// Casts pass a zero fallback so that a direction with no usable length can be recognised and
    /// rejected.
    /// </summary>
    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > Epsilon ? v / l : fallback;
    }

    /// <summary>First entry of a ray into a sphere; false when the origin is inside or it misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0) return false;
        // With d of unit length the quadratic's leading term is 1. Centre at the origin, r = 1, o
        // = (-3,0,0), d = +X: cc = 8, b = -3, disc = 1, so t = 2.
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    /// <summary>
    /// Returns the position along a-b, clamped to 0..1; a point-like segment gives 0 and a itself.
    /// </summary>
    public static float ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out Vector3 closest)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float s = len2 > Epsilon ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        closest = a + ab * s;
        return s;
    }

    /// <summary>First entry of a ray into a capsule (segment a-b, radius r); false when inside or missing.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        // Starts at the largest float so the cap tests can compare against it; it keeps that value
        // on a miss.
        t = float.MaxValue;
        ClosestOnSegment(o, a, b, out var q);
        if (Vector3.DistanceSquared(o, q) <= r * r) return false;
        bool hit = false;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(d, oa);
            float oaoa = Vector3.Dot(oa, oa);
            // Cylinder quadratic scaled by the squared axis length, which avoids a division. qa
            // nears zero when the ray runs along the axis, and then just the caps can be hit.
            float qa = baba - bard * bard;
            if (qa > Epsilon * baba)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(h)) / qa;
                    // Projection of the hit on the axis, also scaled: strictly between 0 and baba
                    // means the side wall, not beyond an end.
                    float y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba)
                    {
                        t = tc;
                        hit = true;
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, out float ts) && ts < t) { t = ts; hit = true; }
        if (RaySphere(o, d, b, r, out ts) && ts < t) { t = ts; hit = true; }
        return hit;
    }

    /// <summary>Closest points of two segments; returns the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1; c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= Epsilon)
        {
            // The first segment is a point here, so project it onto the second.
            s = 0; t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0; s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearly parallel segments have no single closest pair, so s starts at 0 and t
                // follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s is solved again for that
                // end.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Ray against an axis-aligned box centred at the origin; entry distance and face normal.</summary>
    public static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        float tmin = 0, tmax = float.MaxValue;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < Epsilon)
            {
                // Parallel to this pair of faces: the ray never crosses them, so it must already
                // lie between them.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            // The latest entry and earliest exit over the three axes bound the hit. With h = 1 on
            // each axis, o = (-3,0,0) and d = +X, the planes are crossed at 2 and 4, giving t = 2
            // and normal -X.
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false; // origin inside
        t = tmin;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = n;
        return true;
    }

    public static bool AngleInArc(float theta, float start, float span)
    {
        if (span >= MathF.Tau - 1e-5f) return true;
        float rel = theta - start;
        // Brings the offset into one turn: theta 0.5, start 6, span 1 gives -5.5, then about 0.78,
        // which is inside.
        rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
        return rel <= span;
    }

    /// <summary>Angle about +Y measured from +X the way a positive rotation about +Y turns (towards -Z).</summary>
    public static float AngleOf(float x, float z) => MathF.Atan2(-z, x);

    /// <summary>
    /// Inverse of AngleOf for unit directions: a quarter turn gives -Z.
    /// </summary>
    public static Vector3 DirOf(float angle) => new(MathF.Cos(angle), 0, -MathF.Sin(angle));

    /// <summary>
    /// Shorter way round, from 0 to pi: 6.2 and 0.1 differ by 6.1, so the result is about 0.18.
    /// </summary>
    public static float AngularDistance(float a, float b)
    {
        float d = a - b;
        d -= MathF.Floor(d / MathF.Tau) * MathF.Tau;
        return d > MathF.PI ? MathF.Tau - d : d;
    }
}
