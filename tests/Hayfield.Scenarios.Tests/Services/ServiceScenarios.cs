/*
 * Runs the real farm through its notifications, input, debug commands and settings, and checks
 * both the live screens and what is left on disk. The notification scenarios quit the game, then
 * read the schedule with a fresh FileNotificationService on the same folder, so they see the file
 * and not the game's memory. Input is fed straight into the engine and takes effect as the session
 * steps, so each feed is followed by some running time. The settings scenario quits and starts
 * again to show that saved values apply by themselves.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Services;
using Hayfield.Game.UI;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Services;

/// <summary>The farm's notifications, gamepad and settings, played headless on the real content.</summary>
public sealed class ServiceScenarios
{
    /// <summary>
    /// Finds a screen by its scene object's name, hidden ones included, so that a scenario can hold
    /// it before it opens and ask IsShown later.
    /// </summary>
    private static UIScreen Screen(string name)
    {
        var all = new List<UIScreen>();
        SceneObject.FindAll(all, includeInactive: true);
        return all.Single(s => s.SceneObject.Name == name);
    }

    [Theory]
    [InlineData("2026-12-26T08:00:00Z", 1)]  // two days on: the first reminder fell due
    [InlineData("2027-01-05T08:00:00Z", 3)]  // over a week: all three
    [InlineData("2026-12-23T12:00:00Z", 0)]  // back the same day: nothing, and the schedule is cleared
    public void RemindersScheduledOnQuitAreListedAtTheNextStart(string nextStart, int listed)
    {
        using var play = new Play();
        play.Start(startTime: "2026-12-23T10:00:00Z");
        play.Run(0.5f);
        play.Quit();
        string file = Path.Combine(play.Folder, FileNotificationService.FileName);
        // Quitting has put all three reminders on disk; how many are listed later depends only on
        // the next start time.
        Assert.Equal(3, new FileNotificationService(play.Folder).Scheduled.Count);

        play.Start(startTime: nextStart);
        play.Run(1f);
        var away = SceneObject.FindFirst<WhileYouWereAway>(includeInactive: true)!;
        Assert.Equal(listed, away.Listed.Count);
        // The screen shows itself only when there is something to list, so the return on the same
        // day must leave it hidden.
        Assert.Equal(listed > 0, Screen("While you were away screen").IsShown);
        if (listed > 0) Assert.Equal("Your fields are ripe", away.titles[0].Text);
        // The schedule is emptied in all three cases, even when nothing fell due, while the file
        // itself stays.
        Assert.Empty(new FileNotificationService(play.Folder).Scheduled);
        Assert.True(File.Exists(file));
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void LeavingWithTheSiloShortSchedulesTheStorageFullNotice()
    {
        using var play = new Play();
        Economy.MillScenarios.Seed(play, coins: 60, wheat: 0, xp: 0);
        play.Start(startTime: "2026-12-23T10:00:00Z");
        play.Run(0.5f);
        Assert.True(play.WalkTo(new Vector3(18, 0, -10), 0.6f));
        // Searches active objects only, so the hold ends when a storage has appeared in the scene,
        // or after 12 seconds.
        play.Hold(12, () => SceneObject.FindFirst<Game.World.ResourceStorage>() is not null);
        Assert.True(play.WalkTo(new Vector3(23.2f, 0, -14.9f), 0.5f));
        play.Hold(3);
        // Read just before quitting, since the notice's delay is counted from the moment of
        // leaving.
        var leaving = Engine.Hosting.WallClock.UtcNow;
        play.Quit();
        var schedule = new FileNotificationService(play.Folder).Scheduled;
        var notice = Assert.Single(schedule, n => n.Title == Hayfield.Content.Templates.ServiceTuning.StorageFullTitle);
        // Both sides are brought to whole seconds, so the short gap between reading the clock and
        // the quit's own reading rounds away.
        Assert.Equal(Math.Truncate((leaving.AddSeconds(Hayfield.Content.Templates.EconomyTuning.StorageRefillSeconds) - leaving).TotalSeconds),
            Math.Round((notice.FireTime - leaving).TotalSeconds));
    }

    [Fact]
    public void TheSticksLeanWalksTheFarmerAndStartOpensTheSettings()
    {
        using var play = new Play();
        play.Start();
        play.Run(0.5f);
        var farmer = SceneObject.FindFirst<Humanoid_Player>()!;
        var from = farmer.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            // The lean is fed again before each of the 60 steps, which makes one second of
            // walking.
            Engine.Input.Input.FeedStick(new Vector2(1f, 0f));
            play.Session!.Step(1f / 60f, Play.Screen);
        }
        // Centres the stick so that the farmer is no longer being driven when the distance is
        // measured.
        Engine.Input.Input.FeedStick(Vector2.Zero);
        play.Run(0.2f);
        var moved = farmer.Transform.Position - from;
        // A lean to the right must go along positive X, with less than half a unit of drift in Z.
        Assert.True(moved.X > 2f && MathF.Abs(moved.Z) < 0.5f, $"moved {moved}");

        var settings = Screen("Settings screen");
        // The key is held over several frames and then released, and the screen gets 0.3 seconds
        // to open.
        Engine.Input.Input.FeedKey(Engine.Input.Key.Menu, true);
        play.Run(0.1f);
        Engine.Input.Input.FeedKey(Engine.Input.Key.Menu, false);
        play.Run(0.3f);
        Assert.True(settings.IsShown);
        Engine.Input.Input.FeedKey(Engine.Input.Key.Escape, true); // the pad's B
        play.Run(0.1f);
        Engine.Input.Input.FeedKey(Engine.Input.Key.Escape, false);
        play.Run(0.3f);
        Assert.False(settings.IsShown);
    }

    [Fact]
    public void TheDebugPanelShowsTheTuningAndItsSourceAndSendsATestNotice()
    {
        using var play = new Play();
        Directory.CreateDirectory(play.Folder);
        // Only the storage block is in the file, so the panel must call it fetched and still call
        // the bots block built-in.
        File.WriteAllText(Path.Combine(play.Folder, "remote_config.json"), "{\"storage\": {\"refillSeconds\": 600}}");
        play.Start();
        play.Run(0.3f);
        var answer = play.Session!.RunDebug("tuning");
        Assert.True(answer.Ok, answer.Text);
        Assert.Contains("storage (fetched): refillSeconds=600", answer.Text, StringComparison.Ordinal);
        Assert.Contains("bots (built-in):", answer.Text, StringComparison.Ordinal);
        // An unknown block name gets a refusal as its answer, not an exception.
        Assert.False(play.Session.RunDebug("tuning nothing").Ok);

        Assert.True(play.Session.RunDebug("notify 2").Ok);
        play.Run(3f);
        // Current is the notice on show at this moment, so the 3 seconds above must be long enough
        // for it to appear and too short for it to be gone.
        Assert.Equal("Test notice", SceneObject.FindFirst<NotificationBanner>()!.Current?.Title);

        Assert.True(play.Session.RunDebug("rate").Ok);
        play.Run(0.3f);
        Assert.True(Screen("Rate screen").IsShown);
    }

    [Fact]
    public void TheVolumeSlidersAreSavedAsFloats()
    {
        using var play = new Play();
        play.Start();
        play.Run(0.3f);
        Screen("Settings screen").Show();
        play.Run(0.3f);
        var sliders = new List<SliderManager>();
        SceneObject.FindAll(sliders, includeInactive: true);
        // Fixes the order of the sliders, which the indexes 0 and 2 below depend on.
        Assert.Equal([Settings.MusicVolumeKey, Settings.EffectsVolumeKey, "uiScalePercent"], sliders.Select(s => s.key).ToArray());
        sliders[0].Slider!.Value = 0.35f;
        // This slider works in percent while the canvas and the save use a factor: 120 becomes
        // 1.2, stored under a different key from the slider's own.
        sliders[2].Slider!.Value = 120f;
        play.Run(0.1f);
        Assert.Equal(1.2f, Hayfield.Engine.UI.Canvas.UserScale, 4);
        play.Quit();
        // The default of -1 lies outside the volume range, so a missing key can't pass for a saved
        // value.
        Assert.Equal(0.35f, play.ReadSave().GetFloat(Settings.MusicVolumeKey, -1f));
        Assert.Equal(1.2f, play.ReadSave().GetFloat(Settings.UiScaleKey, -1f), 4);
        // The next run's music starts at the saved volume, before the settings were ever opened.
        play.Start();
        play.Run(0.3f);
        Assert.Equal(0.35f, Settings.MusicVolume);
        // The interface comes back at its saved scale too.
        Assert.Equal(1.2f, Hayfield.Engine.UI.Canvas.UserScale, 4);
        var audio = HyperAudioManager.Instance!;
        // The source plays at the requested volume times the setting, so the saved 0.35 must show
        // in the sound and not just in Settings.
        Assert.Equal(audio.RequestedMusicVolume * 0.35f, audio.MusicSource!.Volume, 5);
    }
}
