/*
 * Measures the frame cost of many animators sharing one controller, then of ten particle systems,
 * and reports failure if a measured frame allocates. Run calls one helper per scene; each resets
 * the engine's global Runtime, builds its objects and hands a 1/60 s step to Measure.Run, so
 * scenes are timed one after another and never side by side. Models are built from the part paths
 * that the clips also name. The events those clips fire are counted on each model's root, which
 * shows that the animation really played.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Particles;

namespace Hayfield.Bench;

/// <summary>Animator cost per model for a farmer-like figure, and particle cost at 10,000 live particles.</summary>
public sealed class AnimationBench : IBench
{
    /// <summary>
    /// Parents must come before their children: AnimatorFrames creates the parts in this order and
    /// looks up each parent by path, which throws if it does not exist yet.
    /// </summary>
    private static readonly string[] Parts =
    {
        "Body", "Body/Head", "Body/ArmL", "Body/ArmL/HandL", "Body/ArmR", "Body/ArmR/HandR",
        "Body/LegL", "Body/LegL/FootL", "Body/LegR", "Body/LegR/FootR",
    };

    public string Name => "animation: animators stepping";

    public bool Run(bool quick)
    {
        int iterations = quick ? 100 : 500;
        bool ok = true;
        Console.WriteLine($"{"case",-36} {"median",12} {"p99",12} {"per model",14} {"alloc",10}");
        AnimatorFrames(1000, iterations, out _); // lets the JIT settle before anything is timed
        foreach (int models in new[] { 100, 1000 })
        {
            var r = AnimatorFrames(models, iterations, out int heard);
            Console.WriteLine($"{models + " animated models",-36} {r.MedianMs,9:F4} ms {r.P99Ms,9:F4} ms {r.MedianMs * 1000 / models,9:F3} us {r.BytesPerIteration,8} B  ({heard} events)");
            ok &= r.BytesPerIteration == 0;
            // The count takes in the warm-up frames too, so zero means that no clip reached an
            // event in the whole run.
            if (heard == 0)
            {
                Console.WriteLine("FAILED: the models fired no events");
                ok = false;
            }
        }
        var p = ParticleFrames(iterations, out int live);
        Console.WriteLine($"{live + " live particles",-36} {p.MedianMs,9:F4} ms {p.P99Ms,9:F4} ms {"",14} {p.BytesPerIteration,8} B");
        ok &= p.BytesPerIteration == 0;
        Runtime.Reset();
        if (!ok) Console.WriteLine("FAILED: a steady frame allocated");
        return ok;
    }

    /// <summary>
    /// Event times are fractions of a clip, not seconds: the footstep at 0.75 of the 0.6 s run
    /// falls at 0.45 s. The Base layer switches between idle and run on a bool, while the Axe layer
    /// rests in a state without a clip until its trigger starts a chop.
    /// </summary>
    private static AnimatorController Farmer()
    {
        var c = new AnimatorController("Farmer").AddTrigger("Axe").AddTrigger("Action_Cancel").AddBool("Running").AddFloat("RunSpeed", 1f);
        var run = new AnimationClip("Run", 0.6f, true).AddEvent(0.25f, "Footstep").AddEvent(0.75f, "Footstep");
        var idle = new AnimationClip("Idle", 2f, true);
        for (int i = 0; i < Parts.Length; i++)
        {
            // Declared inside the loop so that each curve captures its own value; part 2 runs 0.74
            // of a turn ahead of part 0.
            float phase = i * 0.37f;
            run.Add(Parts[i], AnimatedProperty.LocalRotation, t => new Vector3(MathF.Sin((t + phase) * MathF.Tau) * 35f, 0, 0));
            idle.Add(Parts[i], AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
                new Keyframe(0, Vector3.Zero), new Keyframe(0.5f, new Vector3(3, 0, 0)), new Keyframe(1, Vector3.Zero));
        }
        // The body rises from 1 to 1.1 twice per cycle, peaking at 0.25 and 0.75, where the
        // footsteps fire.
        run.Add("Body", AnimatedProperty.LocalPosition, t => new Vector3(0, 1 + MathF.Abs(MathF.Sin(t * MathF.Tau)) * 0.1f, 0));
        var baseLayer = c.AddLayer("Base");
        var idleState = baseLayer.AddState("Idle", idle);
        var runState = baseLayer.AddState("Run", run);
        runState.SpeedParameter = "RunSpeed";
        idleState.AddTransition("Run").If("Running").Over(0.1f);
        runState.AddTransition("Idle").IfNot("Running").Over(0.1f);

        var chop = new AnimationClip("Chop", 0.5f, false)
            .Add("Body/ArmR", AnimatedProperty.LocalRotation, t => new Vector3(-120 + 150 * t, 0, 0))
            .Add("Body/ArmL", AnimatedProperty.LocalRotation, t => new Vector3(-100 + 130 * t, 0, 0))
            .AddEvent(0.6f, "ActionStarted").AddEvent(0.95f, "ActionFinished");
        var axe = c.AddLayer("Axe", 1f);
        axe.AddState("Empty", null);
        axe.AddState("Chop", chop).AddTransition("Empty").AfterExitTime(1f).Over(0.05f);
        axe.AddAnyStateTransition("Chop").If("Axe").Over(0.05f);
        axe.AddAnyStateTransition("Empty").If("Action_Cancel").CanTransitionToSelf = false;
        return c;
    }

    private static Measure.Result AnimatorFrames(int models, int iterations, out int heard)
    {
        Runtime.Reset();
        Log.WriteToStandardError = false;
        var controller = Farmer();
        var animators = new Animator[models];
        var receivers = new FarmerEvents[models];
        for (int m = 0; m < models; m++)
        {
            var root = new SceneObject("Farmer");
            receivers[m] = root.AddComponent<FarmerEvents>();
            for (int i = 0; i < Parts.Length; i++)
            {
                var path = Parts[i];
                // "Body/ArmL/HandL" gives parent path "Body/ArmL" and name "HandL"; "Body" has no
                // slash, so the index is -1, the parent is the root and the whole string is the
                // name.
                int slash = path.LastIndexOf('/');
                var parent = slash < 0 ? root.Transform : root.Transform.FindByPath(path[..slash]);
                _ = new SceneObject(path[(slash + 1)..], parent);
            }
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            // Even models start running and odd ones idle, so both base clips are in play from the
            // first frame.
            a.SetBool("Running", m % 2 == 0);
            animators[m] = a;
        }
        int frame = 0;
        void Step()
        {
            frame++;
            for (int m = 0; m < animators.Length; m++)
            {
                // Staggered swings and run toggles keep transitions and events in the mix.
                if ((frame + m) % 40 == 0) animators[m].SetTrigger("Axe");
                // With 1000 models, 25 swings and 11 or 12 toggles fall in each frame. One model
                // swings every 40 frames, about 0.67 s, which leaves room for the 0.5 s chop to
                // end.
                if ((frame + m) % 90 == 0) animators[m].SetBool("Running", !animators[m].GetBool("Running"));
            }
            Runtime.Step(1f / 60f);
        }
        var result = Measure.Run(Step, iterations, warmup: 120);
        heard = 0;
        for (int m = 0; m < models; m++) heard += receivers[m].Count;
        return result;
    }

    private static Measure.Result ParticleFrames(int iterations, out int live)
    {
        Runtime.Reset();
        ParticleSystem.Seed(1);
        var systems = new ParticleSystem[10];
        for (int i = 0; i < systems.Length; i++)
        {
            var o = new SceneObject("Fx");
            // Kept inactive while the settings are made, so that PlayOnEnable is already false
            // when the object is enabled and the only particles are those emitted below.
            o.SetActive(false);
            var ps = o.AddComponent<ParticleSystem>();
            ps.MaxParticles = 1000;
            // Far longer than the run: 50 warm-up and at most 500 measured frames last about 9 s,
            // so no particle expires and the load stays level.
            ps.Lifetime = 1000f;
            ps.GravityModifier = 0.2f;
            ps.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            ps.PlayOnEnable = false;
            o.SetActive(true);
            ps.Emit(1000);
            systems[i] = ps;
        }
        live = 0;
        for (int i = 0; i < systems.Length; i++) live += systems[i].ParticleCount;
        return Measure.Run(() => Runtime.Step(1f / 60f), iterations);
    }

    /// <summary>The receivers a farmer's graphic has.</summary>
    private sealed class FarmerEvents : Component
    {
        public int Count;

        public void Footstep() => Count++;

        public void ActionStarted() => Count++;

        public void ActionFinished() => Count++;
    }
}

internal static class TransformPaths
{
    /// <summary>
    /// Goes down one level per path segment, starting among the root's children, so the root's own
    /// name is not part of the path. If siblings share a name, the last one wins.
    /// </summary>
    public static Transform FindByPath(this Transform root, string path)
    {
        var t = root;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).SceneObject.Name == name) next = t.GetChild(i);
            }
            t = next ?? throw new InvalidOperationException($"No part '{path}'.");
        }
        return t;
    }
}
