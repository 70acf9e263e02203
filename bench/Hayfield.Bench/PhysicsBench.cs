/*
 * Measures physics in two parts, each building its own scene from fixed random seeds for every
 * size it tries. The first times overlap, ray and sphere casts against growing numbers of
 * colliders at constant density. The second drops moving bodies into a walled pen and times the
 * physics step alone. Times are only printed. The bench fails if any measured query or step
 * allocates, but it still finishes both tables so that every size can be compared.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using P = Hayfield.Engine.Physics.Physics;

namespace Hayfield.Bench;

/// <summary>
/// Physics costs: queries at 100, 1,000 and 10,000 colliders spread at the same density (should stay
/// flat thanks to the broad phase), the fixed step with N dynamic bodies, and bytes allocated (must be 0).
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics: overlap queries and bodies";

    public bool Run(bool quick)
    {
        bool ok = true;
        int iterations = quick ? 2_000 : 20_000;
        // Result buffers are made once, outside the measured calls, so they don't count as
        // allocation by the queries.
        var buffer = new Collider[32];
        var hits = new RaycastHit[16];
        Console.WriteLine($"{"colliders",-10} {"overlap us",11} {"raycast us",11} {"spherecast us",14} {"alloc B",8}");
        foreach (int n in new[] { 100, 1_000, 10_000 })
        {
            Runtime.Reset();
            // The side grows with the square root of n: 100 colliders get a side of 20 and 10,000
            // a side of 200.
            float side = MathF.Sqrt(n) * 2f; // one collider per 4 square units
            var rng = new Random(7);
            for (int i = 0; i < n; i++)
            {
                var o = new SceneObject("prop");
                o.Transform.Position = new Vector3((float)rng.NextDouble() * side, 0, (float)rng.NextDouble() * side);
                if (i % 3 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
                else if (i % 3 == 1) o.AddComponent<SphereCollider>().Radius = 0.4f;
                else o.AddComponent<CapsuleCollider>().Radius = 0.3f;
            }
            var points = new Vector3[256];
            // Query points are drawn beforehand so the random generator isn't part of the timing.
            for (int i = 0; i < points.Length; i++) points[i] = new Vector3((float)rng.NextDouble() * side, 0, (float)rng.NextDouble() * side);
            // Runs on through all three measurements. Masking with 255 wraps it around the 256
            // points, which works only while the array length is that power of two.
            int k = 0;
            // Gathers the query results and is kept alive below, so the calls can't be dropped as
            // unused work.
            int sink = 0;
            var overlap = Measure.Run(() => { sink += P.OverlapSphere(points[k++ & 255], 3f, buffer); }, iterations);
            var ray = Measure.Run(() =>
            {
                var p = points[k++ & 255];
                if (P.Raycast(p + new Vector3(0, 0.1f, 0), new Vector3(1, 0, 0.3f), out var h, 12f)) sink += (int)h.Distance;
            }, iterations);
            var cast = Measure.Run(() => { sink += P.SphereCastAll(points[k++ & 255], 0.5f, new Vector3(0.3f, 0, 1), hits, 12f); }, iterations);
            // The worst of the three queries stands for the row, so one allocating query is enough
            // to fail.
            long bytes = Math.Max(overlap.BytesPerIteration, Math.Max(ray.BytesPerIteration, cast.BytesPerIteration));
            // Milliseconds times 1000 gives the microseconds named in the header: 0.00125 ms
            // prints as 1.25.
            Console.WriteLine($"{n,-10} {overlap.MedianMs * 1000,11:F2} {ray.MedianMs * 1000,11:F2} {cast.MedianMs * 1000,14:F2} {bytes,8}");
            if (bytes > 0) ok = false;
            GC.KeepAlive(sink);
        }

        Console.WriteLine();
        Console.WriteLine($"{"bodies",-10} {"step ms",11} {"p99 ms",11} {"alloc B",8}");
        foreach (int n in quick ? new[] { 10, 100 } : new[] { 10, 100, 500 })
        {
            Runtime.Reset();
            Time.FixedDeltaTime = 0.02f;
            var ground = new SceneObject("ground");
            // The box is 1 high and centred at -0.5, so its top lies at y = 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            var rng = new Random(3);
            // Gives each body 2.25 square units: 100 bodies share a pen with a side of 15.
            float side = MathF.Sqrt(n) * 1.5f;
            // A pen keeps the bodies on ground the broad phase has already seen, as a farm's fences do.
            for (int w = 0; w < 4; w++)
            {
                var wall = new SceneObject("wall");
                bool alongX = w < 2;
                // Walls are 1 thick, so setting their centres half a unit outside puts the inner
                // faces at 0 and at side. The extra 2 in their length closes the corners, and they
                // stand from y = 0 to 30, above the highest starting body at about 11.
                float at = w % 2 == 0 ? -0.5f : side + 0.5f;
                wall.Transform.Position = alongX ? new Vector3(side / 2, 15, at) : new Vector3(at, 15, side / 2);
                wall.AddComponent<BoxCollider>().Size = alongX ? new Vector3(side + 2, 30, 1) : new Vector3(1, 30, side + 2);
            }
            for (int i = 0; i < n; i++)
            {
                var o = new SceneObject("body");
                o.Transform.Position = new Vector3((float)rng.NextDouble() * side, 1 + (float)rng.NextDouble() * 10, (float)rng.NextDouble() * side);
                if (i % 2 == 0) o.AddComponent<SphereCollider>().Radius = 0.3f;
                else o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.5f);
                var rb = o.AddComponent<Rigidbody>();
                rb.Bounciness = 0.5f;
                rb.SleepDelay = float.MaxValue; // keep every body awake: the cost of the busy case
                // Sideways speeds fall between -2 and 2 on each axis, so bodies meet each other
                // and the walls rather than only falling.
                rb.Velocity = new Vector3((float)rng.NextDouble() * 4 - 2, 0, (float)rng.NextDouble() * 4 - 2);
            }
            // One whole frame runs with the scene in place before the physics system is fetched,
            // which is assumed to exist.
            Runtime.Step(0.02f);
            var world = Runtime.GetSystem<PhysicsWorld>()!;
            // Warm-up lets the pooled cell lists and contact buffers reach their working size first.
            var step = Measure.Run(() => world.FixedStep(0.02f), quick ? 100 : 400, warmup: 1500);
            Console.WriteLine($"{n,-10} {step.MedianMs,11:F3} {step.P99Ms,11:F3} {step.BytesPerIteration,8}");
            if (step.BytesPerIteration > 0) ok = false;
        }
        Runtime.Reset();
        if (!ok) Console.WriteLine("FAILED: physics allocated in a query or step");
        return ok;
    }
}
