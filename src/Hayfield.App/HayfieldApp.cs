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
using EngineColor = Hayfield.Engine.Rendering.Color;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.App;

/// <summary>
/// The desktop program: reads the command line, registers the scenes, then runs the frame loop either
/// in a window (measured frame time, raylib drawing, mouse and keyboard) or headless on the manual clock
/// (no raylib call at all).
/// </summary>
public static class HayfieldApp
{
    public const string Title = "Hayfield";

    private static readonly UiDrawList uiList = new();
    private static string? pendingScreenshot;
    private static bool quitRequested;
    private static bool screenshotFailed;

    /// <summary>The parsed command line of this run.</summary>
    public static AppOptions Options { get; private set; } = AppOptions.Parse(Array.Empty<string>());

    /// <summary>Fills the interface's draw list each frame; when unset a small scene and fps label is drawn.</summary>
    public static Action<UiDrawList>? FillUi { get; set; }

    /// <summary>Measures text with the real font in a window, approximately when headless.</summary>
    public static ITextMeasurer TextMeasurer { get; private set; } = new ApproximateTextMeasurer();

    /// <summary>True while a window is open.</summary>
    public static bool HasWindow { get; private set; }

    /// <summary>Writes the next drawn frame to <paramref name="path"/> as PNG (ignored headless, with a note).</summary>
    public static void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!HasWindow)
        {
            Console.Out.WriteLine($"hayfield: screenshot {ConsoleText.Printable(path)} needs a window; ignored in --headless runs");
            return;
        }
        pendingScreenshot = path;
    }

    /// <summary>Ends the run after this frame, as if the window had been closed.</summary>
    public static void RequestQuit() => quitRequested = true;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var options = AppOptions.Parse(args ?? Array.Empty<string>());
        if (options.Error is not null)
        {
            stderr.WriteLine($"hayfield: {ConsoleText.Printable(options.Error)}");
            return 2;
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(AppOptions.Usage);
            return 0;
        }

        // Check the scene name before anything opens or writes (the session registers the scenes).
        if (!ContentRoot.SceneNames.Contains(options.Scene, StringComparer.Ordinal))
        {
            stderr.WriteLine($"hayfield: --scene '{ConsoleText.Printable(options.Scene)}' is not a scene; the scenes are: {SceneNames()}");
            return 2;
        }

        Hayfield.Content.Scenes.FarmScene.ContentScale = options.ContentScale;
        if (options.BenchRenderFrames is { } benchFrames) return RenderBench.Run(options, benchFrames, stdout, stderr);
        if (options.BenchStart == StartBench.Bare) return StartBench.RunBare(stderr);

        if (!options.Headless && !WindowLayout.HasDisplay(Environment.GetEnvironmentVariable))
        {
            stderr.WriteLine("hayfield: no display (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless to play without a window");
            return 1;
        }

        Options = options;
        quitRequested = false;
        pendingScreenshot = null;
        screenshotFailed = false;
        var sessionOptions = new SessionOptions
        {
            SaveDir = options.SaveDir,
            Reset = options.Reset,
            Seed = options.Seed,
            StartTime = options.StartTime,
            FixedDt = options.FixedDeltaTime,
            Scene = options.Scene,
            InputScriptPath = options.InputScriptPath,
            Frames = options.Frames,
            Headless = options.Headless,
            DebugCommands = options.DebugCommands,
        };
        return options.Headless ? RunHeadless(sessionOptions, options, stdout, stderr) : RunWindow(sessionOptions, options, stderr);
    }

    private static string SceneNames() => string.Join(", ", ContentRoot.SceneNames);

    private static GameSession? StartSession(SessionOptions options, TextWriter stderr)
    {
        try
        {
            var session = GameSession.Start(options, ContentRoot.RegisterScenes);
            session.ScreenshotRequested += RequestScreenshot;
            session.DebugCommandRan += PrintDebugResult;
            return session;
        }
        catch (SessionException e)
        {
            stderr.WriteLine($"hayfield: {ConsoleText.Printable(e.Message)}");
            return null;
        }
    }

    /// <summary>What a scripted or --debug command did, one line each on standard output.</summary>
    private static void PrintDebugResult(string command, DebugResult result)
    {
        string text = result.Text.Replace('\n', ';');
        Console.Out.WriteLine(result.Ok ? $"hayfield: debug {command}: {text}" : $"hayfield: debug {command}: failed: {text}");
    }

    private static int RunHeadless(SessionOptions sessionOptions, AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.ScreenshotPath is not null)
        {
            stdout.WriteLine("hayfield: --screenshot needs a window; ignored in --headless runs");
        }
        using var session = StartSession(sessionOptions, stderr);
        if (session is null) return 2;
        var screen = new Vector2(1080, 1920);
        Camera.ScreenSize = screen;
        Camera.ScreenAspect = screen.X / screen.Y;
        while (!session.QuitRequested && !quitRequested) session.Step(options.FixedDeltaTime, screen);
        session.Quit();
        return 0;
    }

    private static int RunWindow(SessionOptions sessionOptions, AppOptions options, TextWriter stderr)
    {
        var prepared = ContentRoot.PrepareInBackground();
        if (!OpenWindow(Title))
        {
            stderr.WriteLine("hayfield: the window could not be opened");
            return 1;
        }
        HasWindow = true;
        GameSession? session = null;
        RaylibAudio? audio = null;
        SceneRenderer? renderer = null;
        UiFont? font = null;
        UiPainter? painter = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            int targetFps = Time.TargetFrameRate;
            Raylib.SetTargetFPS(targetFps);
            Raylib.InitAudioDevice();
            audio = new RaylibAudio();
            Hayfield.Engine.Audio.Audio.Backend = audio;

            font = UiFont.Load();
            TextMeasurer = font;
            UiText.Measurer = font;
            renderer = new SceneRenderer();
            painter = new UiPainter(font);
            UpdateScreenSize();
            prepared.Wait();
            // In the window the ad-unit service calls back from a real timer thread, as on a phone.
            Hayfield.Game.Services.Ads.AdUnitEngine.NotificationTimer = new Hayfield.Game.Services.Ads.ThreadAdTimer();
            session = StartSession(sessionOptions, stderr);
            if (session is null) return 2;
            FillUi ??= Canvas.BuildAll;

            Hayfield.Game.Services.ExternalLinks.Opener = Raylib.OpenURL;
            bool inBackground = false;
            while (!quitRequested && !session.QuitRequested)
            {
                if (Raylib.WindowShouldClose()) break;
                bool background = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
                if (background != inBackground)
                {
                    inBackground = background;
                    session.Pause(background);
                }
                TitleFlash.Update(background, Raylib.GetFrameTime());
                UpdateScreenSize();
                if (Time.TargetFrameRate != targetFps)
                {
                    targetFps = Time.TargetFrameRate;
                    Raylib.SetTargetFPS(targetFps);
                }

                // A scripted run plays its own input; the real mouse and keys would overwrite it.
                if (options.InputScriptPath is null) WindowInput.Feed();
                session.Step(Raylib.GetFrameTime(), Camera.ScreenSize);
                audio.Update();

                string? shot = pendingScreenshot;
                pendingScreenshot = null;
                DrawFrame(renderer, painter, font, shot);
                if (options.BenchStart is not null)
                {
                    StartBench.FirstFrameShown();
                    break;
                }
            }

            // The last frame once more, unchanged, to capture it before the window goes.
            if (options.ScreenshotPath is { } path) DrawFrame(renderer, painter, font, path);
            session.Quit();
        }
        finally
        {
            Hayfield.Game.Services.ExternalLinks.Opener = null;
            TitleFlash.Reset();
            session?.Dispose();
            Hayfield.Game.Services.Ads.AdUnitEngine.NotificationTimer = Hayfield.Game.Services.Ads.FrameAdTimer.Shared;
            painter?.Dispose();
            renderer?.Dispose();
            font?.Dispose();
            TextMeasurer = new ApproximateTextMeasurer();
            UiText.Measurer = TextMeasurer;
            if (audio is not null)
            {
                Hayfield.Engine.Audio.Audio.Backend = new Hayfield.Engine.Audio.SilentAudioBackend();
                audio.Dispose();
            }
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
            HasWindow = false;
        }
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>The game's window: resizable, multisampled, fitted to the monitor. The benches open theirs here too.</summary>
    internal static bool OpenWindow(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowLayout.MinWidth * 2, WindowLayout.MinHeight * 2, title);
        if (!Raylib.IsWindowReady()) return false;
        FitToMonitor();
        return true;
    }

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor);
        int mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowLayout.DefaultSize(mw, mh);
        Raylib.SetWindowMinSize(WindowLayout.MinWidth, WindowLayout.MinHeight);
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    private static void UpdateScreenSize()
    {
        int w = Math.Max(1, Raylib.GetScreenWidth());
        int h = Math.Max(1, Raylib.GetScreenHeight());
        var size = new Vector2(w, h);
        if (Camera.ScreenSize == size && EngineInput.ScreenSize == size) return;
        Camera.ScreenSize = size;
        Camera.ScreenAspect = (float)w / h;
        EngineInput.ScreenSize = size;
    }

    private static void DrawFrame(SceneRenderer renderer, UiPainter painter, UiFont font, string? screenshot)
    {
        Raylib.BeginDrawing();
        renderer.Render(Camera.Main);
        uiList.Clear();
        if (FillUi is { } fill) fill(uiList);
        else StatusLabel.Fill(uiList, font);
        painter.Draw(uiList);
        Rlgl.DrawRenderBatchActive();
        if (screenshot is not null) Capture(screenshot);
        Raylib.EndDrawing();
    }

    private static void Capture(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                screenshotFailed = true;
                Log.Error($"Screenshot {full} could not be written.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            screenshotFailed = true;
            Log.Error($"Screenshot {path} could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// While the player is away from the window and a notice has come due, the title alternates between the
    /// notice and the game's name; coming back puts the name back.
    /// </summary>
    private static class TitleFlash
    {
        private const float Period = 0.7f;
        private static float phase;
        private static bool showingNotice;

        public static void Update(bool background, float dt)
        {
            string? notice = Hayfield.Game.Services.WindowAttention.Message;
            if (!background)
            {
                if (notice is not null) Hayfield.Game.Services.WindowAttention.Clear();
                if (showingNotice) Set(false, null);
                return;
            }
            if (notice is null) return;
            phase += dt;
            if (phase < Period) return;
            phase = 0f;
            Set(!showingNotice, notice);
        }

        public static void Reset()
        {
            phase = 0f;
            showingNotice = false;
        }

        private static void Set(bool notice, string? text)
        {
            showingNotice = notice;
            Raylib.SetWindowTitle(notice ? "\u2605 " + text + " \u2014 " + Title : Title);
        }
    }

    /// <summary>The label shown until the game's interface is connected: scene name and frame rate.</summary>
    private static class StatusLabel
    {
        private static readonly string?[] byFps = new string?[241];
        private static string sceneName = "";

        public static void Fill(UiDrawList list, UiFont font)
        {
            string name = SceneManager.ActiveScene.Name;
            if (!ReferenceEquals(name, sceneName))
            {
                sceneName = name;
                Array.Clear(byFps);
            }
            int fps = Math.Clamp(Raylib.GetFPS(), 0, byFps.Length - 1);
            string text = byFps[fps] ??= string.Create(CultureInfo.InvariantCulture, $"{name} \u2022 {fps} fps");

            float size = MathF.Max(16f, Camera.ScreenSize.Y * 0.028f);
            var measured = font.Measure(text, 0, text.Length, size);
            float pad = size * 0.45f;
            var at = new Vector2(size * 0.5f, size * 0.5f);

            ref var back = ref list.Add();
            back.Kind = UiDrawKind.Rect;
            back.Position = at;
            back.Size = measured + new Vector2(pad * 2, pad * 2);
            back.Color = new EngineColor(0.1f, 0.12f, 0.1f, 0.55f);
            back.Roundness = 0.5f;

            ref var label = ref list.Add();
            label.Kind = UiDrawKind.Text;
            label.Position = at + new Vector2(pad, pad);
            label.Color = EngineColor.White;
            label.FontSize = size;
            label.Text = text;
            label.TextStart = 0;
            label.TextLength = text.Length;
        }
    }
}
