using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hayfield.Content;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;

namespace Hayfield.Bench;

/// <summary>
/// The real farm at 1, 4 and 16 times its content with the farmer at work: game-logic time and bytes per
/// frame, and the headless speed over real time. The logic must grow no faster than the content. Then the
/// drawn frame of the same scenes against a bare raylib loop drawing the same meshes, in the app under Xvfb.
/// </summary>
public sealed class ScaleBench : IBench
{
    private const float Dt = 1f / 60f;

    /// <summary>The 16x frame may cost this many times the 1x frame (16 for the content, some slack for the fixed part).</summary>
    public const double MaxCostAt16 = 20.0;

    private static readonly int[] Scales = { 1, 4, 16 };

    public string Name => "scale: the farm at 1x, 4x and 16x content";

    public bool Run(bool quick)
    {
        bool ok = true;
        var medians = new double[Scales.Length];
        int frames = quick ? 600 : 3000;
        for (int s = 0; s < Scales.Length; s++)
        {
            int scale = Scales[s];
            var r = MeasureAt(scale, frames, quick ? 3000 : 12000, out int renderers, out int gathered);
            medians[s] = r.MedianMs;
            double perUnit = r.MedianMs / medians[0] / scale;
            Console.WriteLine(Measure.Row($"{scale,2}x content, farmer working", r)
                + string.Create(CultureInfo.InvariantCulture, $"  {1000.0 / 60.0 / r.MeanMs,5:F0}x real time  {perUnit,5:F2} of 1x per content unit  ({renderers} renderers, {gathered} gathered)"));
            if (gathered == 0)
            {
                Console.WriteLine($"  FAIL: the farmer did not work at {scale}x");
                ok = false;
            }
            if (r.BytesPerIteration != 0)
            {
                Console.WriteLine($"  FAIL: {r.BytesPerIteration} bytes allocated per frame at {scale}x");
                ok = false;
            }
        }
        double ratio = medians[^1] / medians[0];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  16x / 1x logic: {ratio:F1} (limit {MaxCostAt16:F0})"));
        if (ratio > MaxCostAt16)
        {
            Console.WriteLine("  FAIL: the logic grows faster than the content");
            ok = false;
        }

        return RenderRatio(quick) && ok;
    }

    /// <remarks>
    /// The warm-up is long on purpose: the runtime keeps a busy game on its first, slow code for the best part
    /// of a game minute, and a short warm-up measures that code instead of the game's.
    /// </remarks>
    private static Measure.Result MeasureAt(int scale, int frames, int warmup, out int renderers, out int gathered)
    {
        FarmScene.ContentScale = scale;
        try
        {
            Runtime.Reset();
            Input.Reset();
            Prefs.Store = new MemoryPreferenceStore();
            ContentRoot.RegisterScenes();
            Camera.ScreenSize = new Vector2(1080, 1920);
            Camera.ScreenAspect = Camera.ScreenSize.X / Camera.ScreenSize.Y;
            Input.ScreenSize = Camera.ScreenSize;
            SceneManager.LoadNow(SceneManager.IndexOf(ContentRoot.Farm));

            var farmer = new Farmer(new Vector3(-6.5f, 0, 7.5f));
            for (int i = 0; i < 600; i++) farmer.Frame();
            int before = farmer.Gathered;
            var r = Measure.Run(farmer.Frame, frames, warmup);
            gathered = farmer.Gathered - before;
            renderers = MeshRenderer.Active.Count;
            return r;
        }
        finally
        {
            FarmScene.ContentScale = 1;
        }
    }

    /// <summary>
    /// Drags toward a tree and then rests the finger on the joystick's base: standing by the tree with a
    /// finger down, the farmer chops and never counts as idle. Trees that fall regrow, so it goes on.
    /// </summary>
    private sealed class Farmer
    {
        private static readonly Vector2 Press = new(540, 700);
        private readonly Humanoid_Player player;
        private readonly DragInput drag;
        private readonly Vector3 target;

        public Farmer(Vector3 target)
        {
            this.target = target;
            player = SceneObject.FindFirst<Humanoid_Player>()!;
            drag = player.SceneObject.GetComponent<DragInput>()!;
            Input.FeedPointer(Press, true);
            Step();
        }

        public int Gathered
        {
            get
            {
                int n = 0;
                for (int i = 0; i < player.Resources.Count; i++)
                {
                    if (player.Resources[i].ResourceInfo.Id != "coin") n += player.Resources[i].Count;
                }
                return n;
            }
        }

        public void Frame()
        {
            var to = target - player.Transform.Position;
            to.Y = 0;
            var basePos = new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y);
            bool near = to.Length() < 1.6f;
            Input.FeedPointer(near ? basePos : basePos + Vector2.Normalize(new Vector2(to.X, to.Z)) * 100f, true);
            Step();
        }

        private static void Step()
        {
            Input.BeginFrame();
            Runtime.Step(Dt);
        }
    }

    /// <summary>The app's --bench-render at each scale, under xvfb-run; skipped without it.</summary>
    private static bool RenderRatio(bool quick)
    {
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            Console.WriteLine("  render: skipped: no xvfb-run");
            return true;
        }
        string? app = FindAppDll();
        if (app is null)
        {
            Console.WriteLine("  render: skipped: Hayfield.App is not built (dotnet build -c Release src/Hayfield.App)");
            return true;
        }
        bool ok = true;
        foreach (int scale in Scales)
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", app, "--bench-render", quick ? "120" : "600", "--content-scale", scale.ToString(CultureInfo.InvariantCulture) })
            {
                psi.ArgumentList.Add(a);
            }
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(300_000))
            {
                p.Kill(entireProcessTree: true);
                Console.WriteLine($"  render {scale}x: FAIL: no answer within 5 minutes");
                ok = false;
                continue;
            }
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                Console.WriteLine($"  render {scale,2}x: {line}");
            }
            if (p.ExitCode != 0)
            {
                Console.WriteLine($"  render {scale}x: FAIL: exit {p.ExitCode}: {err.Result.Trim()}");
                ok = false;
            }
        }
        return ok;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The app built beside the bench's configuration, else the other one.</summary>
    private static string? FindAppDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Hayfield.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string dll = Path.Combine(dir.FullName, "src", "Hayfield.App", "bin", config, "net10.0", "Hayfield.App.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }
}
