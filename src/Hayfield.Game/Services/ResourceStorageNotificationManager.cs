using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.World;

namespace Hayfield.Game.Services;

/// <summary>
/// As the player leaves, schedules one notice for when the first of its storages is full again: after the
/// shortest refill time among those that can refill. It schedules within the notification manager's
/// leaving pass, after the reminders, so the manager's cancelling never removes it.
/// </summary>
public sealed class ResourceStorageNotificationManager : Component
{
    public List<ResourceStorage> resourceStorages = new();
    public string title = "";
    public string body = "";

    private readonly Action<LocalNotificationManager> schedule;
    private bool subscribed;

    public ResourceStorageNotificationManager() => schedule = Schedule;

    protected override void OnEnable()
    {
        if (subscribed) return;
        LocalNotificationManager.Scheduling += schedule;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        LocalNotificationManager.Scheduling -= schedule;
        subscribed = false;
    }

    /// <summary>Seconds until the first storage is full: the shortest refill time of those that can refill, or -1.</summary>
    public float ShortestRefill()
    {
        float d = -1f;
        foreach (var s in resourceStorages)
        {
            if (!Alive(s) || !s.CanBeRefilled) continue;
            if (d < 0f || d > s.RefillDuration) d = s.RefillDuration;
        }
        return d;
    }

    private void Schedule(LocalNotificationManager manager)
    {
        // A storage notifier of an earlier run that was never destroyed has no say.
        if (!Frame.SceneLife.IsLive(this)) return;
        float d = ShortestRefill();
        if (d <= 0f) return;
        manager.ScheduleLocalNotification_Date(title, body, WallClock.UtcNow.AddSeconds(Math.Truncate(d)));
    }
}
