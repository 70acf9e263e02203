using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>
/// Makes the pools of the listed templates while the scene starts, so the first kill, shot or cut of a
/// run does not build a pool's worth of instances in the middle of play (a visible hitch, and garbage).
/// </summary>
public sealed class PoolWarmup : Component
{
    public List<PooledComponent> templates = new();

    protected override void Start()
    {
        for (int i = 0; i < templates.Count; i++)
        {
            var t = templates[i];
            if (t is not null && t.IsAlive) Pool.GetPool(t);
        }
    }
}
