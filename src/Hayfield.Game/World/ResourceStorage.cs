using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;

namespace Hayfield.Game.World;

/// <summary>A worker that brings one kind of resource to storages (bots, tenders, hunters).</summary>
public interface IResourceCollector
{
    /// <summary>The kind it is gathering now, or none.</summary>
    ResourceInfo? CollectingResource { get; }
}

/// <summary>
/// A stockpile of one resource kind. Workers deposit into it; the player standing in it takes the stock
/// out in chunks that come faster the longer the player stays. The stock is saved per storage (under its
/// scene identity) and refills while the game is closed.
/// </summary>
public class ResourceStorage : Component, IValidated
{
    /// <summary>Raised on every change of the stock, with the new count.</summary>
    public event Action<int>? CountUpdated;

    public ResourceInfo? resource;
    /// <summary>Stock of a storage that has never been saved.</summary>
    public int defaultCount;
    public UpgradeInfo_Int? capacity;
    /// <summary>Fraction of the capacity handed to the player per transfer.</summary>
    public float offloadRatio = 0.1f;
    /// <summary>Seconds to wait before a transfer, by transfers already made in this run.</summary>
    public Curve timeBetweenOffloads = Curve.Constant(0.2f);
    public UiText? capacityText;
    /// <summary>The storage's persistent identity; when left empty, the one on the same object.</summary>
    public SceneGuid? guidComponent;
    /// <summary>Where workers stand to deposit and where vanishing pile pieces fly to.</summary>
    public Transform? dropOffPoint;
    /// <summary>Seconds in which an emptied storage refills completely while the game is closed.</summary>
    public float refillDuration = 3600f;

    private readonly TransferPace pace = new();
    private readonly Action updateTextHandler;
    private UpgradeInfo_Int? subscribedCapacity;
    private string? key;
    private bool enabledOnce;

    public ResourceStorage()
    {
        updateTextHandler = UpdateText;
    }

    /// <summary>The player's transfers in the current run.</summary>
    public TransferPace Pace => pace;

    public ResourceInfo? Resource => resource;

    public int Capacity => capacity is null ? 0 : capacity.CurrentValue;

    public float RefillDuration => refillDuration;

    /// <summary>Where workers stand to deposit (the storage itself without a drop-off point).</summary>
    public Vector3 DropOffPoint => (dropOffPoint ?? Transform).Position;

    /// <summary>The key the stock is saved under.</summary>
    public string playerPrefsKey => key ??= PrefsKeys.ResourceStorage(Identity());

    /// <summary>The stock has been saved and is below the capacity.</summary>
    public bool CanBeRefilled => Prefs.HasKey(playerPrefsKey) && Count < Capacity;

    /// <summary>The stock, read from and written to the store on every access.</summary>
    public int Count
    {
        get => Prefs.GetInt(playerPrefsKey, Math.Min(defaultCount, Capacity));
        set
        {
            Prefs.SetInt(playerPrefsKey, value);
            UpdateText();
            CountUpdated?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        if ((guidComponent ?? GetComponent<SceneGuid>()) is null)
            Log.Error($"Storage '{Name}' has no SceneGuid: its stock cannot be kept apart from others.", this);
        if (capacity is null) Log.Error($"Storage '{Name}' has no capacity upgrade.", this);
    }

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        SavedCounts.ClampNegative(playerPrefsKey, this);
        RefillWhileClosed();
        UpdateText();
        subscribedCapacity = capacity;
        if (subscribedCapacity is not null) subscribedCapacity.Upgraded += updateTextHandler;
    }

