using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;

namespace Hayfield.Game.Services.Ads;

/// <summary>A benefit offered for a watched ad, shared by the offer and its screen.</summary>
public sealed class RVInfo : DataAsset
{
    public string title = "";
    public Sprite? icon;
    public string description = "";
    public string adName = "";

    /// <summary>The answer: true when the ad was watched.</summary>
    private readonly RuntimeEvent<Action<bool>> confirmed = new();

    public event Action<bool>? Confirmed
    {
        add => confirmed.Add(value);
        remove => confirmed.Remove(value);
    }

    public void InvokeConfirmed(bool watched) => confirmed.Handlers?.Invoke(watched);
}

/// <summary>
/// The generic offer screen: "Get" asks for the ad and answers the offer with the outcome; "No thanks"
/// answers false. Without an ad ready the screen stays open (and says so). One ad request per press.
/// </summary>
public sealed class RVScreen : Component
{
    public UiText? titleText;
    public UiImage? icon;
    public UiText? descriptionText;
    public RVInfo? rvInfo;
    public GameEvent? HideRVScreenEvent;
    public string noVideoMessage = "No video right now. Try again soon.";

    private bool asking;
    private bool answered;

    protected override void OnEnable()
    {
        asking = false;
        answered = false;
        if (rvInfo is null) return;
        if (titleText is not null) titleText.Text = rvInfo.title;
        if (icon is not null) icon.Sprite = rvInfo.icon;
        if (descriptionText is not null) descriptionText.Text = rvInfo.description;
    }

    // Closed without an answer (Escape, a scene change): that is a "no", so the offer stops listening.
    protected override void OnDisable()
    {
        if (rvInfo is not null && !answered && !asking) Answer(rvInfo, false);
    }

    public void OnGetClicked()
    {
        if (rvInfo is null || asking || answered) return;
        var info = rvInfo;
        asking = true;
        // The "no video" answer comes at once, inside the call, and clears the flag itself.
        if (!AdManager.ShowRewardedVideoAd(info.adName, () => Answer(info, true), () => Answer(info, false), () =>
        {
            asking = false;
            Toast.Instance?.ShowToast(noVideoMessage, null);
        })) asking = false;
    }

    public void OnNoThanksClicked()
    {
        if (rvInfo is null || asking || answered) return;
        Answer(rvInfo, false);
    }

    private void Answer(RVInfo info, bool watched)
    {
        asking = false;
        if (answered) return;
        answered = true;
        info.InvokeConfirmed(watched);
        HideRVScreenEvent?.Raise();
    }
}

/// <summary>A resource reward offered for an ad, shared by the offer (an ad-reward animal) and its screen.</summary>
public sealed class AdRewardInfo : DataAsset
{
    public ResourceInfo? rewardInfo;
    public int rewardCount;
    public string AdName = "";
    public Transform? CameraTarget;

    /// <summary>The offer screen is up (set by the screen).</summary>
    public bool IsShowing { get; set; }

    private readonly RuntimeEvent<Action<bool>> rewardConfirmed = new();

    public event Action<bool>? RewardConfirmed
    {
        add => rewardConfirmed.Add(value);
        remove => rewardConfirmed.Remove(value);
    }

    public void InvokeRewardConfirmed(bool watched) => rewardConfirmed.Handlers?.Invoke(watched);
}

/// <summary>
/// The thing that offers a resource reward: it fills the shared asset, listens for the one answer and, if the
/// ad was watched, drops the reward as pickups that never time out. It stops listening at the answer, and
/// when it goes away, so a later answer meant for another offer never reaches it.
/// </summary>
public sealed class AdReward : Component, Animals.IAdRewardOffer
{
    public ResourceInfo? rewardInfo;
    public int rewardCount;
    public int pickupCount = 1;
    public string adName = "";
    public AdRewardInfo? adRewardInfo;
    public GameEvent? ShowAdRewardScreenEvent;

    private readonly Action<bool> handler;
    private AdRewardInfo? listening;

    public AdReward() => handler = OnRewardConfirmed;

    public event Action<bool>? RewardConfirmed;

    public Sprite? RewardIcon => rewardInfo?.Icon;

    /// <summary>Waiting for the answer of a screen that is up.</summary>
    public bool IsOfferOpen => listening is not null && listening.IsShowing;

