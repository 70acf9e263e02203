using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Minigames;

/// <summary>
/// The screen a mini-game shows its result on: the reward counts up, the best score shows, and the player
/// collects plainly (multiplier 1) or after a rewarded ad (its multiplier). It calls the callback once.
/// </summary>
public interface IMinigameRewardScreen
{
    /// <summary>No more important screen is open, so <see cref="Show"/> would open.</summary>
    bool CanShow();

    void Show(ResourceInfo kind, int rewardCount, int best, string adName, Action<float> onCollected);
}

/// <summary>
/// The game's reward screen (count-up, best score, better-than text, the fixed ad multiplier or the needle)
/// as every mini-game shows its result on it.
/// </summary>
public sealed class RewardScreenAdapter : IMinigameRewardScreen
{
    public RewardScreenAdapter(RewardScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Screen = screen;
    }

    public RewardScreen Screen { get; }

    public bool CanShow() => Screen.IsAlive && Screen.CanShow();

    public void Show(ResourceInfo kind, int rewardCount, int best, string adName, Action<float> onCollected) =>
        Screen.Show(kind, rewardCount, best, adName, onCollected);
}

/// <summary>The rewarded-ad service as the mini-games see it.</summary>
public interface IMinigameAds
{
    bool IsRewardedVideoAdAvailable { get; }

    /// <summary>Exactly one of the callbacks follows (none when the request is refused outright).</summary>
    void ShowRewardedVideoAd(string placement, Action? watched, Action? failed, Action? unavailable);
}

/// <summary>Where the mini-games reach the ads: the game's ads facade unless a test puts another in.</summary>
public static class MinigameAds
{
    private sealed class Facade : IMinigameAds
    {
        public bool IsRewardedVideoAdAvailable => Services.Ads.AdManager.IsRewardedVideoAdAvailable;

        public void ShowRewardedVideoAd(string placement, Action? watched, Action? failed, Action? unavailable) =>
            Services.Ads.AdManager.ShowRewardedVideoAd(placement, watched, failed, unavailable);
    }

    private sealed class NoAds : IMinigameAds
    {
        public bool IsRewardedVideoAdAvailable => false;

        public void ShowRewardedVideoAd(string placement, Action? watched, Action? failed, Action? unavailable) => unavailable?.Invoke();
    }

    public static readonly IMinigameAds None = new NoAds();

    public static readonly IMinigameAds Ads = new Facade();

    public static IMinigameAds Service { get; set; } = Ads;
}

/// <summary>
/// Hands a mini-game's reward to the player one unit a frame (each unit rolls the counters), on an object
/// that stays active while the stage goes away. What is still owed when the game pauses or quits is given
/// at once, so closing the window during the flow loses nothing.
/// </summary>
public sealed class MinigameRewardTransfer : Component
{
    private static MinigameRewardTransfer? instance;

    /// <summary>At most this many frames for one reward: bigger rewards move several units a frame.</summary>
    public int maxFrames = 90;

    private Humanoid? target;
    private readonly List<ResourceInfo> kinds = new();
    private readonly List<int> counts = new();
    private int owed;
    private int perFrame = 1;
    private bool waitedFrame;

    public static MinigameRewardTransfer? Instance => Frame.SceneLife.IsLive(instance) ? instance : null;

    public int Owed => owed;

    protected override void Awake()
    {
        if (Instance is null) instance = this;
        else Log.Error("There cannot be more than one instance of MinigameRewardTransfer!", this);
    }

    protected override void OnDestroy()
    {
        Flush();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts the flow (after one frame's wait); without a transfer in the scene it is given at once.</summary>
    public static void Give(Humanoid player, ResourceInfo kind, int count)
    {
        var t = Instance;
        if (t is null || !t.IsActiveAndEnabled)
        {
            player.AddResource(kind, count, false);
            return;
        }
        t.Flush();
        t.Add(player, kind, count);
    }

    /// <summary>
    /// Adds another kind to the reward flowing in now (a reward of several kinds); the same player only,
    /// otherwise it starts a new flow as <see cref="Give"/> does.
    /// </summary>
    public static void GiveMore(Humanoid player, ResourceInfo kind, int count)
    {
        var t = Instance;
        if (t is null || !t.IsActiveAndEnabled)
        {
            player.AddResource(kind, count, false);
            return;
        }
        if (t.owed > 0 && !ReferenceEquals(t.target, player)) t.Flush();
        t.Add(player, kind, count);
    }

    private void Add(Humanoid player, ResourceInfo kind, int count)
    {
        if (count <= 0) return;
        if (owed == 0) waitedFrame = false;
        target = player;
        kinds.Add(kind);
        counts.Add(count);
        owed += count;
        perFrame = Math.Max(1, (owed + maxFrames - 1) / Math.Max(1, maxFrames));
    }

    protected override void Update()
    {
        if (owed <= 0) return;
        if (!waitedFrame)
        {
            waitedFrame = true;
            return;
        }
        if (!Alive(target))
        {
            Clear();
            return;
        }
        int n = Math.Min(perFrame, owed);
        while (n > 0 && kinds.Count > 0)
        {
            target!.AddResource(kinds[0], 1, false);
            owed--;
            n--;
            if (--counts[0] > 0) continue;
            kinds.RemoveAt(0);
            counts.RemoveAt(0);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Flush();
    }

    protected override void OnApplicationQuit() => Flush();

    private void Clear()
    {
        kinds.Clear();
        counts.Clear();
        owed = 0;
    }

    private void Flush()
    {
        if (owed > 0 && Alive(target))
        {
            for (int i = 0; i < kinds.Count; i++) target!.AddResource(kinds[i], counts[i], false);
        }
        Clear();
    }
}
