using Hayfield.Game.Frame;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.World;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Game.Workers;

/// <summary>
/// A hired worker: a character that walks the walkable surface on its own, finds pickups of the one kind
/// it collects inside its pen, wanders, and brings what it gathered to its storage. Its kinds add the
/// decision loop.
/// </summary>
public abstract class Humanoid_Bot : Humanoid, IResourceCollector
{
    /// <summary>Tries made to find a wandering direction that leads onto the surface (and stays in the pen).</summary>
    public const int RandomDirectionTries = 50;
    /// <summary>How near the walkable surface a point must lie to count as on it.</summary>
    public const float SurfaceTolerance = 0.25f;
    /// <summary>How far ahead a wandering bot aims.</summary>
    public const float WanderReach = 5f;
    /// <summary>Pickups this far outside the pen are still taken.</summary>
    public const float PenMargin = 1f;

    /// <summary>The most colliders one pickup search looks at.</summary>
    public int pickupDetectionCount = 32;
    public int pickupLayer = ~0;
    /// <summary>Bounds of how long a wandering direction is held, in seconds.</summary>
    public Vector2 maxRandomDirectionDurationRange = new(1f, 3f);

    protected Bounds? _bounds;
    protected bool hasBounds;
    protected ResourceStorage? _resourceStorage;
    protected Movement_NavMesh? movement_bot;
    protected float maxRandomDirectionDuration;
    protected float lastRandomDirectionTime;
    protected Vector3 randomDirection = Vector3.UnitZ;

    // Room for a full search from the start: the first pickups found in play grow nothing.
    private readonly List<ResourcePickup> foundPickups = new(32);
    private Collider[] pickupBuffer = Array.Empty<Collider>();

    /// <summary>The bot's pen; setting it also records whether there is one.</summary>
    public Bounds? Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            hasBounds = value is not null;
        }
    }

    public bool HasBounds => hasBounds && EngineObject.Alive(_bounds);

    /// <summary>Where the bot delivers.</summary>
    public ResourceStorage? ResourceStorage
    {
        get => _resourceStorage;
        set => _resourceStorage = value;
    }

    /// <summary>The kind this bot collects.</summary>
    public abstract ResourceInfo? CollectingResource { get; }

    public Movement_NavMesh? MovementBot => movement_bot;

    /// <summary>The current wandering direction (unit, horizontal).</summary>
    public Vector3 RandomDirection => randomDirection;

    protected override void Awake()
    {
        base.Awake();
        PrepareCarry(CollectingResource);
        pickupBuffer = new Collider[Math.Max(0, pickupDetectionCount)];
        if (foundPickups.Capacity < pickupBuffer.Length) foundPickups.Capacity = pickupBuffer.Length;
        movement_bot = GetComponent<Movement_NavMesh>();
        if (movement_bot is null) Log.Error($"Bot '{Name}' has no Movement_NavMesh.", this);
    }

    /// <summary>Puts the bot at a position of the walkable surface at once.</summary>
    public void SetPosition(Vector3 position)
    {
        if (movement_bot is not null) movement_bot.MoveToPosition(position);
        else Transform.Position = position;
    }

    /// <summary>Only pickups of the collected kind are absorbed; the bot walks through the others.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is null) return;
        var pickup = body.GetComponent<ResourcePickup>();
        if (pickup is null || !ReferenceEquals(pickup.ResourceInfo, CollectingResource)) return;
        base.OnTriggerEnter(other);
    }

    /// <summary>Pickups of the collected kind within <paramref name="range"/> (in or just around the pen), nearest first. The list is reused.</summary>
    public List<ResourcePickup> FindPickups(float range)
    {
        foundPickups.Clear();
        int size = Math.Max(0, pickupDetectionCount);
        if (pickupBuffer.Length != size) pickupBuffer = new Collider[size];
        var here = Transform.Position;
        var kind = CollectingResource;
        bool pen = HasBounds;
        int n = Physics.OverlapSphere(here, range, pickupBuffer, pickupLayer, QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = pickupBuffer[i];
            pickupBuffer[i] = null!;
            var body = c.AttachedRigidbody;
            if (body is null) continue;
            var pickup = body.GetComponent<ResourcePickup>();
            if (pickup is null || !ReferenceEquals(pickup.ResourceInfo, kind) || GenericTools.IndexOfSame(foundPickups, pickup) >= 0) continue;
            if (pen && !_bounds!.IsWithinBounds2D(pickup.Transform.Position, -PenMargin)) continue;
            foundPickups.Add(pickup);
        }
        GenericTools.SortByDistance(foundPickups, here);
        return foundPickups;
    }


    /// <summary>One wandering step: keeps walking ahead in a direction that changes now and then, back to the pen when outside it.</summary>
    public void RandomMovement()
    {
        var here = Transform.Position;
        float now = Time.GameTime;
        if (now - lastRandomDirectionTime > maxRandomDirectionDuration) ChooseDirection(here, now);

        bool pen = HasBounds;
        if (pen && (!NavSurface.SamplePosition(here, out _, SurfaceTolerance, NavAreas.AllAreas) || !_bounds!.IsWithinBounds2D(here, 0f)))
        {
            WalkTo((_bounds!.MinPos + _bounds.MaxPos) * 0.5f);
            return;
        }
        WalkTo(here + WanderReach * randomDirection);
    }

    private void ChooseDirection(Vector3 here, float now)
    {
        var random = GameRandom.Shared;
        bool found = false;
        for (int i = 0; i < RandomDirectionTries && !found; i++)
        {
            randomDirection = DrawDirection(random);
            if (!NavSurface.SamplePosition(here + randomDirection, out var hit, SurfaceTolerance, NavAreas.AllAreas)) continue;
            found = !HasBounds || _bounds!.IsWithinBounds2D(hit.Position, 0f);
        }
        if (!found) randomDirection = DrawDirection(random);
        lastRandomDirectionTime = now;
        maxRandomDirectionDuration = random.Range(maxRandomDirectionDurationRange.X, maxRandomDirectionDurationRange.Y);
    }

    private static Vector3 DrawDirection(GameRandom random)
    {
        var v = new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f));
        var d = MathX.SafeNormalize(v);
        return d == Vector3.Zero ? Vector3.UnitZ : d;
    }

    /// <summary>Sends the bot toward a point (the agent keeps its path for nearby points).</summary>
    protected void WalkTo(Vector3 point) => movement_bot?.SetDestination(point);
}
