/*
 * Checks what gets scheduled when the player leaves, what is cleared on return, and how due
 * notices are shown or kept in a file. Runtime.Pause(true) and Runtime.Quit stand for leaving and
 * Runtime.Pause(false) for coming back, while WallClock supplies the time the schedule is worked
 * out from. LocalNotificationManager makes the reminders, ResourceStorageNotificationManager makes
 * the notice for refilled storages, and both put their entries in the one service set on
 * LocalNotificationManager.Service. That service has to be set before a manager is activated, as
 * the constructor does for each test. The last tests use services over a real folder to check
 * reloading, damaged text and failing writes.
 */
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Services;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Services;

public sealed class NotificationTests : ServiceTest
{
    /// <summary>
    /// The tests that look at the schedule's file build a service of their own over Folder instead
    /// of using this one.
    /// </summary>
    private readonly FileNotificationService service = new(null);

    public NotificationTests()
    {
        LocalNotificationManager.Service = service;
        // A fixed seed makes the draws from the shared generator the same on each run.
        GameRandom.Shared.Reseed(7);
    }

    /// <summary>
    /// AssumeUniversal reads a text without an offset as UTC; without it the result would depend on
    /// the time zone of the machine running the tests.
    /// </summary>
    private static DateTimeOffset At(string utc) => DateTimeOffset.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    private LocalNotificationManager Manager(int delayInHour = 24, int startDiff = 2, bool testMode = false, int minuteRange = 30)
    {
        var o = new SceneObject("Notifications");
        // The object stays inactive while the fields are filled, so the manager first wakes with
        // complete settings when SetActive(true) runs. Adding it to an active object would start
        // it with an empty entry list.
        o.SetActive(false);
        var m = o.AddComponent<LocalNotificationManager>();
        m.channelName = "Farm";
        m.startClock = 19;
        m.minuteRange = minuteRange;
        m.startDiff_tillClock = startDiff;
        m.testMode = testMode;
        m.localNotifications.Add(new LocalNotificationData { title = "Come back", content = "The crops are ripe.", delayInHour = delayInHour });
        o.SetActive(true);
        return m;
    }

