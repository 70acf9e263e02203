using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;

namespace Hayfield.Game.Animals;

/// <summary>
/// A wild bird: it flutters about its area in the air (its strolling keeps to the area's height), and
/// when shot its drops land on the ground under it rather than hanging where it flew.
/// </summary>
public class Animal_Bird : Animal_Wild
{
    /// <summary>What counts as ground under the bird.</summary>
    public int groundLayerMask = LayerMask.Everything;

    /// <summary>How far down the ground is looked for.</summary>
    public float groundProbe = 40f;

    public float dropRadius = 0.8f;

    /// <summary>Where the drops land: the ground straight under the bird, or under it at height 0 without ground.</summary>
    public Vector3 GroundBelow()
    {
        var at = Transform.Position;
        if (Physics.Raycast(at, -Vector3.UnitY, out var hit, groundProbe, groundLayerMask, QueryTriggers.Ignore)) return hit.Point;
        return new Vector3(at.X, 0f, at.Z);
    }

    public override void Die()
    {
        int count = DropCount;
        var at = GroundBelow();
        for (int i = 0; i < count; i++)
        {
            var pickup = DropPickup(dropInfo, at, dropValue, dropRadius);
            if (pickup is not null) InvokeDropped(pickup);
        }
        SceneObject.SetActive(false);
        InvokeDied();
    }
}
