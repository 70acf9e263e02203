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
/// <c>--bench-render N</c>: draws N frames of the scene as the game does (the farmer walking to a tree and
/// working it), then the same meshes, as seen in the last frame, in a bare raylib loop of one DrawMesh call
/// each with raylib's default material. Prints the mean frame time of both and their ratio. Uses a profile
/// of its own in a temporary folder unless --save-dir is given, so it never touches the player's save.
/// </summary>
internal static unsafe class RenderBench
{
    // The default window's shape (16:9), as many pixels as the 540 x 960 portrait window measured before it.
    private const int Width = 960;
    private const int Height = 540;
    private const int WarmupFrames = 120;

    public static int Run(AppOptions options, int frames, TextWriter stdout, TextWriter stderr)
    {
        if (!WindowLayout.HasDisplay(Environment.GetEnvironmentVariable))
        {
            stderr.WriteLine("hayfield: --bench-render needs a display; run it under xvfb-run");
            return 1;
        }
        string folder = options.SaveDir ?? Path.Combine(Path.GetTempPath(), "hayfield-render-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        bool ownFolder = options.SaveDir is null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, HayfieldApp.Title + " render bench");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("hayfield: the window could not be opened");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var size = new Vector2(Width, Height);
        Camera.ScreenSize = size;
        Camera.ScreenAspect = size.X / size.Y;
        Hayfield.Engine.Input.Input.ScreenSize = size;

        GameSession? session = null;
        SceneRenderer? renderer = null;
        UiFont? font = null;
        UiPainter? painter = null;
        var uiList = new UiDrawList();
        try
        {
            font = UiFont.Load();
            UiText.Measurer = font;
            renderer = new SceneRenderer();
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
            double scene = Measure(frames, worker, () => renderer.Render(Camera.Main));
            int drawn = renderer.Drawn;
            renderer.CastShadows = false;
            double unshadowed = Measure(frames, worker, () => renderer.Render(Camera.Main));
            renderer.CastShadows = true;
            double withHud = Measure(frames, worker, () =>
            {
                renderer.Render(Camera.Main);
                uiList.Clear();
                Canvas.BuildAll(uiList);
                painter.Draw(uiList);
            });

            using var bare = new BareLoop(Camera.Main);
            double bareMs = Measure(frames, null, bare.Draw);

            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene   {scene,8:F3} ms/frame  ({drawn} meshes drawn instanced, {MeshRenderer.Active.Count} renderers, {Width}x{Height})"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"-cast   {unshadowed,8:F3} ms/frame  (the scene without the shadows cast along the sun)"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"+hud    {withHud,8:F3} ms/frame"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare    {bareMs,8:F3} ms/frame  ({bare.Count} DrawMesh calls, no shadows)"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio   {scene / bareMs,8:F2} scene / bare"));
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

    /// <summary>Mean time of <paramref name="frames"/> drawn frames after a warm-up; the game logic steps between frames, untimed.</summary>
    private static double Measure(int frames, Worker? worker, Action draw)
    {
        double total = 0;
        for (int i = -WarmupFrames; i < frames; i++)
        {
            worker?.Step();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            if (i >= 0) total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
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

    /// <summary>The meshes the renderer drew, one DrawMesh each, the way a plain raylib program draws them.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly Mesh[] meshes;
        private readonly Material material;
        private readonly List<(int Kind, Matrix4x4 Model, Raylib_cs.Color Color)> items = new();
        private readonly Matrix4x4 view;
        private readonly Matrix4x4 projection;

        public BareLoop(Hayfield.Engine.Rendering.Camera? camera)
        {
            int kinds = Enum.GetValues<MeshKind>().Length;
            meshes = new Mesh[kinds];
            for (int k = 0; k < kinds; k++) meshes[k] = Upload(PrimitiveMeshes.Build((PrimitiveShape)k));
            material = Raylib.LoadMaterialDefault();
            if (camera is null) return;

            float aspect = Hayfield.Engine.Rendering.Camera.ScreenAspect;
            float near = MathF.Max(camera.NearClip, 0.01f);
            float far = MathF.Max(camera.FarClip, near + 0.01f);
            view = camera.View;
            projection = ViewFrustum.GlProjection(camera.ViewFieldOfView, aspect, near, far);
            var frustum = new ViewFrustum(view, camera.ViewFieldOfView, aspect, near, far);
            var list = MeshRenderer.Active;
            for (int i = 0; i < list.Count; i++)
            {
                var m = list[i].Transform.LocalToWorld;
                if (!frustum.Intersects(m.Translation, ViewFrustum.BoundingRadius(m))) continue;
                int kind = (int)list[i].Mesh;
                if ((uint)kind >= (uint)kinds) kind = 0;
                // raylib's matrices are the transpose of System.Numerics'.
                items.Add((kind, Matrix4x4.Transpose(m), SceneRenderer.ToRaylib(list[i].Color)));
            }
        }

        public int Count => items.Count;

        public void Draw()
        {
            Raylib.ClearBackground(new Raylib_cs.Color(135, 190, 230, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            var mat = material;
            for (int i = 0; i < items.Count; i++)
            {
                var (kind, model, color) = items[i];
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(meshes[kind], mat, model);
            }
            Rlgl.DisableDepthTest();
        }

        private static Mesh Upload(MeshData data)
        {
            var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.VertexCount / 3 };
            uint bytes = (uint)(data.Positions.Length * sizeof(float));
            mesh.Vertices = (float*)Raylib.MemAlloc(bytes);
            mesh.Normals = (float*)Raylib.MemAlloc(bytes);
            data.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, data.Positions.Length));
            data.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, data.Normals.Length));
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        public void Dispose()
        {
            for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
            // The default material shares raylib's default shader and texture; only its map array is ours.
            Raylib.MemFree(material.Maps);
        }
    }
}
