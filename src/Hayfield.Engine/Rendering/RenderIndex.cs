using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Rendering;

/// <summary>A volume the render index can be asked about (the camera's view frustum).</summary>
public interface ISphereVolume
{
    bool Intersects(Vector3 centre, float radius);

    /// <summary>True only when the whole sphere lies inside (false is always safe: the parts are tested then).</summary>
    bool Contains(Vector3 centre, float radius);
}

/// <summary>Where the index keeps a renderer or a group: its column and its slot there.</summary>
internal struct IndexPlace
{
    public object? Cell;
    public int Slot;
    public bool MoveQueued;
}

/// <summary>
/// The renderers under one switched-on animator, filed as one sphere around the animator's object: a pose
/// moves limbs every frame, and following each of them would cost more than culling saves. The sphere is
/// measured from the members (with room to spare) and only ever grows.
/// </summary>
internal sealed class RenderGroup
{
    public Transform? Root;
    public readonly List<MeshRenderer> Members = new();

    /// <summary>Reach of the members from the root, in the root's own units.</summary>
    public float LocalRadius;
    public bool Unmeasured;
    public IndexPlace Place;
    public int ListSlot = -1;
}

/// <summary>
/// Every enabled mesh renderer filed by where it stands, in columns of ground <see cref="CellSize"/> wide,
/// so culling tests the columns and then only what stands in the columns in view. A lone renderer is filed
/// again only when its transform (or one above it) changes: a still prop costs nothing from frame to frame.
/// The renderers under a switched-on animator are filed together, as one sphere that moves with the
/// animator's object: its limbs cost nothing until the sphere is in view.
/// </summary>
public static class RenderIndex
{
    public const float CellSize = 8f;

    // A group's sphere: the farthest member measured, times this, plus the margin (world units).
    private const float GroupSlack = 1.25f;
    private const float GroupMargin = 0.25f;

    // Groups measured afresh per query, so a pose reaching farther than any before is found within a few frames
    // even while the group stands out of view.
    private const int MeasuredPerQuery = 16;

    private struct Slot
    {
        public Vector3 Centre;
        public float Radius;
        public MeshRenderer? Renderer;
        public RenderGroup? Group;
    }

    // A column's spheres lie side by side, so a query reads them in one sweep and touches only what it keeps.
    private sealed class Cell
    {
        public Slot[] Slots = new Slot[16];
        public int Count;
        public Vector3 Min;
        public Vector3 Max;
        public bool BoundsStale;
    }

    private static readonly Dictionary<(int X, int Z), Cell> cells = new();
    // Cells in the order they were made, so a query visits them in the same order every run.
    private static readonly List<Cell> order = new();
    private static readonly List<MeshRenderer> moved = new(1024);
    private static readonly List<RenderGroup> movedGroups = new(1024);
    // Groups with members, for the measuring in turn.
    private static readonly List<RenderGroup> groups = new(1024);
    private static int measureNext;
    private static bool following;

