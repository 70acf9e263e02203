using System.Collections;
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.UI;

namespace Hayfield.Game.Progression;

/// <summary>
/// The result of a mini-game: the reward counts up, the best score shows, and the player collects it as it
/// is or watches an ad for more, either a fixed multiplier or wherever the swinging needle stops. The plain
/// button comes three seconds after the ad offer. The collect callback runs once, with the multiplier. A
/// screen refused by a more important one waits its turn instead of losing the reward.
/// </summary>
public sealed class RewardScreen : Component, IValidated
{
    public UIScreen? screen;
    public UiImage? rewardIcon;
    public float rewardCountAnimationDuration = 1f;
    public UiText? rewardCountText;
    public UiText? bestScoreText;
    public SceneObject? collectButton_AdHolder;
    public SceneObject? collectButton_ad;
    public SceneObject? collectButton;
    public SceneObject? needleGroupHolder;

    /// <summary>The needle itself, shown once the count-up ends.</summary>
    public RewardNeedle? needle;
    public float adMultiplier = 2f;
    public float needleProbability = 0.5f;
    public float plainButtonDelay = 3f;
    public string noVideoMessage = "No video right now. Try again soon.";

    private Action<float>? onCollected;
    private bool pending;
    private bool collected;
    private bool adRequested;

    public float Multiplier { get; set; } = 1f;

    public int RewardCount { get; private set; }

    public string AdName { get; private set; } = "";

    /// <summary>The count-up has ended and the offer is up.</summary>
    public bool IsOffering { get; private set; }

    /// <summary>The needle offer rather than the fixed one, for this showing.</summary>
    public bool UsesNeedle { get; private set; }

    /// <summary>The screen is up (or fading in).</summary>
    public bool IsShown => screen is not null && screen.IsShown;

    /// <summary>No more important screen is open, so a reward shown now opens at once.</summary>
    public bool CanShow() => screen is not null && screen.CanShow();

    public void Show(ResourceInfo? kind, int rewardCount, int best, string adName, Action<float> onCollected)
    {
        ArgumentNullException.ThrowIfNull(onCollected);
        RewardCount = rewardCount;
        AdName = adName ?? "";
        this.onCollected = onCollected;
        collected = false;
        adRequested = false;
        IsOffering = false;
        Multiplier = 1f;
        if (rewardIcon is not null) rewardIcon.Sprite = kind?.HighlightedIcon;
        if (bestScoreText is not null) bestScoreText.Text = string.Format(CultureInfo.InvariantCulture, "Best: {0}", best);
        pending = true;
        TryOpen();
    }

    protected override void Update()
    {
        if (pending) TryOpen();
    }

    private void TryOpen()
    {
        if (screen is null || !screen.CanShow()) return;
        pending = false;
        screen.Show();
        StartSequence(CountUp());
    }

