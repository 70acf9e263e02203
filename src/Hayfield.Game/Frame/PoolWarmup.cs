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

    /// <summary>Other things made ahead the same way, one a frame after the pools (a timed tool, a HUD row).</summary>
    public List<Action> alsoAhead = new();

    private int next;
    private int nextAhead;
    private bool firstFrameDone;

    /// <summary>Whether every listed pool and thing is made.</summary>
    public bool Done => next >= templates.Count && nextAhead >= alsoAhead.Count;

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
        if (nextAhead < alsoAhead.Count)
        {
            alsoAhead[nextAhead++]();
            return;
        }
        Enabled = false;
    }
}
