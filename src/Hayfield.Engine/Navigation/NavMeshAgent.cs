using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable surface to a destination. Paths are computed at once (never pending).
/// Agents move in the navigation step after Update (<see cref="EngineSystem.AfterUpdate"/>), with the
/// frame's scaled delta: speed grows by at most <see cref="Acceleration"/> per second, brakes so as to stop
/// exactly at the stopping distance, and the facing turns at most <see cref="AngularSpeed"/> a second.
/// When the surface is rebuilt every agent with a destination plans again.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private static RunCensus census;

    internal static int Census => census.Count;

    public NavMeshAgent() => Runtime.GetSystem<NavigationSystem>()?.Reserve(census.Made());

    protected internal override void OnDestroy() => census.Gone();

    private const float TurnEpsilon = 1e-6f;

    private readonly NavPath path = new(32);
    private Vector3 position;
    private Vector3 destination;
    private Vector3 requested;
    private Vector3 velocity;
    private Vector3 desiredVelocity;
    private bool hasDestination;
    private bool onMesh;
    private int corner;
    private float speedNow;
    private int seenBuild = -1;
    private int writtenVersion = -1;
    private bool replan;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second squared; also the braking rate used to stop at the end.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }

    /// <summary>The agent's size as authored. The surface keeps <see cref="NavSurface.AgentRadius"/> from obstacles for every agent.</summary>
    public float Radius { get; set; } = 0.5f;

    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>When false the agent moves its own position (<see cref="NextPosition"/>) but not the transform.</summary>
    public bool UpdatePosition { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    /// <summary>Stopped agents keep their path and brake to a halt.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Paths are computed synchronously.</summary>
    public bool PathPending => false;

    public bool IsOnNavMesh => onMesh && IsActiveAndEnabled;

    public bool HasPath => path.CornerCount > 0 && IsActiveAndEnabled;

    public NavPathStatus PathStatus => path.Status;

    public NavPath Path => path;

    /// <summary>The destination moved onto the surface; the agent's position when none is set.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : position;
        set => SetDestination(value);
    }

    public Vector3 NextPosition => position;

    public Vector3 Velocity => velocity;

    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>Horizontal distance left along the path; infinity without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return float.PositiveInfinity;
            if (corner >= path.CornerCount) return 0;
            float sum = Flat(position, path.GetCorner(corner));
            for (int i = corner + 1; i < path.CornerCount; i++) sum += Flat(path.GetCorner(i - 1), path.GetCorner(i));
            return sum;
        }
    }

    /// <summary>Has a path, is not waiting for one and stands within the stopping distance of its end.</summary>
    public bool HasArrived => HasPath && !PathPending && RemainingDistance <= StoppingDistance;

    /// <summary>Plans a path to the point (moved onto the surface). False when no path exists from here.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Error("SetDestination called on an agent that is not active.", this);
            return false;
        }
        var sys = NavigationSystem.Get();
        Refresh(sys);
        if (!onMesh)
        {
            Log.Error("SetDestination called on an agent that is not on the walkable surface.", this);
            return false;
        }
        requested = target;
        hasDestination = true;
        return Plan(sys);
    }

    /// <summary>Drops the path and destination; the agent stands still.</summary>
    public void ResetPath()
    {
        path.Clear();
        corner = 0;
        hasDestination = false;
        replan = false;
        speedNow = 0;
        velocity = desiredVelocity = Vector3.Zero;
    }

    /// <summary>Puts the agent on the surface at the nearest walkable point to p (within the snap distance); clears the path.</summary>
    public bool Warp(Vector3 p)
    {
        var sys = NavigationSystem.Get();
        if (!sys.Sample(p, sys.SnapDistance, AreaMask, out var hit)) return false;
        ResetPath();
        position = hit.Position;
        onMesh = true;
        seenBuild = sys.BuildVersion;
        WriteTransform(false, default);
        return true;
    }

    /// <summary>Moves by an offset over the surface, sliding along its edges; never leaves it. Height follows the surface.</summary>
    public void Move(Vector3 offset)
    {
        var sys = NavigationSystem.Get();
        Refresh(sys);
        if (!onMesh) return;
        var before = position;
        position = Slide(sys.Current(), position, new Vector2(offset.X, offset.Z), AreaMask);
        if (path.CornerCount > 0 && position != before) replan = true;
        WriteTransform(false, default);
    }

    protected internal override void OnEnable()
    {
        var sys = NavigationSystem.Get();
        sys.AddAgent(this);
        position = Transform.Position;
        writtenVersion = -1;
        onMesh = false;
        Snap(sys);
    }

    protected internal override void OnDisable()
    {
        NavigationSystem.Find()?.RemoveAgent(this);
        ResetPath();
        onMesh = false;
    }

    // ---- Stepping ----

    internal void Step(NavigationSystem sys, float dt)
    {
        Refresh(sys);
        if (!onMesh) return;
        if (replan)
        {
            replan = false;
            if (hasDestination) Plan(sys);
        }
        if (path.CornerCount == 0 || dt <= 0)
        {
            velocity = desiredVelocity = Vector3.Zero;
            speedNow = 0;
            return;
        }

        float left = RemainingDistance - StoppingDistance;
        var next = corner < path.CornerCount ? path.GetCorner(corner) : position;
        var dir = new Vector2(next.X - position.X, next.Z - position.Z);
        if (dir.LengthSquared() > 1e-12f) dir = Vector2.Normalize(dir);
        else dir = Vector2.Zero;

        float accel = MathF.Max(Acceleration, 0);
        float wanted = left <= 0 || IsStopped ? 0 : MathF.Min(MathF.Max(Speed, 0), MathF.Sqrt(2 * accel * left));
        desiredVelocity = new Vector3(dir.X, 0, dir.Y) * wanted;
        if (IsStopped) speedNow = MathF.Max(0, speedNow - accel * dt);
        else if (wanted > speedNow) speedNow = MathF.Min(wanted, speedNow + accel * dt);
        else speedNow = wanted;

        float travel = speedNow * dt;
        if (travel >= left)
        {
            travel = MathF.Max(left, 0);
            speedNow = 0;
        }
        var start = position;
        var grid = sys.Current();
        Advance(grid, travel);
        velocity = (position - start) / dt;
        var moved = new Vector2(position.X - start.X, position.Z - start.Z);
        WriteTransform(UpdateRotation && moved.LengthSquared() > TurnEpsilon * TurnEpsilon, moved, dt);
    }

    // Follows the corners for a horizontal distance; the height is that of the surface under the agent.
    private void Advance(NavGrid grid, float distance)
    {
        while (distance > 0 && corner < path.CornerCount)
        {
            var c = path.GetCorner(corner);
            float d = Flat(position, c);
            if (d <= distance)
            {
                position = c;
                distance -= d;
                corner++;
                continue;
            }
            float k = distance / d;
            position = new Vector3(position.X + (c.X - position.X) * k, position.Y, position.Z + (c.Z - position.Z) * k);
            distance = 0;
        }
        // Corners passed at the start of the path (the start point itself) are skipped at no cost.
        while (corner < path.CornerCount && Flat(position, path.GetCorner(corner)) <= 0) corner++;
        if (corner < path.CornerCount && grid.TryCell(position.X, position.Z, out int cx, out int cz) && grid.IsOpen(cx, cz, NavAreas.AllAreas))
        {
            position.Y = grid.HeightOf(cx, cz);
        }
    }

    // Plans from the requested point each time, so a surface that grows toward it brings the destination closer.
    private bool Plan(NavigationSystem sys)
    {
        corner = 0;
        destination = sys.Sample(requested, sys.DestinationSnapDistance, AreaMask, out var hit) ? hit.Position : requested;
        bool ok = NavSurface.CalculatePath(sys, position, destination, 0.01f + sys.CellSize, 0.01f + sys.CellSize, AreaMask, path);
        if (!ok)
        {
            path.Clear();
            return false;
        }
        // The first corner is where the agent stands.
        while (corner < path.CornerCount && Flat(position, path.GetCorner(corner)) <= 1e-6f) corner++;
        return true;
    }

    // Follows a rebuilt surface or a transform moved by someone else.
    private void Refresh(NavigationSystem sys)
    {
        if (UpdatePosition && writtenVersion != -1 && Transform.Version != writtenVersion)
        {
            position = Transform.Position;
            writtenVersion = -1;
            if (!Snap(sys)) return;
            if (path.CornerCount > 0) replan = true;
        }
        sys.Current();
        if (seenBuild == sys.BuildVersion) return;
        seenBuild = sys.BuildVersion;
        if (!onMesh)
        {
            Snap(sys);
            if (!onMesh) return;
        }
        else if (!sys.Grid.IsWalkable(position.X, position.Z, AreaMask))
        {
            // The ground went away under the agent: step to the nearest walkable point if one is close.
            if (!Snap(sys)) return;
        }
        if (hasDestination) replan = true;
    }

    private bool Snap(NavigationSystem sys)
    {
        sys.Current();
        seenBuild = sys.BuildVersion;
        if (!onMesh && UpdatePosition) position = Transform.Position;
        if (sys.Grid.Sample(position, sys.SnapDistance, AreaMask, out var hit))
        {
            position = hit.Position;
            onMesh = true;
            WriteTransform(false, default);
            return true;
        }
        onMesh = false;
        path.Clear();
        return false;
    }

    private void WriteTransform(bool turn, Vector2 moved, float dt = 0)
    {
        var t = Transform;
        if (turn)
        {
            float targetYaw = MathF.Atan2(moved.X, moved.Y);
            var f = t.Forward;
            float yaw = MathF.Atan2(f.X, f.Z);
            float delta = MathF.IEEERemainder(targetYaw - yaw, MathF.Tau);
            float maxTurn = MathF.Max(AngularSpeed, 0) * (MathF.PI / 180f) * dt;
            if (MathF.Abs(delta) > maxTurn) delta = MathF.CopySign(maxTurn, delta);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + delta);
        }
        if (UpdatePosition) t.Position = position;
        writtenVersion = t.Version;
    }

    internal static Vector3 Slide(NavGrid grid, Vector3 from, Vector2 offset, int mask)
    {
        var p = new Vector2(from.X, from.Z);
        var rest = offset;
        for (int i = 0; i < 3 && rest.LengthSquared() > 1e-12f; i++)
        {
            var target = p + rest;
            if (grid.Walk(p.X, p.Y, target.X, target.Y, mask, out float t, out var n))
            {
                p = target;
                break;
            }
            var stop = NavGrid.PointBefore(p, target, t);
            rest = target - stop;
            p = stop;
            // Keep the part of the move along the edge.
            if (i == 0) n = grid.EdgeNormal(p.X, p.Y, mask, n);
            float into = Vector2.Dot(rest, n);
            if (into < 0) rest -= n * into;
        }
        float y = from.Y;
        if (grid.TryCell(p.X, p.Y, out int cx, out int cz) && grid.IsOpen(cx, cz, NavAreas.AllAreas)) y = grid.HeightOf(cx, cz);
        return new Vector3(p.X, y, p.Y);
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
