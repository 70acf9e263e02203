namespace Hayfield.Engine.Core;

/// <summary>
/// A static registry of live components that empties itself when the runtime is reset: a reset drops
/// objects without disabling or destroying them, so their own removal never runs, and a plain static
/// list would keep every earlier run's entries (and the cost of walking them) for the life of the process.
/// </summary>
public sealed class RuntimeList<T>
    where T : class
{
    private readonly List<T> items = new();
    private int generation = -1;

    /// <summary>This runtime's entries.</summary>
    public List<T> Items
    {
        get
        {
            if (generation != Runtime.Generation)
            {
                items.Clear();
                generation = Runtime.Generation;
            }
            return items;
        }
    }
}
