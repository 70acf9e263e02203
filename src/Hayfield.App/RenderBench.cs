using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hayfield.App.Platform;
using Hayfield.App.Rendering;
using Hayfield.Content;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Raylib_cs;

namespace Hayfield.App;

/// <summary>
/// <c>--bench-render N</c>: in the game's own window (its size, its edge smoothing), alternates blocks of
/// frames drawn as the game draws them (the farmer walking to a tree and working it, the logic stepped
/// between frames, untimed) with blocks of a bare loop: what the last game frame gathered, drawn again
/// from the same vertex buffer through the same shader and draws, with no gathering, culling or game behind it — the best a
/// hand-written raylib loop could do with these meshes. The whole frame, HUD included, is paired likewise with
/// the bare loop painting the last HUD drawn again (its panels and labels not laid out afresh). N frames of
/// each kind in all; prints the median block of each and their ratios. Uses a profile of its own in a temporary folder unless --save-dir is
/// given, so it never touches the player's save.
/// </summary>
internal static class RenderBench
{
    private const int WarmupFrames = 120;
    private const int Blocks = 15;

    public static int Run(AppOptions options, int frames, TextWriter stdout, TextWriter stderr)
    {
        if (!WindowLayout.HasDisplay(Environment.GetEnvironmentVariable))
        {
            stderr.WriteLine("hayfield: --bench-render needs a display; run it under xvfb-run");
            return 1;
        }
        string folder = options.SaveDir ?? Path.Combine(Path.GetTempPath(), "hayfield-render-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        bool ownFolder = options.SaveDir is null;

        if (!HayfieldApp.OpenWindow(HayfieldApp.Title + " render bench"))
        {
            stderr.WriteLine("hayfield: the window could not be opened");
            return 1;
        }
        // --window WxH measures another size than the game's own window.
        if (options.WindowSize is { } asked) HayfieldApp.PlaceWindow(asked, null);
        Raylib.SetTargetFPS(0);
        // A frame or two for the window to take the size it was given.
        for (int i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        var size = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        Camera.ScreenSize = size;
        Camera.ScreenAspect = size.X / size.Y;
        Hayfield.Engine.Input.Input.ScreenSize = size;

        GameSession? session = null;
        SceneRenderer? renderer = null;
        UiFont? font = null;
        UiPainter? painter = null;
        EdgeSmoothing? smoothing = null;
        var uiList = new UiDrawList();
        try
        {
            font = UiFont.Load();
            UiText.Measurer = font;
            renderer = new SceneRenderer();
            smoothing = new EdgeSmoothing();
            painter = new UiPainter(font);
            session = GameSession.Start(new SessionOptions
            {
                SaveDir = folder,
                Reset = ownFolder,
                Seed = options.Seed ?? 1,
                StartTime = options.StartTime ?? new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero),
                FixedDt = options.FixedDeltaTime,
                Scene = options.Scene,
            }, ContentRoot.RegisterScenes);

            var worker = new Worker(session, size, options.FixedDeltaTime);
            var r = renderer;
            void Scene() => r.Render(Camera.Main);
            void SceneAndHud()
            {
                r.Render(Camera.Main);
                uiList.Clear();
                Canvas.BuildAll(uiList);
                painter.Draw(uiList);
            }
            void Bare() => r.RenderGathered(Camera.Main);
            void BareAndHud()
            {
                r.RenderGathered(Camera.Main);
                painter.Draw(uiList);
            }
            void Unshadowed()
            {
                r.CastShadows = false;
                r.Render(Camera.Main);
                r.CastShadows = true;
            }

            var smooth = smoothing;
            Time(WarmupFrames, worker, Scene, smooth);
            Time(WarmupFrames, worker, Bare, smooth);
            int perBlock = Math.Max(1, frames / Blocks);
            var scene = new double[Blocks];
            var hud = new double[Blocks];
            var bare = new double[Blocks];
            var unshadowed = new double[Blocks];
            var bareHud = new double[Blocks];
            int drawn = 0;
            string shapes = "";
            for (int b = 0; b < Blocks; b++)
            {
                scene[b] = Time(perBlock, worker, Scene, smooth);
                drawn = renderer.Drawn;
                shapes = renderer.DescribeBatches();
                // The logic steps between bare frames too (it cannot change what they draw), so both kinds
                // leave the rasteriser the same time between frames.
                bare[b] = Time(perBlock, worker, Bare, smooth);
                hud[b] = Time(perBlock, worker, SceneAndHud, smooth);
                bareHud[b] = Time(perBlock, worker, BareAndHud, smooth);
                unshadowed[b] = Time(perBlock, worker, Unshadowed, smooth);
            }
            double sceneMs = Median(scene), hudMs = Median(hud), bareMs = Median(bare), flatMs = Median(unshadowed), bareHudMs = Median(bareHud);
            // Each game block against the bare block drawn right after it: a machine that slows or speeds
            // up over the run moves both alike.
            var sceneRatios = new double[Blocks];
            var hudRatios = new double[Blocks];
            var wholeRatios = new double[Blocks];
            for (int b = 0; b < Blocks; b++)
            {
                sceneRatios[b] = scene[b] / bare[b];
                hudRatios[b] = hud[b] / bare[b];
                wholeRatios[b] = hud[b] / bareHud[b];
            }
            double ratio = Median(sceneRatios), hudRatio = Median(hudRatios), wholeRatio = Median(wholeRatios);
            string window = string.Create(CultureInfo.InvariantCulture, $"{(int)size.X}x{(int)size.Y}, edges smoothed {(smoothing.Available ? "after drawing" : "not at all")}");
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene   {sceneMs,8:F3} ms/frame  ({drawn} shapes drawn of {MeshRenderer.Active.Count} renderers, {window}, {Blocks} blocks of {perBlock})"));
            stdout.WriteLine("shapes  " + shapes);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"-cast   {flatMs,8:F3} ms/frame  (the scene without the shadows cast along the sun: {sceneMs / flatMs:F2}x)"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"+hud    {hudMs,8:F3} ms/frame  ({hudRatio:F2} of bare, median of the blocks' ratios)"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare    {bareMs,8:F3} ms/frame  ({drawn} meshes: the same vertex buffer, shader and draws, nothing gathered)"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare+hud{bareHudMs,8:F3} ms/frame  (the bare loop painting the last HUD again)"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio   {ratio,8:F2} scene / bare (median of the {Blocks} blocks' ratios)"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"whole   {wholeRatio,8:F2} scene + hud / bare + hud (median of the {Blocks} blocks' ratios)"));
            return 0;
        }
        catch (SessionException e)
        {
            stderr.WriteLine($"hayfield: {e.Message}");
            return 2;
        }
        finally
        {
            session?.Dispose();
            smoothing?.Dispose();
            painter?.Dispose();
            renderer?.Dispose();
            font?.Dispose();
            UiText.Measurer = new ApproximateTextMeasurer();
            Raylib.CloseWindow();
            if (ownFolder)
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>Mean time of <paramref name="frames"/> drawn frames; the game logic steps between frames, untimed.</summary>
    private static double Time(int frames, Worker? worker, Action draw, EdgeSmoothing? smoothing)
    {
        double total = 0;
        for (int i = 0; i < frames; i++)
        {
            worker?.Step();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            smoothing?.Begin();
            draw();
            smoothing?.End();
            Raylib.EndDrawing();
            total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return total / frames;
    }

    /// <summary>Walks the farmer to the grove with the joystick and keeps a finger down there, so it works.</summary>
    private sealed class Worker(GameSession session, Vector2 size, float dt)
    {
        private static readonly Vector3 Tree = new(-6.5f, 0, 7.5f);

        public void Step()
        {
            var player = SceneObject.FindFirst<Hayfield.Game.Characters.Humanoid_Player>();
            var drag = player?.SceneObject.GetComponent<Hayfield.Game.Characters.DragInput>();
            if (player is not null && drag is not null)
            {
                var to = Tree - player.Transform.Position;
                to.Y = 0;
                var basePos = new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y);
                if (basePos == Vector2.Zero) basePos = size * 0.5f;
                var at = to.Length() < 1.6f ? basePos : basePos + Vector2.Normalize(new Vector2(to.X, to.Z)) * 100f;
                Hayfield.Engine.Input.Input.FeedPointer(at, true);
            }
            session.Step(dt, size);
        }
    }
}