    /// <summary>
    /// The first query: every renderer is filed where it stands now, and moves are followed from here on.
    /// Until then (a headless run never asks) renderers are only counted.
    /// </summary>
    private static void FollowFromNow()
    {
        following = true;
        var all = MeshRenderer.Active;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            r.Place.MoveQueued = false;
            if (r.Indexed && r.Place.Cell is null && r.Group is null) Home(r);
        }
        moved.Clear();
        // Room in every column for as much again: things come and go in play (pickups, regrown grass)
        // and a column's array would otherwise grow then.
        for (int c = 0; c < order.Count; c++)
        {
            var cell = order[c];
            int room = 2 * cell.Count + 16;
            if (cell.Slots.Length < room) Array.Resize(ref cell.Slots, room);
        }
    }

    internal static void Add(MeshRenderer r)
    {
        if (r.Indexed) return;
        r.Indexed = true;
        Count++;
        var t = r.Transform;
        r.NextOnTransform = t.Renderers;
        t.Renderers = r;
        if (following) Home(r);
    }

    internal static void Remove(MeshRenderer r)
    {
        if (!r.Indexed) return;
        r.Indexed = false;
        Count--;
        Detach(r);
        var t = r.Transform;
        if (ReferenceEquals(t.Renderers, r))
        {
            t.Renderers = r.NextOnTransform;
        }
        else
        {
            for (var p = t.Renderers; p is not null; p = p.NextOnTransform)
            {
                if (!ReferenceEquals(p.NextOnTransform, r)) continue;
                p.NextOnTransform = r.NextOnTransform;
                break;
            }
        }
        r.NextOnTransform = null;
    }

    /// <summary>An animator switched on: the renderers under its object (down to other animators') go with it.</summary>
    internal static void GroupOn(Transform root, RenderGroup group)
    {
        group.Root = root;
        root.Group = group;
        if (following) Adopt(root, group);
    }

    /// <summary>The animator switched off: its renderers are filed on their own again (or with an animator above).</summary>
    internal static void GroupOff(Transform root, RenderGroup group)
    {
        if (ReferenceEquals(root.Group, group)) root.Group = null;
        if (!following) return;
        var members = group.Members;
        while (members.Count > 0)
        {
            var r = members[^1];
            Leave(r);
            Home(r);
        }
    }

    /// <summary>Called by a transform just put under another parent: the renderers below may change groups.</summary>
    internal static void Reparented(Transform t)
    {
        // A group's own root takes its members along; it is filed again as it moved.
        if (!following || t.Group is not null) return;
        Rehome(t, NearestGroup(t));
    }

    private static void Rehome(Transform t, RenderGroup? group)
    {
        for (var r = t.Renderers; r is not null; r = r.NextOnTransform)
        {
            if (ReferenceEquals(r.Group, group)) continue;
            Detach(r);
            Home(r);
        }
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            // Below another animator nothing changes.
            if (kids[i].Group is null) Rehome(kids[i], group);
        }
    }

    private static void Adopt(Transform t, RenderGroup group)
    {
        for (var r = t.Renderers; r is not null; r = r.NextOnTransform)
        {
            if (ReferenceEquals(r.Group, group)) continue;
            Detach(r);
            Join(group, r);
        }
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].Group is null) Adopt(kids[i], group);
        }
    }

    private static RenderGroup? NearestGroup(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.Group is { } g) return g;
        }
        return null;
    }

    /// <summary>Files a renderer with the animator nearest above it, or on its own.</summary>
    private static void Home(MeshRenderer r)
    {
        if (NearestGroup(r.Transform) is { } g)
        {
            Join(g, r);
            return;
        }
        Bounds(r, out var centre, out float radius);
        File(ref r.Place, centre, radius, r, null);
    }

    /// <summary>Takes a renderer out of its group or its column.</summary>
    private static void Detach(MeshRenderer r)
    {
        if (r.Group is not null) Leave(r);
        else if (r.Place.Cell is Cell cell) Unfile(ref r.Place, cell);
        r.Place.MoveQueued = false;
    }

    private static void Join(RenderGroup g, MeshRenderer r)
    {
        r.Group = g;
        r.GroupSlot = g.Members.Count;
        // Room for an animal's parts at once (only a window run gets here), not grown part by part.
        if (g.Members.Capacity == 0) g.Members.Capacity = 32;
        g.Members.Add(r);
        if (g.ListSlot < 0)
        {
            g.ListSlot = groups.Count;
            groups.Add(g);
        }
        // Measured, and filed if it was not, at the next query.
        g.Unmeasured = true;
        Queue(g);
    }

    private static void Leave(MeshRenderer r)
    {
        var g = r.Group!;
        var members = g.Members;
        int last = members.Count - 1;
        int i = r.GroupSlot;
        members[i] = members[last];
        members[i].GroupSlot = i;
        members.RemoveAt(last);
        r.Group = null;
        r.GroupSlot = -1;
        if (members.Count > 0) return;
        if (g.Place.Cell is Cell cell) Unfile(ref g.Place, cell);
        int k = g.ListSlot;
        var tail = groups[^1];
        groups[k] = tail;
        tail.ListSlot = k;
        groups.RemoveAt(groups.Count - 1);
        g.ListSlot = -1;
        g.LocalRadius = 0;
    }

    private static void Queue(RenderGroup g)
    {
        if (g.Place.MoveQueued) return;
        g.Place.MoveQueued = true;
        movedGroups.Add(g);
    }

    /// <summary>Called by a transform whose world matrix just went out of date.</summary>
    internal static void TransformMoved(Transform t)
    {
        // Nobody culls (a headless run): moves are not followed, the first query files everything afresh.
        if (!following) return;
        if (t.Group is { Members.Count: > 0 } g) Queue(g);
        for (var r = t.Renderers; r is not null; r = r.NextOnTransform)
        {
            // A member moves inside its group's sphere.
            if (r.Group is not null || r.Place.MoveQueued || r.Place.Cell is null) continue;
            r.Place.MoveQueued = true;
            moved.Add(r);
        }
    }

    internal static void Reset()
    {
        foreach (var r in MeshRenderer.Active)
        {
            r.Indexed = false;
            r.Place = default;
            r.Group = null;
            r.GroupSlot = -1;
        }
        foreach (var g in groups) Forget(g);
        foreach (var g in movedGroups) Forget(g);
        cells.Clear();
        order.Clear();
        moved.Clear();
        movedGroups.Clear();
        groups.Clear();
        measureNext = 0;
        following = false;
        Count = 0;
    }

    private static void Forget(RenderGroup g)
    {
        g.Members.Clear();
        g.Place = default;
        g.ListSlot = -1;
        g.LocalRadius = 0;
        g.Unmeasured = false;
    }

    /// <summary>Renderers filed (enabled, on active objects).</summary>
    public static int Count { get; private set; }

    /// <summary>
    /// Appends every renderer whose bounding sphere meets <paramref name="volume"/>; of a group whose sphere
    /// lies wholly inside, every member.
    /// </summary>
    public static void Query<T>(in T volume, List<MeshRenderer> results) where T : ISphereVolume
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!following) FollowFromNow();
        for (int i = 0; i < moved.Count; i++)
        {
            var r = moved[i];
            r.Place.MoveQueued = false;
            if (r.Place.Cell is null) continue;
            Bounds(r, out var centre, out float radius);
            Refile(ref r.Place, centre, radius);
        }
        moved.Clear();
        MeasureSome();
        for (int i = 0; i < movedGroups.Count; i++)
        {
            var g = movedGroups[i];
            g.Place.MoveQueued = false;
            if (g.Members.Count == 0) continue;
            if (g.Unmeasured) Measure(g);
            Place(g);
        }
        movedGroups.Clear();

        for (int c = 0; c < order.Count; c++)
        {
            var cell = order[c];
            if (cell.Count == 0) continue;
            if (cell.BoundsStale) Recompute(cell);
            var centre = (cell.Min + cell.Max) * 0.5f;
            float radius = (cell.Max - cell.Min).Length() * 0.5f;
            if (!volume.Intersects(centre, radius)) continue;
            bool whole = volume.Contains(centre, radius);
            var slots = cell.Slots;
            for (int s = 0; s < cell.Count; s++)
            {
                ref readonly var slot = ref slots[s];
                if (!whole && !volume.Intersects(slot.Centre, slot.Radius)) continue;
                if (slot.Renderer is { } r)
                {
                    results.Add(r);
                    continue;
                }
                var g = slot.Group!;
                if (whole || volume.Contains(slot.Centre, slot.Radius)) AddAll(g, results);
                else AddMeeting(g, volume, results);
            }
        }
    }

    private static void AddAll(RenderGroup g, List<MeshRenderer> results)
    {
        var members = g.Members;
        for (int i = 0; i < members.Count; i++) results.Add(members[i]);
    }

    private static void AddMeeting<T>(RenderGroup g, in T volume, List<MeshRenderer> results) where T : ISphereVolume
    {
        // The group's edge is in view: its members are tested one by one, and a reach beyond the sphere widens it.
        var members = g.Members;
        var root = g.Root!.LocalToWorld;
        float scale = ScaleOf(root);
        float reach = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            Bounds(r, out var centre, out float radius);
            if (volume.Intersects(centre, radius)) results.Add(r);
            reach = MathF.Max(reach, Vector3.Distance(centre, root.Translation) + radius);
        }
        // Filed afresh at the next query: the column being read now stays as it is.
        if (Widen(g, reach, scale)) Queue(g);
    }

    /// <summary>Measures a few groups afresh each query, in turn.</summary>
    private static void MeasureSome()
    {
        int n = Math.Min(MeasuredPerQuery, groups.Count);
        for (int i = 0; i < n; i++)
        {
            if (measureNext >= groups.Count) measureNext = 0;
            var g = groups[measureNext++];
            if (Measure(g)) Queue(g);
        }
    }

    /// <summary>Widens the group's sphere to hold every member as it stands now; true when it grew.</summary>
    private static bool Measure(RenderGroup g)
    {
        var root = g.Root!.LocalToWorld;
        float scale = ScaleOf(root);
        // Shrunk to nothing (a pickup popping up): measured once it has a size.
        if (!(scale > 1e-4f)) return false;
        g.Unmeasured = false;
        float reach = 0;
        var members = g.Members;
        for (int i = 0; i < members.Count; i++)
        {
            Bounds(members[i], out var centre, out float radius);
            reach = MathF.Max(reach, Vector3.Distance(centre, root.Translation) + radius);
        }
        return Widen(g, reach, scale);
    }

    private static bool Widen(RenderGroup g, float reach, float scale)
    {
        if (!(scale > 1e-4f)) return false;
        float local = reach / scale;
        if (!(local > g.LocalRadius)) return false;
        g.LocalRadius = local * GroupSlack;
        return true;
    }

    /// <summary>Files the group's sphere where its root stands now.</summary>
    private static void Place(RenderGroup g)
    {
        var root = g.Root!.LocalToWorld;
        float radius = g.LocalRadius * ScaleOf(root) + GroupMargin;
        if (!float.IsFinite(radius)) radius = GroupMargin;
        if (g.Place.Cell is null) File(ref g.Place, root.Translation, radius, null, g);
        else Refile(ref g.Place, root.Translation, radius);
    }

    /// <summary>Radius of a sphere holding a unit-cube primitive under this model matrix (half its diagonal).</summary>
    public static float BoundingRadius(in Matrix4x4 model)
    {
        float x = model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13;
        float y = model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23;
        float z = model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33;
        return 0.5f * MathF.Sqrt(x + y + z);
    }

    /// <summary>The largest stretch of the matrix along any of its axes.</summary>
    private static float ScaleOf(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static void Bounds(MeshRenderer r, out Vector3 centre, out float radius)
    {
        var m = r.Transform.LocalToWorld;
        centre = m.Translation;
        radius = BoundingRadius(m);
    }

    private static (int, int) KeyOf(Vector3 p)
    {
        static int Cell(float v)
        {
            float f = MathF.Floor(v / CellSize);
            if (!(f > -1e6f)) return -1_000_000; // NaN and far values share the edge column
            return f < 1e6f ? (int)f : 1_000_000;
        }
        return (Cell(p.X), Cell(p.Z));
    }

    private static ref IndexPlace PlaceOf(ref Slot s)
    {
        if (s.Renderer is { } r) return ref r.Place;
        return ref s.Group!.Place;
    }

    private static void File(ref IndexPlace place, Vector3 centre, float radius, MeshRenderer? renderer, RenderGroup? group)
    {
        var key = KeyOf(centre);
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = new Cell();
            cells.Add(key, cell);
            order.Add(cell);
        }
        if (cell.Count == cell.Slots.Length) Array.Resize(ref cell.Slots, cell.Slots.Length * 2);
        int s = cell.Count++;
        cell.Slots[s] = new Slot { Centre = centre, Radius = radius, Renderer = renderer, Group = group };
        place.Cell = cell;
        place.Slot = s;
        if (cell.Count == 1)
        {
            cell.Min = centre - new Vector3(radius);
            cell.Max = centre + new Vector3(radius);
            cell.BoundsStale = false;
        }
        else
        {
            Grow(cell, centre, radius);
        }
    }

    /// <summary>A filed sphere moved or changed size: kept in its column, or moved to another.</summary>
    private static void Refile(ref IndexPlace place, Vector3 centre, float radius)
    {
        var cell = (Cell)place.Cell!;
        ref var slot = ref cell.Slots[place.Slot];
        if (KeyOf(centre) == KeyOf(slot.Centre))
        {
            slot.Centre = centre;
            slot.Radius = radius;
            Grow(cell, centre, radius);
            return;
        }
        var renderer = slot.Renderer;
        var group = slot.Group;
        Unfile(ref place, cell);
        File(ref place, centre, radius, renderer, group);
    }

    private static void Unfile(ref IndexPlace place, Cell cell)
    {
        // The last slot takes the freed one: the order in a column follows what came and went, the same every run.
        int s = place.Slot;
        int last = --cell.Count;
        if (s != last)
        {
            cell.Slots[s] = cell.Slots[last];
            PlaceOf(ref cell.Slots[s]).Slot = s;
        }
        cell.Slots[last] = default;
        place.Cell = null;
        place.Slot = -1;
        cell.BoundsStale = true;
    }

    private static void Grow(Cell cell, Vector3 centre, float radius)
    {
        var e = new Vector3(radius);
        cell.Min = Vector3.Min(cell.Min, centre - e);
        cell.Max = Vector3.Max(cell.Max, centre + e);
    }

    private static void Recompute(Cell cell)
    {
        ref readonly var first = ref cell.Slots[0];
        cell.Min = first.Centre - new Vector3(first.Radius);
        cell.Max = first.Centre + new Vector3(first.Radius);
        for (int s = 1; s < cell.Count; s++) Grow(cell, cell.Slots[s].Centre, cell.Slots[s].Radius);
        cell.BoundsStale = false;
    }
}
