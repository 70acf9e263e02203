using System.Collections;
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Services;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.UI;

namespace Hayfield.Game.Progression;

/// <summary>One rung of the idle reward: after this many minutes away, this much more.</summary>
public sealed class RewardStep(int time, int reward)
{
    public int time = time;
    public int reward = reward;

    public int Time => time;

    public int Reward => reward;
}

/// <summary>
/// Greets a player back after time away: some seconds into the run it offers what the farm made while the
/// game was closed, plainly or multiplied by a watched ad, paid in slices on consecutive frames. Offered at
/// most once per run of the app.
/// </summary>
public sealed class IdleRewardScreen : Component
{
    public const string AdPlacement = "IdleReward";

    public static float timer;
    public static bool hasGivenReward;
    public static int rewardAmount;

    public ResourceInfo? reward;
    public List<RewardStep> rewardSteps = new();

    /// <summary>Lower bound and upper bound (excluded) of the random addition.</summary>
    public (int Min, int Max) randomAdditionRange = (0, 1);
    public float adMultiplier = 2f;
    public UiImage? rewardIcon;
    public UiText? rewardText;
    public UiText? adRewardText;

    /// <summary>The ad button's text, {0} the multiplied reward.</summary>
    public string adRewardFormat = "{0}";
    public UIScreen? screen;

    /// <summary>Seconds into the run before the screen shows.</summary>
    public float showAfter = 30f;
    public string noVideoMessage = "No video right now. Try again soon.";

    private bool computed;
    private bool paying;

    /// <summary>When the player last left; now when nothing is saved or the text cannot be read.</summary>
    public static DateTimeOffset ExitTime
    {
        get => PlayTimeTracker.TryParseDate(Prefs.GetString(PrefsKeys.ExitTime, ""), out var t) ? t : WallClock.UtcNow;
        set => Prefs.SetString(PrefsKeys.ExitTime, PlayTimeTracker.FormatDate(value));
    }

    public bool IsOffering => screen is not null && screen.IsShown;

    /// <summary>The reward for the time since <see cref="ExitTime"/>; a clock set back counts as no time away.</summary>
    public int GetRewardAmount()
    {
        double minutes = (WallClock.UtcNow - ExitTime).TotalMinutes;
        int m = minutes <= 0 || double.IsNaN(minutes) ? 0 : (int)Math.Min(minutes, int.MaxValue);
        int sum = 0;
        foreach (var step in rewardSteps)
        {
            if (m < step.time) break;
            sum += step.reward;
        }
        if (sum <= 0) return sum;
        return sum + GameRandom.Shared.Range(randomAdditionRange.Min, Math.Max(randomAdditionRange.Min + 1, randomAdditionRange.Max));
    }

    protected override void Awake()
    {
        // The statics live for a run of the app; a fresh runtime is a fresh app.
        if (Runtime.GetSystem<RunMarker>() is null)
        {
            Runtime.AddSystem(new RunMarker());
            timer = 0f;
            hasGivenReward = false;
            rewardAmount = 0;
        }
    }

    protected override void OnEnable()
    {
        if (computed || hasGivenReward) return;
        computed = true;
        rewardAmount = GetRewardAmount();
        if (rewardAmount < 1) hasGivenReward = true;
    }

    protected override void Update()
    {
        if (hasGivenReward) return;
        timer += Time.UnscaledDeltaTime;
        // Waits its turn behind another screen rather than being lost.
        if (timer < showAfter || screen is null || !screen.CanShow()) return;
        hasGivenReward = true;
        if (rewardIcon is not null && reward is not null) rewardIcon.Sprite = reward.Icon;
        if (rewardText is not null) rewardText.Text = rewardAmount.ToString(CultureInfo.InvariantCulture);
        if (adRewardText is not null) adRewardText.Text = string.Format(CultureInfo.InvariantCulture, adRewardFormat, MathX.RoundToInt(adMultiplier * rewardAmount));
        screen.Show();
    }

    /// <summary>Takes the reward as it is.</summary>
    public void OnConfirm()
    {
        if (paying) return;
        paying = true;
        screen?.Hide();
        var runner = SequenceRunner.Instance;
        if (runner is null || reward is null) return;
        runner.RunSequence(PayOut(reward, rewardAmount));
    }

    /// <summary>Watches an ad for the multiplied reward; the screen stays open if no ad comes.</summary>
    public void OnConfirm_Ad()
    {
        if (paying) return;
        AdManager.ShowRewardedVideoAd(AdPlacement, () =>
        {
            rewardAmount = MathX.RoundToInt(adMultiplier * rewardAmount);
            OnConfirm();
        }, unavailable: () => Toast.Instance?.ShowToast(noVideoMessage, null));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ExitTime = WallClock.UtcNow;
    }

    protected override void OnApplicationQuit() => ExitTime = WallClock.UtcNow;

    protected override void OnDestroy() => ExitTime = WallClock.UtcNow;

    /// <summary>About ten slices on consecutive frames; a slice is at least 1, so a small reward ends too.</summary>
    public static IEnumerator PayOut(ResourceInfo kind, int amount)
    {
        yield return null;
        var player = SceneObject.FindFirst<Humanoid_Player>();
        if (player is null) yield break;
        int step = Math.Max(1, amount / 10);
        int left = amount;
        while (left > 0)
        {
            if (step >= left)
            {
                player.AddResource(kind, left, false);
                yield break;
            }
            player.AddResource(kind, step, false);
            left -= step;
            yield return null;
        }
    }

    private sealed class RunMarker : EngineSystem;
}
