/*
 * Answers distance and ray queries against a ring with gaps. Setters and arc edits call
 * Invalidate, because the queries rely on the world pose, scale and radian arcs that RefreshWorld
 * stores. A query moves its input into the ring's local frame, works there at unit scale, then
 * rotates the result back and multiplies distances by scale. SignedDistanceWorld uses InsideExit
 * for a point in the solid and the Consider helpers for one outside. RaycastWorld tries flat,
 * curved and end faces in turn, all narrowing one shared best distance.
 */
using System.Numerics;

namespace Hayfield.Engine.Physics;

/// <summary>One solid piece of a ring, from StartDeg to EndDeg (EndDeg may pass 360).</summary>
public readonly record struct ArcSegment(float StartDeg, float EndDeg);

/// <summary>
/// A ring around the local Y axis made of solid annular sectors, so a ball falls through the gaps
/// between them. Angles are degrees about +Y, 0 along local +X, growing the way a positive rotation
/// about +Y turns +X (towards -Z). Height is the ring's thickness along Y, centred on Center.
/// The largest axis of the world scale scales the ring uniformly.
/// </summary>
public sealed class ArcCollider : Collider
{
    /// <summary>
    /// Kept as given, in degrees and in the order added; overlapping arcs are not merged.
    /// </summary>
    private readonly List<ArcSegment> arcs = new();
    /// <summary>
    /// Rebuilt by RefreshWorld, which drops arcs without length, so an index here need not match
    /// one in arcs.
    /// </summary>
    private readonly List<Vector2> arcRad = new(); // start, span in radians
    private Vector3 center;
    private float innerRadius = 0.5f;
    private float outerRadius = 1f;
    private float height = 0.2f;
    private Vector3 worldCenter;
    private Quaternion worldRotation;
    private Quaternion inverseRotation;
    /// <summary>
    /// ToLocal divides by this, so both queries return early when it is near zero.
    /// </summary>
    private float scale = 1;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }

    public float InnerRadius { get => innerRadius; set { innerRadius = MathF.Max(0, value); Invalidate(); } }

    public float OuterRadius { get => outerRadius; set { outerRadius = MathF.Max(0, value); Invalidate(); } }

    public float Height { get => height; set { height = MathF.Max(0, value); Invalidate(); } }

    public int ArcCount => arcs.Count;

    public ArcSegment GetArc(int index) => arcs[index];

    /// <summary>
    /// The ends may come in either order; RefreshWorld takes the smaller as the start.
    /// </summary>
    public void AddArc(float startDeg, float endDeg)
    {
        arcs.Add(new ArcSegment(startDeg, endDeg));
        Invalidate();
    }

    public void ClearArcs()
    {
        arcs.Clear();
        Invalidate();
    }

    public void SetArcs(ReadOnlySpan<ArcSegment> segments)
    {
        arcs.Clear();
        for (int i = 0; i < segments.Length; i++) arcs.Add(segments[i]);
        Invalidate();
    }

    /// <summary>
    /// Sorting the radii here lets the setters run in any order, even while the inner radius is
    /// briefly the larger.
    /// </summary>
    private float Ri => MathF.Min(innerRadius, outerRadius);

    private float Ro => MathF.Max(innerRadius, outerRadius);

    private protected override Aabb RefreshWorld()
    {
        worldCenter = Transform.TransformPoint(center);
        worldRotation = Transform.Rotation;
        inverseRotation = Quaternion.Inverse(worldRotation);
        scale = MaxAbs(Transform.LossyScale);
        arcRad.Clear();
        for (int i = 0; i < arcs.Count; i++)
        {
            var a = arcs[i];
            // An arc from 350 to 370 becomes start 350 and span 20 degrees, and one from 90 to 30
            // becomes start 30 and span 60. A longer arc is capped at one full turn.
            float span = MathF.Min(MathF.Abs(a.EndDeg - a.StartDeg), 360f) * (MathF.PI / 180f);
            float start = MathF.Min(a.StartDeg, a.EndDeg) * (MathF.PI / 180f);
            if (span > 0) arcRad.Add(new Vector2(start, span));
        }
        // The box holds the whole ring whatever arcs exist, so it also covers the gaps.
        return OrientedBounds(worldCenter, worldRotation, new Vector3(Ro, height * 0.5f, Ro) * scale);
    }

    /// <summary>
    /// Undoes ToWorld step by step, so the two must change together.
    /// </summary>
    private Vector3 ToLocal(Vector3 p) => Vector3.Transform(p - worldCenter, inverseRotation) / scale;

    private Vector3 ToWorld(Vector3 q) => Vector3.Transform(q * scale, worldRotation) + worldCenter;

    internal override float SignedDistanceWorld(Vector3 p, out Vector3 closest, out Vector3 normal)
    {
        closest = p;
        normal = Vector3.UnitY;
        // With no arcs or almost no size there is no surface; float.MaxValue then loses to any
        // real distance, and closest and normal keep the values set above.
        if (arcRad.Count == 0 || scale <= Geometry.Epsilon) return float.MaxValue;
        var q = ToLocal(p);
        float hh = height * 0.5f, ri = Ri, ro = Ro;
        float rho = MathF.Sqrt(q.X * q.X + q.Z * q.Z);
        float theta = Geometry.AngleOf(q.X, q.Z);
        float bestD2 = float.MaxValue;
        Vector3 bestC = q;
        for (int i = 0; i < arcRad.Count; i++)
        {
            var a = arcRad[i];
            bool inAngle = Geometry.AngleInArc(theta, a.X, a.Y);
            // The first arc that holds the point decides the result, without looking at arcs that
            // overlap it.
            if (inAngle && rho >= ri && rho <= ro && MathF.Abs(q.Y) <= hh)
            {
                InsideExit(q, rho, theta, a, hh, ri, ro, out var lc, out var ln, out float depth);
                closest = ToWorld(lc);
                normal = Vector3.Transform(ln, worldRotation);
                return -depth * scale;
            }
            float y = Math.Clamp(q.Y, -hh, hh);
            if (inAngle)
            {
                float r = Math.Clamp(rho, ri, ro);
                // On the axis there is no radial direction to divide out, so the arc's start
                // direction is used.
                var dir = rho > Geometry.Epsilon ? new Vector3(q.X / rho, 0, q.Z / rho) : Geometry.DirOf(a.X);
                // With radii 0.5 and 1, half height 0.1 and local point (2, 0.3, 0) inside the
                // arc's angle, the candidate is (1, 0.1, 0), about 1.02 away.
                Consider(q, dir * r + new Vector3(0, y, 0), ref bestD2, ref bestC);
            }
            else
            {
                // From outside the arc's angle the nearest point lies on one of its two end faces,
                // so both are tried.
                ConsiderEnd(q, rho, theta, a.X, y, ri, ro, ref bestD2, ref bestC);
                ConsiderEnd(q, rho, theta, a.X + a.Y, y, ri, ro, ref bestD2, ref bestC);
            }
        }
        var diff = q - bestC;
        float l = MathF.Sqrt(bestD2);
        closest = ToWorld(bestC);
        // A point on the surface gives no usable direction, so the ring's up axis is used.
        normal = Vector3.Transform(l > Geometry.Epsilon ? diff / l : Vector3.UnitY, worldRotation);
        return l * scale;
    }

    private static void Consider(Vector3 q, Vector3 c, ref float bestD2, ref Vector3 bestC)
    {
        float d2 = Vector3.DistanceSquared(q, c);
        if (d2 < bestD2) { bestD2 = d2; bestC = c; }
    }

    private static void ConsiderEnd(Vector3 q, float rho, float theta, float edge, float y, float ri, float ro, ref float bestD2, ref Vector3 bestC)
    {
        // Projects the point onto the edge direction. With radii 0.5 and 1 and rho 2, an edge 60
        // degrees away gives 2 * 0.5 = 1; one 120 degrees away gives -1, clamped to 0.5.
        float r = Math.Clamp(rho * MathF.Cos(Geometry.AngularDistance(theta, edge)), ri, ro);
        Consider(q, Geometry.DirOf(edge) * r + new Vector3(0, y, 0), ref bestD2, ref bestC);
    }

    /// <summary>
    /// Picks the face with the least depth, starting from the nearer flat face; another face
    /// replaces it only when strictly shallower. At rho 0.95, outer radius 1, half height 0.1 and
    /// height 0.02, the flat depth 0.08 loses to the outer wall's 0.05.
    /// </summary>
    private static void InsideExit(Vector3 q, float rho, float theta, Vector2 a, float hh, float ri, float ro, out Vector3 c, out Vector3 n, out float depth)
    {
        var radial = rho > Geometry.Epsilon ? new Vector3(q.X / rho, 0, q.Z / rho) : Geometry.DirOf(a.X);
        depth = hh - MathF.Abs(q.Y);
        n = q.Y >= 0 ? Vector3.UnitY : -Vector3.UnitY;
        c = new Vector3(q.X, q.Y >= 0 ? hh : -hh, q.Z);
        if (ro - rho < depth) { depth = ro - rho; n = radial; c = radial * ro + new Vector3(0, q.Y, 0); }
        // With an inner radius of zero there is no hole, so no inner wall to leave through.
        if (ri > 0 && rho - ri < depth) { depth = rho - ri; n = -radial; c = radial * ri + new Vector3(0, q.Y, 0); }
        // A full turn has no end faces; the small margin absorbs rounding in the conversion to
        // radians.
        if (a.Y < MathF.Tau - 1e-5f)
        {
            float start = a.X, end = a.X + a.Y;
            // The distance to the end plane is rho times the sine of the angle to it. Beyond 90
            // degrees the nearest part of the face is at the axis, so the angle is capped and the
            // distance becomes rho.
            float ds = rho * MathF.Sin(MathF.Min(Geometry.AngularDistance(theta, start), MathF.PI / 2));
            if (ds < depth)
            {
                depth = ds;
                n = new Vector3(MathF.Sin(start), 0, MathF.Cos(start));
                c = q - n * ds;
            }
            float de = rho * MathF.Sin(MathF.Min(Geometry.AngularDistance(theta, end), MathF.PI / 2));
            if (de < depth)
            {
                depth = de;
                n = new Vector3(-MathF.Sin(end), 0, -MathF.Cos(end));
                c = q - n * de;
            }
        }
    }

    internal override bool RaycastWorld(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (arcRad.Count == 0 || scale <= Geometry.Epsilon) return false;
        // A ray that starts in the solid or on its surface reports no hit.
        if (SignedDistanceWorld(o, out _, out _) <= 0) return false;
        var lo = ToLocal(o);
        var ld = Vector3.Transform(d, inverseRotation); // unit; local distances are world / scale
        float hh = height * 0.5f, ri = Ri, ro = Ro;
        float best = float.MaxValue;
        var bestN = Vector3.Zero;

        // Flat faces.
        if (MathF.Abs(ld.Y) > Geometry.Epsilon)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // From height 1.1 straight down onto half height 0.1, the bottom face gives 1.2
                // and then the top gives 1, which replaces it.
                float tp = (s * hh - lo.Y) / ld.Y;
                if (tp < 0 || tp >= best) continue;
                var p = lo + ld * tp;
                float rho = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
                // The plane is endless, so a crossing in the hole, beyond the rim or in a gap is
                // thrown out.
                if (rho < ri || rho > ro || !InAnyArc(Geometry.AngleOf(p.X, p.Z))) continue;
                best = tp;
                bestN = new Vector3(0, s, 0);
            }
        }

        // Curved faces.
        float qa = ld.X * ld.X + ld.Z * ld.Z;
        // A ray along the axis never crosses a curved wall, and CylinderFace divides by qa.
        if (qa > Geometry.Epsilon)
        {
            CylinderFace(lo, ld, qa, ro, hh, 1, ref best, ref bestN);
            // The sign -1 turns the normal towards the axis, which is outward for the wall of the
            // hole.
            if (ri > 0) CylinderFace(lo, ld, qa, ri, hh, -1, ref best, ref bestN);
        }

        // End faces of each arc.
        for (int i = 0; i < arcRad.Count; i++)
        {
            var a = arcRad[i];
            if (a.Y >= MathF.Tau - 1e-5f) continue;
            // The normal points away from the arc: at start angle 0 the solid grows towards -Z and
            // the normal is +Z. The end face uses the opposite sign.
            EndFace(lo, ld, a.X, new Vector3(MathF.Sin(a.X), 0, MathF.Cos(a.X)), hh, ri, ro, ref best, ref bestN);
            float e = a.X + a.Y;
            EndFace(lo, ld, e, new Vector3(-MathF.Sin(e), 0, -MathF.Cos(e)), hh, ri, ro, ref best, ref bestN);
        }

        if (best == float.MaxValue) return false;
        // best is a local length, while maxDistance is in world units, so scaling comes before the
        // comparison.
        t = best * scale;
        if (t > maxDistance) return false;
        normal = Vector3.Transform(bestN, worldRotation);
        return true;
    }

    private void CylinderFace(Vector3 lo, Vector3 ld, float qa, float r, float hh, float sign, ref float best, ref Vector3 bestN)
    {
        float qb = 2 * (lo.X * ld.X + lo.Z * ld.Z);
        float qc = lo.X * lo.X + lo.Z * lo.Z - r * r;
        float disc = qb * qb - 4 * qa * qc;
        if (disc < 0) return;
        float sq = MathF.Sqrt(disc);
        // The nearer root comes first. From x = 3 towards -X with radius 1 the roots are 2 and 4;
        // the farther one still counts when the nearer falls in a gap or misses the height.
        for (int k = -1; k <= 1; k += 2)
        {
            float tc = (-qb + k * sq) / (2 * qa);
            if (tc < 0 || tc >= best) continue;
            var p = lo + ld * tc;
            if (MathF.Abs(p.Y) > hh || !InAnyArc(Geometry.AngleOf(p.X, p.Z))) continue;
            best = tc;
            bestN = Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * sign;
        }
    }

    private static void EndFace(Vector3 lo, Vector3 ld, float angle, Vector3 n, float hh, float ri, float ro, ref float best, ref Vector3 bestN)
    {
        float dn = Vector3.Dot(ld, n);
        if (MathF.Abs(dn) < Geometry.Epsilon) return;
        // The plane passes through the axis and so through the local origin, which is why no
        // offset appears.
        float tp = -Vector3.Dot(lo, n) / dn;
        if (tp < 0 || tp >= best) return;
        var p = lo + ld * tp;
        // Signed, so a crossing on the opposite side of the axis is negative and fails the inner
        // radius test.
        float along = Vector3.Dot(p, Geometry.DirOf(angle));
        if (MathF.Abs(p.Y) > hh || along < ri || along > ro) return;
        best = tp;
        bestN = n;
    }

    private bool InAnyArc(float theta)
    {
        for (int i = 0; i < arcRad.Count; i++)
        {
            if (Geometry.AngleInArc(theta, arcRad[i].X, arcRad[i].Y)) return true;
        }
        return false;
    }

    internal override int GetProbes(Span<Vector4> probes)
    {
        // Carried rings are rare; a sphere of the ring's thickness at its centre stands in.
        probes[0] = new Vector4(worldCenter, height * 0.5f * scale);
        // The number of probes written; the caller's span needs room for at least one.
        return 1;
    }
}
