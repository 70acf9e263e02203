/*
 * Times a frame in which 1,000 and then 10,000 components each move their transform and run an
 * endless sequence, and fails if a measured frame allocates. Each size starts from a reset
 * Runtime, and one step is taken before Measure.Run so that the workers' Start calls, which create
 * their sequences, are not measured.
 */
using System.Collections;
using Hayfield.Engine.Core;

namespace Hayfield.Bench;

/// <summary>Frame cost of many components that each update a little and run a timed sequence.</summary>
public sealed class CoreBench : IBench
{
    public string Name => "core: components and sequences";

    public bool Run(bool quick)
    {
        bool ok = true;
        foreach (int count in new[] { 1_000, 10_000 })
        {
            Runtime.Reset();
            var parent = new SceneObject("Swarm");
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject("Worker", parent.Transform);
                o.AddComponent<Worker>();
            }
            Runtime.Step(1f / 60f); // starts
            var r = Measure.Run(() => Runtime.Step(1f / 60f), quick ? 200 : 1_000, warmup: 120);
            // Median milliseconds become microseconds per component: 2 ms over 1,000 components is
            // 2 us.
            Console.WriteLine(Measure.Row($"{count,6} components", r) + $"  {r.MedianMs * 1000 / count:F3} us/component");
            if (r.BytesPerIteration != 0)
            {
                Console.WriteLine($"  FAIL: a steady frame allocated {r.BytesPerIteration} bytes");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>Moves a little each frame and pulses on a looping sequence.</summary>
    private sealed class Worker : Component
    {
        /// <summary>
        /// One wait object serves all workers, so a pulse creates no new one and steady frames can
        /// stay free of allocation.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.25f);
        private float phase;
        private int pulses;

        protected internal override void Start() => StartSequence(Pulse());

        protected internal override void Update()
        {
            phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(phase) * 0.1f;
            Transform.LocalPosition = p;
        }

        private IEnumerator Pulse()
        {
            while (true)
            {
                pulses++;
                yield return Pause;
                // Adds a plain one-frame wait after the timed one, so both kinds of yield are
                // exercised.
                yield return null;
            }
        }
    }
}
