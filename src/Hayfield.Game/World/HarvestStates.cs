using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Game.World;

/// <summary>One look of a plant, shown while its health ratio is at or below the threshold.</summary>
public sealed class PlantState
{
    public SceneObject? graphics;
    /// <summary>Fraction of full health, 0..1.</summary>
    public float healthThreshold;
    /// <summary>Scale at the bottom of this state's band, and at its own threshold.</summary>
    public Vector2 scaleRange = Vector2.One;

    public SceneObject? Graphics => graphics;

    public float HealthThreshold => healthThreshold;

    public Vector2 ScaleRange => scaleRange;
}

/// <summary>One look of a tree; leaving it throws off its fragments, if it has any.</summary>
public sealed class TreeState
{
    public SceneObject? graphics;
    /// <summary>Prototype of the fragments spawned when the tree falls below this state.</summary>
    public TreeFractureGroup? fractureGroup;
    /// <summary>Fraction of full health, 0..1.</summary>
    public float healthThreshold;

    public SceneObject? Graphics => graphics;

    public TreeFractureGroup? FractureGroup => fractureGroup;

    public float HealthThreshold => healthThreshold;
}
