using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.Characters;
using Hayfield.Game.UI;

namespace Hayfield.Game.Minigames;

/// <summary>
/// Pops the mini-game selection screen up now and then while the player roams the farm: the first time
/// <see cref="interval"/> + <see cref="offset"/> seconds of farm time after start, then every
/// <see cref="interval"/> seconds after the last pop-up. Time inside a mini-game does not count. When the
/// time has come but the player is busy (a screen is up, a hand-picked tool is held), the pop-up waits
/// until the way has been clear for <see cref="retryDuration"/> seconds without a break.
/// </summary>
public sealed class MiniGameManager : Component
{
    public float interval = 240f;
    public float offset = 60f;
    public float retryDuration = 3f;
    public Humanoid_Player? player;
    public UIScreen? uiScreen;

    public float timer;
    public bool hasReachedTime;
    private bool started;

    public bool IsAllowed { get; set; } = true;

    /// <summary>A game-wide switch: off while the bull-rider tool or the fishing rod is held.</summary>
    public static bool CanOpenMiniGameScreen
    {
        get => MiniGameInvitation.Allowed;
        set => MiniGameInvitation.Allowed = value;
    }

    protected override void Awake()
    {
        uiScreen ??= GetComponent<UIScreen>();
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        hasReachedTime = false;
        timer = interval + offset;
    }

    public void ResetTimer(float seconds)
    {
        timer = seconds;
        hasReachedTime = false;
    }

    protected override void Update()
    {
        if (timer > 0 && !Minigame.IsRunning) timer -= Time.DeltaTime;
        if (!hasReachedTime)
        {
            if (timer <= 0) hasReachedTime = true;
            else return;
        }
        if (ConditionsHold())
        {
            if (timer > 0) return;
            hasReachedTime = false;
            timer = interval;
            uiScreen?.Show();
        }
        else
        {
            timer = retryDuration;
        }
    }

    private bool ConditionsHold()
    {
        if (!IsAllowed || uiScreen is null || !uiScreen.CanShow() || !CanOpenMiniGameScreen) return false;
        // Never over a play, nor over its reward screen.
        if (Minigame.IsBusy) return false;
        if (player is null || !player.SceneObject.ActiveInHierarchy) return false;
        var held = player.EquippedTool;
        return held is null || held.autoEquip;
    }
}
