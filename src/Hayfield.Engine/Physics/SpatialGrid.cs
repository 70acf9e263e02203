using Hayfield.Engine.Core;

namespace Hayfield.Engine.Physics;

/// <summary>
/// Uniform hash grid over collider bounds. Each collider sits in every cell its bounds touch; very large
/// colliders (ground, walls) go to a short list that every query checks. A cell keeps its list once made,
/// even when empty, so bodies moving about reuse lists already grown to their cell's crowd; a per-query
/// stamp keeps a collider spanning several cells from being reported twice.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Colliders touching more cells than this live in the oversized list.</summary>
    private const int MaxCellsPerCollider = 64;

    /// <summary>A cell's list starts with room for a crowd (a field, a pile of pickups): growing it in play allocates.</summary>
    private const int CellRoom = 16;

    private readonly Dictionary<Cell, List<Collider>> cells = new();
    private readonly List<Collider> oversized = new();
    private readonly float cellSize;
    private readonly float inverse;
    private int stamp;

    public SpatialGrid(float cellSize)
    {
        this.cellSize = cellSize;
        inverse = 1f / cellSize;
    }

    public float CellSize => cellSize;

    public int CellCount => cells.Count;

    internal struct Proxy
    {
        public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public bool Inserted;
        public bool Oversized;
        public int Stamp;
    }

    private readonly record struct Cell(int X, int Y, int Z)
    {
        public override int GetHashCode() => unchecked((X * 73856093) ^ (Y * 19349663) ^ (Z * 83492791));
    }

    public void Insert(Collider c)
    {
        var b = c.Bounds;
        ref var p = ref c.Proxy;
        Range(b, out p.MinX, out p.MinY, out p.MinZ, out p.MaxX, out p.MaxY, out p.MaxZ);
        p.Inserted = true;
        p.Stamp = c.WorldStamp;
        long count = (long)(p.MaxX - p.MinX + 1) * (p.MaxY - p.MinY + 1) * (p.MaxZ - p.MinZ + 1);
        p.Oversized = count > MaxCellsPerCollider;
        if (p.Oversized)
        {
            oversized.Add(c);
            return;
        }
        if (p.MinY < filledMinY) filledMinY = p.MinY;
        if (p.MaxY > filledMaxY) filledMaxY = p.MaxY;
        for (int x = p.MinX; x <= p.MaxX; x++)
        for (int y = p.MinY; y <= p.MaxY; y++)
        for (int z = p.MinZ; z <= p.MaxZ; z++)
        {
            var key = new Cell(x, y, z);
            if (!cells.TryGetValue(key, out var list))
            {
                list = new List<Collider>(CellRoom);
                cells.Add(key, list);
            }
            else if (list.Count == list.Capacity && spare.Count > 0 && spare.Peek().Capacity > list.Count)
            {
                // A crowd beat this cell's room (a felled tree's pieces and pickups in one spot): it takes
                // a roomier list made ahead instead of growing its own in the middle of play.
                var roomier = spare.Pop();
                roomier.AddRange(list);
                cells[key] = roomier;
                list = roomier;
            }
            list.Add(c);
        }
    }

    /// <summary>Roomy lists made with the reserved cells, for the cells that get crowded.</summary>
    private readonly Stack<List<Collider>> spare = new();

    private const int SpareLists = 64;
    private const int SpareRoom = 64;

    public void Remove(Collider c)
    {
        ref var p = ref c.Proxy;
        if (!p.Inserted) return;
        p.Inserted = false;
        if (p.Oversized)
        {
            oversized.Remove(c);
            return;
        }
        for (int x = p.MinX; x <= p.MaxX; x++)
        for (int y = p.MinY; y <= p.MaxY; y++)
        for (int z = p.MinZ; z <= p.MaxZ; z++)
        {
            var key = new Cell(x, y, z);
            if (cells.TryGetValue(key, out var list)) list.Remove(c);
        }
    }

    /// <summary>Moves the collider to the cells of its current bounds if it changed since it was inserted.</summary>
    public bool Update(Collider c)
    {
        c.EnsureWorld();
        ref var p = ref c.Proxy;
        if (p.Inserted && p.Stamp == c.WorldStamp) return false;
        Range(c.Bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        p.Stamp = c.WorldStamp;
        if (p.Inserted && x0 == p.MinX && y0 == p.MinY && z0 == p.MinZ && x1 == p.MaxX && y1 == p.MaxY && z1 == p.MaxZ) return true;
        Remove(c);
        Insert(c);
        return true;
    }

    /// <summary>Cells made ahead at most, so a huge world does not fill memory with empty lists.</summary>
    private const int MaxReserved = 32_768;

    private bool hasReserved;
    private int rx0, ry0, rz0, rx1, ry1, rz1;

    /// <summary>
    /// Makes the cells of a region ahead of need (bodies moving about then never meet a cell that is not
    /// there yet, which would allocate in the middle of play). Only cells not made before are added.
    /// </summary>
    public void Reserve(in Aabb box)
    {
        Range(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (hasReserved && x0 >= rx0 && y0 >= ry0 && z0 >= rz0 && x1 <= rx1 && y1 <= ry1 && z1 <= rz1) return;
        if (hasReserved)
        {
            x0 = Math.Min(x0, rx0); y0 = Math.Min(y0, ry0); z0 = Math.Min(z0, rz0);
            x1 = Math.Max(x1, rx1); y1 = Math.Max(y1, ry1); z1 = Math.Max(z1, rz1);
        }
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        hasReserved = true;
        (rx0, ry0, rz0, rx1, ry1, rz1) = (x0, y0, z0, x1, y1, z1);
        if (count > MaxReserved || count <= 0) return;
        cells.EnsureCapacity((int)count + cells.Count);
        if (spare.Count == 0)
        {
            for (int i = 0; i < SpareLists; i++) spare.Push(new List<Collider>(SpareRoom));
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            var key = new Cell(x, y, z);
            if (!cells.ContainsKey(key)) cells.Add(key, new List<Collider>(CellRoom));
        }
    }

    // The layers of cells any collider has been filed in so far. A search sphere reaches as far up and down
    // as across, into layers where nothing ever was: its box is clipped to these, and the cells it skips
    // are empty, so it finds the same colliders.
    private int filledMinY = int.MaxValue;
    private int filledMaxY = int.MinValue;

    /// <summary>Appends every collider whose bounds touch <paramref name="box"/>, once each, in no set order.</summary>
    public void Query(in Aabb box, List<Collider> results) => Query(box, results, LayerMask.Everything);

    /// <summary>The same, for colliders on the layers of <paramref name="layerMask"/> only (the others are not even bound-tested).</summary>
    public void Query(in Aabb box, List<Collider> results, int layerMask)
    {
        int s = ++stamp;
        Range(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (y0 < filledMinY) y0 = filledMinY;
        if (y1 > filledMaxY) y1 = filledMaxY;
        if (y0 > y1)
        {
            Collect(oversized, box, s, results, layerMask);
            return;
        }
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (span > cells.Count)
        {
            // A box wider than the occupied cells: walking the cells that exist is cheaper.
            foreach (var kv in cells)
            {
                var k = kv.Key;
                if (k.X < x0 || k.X > x1 || k.Y < y0 || k.Y > y1 || k.Z < z0 || k.Z > z1) continue;
                Collect(kv.Value, box, s, results, layerMask);
            }
        }
        else
        {
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
            {
                if (cells.TryGetValue(new Cell(x, y, z), out var list)) Collect(list, box, s, results, layerMask);
            }
        }
        Collect(oversized, box, s, results, layerMask);
    }

    private static void Collect(List<Collider> list, in Aabb box, int s, List<Collider> results, int layerMask)
    {
        bool all = layerMask == LayerMask.Everything;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.QueryStamp == s) continue;
            c.QueryStamp = s;
            if ((all || LayerMask.Contains(layerMask, c.SceneObject.Layer)) && c.Bounds.Intersects(box)) results.Add(c);
        }
    }

    private void Range(in Aabb b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = ToCell(b.Min.X); y0 = ToCell(b.Min.Y); z0 = ToCell(b.Min.Z);
        x1 = ToCell(b.Max.X); y1 = ToCell(b.Max.Y); z1 = ToCell(b.Max.Z);
    }

    private int ToCell(float v)
    {
        float f = MathF.Floor(v * inverse);
        if (!(f > -1e9f)) return -1_000_000_000; // NaN and far values clamp to the edge
        return f < 1e9f ? (int)f : 1_000_000_000;
    }
}
