using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;

namespace Hayfield.Game.Characters;

/// <summary>
/// How a character walks. The character reads whether it moves and how fast, and pins it in place while
/// a tool holds it (<see cref="CanMove"/>).
/// </summary>
public abstract class Movement : Component
{
    public float linearSpeed = 4f;
    public float angularSpeed = 720f;

    /// <summary>Movement allowed; cleared by tools that pin the character.</summary>
    public bool CanMove { get; set; } = true;

    /// <summary>Fraction of <see cref="LinearSpeed"/> asked for by the input, 0..1.</summary>
    public float LinearSpeedRatio { get; set; } = 1f;

    /// <summary>The rigid body on the same object, found on creation.</summary>
    public Rigidbody? MyBody { get; private set; }

    public virtual float LinearSpeed
    {
        get => linearSpeed;
        set => linearSpeed = value;
    }

    public abstract bool IsMoving { get; }

    public abstract Vector3 Direction { get; }

    protected override void Awake()
    {
        MyBody = GetComponent<Rigidbody>();
    }

    /// <summary>Teleports the character.</summary>
    public abstract void MoveToPosition(Vector3 position);

    /// <summary>
    /// Turns toward a point by at most <see cref="angularSpeed"/> × the frame's unscaled time. Callers that
    /// want a standing character to face something call it once a frame.
    /// </summary>
    public void LookAt(Vector3 position)
    {
        var wanted = Rotations.LookRotation(position - Transform.Position, Vector3.UnitY);
        TurnToward(wanted);
    }

    /// <summary>Turns the body (or the object, without one) toward a rotation by this frame's share of angularSpeed.</summary>
    protected void TurnToward(Quaternion wanted)
    {
        var current = MyBody is null ? Transform.Rotation : MyBody.Rotation;
        var next = Rotations.RotateTowards(current, wanted, MathF.Max(0f, angularSpeed) * Time.UnscaledDeltaTime);
        if (MyBody is null) Transform.Rotation = next;
        else MyBody.MoveRotation(next);
    }
}
