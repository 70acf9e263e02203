using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Minigames;

/// <summary>
/// Hands the farm over to a mini-game's stage and back: the farm's steering stops (the game state leaves
/// playing), the farm camera gives way to the stage's, and the farm's HUD pieces step aside for the stage's.
/// Leaving restores exactly what entering changed.
/// </summary>
public sealed class MinigameStage : Component
{
    /// <summary>The farm's camera, switched off while the stage shows.</summary>
    public Camera? farmCamera;

    /// <summary>The farm's HUD pieces hidden during a play (carried stack, joystick, level bar, buttons).</summary>
    public readonly List<SceneObject> farmHud = new();

    private readonly List<bool> hudWasActive = new();
    private bool entered;
    private bool cameraWasEnabled;
    private bool gameWasPlaying;

    public bool IsEntered => entered;

    public void Enter()
    {
        if (entered) return;
        entered = true;
        var gm = GameManager.Instance;
        gameWasPlaying = gm is not null && gm.GameState == GameManager.GameStateEnum.playing;
        if (gameWasPlaying) gm!.GameState = GameManager.GameStateEnum.notPlaying;
        if (farmCamera is not null && Alive(farmCamera))
        {
            cameraWasEnabled = farmCamera.Enabled;
            farmCamera.Enabled = false;
        }
        hudWasActive.Clear();
        for (int i = 0; i < farmHud.Count; i++)
        {
            var o = farmHud[i];
            bool on = Alive(o) && o.ActiveSelf;
            hudWasActive.Add(on);
            if (on) o.SetActive(false);
        }
    }

    public void Leave()
    {
        if (!entered) return;
        entered = false;
        if (farmCamera is not null && Alive(farmCamera) && cameraWasEnabled) farmCamera.Enabled = true;
        for (int i = 0; i < farmHud.Count && i < hudWasActive.Count; i++)
        {
            if (hudWasActive[i] && Alive(farmHud[i])) farmHud[i].SetActive(true);
        }
        var gm = GameManager.Instance;
        if (gameWasPlaying && gm is not null) gm.GameState = GameManager.GameStateEnum.playing;
    }
}
