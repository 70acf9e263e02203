using System.Numerics;
using Hayfield.App.Platform;
using Hayfield.App.Rendering;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Hayfield.Engine.Rendering.Camera;

namespace Hayfield.App;

/// <summary>
/// <c>--bench-start game|bare</c>: the bench times a process from its start to the line "first frame".
/// "game" is the ordinary window run, quitting after its first frame; "bare" opens the same window and
/// draws the game's meshes, lit, through the game's renderer, with nothing of the game behind them.
/// </summary>
internal static class StartBench
{
    public const string Game = "game";
    public const string Bare = "bare";
    public const string Line = "first frame";

    public static void FirstFrameShown()
    {
        Console.Out.WriteLine(Line);
        Console.Out.Flush();
    }

    public static int RunBare(TextWriter stderr)
    {
        if (!WindowLayout.HasDisplay(Environment.GetEnvironmentVariable))
        {
            stderr.WriteLine("hayfield: --bench-start needs a display; run it under xvfb-run");
            return 1;
        }
        if (!HayfieldApp.OpenWindow(HayfieldApp.Title))
        {
            stderr.WriteLine("hayfield: the window could not be opened");
            return 1;
        }
        try
        {
            using var renderer = new SceneRenderer();
            Runtime.Reset();
            var eye = new SceneObject("Camera");
            eye.Transform.Position = new Vector3(0, 6, -12);
            eye.Transform.Forward = new Vector3(0, -0.45f, 1);
            var camera = eye.AddComponent<EngineCamera>();
            new SceneObject("Sun").AddComponent<DirectionalLight>().Transform.Forward = new Vector3(0.3f, -1f, 0.5f);
            int kinds = Enum.GetValues<MeshKind>().Length;
            for (int k = 0; k < kinds; k++)
            {
                var o = new SceneObject("Mesh");
                o.Transform.Position = new Vector3((k - kinds / 2) * 2f, 0.5f, 0);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = (MeshKind)k;
                r.BlobShadow = true;
            }
            EngineCamera.ScreenSize = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            EngineCamera.ScreenAspect = EngineCamera.ScreenSize.X / EngineCamera.ScreenSize.Y;
            Raylib.BeginDrawing();
            renderer.Render(camera);
            Raylib.EndDrawing();
            FirstFrameShown();
            Runtime.Reset();
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
