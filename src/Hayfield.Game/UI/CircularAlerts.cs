using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.World;

namespace Hayfield.Game.UI;

/// <summary>
/// A small round pop-up on the HUD that reminds the player of a problem. Instances come from the
/// template's pool; the show animation calls <see cref="OnAnimated"/> when it ends and the instance goes back.
/// </summary>
public class CircularAlert : PooledComponent
{
    /// <summary>True for instances taken from a pool to be shown.</summary>
    public bool isInstance;

    /// <summary>An instance from the template's pool under <paramref name="parent"/>, placed at its origin.</summary>
    public CircularAlert Create(Transform? parent)
    {
        var alert = Get<CircularAlert>(parent, true);
        alert.isInstance = true;
        return alert;
    }

    /// <summary>Fills the shown instance from its description (the icon of the storage or the resource).</summary>
    public virtual void Show(CircularAlertInfo info)
    {
    }

    /// <summary>Called by the show animation when it has finished.</summary>
    public void OnAnimated()
    {
        if (isInstance) SceneObject.SetActive(false);
    }
}

/// <summary>"This storage is full": the storage's icon.</summary>
public class CircularAlert_FullResourceStorage : CircularAlert
{
    public UiImage? icon;

    public Sprite? Icon
    {
        get => icon?.Sprite;
        set
        {
            if (icon is not null) icon.Sprite = value;
        }
    }

    public override void Show(CircularAlertInfo info) => Icon = info.Icon;
}

/// <summary>"You are out of this": the resource's highlighted icon.</summary>
public class CircularAlert_MissingResource : CircularAlert
{
    public UiImage? resourceIcon;

    public ResourceInfo? Resource
    {
        set
        {
            if (resourceIcon is not null) resourceIcon.Sprite = value?.HighlightedIcon;
        }
    }

    public override void Show(CircularAlertInfo info) => Resource = info.Resource;
}

/// <summary>
/// One problem to remind the player of. Two descriptions with the same <see cref="Key"/> (a storage, a
/// resource) are one alert: the manager keeps the first. The pool shares one template between storages, so
/// what each storage's copy would show (its icon, its resource) travels with the description.
/// </summary>
public sealed class CircularAlertInfo
{
    private static readonly Func<bool> Always = () => true;

    public CircularAlertInfo(CircularAlert template, bool oneTime, Func<bool>? isValid = null, object? key = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        CircularAlertPrefab = template;
        OneTime = oneTime;
        IsValid = isValid ?? Always;
        Key = key ?? template;
    }

    public CircularAlert CircularAlertPrefab { get; }

    /// <summary>Shown once, then dropped.</summary>
    public bool OneTime { get; }

    /// <summary>Still worth showing; a description whose problem has gone is dropped unshown.</summary>
    public Func<bool> IsValid { get; }

    /// <summary>What makes two descriptions the same alert.</summary>
    public object Key { get; }

    public Sprite? Icon { get; init; }

    public ResourceInfo? Resource { get; init; }
}

/// <summary>
/// The HUD's one list of problems: at a fixed interval it drops the descriptions whose problem has gone
/// and shows one of the rest at random. Report one from anywhere with <see cref="AddNewAlert"/>.
/// </summary>
public sealed class CircularAlertManager : Component
{
    /// <summary>Raised by <see cref="AddNewAlert"/>; the manager of the scene takes it.</summary>
    public static event Action<CircularAlertInfo>? NewAlert;

    public Transform? alertHolder;
    public float interval = 6f;

    /// <summary>Where the pick is drawn from: a stream of its own (seeded by <see cref="seed"/>) unless a test gives one.</summary>
    public GameRandom? random;
    public int seed = 31;

    private readonly List<CircularAlertInfo> alerts = new(16);
    private readonly Action<CircularAlertInfo> onNewAlert;
    private float timer;

    public CircularAlertManager() => onNewAlert = OnNewAlert;

    public IReadOnlyList<CircularAlertInfo> Alerts => alerts;

    public float Timer => timer;

    /// <summary>The alert shown last (for the HUD's tests and the state hash).</summary>
    public CircularAlert? LastShown { get; private set; }

    public int ShownCount { get; private set; }

    public static void AddNewAlert(CircularAlertInfo alertInfo)
    {
        ArgumentNullException.ThrowIfNull(alertInfo);
        NewAlert?.Invoke(alertInfo);
    }

    public static void ResetStatics() => NewAlert = null;

    protected override void Awake()
    {
        NewAlert += onNewAlert;
        // Its own stream, made now rather than at the first alert in the middle of play (the seed is authored).
        random ??= new GameRandom(seed);
        // Alerts are moved under the holder as they show.
        alertHolder?.ReserveChildren(8);
    }

    protected override void OnDestroy() => NewAlert -= onNewAlert;

    private void OnNewAlert(CircularAlertInfo info)
    {
        for (int i = 0; i < alerts.Count; i++)
        {
            if (Equals(alerts[i].Key, info.Key)) return;
        }
        alerts.Add(info);
    }