    /// <summary>Stops waiting for an answer (the screen never opened).</summary>
    public void WithdrawOffer() => StopListening();

    public void ShowAdRewardScreen()
    {
        if (adRewardInfo is null) return;
        adRewardInfo.rewardInfo = rewardInfo;
        adRewardInfo.rewardCount = rewardCount;
        adRewardInfo.AdName = adName;
        adRewardInfo.CameraTarget = Transform;
        StopListening();
        listening = adRewardInfo;
        listening.RewardConfirmed += handler;
        ShowAdRewardScreenEvent?.Raise();
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (listening is not null) listening.RewardConfirmed -= handler;
        listening = null;
    }

    private void OnRewardConfirmed(bool watched)
    {
        StopListening();
        if (watched) DropReward();
        RewardConfirmed?.Invoke(watched);
    }

    /// <summary>The reward split over the pickups, the first also taking the remainder; none is worth less than 1.</summary>
    public static List<int> Split(int reward, int pickups)
    {
        var values = new List<int>();
        if (reward <= 0) return values;
        int n = Math.Clamp(pickups, 1, reward);
        for (int i = 0; i < n; i++) values.Add(reward / n + (i == 0 ? reward % n : 0));
        return values;
    }

    private void DropReward()
    {
        var template = rewardInfo?.pickupPrefab;
        if (template is null) return;
        foreach (int value in Split(rewardCount, pickupCount))
        {
            var p = template.Create(Transform.Position, value, 1f);
            p.HasTimeout = false;
        }
    }
}

/// <summary>
/// The resource-reward offer screen: shows the reward, points the camera at the offer while open, and
/// answers the offer once (collect with an ad, or decline). One ad request per press.
/// </summary>
public sealed class AdRewardScreen : Component
{
    public AdRewardInfo? adRewardInfo;
    public UiImage? rewardIconImage;
    public UiText? rewardCountText;
    public GameEvent? HideAdRewardScreenEvent;
    public CameraFollow? cameraFollower;
    public CameraProperties? cameraProperties;
    public string noVideoMessage = "No video right now. Try again soon.";

    private Transform? previousTarget;
    private bool asking;
    private bool answered;

    protected override void OnEnable()
    {
        asking = false;
        answered = false;
        var info = adRewardInfo;
        if (info is null) return;
        info.IsShowing = true;
        if (rewardIconImage is not null) rewardIconImage.Sprite = info.rewardInfo?.HighlightedIcon;
        // Below a thousand the abbreviation is the number itself: the kept "+N" texts serve, no string per showing.
        if (rewardCountText is not null)
            rewardCountText.Text = info.rewardCount is >= 0 and < 1000 ? MathUtil.GetGainString(info.rewardCount) : "+" + MathUtil.GetAbbreviatedString(info.rewardCount);
        var cam = cameraFollower ??= SceneObject.FindFirst<CameraFollow>();
        if (cam is null) return;
        previousTarget = cam.Target;
        if (info.CameraTarget is not null) cam.Target = info.CameraTarget;
        cam.AltProperties = cameraProperties;
    }

    protected override void OnDisable()
    {
        if (adRewardInfo is not null) adRewardInfo.IsShowing = false;
        // Closed without an answer: a "no", so the offer stops listening.
        if (adRewardInfo is not null && !answered && !asking) Answer(adRewardInfo, false);
        var cam = cameraFollower;
        if (cam is null || !cam.IsAlive) return;
        cam.Target = previousTarget;
        cam.AltProperties = null;
    }

    public void OnCollectClicked()
    {
        var info = adRewardInfo;
        if (info is null || asking || answered) return;
        asking = true;
        if (!AdManager.ShowRewardedVideoAd(info.AdName, () => Answer(info, true), () => Answer(info, false), () =>
        {
            asking = false;
            Toast.Instance?.ShowToast(noVideoMessage, null);
        })) asking = false;
    }

    public void OnDeclineClicked()
    {
        if (adRewardInfo is null || asking || answered) return;
        Answer(adRewardInfo, false);
    }

    private void Answer(AdRewardInfo info, bool watched)
    {
        asking = false;
        if (answered) return;
        answered = true;
        info.InvokeRewardConfirmed(watched);
        HideAdRewardScreenEvent?.Raise();
    }
}
