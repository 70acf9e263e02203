using System.Diagnostics;
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Services;

namespace Hayfield.Bench;

/// <summary>
/// Times and weighs each frame of a play and sorts the frames: those that wrote the safety save, those where
/// a plot opened or a level was reached, those that crossed a minute (the play-time event), those that
/// queued or flushed analytics, and the steady rest.
/// Bytes are the real total over the frames, divided as a fraction.
/// </summary>
public sealed class PlayFrames
{
    public enum Kind { Steady, Save, Opened, Minute, Analytics }

    private const int Kinds = 5;
    private readonly long[] bytes = new long[Kinds];
    private readonly int[] frames = new int[Kinds];
    private readonly int[] allocating = new int[Kinds];
    private readonly List<double> times = new();
    private readonly PreferencesStore? store;
    private readonly string? analyticsFolder;

    /// <param name="store">The profile's store, to see safety saves; null for a store in memory.</param>
    public PlayFrames(PreferencesStore? store)
    {
        this.store = store;
        analyticsFolder = store?.Folder;
        // The plots are all there from the start (the farm is built before it is weighed).
        SceneObject.FindAll(tiles, includeInactive: true);
    }

    public int Count => times.Count;

    public double TotalMs { get; private set; }

    // Who allocated during the frame (filled by the runtime's probe, room made up front so it allocates nothing itself).
    private readonly List<(object Who, long Bytes)> frameAllocations = new(1024);
    private readonly Dictionary<string, (long Bytes, int Frames)> steadyAllocators = new(StringComparer.Ordinal);

    /// <summary>Runs one frame and files it.</summary>
    public void Run(Action frame)
    {
        frameAllocations.Clear();
        Runtime.AllocationProbe = (who, used) =>
        {
            if (frameAllocations.Count < frameAllocations.Capacity) frameAllocations.Add((who, used));
        };
        bool dirty = store?.IsDirty ?? false;
        long analytics = AnalyticsStamp();
        long world = WorldStamp();
        long minute = MinuteStamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Runtime.AllocationProbe = null;
        times.Add(ms);
        TotalMs += ms;
        var kind = dirty && store is not null && !store.IsDirty ? Kind.Save
            : WorldStamp() != world ? Kind.Opened
            : MinuteStamp() != minute ? Kind.Minute
            : AnalyticsStamp() != analytics ? Kind.Analytics
            : Kind.Steady;
        bytes[(int)kind] += used;
        frames[(int)kind]++;
        if (used > 0) allocating[(int)kind]++;
        if (kind == Kind.Steady)
        {
            foreach (var (who, b) in frameAllocations)
            {
                string name = who switch
                {
                    Component c => $"{c.GetType().Name} on '{c.SceneObject.Name}'",
                    Template t => $"instance of '{t.Name}' made",
                    string text => text,
                    _ => who.GetType().Name,
                };
                steadyAllocators[name] = steadyAllocators.TryGetValue(name, out var had) ? (had.Bytes + b, had.Frames + 1) : (b, 1);
            }
        }
    }

    /// <summary>What allocated in steady frames, most first: a line each.</summary>
    public IEnumerable<string> SteadyAllocators(int most) =>
        steadyAllocators.OrderByDescending(kv => kv.Value.Bytes).Take(most)
            .Select(kv => string.Create(CultureInfo.InvariantCulture, $"      {kv.Value.Bytes,9} B in {kv.Value.Frames,5} frames  {kv.Key}"));

    /// <summary>Takes in another record's frames.</summary>
    public void Add(PlayFrames other)
    {
        foreach (var (k, v) in other.steadyAllocators)
        {
            steadyAllocators[k] = steadyAllocators.TryGetValue(k, out var had) ? (had.Bytes + v.Bytes, had.Frames + v.Frames) : v;
        }
        for (int k = 0; k < Kinds; k++)
        {
            bytes[k] += other.bytes[k];
            frames[k] += other.frames[k];
            allocating[k] += other.allocating[k];
        }
        times.AddRange(other.times);
        TotalMs += other.TotalMs;
    }

    /// <summary>Changes when an event is queued or kept, or a flush grows a file of the analytics folder.</summary>
    private long AnalyticsStamp()
    {
        long stamp = AnalyticsManager.Backend is JsonLinesAnalyticsBackend j ? j.PendingCount + j.KeptLines.Count : 0;
        if (analyticsFolder is not null && Directory.Exists(analyticsFolder))
        {
            foreach (var f in Directory.EnumerateFiles(analyticsFolder, "analytics-*.jsonl")) stamp += new FileInfo(f).Length << 16;
        }
        return stamp;
    }

    private readonly List<Hayfield.Game.World.GroundTile> tiles = new();

    /// <summary>
    /// Changes while a plot opens (paid in full, its locked look rising away, its content appearing, the
    /// walkable ground rebuilt, the news going round) and when a level is reached.
    /// </summary>
    private long WorldStamp()
    {
        long stamp = (Runtime.GetSystem<Hayfield.Engine.Navigation.NavigationSystem>()?.BuildVersion ?? 0) * 1000L + Hayfield.Game.Progression.XPManager.Level;
        foreach (var t in tiles)
        {
            bool shown = t.unlockedGroup is not null && t.unlockedGroup.SceneObject.ActiveInHierarchy;
            bool locked = t.lockedGroup is not null && t.lockedGroup.SceneObject.ActiveInHierarchy;
            var state = t.lockedGroupAnimator is { } a && a.IsActiveAndEnabled ? a.GetCurrentStateInfo(0) : default;
            var appear = t.unlockedGroup is { } u && u.IsActiveAndEnabled ? u.GetCurrentStateInfo(0) : default;
            stamp = stamp * 31 + (t.IsUnlocked ? 1 : 0) + (t.IsUnlockPending ? 2 : 0) + (shown ? 4 : 0) + (locked ? 8 : 0)
                + (state.IsName("Unlock") ? 16 : 0) + (appear.IsName("Appear") ? 32 : 0);
        }
        return stamp;
    }

    /// <summary>Changes each whole minute of play time (the saved total, which the play-time event follows) and of game time.</summary>
    private static long MinuteStamp() =>
        Prefs.GetInt(Hayfield.Game.Frame.PrefsKeys.PlayTime, 0) / 60 * 100_000L + (long)(Time.GameTimeExact / 60.0);

    public long Bytes(Kind kind) => bytes[(int)kind];

    public int Frames(Kind kind) => frames[(int)kind];

    public long TotalBytes => bytes.Sum();

    public double BytesPerFrame => Count == 0 ? 0 : TotalBytes / (double)Count;

    public double MedianMs => Percentile(0.5);

    public double Percentile(double p)
    {
        if (times.Count == 0) return 0;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }

    /// <summary>One line per kind of frame.</summary>
    public IEnumerable<string> Rows()
    {
        foreach (var kind in Enum.GetValues<Kind>())
        {
            int n = frames[(int)kind];
            if (n == 0 && kind != Kind.Steady) continue;
            double per = n == 0 ? 0 : bytes[(int)kind] / (double)n;
            yield return string.Create(CultureInfo.InvariantCulture,
                $"    {Label(kind),-34} {n,7} frames  {allocating[(int)kind],6} allocating  {bytes[(int)kind],10} B  ({per:F2} B a frame of its kind)");
        }
    }

    private static string Label(Kind kind) => kind switch
    {
        Kind.Save => "safety save written",
        Kind.Opened => "a plot opened or a level reached",
        Kind.Analytics => "analytics queued or flushed",
        Kind.Minute => "a game minute crossed",
        _ => "steady",
    };
}
