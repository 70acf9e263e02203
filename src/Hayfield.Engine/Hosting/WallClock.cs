using Hayfield.Engine.Core;

namespace Hayfield.Engine.Hosting;

/// <summary>
/// The wall clock the game reads for time away (refills, idle rewards, notices). With a start time given,
/// it starts there and advances with real time since start (game time on the manual clock), so runs repeat.
/// </summary>
public static class WallClock
{
    private static TimeProvider provider = TimeProvider.System;
    private static TimeSpan skipped;

    /// <summary>Setting a clock forgets what <see cref="Skip"/> added to the one before.</summary>
    public static TimeProvider Provider
    {
        get => provider;
        set
        {
            provider = value;
            skipped = TimeSpan.Zero;
        }
    }

    /// <summary>The machine's own time, whatever clock the game runs on: for stamping log lines only.</summary>
    public static DateTimeOffset MachineUtcNow => TimeProvider.System.GetUtcNow();

    public static DateTimeOffset UtcNow
    {
        get
        {
            var now = provider.GetUtcNow();
            return DateTimeOffset.MaxValue - now > skipped ? now + skipped : DateTimeOffset.MaxValue;
        }
    }

    /// <summary>Time skipped forward in this run (a tester's "clock +SECONDS").</summary>
    public static TimeSpan Skipped => skipped;

    /// <summary>
    /// The time zone that hours of the day are read in (reminders at a set hour). The machine's own, except
    /// on a clock started at a given moment: then that moment's offset, so a run does not depend on the machine.
    /// </summary>
    public static TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The wall clock's now in <see cref="Zone"/>.</summary>
    public static DateTimeOffset LocalNow => TimeZoneInfo.ConvertTime(UtcNow, Zone);

    /// <summary>Starts the clock at a fixed moment that then follows the runtime's real time.</summary>
    public static void StartAt(DateTimeOffset start)
    {
        Provider = new FollowingClock(start);
        Zone = start.Offset == TimeSpan.Zero ? TimeZoneInfo.Utc : TimeZoneInfo.CreateCustomTimeZone("start " + start.Offset, start.Offset, "start time", "start time");
    }

    /// <summary>The machine's clock and time zone.</summary>
    public static void UseSystem()
    {
        Provider = TimeProvider.System;
        Zone = TimeZoneInfo.Local;
    }

    /// <summary>Moves the clock forward; never back.</summary>
    public static void Skip(TimeSpan forward)
    {
        if (forward > TimeSpan.Zero) skipped += forward;
    }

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
