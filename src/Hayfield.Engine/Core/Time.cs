namespace Hayfield.Engine.Core;

/// <summary>
/// Game time. The runtime advances it once per frame by the delta it is given (measured in a window,
/// fixed on the manual clock of headless runs). During fixed steps DeltaTime reads the fixed step.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;
    private static float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since start (the fixed-step time while fixed steps run).</summary>
    public static float GameTime => (float)GameTimeExact;

    /// <summary>Game time kept in double precision so long runs and summed frames stay exact enough.</summary>
    public static double GameTimeExact { get; internal set; }

    internal static double FrameTimeExact { get; set; }

    internal static double FixedTimeExact { get; set; }

    /// <summary>Scaled seconds of this frame (the fixed step while fixed steps run).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    public static float UnscaledTime { get; internal set; }

    /// <summary>Real seconds since start; on the manual clock, the sum of unscaled deltas.</summary>
    public static double RealtimeSinceStartup { get; internal set; }

    public static float FixedTime => (float)FixedTimeExact;

    public static int FrameCount { get; internal set; }

    /// <summary>Counts fixed steps since start.</summary>
    public static long FixedStepCount { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : timeScale;
    }

    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0 ? value : fixedDeltaTime;
    }

    /// <summary>Longest frame that game time follows; a hitch longer than this slows the game instead.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static int TargetFrameRate { get; set; } = 60;

    internal static double FixedAccumulator { get; set; }

    internal static void Reset()
    {
        GameTimeExact = FrameTimeExact = FixedTimeExact = 0;
        DeltaTime = UnscaledDeltaTime = UnscaledTime = 0;
        RealtimeSinceStartup = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        FixedAccumulator = 0;
        InFixedStep = false;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        TargetFrameRate = 60;
        MaximumDeltaTime = 1f / 3f;
    }
}
