
namespace Hayfield.Game.Services.Ads;

/// <summary>
/// The one call every feature makes for a rewarded ad. Each request keeps its own placement name and
/// callbacks; a request made while another ad is on its way is refused outright (no callback, no event), so
/// an ad's result always reaches the feature that asked for it.
/// </summary>
public static class AdManager
{
    /// <summary>The placement name of the latest request that was taken.</summary>
    public static string Key { get; private set; } = "";

    /// <summary>Raised after every watched ad (after the request's own watched callback), with its placement.</summary>
    public static event Action<string>? RewardedAdWatched;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => RewardedAdWatched = null;


    public static bool IsRewardedVideoAdAvailable => AdsManager.Instance is { IsRewardedAdReady: true };

    /// <summary>An ad is on its way or on screen: new requests are refused until it ends.</summary>
    public static bool IsBusy => AdsManager.IsShowing;

    /// <summary>
    /// Exactly one outcome follows a request that is taken: <paramref name="watched"/> (the reward is
    /// earned), <paramref name="failed"/> (the ad failed or was closed early) or, at once,
    /// <paramref name="unavailable"/> (no ad ready). A request while an ad shows gets none. Returns whether
    /// the request was taken.
    /// </summary>
    public static bool ShowRewardedVideoAd(string key, Action? watched = null, Action? failed = null, Action? unavailable = null)
    {
        if (IsBusy) return false;
        key ??= "";
        Key = key;
        Track(AnalyticsManager.ProgressionStatus.Start, key);
        if (!IsRewardedVideoAdAvailable)
        {
            unavailable?.Invoke();
            Track(AnalyticsManager.ProgressionStatus.Fail, key);
            return true;
        }
        AdsManager.ShowRewardedAd(earned =>
        {
            if (earned)
            {
                watched?.Invoke();
                RewardedAdWatched?.Invoke(key);
                Track(AnalyticsManager.ProgressionStatus.Complete, key);
            }
            else
            {
                failed?.Invoke();
                Track(AnalyticsManager.ProgressionStatus.Fail, key);
            }
        });
        return true;
    }

    // A request with an empty placement name records nothing.
    private static void Track(AnalyticsManager.ProgressionStatus status, string key)
    {
        if (key.Length > 0) AnalyticsManager.TrackProgressionEvent(status, "Ad", key, 0);
    }
}
