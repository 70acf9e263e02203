namespace Hayfield.Game.Services;

/// <summary>One notification handed to the service.</summary>
public sealed record ScheduledNotification(string Title, string Text, DateTimeOffset FireTime, string Channel, string SmallIcon = "", string LargeIcon = "", string Color = "", string Style = "bigText");

/// <summary>The machine's local notifications: channels, a schedule, and the items that have come due.</summary>
public interface INotificationService
{
    /// <summary>Removes a channel; a channel that does not exist is no error.</summary>
    void DeleteChannel(string id);

    void RegisterChannel(string id, string name, string description, int importance);

    void CancelAll();

    void Send(ScheduledNotification notification);

    /// <summary>What is scheduled now, soonest first.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    /// <summary>Takes out every scheduled item due at <paramref name="now"/> (soonest first) into <paramref name="into"/>; the count taken.</summary>
    int TakeDue(DateTimeOffset now, List<ScheduledNotification> into);
}
