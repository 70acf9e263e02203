namespace Hayfield.Game.Services;

/// <summary>An analytics service that takes progression events with one to three names and design events.</summary>
public interface IAnalyticsBackend
{
    /// <summary>Called once per run by the first service manager.</summary>
    void Initialize();

    /// <param name="status">The service's status: 1 start, 2 complete, 3 fail, 0 undefined.</param>
    /// <param name="name2">Absent for a one-name event.</param>
    /// <param name="name3">Absent for a one- or two-name event.</param>
    void ProgressionEvent(int status, string name1, string? name2, string? name3, int score);

    void DesignEvent(string name);

    /// <summary>Sends or writes what is held; never throws for a service or disk failure.</summary>
    void Flush();
}
