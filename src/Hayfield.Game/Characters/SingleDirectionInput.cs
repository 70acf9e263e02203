using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Characters;

/// <summary>Walks the directional movement on the same object one fixed way (animals that cross the map).</summary>
public class SingleDirectionInput : Component
{
    public Vector3 direction;

    private Movement_Directional? movement;

    public Vector3 Direction
    {
        get => direction;
        set => direction = value;
    }

    protected override void Awake()
    {
        movement = GetComponent<Movement_Directional>();
        if (movement is null) Log.Error($"{Name} steers a directional movement but has none.", this);
    }

    protected override void Update()
    {
        if (movement is not null && movement.IsAlive) movement.MovementDirection = direction;
    }
}
