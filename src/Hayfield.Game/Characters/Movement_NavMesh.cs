using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;

namespace Hayfield.Game.Characters;

/// <summary>
/// Lets a navigation agent walk the object to a destination on the walkable surface (bots, tenders,
/// hunters, the dog, animals). The agent alone moves the object: collisions do not push it.
/// </summary>
public class Movement_NavMesh : Movement
{
    // A target that moves less than this is not worth a new path.
    private const float ReplanDistanceSquared = 0.5f * 0.5f;
    private const float ArrivedTolerance = 1e-5f;

    public NavMeshAgent? Agent { get; private set; }

    public override float LinearSpeed
    {
        get => base.LinearSpeed;
        set
        {
            base.LinearSpeed = value;
            ApplySpeed();
        }
    }

    /// <summary>Moving while allowed and not yet on the agent's destination (horizontally: height is the surface's).</summary>
    public override bool IsMoving
    {
        get
        {
            if (!CanMove || Agent is null) return false;
            var p = Transform.Position;
            var d = Agent.Destination;
            float dx = d.X - p.X, dz = d.Z - p.Z;
            return dx * dx + dz * dz > ArrivedTolerance * ArrivedTolerance;
        }
    }

    /// <summary>Unit vector from the object toward the agent's destination; zero when there.</summary>
    public override Vector3 Direction => Agent is null ? Vector3.Zero : MathX.SafeNormalize(Agent.Destination - Transform.Position);

    protected override void Awake()
    {
        base.Awake();
        Agent = GetComponent<NavMeshAgent>();
        if (Agent is null) Log.Error($"{Name} walks with an agent but has none.", this);
    }

    protected override void Start()
    {
        if (Agent is null) return;
        Agent.AngularSpeed = angularSpeed;
        ApplySpeed();
    }

    private void ApplySpeed()
    {
        if (Agent is null) return;
        Agent.Speed = linearSpeed;
        Agent.Acceleration = Agent.Speed * Agent.Speed;
    }

    /// <summary>
    /// Walks to a point. The agent runs exactly while the character may move, so a pinned character stops
    /// where it is; a point within half a unit of the current destination keeps the current path.
    /// </summary>
    public void SetDestination(Vector3 position)
    {
        var agent = Agent;
        if (agent is null || !agent.IsAlive) return;
        agent.Enabled = CanMove;
        if (!agent.IsActiveAndEnabled) return;
        if (Vector3.DistanceSquared(position, agent.Destination) > ReplanDistanceSquared) agent.SetDestination(position);
    }

    public override void MoveToPosition(Vector3 position) => Agent?.Warp(position);

    protected override void FixedUpdate()
    {
        var body = MyBody;
        if (body is null || !body.IsAlive) return;
        body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
        body.AngularVelocity = Vector3.Zero;
    }
}
