using System.Numerics;

namespace Hayfield.Engine.Navigation;

/// <summary>
/// The walkable surface as a height field of square cells over XZ. A cell is walkable when some source
/// covers its centre and no obstacle (grown by the agent radius) reaches its centre. Neighbours connect
/// when their heights differ by at most the step height. All query buffers are kept and reused.
/// </summary>
internal sealed class NavGrid
{
    internal const byte Blocked = 255;
    private const float Sqrt2 = 1.41421356f;

    private float[] heights = Array.Empty<float>();
    private byte[] areas = Array.Empty<byte>();

    // Search state, sized with the grid. Stamps avoid clearing the arrays per query.
    private float[] g = Array.Empty<float>();
    private float[] f = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int[] heapPos = Array.Empty<int>();
    private int[] heap = Array.Empty<int>();
    private int[] chain = Array.Empty<int>();
    private int heapCount;
    private int stamp;

    public float CellSize { get; private set; } = 0.5f;

    public float OriginX { get; private set; }

    public float OriginZ { get; private set; }

    public int Width { get; private set; }

    public int Depth { get; private set; }

    public float StepHeight { get; set; } = 0.5f;

    public int CellCount => Width * Depth;

    public int WalkableCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < CellCount; i++) if (areas[i] != Blocked) n++;
            return n;
        }
    }

    // ---- Building ----

    /// <summary>Starts a build over the rectangle, all cells blocked. Cells stay aligned to world multiples of the cell size.</summary>
    public void Begin(float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        CellSize = cellSize;
        if (!(maxX > minX) || !(maxZ > minZ))
        {
            Width = Depth = 0;
            return;
        }
        OriginX = MathF.Floor(minX / cellSize) * cellSize;
        OriginZ = MathF.Floor(minZ / cellSize) * cellSize;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - OriginX) / cellSize - 1e-4f));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - OriginZ) / cellSize - 1e-4f));
        int n = Width * Depth;
        if (heights.Length < n)
        {
            heights = new float[n];
            areas = new byte[n];
            g = new float[n];
            f = new float[n];
            parent = new int[n];
            seen = new int[n];
            closed = new int[n];
            heapPos = new int[n];
            heap = new int[n];
            chain = new int[n];
            stamp = 0;
        }
        Array.Fill(areas, Blocked, 0, n);
        Array.Clear(heights, 0, n);
    }

    /// <summary>Marks cells whose centre lies in [min, max) walkable at the height; the highest source wins, later ones on ties.</summary>
    public void Fill(float minX, float minZ, float maxX, float maxZ, float height, int area)
    {
        GetCellRange(minX, minZ, maxX, maxZ, out int x0, out int z0, out int x1, out int z1);
        byte a = (byte)(area & 31);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (areas[i] == Blocked || height >= heights[i])
                {
                    heights[i] = height;
                    areas[i] = a;
                }
            }
        }
    }

    /// <summary>Blocks cells whose centre lies within the yawed box grown by the margin (rounded corners).</summary>
    public void CarveBox(float cx, float cz, float halfX, float halfZ, float yawRadians, float margin)
    {
        float cos = MathF.Cos(yawRadians), sin = MathF.Sin(yawRadians);
        float ex = MathF.Abs(cos) * halfX + MathF.Abs(sin) * halfZ + margin;
        float ez = MathF.Abs(sin) * halfX + MathF.Abs(cos) * halfZ + margin;
        GetCellRange(cx - ex, cz - ez, cx + ex, cz + ez, out int x0, out int z0, out int x1, out int z1);
        float m2 = margin * margin;
        for (int z = z0; z <= z1; z++)
        {
            float pz = OriginZ + (z + 0.5f) * CellSize - cz;
            for (int x = x0; x <= x1; x++)
            {
                float px = OriginX + (x + 0.5f) * CellSize - cx;
                // Into the box's frame: yaw turns +Z toward +X, so undo it.
                float lx = cos * px - sin * pz;
                float lz = sin * px + cos * pz;
                float dx = MathF.Max(MathF.Abs(lx) - halfX, 0);
                float dz = MathF.Max(MathF.Abs(lz) - halfZ, 0);
                if (dx * dx + dz * dz <= m2) areas[z * Width + x] = Blocked;
            }
        }
    }

    public void CarveCircle(float cx, float cz, float radius)
    {
        GetCellRange(cx - radius, cz - radius, cx + radius, cz + radius, out int x0, out int z0, out int x1, out int z1);
        float r2 = radius * radius;
        for (int z = z0; z <= z1; z++)
        {
            float pz = OriginZ + (z + 0.5f) * CellSize - cz;
            for (int x = x0; x <= x1; x++)
            {
                float px = OriginX + (x + 0.5f) * CellSize - cx;
                if (px * px + pz * pz <= r2) areas[z * Width + x] = Blocked;
            }
        }
    }

    // Cells whose centres fall in [min, max), clipped to the grid (empty range when x1 < x0).
    private void GetCellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Ceiling((minX - OriginX) / CellSize - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((minZ - OriginZ) / CellSize - 0.5f));
        x1 = Math.Min(Width - 1, (int)MathF.Ceiling((maxX - OriginX) / CellSize - 0.5f) - 1);
        z1 = Math.Min(Depth - 1, (int)MathF.Ceiling((maxZ - OriginZ) / CellSize - 0.5f) - 1);
    }

    // ---- Cells ----

    public bool TryCell(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / CellSize);
        cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        return (uint)cx < (uint)Width && (uint)cz < (uint)Depth;
    }

    public bool IsOpen(int cx, int cz, int mask) =>
        (uint)cx < (uint)Width && (uint)cz < (uint)Depth && IsOpen(cz * Width + cx, mask);

    private bool IsOpen(int index, int mask)
    {
        byte a = areas[index];
        return a != Blocked && ((1 << a) & mask) != 0;
    }

    public float HeightOf(int cx, int cz) => heights[cz * Width + cx];

    public int AreaOf(int cx, int cz) => areas[cz * Width + cx];

    private bool Passable(int fromIndex, int toX, int toZ, int mask)
    {
        if (!IsOpen(toX, toZ, mask)) return false;
        return MathF.Abs(heights[toZ * Width + toX] - heights[fromIndex]) <= StepHeight;
    }

    public Vector3 CellCentre(int index)
    {
        int cx = index % Width, cz = index / Width;
        return new Vector3(OriginX + (cx + 0.5f) * CellSize, heights[index], OriginZ + (cz + 0.5f) * CellSize);
    }

    public bool IsWalkable(float x, float z, int mask) => TryCell(x, z, out int cx, out int cz) && IsOpen(cz * Width + cx, mask);

    // ---- Nearest point ----

    /// <summary>Nearest point of an open cell to the source (3D distance, the cell's top as a square), within maxDistance.</summary>
    public bool Sample(Vector3 source, float maxDistance, int mask, out NavHit hit)
    {
        hit = default;
        if (CellCount == 0 || !(maxDistance >= 0) || !float.IsFinite(source.X) || !float.IsFinite(source.Z)) return false;
        float gx = (source.X - OriginX) / CellSize;
        float gz = (source.Z - OriginZ) / CellSize;
        // Far outside the grid: clamp the ring centre so the loop bounds stay small.
        int cx = (int)MathF.Floor(Math.Clamp(gx, -1e6f, 1e6f));
        int cz = (int)MathF.Floor(Math.Clamp(gz, -1e6f, 1e6f));
        int rStart = Math.Max(0, Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Depth - 1))));
        float limit = Math.Min(maxDistance, 1e7f);
        int rMax = rStart + Math.Max(Width, Depth);
        int rByDistance = (int)MathF.Ceiling(limit / CellSize) + 1;
        if (rByDistance < rMax) rMax = rByDistance;
        float best2 = limit * limit;
        bool found = false;
        int bestIndex = -1;
        float bestX = 0, bestZ = 0;
        float inset = CellSize * 1e-3f;
        for (int r = rStart; r <= rMax; r++)
        {
            float gap = (r - 1) * CellSize;
            if (gap > 0 && gap * gap > best2) break;
            for (int side = 0; side < 4; side++)
            {
                int ax, az, bx, bz;
                switch (side)
                {
                    case 0: ax = cx - r; bx = cx + r; az = bz = cz - r; break;
                    case 1:
                        if (r == 0) continue;
                        ax = cx - r; bx = cx + r; az = bz = cz + r; break;
                    case 2:
                        if (r == 0) continue;
                        ax = bx = cx - r; az = cz - r + 1; bz = cz + r - 1; break;
                    default:
                        if (r == 0) continue;
                        ax = bx = cx + r; az = cz - r + 1; bz = cz + r - 1; break;
                }
                if (ax < 0) ax = 0;
                if (az < 0) az = 0;
                if (bx > Width - 1) bx = Width - 1;
                if (bz > Depth - 1) bz = Depth - 1;
                for (int z = az; z <= bz; z++)
                {
                    for (int x = ax; x <= bx; x++)
                    {
                        int i = z * Width + x;
                        if (!IsOpen(i, mask)) continue;
                        float x0 = OriginX + x * CellSize;
                        float z0 = OriginZ + z * CellSize;
                        // A point inside the cell stays as it is; one outside is pulled just inside the edge.
                        float px = source.X, pz = source.Z;
                        if (x != cx || z != cz)
                        {
                            px = source.X < x0 ? x0 + inset : MathF.Min(source.X, x0 + CellSize - inset);
                            pz = source.Z < z0 ? z0 + inset : MathF.Min(source.Z, z0 + CellSize - inset);
                        }
                        float dx = px - source.X, dy = heights[i] - source.Y, dz = pz - source.Z;
                        float d2 = dx * dx + dy * dy + dz * dz;
                        if (d2 < best2 || (!found && d2 <= best2))
                        {
                            best2 = d2;
                            found = true;
                            bestIndex = i;
                            bestX = px;
                            bestZ = pz;
                        }
                    }
                }
            }
            // The ring square now holds the whole grid: nothing is left to visit.
            if (cx - r <= 0 && cz - r <= 0 && cx + r >= Width - 1 && cz + r >= Depth - 1) break;
        }
        if (!found) return false;
        hit.Position = new Vector3(bestX, heights[bestIndex], bestZ);
        hit.Distance = MathF.Sqrt(best2);
        hit.Normal = Vector3.UnitY;
        hit.Mask = 1 << areas[bestIndex];
        hit.Hit = true;
        return true;
    }

    // ---- Line walk ----

    /// <summary>
    /// Walks the segment a→b (XZ) cell by cell. Returns true when every cell on the way is open and each step
    /// between cells is passable; otherwise t (0..1) is where the segment enters the first bad cell and the
    /// normal is the outward normal of the edge it hit. A segment through a cell corner needs both side cells.
    /// </summary>
    public bool Walk(float ax, float az, float bx, float bz, int mask, out float t, out Vector2 normal)
    {
        t = 0;
        normal = default;
        float gx = (ax - OriginX) / CellSize, gz = (az - OriginZ) / CellSize;
        float ex = (bx - OriginX) / CellSize, ez = (bz - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(gx), cz = (int)MathF.Floor(gz);
        if (!IsOpen(cx, cz, mask)) return false;
        int endX = (int)MathF.Floor(ex), endZ = (int)MathF.Floor(ez);
        float dx = ex - gx, dz = ez - gz;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (cx + 1 - gx) / dx : stepX < 0 ? (gx - cx) / -dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (cz + 1 - gz) / dz : stepZ < 0 ? (gz - cz) / -dz : float.PositiveInfinity;
        int guard = Math.Abs(endX - cx) + Math.Abs(endZ - cz) + 2;
        while ((cx != endX || cz != endZ) && guard-- > 0)
        {
            int from = cz * Width + cx;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                t = tMaxX;
                if (t > 1) break;
                bool sideX = Passable(from, cx + stepX, cz, mask);
                bool sideZ = Passable(from, cx, cz + stepZ, mask);
                if (!sideX || !sideZ || !Passable(from, cx + stepX, cz + stepZ, mask))
                {
                    normal = !sideX ? new Vector2(-stepX, 0) : new Vector2(0, -stepZ);
                    return false;
                }
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                if (t > 1) break;
                if (!Passable(from, cx + stepX, cz, mask))
                {
                    normal = new Vector2(-stepX, 0);
                    return false;
                }
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                if (t > 1) break;
                if (!Passable(from, cx, cz + stepZ, mask))
                {
                    normal = new Vector2(0, -stepZ);
                    return false;
                }
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        if ((cx != endX || cz != endZ) && !Passable(cz * Width + cx, endX, endZ, mask))
        {
            // Rounding ended the walk a hair before the end cell, which is blocked: the end is past the edge.
            t = 1;
            normal = endX != cx ? new Vector2(-Math.Sign(endX - cx), 0) : new Vector2(0, -Math.Sign(endZ - cz));
            return false;
        }
        t = 1;
        return true;
    }

    /// <summary>
    /// A smoothed outward normal of the blocked cells around a point (5 x 5 cells), so that sliding follows
    /// round and slanted edges instead of the cells' stair steps; the axis normal when the blocks are symmetric.
    /// </summary>
    public Vector2 EdgeNormal(float x, float z, int mask, Vector2 axisNormal)
    {
        if (!TryCell(x, z, out int cx, out int cz))
        {
            cx = (int)MathF.Floor((x - OriginX) / CellSize);
            cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        }
        var sum = Vector2.Zero;
        for (int oz = -2; oz <= 2; oz++)
        {
            for (int ox = -2; ox <= 2; ox++)
            {
                if (IsOpen(cx + ox, cz + oz, mask)) continue;
                var away = new Vector2(x - (OriginX + (cx + ox + 0.5f) * CellSize), z - (OriginZ + (cz + oz + 0.5f) * CellSize));
                float d2 = away.LengthSquared();
                if (d2 > 1e-12f) sum += away / d2;
            }
        }
        if (sum.LengthSquared() < 1e-12f) return axisNormal;
        var n = Vector2.Normalize(sum);
        return Vector2.Dot(n, axisNormal) > 0.2f ? n : axisNormal;
    }

    /// <summary>The point at t on a→b, stepped back toward a by a hair on each axis so it lies in the last open cell.</summary>
    public static Vector2 PointBefore(Vector2 a, Vector2 b, float t)
    {
        const float hair = 1e-4f;
        var p = a + (b - a) * t;
        p.X -= MathF.CopySign(MathF.Min(hair, MathF.Abs(p.X - a.X)), b.X - a.X);
        p.Y -= MathF.CopySign(MathF.Min(hair, MathF.Abs(p.Y - a.Y)), b.Y - a.Y);
        return p;
    }

    private bool Visible(Vector3 a, Vector3 b, int mask) => Walk(a.X, a.Z, b.X, b.Z, mask, out _, out _);

    // ---- Paths ----

    /// <summary>
    /// A* over open cells (8 neighbours, no corner cutting), then the cell chain is pulled taut by line of
    /// sight into corners. When the goal cannot be reached the path ends at the reached cell nearest to it.
    /// </summary>
    public void FindPath(Vector3 start, Vector3 end, int mask, NavPath path)
    {
        path.Clear();
        if (!TryCell(start.X, start.Z, out int sx, out int sz) || !TryCell(end.X, end.Z, out int ex, out int ez)) return;
        int startIndex = sz * Width + sx, goal = ez * Width + ex;
        if (!IsOpen(startIndex, mask) || !IsOpen(goal, mask)) return;

        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        heapCount = 0;
        float diag = CellSize * Sqrt2;
        seen[startIndex] = stamp;
        g[startIndex] = 0;
        f[startIndex] = Heuristic(startIndex, ex, ez);
        parent[startIndex] = -1;
        Push(startIndex, ex, ez);
        int bestIndex = startIndex;
        float bestH = Heuristic(startIndex, ex, ez);
        bool reached = false;
        while (heapCount > 0)
        {
            int cur = Pop(ex, ez);
            closed[cur] = stamp;
            if (cur == goal)
            {
                reached = true;
                break;
            }
            float h = Heuristic(cur, ex, ez);
            if (h < bestH || (h == bestH && g[cur] < g[bestIndex]))
            {
                bestH = h;
                bestIndex = cur;
            }
            int cx = cur % Width, cz = cur / Width;
            for (int dir = 0; dir < 8; dir++)
            {
                int ox = DirX(dir), oz = DirZ(dir);
                int nx = cx + ox, nz = cz + oz;
                if (!Passable(cur, nx, nz, mask)) continue;
                if (ox != 0 && oz != 0 && (!Passable(cur, cx + ox, cz, mask) || !Passable(cur, cx, cz + oz, mask))) continue;
                int n = nz * Width + nx;
                if (closed[n] == stamp) continue;
                float dh = heights[n] - heights[cur];
                float step = ox != 0 && oz != 0 ? diag : CellSize;
                float cost = g[cur] + (dh == 0 ? step : MathF.Sqrt(step * step + dh * dh));
                if (seen[n] == stamp)
                {
                    if (cost >= g[n]) continue;
                    g[n] = cost;
                    f[n] = cost + Heuristic(n, ex, ez);
                    parent[n] = cur;
                    SiftUp(heapPos[n], ex, ez);
                }
                else
                {
                    seen[n] = stamp;
                    g[n] = cost;
                    f[n] = cost + Heuristic(n, ex, ez);
                    parent[n] = cur;
                    Push(n, ex, ez);
                }
            }
        }

        int last = reached ? goal : bestIndex;
        int count = 0;
        for (int c = last; c >= 0; c = parent[c]) chain[count++] = c;
        Array.Reverse(chain, 0, count);
        Vector3 finish = reached ? end : ClampIntoCell(end, last);
        PullTaut(start, finish, count, mask, path);
        path.Status = reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private Vector3 ClampIntoCell(Vector3 p, int index)
    {
        var c = CellCentre(index);
        float half = CellSize * 0.499f;
        return new Vector3(Math.Clamp(p.X, c.X - half, c.X + half), c.Y, Math.Clamp(p.Z, c.Z - half, c.Z + half));
    }

    // Greedy string pulling: keep a point only when the one after it cannot be seen from the last corner.
    private void PullTaut(Vector3 start, Vector3 finish, int count, int mask, NavPath path)
    {
        path.Add(start);
        var anchor = start;
        for (int k = 1; k < count - 1; k++)
        {
            var next = k + 1 == count - 1 ? finish : CellCentre(chain[k + 1]);
            if (Visible(anchor, next, mask)) continue;
            anchor = CellCentre(chain[k]);
            path.Add(anchor);
        }
        path.Add(finish);
    }

    private static int DirX(int dir) => dir switch { 0 => 1, 1 => -1, 4 => 1, 5 => -1, 6 => 1, 7 => -1, _ => 0 };

    private static int DirZ(int dir) => dir switch { 2 => 1, 3 => -1, 4 => 1, 5 => 1, 6 => -1, 7 => -1, _ => 0 };

    // Octile distance in world units: admissible for 8-neighbour moves that cost at least their flat length.
    private float Heuristic(int index, int gx, int gz)
    {
        int dx = Math.Abs(index % Width - gx), dz = Math.Abs(index / Width - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + lo * Sqrt2) * CellSize;
    }

    // ---- Indexed binary heap on f = g + h, ties to the larger g (nearer the goal), then the lower index ----

    private bool Less(int a, int b, int gx, int gz)
    {
        float fa = f[a], fb = f[b];
        if (fa != fb) return fa < fb;
        if (g[a] != g[b]) return g[a] > g[b];
        return a < b;
    }

    private void Push(int n, int gx, int gz)
    {
        heap[heapCount] = n;
        heapPos[n] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1, gx, gz);
    }

    private int Pop(int gx, int gz)
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapPos[heap[0]] = 0;
            SiftDown(0, gx, gz);
        }
        return top;
    }

    private void SiftUp(int i, int gx, int gz)
    {
        int n = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(n, heap[p], gx, gz)) break;
            heap[i] = heap[p];
            heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = n;
        heapPos[n] = i;
    }

    private void SiftDown(int i, int gx, int gz)
    {
        int n = heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int c = l + 1 < heapCount && Less(heap[l + 1], heap[l], gx, gz) ? l + 1 : l;
            if (!Less(heap[c], n, gx, gz)) break;
            heap[i] = heap[c];
            heapPos[heap[i]] = i;
            i = c;
        }
        heap[i] = n;
        heapPos[n] = i;
    }
}
