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

    /// <summary>A file to record the run to as a replay (--record), or null.</summary>
    public string? RecordPath { get; set; }

    /// <summary>Input entries of the run kept in memory for "save a replay" (0 keeps none).</summary>
    public int RecordInMemory { get; set; }

    /// <summary>The services answer from timers of other threads (the window); a recording says so and notes when each fired.</summary>
    public bool ThreadTimers { get; set; }

    /// <summary>
    /// A replay to play instead of a script: its seed, start time, scene, frame step and starting files take
    /// the place of the options', in <see cref="SaveDir"/>, which must be empty.
    /// </summary>
    public ReplayFile? Replay { get; set; }
}

/// <summary>How a replay ended against its recording.</summary>
public sealed record ReplayOutcome(bool Same, int? DiffersAtFrame, bool HadEnd, int Frames)
{
    /// <summary>One line: "replay: same end state", "replay: differs at frame N", or what could not be compared.</summary>
    public string Describe()
    {
        if (DiffersAtFrame is { } f) return $"replay: differs at frame {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        if (!HadEnd) return $"replay: played {Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)} frames, to where the recording was cut short; it matched at every check on the way, and has no end state to compare";
        return "replay: same end state";
    }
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
    private readonly Action<ScriptEvent> onCheck;
    private readonly List<string> queuedDebug = new();
    private InputRecorder? recorder;
    private int runningDebug;
    private int? differsAt;
    private bool endCompared;
    private bool quit;
    private bool paused;

    /// <summary>Frames between the state hashes a recording to a file writes down.</summary>
    public const int CheckInterval = 60;

    /// <summary>Which build this is, for a replay's header; the content sets it when it registers its scenes.</summary>
    public static BuildIdentity Build { get; set; } = BuildIdentity.Unknown;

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
        onCheck = e =>
        {
            if (e.Kind == ScriptEventKind.Timer) TimerDue?.Invoke((int)e.X);
            else Compare(e.Frame, StateHashText.Parse(e.Path!));
        };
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

    /// <summary>The player asked for a picture of the screen (F12): the window app writes the next frame to the path.</summary>
    public event Action<string>? PictureRequested;

    /// <summary>
    /// Asks the app for a picture of the next frame at <paramref name="path"/>; false when none will be taken
    /// (no window, or a replay being watched, which writes no pictures of its own).
    /// </summary>
    public bool RequestPicture(string path)
    {
        if (Options.Headless || Options.Replay is not null || PictureRequested is null) return false;
        PictureRequested.Invoke(path);
        return true;
    }

    /// <summary>A debug command of the script or of the command line ran (the app prints the answer).</summary>
    public event Action<string, DebugResult>? DebugCommandRan;

    /// <summary>The session that is running, if any (debug commands reach the pause through it).</summary>
    public static GameSession? Current { get; private set; }

    /// <summary>The seed of the run started last (its random streams and anything named after the run).</summary>
    public static int RunSeed { get; private set; }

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
        var replay = options.Replay;
        if (replay is not null)
        {
            if (options.InputScriptPath is not null || options.RecordPath is not null) throw new SessionException("a replay plays on its own: give no --input-script or --record with it");
            if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any()) throw new SessionException($"a replay plays in an empty folder; '{folder}' is not empty");
            script = replay.Script;
            options.Seed = replay.Header.Seed;
            options.StartTime = replay.Header.Start;
            options.Scene = replay.Header.Scene;
            options.FixedDt = replay.Header.FixedDt;
            options.Frames = replay.FramesToPlay;
            options.Reset = false;
            options.DebugCommands = Array.Empty<string>();
        }
        else
        {
            try
            {
                script = options.InputScriptPath is null ? InputScript.Empty : InputScript.Load(options.InputScriptPath);
            }
            catch (InputScriptException e)
            {
                throw new SessionException(e.Message);
            }
        }

        Runtime.Reset();
        Input.Input.Reset();
        UI.Canvas.UserScale = 1f;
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

        if (replay is not null)
        {
            try
            {
                replay.Header.WriteStartFiles(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                folderLock!.Dispose();
                throw new SessionException($"the replay's starting files could not be written in '{folder}': {e.Message}");
            }
        }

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
        bool recording = options.RecordPath is not null || options.RecordInMemory > 0;
        // A recorded run needs a start it can name: the machine's now, from which the clock then follows the frames.
        if (recording && options.StartTime is null) options.StartTime = WholeMilliseconds(TimeZoneInfo.ConvertTime(WallClock.MachineUtcNow, TimeZoneInfo.Local));
        RunSeed = seed;
        GameRandom.Shared.Reseed(seed);
        // Particle streams count the systems made since the last seeding: without this a second run in
        // the same process would scatter its particles differently from the first.
        Particles.ParticleSystem.Seed(seed);
        if (options.StartTime is { } start) WallClock.StartAt(start);
        else WallClock.UseSystem();

        var session = new GameSession(options, store, script, logFile, folderLock!);
        Current = session;
        if (recording)
        {
            try
            {
                // Memory's older half goes beside the save when a long run fills it.
                string spill = Path.Combine(folder, "replays", "session-" + options.StartTime!.Value.ToString("yyyy-MM-dd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".partial.jsonl");
                session.recorder = new InputRecorder(StartHeader(options, seed, folder, store), options.RecordInMemory, options.RecordPath, options.RecordInMemory > 0 ? spill : null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                session.Release();
                throw new SessionException($"--record '{options.RecordPath}' cannot be written: {e.Message}");
            }
        }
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

    private static DateTimeOffset WholeMilliseconds(DateTimeOffset t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerMillisecond, t.Offset);

    /// <summary>What the run starts from, read before the scene loads (the services read their files as it does).</summary>
    private static ReplayHeader StartHeader(SessionOptions options, int seed, string folder, PreferencesStore store)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string name in ReplayHeader.StartFiles)
        {
            string path = Path.Combine(folder, name);
            if (SafeFiles.KindOf(path) != FileKind.Regular) continue;
            try
            {
                if (SafeFiles.ReadRegular(path, ReplayHeader.MaxStartFileBytes) is { } bytes) files[name] = bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{name} could not be read for the recording: {e.Message}");
            }
        }
        return new ReplayHeader
        {
            Build = Build,
            Seed = seed,
            Start = options.StartTime!.Value,
            Scene = options.Scene,
            FixedDt = options.FixedDt,
            Profile = store.Snapshot(),
            Files = files,
            ThreadTimers = options.ThreadTimers,
        };
    }

    /// <summary>
    /// Timer <paramref name="index"/> of another thread fired and what it handed in runs now (call on the main
    /// thread, from the work it handed in): a recording notes the frame, so its replay fires it there.
    /// </summary>
    public void RecordTimerFired(int index) => recorder?.Timer(Frames, Time.UnscaledTime, index);

    /// <summary>A replay's timer line: fire timer N now, on the main thread, before the frame.</summary>
    public event Action<int>? TimerDue;

    /// <summary>The run's memory of its input (null when it is not recorded).</summary>
    public InputRecorder? Recorder => recorder;

    /// <summary>How the replay went against its recording, once it has quit; null for a run that is no replay.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    /// <summary>
    /// Writes the run so far as a replay ending in the state now. False when the run keeps no memory of its
    /// input or has outgrown it (<paramref name="why"/> says which).
    /// </summary>
    public bool SaveReplay(string path, out string why)
    {
        if (recorder is null || recorder.Capacity == 0)
        {
            why = Options.Replay is not null ? "a replay being watched is not recorded again" : "this run keeps no record of its input";
            return false;
        }
        if (recorder.Overflowed)
        {
            why = "this run could not be kept from its start (see hayfield.log); it is recorded in full with --record";
            return false;
        }
        try
        {
            recorder.SaveKept(path, Frames, Time.UnscaledTime, StateHash.OfRun(Store));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>
    /// Runs a command at the start of the next frame, where a replay's debug lines run (the debug panel does
    /// this, so a recorded command and its replay act on the same state).
    /// </summary>
    public void QueueDebug(string command)
    {
        if (!string.IsNullOrWhiteSpace(command)) queuedDebug.Add(command.Trim());
    }

    private void Compare(int frame, ulong expected)
    {
        if (differsAt is not null) return;
        if (StateHash.OfRun(Store) != expected) differsAt = frame;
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
        recorder?.Debug(Frames, Time.UnscaledTime, command);
        // What the command does (a pause for "clock") replays with it, not as lines of its own.
        runningDebug++;
        DebugResult result;
        try
        {
            result = DebugConsole.Run(command);
        }
        finally
        {
            runningDebug--;
        }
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
        if (recorder is not null && Options.RecordPath is not null && Frames % CheckInterval == 0 && Frames > 0)
        {
            recorder.Check(Frames, Time.UnscaledTime, StateHash.OfRun(Store));
        }
        if (queuedDebug.Count > 0)
        {
            var commands = queuedDebug.ToArray();
            queuedDebug.Clear();
            foreach (string command in commands) RunDebug(command);
        }
        script.Feed(Time.UnscaledTime, screenSize, onScreenshot, onQuit, onDebug, onPause, Frames, onCheck);
        if (Options.Replay is not null)
        {
            // The recorded run's frames and window, whatever this machine's are.
            if (script.Delta is { } d) unscaledDelta = d;
            if (script.Screen is { } size)
            {
                screenSize = size;
                Rendering.Camera.ScreenSize = size;
                Rendering.Camera.ScreenAspect = size.X / size.Y;
            }
        }
        recorder?.Capture(Frames, Time.UnscaledTime, unscaledDelta, screenSize);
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
        // A replay saved mid-run ends in the state at the start of its last frame: compare it there.
        if (Options.Replay is { EndAfterQuit: false, EndFrame: { } end, EndHash: { } hash } && Frames == end && !endCompared)
        {
            endCompared = true;
            Compare(end, hash);
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The app went to the background or came back; going away writes the profile.</summary>
    public void Pause(bool paused)
    {
        if (paused == this.paused) return;
        this.paused = paused;
        if (runningDebug == 0) recorder?.Pause(Frames, Time.UnscaledTime, paused);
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
        if (recorder is not null)
        {
            recorder.End(Frames, Time.UnscaledTime, StateHash.OfRun(Store));
            recorder.Dispose();
        }
        if (Options.Replay is { } replay)
        {
            if (replay is { EndAfterQuit: true, EndHash: { } hash } && Frames == replay.EndFrame) Compare(Frames, hash);
            bool hadEnd = replay.EndHash is not null && (endCompared || replay.EndAfterQuit) && Frames == replay.EndFrame;
            Outcome = new ReplayOutcome(differsAt is null && hadEnd, differsAt, hadEnd, Frames);
        }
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
        recorder?.Dispose();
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
