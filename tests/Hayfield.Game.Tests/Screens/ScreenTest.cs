/*
 * Gives every screen test a clean engine and the tools to drive it. The constructor resets the
 * static state and starts capturing the log, the test builds screens with MakeScreen and advances
 * time with Step, StepSeconds or PressKey, and Dispose gives the log back. Since that state is
 * static, it is shared by whatever runs in the same process.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Screens;

/// <summary>A fresh engine, preferences and log for each test; frames of 1/16 s keep time exact.</summary>
public abstract class ScreenTest : IDisposable
{
    /// <summary>
    /// A power of two has an exact float value, so sums of frames carry no rounding error: four
    /// frames are exactly 0.25 s.
    /// </summary>
    protected const float Frame = 1f / 16f;

    protected readonly MemoryPreferenceStore Store = new();
    protected readonly List<string> Errors = new();
    protected readonly List<string> Infos = new();
    /// <summary>
    /// Kept in a field because Dispose has to remove the very delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    protected ScreenTest()
    {
        Runtime.Reset();
        Camera.ResetAll();
        Input.Reset();
        Prefs.Store = Store;
        Log.WriteToStandardError = false;
        Log.ResetCounters();
        sink = (level, line) =>
        {
            if (level == LogLevel.Error) Errors.Add(line);
            else Infos.Add(line);
        };
        Log.AddSink(sink);
        UIScreen.Init();
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        // A test may lower the level to see Info lines, as the level list test does, so it is put
        // back here.
        Log.MinimumLevel = LogLevel.Error;
        Log.WriteToStandardError = true;
        GC.SuppressFinalize(this);
    }

    protected static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Input has to begin its frame before the runtime steps, so that keys fed since the
            // last frame are seen by this one.
            Input.BeginFrame();
            Runtime.Step(Frame);
        }
    }

    /// <summary>
    /// Rounds to whole frames: 0.25 s gives 4, and a time under half a frame gives none.
    /// </summary>
    protected static void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    protected static void PressKey(Key key)
    {
        Input.FeedKey(key, true);
        Step();
        // The release gets its own frame, so the same key can be pressed afresh by the next call.
        Input.FeedKey(key, false);
        Step();
    }

    /// <summary>A screen on a root with its content below, as the templates build it.</summary>
    protected static T MakeScreen<T>(int level, float fade = 0f, bool escape = false, string name = "Screen") where T : UIScreen, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<UiRect>();
        var content = new SceneObject("Content", root.Transform);
        content.AddComponent<UiRect>();
        content.SetActive(false);
        // The root is inactive while the fields are filled, so the screen is activated with its
        // content, level and fade already set.
        root.SetActive(false);
        var screen = root.AddComponent<T>();
        screen.content = content;
        screen.Level = level;
        screen.fadeDuration = fade;
        screen.closeOnEscape = escape;
        root.SetActive(true);
        return screen;
    }

    protected static UIScreen MakeScreen(int level, float fade = 0f, bool escape = false, string name = "Screen") =>
        MakeScreen<UIScreen>(level, fade, escape, name);
}
