using Hayfield.Engine.Core;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tools;

/// <summary>Scatters <see cref="count"/> targets of one template at random places of an area, before its first frame.</summary>
public class ToolTargetSpawner : Component
{
    public Bounds? bounds;
    /// <summary>The template's prototype; targets are made through its pool.</summary>
    public ToolTarget? toolTargetPrefab;
    public int count;

    private readonly List<ToolTarget> spawned = new();

    public IReadOnlyList<ToolTarget> Spawned => spawned;

    protected override void Start()
    {
        if (toolTargetPrefab is null || bounds is null)
        {
            if (count > 0) Log.Error($"ToolTargetSpawner '{Name}' needs an area and a target template.", this);
            return;
        }
        for (int i = 0; i < count; i++) spawned.Add(toolTargetPrefab.Create(bounds.GetRandomPos()));
    }
}
