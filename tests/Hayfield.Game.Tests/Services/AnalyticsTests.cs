/*
 * Checks the path of an analytics event from the Track calls, through the backend that holds it,
 * to a line of JSON in a file named after the day. Events wait in memory until something flushes
 * them: a direct Flush, the manager's one-second timer, or the app pausing, quitting or losing the
 * manager. Tests without a manager must therefore call Flush before they read a file. Time comes
 * from a controlled clock, so file names and timestamps are fixed.
 */
using System.Globalization;
using System.Text.Json;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Services;
using static Hayfield.Game.Services.AnalyticsManager;

namespace Hayfield.Game.Tests.Services;

public sealed class AnalyticsTests : ServiceTest
{
    /// <summary>
    /// Points the active backend at the test's own folder. It has to run before the first Track
    /// call, or the event goes to whichever backend was there before.
    /// </summary>
    private JsonLinesAnalyticsBackend UseFolder()
    {
        var backend = new JsonLinesAnalyticsBackend(Folder, "run-1");
        Backend = backend;
        return backend;
    }

    private static AnalyticsServiceManager MakeManager() => new SceneObject("Analytics").AddComponent<AnalyticsServiceManager>();

    /// <summary>
    /// The date in the name is the day on which the test clock starts.
    /// </summary>
    private string TodayFile => Path.Combine(Folder, "analytics-2025-03-09.jsonl");

    [Theory]
    [InlineData(ProgressionStatus.Undefined, 0)]
    [InlineData(ProgressionStatus.Start, 1)]
    [InlineData(ProgressionStatus.Complete, 2)]
    [InlineData(ProgressionStatus.Fail, 3)]
    [InlineData((ProgressionStatus)4, 0)]
    [InlineData((ProgressionStatus)(-1), 0)]
    public void StatusesOutsideOneToThreeAreSentAsUndefined(ProgressionStatus status, int sent)
    {
        // Values outside the range become 0 and are not clamped to the nearest end: 4 gives 0, not
        // 3.
        Assert.Equal(sent, ConvertProgressionStatus(status));
    }

