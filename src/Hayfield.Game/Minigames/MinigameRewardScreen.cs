using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;

namespace Hayfield.Game.Minigames;

/// <summary>
/// A mini-game's result: the reward counts up from x0, the best score shows, then the ad button offers the
/// reward multiplied and, a few seconds later, the plain collect button appears. Enter collects plainly.
/// </summary>
public sealed class MinigameRewardScreen : UIScreen, IMinigameRewardScreen
{
    public UiImage? rewardIcon;
    public UiText? rewardCountText;
    public UiText? bestScoreText;
    public UiText? adMultiplierText;
    public SceneObject? collectButton;
    public SceneObject? collectButton_ad;
    public float rewardCountAnimationDuration = 1f;
    public float collectDelay = 3f;
    public float adMultiplier = 3f;

    /// <summary>The share of rewards offered with the swinging needle instead of the fixed multiplier.</summary>
    public float needleProbability = 0.5f;
    public SceneObject? collectButton_AdHolder;
    public SceneObject? needleGroupHolder;

    /// <summary>The needle: slides to and fro across the zones; where it stands gives the multiplier.</summary>
    public UiRect? needle;
    public float needleHalfWidth = 300f;

    /// <summary>Swings a second (a full sweep there and back is two).</summary>
    public float needleSpeed = 0.8f;

    /// <summary>The zones from left to right, each with its text of what it would pay.</summary>
    public float[] needleMultipliers = { 2f, 3f, 5f, 3f, 2f };
    public UiText?[] needleTexts = Array.Empty<UiText?>();

    /// <summary>"You were better than N% of players", N drawn from this range (upper bound excluded).</summary>
    public UiText? betterThanText;
    public (int Min, int Max) betterThanRange = (60, 96);

    private Action<float>? onCollected;
    private string adName = "";
    private float elapsed;
    private float needlePhase;
    private float needleSpeedNow = 1f;
    private bool usesNeedle;
    private int shownCount = -1;
    private bool countedUp;
    private bool adRequested;
    private readonly Action adWatched;
    private readonly Action adFailed;

    public MinigameRewardScreen()
    {
        adWatched = OnAdWatched;
        adFailed = OnAdFailed;
    }

    public int RewardCount { get; private set; }

    public float Multiplier { get; private set; } = 1f;

    public string AdName => adName;

    /// <summary>This reward is offered with the needle rather than the fixed multiplier.</summary>
    public bool UsesNeedle => usesNeedle;

    public void Show(ResourceInfo kind, int rewardCount, int best, string adName, Action<float> onCollected)
    {
        ArgumentNullException.ThrowIfNull(kind);
        RewardCount = rewardCount;
        this.onCollected = onCollected;
        this.adName = adName ?? "";
        Multiplier = 1f;
        adRequested = false;
        if (rewardIcon is not null) rewardIcon.Sprite = kind.HighlightedIcon;
        if (bestScoreText is not null) bestScoreText.Text = string.Format(CultureInfo.InvariantCulture, "Best: {0}", best);
        if (adMultiplierText is not null) adMultiplierText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", adMultiplier);
        elapsed = 0f;
        shownCount = -1;
        countedUp = false;
        collectButton?.SetActive(false);
        collectButton_ad?.SetActive(false);
        var rng = Engine.Maths.GameRandom.Shared;
        usesNeedle = needleGroupHolder is not null && rng.NextFloat() < needleProbability;
        needleGroupHolder?.SetActive(usesNeedle);
        collectButton_AdHolder?.SetActive(!usesNeedle);
        needlePhase = 0f;
        needleSpeedNow = 1f;
        for (int i = 0; i < needleTexts.Length && i < needleMultipliers.Length; i++)
        {
            if (needleTexts[i] is { } t) t.Text = ((int)Math.Round(rewardCount * needleMultipliers[i], MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
        }
        if (betterThanText is not null)
        {
            betterThanText.Text = "You were better than " + rng.Range(betterThanRange.Min, betterThanRange.Max).ToString(CultureInfo.InvariantCulture) + "% of players";
        }
        SetCount(0);
        Show();
    }

    protected override void Update()
    {
        base.Update();
        if (onCollected is null || !IsShown) return;
        elapsed += Time.DeltaTime;
        float t = rewardCountAnimationDuration > 0 ? Math.Clamp(elapsed / rewardCountAnimationDuration, 0f, 1f) : 1f;
        SetCount((int)Math.Round(t * RewardCount, MidpointRounding.ToEven));
        if (t >= 1f && !countedUp)
        {
            countedUp = true;
            collectButton_ad?.SetActive(true);
        }
        if (countedUp && elapsed >= rewardCountAnimationDuration + collectDelay && collectButton is not null && !collectButton.ActiveSelf)
        {
            collectButton.SetActive(true);
        }
        // The needle stands still while an ad plays: the zone it stopped on is what the ad pays.
        if (usesNeedle && !adRequested) SwingNeedle();
    }

    private void SwingNeedle()
    {
        needlePhase += Time.UnscaledDeltaTime * needleSpeed * needleSpeedNow * MathF.PI;
        float x = MathF.Sin(needlePhase);
        if (needle is not null) needle.AnchoredPosition = new System.Numerics.Vector2(x * needleHalfWidth, needle.AnchoredPosition.Y);
        int n = needleMultipliers.Length;
        if (n == 0) return;
        int zone = Math.Clamp((int)((x + 1f) * 0.5f * n), 0, n - 1);
        Multiplier = needleMultipliers[zone];
    }

    /// <summary>
    /// The needle's collect: with an ad ready the needle stops where it is and the ad plays; watched, the
    /// reward is multiplied by the zone it stopped on; failed, the needle swings on. No ad ready: nothing.
    /// </summary>
    public void OnCollectButton_NeedleAdClicked()
    {
        if (onCollected is null || adRequested || !MinigameAds.Service.IsRewardedVideoAdAvailable) return;
        needleSpeedNow = 0f;
        adRequested = true;
        needleAdFailed ??= OnNeedleAdFailed;
        MinigameAds.Service.ShowRewardedVideoAd(adName, adWatched, needleAdFailed, needleAdFailed);
    }

    private Action? needleAdFailed;

    private void OnNeedleAdFailed()
    {
        adRequested = false;
        needleSpeedNow = 1f;
    }

    private void SetCount(int n)
    {
        if (n == shownCount || rewardCountText is null) return;
        shownCount = n;
        rewardCountText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", n);
    }

    /// <summary>The plain collect: the reward as it stands.</summary>
    public void OnCollectButtonClicked() => Collect(1f);

    /// <summary>The ad collect: after a watched ad the reward is multiplied; a failed or missing ad changes nothing.</summary>
    public void OnCollectButton_AdClicked()
    {
        if (onCollected is null || adRequested) return;
        Multiplier = adMultiplier;
        adRequested = true;
        MinigameAds.Service.ShowRewardedVideoAd(adName, adWatched, adFailed, adFailed);
    }

    private void OnAdWatched()
    {
        adRequested = false;
        Collect(Multiplier);
    }

    private void OnAdFailed()
    {
        adRequested = false;
        Multiplier = 1f;
    }

    private void Collect(float multiplier)
    {
        var call = onCollected;
        if (call is null) return;
        onCollected = null;
        Hide();
        call(multiplier);
    }
}
