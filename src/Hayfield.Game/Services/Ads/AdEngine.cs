using System.Collections;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// One rewarded-video service behind the game's own load-and-show cycle: idle, loading, ready, showing,
/// then completed or closed, and idle again, asking for the next ad a few seconds after each idle start.
/// A notice changes the state only from the state it belongs to, so a late or repeated notice is ignored.
/// </summary>
public abstract class AdEngine : Component
{
    /// <summary>The run's settings (the manager hands its copy over as it wakes).</summary>
    public AdSettings? settings;

    /// <summary>Seconds summed while idle; starts full, so the first load follows the start at once.</summary>
    public float rewardedLoad_dt = 3f;

    protected bool initialized;
    private GameRandom? random;
    private double showStarted;

    public AdState RewardedAdState { get; private set; }

    public bool IsInitialized => initialized;

    /// <summary>The name the debug overlay shows.</summary>
    public abstract string EngineName { get; }

    /// <summary>Seconds left before the next load request while idle (0 in other states).</summary>
    public float ReloadIn => RewardedAdState == AdState.None && initialized ? Math.Max(0f, Settings.reloadSeconds - rewardedLoad_dt) : 0f;

    protected AdSettings Settings => settings ??= new AdSettings();

    /// <summary>The engine's own random stream, split from the game's at first use.</summary>
    protected GameRandom Random => random ??= new GameRandom(unchecked((int)GameRandom.Shared.NextUInt()));

    /// <summary>Moves from <paramref name="from"/> to <paramref name="to"/>; false (and no change) from any other state.</summary>
    protected bool Transition(AdState from, AdState to)
    {
        if (RewardedAdState != from) return false;
        RewardedAdState = to;
        return true;
    }

    protected override void Awake() => MainThreadDispatcher.Install();

    protected override void Update()
    {
        if (!initialized || RewardedAdState != AdState.None) return;
        // Real time: a break pauses the game, and the next ad still loads.
        rewardedLoad_dt += Time.UnscaledDeltaTime;
        if (rewardedLoad_dt <= Settings.reloadSeconds) return;
        rewardedLoad_dt = 0f;
        RewardedAdState = AdState.Loading;
        RequestAd();
    }

    /// <summary>Shows the ready ad; <paramref name="onComplete"/> gets true when the reward was earned.</summary>
    public virtual void ShowRewardedAd(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!Transition(AdState.Ready, AdState.Showing))
        {
            onComplete(false);
            return;
        }
        showStarted = Time.RealtimeSinceStartup;
        ShowAd();
        StartSequence(ShowSequence(onComplete));
    }

    /// <summary>Asks the service for a new ad; the state is already <see cref="AdState.Loading"/>.</summary>
    protected abstract void RequestAd();

    /// <summary>Asks the service to show the loaded ad; the state is already <see cref="AdState.Showing"/>.</summary>
    protected abstract void ShowAd();

    /// <summary>The show took longer than it may: drop the ad so nothing more comes of it.</summary>
    protected abstract void AbandonShow();

    private IEnumerator ShowSequence(Action<bool> onComplete)
    {
        while (RewardedAdState == AdState.Showing)
        {
            if (Time.RealtimeSinceStartup - showStarted > Settings.showTimeoutSeconds)
            {
                Log.Error($"{EngineName}: the ad did not finish within {Settings.showTimeoutSeconds} s; it counts as failed.", this);
                AbandonShow();
                AdSurface.Current?.Abort();
                Transition(AdState.Showing, AdState.None);
                break;
            }
            yield return Wait.EndOfFrame;
        }
        bool earned = RewardedAdState == AdState.Completed;
        try
        {
            onComplete(earned);
        }
        finally
        {
            if (!Transition(AdState.Completed, AdState.None)) Transition(AdState.Closed, AdState.None);
        }
    }
}
