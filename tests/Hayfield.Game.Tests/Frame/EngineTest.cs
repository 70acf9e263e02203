using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;

namespace Hayfield.Game.Tests.Frame;

/// <summary>A fresh engine, clock and preferences store for every test.</summary>
public abstract class EngineTest
{
    protected EngineTest()
    {
        Runtime.Reset();
        Prefs.Store = Store;
        Log.WriteToStandardError = false;
        Log.MinimumLevel = LogLevel.Error;
        Log.ResetCounters();
        // Frames of a quarter second and one fixed step each keep game time exact in binary.
        Time.FixedDeltaTime = FrameSeconds;
    }

    protected const float FrameSeconds = 0.25f;

    protected MemoryPreferenceStore Store { get; } = new();

    /// <summary>Builds a component with its authored fields set before it wakes, as a loaded scene would.</summary>
    protected static T Build<T>(Action<T>? setup = null, string name = "Object", Transform? parent = null) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    protected static void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameSeconds);
        for (int i = 0; i < frames; i++) Runtime.Step(FrameSeconds);
    }
}