    private IEnumerator CountUp()
    {
        collectButton_ad?.SetActive(false);
        needle?.SceneObject.SetActive(false);
        collectButton?.SetActive(false);
        UsesNeedle = GameRandom.Shared.Value < needleProbability;
        // Each zone shows what it would pay of this reward, also when its group was already showing.
        if (needle is not null)
        {
            foreach (var zone in needle.zones) zone.Multiplier = zone.Multiplier;
        }
        needleGroupHolder?.SetActive(UsesNeedle);
        collectButton_AdHolder?.SetActive(!UsesNeedle);
        float elapsed = 0f;
        while (true)
        {
            float t = rewardCountAnimationDuration > 0f ? Math.Clamp(elapsed / rewardCountAnimationDuration, 0f, 1f) : 1f;
            if (rewardCountText is not null) rewardCountText.Text = "x" + MathX.RoundToInt(t * RewardCount).ToString(CultureInfo.InvariantCulture);
            if (t >= 1f) break;
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        if (needle is not null)
        {
            needle.SceneObject.SetActive(true);
            needle.Speed = 1f;
        }
        collectButton_ad?.SetActive(true);
        IsOffering = true;
        yield return Wait.Realtime(plainButtonDelay);
        collectButton?.SetActive(true);
    }

    public void OnCollectButtonClicked() => Collect(1f);

    public void OnCollectButton_AdClicked()
    {
        if (collected || adRequested) return;
        Multiplier = adMultiplier;
        RequestAd(() => Collect(Multiplier), null);
    }

    public void OnCollectButton_NeedleAdClicked()
    {
        // Before the count-up ends the needle is not out yet: there is nothing to stop.
        if (collected || adRequested || !IsOffering || !AdManager.IsRewardedVideoAdAvailable) return;
        if (needle is not null) needle.Speed = 0f;
        RequestAd(() => Collect(Multiplier), () =>
        {
            if (needle is not null) needle.Speed = 1f;
        });
    }

    private void RequestAd(Action watched, Action? failed)
    {
        adRequested = true;
        // The "no video" answer comes at once, inside the call, and clears the flag itself.
        if (!AdManager.ShowRewardedVideoAd(AdName, () =>
        {
            adRequested = false;
            watched();
        }, () =>
        {
            adRequested = false;
            failed?.Invoke();
        }, () =>
        {
            adRequested = false;
            failed?.Invoke();
            Toast.Instance?.ShowToast(noVideoMessage, null);
        })) adRequested = false;
    }

    private void Collect(float multiplier)
    {
        if (collected) return;
        collected = true;
        IsOffering = false;
        var callback = onCollected;
        onCollected = null;
        screen?.Hide();
        callback?.Invoke(multiplier);
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (screen is null) problems.Add("RewardScreen.screen: none, so a reward would never show.");
        if (collectButton is null) problems.Add("RewardScreen.collectButton: none, so a reward could never be collected plainly.");
        if (needleProbability > 0f && (needle is null || needleGroupHolder is null)) problems.Add("RewardScreen.needle: the needle is offered but there is none.");
        return problems;
    }
}

/// <summary>One zone under the needle: its multiplier and the reward it would pay.</summary>
public sealed class MultipliedRewardDisplayer : Component
{
    public UiText? multipliedRewardText;
    public RewardScreen? rewardScreen;
    private float _multiplier = 1f;

    public float Multiplier
    {
        get => _multiplier;
        set
        {
            _multiplier = value;
            if (multipliedRewardText is not null && rewardScreen is not null)
                multipliedRewardText.Text = MathX.RoundToInt(rewardScreen.RewardCount * value).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable() => Multiplier = _multiplier;
}

/// <summary>
/// The swinging needle over the multiplier zones: it sweeps back and forth over its track while its speed
/// is above 0, and the zone under it sets the screen's multiplier.
/// </summary>
public sealed class RewardNeedle : Component
{
    public RewardScreen? rewardScreen;
    public UiRect? track;
    public List<MultipliedRewardDisplayer> zones = new();

    /// <summary>Sweeps (one way) per second at speed 1.</summary>
    public float sweepsPerSecond = 0.8f;

    private float phase;
    private UiRect? rect;

    public float Speed { get; set; } = 1f;

    /// <summary>Where the needle is along the track, 0 (left) to 1 (right).</summary>
    public float Position { get; private set; }

    protected override void Awake() => rect = GetComponent<UiRect>();

    protected override void Update()
    {
        phase += Time.UnscaledDeltaTime * sweepsPerSecond * Speed;
        float p = phase % 2f;
        Position = p <= 1f ? p : 2f - p;
        if (rect is not null && track is not null)
        {
            float w = track.SizeDelta.X;
            rect.AnchoredPosition = new System.Numerics.Vector2(track.AnchoredPosition.X - w * 0.5f + Position * w, rect.AnchoredPosition.Y);
        }
        if (zones.Count == 0 || rewardScreen is null) return;
        int i = Math.Clamp((int)(Position * zones.Count), 0, zones.Count - 1);
        rewardScreen.Multiplier = zones[i].Multiplier;
    }
}

/// <summary>"You were better than n% of players", a new n each time it shows.</summary>
public sealed class BetterThanText : Component
{
    public (int Min, int Max) minMax = (60, 96);
    private UiText? text;

    protected override void Awake() => text = GetComponent<UiText>();

    protected override void OnEnable()
    {
        if (text is null) return;
        int n = GameRandom.Shared.Range(minMax.Min, Math.Max(minMax.Min + 1, minMax.Max));
        text.Text = "You were better than " + n.ToString(CultureInfo.InvariantCulture) + "% of players";
    }
}
