using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Services;

/// <summary>One return reminder: its texts and how many hours after the day's base time it fires.</summary>
public sealed class LocalNotificationData
{
    public string title = "";
    public string content = "";
    public int delayInHour;
}

/// <summary>
/// The game's notifications: registers its channel once per run, and whenever the player leaves (the app
/// is paused or quits) replaces the schedule in one ordered pass: everything is cancelled, the return
/// reminders are scheduled, then every other scheduler (<see cref="Scheduling"/>) adds its own. Coming
/// back cancels them all. Items that fell due while the game was closed are kept in <see cref="Missed"/>
/// for the "While you were away" list. One per app, kept across scene loads; a later one removes itself.
/// </summary>
public sealed class LocalNotificationManager : Component
{
    private static LocalNotificationManager? instance;

    /// <summary>Reminders fire (delayInHour + 30) seconds after leaving, to try them out.</summary>
    public bool testMode;
    public string channelName = "";
    public List<LocalNotificationData> localNotifications = new();

    /// <summary>Hour of the day (0..23) the reminders fire at.</summary>
    public int startClock = 19;

    /// <summary>The reminders fire at a random minute from 0 to this past <see cref="startClock"/>.</summary>
    public int minuteRange = 30;

    /// <summary>A reminder is scheduled only if the hours part of the time until it is at least this.</summary>
    public int startDiff_tillClock = 2;

    public Color accentColor = Color.White;

    private readonly List<ScheduledNotification> missed = new();
    private readonly List<ScheduledNotification> arrived = new();
    private bool granted;
    private bool duplicate;

    /// <summary>The service to use; null makes the desktop one for the current profile's folder.</summary>
    public static INotificationService? Service { get; set; }

    /// <summary>Raised after the reminders are scheduled as the player leaves: schedule other notices here.</summary>
    public static event Action<LocalNotificationManager>? Scheduling;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => Scheduling = null;

    public static LocalNotificationManager? Instance => SceneLife.IsLive(instance) ? instance : null;

    public INotificationService? ActiveService { get; private set; }

    /// <summary>Items that fell due while the game was closed, soonest first, until someone shows them.</summary>
    public List<ScheduledNotification> Missed => missed;

    /// <summary>Items that came due while the game was in the background, taken as it came back, until the banner shows them.</summary>
    public List<ScheduledNotification> Arrived => arrived;

    public string ChannelId => channelName + "_channel";

    public bool Granted => granted;

    protected override void Awake()
    {
        duplicate = !SceneLife.KeepFirst(ref instance, this);
    }

    protected override void OnEnable()
    {
        if (duplicate || granted) return;
        granted = true;
        var service = ActiveService = Service ?? new FileNotificationService(ServiceSettings.Folder);
        // What came due while the game was closed is shown, not lost, before the schedule is cleared.
        service.TakeDue(WallClock.UtcNow, missed);
        service.DeleteChannel(ChannelId);
        service.RegisterChannel(ChannelId, channelName + " Channel", "Local notifications", 3);
        service.CancelAll();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (duplicate || ActiveService is null) return;
        if (paused)
        {
            Leave();
            return;
        }
        // What came due while away is shown on return; the rest of the schedule goes.
        ActiveService.TakeDue(WallClock.UtcNow, arrived);
        ActiveService.CancelAll();
    }

    protected override void OnApplicationQuit()
    {
        if (!duplicate && ActiveService is not null) Leave();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The one pipeline of leaving: cancel, then the reminders, then the other schedulers.</summary>
    private void Leave()
    {
        ActiveService!.CancelAll();
        SetNotification_ScheduleRetuntion();
        Scheduling?.Invoke(this);
    }

    /// <summary>Schedules one notification on the game's channel; a time already past is skipped.</summary>
    public bool ScheduleLocalNotification_Date(string title, string body, DateTimeOffset fireTime)
    {
        if (ActiveService is null) return false;
        if (fireTime <= WallClock.UtcNow) return false;
        ActiveService.Send(new ScheduledNotification(title, body, fireTime, ChannelId, "icon_0", "icon_1", Hex(accentColor)));
        return true;
    }

    /// <summary>
    /// Schedules the return reminders: today at <see cref="startClock"/> and a random minute (keeping the
    /// current seconds), plus each entry's hours. Hours are added on the calendar of the wall clock's zone,
    /// so a change to or from daylight-saving time does not move a reminder off its hour.
    /// </summary>
    public void SetNotification_ScheduleRetuntion()
    {
        var nowUtc = WallClock.UtcNow;
        var zone = WallClock.Zone;
        var local = TimeZoneInfo.ConvertTime(nowUtc, zone);
        int minute = GameRandom.Shared.Range(0, Math.Max(0, minuteRange) + 1);
        var baseLocal = new DateTime(local.Year, local.Month, local.Day, 0, 0, 0, DateTimeKind.Unspecified)
            .AddHours(startClock).AddMinutes(minute).AddSeconds(local.Second).AddTicks(local.Ticks % TimeSpan.TicksPerSecond);
        for (int i = 0; i < localNotifications.Count; i++)
        {
            var entry = localNotifications[i];
            if (testMode)
            {
                ScheduleLocalNotification_Date(entry.title, entry.content, nowUtc.AddSeconds(entry.delayInHour + 30));
                continue;
            }
            var fire = ToUtc(baseLocal.AddHours(entry.delayInHour), zone);
            var remaining = fire - nowUtc;
            if (remaining.Hours >= startDiff_tillClock) ScheduleLocalNotification_Date(entry.title, entry.content, fire);
        }
    }

    private static string Hex(Color c) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}");

    /// <summary>A wall time of the zone as a moment; a time skipped by the clock going forward is taken an hour later.</summary>
    public static DateTimeOffset ToUtc(DateTime wall, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (zone.IsInvalidTime(wall)) wall = wall.AddHours(1);
        var offset = zone.IsAmbiguousTime(wall) ? zone.GetAmbiguousTimeOffsets(wall).Max() : zone.GetUtcOffset(wall);
        return new DateTimeOffset(wall, offset).ToUniversalTime();
    }
}
