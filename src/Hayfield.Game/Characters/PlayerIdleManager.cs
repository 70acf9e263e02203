using Hayfield.Engine.Core;

namespace Hayfield.Game.Characters;

/// <summary>Keeps the player awake while it is being steered.</summary>
public class PlayerIdleManager : Component
{
    private Humanoid_Player? player;
    private DragInput? dragInput;

    protected override void Awake()
    {
        player = GetComponent<Humanoid_Player>();
        dragInput = GetComponent<DragInput>();
    }

    protected override void LateUpdate()
    {
        if (player is null || dragInput is null) return;
        // Keys steer like the finger does on a desktop.
        bool steering = dragInput.IsDragging || (dragInput is DragInput_ThirdPerson keys && keys.IsSteeringByKeys);
        if (steering) player.LastActionTime = Time.GameTime;
    }
}
