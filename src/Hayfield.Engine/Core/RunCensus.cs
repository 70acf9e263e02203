namespace Hayfield.Engine.Core;

/// <summary>
/// How many of one kind of component exist in the current run (made and not yet destroyed). A list of the
/// enabled ones takes room for all of them when one is made, so switching one on in the middle of play
/// (a pooled pickup, grass growing back, a pen's animal) never grows the list. A runtime reset starts the
/// count again, as it drops the old run's objects without destroying them.
/// </summary>
internal struct RunCensus
{
    private int generation;
    private int count;

    public int Count
    {
        get
        {
            Sync();
            return count;
        }
    }

    /// <summary>One more made; returns how many there are now.</summary>
    public int Made()
    {
        Sync();
        return ++count;
    }

    /// <summary>One fewer (destroyed, or no longer of the kind counted).</summary>
    public void Gone()
    {
        Sync();
        if (count > 0) count--;
    }

    /// <summary>Gives <paramref name="list"/> room for <paramref name="count"/> items (doubling, so a run of makes grows it a few times only).</summary>
    public static void Reserve<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = Math.Max(count, list.Capacity * 2);
    }

    // Generation + 1, so the zero of a new field never matches the first run's generation 0 by accident.
    private void Sync()
    {
        if (generation == Runtime.Generation + 1) return;
        generation = Runtime.Generation + 1;
        count = 0;
    }
}
