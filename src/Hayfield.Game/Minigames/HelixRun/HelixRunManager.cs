using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Minigames.HelixRun;

/// <summary>
/// The helix run: a new tunnel and the ball at its start; the prompt's bar follows the throws; on the win
/// (or a fall out of the tunnel) what the ball collected is paid, times the player's level + 5.
/// </summary>
public sealed class HelixRunManager : Minigame
{
    private static HelixRunManager? instance;

    public TunnelGenerator? tunnel;
    public BallMovement? ball;
    public HelixCamera? cameraFollow;
    public ResourceCollector_Monkey? resourceCollector;

    /// <summary>The ball's look, which changes from run to run.</summary>
    public BallAppearance? ballAppearance;

    /// <summary>What the reward screen shows when the ball collected nothing.</summary>
    public ResourceInfo? defaultRewardKind;

    private GameManager.GameStateEnum gameState = GameManager.GameStateEnum.notPlaying;

    public HelixRunManager()
    {
        rewardDelay = 2f;
    }

    public static HelixRunManager? Instance => instance is not null && SceneLife.IsLive(instance) ? instance : null;

    public GameManager.GameStateEnum GameState => gameState;

    /// <summary>Only a playing run can end: won (the finish) or lost (a fall); each pays what was collected.</summary>
    public void SetGameState(GameManager.GameStateEnum state)
    {
        if (gameState != GameManager.GameStateEnum.playing) return;
        if (state != GameManager.GameStateEnum.won && state != GameManager.GameStateEnum.lost) return;
        gameState = state;
        if (prompt is not null && state == GameManager.GameStateEnum.lost) prompt.Text = "Missed the ring!";
        ShowReward();
    }

    protected override void BeginPlay()
    {
        instance = this;
        gameState = GameManager.GameStateEnum.playing;
        tunnel?.Init();
        ball?.Init();
        ballAppearance?.WearLookFor(PlayCount);
        if (cameraFollow is not null) cameraFollow.FirstFrame = true;
        if (prompt is not null)
        {
            prompt.Visible = true;
            prompt.Text = "Swipe to Collect Coins";
            prompt.FillVisible = true;
            prompt.Fill = 0f;
        }
    }

    protected override void Update()
    {
        if (gameState != GameManager.GameStateEnum.playing || prompt is null || ball is null || tunnel is null) return;
        prompt.Fill = tunnel.levelLength > 1 ? Math.Clamp(ball.MoveForwardCount / (tunnel.levelLength - 1), 0f, 1f) : 0f;
    }

    /// <summary>Coins collected so far of the first kind met.</summary>
    public int Collected => resourceCollector is { Resources.Count: > 0 } c ? c.Resources[0].Count : 0;

    protected override int ComputeReward(out ResourceInfo? kind)
    {
        var packs = resourceCollector?.Resources;
        if (packs is null || packs.Count == 0)
        {
            kind = defaultRewardKind;
            return 0;
        }
        kind = packs[0].ResourceInfo;
        return packs[0].Count * (XPManager.Level + 5);
    }

    protected override void CleanUp()
    {
        gameState = GameManager.GameStateEnum.notPlaying;
        tunnel?.CleanUp();
    }
}
