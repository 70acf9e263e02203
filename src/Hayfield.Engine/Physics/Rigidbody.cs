using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Physics;

/// <summary>
/// Moves its object under forces and collisions (dynamic), or is moved by game code and pushes dynamic
/// bodies (kinematic). The colliders on this object and its children are its shape. Rotation pivots on
/// the object's position; inertia is that of a solid sphere as wide as the body.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool isKinematic;
    private float mass = 1;

    internal readonly List<Collider> Colliders = new(4);
    private static RunCensus census;

    internal static int Census => census.Count;

    public Rigidbody()
    {
        Runtime.GetSystem<PhysicsWorld>()?.Reserve(0, census.Made());
    }

    protected internal override void OnDestroy() => census.Gone();

    // Room for a busy pile of contacts from the start: growing in play would allocate.
    internal readonly List<Contact> Touching = new(8);
    internal readonly List<Contact> TouchingNext = new(8);
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal bool HasMovePosition;
    internal Vector3 MoveTarget;
    internal bool HasMoveRotation;
    internal Quaternion MoveRotationTarget;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation = Quaternion.Identity;
    internal bool HasLastPosition;
    internal float SlowTime;
    internal int SyncedVersion = int.MinValue;
    internal int KinematicVersion = int.MinValue;
    internal bool Registered;

    internal readonly record struct Contact(long Own, long Other);

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            WakeUp();
        }
    }

    public float Mass { get => mass; set => mass = MathF.Max(1e-4f, value); }

    /// <summary>World velocity; for a kinematic body, the velocity it moved with over the last fixed step.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = value; if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set { angularVelocity = value; if (value != Vector3.Zero) WakeUp(); }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Fraction of velocity lost per second (roughly).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Restitution against what it hits: 0 = no bounce, 1 = full bounce.</summary>
    public float Bounciness { get; set; }

    /// <summary>Coulomb friction coefficient against what it hits.</summary>
    public float Friction { get; set; } = 0.5f;

    public bool FreezeRotation { get; set; }

    /// <summary>Below this speed (and its angular counterpart) for <see cref="SleepDelay"/> seconds the body sleeps.</summary>
    public float SleepThreshold { get; set; } = 0.05f;

    public float SleepDelay { get; set; } = 0.5f;

    public bool IsSleeping { get; private set; }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / mass; break;
            default: velocity += force; break;
        }
        if (force != Vector3.Zero) WakeUp();
    }

    /// <summary>Adds torque as an instant change of angular velocity (radians per second).</summary>
    public void AddAngularVelocity(Vector3 delta)
    {
        angularVelocity += delta;
        if (delta != Vector3.Zero) WakeUp();
    }

    public void Sleep()
    {
        IsSleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        PendingForce = PendingAcceleration = Vector3.Zero;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        SlowTime = 0;
    }

    /// <summary>Moves a kinematic body to the position at the next fixed step (dynamic bodies are placed at once).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!isKinematic)
        {
            Transform.Position = position;
            WakeUp();
            return;
        }
        HasMovePosition = true;
        MoveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic)
        {
            Transform.Rotation = rotation;
            WakeUp();
            return;
        }
        HasMoveRotation = true;
        MoveRotationTarget = rotation;
    }

    internal void SetVelocityInternal(Vector3 v, Vector3 w)
    {
        velocity = v;
        angularVelocity = w;
    }

    private static readonly List<Collider> roomScratch = new();
    private bool roomMade;

    protected internal override void OnEnable()
    {
        // Room for every collider under the body, switched-off ones too: an animal's mud patches join it at
        // its first wash, maybe minutes into play, and a list grown then allocates.
        if (!roomMade)
        {
            roomMade = true;
            SceneObject.GetComponentsInChildren(roomScratch, includeInactive: true);
            Colliders.EnsureCapacity(roomScratch.Count);
            roomScratch.Clear();
        }
        PhysicsWorld.Ensure().RegisterBody(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.GetSystem<PhysicsWorld>()?.UnregisterBody(this);
    }
}
