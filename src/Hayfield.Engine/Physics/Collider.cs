using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Physics;

/// <summary>
/// A solid or trigger volume. Layer and tag are those of its scene object; the rigid body on the same
/// object or the nearest parent carries it. World shape data is cached and refreshed when the transform's
/// version or a shape value changes.
/// </summary>
public abstract class Collider : Component
{
    private static RunCensus census;

    internal static int Census => census.Count;

    protected Collider()
    {
        Runtime.GetSystem<PhysicsWorld>()?.Reserve(census.Made(), 0);
    }

    protected internal override void OnDestroy() => census.Gone();

    protected internal override void PrepareWhileOff() => PhysicsWorld.PrepareStayHandlers(this);

    private bool isTrigger;
    private int worldVersion = int.MinValue;
    private bool shapeDirty = true;
    private Aabb bounds;

    /// <summary>Bumped on every refresh of the world data, so the broad phase can tell it moved.</summary>
    internal int WorldStamp;

    internal bool Registered;
    internal int QueryStamp;
    internal Rigidbody? Body;
    internal SpatialGrid.Proxy Proxy;
    internal int WorldIndex = -1;
    internal int CastStamp;
    internal Aabb SyncedBounds;

    // What the trigger pass last saw of this collider: while it all holds, its pairs are kept, not searched for.
    internal int DetectedStamp = int.MinValue;
    internal int DetectedLayer;
    internal bool DetectedTrigger;
    internal Rigidbody? DetectedBody;
    internal bool TriggerDirty;

    // The world it is filed in, and whether it waits in that world's queues of changed colliders.
    internal PhysicsWorld? World;
    internal bool SyncQueued;
    internal bool DetectQueued;
    internal Collider? NextOnTransform;

    // The stay handlers of this collider's object and of its body's object, rebuilt when either gains a component.
    internal ITriggerStayHandler[] StayOwn = Array.Empty<ITriggerStayHandler>();
    internal int StayOwnSeen = -1;
    internal ITriggerStayHandler[] StayBody = Array.Empty<ITriggerStayHandler>();
    internal int StayBodySeen = -1;
    internal SceneObject? StayBodyOwner;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.Changed(this);
        }
    }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Body : GetComponentInParent<Rigidbody>();

    public int Layer => SceneObject.Layer;

    public string Tag => SceneObject.Tag;

    /// <summary>World-space bounding box.</summary>
    public Aabb Bounds
    {
        get { EnsureWorld(); return bounds; }
    }

    /// <summary>The point of the volume nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        EnsureWorld();
        float sd = SignedDistanceWorld(point, out var closest, out _);
        return sd <= 0 ? point : closest;
    }

    /// <summary>Casts a ray against this collider alone (ignores enabled state and layers).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var d = Geometry.SafeNormalize(direction, Vector3.Zero);
        if (d == Vector3.Zero) return false;
        EnsureWorld();
        if (!RaycastWorld(origin, d, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Point = origin + d * t, Normal = n, Distance = t, Collider = this };
        return true;
    }

    protected void Invalidate()
    {
        shapeDirty = true;
        World?.Changed(this);
    }

    internal void EnsureWorld()
    {
        int v = Transform.Version;
        if (!shapeDirty && v == worldVersion) return;
        worldVersion = v;
        shapeDirty = false;
        bounds = RefreshWorld();
        WorldStamp++;
    }

    internal bool WorldOutOfDate => shapeDirty || Transform.Version != worldVersion;

    /// <summary>Recomputes the cached world shape; returns its bounds.</summary>
    private protected abstract Aabb RefreshWorld();

    /// <summary>Signed distance from p to the surface (negative inside), the nearest surface point and its outward normal.</summary>
    internal abstract float SignedDistanceWorld(Vector3 p, out Vector3 closest, out Vector3 normal);

    /// <summary>First entry of a ray from outside; false when the origin is inside or it misses.</summary>
    internal abstract bool RaycastWorld(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal);

    /// <summary>Spheres that stand for this collider when it is carried by a dynamic body (local to the body's world frame).</summary>
    internal abstract int GetProbes(Span<Vector4> probes);

    /// <summary>
    /// Sweeps a sphere; a sphere that starts overlapping hits at distance 0. The default advances
    /// conservatively by the signed distance, which never steps through the surface.
    /// </summary>
    internal virtual bool SphereCastWorld(Vector3 o, float r, Vector3 d, float maxDistance, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0;
        for (int i = 0; i < 128; i++)
        {
            var c = o + d * t;
            float sd = SignedDistanceWorld(c, out point, out normal);
            float gap = sd - r;
            if (gap <= 1e-4f)
            {
                if (i == 0 && sd <= 0) normal = -d;
                return true;
            }
            t += gap;
            if (t > maxDistance) break;
        }
        normal = default;
        point = default;
        return false;
    }

    protected internal override void OnEnable()
    {
        PhysicsWorld.Ensure().Register(this);
    }

    protected internal override void OnDisable()
    {
        // The world it joined, not the runtime's current one: an object kept past a runtime reset (a
        // template's or a static's) must not take a slot of the new world's colliders.
        World?.Unregister(this);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static Aabb OrientedBounds(Vector3 center, Quaternion rot, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return Aabb.FromCenter(center, e);
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    internal Vector3 WorldCenter;
    internal float WorldRadius;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }

    public float Radius { get => radius; set { radius = MathF.Max(0, value); Invalidate(); } }

    private protected override Aabb RefreshWorld()
    {
        WorldCenter = Transform.TransformPoint(center);
        WorldRadius = radius * MaxAbs(Transform.LossyScale);
        return Aabb.FromCenter(WorldCenter, new Vector3(WorldRadius));
    }

    internal override float SignedDistanceWorld(Vector3 p, out Vector3 closest, out Vector3 normal)
    {
        var v = p - WorldCenter;
        float l = v.Length();
        normal = l > Geometry.Epsilon ? v / l : Vector3.UnitY;
        closest = WorldCenter + normal * WorldRadius;
        return l - WorldRadius;
    }

    internal override bool RaycastWorld(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        if (!Geometry.RaySphere(o, d, WorldCenter, WorldRadius, out t) || t > maxDistance) return false;
        normal = Geometry.SafeNormalize(o + d * t - WorldCenter, -d);
        return true;
    }

    internal override bool SphereCastWorld(Vector3 o, float r, Vector3 d, float maxDistance, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = default;
        point = default;
        t = 0;
        if (Vector3.Distance(o, WorldCenter) <= WorldRadius + r)
        {
            SignedDistanceWorld(o, out point, out _);
            normal = -d;
            return true;
        }
        if (!Geometry.RaySphere(o, d, WorldCenter, WorldRadius + r, out t) || t > maxDistance) return false;
        normal = Geometry.SafeNormalize(o + d * t - WorldCenter, -d);
        point = WorldCenter + normal * WorldRadius;
        return true;
    }

    internal override int GetProbes(Span<Vector4> probes)
    {
        probes[0] = new Vector4(WorldCenter, WorldRadius);
        return 1;
    }
}

