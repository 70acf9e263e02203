using System.Numerics;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Characters;

/// <summary>Which targets a character's tool can work from where it stands: in reach, in the cone ahead, of its kind.</summary>
public sealed class ToolTargetFinder
{
    private readonly Humanoid owner;
    private readonly List<ToolTarget> found = new();
    private Collider[] overlapBuffer = Array.Empty<Collider>();

    public ToolTargetFinder(Humanoid owner)
    {
        this.owner = owner;
    }

    /// <summary>An empty reused list.</summary>
    public List<ToolTarget> Cleared()
    {
        found.Clear();
        return found;
    }

    /// <summary>
    /// Targets of <paramref name="tool"/> whose colliders reach within <paramref name="range"/> and lie in the
    /// detection cone, each once, nearest first. The list is reused by the next search.
    /// </summary>
    public List<ToolTarget> Find(Tool? tool, float range)
    {
        var list = Cleared();
        if (tool is null || !tool.IsAlive) return list;
        int size = Math.Max(0, owner.toolTargetDetectionCount);
        if (overlapBuffer.Length != size) overlapBuffer = new Collider[size];
        var here = owner.Transform.Position;
        int n = Physics.OverlapSphere(here, range, overlapBuffer, tool.targetLayer, QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = overlapBuffer[i];
            overlapBuffer[i] = null!;
            if (!InsideCone(c.Transform.Position) && !Underfoot(c, here)) continue;
            var body = c.AttachedRigidbody;
            if (body is null || !body.SceneObject.CompareTag(tool.targetTag)) continue;
            var target = body.GetComponent<ToolTarget>();
            if (target is null || target.ToolType != tool.Type || !target.IsValid) continue;
            if (list.Contains(target)) continue;
            list.Add(target);
        }
        GenericTools.SortByDistance(list, here);
        return list;
    }

    /// <summary>The character stands inside the collider (a spot it stands on is in front of it whichever way it faces).</summary>
    private static bool Underfoot(Collider c, Vector3 here) => Vector3.DistanceSquared(c.ClosestPoint(here), here) < 1e-6f;

    /// <summary>The point lies strictly inside the detection cone around the forward direction.</summary>
    public bool InsideCone(Vector3 point)
    {
        var t = owner.Transform;
        var f = t.Forward;
        var v = point - t.Position;
        // Doubles, so that a point placed exactly on the cone's edge reads as on it, not a hair inside.
        double cx = (double)f.Y * v.Z - (double)f.Z * v.Y;
        double cy = (double)f.Z * v.X - (double)f.X * v.Z;
        double cz = (double)f.X * v.Y - (double)f.Y * v.X;
        double cross = Math.Sqrt(cx * cx + cy * cy + cz * cz);
        double dot = (double)f.X * v.X + (double)f.Y * v.Y + (double)f.Z * v.Z;
        double angle = Math.Atan2(cross, dot) * (180.0 / Math.PI);
        return angle < owner.toolTargetDetectionAngle;
    }

    /// <summary>
    /// The target can still take this tool's action: valid, of its type, in the cone, and in range as the
    /// search measures it (one of its colliders reaches within the range), so what was found stays found.
    /// </summary>
    public bool StillQualifies(ToolTarget target, Tool tool)
    {
        if (!target.IsAlive || !target.SceneObject.ActiveInHierarchy) return false;
        if (!target.IsValid || target.ToolType != tool.Type) return false;
        if (tool.HoldsTarget(target)) return true;
        return InsideCone(target.Transform.Position) && InReach(target, tool);
    }

    /// <summary>One of the target's colliders reaches within the tool's range (or its centre does), in any direction.</summary>
    public bool InReach(ToolTarget target, Tool tool)
    {
        var here = owner.Transform.Position;
        if (Vector3.Distance(here, target.Transform.Position) <= tool.Range) return true;
        int size = Math.Max(0, owner.toolTargetDetectionCount);
        if (overlapBuffer.Length != size) overlapBuffer = new Collider[size];
        int n = Physics.OverlapSphere(here, tool.Range, overlapBuffer, tool.targetLayer, QueryTriggers.Collide);
        bool reached = false;
        for (int i = 0; i < n; i++)
        {
            var body = overlapBuffer[i].AttachedRigidbody;
            overlapBuffer[i] = null!;
            if (body is not null && ReferenceEquals(body.SceneObject, target.SceneObject)) reached = true;
        }
        return reached;
    }
}
