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

    private Action<float>? onCollected;
    private string adName = "";
    private float elapsed;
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
