using System.Globalization;
using System.Numerics;
using Hayfield.App.Platform;
using Hayfield.App.Rendering;
using Hayfield.Content;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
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
    private static string? pendingPicture;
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

        ReplayFile? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            try
            {
                replay = ReplayFile.Load(replayPath);
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine($"hayfield: {ConsoleText.Printable(e.Message)}");
                return 2;
            }
            if (replay.Refusal(ContentRoot.Build, replayPath) is { } refusal)
            {
                stderr.WriteLine($"hayfield: {ConsoleText.Printable(refusal)}");
                return 2;
            }
            if (!ContentRoot.SceneNames.Contains(replay.Header.Scene, StringComparer.Ordinal))
            {
                stderr.WriteLine($"hayfield: replay {ConsoleText.Printable(replayPath)} starts in scene '{ConsoleText.Printable(replay.Header.Scene)}', which this game does not have");
                return 2;
            }
        }

        Options = options;
        quitRequested = false;
        pendingScreenshot = null;
        pendingPicture = null;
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
            RecordPath = options.RecordPath,
            Replay = replay,
            // Every play keeps its last stretch for "Save a replay"; a replay being watched is not recorded again.
            RecordInMemory = replay is null ? ContentRoot.ReplayMemoryEntries : 0,
        };
        string? replayFolder = null;
        if (replay is not null && options.SaveDir is null)
        {
            // Played in a folder of its own, so the player's save is never touched.
            replayFolder = Path.Combine(Path.GetTempPath(), $"hayfield-replay-{Environment.ProcessId}-{Environment.TickCount64}");
            sessionOptions.SaveDir = replayFolder;
        }
        try
        {
            int code = options.Headless ? RunHeadless(sessionOptions, options, stdout, stderr) : RunWindow(sessionOptions, options, stderr);
            if (lastOutcome is { } outcome)
            {
                stdout.WriteLine(outcome.Describe());
                if (code == 0 && outcome.DiffersAtFrame is not null) code = 1;
            }
            if (code == 0 && options.RecordPath is { } recorded) stdout.WriteLine($"hayfield: recorded the play to {ConsoleText.Printable(recorded)}; watch it with --replay {ConsoleText.Printable(recorded)}");
            return code;
        }
        finally
        {
            lastOutcome = null;
            if (replayFolder is not null)
            {
                try
                {
                    Directory.Delete(replayFolder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"The replay's folder {replayFolder} could not be removed: {e.Message}");
                }
            }
        }
    }

    private static ReplayOutcome? lastOutcome;

    private static string SceneNames() => string.Join(", ", ContentRoot.SceneNames);

    private static GameSession? StartSession(SessionOptions options, TextWriter stderr)
    {
        try
        {
            var session = GameSession.Start(options, ContentRoot.RegisterScenes);
            session.ScreenshotRequested += RequestScreenshot;
            session.PictureRequested += path => pendingPicture = path;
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
        // A window's recording, watched headless: its thread's timers fire where they did.
        if (sessionOptions.Replay is { Header.ThreadTimers: true }) Hayfield.Game.Services.Ads.AdUnitEngine.NotificationTimer = new Hayfield.Game.Services.Ads.ReplayAdTimer();
        try
        {
            return PlayHeadless(sessionOptions, options, stderr);
        }
        finally
        {
            Hayfield.Game.Services.Ads.AdUnitEngine.NotificationTimer = Hayfield.Game.Services.Ads.FrameAdTimer.Shared;
        }
    }

    private static int PlayHeadless(SessionOptions sessionOptions, AppOptions options, TextWriter stderr)
    {
        using var session = StartSession(sessionOptions, stderr);
        if (session is null) return 2;
        var screen = new Vector2(1080, 1920);
        Camera.ScreenSize = screen;
        Camera.ScreenAspect = screen.X / screen.Y;
        while (!session.QuitRequested && !quitRequested) session.Step(options.FixedDeltaTime, screen);
        session.Quit();
        lastOutcome = session.Outcome;
        return 0;
    }

    private static int RunWindow(SessionOptions sessionOptions, AppOptions options, TextWriter stderr)
    {
        StartCompile.Begin();
        var prepared = ContentRoot.PrepareInBackground();
        // The font is rasterised while the window opens; only its upload waits for the window.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fontMade = Task.Run(() => UiFont.Prepare(UiFont.Rasterise()));
        windowFolder = DataFolder.TryResolve(options.SaveDir, out var folder, out _) ? folder : null;
        var remembered = Task.Run(() => windowFolder is null || sessionOptions.Replay is not null ? null : WindowPlacement.Load(windowFolder));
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
            // A replay is watched at the size it was recorded at, so the pointer lands where it did.
            var asked = options.WindowSize ?? (sessionOptions.Replay is { } r && FirstScreen(r) is { } size ? size : null);
            PlaceWindow(asked, remembered.Result);
            int targetFps = Time.TargetFrameRate;
            Raylib.SetTargetFPS(targetFps);
            Raylib.InitAudioDevice();
            audio = new RaylibAudio();
            Hayfield.Engine.Audio.Audio.Backend = audio;

            font = fontMade.Result ?? UiFont.BuiltIn();
            font.Upload();
            TextMeasurer = font;
            UiText.Measurer = font;
            renderer = new SceneRenderer();
            smoothing = new EdgeSmoothing();
            painter = new UiPainter(font);
            UpdateScreenSize();
            prepared.Wait();
            // In the window the ad-unit service calls back from a real timer thread, as on a phone.
            // A replay fires the thread's timers at the frames its recording noted (a thread's real seconds would
            // land them elsewhere); a replay of a headless run keeps the frame timer it had.
            if (sessionOptions.Replay is null)
            {
                Hayfield.Game.Services.Ads.AdUnitEngine.NotificationTimer = new Hayfield.Game.Services.Ads.ThreadAdTimer();
                sessionOptions.ThreadTimers = true;
            }
            else if (sessionOptions.Replay.Header.ThreadTimers)
            {
                Hayfield.Game.Services.Ads.AdUnitEngine.NotificationTimer = new Hayfield.Game.Services.Ads.ReplayAdTimer();
            }
            session = StartSession(sessionOptions, stderr);
            if (session is null) return 2;
            FillUi ??= Canvas.BuildAll;

            Hayfield.Game.Services.ExternalLinks.Opener = Raylib.OpenURL;
            bool inBackground = false;
            bool firstFrameShown = false;
            while (!quitRequested && !session.QuitRequested)
            {
                if (Raylib.WindowShouldClose()) break;
                if (FullscreenKeyPressed()) ToggleFullscreen();
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized()) RememberWindowed();
                bool background = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
                if (background != inBackground)
                {
                    inBackground = background;
                    // A replay pauses where its recording did, not when the watcher looks away.
                    if (sessionOptions.Replay is null) session.Pause(background);
                }
                TitleFlash.Update(background, Raylib.GetFrameTime());
                UpdateScreenSize();
                if (Time.TargetFrameRate != targetFps)
                {
                    targetFps = Time.TargetFrameRate;
                    Raylib.SetTargetFPS(targetFps);
                }

                // A scripted run plays its own input; the real mouse and keys would overwrite it.
                if (options.InputScriptPath is null && sessionOptions.Replay is null) WindowInput.Feed();
                // A replay longer than the game keeps in memory goes quickly to the stretch that was kept.
                int steps = sessionOptions.Replay is { Header.WatchFrom: > 0 } watched && session.Frames < watched.Header.WatchFrom
                    ? Math.Min(FastForwardFrames, watched.Header.WatchFrom - session.Frames)
                    : 1;
                for (int i = 0; i < steps && !session.QuitRequested; i++) session.Step(Raylib.GetFrameTime(), Camera.ScreenSize);
                audio.Update();

                string? shot = pendingScreenshot;
                pendingScreenshot = null;
                string? picture = pendingPicture;
                pendingPicture = null;
                DrawFrame(renderer, painter, font, shot, picture);
                if (options.BenchStart is not null) StartBench.FirstFrameShown();
                if (!firstFrameShown)
                {
                    firstFrameShown = true;
                    StartCompile.FirstFrame();
                    ContentRoot.PrepareSounds();
                }
                if (options.BenchStart is not null) break;
            }

            // The last frame once more, unchanged, to capture it before the window goes.
            if (options.ScreenshotPath is { } path) DrawFrame(renderer, painter, font, path);
            if (options.LayoutPath is { } layout) WriteLayout(layout);
            if (sessionOptions.Replay is null) SaveWindowPlacement();
            session.Quit();
            lastOutcome = session.Outcome;
        }
        finally
        {
            Hayfield.Game.Services.ExternalLinks.Opener = null;
            TitleFlash.Reset();
            session?.Dispose();
            Hayfield.Game.Services.Ads.AdUnitEngine.NotificationTimer = Hayfield.Game.Services.Ads.FrameAdTimer.Shared;
            painter?.Dispose();
            renderer?.Dispose();
            smoothing?.Dispose();
            smoothing = null;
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

    private static (int, int)? FirstScreen(ReplayFile replay)
    {
        foreach (var e in replay.Script.Events)
        {
            if (e.Kind == ScriptEventKind.Screen) return ((int)e.X, (int)e.Y);
        }
        return null;
    }

    /// <summary>Frames stepped for each frame drawn while a replay goes quickly to where its watching starts.</summary>
    private const int FastForwardFrames = 600;

    private static string? windowFolder;
    private static WindowPlacement? windowed;

    /// <summary>
    /// The game's window: resizable, the default size for the monitor. The benches open theirs
    /// here too; the game then places it as remembered (<see cref="PlaceWindow"/>).
    /// </summary>
    internal static bool OpenWindow(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the frame's edges are smoothed after it is drawn (EdgeSmoothing), which a
        // software rasteriser does for a fraction of what four samples a pixel cost it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowLayout.MinWidth * 2, WindowLayout.MinHeight * 2, title);
        if (!Raylib.IsWindowReady()) return false;
        PlaceWindow(null, null);
        return true;
    }

    /// <summary>
    /// Sizes and places the window: the size asked on the command line, else the one remembered from the
    /// last run (kept on screen), else the default for the monitor, centred.
    /// </summary>
    internal static void PlaceWindow((int Width, int Height)? asked, WindowPlacement? remembered)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor);
        int mh = Raylib.GetMonitorHeight(monitor);
        var mp = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowMinSize(WindowLayout.MinWidth, WindowLayout.MinHeight);
        WindowPlacement place;
        if (remembered is not null && asked is null)
        {
            place = remembered.FitTo((int)mp.X, (int)mp.Y, mw, mh);
        }
        else
        {
            var (w, h) = asked ?? WindowLayout.DefaultSize(mw, mh);
            place = new WindowPlacement((int)mp.X + Math.Max(0, (mw - w) / 2), (int)mp.Y + Math.Max(0, (mh - h) / 2), w, h, remembered?.Fullscreen ?? false);
        }
        Raylib.SetWindowSize(place.Width, place.Height);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition(place.X, place.Y);
        windowed = place with { Fullscreen = false };
        if (place.Fullscreen && asked is null) ToggleFullscreen();
    }

    /// <summary>F11, or Alt with Enter, as on most desktop games.</summary>
    private static bool FullscreenKeyPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.F11)
        || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));

    /// <summary>Borderless fullscreen on the window's monitor and back to the window it was.</summary>
    private static void ToggleFullscreen()
    {
        bool wasFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!wasFull) RememberWindowed();
        Raylib.ToggleBorderlessWindowed();
        if (wasFull && windowed is { } w)
        {
            Raylib.SetWindowSize(w.Width, w.Height);
            Raylib.SetWindowPosition(w.X, w.Y);
        }
        SaveWindowPlacement();
    }

    private static void RememberWindowed()
    {
        var pos = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        if (windowed is { } old && old.X == (int)pos.X && old.Y == (int)pos.Y && old.Width == w && old.Height == h) return;
        windowed = new WindowPlacement((int)pos.X, (int)pos.Y, w, h, false);
    }

    private static void SaveWindowPlacement()
    {
        if (windowFolder is null || windowed is null) return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!(windowed with { Fullscreen = full }).Save(windowFolder)) Log.Error($"The window's size could not be kept in {windowFolder}.");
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

    private static EdgeSmoothing? smoothing;

    private static void DrawFrame(SceneRenderer renderer, UiPainter painter, UiFont font, string? screenshot, string? picture = null)
    {
        Raylib.BeginDrawing();
        smoothing?.Begin();
        renderer.Render(Camera.Main);
        uiList.Clear();
        if (FillUi is { } fill) fill(uiList);
        else StatusLabel.Fill(uiList, font);
        painter.Draw(uiList);
        Rlgl.DrawRenderBatchActive();
        smoothing?.End();
        if (screenshot is not null && Capture(screenshot) is { } error)
        {
            screenshotFailed = true;
            Log.Error(error);
        }
        if (picture is not null && Capture(picture) is { } failed)
        {
            // The player's own picture: the game goes on, and says so where the player looks.
            Log.Error(failed);
            Hayfield.Game.UI.Toast.Instance?.ShowToast("The screenshot could not be saved (see hayfield.log)", null);
        }
        Raylib.EndDrawing();
    }

    private static void WriteLayout(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllText(full, LayoutReport.Build());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            screenshotFailed = true;
            Log.Error($"Layout {path} could not be written: {e.Message}");
        }
    }

    /// <summary>Writes the frame drawn so far as PNG; null when written, else the line saying why not.</summary>
    private static string? Capture(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            return ok ? null : $"Screenshot {full} could not be written.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Screenshot {path} could not be written: {e.Message}";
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
