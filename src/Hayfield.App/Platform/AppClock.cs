using Hayfield.Engine.Core;

namespace Hayfield.App.Platform;

/// <summary>
/// The wall clock the game's time-away rules read. With a start time it begins there and moves with the
/// frames' real seconds (on the manual clock, the summed frame steps), so a headless run is repeatable;
/// without one it is the system clock.
/// </summary>
public sealed class AppClock : TimeProvider
{
    private readonly DateTimeOffset? start;

    public AppClock(DateTimeOffset? start) => this.start = start;

    public override DateTimeOffset GetUtcNow() =>
        start is { } s ? s.ToUniversalTime().AddSeconds(Time.RealtimeSinceStartup) : TimeProvider.System.GetUtcNow();
}
