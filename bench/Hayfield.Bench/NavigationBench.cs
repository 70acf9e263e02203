/*
 * Builds a 150 by 150 unit walkable surface with 200 obstacles from a fixed random seed, then
 * times path queries, point sampling, agent frames and surface rebuilds on it. The measurements
 * share one scene and one path object, so their order matters: the agents are added only after the
 * plain queries have been timed. Timings are only printed. The result depends on the two path
 * queries, the sampling and the agent frames allocating no bytes.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;

namespace Hayfield.Bench;

/// <summary>Navigation on a farm-sized surface: path queries, agent steps, a tile unlock, and their allocations.</summary>
public sealed class NavigationBench : IBench
{
    public string Name => "navigation: paths across the surface";

    public bool Run(bool quick)
    {
        Runtime.Reset();
        const int tiles = 15;
        const float tile = 10f;
        NavGround? lastTile = null;
        for (int x = 0; x < tiles; x++)
        {
            for (int z = 0; z < tiles; z++)
            {
                var o = new SceneObject($"tile {x},{z}");
                // Tiles are placed by their centre, so tile 0 covers 0 to 10 and tile 14 covers
                // 140 to 150.
                o.Transform.Position = new Vector3(x * tile + tile / 2, 0, z * tile + tile / 2);
                lastTile = o.AddComponent<NavGround>();
                lastTile.Size = new Vector2(tile, tile);
            }
        }
        var rng = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("obstacle");
            o.Transform.Position = new Vector3(3 + (float)rng.NextDouble() * 144, 0, 3 + (float)rng.NextDouble() * 144);
            var ob = o.AddComponent<NavObstacle>();
            if (i % 2 == 0) ob.Radius = 0.4f + (float)rng.NextDouble();
            else
            {
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
                ob.Size = new Vector2(0.5f + (float)rng.NextDouble() * 3, 0.5f + (float)rng.NextDouble() * 3);
            }
        }
        // Tiles and obstacles must all exist by now, since the queries below run on the surface
        // built here.
        NavSurface.Rebuild();

        var path = new NavPath(256);
        var from = new Vector3(1, 0, 1);
        var to = new Vector3(149, 0, 148);
        var query = Measure.Run(() => NavSurface.CalculatePath(from, to, NavAreas.AllAreas, path), quick ? 20 : 200, 5);
        // Read now because the next measurement writes its own result into the same path.
        int corners = path.CornerCount;
        var status = path.Status;
        int flip = 0;
        var near = Measure.Run(() =>
        {
            // The mask cycles the target's x through 80 to 87, so successive queries do not all
            // repeat one path.
            flip++;
            NavSurface.CalculatePath(new Vector3(70, 0, 70), new Vector3(80 + (flip & 7), 0, 78), NavAreas.AllAreas, path);
        }, quick ? 200 : 2000);
        var sample = Measure.Run(() => NavSurface.SamplePosition(new Vector3(75, 2, 75), out _, 6, NavAreas.AllAreas), quick ? 500 : 5000);

        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("agent");
            // Ten agents to a row, by integer division: agent 23 stands at x = 5 + 3 * 14 = 47, z
            // = 5 + 2 * 28 = 61.
            o.Transform.Position = new Vector3(5 + (i % 10) * 14, 0, 5 + (i / 10) * 28);
            var a = o.AddComponent<NavMeshAgent>();
            a.Speed = 4;
            a.Acceleration = 16;
            agents.Add(a);
        }
        Runtime.Step(1f / 60f);
        int frame = 0;
        var stepFrame = Measure.Run(() =>
        {
            // Every agent walks somewhere far; a few get new destinations each frame, as wandering animals do.
            frame++;
            var a = agents[frame % agents.Count];
            // At most one agent a frame is given a destination, and only if it has no path or has
            // arrived. Both coordinates stay within 2 to 146: frame 4 gives x = 148 % 145 + 2 = 5
            // and z = 212 % 145 + 2 = 69.
            if (!a.HasPath || a.HasArrived) a.SetDestination(new Vector3((frame * 37) % 145 + 2, 0, (frame * 53) % 145 + 2));
            Runtime.Step(1f / 60f);
        }, quick ? 200 : 2000, 200);

        // One tile locked and unlocked: the rebuild it triggers.
        var unlock = Measure.Run(() =>
        {
            // Each iteration ends with the tile enabled again, so the next one starts from the
            // full surface and the cell count printed below includes it.
            lastTile!.Enabled = false;
            NavSurface.Rebuild();
            lastTile.Enabled = true;
            NavSurface.Rebuild();
        }, quick ? 10 : 50, 3);

        Console.WriteLine($"surface {tiles}x{tiles} tiles of {tile} units, cell {NavSurface.CellSize}, {NavSurface.WalkableCellCount} walkable cells, 200 obstacles");
        Console.WriteLine(Measure.Row("path across the farm", query) + $"  ({corners} corners, {status})");
        Console.WriteLine(Measure.Row("path over ~12 units", near));
        Console.WriteLine(Measure.Row("sample position (6 units)", sample));
        Console.WriteLine(Measure.Row("frame with 50 agents", stepFrame));
        Console.WriteLine(Measure.Row("tile unlock rebuild (x2 per iter)", unlock));
        // The rebuild is left out of this check, so it may allocate without failing the bench.
        bool ok = query.BytesPerIteration == 0 && near.BytesPerIteration == 0 && sample.BytesPerIteration == 0 && stepFrame.BytesPerIteration == 0;
        if (!ok) Console.WriteLine("FAIL: navigation queries or agent steps allocate");
        Runtime.Reset();
        return ok;
    }
}
