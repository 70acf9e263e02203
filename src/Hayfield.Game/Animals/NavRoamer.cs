using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Animals;

/// <summary>
/// What the roaming animals share: legs of five units in a random heading on the walkable surface, handed
/// to the navigation agent; each kind decides when to turn and where it may go.
/// </summary>
public abstract class NavRoamer : Component
{
    public const string MovingBool = "Moving";
    private const float SurfaceReach = 0.25f;
    protected const int DirectionTries = 50;
    protected const float LegLength = 5f;

    public Animator? animator;

    protected Movement_NavMesh? movement;
    protected Vector3 destination;
    protected Vector3 movementDirection = Vector3.UnitZ;
    protected float maxRandomDirectionDuration;
    protected float delayTime;
    protected float lastRandomDirectionTime;

    public Vector3 Destination => destination;

    /// <summary>Hands the destination to the agent; an animal set down off the surface is first put back on it.</summary>
    protected void Send(Vector3 to)
    {
        var agent = movement!.Agent;
        if (agent is null || !agent.IsAlive) return;
        agent.Enabled = movement.CanMove;
        if (!agent.IsActiveAndEnabled) return;
        if (!agent.IsOnNavMesh && !agent.Warp(Transform.Position)) return;
        movement.SetDestination(to);
    }

    protected static Vector3 RandomDirection(GameRandom random) =>
        MathX.SafeNormalize(new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f)));

    protected static bool OnSurface(Vector3 point) => NavSurface.SamplePosition(point, out _, SurfaceReach, NavAreas.AllAreas);
}
