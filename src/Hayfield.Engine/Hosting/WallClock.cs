using Hayfield.Engine.Core;

namespace Hayfield.Engine.Hosting;

/// <summary>
/// The wall clock the game reads for time away (refills, idle rewards, notices). With a start time given,
/// it starts there and advances with real time since start (game time on the manual clock), so runs repeat.
/// </summary>
public static class WallClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    /// <summary>Starts the clock at a fixed moment that then follows the runtime's real time.</summary>
    public static void StartAt(DateTimeOffset start) => Provider = new FollowingClock(start);

    private sealed class FollowingClock(DateTimeOffset start) : TimeProvider
    {
        private readonly DateTimeOffset utcStart = start.ToUniversalTime();

        // Held at the end of the calendar rather than thrown past it.
        public override DateTimeOffset GetUtcNow() =>
            Time.RealtimeSinceStartup < (DateTimeOffset.MaxValue - utcStart).TotalSeconds
                ? utcStart.AddSeconds(Time.RealtimeSinceStartup)
                : DateTimeOffset.MaxValue;
    }
}
