/*
 * Collects grounds, obstacles and added rectangles, turns them into one grid, and steps the agents
 * that walk on it. Changes to sources or grid settings only set Dirty; the work waits for Current,
 * which queries and AfterUpdate both go through. Build sizes the grid, fills it and carves it,
 * then raises BuildVersion. Transforms do not report moves: each source keeps the version last
 * built with, and PollMoves compares it once a frame.
 */
using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Navigation;

/// <summary>
/// Owns the walkable surface, its sources and the agents. Added to the runtime on first use (and again after a
/// runtime reset). Its frame step runs after Update: a source changed during Update (a ground tile unlocked)
/// rebuilds the surface there, agents re-plan, then every agent moves, all in the same frame.
/// </summary>
internal sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavGround> grounds = new();
    private readonly List<NavObstacle> obstacles = new();
    private readonly List<NavMeshAgent> agents = new();
    private readonly List<(int Handle, NavRect Rect, float Height, int Area)> extraRects = new();
    /// <summary>
    /// Scratch list for Build, refilled each time with the grounds whose rectangle is not empty.
    /// </summary>
    private readonly List<NavGround> buildOrder = new();
    private int nextHandle = 1;
    /// <summary>
    /// Frame of the last build started by Current. A direct Build leaves it alone, so Current may
    /// still build once in that frame.
    /// </summary>
    private int autoBuildFrame = -1;
    private float cellSize = 0.5f;
    private float agentRadius = 0.4f;

    public NavGrid Grid { get; } = new();

    /// <summary>Reused by agents and queries that need a scratch path.</summary>
    public NavPath Scratch { get; } = new(256);

    public bool Dirty { get; private set; } = true;

    /// <summary>Counts builds; agents compare it to know when to re-plan.</summary>
    public int BuildVersion { get; private set; }

    public float CellSize
    {
        get => cellSize;
        set
        {
            // The negated comparison also rejects NaN. Setting the same value again returns early
            // and causes no rebuild.
            if (!(value > 0.01f) || !float.IsFinite(value) || value == cellSize) return;
            cellSize = value;
            Dirty = true;
        }
    }

    public float AgentRadius
    {
        get => agentRadius;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value) || value == agentRadius) return;
            agentRadius = value;
            Dirty = true;
        }
    }

    public float StepHeight
    {
        get => Grid.StepHeight;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value) || value == Grid.StepHeight) return;
            Grid.StepHeight = value;
            Dirty = true;
        }
    }

    /// <summary>
    /// Read at query time and not baked into the grid, so a change does not set Dirty.
    /// </summary>
    public float SnapDistance { get; set; } = 2f;

    public float DestinationSnapDistance { get; set; } = 10f;

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    public static NavigationSystem? Find() => Runtime.GetSystem<NavigationSystem>();

    /// <summary>
    /// A newly made system has default settings, no sources and Dirty set, so its first query
    /// builds.
    /// </summary>
    public static NavigationSystem Get()
    {
        var s = Runtime.GetSystem<NavigationSystem>();
        if (s is not null) return s;
        s = new NavigationSystem();
        s.Reserve(NavMeshAgent.Census);
        Runtime.AddSystem(s);
        return s;
    }

    /// <summary>
    /// Without a system there is nothing to mark, as a new one starts dirty; this avoids creating
    /// one just for that.
    /// </summary>
    public static void MarkDirtyIfExists()
    {
        var s = Find();
        if (s is not null) s.Dirty = true;
    }

    // ---- Sources ----

    public void AddGround(NavGround g)
    {
        if (!grounds.Contains(g)) grounds.Add(g);
        g.SeenVersion = g.Transform.Version;
        Dirty = true;
    }

    public void RemoveGround(NavGround g)
    {
        if (grounds.Remove(g)) Dirty = true;
    }

    public void AddObstacle(NavObstacle o)
    {
        if (!obstacles.Contains(o)) obstacles.Add(o);
        o.SeenVersion = o.Transform.Version;
        Dirty = true;
    }

    public void RemoveObstacle(NavObstacle o)
    {
        if (obstacles.Remove(o)) Dirty = true;
    }

    public int AddRect(NavRect rect, float height, int area)
    {
        int h = nextHandle++;
        // Clamped so the area fits one bit of a 32-bit mask: 40 is stored as 31 and -1 as 0.
        extraRects.Add((h, rect, height, Math.Clamp(area, 0, 31)));
        Dirty = true;
        return h;
    }

    public bool RemoveRect(int handle)
    {
        for (int i = 0; i < extraRects.Count; i++)
        {
            if (extraRects[i].Handle != handle) continue;
            extraRects.RemoveAt(i);
            Dirty = true;
            return true;
        }
        return false;
    }

    public void ClearRects()
    {
        if (extraRects.Count == 0) return;
        extraRects.Clear();
        Dirty = true;
    }

    /// <summary>Room for every agent made, so one switched on in play (a visitor) never grows the list.</summary>
    internal void Reserve(int count) => RunCensus.Reserve(agents, count);

    /// <summary>
    /// A duplicate would be stepped twice a frame. Agents are not sources, so the surface stays as
    /// it is.
    /// </summary>
    public void AddAgent(NavMeshAgent a)
    {
        if (!agents.Contains(a)) agents.Add(a);
    }

    public void RemoveAgent(NavMeshAgent a) => agents.Remove(a);

    // ---- Building ----

    /// <summary>The surface as queries should see it: rebuilt first when a source changed, once per frame at most.</summary>
    public NavGrid Current()
    {
        // A source changed after this frame's build leaves Dirty set, and queries keep getting the
        // older grid. If frame 100 has built and a rectangle is then added, the first query of
        // frame 101 includes it.
        if (Dirty && autoBuildFrame != Time.FrameCount)
        {
            autoBuildFrame = Time.FrameCount;
            Build();
        }
        return Grid;
    }

    public void Build()
    {
        Dirty = false;
        bool any = false;
        // Inverted bounds, so the first rectangle passed to Grow replaces all four.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        buildOrder.Clear();
        for (int i = 0; i < grounds.Count; i++)
        {
            var gr = grounds[i];
            // Recorded before the empty check; otherwise a moved ground with an empty rectangle
            // would look changed at every poll.
            gr.SeenVersion = gr.Transform.Version;
            var r = gr.WorldRect;
            if (r.IsEmpty) continue;
            buildOrder.Add(gr);
            Grow(r, ref minX, ref minZ, ref maxX, ref maxZ);
            any = true;
        }
        for (int i = 0; i < extraRects.Count; i++)
        {
            if (extraRects[i].Rect.IsEmpty) continue;
            Grow(extraRects[i].Rect, ref minX, ref minZ, ref maxX, ref maxZ);
            any = true;
        }
        // Counted before the grid is sized, in long so that large products do not overflow int. A
        // 10 by 5 area with 0.5 cells gives 21 * 11 = 231.
        long cells = any ? (long)MathF.Ceiling((maxX - minX) / cellSize + 1) * (long)MathF.Ceiling((maxZ - minZ) / cellSize + 1) : 0;
        if (cells > 16_000_000)
        {
            Log.Error($"Navigation surface of {cells} cells is too large; raise the cell size.");
            any = false;
        }
        // With no usable source, or too many cells, the surface becomes empty instead of keeping
        // the previous one.
        if (!any) Grid.Begin(0, 0, 0, 0, cellSize);
        else
        {
            Grid.Begin(minX, minZ, maxX, maxZ, cellSize);
            // Creation order, so the result does not depend on the order sources were enabled in.
            buildOrder.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            for (int i = 0; i < buildOrder.Count; i++)
            {
                var r = buildOrder[i].WorldRect;
                Grid.Fill(r.Min.X, r.Min.Y, r.Max.X, r.Max.Y, buildOrder[i].Transform.Position.Y, buildOrder[i].Area);
            }
            for (int i = 0; i < extraRects.Count; i++)
            {
                var e = extraRects[i];
                Grid.Fill(e.Rect.Min.X, e.Rect.Min.Y, e.Rect.Max.X, e.Rect.Max.Y, e.Height, e.Area);
            }
            // Carving follows all fills, so obstacles cut into grounds and added rectangles alike.
            for (int i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                o.SeenVersion = o.Transform.Version;
                if (o.Carve) o.CarveInto(Grid, agentRadius);
            }
        }
        // Repeated for the empty case, which skips the loop above; a moved obstacle would
        // otherwise set Dirty again every frame.
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].SeenVersion = obstacles[i].Transform.Version;
        BuildVersion++;
    }

    /// <summary>
    /// Rectangles are flat: their Y is world Z.
    /// </summary>
    private static void Grow(NavRect r, ref float minX, ref float minZ, ref float maxX, ref float maxZ)
    {
        minX = MathF.Min(minX, r.Min.X);
        minZ = MathF.Min(minZ, r.Min.Y);
        maxX = MathF.Max(maxX, r.Max.X);
        maxZ = MathF.Max(maxZ, r.Max.Y);
    }

    /// <summary>
    /// Runs only from AfterUpdate, so a source moved during Update does not by itself affect
    /// queries until then.
    /// </summary>
    private void PollMoves()
    {
        if (Dirty) return;
        for (int i = 0; i < grounds.Count; i++)
        {
            if (grounds[i].Transform.Version == grounds[i].SeenVersion) continue;
            Dirty = true;
            return;
        }
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (obstacles[i].Transform.Version == obstacles[i].SeenVersion) continue;
            Dirty = true;
            return;
        }
    }

    // ---- The frame ----

    public override void AfterUpdate(float dt)
    {
        // The order matters: moves must be noticed before Current decides whether to build, and
        // agents step last, on the resulting grid.
        PollMoves();
        Current();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.IsActiveAndEnabled) a.Step(this, dt);
        }
    }

    /// <summary>Sample that the agents and the facade share.</summary>
    public bool Sample(Vector3 p, float maxDistance, int mask, out NavHit hit) => Current().Sample(p, maxDistance, mask, out hit);
}
