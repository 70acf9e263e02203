/*
 * Keeps the parent-child tree of scene objects and turns local placement into world placement on
 * demand. Setters store only local values and mark this transform and its descendants dirty;
 * reading a world value calls Refresh, which brings the ancestors up to date first and then caches
 * the matrix and rotation. World setters convert their value into the parent's space and go
 * through the local setters. SetParent relinks the tree, keeps the scene's root list in step and
 * passes on the scene. The static helpers at the end build rotations from directions.
 */
using System.Numerics;

namespace Hayfield.Engine.Core;

/// <summary>
/// Place of a scene object: local position, rotation and scale relative to the parent; world values are
/// derived and cached until something above changes. +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order. This list and each child's Parent describe the same link, so
    /// both must change together, as SetParent does.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is set, all descendants are dirty too: Refresh cleans the parents before the
    /// child, and marking goes down the tree. The early returns in MarkDirty and MarkWorldDirty
    /// rely on that.
    /// </summary>
    private bool worldDirty;

    /// <summary>The renderers on this object, told when its world matrix goes out of date (the render index follows them).</summary>
    internal Rendering.MeshRenderer? Renderers;

    /// <summary>Set while an animator on this object is switched on: the renderers below are filed with it.</summary>
    internal Rendering.RenderGroup? Group;

    /// <summary>The colliders on this object, told likewise (the physics world re-files only what moved).</summary>
    internal Physics.Collider? Colliders;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    private int ownVersion;

    /// <summary>Changes on every change of this transform or one above it; lets readers cache.</summary>
    public int Version => Parent is null ? ownVersion : unchecked(ownVersion + Parent.Version);

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int SiblingIndex
    {
        get
        {
            if (Parent is not null) return Parent.children.IndexOf(this);
            return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        }
        set
        {
            if (Parent is null)
            {
                SceneObject.Scene?.MoveRoot(SceneObject, value);
                return;
            }
            var list = Parent.children;
            list.Remove(this);
            // The clamp runs after the removal, so with three siblings the highest index is 2, and
            // int.MaxValue lands at the end.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        // The wanted world point is expressed in the parent's space, which takes the parent's
        // scale and rotation into account.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent times local, so the parent's part is taken off on the left:
        // under a parent turned 90 degrees about Y, a world turn of 120 about Y is stored as 30.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return world; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        // Applies the shortest turn from the current up to the new one in world space, on top of
        // the present rotation.
        set => Rotation = FromTo(Up, value) * Rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        // A matrix without an inverse, such as one with a zero scale on an axis, gives the zero
        // vector.
        return Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(worldPoint, inv) : Vector3.Zero;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Applies scale and rotation but no translation, whereas TransformDirection applies rotation
    /// alone and keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns about an axis given in world space by degrees.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees)
    {
        // An axis of almost no length has no direction, and normalizing it would give NaN, so the
        // call does nothing.
        if (worldAxis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * (MathF.PI / 180f));
        Rotation = q * Rotation;
    }

    /// <summary>Turns about an axis given in local space by degrees.</summary>
    public void RotateLocal(Vector3 localAxis, float degrees)
    {
        if (localAxis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * (MathF.PI / 180f));
        // Multiplying on the right makes the turn happen in local axes; RotateAround multiplies on
        // the left for world axes.
        LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Re-parents; with worldPositionStays the world placement is kept, else the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this) return;
        // Walks up from the new parent. A cycle would make the loops up the parent chain, such as
        // Root, run forever.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) return; // would make a cycle
        }

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            // World values must be read before Parent changes, since they are computed through the
            // old parent.
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }

        bool wasActive = SceneObject.ActiveInHierarchy;
        var oldScene = SceneObject.Scene;
        if (Parent is not null) Parent.children.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent is not null)
        {
            // The child goes to the end, so setting the same parent again also makes it the last
            // sibling.
            parent.children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            var scene = oldScene ?? SceneManager.ActiveScene;
            scene?.AddRoot(SceneObject);
            SceneObject.SetSceneRecursive(scene);
        }

        Rendering.RenderIndex.Reparented(this);

        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's world scale keeps the size: world scale 2 under a
            // parent of scale 4 gives a local 0.5.
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        else
        {
            MarkDirty();
        }

        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // Counted before the early return, so Version changes even when the cached matrix is
        // already out of date.
        ownVersion++;
        if (worldDirty) return;
        worldDirty = true;
        // The indexes are told only when the transform goes from clean to dirty; further moves
        // before the next world read send no second notice.
        if (Renderers is not null || Group is not null) Rendering.RenderIndex.TransformMoved(this);
        if (Colliders is not null) Physics.PhysicsWorld.TransformMoved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    /// <summary>
    /// Leaves ownVersion alone, because Version already includes the ancestor that changed.
    /// </summary>
    private void MarkWorldDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        if (Renderers is not null || Group is not null) Rendering.RenderIndex.TransformMoved(this);
        if (Colliders is not null) Physics.PhysicsWorld.TransformMoved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // Scale, turn, move, built in place: the rotation's rows scaled and the position in the last row are
        // the numbers the three matrices multiplied give, without two of the products.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        var s = localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = localPosition.X; local.M42 = localPosition.Y; local.M43 = localPosition.Z;
        var parent = Parent;
        if (parent is null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            parent.Refresh();
            // Vectors are rows here, so the local matrix comes first: local x 1 under a parent at
            // x 5 with scale 2 lands at 7. Quaternions compose the other way round, parent first.
            world = local * parent.world;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        worldDirty = false;
    }

    internal void RemoveChildOnDestroy(Transform child) => children.Remove(child);

    internal List<Transform> ChildList => children;

    /// <summary>Room for <paramref name="count"/> children, for a holder that pooled things are moved under in play.</summary>
    public void ReserveChildren(int count)
    {
        // Only ever grows the list, as setting a capacity below the current count would throw.
        if (children.Capacity < count) children.Capacity = count;
    }

    internal static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right axis.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the images of the X, Y and Z axes, so the resulting rotation carries +Z
        // onto the forward direction.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // For opposite directions the cross product vanishes and gives no axis, so any
            // perpendicular one serves for the half turn; Y replaces X when the vector lies along
            // X.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product with 1 + dot is the half-angle quaternion before scaling: X to Y gives
        // (0, 0, 1, 1), which normalizes to 90 degrees about Z.
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }
}
