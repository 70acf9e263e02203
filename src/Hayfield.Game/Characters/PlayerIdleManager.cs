using Hayfield.Engine.Core;

namespace Hayfield.Game.Characters;

/// <summary>Keeps the player awake while the finger steers it.</summary>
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
        if (player is not null && dragInput is not null && dragInput.IsDragging) player.LastActionTime = Time.GameTime;
    }
}
