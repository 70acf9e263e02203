using Hayfield.Engine.Maths;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// The desktop's rewarded-video service addressed by ad units: one ad object per load, and every
/// notification raised on the service's timer (a thread-pool thread in the window), never on the main
/// thread, as a phone's service does. Whether a load fills and whether a show fails are drawn on the main
/// thread when asked, so a headless run decides the same way each time.
/// </summary>
public sealed class SimulatedAdUnitService
{
    private readonly AdSettings settings;
    private readonly IAdTimer timer;
    private readonly GameRandom random;
    private readonly List<string> testDevices = new();

    public SimulatedAdUnitService(AdSettings settings, IAdTimer timer, GameRandom random)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.timer = timer ?? throw new ArgumentNullException(nameof(timer));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public IReadOnlyList<string> TestDevices => testDevices;

    public bool IsInitialized { get; private set; }

    internal AdSettings Settings => settings;

    internal IAdTimer Timer => timer;

    internal GameRandom Random => random;

    /// <summary>Devices that get test ads only.</summary>
    public void SetRequestConfiguration(IEnumerable<string> testDeviceIds)
    {
        ArgumentNullException.ThrowIfNull(testDeviceIds);
        testDevices.Clear();
        testDevices.AddRange(testDeviceIds);
    }

    /// <summary>Starts the service; <paramref name="onComplete"/> comes on the timer thread.</summary>
    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        timer.After(0.1f, () =>
        {
            IsInitialized = true;
            onComplete();
        });
    }

    public RewardedAdObject CreateRewardedAd(string adUnitId) => new(this, adUnitId ?? "");
}

/// <summary>One rewarded ad of the ad-unit service: loaded once, shown once.</summary>
public sealed class RewardedAdObject
{
    private readonly SimulatedAdUnitService service;
    private volatile bool destroyed;
    private bool loadRequested;
    private bool loaded;
    private bool shown;

    internal RewardedAdObject(SimulatedAdUnitService service, string adUnitId)
    {
        this.service = service;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action<string>? FailedToShow;
    public event Action? RewardEarned;
    public event Action? Closed;

    public bool IsLoaded => loaded && !shown;

    public void Load()
    {
        if (destroyed || loadRequested) return;
        loadRequested = true;
        var s = service.Settings;
        // Both draws every time, so one setting never shifts the other's stream.
        bool filled = service.Random.Value < s.fillRate || s.fillRate >= 1f;
        bool failed = service.Random.Value < s.loadFailureRate;
        if (s.fillRate <= 0f) filled = false;
        service.Timer.After(s.loadLatency, () =>
        {
            if (destroyed) return;
            if (!filled) FailedToLoad?.Invoke("No fill.");
            else if (failed) FailedToLoad?.Invoke("The ad failed to load.");
            else
            {
                loaded = true;
                Loaded?.Invoke();
            }
        });
    }

    /// <summary>Opens the break after the show latency; its end is reported on the timer thread.</summary>
    public void Show()
    {
        if (destroyed) return;
        if (!loaded || shown)
        {
            service.Timer.After(0f, () => FailedToShow?.Invoke("The ad is not loaded."));
            return;
        }
        shown = true;
        var s = service.Settings;
        bool fails = service.Random.Value < s.showFailureRate;
        float countdown = s.countdownSeconds, closeAfter = s.closeAfterSeconds;
        service.Timer.After(s.showLatency, () =>
        {
            if (destroyed) return;
            if (fails)
            {
                FailedToShow?.Invoke("The ad failed to show.");
                return;
            }
            // The break is drawn by the game: the service opens it on the main thread.
            MainThreadDispatcher.Enqueue(() => Open(countdown, closeAfter));
        });
    }

    /// <summary>Drops the ad; nothing more is reported for it.</summary>
    public void Destroy() => destroyed = true;

    private void Open(float countdown, float closeAfter)
    {
        if (destroyed) return;
        var surface = AdSurface.Current;
        var ad = new AdBreak { countdownSeconds = countdown, closeAfterSeconds = closeAfter };
        ad.Finished = earned => service.Timer.After(0f, () =>
        {
            if (destroyed) return;
            if (earned) RewardEarned?.Invoke();
            Closed?.Invoke();
        });
        if (surface is null || !surface.Open(ad)) service.Timer.After(0f, () => FailedToShow?.Invoke("There is nowhere to show the ad."));
    }
}
