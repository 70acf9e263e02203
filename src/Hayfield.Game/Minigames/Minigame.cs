using System.Collections;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Services;
using Hayfield.Game.UI;

namespace Hayfield.Game.Minigames;

/// <summary>
/// Base of every mini-game manager: its key (every saved key, analytics name and ad placement is built from
/// it), its saved high score and play count, the one game-wide flag that a play is on, and the reward flow
/// every mini-game shares: the play ends, a short wait, the reward screen, the units flow into the player.
/// The mini-game's scene object stays inactive until a play starts.
/// </summary>
public abstract class Minigame : Component
{
    private static Minigame? running;
    private static Minigame? rewarding;

    /// <summary>The mini-game's identifier.</summary>
    public string key = "";

    /// <summary>The word testers use for it (<c>minigame grass</c>).</summary>
    public string debugName = "";

    /// <summary>The farm's player, who receives the reward.</summary>
    public Humanoid? player;

    public IMinigameRewardScreen? rewardScreen;
    public Prompt? prompt;

    /// <summary>Switches the farm's camera, steering and HUD over to the stage and back.</summary>
    public MinigameStage? stage;

    /// <summary>The stage's own HUD pieces (labels, bars), shown only during a play.</summary>
    public SceneObject? stageHud;

    /// <summary>Seconds between the end of a play and the reward screen.</summary>
    public float rewardDelay = 1f;

    /// <summary>The reward of the play that ended, before any ad multiplier.</summary>
    public int rewardCount;

    private ResourceInfo? rewardKind;
    private bool rewardPending;
    private Action<float>? collectedHandler;
    private readonly WaitForSeconds rewardWait = new(0);

    /// <summary>A play of any mini-game is on: from its start until its reward flow begins.</summary>
    public static bool IsRunning => SceneLife.IsLive(running);

    /// <summary>A play is on, or its reward has not been collected yet.</summary>
    public static bool IsBusy => IsRunning || (rewarding is not null && SceneLife.IsLive(rewarding) && rewarding.rewardPending);

    /// <summary>The mini-game being played, if any.</summary>
    public static Minigame? Running => IsRunning ? running : null;

    /// <summary>Raised when a play starts and when its reward has been collected (the farm is back).</summary>
    public static event Action<Minigame>? PlayStarted;
    public static event Action<Minigame>? PlayEnded;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics()
    {
        PlayStarted = null;
        PlayEnded = null;
    }

    public string Key => key;

    // Read at every opening of the mini-game screen: made once, not at each read.
    private CachedKey highScoreKey;
    private CachedKey playCountKey;

    public string HighScoreKey => highScoreKey.Get(key, static k => k + "_highscore");

    public string PlayCountKey => playCountKey.Get(key, static k => k + "PlayCount");

    public int HighScore
    {
        get => Prefs.GetInt(HighScoreKey, 0);
        set => Prefs.SetInt(HighScoreKey, value);
    }

    public int PlayCount
    {
        get => Prefs.GetInt(PlayCountKey, 0);
        set => Prefs.SetInt(PlayCountKey, value);
    }

    /// <summary>Between the end of the play and the collect: the reward screen is up or about to be.</summary>
    public bool IsRewardPending => rewardPending;

    /// <summary>The kind the reward screen showed (or will show).</summary>
    public ResourceInfo? RewardKind => rewardKind;

    /// <summary>
    /// Starts a play: the flag, the analytics, the stage comes up and the farm waits. A second start while
    /// any play or reward is on is ignored, so the farm is handed over once.
    /// </summary>
    public void Run()
    {
        if (IsBusy)
        {
            Log.Warning($"A mini-game is already on; {key} does not start.", this);
            return;
        }
        running = this;
        AnalyticsManager.TrackProgressionEvent(AnalyticsManager.ProgressionStatus.Start, "Minigame_" + key, 0);
        SceneObject.SetActive(true);
        stage?.Enter();
        stageHud?.SetActive(true);
        PlayStarted?.Invoke(this);
        BeginPlay();
    }

    /// <summary>Sets up the play (the stage is active); shows the prompt with its instruction.</summary>
    protected abstract void BeginPlay();

