using System.Diagnostics;
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Services;

namespace Hayfield.Bench;

/// <summary>
/// Times and weighs each frame of a play and sorts the frames: those that wrote the safety save, those that
/// queued or flushed analytics, those that crossed a game minute (the play-time event), and the steady rest.
/// Bytes are the real total over the frames, divided as a fraction.
/// </summary>
public sealed class PlayFrames
{
    public enum Kind { Steady, Save, Analytics, Minute }

    private readonly long[] bytes = new long[4];
    private readonly int[] frames = new int[4];
    private readonly int[] allocating = new int[4];
    private readonly List<double> times = new();
    private readonly PreferencesStore? store;

    public PlayFrames(PreferencesStore? store) => this.store = store;

    public int Count => times.Count;

    public double TotalMs { get; private set; }

    /// <summary>Runs one frame and files it.</summary>
    public void Run(Action frame)
    {
        bool dirty = store?.IsDirty ?? false;
        int pending = Pending();
        long minute = (long)(Time.GameTimeExact / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        times.Add(ms);
        TotalMs += ms;
        var kind = dirty && store is not null && !store.IsDirty ? Kind.Save
            : Pending() != pending ? Kind.Analytics
            : (long)(Time.GameTimeExact / 60.0) != minute ? Kind.Minute
            : Kind.Steady;
        bytes[(int)kind] += used;
        frames[(int)kind]++;
        if (used > 0) allocating[(int)kind]++;
    }

    /// <summary>Takes in another record's frames.</summary>
    public void Add(PlayFrames other)
    {
        for (int k = 0; k < 4; k++)
        {
            bytes[k] += other.bytes[k];
            frames[k] += other.frames[k];
            allocating[k] += other.allocating[k];
        }
        times.AddRange(other.times);
        TotalMs += other.TotalMs;
    }

    private static int Pending() => AnalyticsManager.Backend is JsonLinesAnalyticsBackend j ? j.PendingCount : 0;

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
        Kind.Analytics => "analytics queued or flushed",
        Kind.Minute => "a game minute crossed",
        _ => "steady",
    };
}
