using System.Numerics;

namespace Hayfield.Engine.Navigation;

/// <summary>
/// The walkable surface: settings, direct walkable rectangles and queries. It is built from every enabled
/// <see cref="NavGround"/> and <see cref="NavObstacle"/> plus the rectangles added here. A change of sources
/// marks it dirty; it rebuilds at most once a frame, on the first query after the change or in the
/// navigation step after Update, whichever comes first. <see cref="Rebuild"/> builds at once.
/// </summary>
public static class NavSurface
{
    /// <summary>Side of a cell in world units (default 0.5).</summary>
    public static float CellSize
    {
        get => NavigationSystem.Get().CellSize;
        set => NavigationSystem.Get().CellSize = value;
    }

    /// <summary>Margin kept around obstacles (default 0.4).</summary>
    public static float AgentRadius
    {
        get => NavigationSystem.Get().AgentRadius;
        set => NavigationSystem.Get().AgentRadius = value;
    }

    /// <summary>Largest height difference between neighbouring cells that an agent walks over (default 0.5).</summary>
    public static float StepHeight
    {
        get => NavigationSystem.Get().StepHeight;
        set => NavigationSystem.Get().StepHeight = value;
    }

    /// <summary>How far a start point, a warp target or an enabled agent may lie from the surface (default 2).</summary>
    public static float SnapDistance
    {
        get => NavigationSystem.Get().SnapDistance;
        set => NavigationSystem.Get().SnapDistance = Math.Max(0, value);
    }

    /// <summary>How far an agent's destination may lie from the surface; it is moved onto it (default 10).</summary>
    public static float DestinationSnapDistance
    {
        get => NavigationSystem.Get().DestinationSnapDistance;
        set => NavigationSystem.Get().DestinationSnapDistance = Math.Max(0, value);
    }

    /// <summary>True when a source changed since the last build.</summary>
    public static bool IsDirty => NavigationSystem.Get().Dirty;

    /// <summary>Counts builds since the runtime started.</summary>
    public static int BuildVersion => NavigationSystem.Get().BuildVersion;

    /// <summary>Number of walkable cells of the current surface.</summary>
    public static int WalkableCellCount => NavigationSystem.Get().Current().WalkableCount;

    /// <summary>Builds the surface now from the enabled sources; agents re-plan on their next step.</summary>
    public static void Rebuild() => NavigationSystem.Get().Build();

    /// <summary>Adds a walkable rectangle at a height (e.g. from a ground collider); returns a handle for removal.</summary>
    public static int AddWalkable(NavRect rect, float height, int area = NavAreas.Walkable) =>
        NavigationSystem.Get().AddRect(rect, height, area);

    public static bool RemoveWalkable(int handle) => NavigationSystem.Get().RemoveRect(handle);

    public static void ClearWalkables() => NavigationSystem.Get().ClearRects();

    /// <summary>Nearest walkable point within maxDistance of source (3D distance, height included).</summary>
    public static bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance, int areaMask) =>
        NavigationSystem.Get().Sample(source, maxDistance, areaMask, out hit);

    /// <summary>True when the cell under pos (x, z; height ignored) is walkable in one of the areas.</summary>
    public static bool IsWalkable(Vector3 pos, int areaMask = NavAreas.AllAreas) =>
        NavigationSystem.Get().Current().IsWalkable(pos.X, pos.Z, areaMask);

    /// <summary>Height of the surface under pos, when walkable.</summary>
    public static bool TryGetHeight(Vector3 pos, out float height)
    {
        var grid = NavigationSystem.Get().Current();
        if (grid.TryCell(pos.X, pos.Z, out int cx, out int cz) && grid.IsOpen(cx, cz, NavAreas.AllAreas))
        {
            height = grid.HeightOf(cx, cz);
            return true;
        }
        height = 0;
        return false;
    }

    /// <summary>
    /// A path from one point to another over the surface; both are first moved onto it (within
    /// <see cref="SnapDistance"/>). True for a complete or a partial path (see <see cref="NavPath.Status"/>).
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var sys = NavigationSystem.Get();
        return CalculatePath(sys, from, to, sys.SnapDistance, sys.SnapDistance, areaMask, path);
    }

    internal static bool CalculatePath(NavigationSystem sys, Vector3 from, Vector3 to, float fromSnap, float toSnap, int areaMask, NavPath path)
    {
        var grid = sys.Current();
        path.Clear();
        if (!grid.Sample(from, fromSnap, areaMask, out var a) || !grid.Sample(to, toSnap, areaMask, out var b)) return false;
        grid.FindPath(a.Position, b.Position, areaMask, path);
        return path.Status != NavPathStatus.Invalid;
    }

    /// <summary>
    /// Walks the straight line from one point to another along the surface (x, z). True when it is blocked:
    /// hit is then the last walkable point before the edge, with the edge's normal. False when the line is
    /// clear: hit is the end point on the surface. A start off the surface is blocked at once.
    /// </summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavHit hit, int areaMask = NavAreas.AllAreas) =>
        Raycast(NavigationSystem.Get().Current(), from, to, areaMask, out hit);

    internal static bool Raycast(NavGrid grid, Vector3 from, Vector3 to, int areaMask, out NavHit hit)
    {
        hit = default;
        bool clear = grid.Walk(from.X, from.Z, to.X, to.Z, areaMask, out float t, out var n);
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        var stop = clear ? b : NavGrid.PointBefore(a, b, t);
        var p = new Vector3(stop.X, from.Y, stop.Y);
        float len = Vector2.Distance(a, b);
        if (grid.TryCell(p.X, p.Z, out int cx, out int cz) && grid.IsOpen(cx, cz, NavAreas.AllAreas))
        {
            p.Y = grid.HeightOf(cx, cz);
            hit.Mask = 1 << grid.AreaOf(cx, cz);
        }
        hit.Position = p;
        hit.Distance = clear ? len : Vector2.Distance(a, stop);
        hit.Normal = clear ? Vector3.UnitY : new Vector3(n.X, 0, n.Y);
        hit.Hit = !clear;
        return !clear;
    }
}
