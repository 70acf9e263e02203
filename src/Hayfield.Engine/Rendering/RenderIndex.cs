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

/// <summary>
/// Every enabled mesh renderer filed by where it stands, in columns of ground <see cref="CellSize"/> wide,
/// so culling tests the columns and then only the renderers of the columns in view. A renderer is filed
/// again only when its transform (or one above it) changes: a still prop costs nothing from frame to frame.
/// </summary>
public static class RenderIndex
{
    public const float CellSize = 8f;

    // A cell's renderers are chained through the renderers themselves: filing and unfiling never allocate.
    private sealed class Cell
    {
        public MeshRenderer? First;
        public MeshRenderer? Last;
        public int Count;
        public Vector3 Min;
        public Vector3 Max;
        public bool BoundsStale;
    }

    private static readonly Dictionary<(int X, int Z), Cell> cells = new();
    // Cells in the order they were made, so a query visits them in the same order every run.
    private static readonly List<Cell> order = new();
    private static readonly List<MeshRenderer> moved = new(1024);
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
            r.MoveQueued = false;
            if (r.Indexed && r.IndexCell is null) File(r);
        }
        moved.Clear();
    }

    internal static void Add(MeshRenderer r)
    {
        if (r.Indexed) return;
        r.Indexed = true;
        Count++;
        var t = r.Transform;
        r.NextOnTransform = t.Renderers;
        t.Renderers = r;
        if (following) File(r);
    }

    internal static void Remove(MeshRenderer r)
    {
        if (!r.Indexed) return;
        r.Indexed = false;
        Count--;
        r.MoveQueued = false;
        if (r.IndexCell is Cell cell) Unfile(r, cell);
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

    /// <summary>Called by a transform whose world matrix just went out of date.</summary>
    internal static void TransformMoved(Transform t)
    {
        // Nobody culls (a headless run): moves are not followed, the first query files everything afresh.
        if (!following) return;
        for (var r = t.Renderers; r is not null; r = r.NextOnTransform)
        {
            if (r.MoveQueued || r.IndexCell is null) continue;
            r.MoveQueued = true;
            moved.Add(r);
        }
    }

    internal static void Reset()
    {
        foreach (var r in MeshRenderer.Active)
        {
            r.Indexed = false;
            r.IndexCell = null;
            r.NextInCell = r.PreviousInCell = null;
        }
        cells.Clear();
        order.Clear();
        moved.Clear();
        following = false;
        Count = 0;
    }

    /// <summary>Renderers filed (enabled, on active objects).</summary>
    public static int Count { get; private set; }

    /// <summary>Appends every renderer whose bounding sphere meets <paramref name="volume"/>.</summary>
    public static void Query<T>(in T volume, List<MeshRenderer> results) where T : ISphereVolume
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!following) FollowFromNow();
        for (int i = 0; i < moved.Count; i++)
        {
            var r = moved[i];
            r.MoveQueued = false;
            if (r.IndexCell is not Cell cell) continue;
            var oldKey = KeyOf(r.IndexCentre);
            Bounds(r);
            if (KeyOf(r.IndexCentre) == oldKey)
            {
                Grow(cell, r);
                continue;
            }
            Unfile(r, cell);
            File(r);
        }
        moved.Clear();

        for (int c = 0; c < order.Count; c++)
        {
            var cell = order[c];
            if (cell.Count == 0) continue;
            if (cell.BoundsStale) Recompute(cell);
            var centre = (cell.Min + cell.Max) * 0.5f;
            float radius = (cell.Max - cell.Min).Length() * 0.5f;
            if (!volume.Intersects(centre, radius)) continue;
            if (volume.Contains(centre, radius))
            {
                // Every sphere of the column lies in its box, and the box in the volume.
                for (var r = cell.First; r is not null; r = r.NextInCell) results.Add(r);
                continue;
            }
            for (var r = cell.First; r is not null; r = r.NextInCell)
            {
                if (volume.Intersects(r.IndexCentre, r.IndexRadius)) results.Add(r);
            }
        }
    }

    /// <summary>Radius of a sphere holding a unit-cube primitive under this model matrix (half its diagonal).</summary>
    public static float BoundingRadius(in Matrix4x4 model)
    {
        float x = model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13;
        float y = model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23;
        float z = model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33;
        return 0.5f * MathF.Sqrt(x + y + z);
    }

    private static void Bounds(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        r.IndexCentre = m.Translation;
        r.IndexRadius = BoundingRadius(m);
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

    private static void File(MeshRenderer r)
    {
        Bounds(r);
        var key = KeyOf(r.IndexCentre);
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = new Cell();
            cells.Add(key, cell);
            order.Add(cell);
        }
        r.IndexCell = cell;
        r.PreviousInCell = cell.Last;
        r.NextInCell = null;
        if (cell.Last is null) cell.First = r;
        else cell.Last.NextInCell = r;
        cell.Last = r;
        cell.Count++;
        if (cell.Count == 1)
        {
            cell.Min = r.IndexCentre - new Vector3(r.IndexRadius);
            cell.Max = r.IndexCentre + new Vector3(r.IndexRadius);
            cell.BoundsStale = false;
        }
        else
        {
            Grow(cell, r);
        }
    }

    private static void Unfile(MeshRenderer r, Cell cell)
    {
        if (r.PreviousInCell is null) cell.First = r.NextInCell;
        else r.PreviousInCell.NextInCell = r.NextInCell;
        if (r.NextInCell is null) cell.Last = r.PreviousInCell;
        else r.NextInCell.PreviousInCell = r.PreviousInCell;
        r.NextInCell = r.PreviousInCell = null;
        r.IndexCell = null;
        cell.Count--;
        cell.BoundsStale = true;
    }

    private static void Grow(Cell cell, MeshRenderer r)
    {
        var e = new Vector3(r.IndexRadius);
        cell.Min = Vector3.Min(cell.Min, r.IndexCentre - e);
        cell.Max = Vector3.Max(cell.Max, r.IndexCentre + e);
    }

    private static void Recompute(Cell cell)
    {
        var first = cell.First!;
        cell.Min = first.IndexCentre - new Vector3(first.IndexRadius);
        cell.Max = first.IndexCentre + new Vector3(first.IndexRadius);
        for (var r = first.NextInCell; r is not null; r = r.NextInCell) Grow(cell, r);
        cell.BoundsStale = false;
    }
}
