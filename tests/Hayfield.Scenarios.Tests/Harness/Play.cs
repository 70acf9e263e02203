using System.Numerics;
using Hayfield.Content;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;

namespace Hayfield.Scenarios.Tests.Harness;

/// <summary>
/// Plays the real game headless, as the app does with --headless: a save folder of its own, the farm
/// scene, an input script, frames on the manual clock. Read the outcome from the saved profile.
/// </summary>
internal static class SessionOptionsExtensions
{
    public static SessionOptions Configured(this SessionOptions options, Action<SessionOptions>? configure)
    {
        configure?.Invoke(options);
        return options;
    }
}

internal sealed class Play : IDisposable
{
    public static readonly Vector2 Screen = new(1080, 1920);

    private readonly List<string> errors = new();
    private readonly Action<LogLevel, string> sink;

    public Play(string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "hayfield-scenario-" + Guid.NewGuid().ToString("N"));
        sink = (level, line) =>
        {
            if (level == LogLevel.Error) errors.Add(line);
        };
        Log.AddSink(sink);
        Log.WriteToStandardError = false;
    }

    public string Folder { get; }

    public IReadOnlyList<string> Errors => errors;

    public GameSession? Session { get; private set; }

    /// <summary>Starts a run on the scene with the script's lines (JSON lines as the app reads them).</summary>
    public GameSession Start(string scene = ContentRoot.Farm, IEnumerable<string>? script = null, int seed = 1, string? startTime = "2026-12-23T10:00:00Z", bool reset = false, Action<SessionOptions>? configure = null)
    {
        Session?.Dispose();
        string? scriptPath = null;
        if (script is not null)
        {
            Directory.CreateDirectory(Folder);
            scriptPath = Path.Combine(Folder, "script.jsonl");
            File.WriteAllLines(scriptPath, script);
        }
        Camera.ScreenSize = Screen;
        Camera.ScreenAspect = Screen.X / Screen.Y;
        Session = GameSession.Start(new SessionOptions
        {
            SaveDir = Folder,
            Scene = scene,
            Seed = seed,
            StartTime = startTime is null ? null : DateTimeOffset.Parse(startTime, System.Globalization.CultureInfo.InvariantCulture),
            InputScriptPath = scriptPath,
            Reset = reset,
            Headless = true,
        }.Configured(configure), ContentRoot.RegisterScenes);
        return Session;
    }

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of game time have passed or the script quits.</summary>
    public void Run(float seconds)
    {
        var s = Session ?? throw new InvalidOperationException("Start first.");
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames && !s.QuitRequested; i++) s.Step(1f / 60f, Screen);
    }

    /// <summary>
    /// Steers like a finger on the joystick (through the same input the mouse feeds) until the farmer
    /// stands within <paramref name="within"/> of <paramref name="target"/>; false if it never got there.
    /// </summary>
    public bool WalkTo(Vector3 target, float within = 0.8f, float timeout = 30f, Func<bool>? until = null) =>
        WalkTo(() => target, within, timeout, until);

    /// <summary>As <see cref="WalkTo(Vector3, float, float, Func{bool})"/>, towards a target that may move (an animal, say).</summary>
    public bool WalkTo(Func<Vector3> targetNow, float within = 0.8f, float timeout = 30f, Func<bool>? until = null)
    {
        ArgumentNullException.ThrowIfNull(targetNow);
        var s = Session ?? throw new InvalidOperationException("Start first.");
        var player = SceneObject.FindFirst<Game.Characters.Humanoid_Player>()!;
        var drag = player.SceneObject.GetComponent<Game.Characters.DragInput>()!;
        var press = new Vector2(540, 700);
        Engine.Input.Input.FeedPointer(press, true);
        s.Step(1f / 60f, Screen);
        for (int i = 0; i < timeout * 60f; i++)
        {
            var to = targetNow() - player.Transform.Position;
            to.Y = 0;
            if (to.Length() <= within || (until is not null && until()))
            {
                Engine.Input.Input.FeedPointer(press, false);
                s.Step(1f / 60f, Screen);
                return true;
            }
            var basePos = new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y);
            Engine.Input.Input.FeedPointer(basePos + Vector2.Normalize(new Vector2(to.X, to.Z)) * 100f, true);
            s.Step(1f / 60f, Screen);
        }
        Engine.Input.Input.FeedPointer(press, false);
        s.Step(1f / 60f, Screen);
        return false;
    }

    /// <summary>Stands still with a finger resting on the screen (so the farmer keeps working, not idle).</summary>
    public void Hold(float seconds, Func<bool>? until = null)
    {
        var s = Session ?? throw new InvalidOperationException("Start first.");
        var player = SceneObject.FindFirst<Game.Characters.Humanoid_Player>()!;
        var drag = player.SceneObject.GetComponent<Game.Characters.DragInput>()!;
        var press = new Vector2(540, 700);
        Engine.Input.Input.FeedPointer(press, true);
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (until is not null && until()) break;
            Engine.Input.Input.FeedPointer(new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y), true);
            s.Step(1f / 60f, Screen);
        }
        Engine.Input.Input.FeedPointer(press, false);
        s.Step(1f / 60f, Screen);
    }

    /// <summary>Quits as a closed window does, so the profile is written.</summary>
    public void Quit()
    {
        Session?.Quit();
        Session?.Dispose();
        Session = null;
    }

    /// <summary>The profile as it is on disk now.</summary>
    public PreferencesStore ReadSave()
    {
        var store = new PreferencesStore(Folder, _ => { });
        store.Load();
        return store;
    }

    public void Dispose()
    {
        Session?.Dispose();
        Log.RemoveSink(sink);
        Log.WriteToStandardError = true;
        Prefs.Store = new MemoryPreferenceStore();
        try
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Leave it for the system's temp cleaning.
        }
    }
}
