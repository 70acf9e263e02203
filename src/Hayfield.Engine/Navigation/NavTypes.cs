using System.Numerics;

namespace Hayfield.Engine.Navigation;

/// <summary>Area indices (0..31) and masks of the walkable surface.</summary>
public static class NavAreas
{
    /// <summary>Area 0: ordinary ground.</summary>
    public const int Walkable = 0;

    /// <summary>Mask that accepts every area.</summary>
    public const int AllAreas = -1;

    public static int Mask(int area) => 1 << (area & 31);
}

/// <summary>Result of a surface query: the point found, its distance, the edge normal for raycasts, its area mask.</summary>
public struct NavHit
{
    public Vector3 Position;

    /// <summary>Raycast: the edge's outward normal (horizontal); sampling: up.</summary>
    public Vector3 Normal;

    public float Distance;

    /// <summary>Area mask (one bit) of the cell the point lies on; 0 when nothing was found.</summary>
    public int Mask;

    public bool Hit;
}

public enum NavPathStatus
{
    /// <summary>No path: the ends are off the surface.</summary>
    Invalid,

    /// <summary>The path reaches the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}

/// <summary>
/// A path as corner points, first = start, last = end. Reused across queries: its buffer grows once and is
/// never reallocated after, so repeated queries do not allocate.
/// </summary>
public sealed class NavPath
{
    private Vector3[] corners;

    public NavPath(int capacity = 64)
    {
        corners = new Vector3[Math.Max(2, capacity)];
    }

    public NavPathStatus Status { get; internal set; }

    public int CornerCount { get; private set; }

    public ReadOnlySpan<Vector3> Corners => new(corners, 0, CornerCount);

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)CornerCount) throw new ArgumentOutOfRangeException(nameof(index));
        return corners[index];
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 p)
    {
        if (CornerCount == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[CornerCount++] = p;
    }

    internal void CopyFrom(NavPath other)
    {
        CornerCount = 0;
        for (int i = 0; i < other.CornerCount; i++) Add(other.corners[i]);
        Status = other.Status;
    }
}
