using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;

namespace Hayfield.Game.Characters;

/// <summary>
/// Walks the body in a direction set from outside (touch steering, keys, a fixed direction) and keeps it
/// on solid ground: before each fixed step it probes the ground ahead, tries detours to either side when
/// there is none, and stops at an edge when no detour finds ground.
/// </summary>
public class Movement_Directional : Movement
{
    // Probe rays start this far above the body and reach this far down.
    private const float ProbeLift = 1f;
    private const float ProbeLength = 2f;

    // Feet within this of the ground count as standing on it.
    private const float GroundedLift = 0.5f;
    private const float GroundedReach = 0.05f;

    /// <summary>How far ahead of the body the ground is probed.</summary>
    public float radius = 0.5f;

    /// <summary>What counts as ground; empty switches probing off.</summary>
    public int groundLayerMask;

    /// <summary>Degrees between probed detours.</summary>
    public float stayOnGroundStep = 15f;

    /// <summary>Detours are tried below this angle, in degrees.</summary>
    public float stayOnGroundMaxAngle = 50f;

    /// <summary>The wanted direction, written by the input each frame; zero means stand.</summary>
    public Vector3 MovementDirection { get; set; }

    // Feet lower than this under the ground top are lifted back (a deeper fall is a real fall).
    private const float SinkProbe = 0.6f;

    public override bool IsMoving => CanMove && MovementDirection != Vector3.Zero;

    public override Vector3 Direction => MovementDirection;

    public override void MoveToPosition(Vector3 position) => Transform.Position = position;

    protected override void Awake()
    {
        base.Awake();
        if (MyBody is null) Log.Error($"{Name} walks a rigid body but has none.", this);
    }

    protected override void FixedUpdate()
    {
        var body = MyBody;
        if (body is null || !body.IsAlive) return;
        KeepFeetOnGround(body);
        var v = body.Velocity;
        if (!(CanMove && IsMoving))
        {
            body.Velocity = new Vector3(0f, v.Y, 0f);
            body.AngularVelocity = Vector3.Zero;
            return;
        }

        var d = MovementDirection;
        var horizontal = HorizontalVelocity(body.Position, d, linearSpeed * LinearSpeedRatio);
        // Where two ground boxes meet, contacts with the next box's top edge lift a walking body by a few
        // centimetres; on the ground, walking never rises (a fall keeps its speed).
        float vy = v.Y;
        if (vy > 0f && groundLayerMask != 0 && IsOnGround(body.Position)) vy = 0f;
        body.Velocity = new Vector3(horizontal.X, vy, horizontal.Y);
        TurnToward(Rotations.LookRotation(d, Vector3.UnitY));
    }

    /// <summary>The walking velocity (x, z) that keeps the body on ground, zero at an edge.</summary>
    public Vector2 HorizontalVelocity(Vector3 position, Vector3 direction, float speed)
    {
        if (groundLayerMask == 0) return new Vector2(direction.X * speed, direction.Z * speed);
        if (!(stayOnGroundMaxAngle > 0f)) return Vector2.Zero;

        // Detours 0, +step, -step, +2 step, ... below the max angle. A step of 0 or less would repeat
        // straight ahead forever, so it tries straight ahead only.
        float step = stayOnGroundStep;
        if (ProbeAngle(position, direction, speed, 0f, out var found)) return found;
        if (!(step > 0f)) return Vector2.Zero;
        for (int i = 1; ; i++)
        {
            float a = i * step;
            if (a >= stayOnGroundMaxAngle) return Vector2.Zero;
            if (ProbeAngle(position, direction, speed, a, out found)) return found;
            if (ProbeAngle(position, direction, speed, -a, out found)) return found;
        }
    }

    /// <summary>
    /// A walker whose feet have sunk below the ground it stands on (a contact that let go, a push from
    /// above) is set back on top of it, so it never ends up half inside the ground.
    /// </summary>
    private void KeepFeetOnGround(Rigidbody body)
    {
        if (groundLayerMask == 0 || body.IsKinematic) return;
        var p = body.Position;
        if (!Physics.Raycast(p + new Vector3(0f, SinkProbe, 0f), -Vector3.UnitY, out var hit, SinkProbe, groundLayerMask, QueryTriggers.Ignore)) return;
        if (hit.Point.Y <= p.Y + 1e-3f) return;
        body.MovePosition(new Vector3(p.X, hit.Point.Y, p.Z));
        var v = body.Velocity;
        if (v.Y < 0f) body.Velocity = new Vector3(v.X, 0f, v.Z);
    }

    private bool IsOnGround(Vector3 position) =>
        Physics.Raycast(position + new Vector3(0f, GroundedLift, 0f), -Vector3.UnitY, out _, GroundedLift + GroundedReach, groundLayerMask, QueryTriggers.Ignore);

    private bool ProbeAngle(Vector3 position, Vector3 direction, float speed, float angle, out Vector2 velocity)
    {
        var turned = Vector3.Transform(direction, Rotations.AngleAxis(angle, Vector3.UnitY));
        var origin = position + (turned * radius) + new Vector3(0f, ProbeLift, 0f);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out _, ProbeLength, groundLayerMask, QueryTriggers.Ignore))
        {
            velocity = default;
            return false;
        }
        float k = speed * MathF.Cos(angle * MathX.Deg2Rad);
        velocity = new Vector2(turned.X * k, turned.Z * k);
        return true;
    }
}
