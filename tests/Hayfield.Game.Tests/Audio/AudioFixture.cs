/*
 * Gives each audio test a clean engine: the constructor resets the static world, the cameras and
 * the log counters, then installs an in-memory preference store, a silent backend and camera-shake
 * haptics. Error lines reach the test through a log sink, which Dispose removes because the log
 * outlives the test. Tests drive time themselves by stepping the runtime.
 */
using Hayfield.Engine.Audio;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Audio;

/// <summary>A fresh world, preferences and silent audio for each test.</summary>
public abstract class AudioFixture : IDisposable
{
    protected readonly SilentAudioBackend Backend = new();
    protected readonly MemoryPreferenceStore Store = new();
    protected readonly List<string> Errors = new();
    private readonly Action<LogLevel, string> sink;

    protected AudioFixture()
    {
        Runtime.Reset();
        Camera.ResetAll();
        Log.ResetCounters();
        Log.WriteToStandardError = false;
        sink = (level, line) =>
        {
            if (level == LogLevel.Error) lock (Errors) Errors.Add(line);
        };
        Log.AddSink(sink);
        Prefs.Store = Store;
        Engine.Audio.Audio.Backend = Backend;
        VibrationManager.Service = new CameraShakeHaptics();
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Log.WriteToStandardError = true;
    }

    protected static AudioClip Clip(string name, float seconds = 0.5f) =>
        new(name, 1000, Enumerable.Repeat(0.25f, (int)(seconds * 1000)).ToArray());

    protected static void Advance(float seconds, float dt = 0.02f)
    {
        // Rounds to whole frames: 0.5 s at 0.02 s gives 25 steps.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }
}