    protected override void OnDestroy()
    {
        if (subscribedCapacity is not null) subscribedCapacity.Upgraded -= updateTextHandler;
        subscribedCapacity = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) TimeAway.MarkLeft();
    }

    protected override void OnApplicationQuit() => TimeAway.MarkLeft();

    // The stock texts of the current capacity, made when it is set: workers fill a storage and the farmer
    // empties it all day, and its label should not build a string at every change.
    private const int CachedLabels = 256;
    private string?[] labels = Array.Empty<string?>();
    private int labelsFor = -1;

    /// <summary>Rewrites the stock text ("12/50", abbreviated).</summary>
    public void UpdateText()
    {
        if (capacityText is null) return;
        capacityText.Text = Label(Count, Capacity);
    }

    private string Label(int count, int cap)
    {
        if (count < 0 || cap < 0 || count > cap || cap >= CachedLabels)
            return MathUtil.GetAbbreviatedString(count) + "/" + MathUtil.GetAbbreviatedString(cap);
        if (cap != labelsFor)
        {
            labelsFor = cap;
            labels = new string?[cap + 1];
            var of = "/" + MathUtil.GetAbbreviatedString(cap);
            for (int i = 0; i <= cap; i++) labels[i] = MathUtil.GetAbbreviatedString(i) + of;
        }
        return labels[count]!;
    }

    /// <summary>The player's pick-up, called repeatedly while the player stands in the storage; it paces itself.</summary>
    public void OnTrigger_Player(Humanoid_Player player)
    {
        if (player is null || resource is null) return;
        if (!pace.IsDue(timeBetweenOffloads)) return;
        int n = TransferPace.StepAmount(offloadRatio, Capacity, Count, int.MaxValue);
        if (n > 0)
        {
            player.AddResource(resource, n, false);
            Count -= n;
            pace.MarkStep();
            return;
        }
        // Empty: the pace starts over.
        pace.EndRun();
    }

    /// <summary>The player left: the next visit starts at the first pace again.</summary>
    public void OnTriggerExit_Player(Humanoid_Player player)
    {
        _ = player;
        pace.EndRun();
    }

    /// <summary>A bot entering the storage deposits what it gathered for it.</summary>
    public void OnTriggerEnter_Bot(Humanoid bot)
    {
        if (bot is IResourceCollector collector) Deposit(bot, collector.CollectingResource);
    }

    /// <summary>
    /// A bot staying at the storage hands in as soon as there is room: one that arrived while it was full
    /// waits there, and would otherwise never enter again.
    /// </summary>
    public void OnTriggerStay_Bot(Humanoid bot) => OnTriggerEnter_Bot(bot);

    /// <summary>
    /// Takes from <paramref name="worker"/> as much of its pack of this storage's kind as fits, when it is
    /// gathering that kind. Returns what was deposited.
    /// </summary>
    public int Deposit(Humanoid worker, ResourceInfo? collecting)
    {
        if (worker is null || resource is null || !ReferenceEquals(collecting, resource)) return 0;
        int count = Count;
        int cap = Capacity;
        if (count >= cap) return 0;
        var pack = worker.FindPack(resource);
        if (pack is null) return 0;
        int b = Math.Min(cap - count, pack.count);
        if (b <= 0) return 0;
        Count = count + b;
        worker.RemoveResource(resource, b);
        return b;
    }

    /// <summary>
    /// Refills for the time the game was closed before this run, once per run for each storage: a scene
    /// loaded again later in the run pays nothing more.
    /// </summary>
    private void RefillWhileClosed()
    {
        if (!TimeAway.Claim(playerPrefsKey)) return;
        if (!CanBeRefilled) return;
        int count = Count;
        int cap = Capacity;
        double f = refillDuration > 0f ? Math.Clamp(TimeAway.SecondsAway / refillDuration, 0.0, 1.0) : 1.0;
        int add = MathX.RoundToInt((float)(f * (cap - count)));
        if (add > 0) Count = count + add;
    }

    private string Identity()
    {
        var g = guidComponent ?? (SceneObject is null ? null : GetComponent<SceneGuid>());
        return g is null ? "" : g.ID;
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (resource is null) problems.Add($"Storage '{Name}': resource is missing.");
        if (capacity is null) problems.Add($"Storage '{Name}': capacity is missing.");
        if (!(refillDuration > 0f)) problems.Add($"Storage '{Name}': refillDuration is {refillDuration}; it must be above 0.");
        return problems;
    }
}
