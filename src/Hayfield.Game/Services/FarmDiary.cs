using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.World;

namespace Hayfield.Game.Services;

/// <summary>
/// The farm diary's figures. Each is the sum of design events the game sends to its analytics
/// ("Diary:Harvested:wheat:3", "Diary:Earned:coin:16", "Diary:Best:GrassCutting:120"), counted into the
/// profile as they are sent, so the diary reads the same numbers the analytics file holds, across runs,
/// and a fresh profile starts a fresh diary. Best scores keep the largest value instead of a sum.
/// </summary>
public static class FarmDiary
{
    public const string Prefix = "Diary:";
    public const string Harvested = "Harvested";
    public const string Sold = "Sold";
    public const string Earned = "Earned";
    public const string Spent = "Spent";
    public const string PlotOpened = "PlotOpened";
    public const string Served = "Served";
    public const string Best = "Best";

    // Names already worked out: the same few events repeat all play long, so nothing is parsed or built twice.
    private static readonly Dictionary<string, (string Figure, string Kind, int Amount)> parsed = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, string, int), string> names = new();
    private static readonly Dictionary<(string, string), string> keys = new();

    /// <summary>The event's name for <paramref name="amount"/> of <paramref name="kind"/> under a figure.</summary>
    public static string EventName(string figure, string kind, int amount)
    {
        if (names.TryGetValue((figure, kind, amount), out var name)) return name;
        name = string.Create(CultureInfo.InvariantCulture, $"{Prefix}{figure}:{kind}:{amount}");
        if (names.Count < 4096) names[(figure, kind, amount)] = name;
        return name;
    }

    /// <summary>Sends one diary event (and so counts it).</summary>
    public static void Send(string figure, string kind, int amount)
    {
        if (amount <= 0 || string.IsNullOrEmpty(kind)) return;
        AnalyticsManager.TrackDesignEvent(EventName(figure, kind, amount));
    }

    /// <summary>Counts a design event into the diary when it is one of the diary's; others are left alone.</summary>
    public static void Count(string? name)
    {
        if (name is null || !name.StartsWith(Prefix, StringComparison.Ordinal)) return;
        if (!parsed.TryGetValue(name, out var e))
        {
            if (!TryParse(name, out e)) return;
            if (parsed.Count < 4096) parsed[name] = e;
        }
        string key = Key(e.Figure, e.Kind);
        int now = Prefs.GetInt(key, 0);
        if (now == 0) AddKind(e.Figure, e.Kind);
        int next = e.Figure == Best ? Math.Max(now, e.Amount) : (int)Math.Min(int.MaxValue, (long)now + e.Amount);
        if (next != now) Prefs.SetInt(key, next);
    }

    /// <summary>A figure's kinds with their totals, largest first (ties by name).</summary>
    public static List<(string Kind, int Total)> Figure(string figure)
    {
        var list = new List<(string, int)>();
        foreach (string kind in Kinds(figure))
        {
            int v = Prefs.GetInt(Key(figure, kind), 0);
            if (v > 0) list.Add((kind, v));
        }
        list.Sort((a, b) => a.Item2 != b.Item2 ? b.Item2.CompareTo(a.Item2) : string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    /// <summary>The figure's total over every kind.</summary>
    public static int Total(string figure)
    {
        long sum = 0;
        foreach (var (_, v) in Figure(figure)) sum += v;
        return (int)Math.Min(int.MaxValue, sum);
    }

    private static bool TryParse(string name, out (string Figure, string Kind, int Amount) e)
    {
        e = default;
        var parts = name.Split(':');
        if (parts.Length != 4 || parts[2].Length == 0) return false;
        if (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int amount) || amount <= 0) return false;
        if (parts[1] is not (Harvested or Sold or Earned or Spent or PlotOpened or Served or Best)) return false;
        // Kinds become parts of saved keys: a plain word only.
        foreach (char c in parts[2])
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        }
        e = (parts[1], parts[2], amount);
        return true;
    }

    private static string Key(string figure, string kind)
    {
        if (keys.TryGetValue((figure, kind), out var key)) return key;
        key = "diary." + figure + "." + kind;
        if (keys.Count < 4096) keys[(figure, kind)] = key;
        return key;
    }

    private static string KindsKey(string figure) => "diary." + figure;

    private static string[] Kinds(string figure)
    {
        string list = Prefs.GetString(KindsKey(figure), "");
        return list.Length == 0 ? [] : list.Split(',');
    }

    private static void AddKind(string figure, string kind)
    {
        string list = Prefs.GetString(KindsKey(figure), "");
        foreach (string k in Kinds(figure))
        {
            if (k == kind) return;
        }
        Prefs.SetString(KindsKey(figure), list.Length == 0 ? kind : list + "," + kind);
    }
}

