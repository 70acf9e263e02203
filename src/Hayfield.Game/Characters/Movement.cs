using System.Numerics;
using Hayfield.Engine.Core;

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

    public virtual float LinearSpeed
    {
        get => linearSpeed;
        set => linearSpeed = value;
    }

    public abstract bool IsMoving { get; }

    public abstract Vector3 Direction { get; }

    /// <summary>Teleports the character.</summary>
    public abstract void MoveToPosition(Vector3 position);
}
