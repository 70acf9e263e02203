using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;

namespace Hayfield.Game.World;

/// <summary>
/// How long the game was really closed before this run: from the moment it was last paused or quit
/// (saved under "lastPlayTime") to the moment this run started. Worked out once per run, so loading a
/// scene later in the run pays nothing for the time spent playing; a wall clock set back counts as no
/// time away. Whatever pays for time away claims it once per run under its own key.
/// </summary>
public static class TimeAway
{
    /// <summary>The saved moment the game was last left.</summary>
    public const string LastLeftKey = PrefsKeys.LastPlayTime;

    /// <summary>Seconds between the last pause or quit before this run and the start of this run; 0 when unknown or negative.</summary>
    public static double SecondsAway => Run.secondsAway;

    /// <summary>The moment the game was last left before this run, as read at its start; none when unknown.</summary>
    public static DateTimeOffset? LastLeftBeforeRun => Run.lastLeft;

    /// <summary>
    /// Reads the moment the game was last left, once, at the start of the run: before any component can
    /// save a new one on pause or quit. Every reader of time away then sees that same moment.
    /// </summary>
    public static void BeginRun() => _ = Run;

    /// <summary>The moment read back from the store, or none when nothing (readable) is saved.</summary>
    public static DateTimeOffset? ReadLastLeft()
    {
        if (!Prefs.HasKey(LastLeftKey)) return null;
        string text = Prefs.GetString(LastLeftKey);
        // Written in round-trip form; a plain date in the general format (local time) is read too.
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var when)) return when;
        return null;
    }

    /// <summary>Saves now as the moment the game was left (on pause and quit).</summary>
    public static void MarkLeft()
    {
        _ = Run; // the time away of this run is read before the saved moment is replaced
        Prefs.SetString(LastLeftKey, WallClock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
    }

    /// <summary>True the first time <paramref name="claimant"/> asks in this run; false after that.</summary>
    public static bool Claim(string claimant) => Run.claimed.Add(claimant);

    private static RunState Run
    {
        get
        {
            var run = Runtime.GetSystem<RunState>();
            if (run is not null) return run;
            run = new RunState();
            Runtime.AddSystem(run);
            return run;
        }
    }

    /// <summary>Lives as long as the process run (a runtime reset starts a new one).</summary>
    private sealed class RunState : EngineSystem
    {
        public readonly double secondsAway;
        public readonly DateTimeOffset? lastLeft;
        public readonly HashSet<string> claimed = new(StringComparer.Ordinal);

        public RunState()
        {
            var left = ReadLastLeft();
            lastLeft = left;
            if (left is null) return;
            var runStarted = WallClock.UtcNow.AddSeconds(-Time.RealtimeSinceStartup);
            secondsAway = Math.Max(0.0, (runStarted - left.Value).TotalSeconds);
        }
    }
}
