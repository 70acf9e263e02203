namespace Hayfield.Engine.Tests;

/// <summary>
/// Bytes a block allocates, the least of a few runs: the runtime now and then grows a cache of its own on
/// whichever thread happens to run (tens of kilobytes, once), which says nothing of the code measured.
/// A block that really allocates does so every run.
/// </summary>
internal static class Allocations
{
    public static long Least(Action block, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            block();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
