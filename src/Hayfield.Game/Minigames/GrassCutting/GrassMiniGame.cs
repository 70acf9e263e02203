using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Minigames.GrassCutting;

/// <summary>
/// Grass cutting: cut field after field against the clock, which starts with the first blade cut. The
/// reward is the share of the stage that was cut times <see cref="maxRewardCount"/>.
/// </summary>
public sealed class GrassMiniGame : Minigame
{
    public GrassManager? grassManager;
    public ResourceInfo? rewardResource;
    public int maxRewardCount = 100;
    public float timeout = 30f;

    public bool isRunning;
    public bool timerStarted;
    public float timer;

    private Action? finishedHandler;

    public GrassMiniGame()
    {
        rewardDelay = 1f;
    }

    protected override void BeginPlay()
    {
        finishedHandler ??= OnGrassFinished;
        grassManager?.StartMiniGame(finishedHandler);
        isRunning = true;
        timerStarted = false;
        timer = 0f;
        if (prompt is not null)
        {
            prompt.Visible = true;
            prompt.Text = "Cut the grass";
            prompt.FillVisible = true;
            prompt.Fill = 1f;
        }
    }

    protected override void Update()
    {
        if (!isRunning || grassManager is null) return;
        if (!timerStarted && grassManager.CompletionAmount > 0f) timerStarted = true;
        if (!timerStarted) return;
        timer += Time.DeltaTime;
        if (prompt is not null) prompt.Fill = timeout > 0 ? Math.Clamp(1f - timer / timeout, 0f, 1f) : 0f;
        if (timer < timeout) return;
        grassManager.TimeUp();
        if (prompt is not null) prompt.Text = "Time's up!";
        isRunning = false;
        ShowReward();
    }

    /// <summary>The last field is done before the time ran out.</summary>
    public void OnGrassFinished()
    {
        if (!isRunning) return;
        isRunning = false;
        if (prompt is not null) prompt.Text = "All cut!";
        ShowReward();
    }

    protected override int ComputeReward(out ResourceInfo? kind)
    {
        kind = rewardResource;
        float share = grassManager is null ? 0f : Math.Clamp(grassManager.CompletionAmount, 0f, 1f);
        return (int)Math.Round(share * maxRewardCount, MidpointRounding.ToEven);
    }

    protected override void CleanUp()
    {
        isRunning = false;
        grassManager?.CleanUp();
    }
}

/// <summary>
/// Decides from the saved "_hasPlayed" flag whether the grass button asks for an ad. Nothing sets the flag,
/// so grass cutting is free to play.
/// </summary>
public sealed class GrassCutterAdManager : Component
{
    public string key = "";
    public MiniGameButton? button;

    private CachedKey playedKey;

    protected override void PrepareWhileOff() => playedKey.Get(key, PrefsKeys.GrassCutterHasPlayed);

    protected override void OnEnable()
    {
        if (button is not null) button.RequiresAd = BoolPrefs.GetBool(playedKey.Get(key, PrefsKeys.GrassCutterHasPlayed));
    }
}
