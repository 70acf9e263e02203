using Hayfield.Engine.Core;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Services;

/// <summary>
/// Brings the remote configuration up once per run: loads every block's saved values, registers each
/// block's current record as the default of its key, fetches (the service answers on a worker thread),
/// and hands the answer to the main thread through a lock-guarded queue drained each frame. One per app,
/// kept across scene loads; a later one removes its own object.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    private static RemoteConfigManager? instance;

    public List<RemoteConfigData> remoteConfigDatas = new();

    /// <summary>
    /// Real seconds the start waits for the fetch, so its values are in place before the first frame and
    /// every run applies them at the same point; an answer later than this is not used in the run.
    /// 0 does not wait: the answer is applied on the frame after it arrives.
    /// </summary>
    public float fetchWaitSeconds = 2f;

    private readonly object queueLock = new();
    private readonly Queue<Action> queue = new();

    // Read without the lock each frame: the queue is nearly always empty.
    private volatile int queued;
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private ManualResetEventSlim? fetchDone;
    private volatile bool tooLate;
    private bool initialized;
    private bool started;
    private bool duplicate;

    /// <summary>The service to use; null makes the desktop one for the current profile's folder.</summary>
    public static IRemoteConfigService? Service { get; set; }

    public static RemoteConfigManager? Instance => SceneLife.IsLive(instance) ? instance : null;

    public static bool Initialized => Instance is { initialized: true };

    /// <summary>The blocks of the running manager (for the debug panel).</summary>
    public static IReadOnlyList<RemoteConfigData> Datas => Instance?.remoteConfigDatas ?? (IReadOnlyList<RemoteConfigData>)Array.Empty<RemoteConfigData>();

    /// <summary>Callbacks waiting for the main thread.</summary>
    public int QueuedCount
    {
        get
        {
            lock (queueLock) return queue.Count;
        }
    }

    /// <summary>Makes the desktop service: the loopback address of the settings when one is given, else the file.</summary>
    public static IRemoteConfigService DesktopService()
    {
        string url = ServiceSettings.GetString(ServiceSettings.RemoteConfigUrl);
        Uri? uri = null;
        if (url.Length > 0 && !FileRemoteConfigService.IsAllowedUrl(url, out uri))
        {
            Log.Error($"{ServiceSettings.FileName}: remoteConfig.url '{url}' is not a loopback http(s) address; {FileRemoteConfigService.FileName} is read instead.");
        }
        return new FileRemoteConfigService(ServiceSettings.Folder, uri);
    }

    protected override void Awake()
    {
        duplicate = !SceneLife.KeepFirst(ref instance, this);
        if (duplicate) return;
        // A new run reads the settings file as it is now.
        ServiceSettings.Reload();
        // A run starts from the built-in values, then the saved ones.
        for (int i = 0; i < remoteConfigDatas.Count; i++)
        {
            remoteConfigDatas[i].ResetToBuiltIn();
            remoteConfigDatas[i].loadData();
        }
    }

    protected override void OnEnable()
    {
        if (duplicate || started) return;
        started = true;
        var service = Service ?? DesktopService();
        if (!service.CheckDependencies()) return;
        initialized = true;
        for (int i = 0; i < remoteConfigDatas.Count; i++)
        {
            var d = remoteConfigDatas[i];
            // Keyed by remote key: an unknown key then answers with the block's own values.
            if (!string.IsNullOrEmpty(d.remote_key)) defaults[d.remote_key] = d.ToJson();
        }
        if (!service.SetDefaults(defaults, out string? error))
        {
            Log.Error("Remote configuration: setting defaults failed: " + error);
            return;
        }
        Log.Info("Remote configuration: fetching");
        var done = fetchDone = new ManualResetEventSlim(false);
        service.Fetch((ok, why) =>
        {
            // On the worker thread: only the service and the queue are touched here.
            if (tooLate) return;
            if (ok)
            {
                service.Activate();
                Enqueue(() => UpdateAll(service));
            }
            else
            {
                Enqueue(() => Log.Error("Remote configuration: fetch failed (" + why + "); the current values stay."));
            }
            done.Set();
        });
        if (fetchWaitSeconds <= 0f) return;
        if (!done.Wait(TimeSpan.FromSeconds(fetchWaitSeconds)))
        {
            tooLate = true;
            Log.Error($"Remote configuration: no answer within {fetchWaitSeconds} s; the current values stay for this run.");
        }
        Drain();
    }

    protected override void Update() => Drain();

    protected override void OnDestroy()
    {
        // The wait handle is left to the collector: a fetch still running may yet signal it.
        if (instance == this) instance = null;
    }

    /// <summary>Queues a callback for the main thread; safe from any thread.</summary>
    public void Enqueue(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (queueLock)
        {
            queue.Enqueue(callback);
            queued = queue.Count;
        }
    }

    private void Drain()
    {
        while (queued > 0)
        {
            Action next;
            lock (queueLock)
            {
                if (queue.Count == 0)
                {
                    queued = 0;
                    return;
                }
                next = queue.Dequeue();
                queued = queue.Count;
            }
            next();
        }
    }

    private void UpdateAll(IRemoteConfigService service)
    {
        for (int i = 0; i < remoteConfigDatas.Count; i++) remoteConfigDatas[i].updateFromService(service);
    }
}
