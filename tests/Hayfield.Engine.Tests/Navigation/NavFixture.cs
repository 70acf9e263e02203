/*
 * Builds scene objects with navigation components, and measures and steps them for tests. The
 * builders set the transform and the component fields and return the component;
 * DistanceToFootprint and Along then let a test sample a path and measure its clearance from an
 * obstacle. StepUntil drives the shared Runtime, so it advances everything registered there and
 * not just one agent.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;

namespace Hayfield.Engine.Tests.Navigation;

/// <summary>Small builders for navigation tests.</summary>
internal static class NavFixture
{
    public const float Dt = 1f / 60f;

    public static NavGround Ground(float x, float y, float z, float sizeX, float sizeZ, int area = 0)
    {
        var o = new SceneObject("ground");
        o.Transform.Position = new Vector3(x, y, z);
        var g = o.AddComponent<NavGround>();
        g.Size = new Vector2(sizeX, sizeZ);
        g.Area = area;
        return g;
    }

    public static NavObstacle Box(float x, float z, float sizeX, float sizeZ, float yawDegrees = 0)
    {
        var o = new SceneObject("box");
        o.Transform.Position = new Vector3(x, 0, z);
        // The angle is given in degrees but the quaternion call takes radians.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var b = o.AddComponent<NavObstacle>();
        b.Size = new Vector2(sizeX, sizeZ);
        return b;
    }

    public static NavObstacle Circle(float x, float z, float radius)
    {
        var o = new SceneObject("post");
        o.Transform.Position = new Vector3(x, 0, z);
        var c = o.AddComponent<NavObstacle>();
        c.Radius = radius;
        return c;
    }

    public static NavMeshAgent Agent(Vector3 at, float speed = 4, float stopping = 0)
    {
        var o = new SceneObject("agent");
        o.Transform.Position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.Speed = speed;
        // At constant acceleration this reaches full speed within half a unit at any speed: 4 with
        // 16 takes 0.25 s and covers 0.5.
        a.Acceleration = speed * speed;
        a.AngularSpeed = 360;
        a.StoppingDistance = stopping;
        return a;
    }

    /// <summary>Horizontal distance from p to the obstacle's footprint (0 inside it).</summary>
    public static float DistanceToFootprint(NavObstacle o, Vector3 p)
    {
        var c = o.Transform.Position;
        // A positive radius selects the circle; otherwise the obstacle is measured as a box.
        if (o.Radius > 0) return MathF.Max(0, new Vector2(p.X - c.X, p.Z - c.Z).Length() - o.Radius);
        // Going into local space undoes the yaw, so the box can be measured along its own axes.
        // Using the obstacle's own height keeps the distance horizontal.
        var local = o.Transform.InverseTransformPoint(new Vector3(p.X, c.Y, p.Z));
        float dx = MathF.Max(MathF.Abs(local.X) - o.Size.X / 2, 0);
        float dz = MathF.Max(MathF.Abs(local.Z) - o.Size.Y / 2, 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Points every step units along the corners of a path.</summary>
    public static List<Vector3> Along(NavPath path, float step = 0.05f)
    {
        var list = new List<Vector3>();
        // Inner corners are listed twice, as the end of one leg and the start of the next. Fewer
        // than two corners give an empty list.
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            // At least one piece avoids 0 / 0 when two corners coincide. A leg of 0.12 with step
            // 0.05 is cut into 3 pieces of 0.04.
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 0; k <= n; k++) list.Add(Vector3.Lerp(a, b, k / (float)n));
        }
        return list;
    }

    /// <summary>
    /// Returns the number of frames stepped, counted from 1, or -1 if the limit runs out. The
    /// condition is tested only after a step, so one that already holds still costs a frame.
    /// </summary>
    public static int StepUntil(Func<bool> done, int maxFrames)
    {
        for (int f = 1; f <= maxFrames; f++)
        {
            Runtime.Step(Dt);
            if (done()) return f;
        }
        return -1;
    }
}
