using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;

namespace Hayfield.Game.Frame;

/// <summary>
/// A box between two corner objects. The corners are read every time, so the area moves with them;
/// either may be the smaller one on any axis.
/// </summary>
public class Bounds : Component
{
    /// <summary>Draws made before a random point is given up on and returned obstructed.</summary>
    public const int MaxRandomDraws = 50;

    /// <summary>Radius of the clearance checked around a random point.</summary>
    public const float ObstacleCheckRadius = 1f;

    public Transform? minPos;
    public Transform? maxPos;
    public int obstacleLayerMask;

    /// <summary>World position of the first corner (zero when it is missing).</summary>
    public Vector3 MinPos => Alive(minPos) ? minPos!.Position : Vector3.Zero;

    /// <summary>World position of the second corner (zero when it is missing).</summary>
    public Vector3 MaxPos => Alive(maxPos) ? maxPos!.Position : Vector3.Zero;

    /// <summary>Inside the box shrunk by <paramref name="margin"/> on x and z; height is ignored.</summary>
    public bool IsWithinBounds2D(Vector3 position, float margin)
    {
        Corners(out var lo, out var hi);
        return lo.X + margin <= position.X && position.X <= hi.X - margin
            && lo.Z + margin <= position.Z && position.Z <= hi.Z - margin;
    }

    /// <summary>Inside the box shrunk by <paramref name="margin"/> on every axis.</summary>
    public bool IsWithinBounds(Vector3 position, float margin)
    {
        Corners(out var lo, out var hi);
        return IsWithinBounds2D(position, margin) && lo.Y + margin <= position.Y && position.Y <= hi.Y - margin;
    }

    /// <summary>
    /// A random point of the box clear of obstacles within 1 unit; after 50 obstructed draws the last one
    /// is returned anyway.
    /// </summary>
    public Vector3 GetRandomPos() => GetRandomPos(GameRandom.Shared);

    /// <summary>As <see cref="GetRandomPos()"/>, drawn from <paramref name="random"/>.</summary>
    public Vector3 GetRandomPos(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var a = MinPos;
        var b = MaxPos;
        Vector3 p = a;
        for (int draw = 0; draw < MaxRandomDraws; draw++)
        {
            p = new Vector3(random.Range(a.X, b.X), random.Range(a.Y, b.Y), random.Range(a.Z, b.Z));
            if (!Physics.CheckSphere(p, ObstacleCheckRadius, obstacleLayerMask)) break;
        }
        return p;
    }

    private void Corners(out Vector3 lo, out Vector3 hi)
    {
        var a = MinPos;
        var b = MaxPos;
        lo = Vector3.Min(a, b);
        hi = Vector3.Max(a, b);
    }

    private static bool Alive(Transform? t) => t is not null && EngineObject.Alive(t.SceneObject);
}

/// <summary>The scene's playable area. The first one created is the scene's.</summary>
public class WorldBounds : Bounds
{
    private static WorldBounds? instance;

    /// <summary>The area of the loaded scene, or none (a destroyed area counts as none).</summary>
    public static WorldBounds? Instance => SceneLife.IsLive(instance) ? instance : null;

    protected override void Awake()
    {
        if (Instance is null) instance = this;
        else Log.Error("There shouldn't be two instances of WorldBounds!", this);
    }
}