    /// <summary>
    /// Each row holds the call, then the expected kind, status, names and value; design events have
    /// neither status nor value. The calls are wrapped in lambdas so that they run inside the test,
    /// after its backend is in place, and not while the rows are built.
    /// </summary>
    public static TheoryData<Action, string, string?, string[]?, int?> Events => new()
    {
        { () => TrackProgressionEvent(ProgressionStatus.Start, "Minigame_helix", 0), "progression", "Start", ["Minigame_helix"], 0 },
        { () => TrackProgressionEvent(ProgressionStatus.Fail, "Ad", "dog", 0), "progression", "Fail", ["Ad", "dog"], 0 },
        { () => TrackProgressionEvent(ProgressionStatus.Complete, "a", "b", "c", 7), "progression", "Complete", ["a", "b", "c"], 7 },
        { () => TrackProgressionEvent((ProgressionStatus)9, "BullRide", 0), "progression", "Undefined", ["BullRide"], 0 },
        { () => TrackDesignEvent("Order_Sent_10"), "design", null, ["Order_Sent_10"], null },
        { () => TrackDesignEvent("quote \" and \\ and \n and é"), "design", null, ["quote \" and \\ and \n and é"], null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventIsOneLineOfValidJsonWithTimeAndSession(Action track, string kind, string? status, string[]? names, int? value)
    {
        UseFolder();
        track();
        Flush();

        var lines = File.ReadAllLines(TodayFile);
        // The row with a line break in its name depends on this: unescaped, the break would split
        // one event over two lines.
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(kind, root.GetProperty("kind").GetString());
        Assert.Equal("run-1", root.GetProperty("session").GetString());
        var time = DateTimeOffset.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture);
        Assert.Equal(Start, time);
        // The two kinds have different shapes: a design event has a single "name" and no "status"
        // property at all, while a progression event has a "names" array and a number in "value".
        if (status is null)
        {
            Assert.False(root.TryGetProperty("status", out _));
            Assert.Equal(names![0], root.GetProperty("name").GetString());
        }
        else
        {
            Assert.Equal(status, root.GetProperty("status").GetString());
            Assert.Equal(names, root.GetProperty("names").EnumerateArray().Select(e => e.GetString()).ToArray());
            Assert.Equal(value, root.GetProperty("value").GetInt32());
        }
    }

    [Fact]
    public void HeldEventsReachTheFileAfterOneSecondOfRealTimeEvenWithTheGamePaused()
    {
        UseFolder();
        MakeManager();
        // Stops game time, so only a timer that counts real time can still reach the flush.
        Time.TimeScale = 0f;
        TrackDesignEvent("first");
        // 0.875 s is just short of the interval; the 0.125 s below brings it to exactly one
        // second.
        StepSeconds(0.875f);
        Assert.False(File.Exists(TodayFile));

        StepSeconds(0.125f);

        Assert.Single(File.ReadAllLines(TodayFile));
        TrackDesignEvent("second");
        StepSeconds(1f);
        Assert.Equal(2, File.ReadAllLines(TodayFile).Length);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("destroy")]
    public void LeavingTheAppWritesWhatIsHeld(string how)
    {
        UseFolder();
        var manager = MakeManager();
        Step();
        TrackDesignEvent("bye");
        // No time passes between tracking and leaving, so the timer cannot have written the event
        // and each way out must flush by itself.
        Assert.False(File.Exists(TodayFile));

        switch (how)
        {
            case "pause": Runtime.Pause(true); break;
            case "quit": Runtime.Quit(); break;
            default: SceneObject.DestroyImmediate(manager.SceneObject); break;
        }

        Assert.Single(File.ReadAllLines(TodayFile));
    }

    [Fact]
    public void EventsEitherSideOfMidnightGoToTheirOwnDaysFiles()
    {
        // Half a second before midnight, so the one-second step lands half a second into the new
        // year.
        WallClock.StartAt(new DateTimeOffset(2025, 12, 31, 23, 59, 59, 500, TimeSpan.Zero));
        UseFolder();
        TrackDesignEvent("old year");
        StepSeconds(1f);
        TrackDesignEvent("new year");
        // Both events are written by this one flush, so the file must be chosen by the time of
        // each event and not by the time of writing.
        Flush();

        Assert.Equal("analytics-2025-12-31.jsonl", JsonLinesAnalyticsBackend.FileNameFor(new DateTimeOffset(2025, 12, 31, 23, 59, 59, TimeSpan.Zero)));
        Assert.Contains("old year", Assert.Single(File.ReadAllLines(Path.Combine(Folder, "analytics-2025-12-31.jsonl"))), StringComparison.Ordinal);
        Assert.Contains("new year", Assert.Single(File.ReadAllLines(Path.Combine(Folder, "analytics-2026-01-01.jsonl"))), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatCannotBeWrittenLogsOnceKeepsTheEventsAndWritesThemLater()
    {
        // A directory where the day's file should be: opening it fails every time.
        Directory.CreateDirectory(TodayFile);
        var backend = UseFolder();
        MakeManager();
        TrackDesignEvent("a");
        StepSeconds(1f);
        TrackDesignEvent("b");
        // Several more flushes fail during these seconds, yet only the first failure may be
        // logged.
        StepSeconds(3f);

        Assert.Single(Errors);
        // A failed write must not drop anything: both events are still held, including the one
        // tracked after the first failure.
        Assert.Equal(2, backend.PendingCount);

        // With the obstacle gone, the next timed flush creates the file and writes both events,
        // with no new tracking needed.
        Directory.Delete(TodayFile);
        StepSeconds(1f);
        var lines = File.ReadAllLines(TodayFile);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        Assert.Equal(0, backend.PendingCount);
        Assert.Single(Errors);
    }

    [Fact]
    public void AppendingKeepsEarlierLines()
    {
        // The existing line ends with a line break, so an appended event starts on its own line; a
        // file opened for overwriting would leave only one.
        File.WriteAllText(TodayFile, "{\"kind\":\"design\",\"name\":\"yesterday's run\"}\n");
        UseFolder();
        TrackDesignEvent("today");
        Flush();
        Assert.Equal(2, File.ReadAllLines(TodayFile).Length);
    }

    [Fact]
    public void TheDefaultBackendWritesIntoTheProfileFolderOrKeepsEventsInMemory()
    {
        // Setting null makes the next read build a default backend from the current preference
        // store. The store in use here gives it no folder, so events stay in KeptLines and Flush
        // creates no file.
        Backend = null;
        Assert.Null(((JsonLinesAnalyticsBackend)Backend).Folder);
        TrackDesignEvent("kept");
        Assert.Single(((JsonLinesAnalyticsBackend)Backend).KeptLines);
        Flush();
        Assert.Empty(Directory.GetFiles(Folder));

        Prefs.Store = new PreferencesStore(Folder, _ => { });
        // Cleared again because the backend built above has no folder; the new one takes its
        // folder from the store just set.
        Backend = null;
        TrackDesignEvent("written");
        Flush();
        Assert.Equal(Folder, ((JsonLinesAnalyticsBackend)Backend).Folder);
        Assert.True(File.Exists(TodayFile));
    }

    [Fact]
    public void TheServiceStartsOnceAndOneManagerSurvivesSceneLoads()
    {
        // Both scenes make a manager of their own, so loading the second puts a newcomer beside
        // the survivor of the first.
        int a = SceneManager.Register("a", _ => MakeManager());
        int b = SceneManager.Register("b", _ => MakeManager());
        SceneManager.LoadNow(a);
        var first = AnalyticsServiceManager.Instance;
        Assert.NotNull(first);
        Assert.True(AnalyticsServiceManager.Initialized);
        Assert.True(Memory.IsInitialized);

        SceneManager.LoadNow(b);
        // Gives the surplus manager a frame to go before the survivors are counted.
        Step();

        Assert.Same(first, AnalyticsServiceManager.Instance);
        var all = new List<AnalyticsServiceManager>();
        SceneObject.FindAll(all);
        Assert.Single(all);
    }

    [Fact]
    public void TheHelperAssetSendsDesignEvents()
    {
        new AnalyticsHelper().TrackDesignEvent("Shop_Open");
        Assert.Equal(new[] { "Shop_Open" }, DesignEvents());
    }

    [Fact]
    public void AnEventAndItsFlushReuseTheBackendsBuffersAndTheOpenFile()
    {
        var backend = UseFolder();
        // The first rounds may allocate while buffers grow and the file is opened, so they are run
        // before measuring.
        for (int i = 0; i < 3; i++)
        {
            backend.DesignEvent("warm-up");
            backend.Flush();
        }
        long bytes = Allocations.Least(() =>
        {
            backend.DesignEvent("Shop_Open");
            backend.Flush();
        }, 5);
        Assert.Equal(0, bytes);
        // Three warm-up rounds and five measured ones make eight lines, which proves that the
        // measured flushes really wrote.
        Assert.Equal(8, File.ReadAllLines(TodayFile).Length);
        // The backend keeps its file open between flushes, so it is released here.
        backend.Dispose();
    }
}