/// <summary>
/// Sends the diary's events from the farm: what the player picks up (harvested), sells, earns and spends in
/// coins, the plots opened and the animals served. One on the farm, beside its player.
/// </summary>
public sealed class FarmDiaryEvents : Component
{
    public Humanoid_Player? player;

    /// <summary>The kind whose gains and losses are earnings and spending.</summary>
    public ResourceInfo? coin;

    private readonly Action<ResourcePickup> onPickedUp;
    private readonly Action<ResourcePack> onAdded;
    private readonly Action onUpdated;
    private readonly Action<ResourceInfo, int> onSold;
    private readonly Action<GroundTile> onPlot;
    private readonly Action<Animal_Domestic> onServed;
    private Humanoid_Player? listening;
    private int coins = -1;
    private bool tracking;

    public FarmDiaryEvents()
    {
        onPickedUp = p =>
        {
            if (tracking && p.ResourceInfo is { } kind && kind != coin) FarmDiary.Send(FarmDiary.Harvested, kind.Id, p.Value);
        };
        onAdded = OnAdded;
        onUpdated = OnUpdated;
        onSold = (kind, n) => FarmDiary.Send(FarmDiary.Sold, kind.Id, n);
        onPlot = _ => FarmDiary.Send(FarmDiary.PlotOpened, "plot", 1);
        onServed = a => FarmDiary.Send(FarmDiary.Served, AnimalKind(a), 1);
    }

    /// <summary>"cow" for "Cow 2": an animal's kind as the diary lists it.</summary>
    public static string AnimalKind(Animal_Domestic animal)
    {
        ArgumentNullException.ThrowIfNull(animal);
        string name = animal.Name;
        int end = 0;
        while (end < name.Length && char.IsAsciiLetter(name[end])) end++;
        return end == 0 ? "animal" : name[..end].ToLowerInvariant();
    }

    protected override void OnEnable()
    {
        ResourcePurchaser.Sold += onSold;
        GroundTile.GroundTileUnlocked += onPlot;
        Animal_Domestic.SatisfiedByPlayer += onServed;
        Listen(player);
    }

    protected override void OnDisable()
    {
        ResourcePurchaser.Sold -= onSold;
        GroundTile.GroundTileUnlocked -= onPlot;
        Animal_Domestic.SatisfiedByPlayer -= onServed;
        Listen(null);
    }

    private void Listen(Humanoid_Player? p)
    {
        if (listening is not null)
        {
            listening.PickedUp -= onPickedUp;
            listening.ResourceAdded -= onAdded;
            listening.ResourcesUpdated -= onUpdated;
        }
        listening = p;
        coins = -1;
        tracking = false;
        if (p is null) return;
        p.PickedUp += onPickedUp;
        p.ResourceAdded += onAdded;
        p.ResourcesUpdated += onUpdated;
    }

    private int Coins() => listening?.FindPack(coin!)?.count ?? 0;

    // The purse is counted from the end of the first frame: the new game's coins and the saved ones coming
    // back before then are neither earned nor spent.
    protected override void LateUpdate()
    {
        if (tracking || listening is null) return;
        tracking = true;
        coins = Coins();
    }

    // A coin pack that grew in sight of the player is coins earned.
    private void OnAdded(ResourcePack pack)
    {
        if (!tracking || coin is null || pack.ResourceInfo != coin) return;
        int now = pack.count;
        if (coins >= 0 && now > coins) FarmDiary.Send(FarmDiary.Earned, coin.Id, now - coins);
        coins = now;
    }

    // Coins that went are coins spent; coins that came quietly (the saved purse coming back) are neither.
    private void OnUpdated()
    {
        if (!tracking || coin is null) return;
        int now = Coins();
        if (coins >= 0 && now < coins) FarmDiary.Send(FarmDiary.Spent, coin.Id, coins - now);
        coins = now;
    }
}
