using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Hosting;

/// <summary>What a run is started with; the app fills it from the command line.</summary>
public sealed class SessionOptions
{
    public string? SaveDir { get; set; }

    public bool Reset { get; set; }

    public int? Seed { get; set; }

    public DateTimeOffset? StartTime { get; set; }

    public float FixedDt { get; set; } = 1f / 60f;

    public string Scene { get; set; } = "farm";

    public string? InputScriptPath { get; set; }

    public int? Frames { get; set; }

    public bool Headless { get; set; }

    /// <summary>Debug commands to run after the first frame, in order (--debug).</summary>
    public IReadOnlyList<string> DebugCommands { get; set; } = Array.Empty<string>();
}

/// <summary>
/// One run of the game, shared by the window app, the headless app and the scenario tests: the profile's
/// store and its safety writes, the log file, the seed and wall clock, the scene, the input script, the frames.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly AutoSaver saver;
    private readonly InputScript script;
    private readonly StreamWriter? logFile;
    private readonly FolderLock folderLock;
    private readonly Action<LogLevel, string>? logSink;
    private readonly Action<string> onScreenshot;
    private readonly Action onQuit;
    private readonly Action<bool> onPause;
    private readonly Action<ScriptEvent> onDebug;
    private bool quit;
    private bool paused;

    private GameSession(SessionOptions options, PreferencesStore store, InputScript script, StreamWriter? logFile, FolderLock folderLock)
    {
        Options = options;
        Store = store;
        this.script = script;
        this.logFile = logFile;
        this.folderLock = folderLock;
        saver = new AutoSaver(store);
        onScreenshot = path => ScreenshotRequested?.Invoke(path);
        onQuit = () => QuitRequested = true;
        onPause = p => Pause(p);
        onDebug = e => RunDebug(e.Path!);
        if (logFile is not null)
        {
            logSink = (level, line) =>
            {
                logFile.WriteLine($"{WallClock.MachineUtcNow:O} [{level}] {line}");
                logFile.Flush();
            };
            Log.AddSink(logSink);
        }
    }

    public SessionOptions Options { get; }

    public PreferencesStore Store { get; }

    /// <summary>Set by a quit event of the script or by <see cref="RequestQuit"/>.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>A screenshot asked for by the input script (the window app takes it after the frame).</summary>
    public event Action<string>? ScreenshotRequested;

    /// <summary>A debug command of the script or of the command line ran (the app prints the answer).</summary>
    public event Action<string, DebugResult>? DebugCommandRan;

    /// <summary>The session that is running, if any (debug commands reach the pause through it).</summary>
    public static GameSession? Current { get; private set; }

    /// <summary>
    /// Opens the profile and loads the first scene. Throws <see cref="SessionException"/> with a one-line
    /// message when the options cannot be used (bad folder, bad script, unknown scene); nothing is written then.
    /// </summary>
    public static GameSession Start(SessionOptions options, Action registerScenes)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(registerScenes);
        if (!DataFolder.TryResolve(options.SaveDir, out var folder, out var folderError)) throw new SessionException(folderError);
        if (SafeFiles.KindOfTarget(folder) is not (FileKind.Missing or FileKind.Directory))
        {
            throw new SessionException($"the save folder '{folder}' is not a folder; give a folder with --save-dir");
        }

        // Read the script before touching the profile, so a bad script changes nothing.
        InputScript script;
        try
        {
            script = options.InputScriptPath is null ? InputScript.Empty : InputScript.Load(options.InputScriptPath);
        }
        catch (InputScriptException e)
        {
            throw new SessionException(e.Message);
        }

        Runtime.Reset();
        Input.Input.Reset();
        registerScenes();
        int sceneIndex = SceneManager.IndexOf(options.Scene);
        if (sceneIndex < 0)
        {
            var names = new List<string>();
            for (int i = 0; i < SceneManager.SceneCount; i++) names.Add(SceneManager.NameOf(i));
            throw new SessionException($"--scene: no scene named '{options.Scene}' (known: {string.Join(", ", names)})");
        }
        CheckDebugCommands(options, script);

        // Before anything in the folder is read or written: a second instance leaves the first one's save alone.
        if (!FolderLock.TryAcquire(folder, out var folderLock, out var lockError)) throw new SessionException(lockError);

        StreamWriter? logFile = null;
        try
        {
            logFile = new StreamWriter(SafeFiles.OpenAppend(Path.Combine(folder, "hayfield.log")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store reports the unwritable folder itself; the game still runs.
            logFile = null;
        }

        var store = new PreferencesStore(folder, msg => Log.Error(msg));
        if (options.Reset) store.ResetProfile();
        else store.Load();
        store.CheckWritable();
        Prefs.Store = store;

        int seed = options.Seed ?? Environment.TickCount;
        GameRandom.Shared.Reseed(seed);
        // Particle streams count the systems made since the last seeding: without this a second run in
        // the same process would scatter its particles differently from the first.
        Particles.ParticleSystem.Seed(seed);
        if (options.StartTime is { } start) WallClock.StartAt(start);
        else WallClock.UseSystem();

        var session = new GameSession(options, store, script, logFile, folderLock!);
        Current = session;
        try
        {
            SceneManager.LoadNow(sceneIndex);
        }
        catch
        {
            // A scene that cannot be built must not leave the folder locked; nothing half-built is saved.
            session.Release();
            throw;
        }
        return session;
    }

    /// <summary>Every debug command of the script and the command line must parse before anything runs or is written.</summary>
    private static void CheckDebugCommands(SessionOptions options, InputScript script)
    {
        var events = script.Events;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind != ScriptEventKind.Debug) continue;
            string? problem = DebugConsole.Check(events[i].Path!);
            if (problem is not null) throw new SessionException($"{options.InputScriptPath ?? "script"} line {events[i].Line}: {problem}: {events[i].Path}");
        }
        foreach (string command in options.DebugCommands)
        {
            string? problem = DebugConsole.Check(command);
            if (problem is not null) throw new SessionException($"--debug \"{command}\": {problem}");
        }
    }

    /// <summary>Runs a debug command now and tells the listeners what came of it.</summary>
    public DebugResult RunDebug(string command)
    {
        var result = DebugConsole.Run(command);
        DebugCommandRan?.Invoke(command, result);
        return result;
    }

    /// <summary>
    /// As if the game had gone to the background for <paramref name="away"/> and come back: the pause
    /// handlers run (and the profile is written), the wall clock moves on, the resume handlers run.
    /// </summary>
    public void SimulateTimeAway(TimeSpan away)
    {
        bool wasPaused = Runtime.IsPaused;
        if (!wasPaused) Pause(true);
        WallClock.Skip(away);
        if (!wasPaused) Pause(false);
    }

    /// <summary>Runs one frame: script events due now, input, the runtime, the safety write.</summary>
    public void Step(float unscaledDelta, Vector2 screenSize)
    {
        script.Feed(Time.UnscaledTime, screenSize, onScreenshot, onQuit, onDebug, onPause);
        Input.Input.ScreenSize = screenSize;
        Input.Input.BeginFrame();
        Runtime.Step(unscaledDelta);
        saver.Tick(unscaledDelta);
        Frames++;
        if (Frames == 1)
        {
            foreach (string command in Options.DebugCommands) RunDebug(command);
        }
        if (Options.Frames is { } n && Frames >= n) QuitRequested = true;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The app went to the background or came back; going away writes the profile.</summary>
    public void Pause(bool paused)
    {
        if (paused == this.paused) return;
        this.paused = paused;
        Runtime.Pause(paused);
        if (paused) saver.OnPause();
    }

    /// <summary>The app is in the background (by the window or by the script).</summary>
    public bool IsPaused => paused;

    /// <summary>Quits as a closed window does: quit callbacks, then the profile is written.</summary>
    public void Quit()
    {
        if (quit) return;
        quit = true;
        Runtime.Quit();
        saver.OnQuit();
    }

    /// <summary>Runs headless on the manual clock until the frame count or a quit event, then quits.</summary>
    public void RunHeadless(Vector2 screenSize)
    {
        while (!QuitRequested) Step(Options.FixedDt, screenSize);
        Quit();
    }

    public void Dispose()
    {
        Quit();
        Release();
    }

    // Lets go of the folder (the log, the lock) without writing anything.
    private void Release()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (logSink is not null) Log.RemoveSink(logSink);
        try
        {
            logFile?.Dispose();
        }
        catch (Exception e) when (Log.IsOutputFailure(e))
        {
            // What the full disk did not take is lost from the log, not from the game.
        }
        folderLock.Dispose();
    }
}

public sealed class SessionException : Exception
{
    public SessionException(string message) : base(message) { }

    public SessionException() { }

    public SessionException(string message, Exception inner) : base(message, inner) { }
}
