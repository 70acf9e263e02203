using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>
/// Makes the pools of the listed templates in the first frames of a run, one pool a frame after the first
/// frame is shown, so the first kill, shot or cut does not build a pool's worth of instances in the middle
/// of play (a visible hitch, and garbage) and the window's first picture does not wait for them either.
/// </summary>
public sealed class PoolWarmup : Component
{
    public List<PooledComponent> templates = new();

    private int next;
    private bool firstFrameDone;

    /// <summary>Whether every listed pool is made.</summary>
    public bool Done => next >= templates.Count;

    protected override void Update()
    {
        if (!firstFrameDone)
        {
            firstFrameDone = true;
            return;
        }
        while (next < templates.Count)
        {
            var t = templates[next++];
            if (t is null || !t.IsAlive) continue;
            Pool.GetPool(t);
            return;
        }
        Enabled = false;
    }
}