    protected override void Update()
    {
        // A quiet HUD does not run its clock: the first alert after a calm waits a whole interval.
        if (alerts.Count == 0) return;
        timer += Time.DeltaTime;
        if (timer < interval) return;
        timer = 0f;
        for (int i = alerts.Count - 1; i >= 0; i--)
        {
            if (!alerts[i].IsValid()) alerts.RemoveAt(i);
        }
        if (alerts.Count == 0) return;
        var rng = random ??= new GameRandom(seed);
        int pick = rng.Range(0, alerts.Count);
        var info = alerts[pick];
        if (info.OneTime) alerts.RemoveAt(pick);
        var shown = info.CircularAlertPrefab.Create(alertHolder);
        shown.Show(info);
        LastShown = shown;
        ShownCount++;
    }
}

/// <summary>A storage to watch and the icon its alert shows.</summary>
public sealed class ResourceStorageInfo
{
    public ResourceStorage? resourceStorage;
    public Sprite? icon;

    public event Action<ResourceStorageInfo>? Filled;

    public ResourceStorage? ResourceStorage => resourceStorage;

    public Sprite? Icon => icon;

    internal Action<int>? CountHandler { get; set; }

    /// <summary>This storage's alert, made once and reported again each time it fills.</summary>
    internal CircularAlertInfo? Alert { get; set; }

    internal void RaiseFilled() => Filled?.Invoke(this);
}

/// <summary>Reports an alert each time a watched storage fills up; it is dropped unshown if the storage was emptied meanwhile.</summary>
public sealed class FullResourceStorageAlerter : Component
{
    public List<ResourceStorageInfo> resourceStorages = new();
    public CircularAlert_FullResourceStorage? alertPrefab;

    private readonly Action<ResourceStorageInfo> onFilled;

    public FullResourceStorageAlerter() => onFilled = OnFilled;

    protected override void Start()
    {
        foreach (var entry in resourceStorages)
        {
            var storage = entry.ResourceStorage;
            if (storage is null) continue;
            var e = entry;
            entry.CountHandler = count =>
            {
                if (e.ResourceStorage is { } s && count >= s.Capacity) e.RaiseFilled();
            };
            storage.CountUpdated += entry.CountHandler;
            entry.Filled += onFilled;
            // Each storage's alert is made now, not the first time it fills in the middle of play.
            if (alertPrefab is not null) entry.Alert ??= MakeAlert(entry);
        }
    }

    private CircularAlertInfo MakeAlert(ResourceStorageInfo entry)
    {
        var storage = entry.ResourceStorage;
        return new CircularAlertInfo(alertPrefab!, true,
            () => storage is not null && storage.IsAlive && storage.Count >= storage.Capacity, entry)
        {
            Icon = entry.Icon,
        };
    }

    protected override void OnDestroy()
    {
        foreach (var entry in resourceStorages)
        {
            if (entry.CountHandler is not null && entry.ResourceStorage is { } s) s.CountUpdated -= entry.CountHandler;
            entry.CountHandler = null;
            entry.Filled -= onFilled;
        }
    }

    private void OnFilled(ResourceStorageInfo entry)
    {
        if (alertPrefab is null) return;
        entry.Alert ??= MakeAlert(entry);
        CircularAlertManager.AddNewAlert(entry.Alert);
    }
}

/// <summary>
/// Keeps the kinds the farm lacks (reported through <see cref="MissingResources.Report"/>): each gets an
/// alert that repeats until the player holds one again, when <see cref="MissingResources.Updated"/> says so.
/// </summary>
public sealed class MissingResourceAlerter : Component
{
    public CircularAlert_MissingResource? alertPrefab;
    public Humanoid? player;

    private readonly List<ResourceInfo> missingResources = new();
    private readonly Dictionary<ResourceInfo, CircularAlertInfo> alerts = new();
    private readonly Action<ResourceInfo> onReported;

    public MissingResourceAlerter() => onReported = OnResourceMissing;

    public IReadOnlyList<ResourceInfo> Missing => missingResources;

    protected override void Awake() => MissingResources.Reported += onReported;

    protected override void OnDestroy() => MissingResources.Reported -= onReported;

    protected override void Start() => player ??= SceneObject.FindFirst<Humanoid_Player>();

    private void OnResourceMissing(ResourceInfo resource)
    {
        if (missingResources.Contains(resource)) return;
        missingResources.Add(resource);
        MissingResources.RaiseUpdated(resource, true);
        if (alertPrefab is null) return;
        if (!alerts.TryGetValue(resource, out var info))
        {
            info = NewInfo(alertPrefab, resource);
            alerts.Add(resource, info);
        }
        CircularAlertManager.AddNewAlert(info);
    }

    // Its own method: a lambda in the handler would make the handler allocate its closure at every report,
    // the many that change nothing included (a tender reports at every nap).
    private CircularAlertInfo NewInfo(CircularAlert_MissingResource template, ResourceInfo resource) =>
        new(template, false, () => !Holds(resource), resource) { Resource = resource };

    private bool Holds(ResourceInfo resource) => player is not null && player.IsAlive && player.HasResource(resource, 1);

    protected override void Update()
    {
        for (int i = missingResources.Count - 1; i >= 0; i--)
        {
            var r = missingResources[i];
            if (!Holds(r)) continue;
            missingResources.RemoveAt(i);
            MissingResources.RaiseUpdated(r, false);
        }
    }
}
