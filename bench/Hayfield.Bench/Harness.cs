using System.Diagnostics;

namespace Hayfield.Bench;

/// <summary>A bench prints its own table and returns false when a limit it checks is broken.</summary>
public interface IBench
{
    string Name { get; }

    bool Run(bool quick);
}

/// <summary>Times a repeated action and counts the bytes it allocates.</summary>
public static class Measure
{
    public readonly record struct Result(double MedianMs, double P99Ms, double MeanMs, long BytesPerIteration, int Iterations);

    /// <summary>Warms up, then runs <paramref name="iterations"/> times, timing each run.</summary>
    public static Result Run(Action action, int iterations, int warmup = 50)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Collect before the warm-up, not after: a full collection drops runtime caches (the cast cache is
        // rebuilt, 24 KB, by the next cast that misses it), which the measured runs would be charged for.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < warmup; i++) action();
        var samples = new double[iterations];
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        return new Result(
            samples[samples.Length / 2],
            samples[Math.Min(samples.Length - 1, (int)(samples.Length * 0.99))],
            total / iterations,
            bytes / iterations,
            iterations);
    }

    public static string Row(string label, Result r) =>
        $"{label,-36} median {r.MedianMs,9:F4} ms  p99 {r.P99Ms,9:F4} ms  alloc {r.BytesPerIteration,6} B/iter";
}
