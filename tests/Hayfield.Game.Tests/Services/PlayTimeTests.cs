/*
 * Checks the count of seconds played, the event for each whole minute and the saved moment of
 * leaving. A PlayTimeTracker picks up its total from "playTime" in the store, counts on as the
 * runtime steps, saves at each whole minute and saves again on pause and quit. LastPlayTime is
 * static and reads "lastPlayTime", so it works without a tracker. Saved values must be in the
 * store before MakeTracker, because the tracker starts on an active object.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Services;

namespace Hayfield.Game.Tests.Services;

public sealed class PlayTimeTests : ServiceTest
{
    private static PlayTimeTracker MakeTracker(string name = "PlayTime") => new SceneObject(name).AddComponent<PlayTimeTracker>();

    [Theory]
    [InlineData(59, 1f, 60, new[] { "PlaytimeReached:1" })]
    [InlineData(0, 59.5f, 0, new string[0])] // nothing saved before a whole minute
    [InlineData(0, 121f, 120, new[] { "PlaytimeReached:1", "PlaytimeReached:2" })]
    [InlineData(750, 30f, 780, new[] { "PlaytimeReached:13" })] // 12 min 30 s carries over from the last run
    public void EachNewWholeMinuteIsSavedAndReported(int saved, float played, int expectedSaved, string[] events)
    {
        // The seconds of an unfinished minute carry over: 750 is 12 min 30 s, so 30 more give 780
        // and the event for minute 13.
        Store.SetInt("playTime", saved);
        MakeTracker();
        StepSeconds(played);
        Assert.Equal(expectedSaved, Store.GetInt("playTime", -1));
        Assert.Equal(events, DesignEvents());
    }

    [Fact]
    public void At_166_hours_a_61_second_play_at_60_frames_a_second_still_counts()
    {
        Store.SetInt("playTime", 600000);
        var tracker = MakeTracker();
        // Near 600000 neighbouring float values are 0.0625 apart, so adding 1/60 (about 0.0167) to
        // a float total of that size would round back to the same number on every frame. The 3660
        // frames must still add up to 61 seconds.
        for (int i = 0; i < 61 * 60; i++) Runtime.Step(1f / 60f);
        Assert.Equal(600061, tracker.PlayTime);
        Assert.Equal(600060, Store.GetInt("playTime", -1)); // whole minutes are saved as they are crossed
    }

    [Fact]
    public void PlayTimeCountsRealTimeWhileTheGameIsPaused()
    {
        var tracker = MakeTracker();
        // Scaled time stands still at 0, so the 10 seconds can only come from unscaled time.
        Time.TimeScale = 0f;
        StepSeconds(10f);
        Assert.Equal(10, tracker.PlayTime);
    }

    [Fact]
    public void PlayTimeAndTheMomentOfLeavingSurviveARestart()
    {
        var tracker = MakeTracker();
        StepSeconds(90f);
        Runtime.Quit();
        // Quitting saves the exact total; the last whole minute alone would have left 60.
        Assert.Equal(90, Store.GetInt("playTime", -1));
        Assert.Equal(Start.AddSeconds(90), PlayTimeTracker.LastPlayTime);

        // The next run: a fresh process over the same saved values, an hour later.
        Runtime.Reset();
        Camera.ResetAll();
        WallClock.StartAt(Start.AddHours(1));
        // No tracker exists yet in this run, so the value comes straight from the store. It is
        // still the moment of quitting and not the new clock time.
        Assert.Equal(Start.AddSeconds(90), PlayTimeTracker.LastPlayTime);
        tracker = MakeTracker();
        // 90 and 30 make 120, so this run crosses the second minute only. The first event in the
        // list below is from the run before the restart.
        StepSeconds(30f);

        Assert.Equal(120, tracker.PlayTime);
        Assert.Equal(120, Store.GetInt("playTime", -1));
        Assert.Equal(new[] { "PlaytimeReached:1", "PlaytimeReached:2" }, DesignEvents());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PausingSavesButComingBackDoesNot(bool paused)
    {
        MakeTracker();
        Step();
        // To test the return the game has to be paused first, and that pause saves. The key is
        // deleted afterwards so that only a write on coming back could bring it into being again.
        if (!paused)
        {
            Runtime.Pause(true);
            Store.DeleteKey("lastPlayTime");
        }
        StepSeconds(5f);
        Runtime.Pause(paused);
        Assert.Equal(paused, Store.HasKey("lastPlayTime"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("31/13/2024 25:61")]
    public void AnUnreadableOrMissingLastPlayTimeCountsAsNow(string? saved)
    {
        // The null row leaves the key out altogether, which is a different case from an empty
        // text.
        if (saved is not null) Store.SetString("lastPlayTime", saved);
        // Moving on two seconds sets the present apart from Start, so an answer stuck at the
        // starting time would be noticed.
        StepSeconds(2f);
        Assert.Equal(WallClock.UtcNow, PlayTimeTracker.LastPlayTime);
        Assert.Equal(Start.AddSeconds(2), PlayTimeTracker.LastPlayTime);
    }

    [Fact]
    public void DatesAreSavedAsInvariantRoundTripText()
    {
        // The milliseconds and the +02:00 offset must both be in the text; without the offset the
        // moment read back could be two hours off.
        var moment = new DateTimeOffset(2024, 2, 29, 23, 5, 7, 123, TimeSpan.FromHours(2));
        string text = PlayTimeTracker.FormatDate(moment);
        Assert.Equal("2024-02-29T23:05:07.1230000+02:00", text);
        Store.SetString("lastPlayTime", text);
        Assert.Equal(moment, PlayTimeTracker.LastPlayTime);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void ATrackerThatNeverReadTheTotalWritesNothing(string how)
    {
        Store.SetInt("playTime", 300);
        var o = new SceneObject("PlayTime");
        o.SetActive(false);
        var tracker = o.AddComponent<PlayTimeTracker>();
        // The object has not been active yet, and PlayTime still gives the stored total instead of
        // 0.
        Assert.Equal(300, tracker.PlayTime);
        if (how == "destroy")
        {
            SceneObject.DestroyImmediate(o);
        }
        else
        {
            // Awake, then switched off before its first enabling.
            tracker.Enabled = false;
            o.SetActive(true);
            if (how == "pause") Runtime.Pause(true);
            else Runtime.Quit();
        }
        // A tracker that saved its own count without having loaded the total would replace the 300
        // here.
        Assert.Equal(300, Store.GetInt("playTime", -1));
    }

    [Fact]
    public void ASecondTrackerLogsStaysOffAndWritesNothingWhileTheFirstCounts()
    {
        var first = MakeTracker();
        var second = MakeTracker("PlayTime 2");
        // The tracker that came first stays the instance; the later one is switched off and names
        // its object in the error.
        Assert.False(second.Enabled);
        Assert.Equal(new[] { "There cannot be more than one instance of PlayTimeTracker! (PlayTime 2)" }, Errors);
        StepSeconds(61f);
        Store.SetInt("playTime", 61);

        Runtime.Pause(true);
        // Removing the second tracker must neither clear Instance nor write a total of its own
        // over the 61.
        SceneObject.DestroyImmediate(second.SceneObject);

        Assert.Same(first, PlayTimeTracker.Instance);
        Assert.Equal(61, Store.GetInt("playTime", -1));
        // Two counting trackers would have reported the first minute twice.
        Assert.Equal(new[] { "PlaytimeReached:1" }, DesignEvents());
    }
}