    private ResourceStorage Storage(float refill, int saved, int capacity = 50, int id = 1)
    {
        // The saved amount is stored before the storage wakes, under a key made from the same guid
        // that the SceneGuid gets, so the storage starts with that amount. Storages in one test
        // need different ids, or they would share a saved amount.
        var guid = new Guid(id, 0, 0, new byte[8]);
        Store.SetInt(PrefsKeys.ResourceStorage(guid), saved);
        var o = new SceneObject("Storage " + id);
        o.SetActive(false);
        o.AddComponent<SceneGuid>().guid = guid;
        var s = o.AddComponent<ResourceStorage>();
        s.resource = new ResourceInfo { Name = "wheat", id = "wheat" };
        s.capacity = new Hayfield.Game.Progression.UpgradeInfo_Int { Name = "capacity", key = "capacity" + id, values = [new Hayfield.Game.Progression.UpgradeState_Int(capacity, 0)] };
        s.refillDuration = refill;
        s.timeBetweenOffloads = Curve.Constant(0f);
        s.capacityText = new SceneObject("Text", o.Transform).AddComponent<UiText>();
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void TheChannelIsRegisteredOnceAndTheScheduleStartsEmpty()
    {
        // An entry is put in before the manager starts, as otherwise the empty schedule at the end
        // would prove nothing.
        service.Send(new ScheduledNotification("old", "", Start.AddDays(3), "x"));
        var m = Manager();
        Assert.True(m.Granted);
        Assert.Equal(["Farm_channel"], service.Channels);
        Assert.Empty(service.Scheduled);
    }

    // Leaving at a local time (UTC here), one entry: when it fires, or null when it is not scheduled.
    [Theory]
    [InlineData("2025-03-09T10:15:20", 24, 2, false, "2025-03-10T19:", true)]  // 1 day and 8 or 9 hours away
    [InlineData("2025-03-09T18:30:00", 24, 2, false, null, false)]             // 1 day and at most 1 hour: hours part below 2
    [InlineData("2025-03-09T20:00:00", 0, 0, false, null, false)]              // today's 19:xx already past: skipped
    [InlineData("2025-03-09T10:00:00", 24, 2, true, "2025-03-09T10:00:54", false)] // test mode: 54 s after leaving
    public void ReturnRemindersFireAtTheSetHour(string leaving, int delay, int startDiff, bool testMode, string? fires, bool keepsSeconds)
    {
        // The clock is set before leaving because the fire time is worked out from the moment of
        // Pause(true), not from when the manager was made.
        WallClock.StartAt(At(leaving));
        var m = Manager(delay, startDiff, testMode);
        Runtime.Pause(true);
        if (fires is null)
        {
            Assert.Empty(service.Scheduled);
            return;
        }
        var n = Assert.Single(service.Scheduled);
        // The expected text is only a prefix: "2025-03-10T19:" leaves the minute open, while the
        // test mode row gives the full time to the second.
        string when = n.FireTime.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
        Assert.StartsWith(fires, when, StringComparison.Ordinal);
        if (keepsSeconds)
        {
            // The minute is random, so it is checked against the default minuteRange of 30, while
            // the seconds are those of leaving: 10:15:20 gives 19:mm:20.
            Assert.InRange(n.FireTime.Minute, 0, 30);
            Assert.Equal(20, n.FireTime.Second);
        }
        Assert.Equal(("Come back", "The crops are ripe.", m.ChannelId), (n.Title, n.Text, n.Channel));
    }

    [Fact]
    public void ADaylightSavingChangeDoesNotShiftTheReminderOffItsHour()
    {
        // Clocks go forward an hour on the night of 29 to 30 March.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 30),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 26));
        var zone = TimeZoneInfo.CreateCustomTimeZone("farm", TimeSpan.FromHours(1), "farm", "farm", "farm summer", [rule]);
        // The zone is one hour ahead of UTC now and two hours ahead after the change, so 19:00 on
        // the 30th is 17:00 UTC. From 10:00 to 19:00 the next day is 33 hours on the clock but 32
        // in real time; adding 33 hours to the leaving instant would give 20:00 local and fail the
        // hour check.
        WallClock.StartAt(At("2025-03-29T09:00:00")); // 10:00 local, the day before the change
        WallClock.Zone = zone;
        Manager(delayInHour: 24);
        Runtime.Pause(true);
        var fire = TimeZoneInfo.ConvertTime(Assert.Single(service.Scheduled).FireTime, zone);
        Assert.Equal((30, 19), (fire.Day, fire.Hour));
    }

    [Fact]
    public void LeavingCancelsThenSchedulesAndTheStorageNoticeSurvives()
    {
        Manager();
        Storage(1800f, 10, id: 1);
        Storage(600f, 10, id: 2);
        // If the full storage were counted, its 60 seconds would be the shortest and the notice
        // would come at Start plus 60.
        Storage(60f, 50, id: 3); // full: cannot be refilled
        var notice = new SceneObject("Notice").AddComponent<ResourceStorageNotificationManager>();
        notice.title = "Full";
        notice.body = "The silo is full.";
        // The notice looks only at the storages in its own list, so they must exist before this
        // call collects them.
        SceneObject.FindAll(notice.resourceStorages, includeInactive: true);

        Runtime.Pause(true);
        // One entry is the manager's reminder and the other the storage notice. The manager
        // cancels the whole schedule on leaving, so that has to happen before the notice is added,
        // or only the reminder would be left.
        Assert.Equal(2, service.Scheduled.Count);
        var full = Assert.Single(service.Scheduled, n => n.Title == "Full");
        // There is one notice for all storages, timed by the one that refills soonest: 600 seconds
        // wins over 1800.
        Assert.Equal(Start.AddSeconds(600), full.FireTime);

        Runtime.Pause(false); // back: everything goes, the other schedulers' too
        Assert.Empty(service.Scheduled);

        // Quitting schedules just as pausing does. The count is 2 again and not 4 because the
        // return emptied the schedule first.
        Runtime.Quit();
        Assert.Equal(2, service.Scheduled.Count);
    }

    [Fact]
    public void NoRefillableStorageSchedulesNoNotice()
    {
        // The hours part of a time span is at most 23, so it never reaches a startDiff of 99 and
        // the reminder is dropped.
        Manager(startDiff: 99); // no reminders either
        // A saved 50 equals the default capacity of 50, so this storage is full.
        Storage(600f, 50);
        var notice = new SceneObject("Notice").AddComponent<ResourceStorageNotificationManager>();
        notice.resourceStorages.Add(SceneObject.FindFirst<ResourceStorage>()!);
        Runtime.Pause(true);
        Assert.Empty(service.Scheduled);
    }

    [Fact]
    public void ANoticeDueWhileAwayShowsAsABannerAndAsksForTheWindowsAttention()
    {
        // WindowAttention is static, so a message left by another test would show up here; it is
        // cleared again at the end for the same reason.
        WindowAttention.Clear();
        Manager(startDiff: 99);
        Storage(30f, 10);
        var notice = new SceneObject("Notice").AddComponent<ResourceStorageNotificationManager>();
        notice.title = "Full";
        notice.resourceStorages.Add(SceneObject.FindFirst<ResourceStorage>()!);
        var content = new SceneObject("Banner content");
        var bannerObject = new SceneObject("Banner");
        bannerObject.SetActive(false);
        var banner = bannerObject.AddComponent<NotificationBanner>();
        banner.content = content;
        banner.holdSeconds = 5f;
        bannerObject.SetActive(true);
        // The banner content starts out active; the first frame lets the banner hide it.
        Step();
        Assert.False(content.ActiveSelf);

        Runtime.Pause(true);
        // The notice is due after the 30 seconds of refilling: at 29 nothing shows yet, and two
        // more seconds take the clock to 31.
        StepSeconds(29f);
        Assert.Null(banner.Current);
        StepSeconds(2f);
        Assert.Equal("Full", banner.Current?.Title);
        Assert.True(content.ActiveSelf);
        Assert.Equal("Full", WindowAttention.Message);
        // These 20 seconds are four times holdSeconds, so the content would be hidden by now if
        // the hold time ran while the player is away.
        StepSeconds(20f); // still away: the banner waits for the player
        Assert.True(content.ActiveSelf);

        Runtime.Pause(false);
        // Back in the game, the 5 seconds of holdSeconds run out within these 6.
        StepSeconds(6f);
        Assert.False(content.ActiveSelf);
        Assert.Empty(service.Scheduled);
        WindowAttention.Clear();
    }

    [Fact]
    public void ANoticeThatCameDueInOneJumpOfTheClockShowsOnReturn()
    {
        Manager(startDiff: 99);
        Storage(600f, 10);
        var notice = new SceneObject("Notice").AddComponent<ResourceStorageNotificationManager>();
        notice.title = "Full";
        notice.resourceStorages.Add(SceneObject.FindFirst<ResourceStorage>()!);
        var banner = new SceneObject("Banner").AddComponent<NotificationBanner>();
        Runtime.Pause(true);
        WallClock.StartAt(Start.AddHours(2)); // away for two hours without a frame (the debug clock, a sleeping machine)
        // Coming back clears the schedule, and no frame has run since the notice fell due. The due
        // notice therefore has to be picked out before the clearing, or the banner would have
        // nothing to show a second later.
        Runtime.Pause(false);
        Assert.Empty(service.Scheduled);
        StepSeconds(1f);
        Assert.Equal("Full", banner.Current?.Title);
    }

    [Fact]
    public void TheScheduleIsKeptInTheFileAndWhatFellDueWhileClosedIsListed()
    {
        var file = new FileNotificationService(Folder);
        LocalNotificationManager.Service = file;
        Manager();
        Runtime.Quit();
        // The fire time is kept so that the entry found after the restart can be matched with the
        // one scheduled here.
        var fire = Assert.Single(file.Scheduled).FireTime;
        Assert.True(File.Exists(Path.Combine(Folder, FileNotificationService.FileName)));

        // The next start, two days on: a fresh process over the same folder.
        Runtime.Reset();
        // Two days is past the reminder, which was set for the evening one day after leaving, so
        // the next start finds it overdue.
        WallClock.StartAt(Start.AddDays(2));
        LocalNotificationManager.Service = new FileNotificationService(Folder);
        var m = Manager();
        var missed = Assert.Single(m.Missed);
        Assert.Equal(("Come back", fire), (missed.Title, missed.FireTime));
        // A new service reads the folder afresh, so this checks what is on disk and not what one
        // instance holds in memory.
        Assert.Empty(new FileNotificationService(Folder).Scheduled);

        var away = new SceneObject("Away").AddComponent<WhileYouWereAway>();
        // The screen shows an entry through the row, title and body of the same index, so one of
        // each is enough for the single missed reminder.
        away.rows.Add(new SceneObject("Row"));
        away.titles.Add(new SceneObject("T").AddComponent<UiText>());
        away.bodies.Add(new SceneObject("B").AddComponent<UiText>());
        Step();
        Assert.Equal("Come back", away.titles[0].Text);
        // Showing the missed entries also takes them off the manager's list, so they are not shown
        // a second time.
        Assert.Empty(m.Missed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"scheduled\": [{\"title\": 5}")]
    [InlineData("[1,2,3]")]
    public void ADamagedScheduleIsLoggedOnceAndReadAsEmpty(string text)
    {
        // The rows are an empty text, an object that is cut short and has a number for a title,
        // and valid JSON whose root is an array.
        File.WriteAllText(Path.Combine(Folder, FileNotificationService.FileName), text);
        var file = new FileNotificationService(Folder);
        Assert.Empty(file.Scheduled);
        Assert.Single(Errors);
        // Damage must not stop the service from working: the next Send writes a good file, which a
        // new service then reads back with one entry.
        file.Send(new ScheduledNotification("a", "b", Start.AddHours(1), "c"));
        Assert.Single(new FileNotificationService(Folder).Scheduled);
    }

    [Fact]
    public void AScheduleThatCannotBeWrittenIsLoggedOnceUntilAWriteGetsThrough()
    {
        // A file where the schedule's folder should be: every write fails, as on a full or read-only disk.
        string blocked = Path.Combine(Folder, "blocked");
        File.WriteAllText(blocked, "");
        var file = new FileNotificationService(blocked);
        // Three sends mean three failed writes but one logged error, since a repeat of the same
        // failure stays quiet.
        for (int i = 0; i < 3; i++) file.Send(new ScheduledNotification("a", "b", Start.AddHours(1 + i), "c"));
        Assert.Single(Errors);
        // The entries stay in memory although none reached the disk, so they can still fire during
        // this run.
        Assert.Equal(3, file.Scheduled.Count);
    }
}