/// <summary>A box oriented by its transform; non-uniform scale stretches it along its own axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation;
    internal Quaternion InverseRotation;
    internal Vector3 Half;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }

    public Vector3 Size { get => size; set { size = Vector3.Abs(value); Invalidate(); } }

    private protected override Aabb RefreshWorld()
    {
        WorldCenter = Transform.TransformPoint(center);
        WorldRotation = Transform.Rotation;
        InverseRotation = Quaternion.Inverse(WorldRotation);
        Half = size * Vector3.Abs(Transform.LossyScale) * 0.5f;
        return OrientedBounds(WorldCenter, WorldRotation, Half);
    }

    internal Vector3 ToLocal(Vector3 p) => Vector3.Transform(p - WorldCenter, InverseRotation);

    internal Vector3 ToWorld(Vector3 q) => Vector3.Transform(q, WorldRotation) + WorldCenter;

    internal override float SignedDistanceWorld(Vector3 p, out Vector3 closest, out Vector3 normal)
    {
        var q = ToLocal(p);
        var c = Vector3.Clamp(q, -Half, Half);
        if (c != q)
        {
            var diff = q - c;
            float l = diff.Length();
            closest = ToWorld(c);
            normal = Vector3.Transform(diff / l, WorldRotation);
            return l;
        }
        // Inside: leave through the nearest face.
        int axis = 0;
        float best = Half.X - MathF.Abs(q.X);
        for (int i = 1; i < 3; i++)
        {
            float g = Half[i] - MathF.Abs(q[i]);
            if (g < best) { best = g; axis = i; }
        }
        var n = Vector3.Zero;
        float s = q[axis] >= 0 ? 1 : -1;
        n[axis] = s;
        c[axis] = Half[axis] * s;
        closest = ToWorld(c);
        normal = Vector3.Transform(n, WorldRotation);
        return -best;
    }

    internal override bool RaycastWorld(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        var lo = ToLocal(o);
        var ld = Vector3.Transform(d, InverseRotation);
        if (!Geometry.RayBoxLocal(lo, ld, Half, out t, out var ln) || t > maxDistance) return false;
        normal = Vector3.Transform(ln, WorldRotation);
        return true;
    }

    internal override bool SphereCastWorld(Vector3 o, float r, Vector3 d, float maxDistance, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = default;
        point = default;
        t = 0;
        if (SignedDistanceWorld(o, out point, out _) <= r)
        {
            normal = -d;
            return true;
        }
        var lo = ToLocal(o);
        var ld = Vector3.Transform(d, InverseRotation);
        if (!Geometry.RayBoxLocal(lo, ld, Half + new Vector3(r), out t, out _) || t > maxDistance) return false;
        var q = lo + ld * t;
        int outside = 0;
        for (int i = 0; i < 3; i++) if (MathF.Abs(q[i]) > Half[i] + 1e-5f) outside++;
        if (outside > 1)
        {
            // Near an edge or corner of the rounded box: the true hit is on an edge capsule.
            float best = float.MaxValue;
            for (int axis = 0; axis < 3; axis++)
            {
                int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
                for (int s1 = -1; s1 <= 1; s1 += 2)
                {
                    for (int s2 = -1; s2 <= 1; s2 += 2)
                    {
                        var p0 = Vector3.Zero;
                        p0[a1] = Half[a1] * s1;
                        p0[a2] = Half[a2] * s2;
                        var p1 = p0;
                        p0[axis] = -Half[axis];
                        p1[axis] = Half[axis];
                        if (Geometry.RayCapsule(lo, ld, p0, p1, r, out float te) && te < best) best = te;
                    }
                }
            }
            if (best > maxDistance) return false;
            t = best;
        }
        var c = o + d * t;
        SignedDistanceWorld(c, out point, out normal);
        return true;
    }

    internal override int GetProbes(Span<Vector4> probes)
    {
        // Corners make boxes land on their faces and tumble; the inner sphere keeps thin contacts solid.
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            var q = new Vector3((i & 1) != 0 ? Half.X : -Half.X, (i & 2) != 0 ? Half.Y : -Half.Y, (i & 4) != 0 ? Half.Z : -Half.Z);
            probes[n++] = new Vector4(ToWorld(q), 0);
        }
        probes[n++] = new Vector4(WorldCenter, MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)));
        return n;
    }
}

