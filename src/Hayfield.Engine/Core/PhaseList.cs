namespace Hayfield.Engine.Core;

/// <summary>
/// The components one loop calls, kept in creation order. Changes made while the loop runs take effect
/// when it ends, so a frame's loop sees a fixed set.
/// </summary>
internal sealed class PhaseList
{
    private readonly List<Component?> items = new();
    private readonly List<Component> pendingAdds = new();
    private int iterating;
    private bool holes;

    public int Count => items.Count;

    /// <summary>Room for <paramref name="count"/> components, also for those switched on while the loop runs.</summary>
    public void Reserve(int count)
    {
        RunCensus.Reserve(items, count);
        RunCensus.Reserve(pendingAdds, count);
    }

    public void Add(Component c)
    {
        if (iterating > 0)
        {
            pendingAdds.Add(c);
            return;
        }
        Insert(c);
    }

    public void Remove(Component c)
    {
        int pi = pendingAdds.IndexOf(c);
        if (pi >= 0)
        {
            pendingAdds.RemoveAt(pi);
            return;
        }
        int i = Find(c.Id);
        if (i < 0) return;
        if (iterating > 0)
        {
            items[i] = null;
            holes = true;
        }
        else
        {
            items.RemoveAt(i);
        }
    }

    public Component? this[int index] => items[index];

    public void BeginIteration() => iterating++;

    public void EndIteration()
    {
        if (--iterating > 0) return;
        if (holes)
        {
            items.RemoveAll(static c => c is null);
            holes = false;
        }
        for (int i = 0; i < pendingAdds.Count; i++) Insert(pendingAdds[i]);
        pendingAdds.Clear();
    }

    public void Clear()
    {
        items.Clear();
        pendingAdds.Clear();
        holes = false;
        iterating = 0;
    }

    private void Insert(Component c)
    {
        // Usually the newest component: append fast path.
        if (items.Count == 0 || Last().Id < c.Id)
        {
            items.Add(c);
            return;
        }
        int lo = 0, hi = items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long id = IdAt(mid);
            if (id == c.Id) return;
            if (id < c.Id) lo = mid + 1;
            else hi = mid - 1;
        }
        items.Insert(lo, c);
    }

    private Component Last()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i] is { } c) return c;
        }
        return items[^1]!;
    }

    private long IdAt(int i)
    {
        // Holes only exist while iterating; search neighbours for a live id.
        for (int j = i; j < items.Count; j++) if (items[j] is { } c) return c.Id;
        for (int j = i - 1; j >= 0; j--) if (items[j] is { } c) return c.Id;
        return long.MaxValue;
    }

    private int Find(long id)
    {
        int lo = 0, hi = items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var c = items[mid];
            if (c is null)
            {
                // Fall back to a scan around holes (rare: removal during iteration).
                for (int j = lo; j <= hi; j++) if (items[j] is { } x && x.Id == id) return j;
                return -1;
            }
            if (c.Id == id) return mid;
            if (c.Id < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }
}