    /// <summary>The reward of the play that just ended and its kind (never none: a play worth nothing shows its usual kind with 0).</summary>
    protected abstract int ComputeReward(out ResourceInfo? kind);

    /// <summary>
    /// Hands the collected reward to the player: <see cref="rewardCount"/> (already multiplied) of the kind
    /// shown. A mini-game whose reward holds several kinds pays each as itself.
    /// </summary>
    protected virtual void PayReward(Humanoid player, float multiplier)
    {
        if (rewardKind is not null && rewardCount > 0) MinigameRewardTransfer.Give(player, rewardKind, rewardCount);
    }

    /// <summary>The stage's own tidying once the reward is collected.</summary>
    protected virtual void CleanUp() { }

    /// <summary>Progression statuses a play reports (the bull ride, which is no mini-game of this kind, too).</summary>
    public enum Progress
    {
        Start,
        Complete,
        Fail,
    }

    /// <summary>Sends a progression event with score 0 for <paramref name="name"/>.</summary>
    public static void TrackProgress(Progress status, string name)
    {
        var s = status switch
        {
            Progress.Start => AnalyticsManager.ProgressionStatus.Start,
            Progress.Complete => AnalyticsManager.ProgressionStatus.Complete,
            _ => AnalyticsManager.ProgressionStatus.Fail,
        };
        AnalyticsManager.TrackProgressionEvent(s, name, 0);
    }

    /// <summary>Books the end of a play: the flag, the analytics, the play count.</summary>
    public void OnFinish()
    {
        if (ReferenceEquals(running, this)) running = null;
        AnalyticsManager.TrackProgressionEvent(AnalyticsManager.ProgressionStatus.Complete, "Minigame_" + key, 0);
        PlayCount = PlayCount + 1;
    }

    /// <summary>Ends the play: books it, then after <see cref="rewardDelay"/> shows the reward screen.</summary>
    protected void ShowReward()
    {
        if (rewardPending) return;
        rewardPending = true;
        rewarding = this;
        OnFinish();
        StartSequence(RewardFlow());
    }

    private IEnumerator RewardFlow()
    {
        rewardWait.Seconds = rewardDelay;
        yield return rewardWait;
        rewardCount = Math.Max(0, ComputeReward(out rewardKind));
        if (HighScore < rewardCount) HighScore = rewardCount;
        AnalyticsManager.TrackDesignEvent(FarmDiary.EventName(FarmDiary.Best, key, rewardCount));
        // The result covers the play: its prompt and its own labels go.
        if (prompt is not null) prompt.Visible = false;
        stageHud?.SetActive(false);
        var screen = rewardScreen;
        if (screen is null || rewardKind is null)
        {
            Log.Error($"Mini-game {key} has no reward screen or reward kind; the reward is given at once.", this);
            OnCollected(1f);
            yield break;
        }
        // A screen of a higher level may be up (an offer, a level-up): the reward waits its turn, never lost.
        while (!screen.CanShow()) yield return null;
        collectedHandler ??= OnCollected;
        screen.Show(rewardKind, rewardCount, HighScore, "MiniGame:Reward:" + key, collectedHandler);
    }

    /// <summary>The reward screen's collect: the multiplied reward flows into the player and the farm comes back.</summary>
    public void OnCollected(float multiplier)
    {
        if (!rewardPending) return;
        rewardPending = false;
        rewardCount = (int)Math.Round(multiplier * rewardCount, MidpointRounding.ToEven);
        if (player is not null) PayReward(player, multiplier);
        CleanUp();
        if (prompt is not null) prompt.Visible = false;
        stageHud?.SetActive(false);
        stage?.Leave();
        PlayEnded?.Invoke(this);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Leaves a play without a reward (the tester's way out): nothing is booked, the farm comes back.
    /// </summary>
    public void Abandon()
    {
        if (!ReferenceEquals(Running, this) && !rewardPending) return;
        if (ReferenceEquals(running, this)) running = null;
        rewardPending = false;
        StopAllSequences();
        CleanUp();
        if (prompt is not null) prompt.Visible = false;
        stageHud?.SetActive(false);
        stage?.Leave();
        PlayEnded?.Invoke(this);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(running, this)) running = null;
    }
}