/// <summary>A capsule along a local axis (0 = X, 1 = Y, 2 = Z); Height includes the two caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;
    internal Vector3 P0;
    internal Vector3 P1;
    internal float WorldRadius;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }

    public float Radius { get => radius; set { radius = MathF.Max(0, value); Invalidate(); } }

    public float Height { get => height; set { height = MathF.Max(0, value); Invalidate(); } }

    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); Invalidate(); } }

    private protected override Aabb RefreshWorld()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        float axisScale = s[direction];
        float radialScale = MathF.Max(s[(direction + 1) % 3], s[(direction + 2) % 3]);
        WorldRadius = radius * radialScale;
        float halfSeg = MathF.Max(0, height * axisScale * 0.5f - WorldRadius);
        var axis = Vector3.Zero;
        axis[direction] = 1;
        var wc = Transform.TransformPoint(center);
        var wd = Vector3.Transform(axis, Transform.Rotation);
        P0 = wc - wd * halfSeg;
        P1 = wc + wd * halfSeg;
        return new Aabb(Vector3.Min(P0, P1) - new Vector3(WorldRadius), Vector3.Max(P0, P1) + new Vector3(WorldRadius));
    }

    internal override float SignedDistanceWorld(Vector3 p, out Vector3 closest, out Vector3 normal)
    {
        Geometry.ClosestOnSegment(p, P0, P1, out var s);
        var v = p - s;
        float l = v.Length();
        normal = l > Geometry.Epsilon ? v / l : Geometry.SafeNormalize(Vector3.Cross(P1 - P0, Vector3.UnitX), Vector3.UnitY);
        closest = s + normal * WorldRadius;
        return l - WorldRadius;
    }

    internal override bool RaycastWorld(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        if (!Geometry.RayCapsule(o, d, P0, P1, WorldRadius, out t) || t > maxDistance) return false;
        var p = o + d * t;
        Geometry.ClosestOnSegment(p, P0, P1, out var s);
        normal = Geometry.SafeNormalize(p - s, -d);
        return true;
    }

    internal override bool SphereCastWorld(Vector3 o, float r, Vector3 d, float maxDistance, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = default;
        point = default;
        t = 0;
        if (SignedDistanceWorld(o, out point, out _) <= r)
        {
            normal = -d;
            return true;
        }
        if (!Geometry.RayCapsule(o, d, P0, P1, WorldRadius + r, out t) || t > maxDistance) return false;
        SignedDistanceWorld(o + d * t, out point, out normal);
        return true;
    }

    internal override int GetProbes(Span<Vector4> probes)
    {
        probes[0] = new Vector4(P0, WorldRadius);
        probes[1] = new Vector4((P0 + P1) * 0.5f, WorldRadius);
        probes[2] = new Vector4(P1, WorldRadius);
        return 3;
    }
}
