/*
 * Plays the purchase of upgrade rungs from a seeded save through to the live objects they change.
 * A scenario seeds coins, starts the game, walks the farmer onto an upgrade spot and waits for the
 * screen, then clicks a line found by its title. Results are read back from the carried coins, the
 * scene objects and the store. The seed must come before Play.Start, and the screen must be open
 * before a line is looked up.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Game.Progression;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.Tools;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;
using static Hayfield.Scenarios.Tests.Progression.ProgressionSeed;

namespace Hayfield.Scenarios.Tests.Progression;

/// <summary>The fields' upgrade spot on the real farm: bought with coins or an ad, kept in the save.</summary>
public sealed class UpgradeScenarios
{
    /// <summary>
    /// Looks a line up by title among those the scene search returns without asking for inactive
    /// ones, so open the screen first. Single throws when no line or more than one has the title.
    /// </summary>
    private static UpgradeInfoDisplayer Line(string title)
    {
        var lines = new List<UpgradeInfoDisplayer>();
        SceneObject.FindAll(lines);
        return lines.Single(l => l.UpgradeInfo?.Title == title);
    }

    /// <summary>
    /// Includes inactive objects, so the silo is found even while it is hidden; a second storage
    /// for wheat would make Single throw.
    /// </summary>
    private static ResourceStorage Silo()
    {
        var all = new List<ResourceStorage>();
        SceneObject.FindAll(all, includeInactive: true);
        return all.Single(s => s.Resource?.Id == "wheat");
    }

    /// <summary>
    /// Inactive scythes count too, because the tool is put away until the farmer stands in wheat.
    /// The rate comes from the first one found.
    /// </summary>
    private static float ScytheRate()
    {
        var all = new List<Tool_Scythe>();
        SceneObject.FindAll(all, includeInactive: true);
        Assert.NotEmpty(all);
        return all[0].actionRate;
    }

    /// <summary>
    /// Takes the first upgrade spot the scene search returns, which suits the fields' spot; a
    /// scenario after another spot has to pick it by title, as the pens' one does.
    /// </summary>
    private static void OpenAtTheSpot(Play play)
    {
        var spot = SceneObject.FindFirst<UpgradeScreenManager>();
        Assert.NotNull(spot);
        Assert.True(play.WalkTo(spot!.Transform.Position, 0.5f), "reached the upgrade spot");
        Assert.True(RunUntil(play, () => SceneObject.FindFirst<UpgradeScreen>() is not null, 3f), "the upgrade screen opened");
    }

    [Fact]
    public void CoinsBuyASiloAndAQuickerScytheThatLastAfterARestart()
    {
        using var play = new Play();
        WithFields(play, coins: 400);
        play.Start();
        play.Run(1f);
        // Taken before anything is bought, as the base for the 1.2 ratio checked after the
        // restart.
        float before = ScytheRate();
        OpenAtTheSpot(play);

        Line("Wheat silo").OnUpgradeButtonClicked();
        Line("Quicker swings").OnUpgradeButtonClicked();
        // The two purchases take 250 coins together and leave 150.
        Assert.Equal(400 - 150 - 100, Carried("coin"));
        Assert.Equal(100, Silo().Capacity);
        Press(play, Key.Escape);
        play.Run(0.5f);
        Assert.Null(SceneObject.FindFirst<UpgradeScreen>());

        // Quitting and starting again on the same folder rebuilds the farm from the save, so the
        // capacity and swing rate below can't be left over from the first run.
        play.Quit();
        play.Start(startTime: "2026-12-23T10:10:00Z");
        play.Run(1f);
        Assert.Equal(100, Silo().Capacity);
        // The scythe comes out in the wheat and swings at the bought pace.
        Assert.True(play.WalkTo(new System.Numerics.Vector3(19f, 0, -8.5f), 0.8f));
        play.Hold(1f);
        var tool = SceneObject.FindFirst<Game.Characters.Humanoid_Player>()!.EquippedTool;
        Assert.IsType<Tool_Scythe>(tool);
        Assert.Equal(before * 1.2f, tool!.actionRate, 3);
        // The save keeps 1 for the bought rung, not the capacity of 100 that the silo shows.
        Assert.Equal(1, play.ReadSave().GetInt("wheatSiloCapacity"));
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// With true the ad is left to run out and the rung is bought; with false Escape closes it
    /// early and the rung stays at 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutCoinsAnAdBuysTheRungOnlyWhenWatchedToTheEnd(bool watch)
    {
        using var play = new Play();
        WithFields(play, coins: 10);
        play.Start();
        play.Run(5f); // the ad services start and load
        OpenAtTheSpot(play);
        var line = Line("Field bots");
        // With 10 coins in hand the line offers its ad button, so the click below takes the ad
        // route.
        Assert.True(line.adGroup!.ActiveSelf);
        line.OnUpgradeButtonClicked();
        line.OnUpgradeButtonClicked(); // a second press while the ad is on its way asks for nothing more
        var brk = SceneObject.FindFirst<SponsoredBreak>()!;
        Assert.True(RunUntil(play, () => brk.IsOpen, 3f), "the sponsored break opened");
        if (watch)
        {
            // Nothing is pressed here: the break has to close by itself within 10 seconds.
            Assert.True(RunUntil(play, () => !brk.IsOpen, 10f));
        }
        else
        {
            // Lets the break play for 1.5 seconds first, so that Escape interrupts an ad already
            // under way.
            play.Run(1.5f);
            Press(play, Key.Escape);
            Assert.False(brk.IsOpen);
        }
        play.Run(0.5f);
        Assert.Equal(watch ? 1 : 0, play.Session!.Store.GetInt("fieldBots"));
        // Whichever way the break ended, time must run at normal speed again and the 10 coins must
        // be untouched.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(10, Carried("coin"));
        // One ad purchase per line per opening.
        Assert.False(line.adGroup.ActiveSelf && watch);
    }

    [Fact]
    public void ThePensSpotBuysAnotherCow()
    {
        using var play = new Play();
        // The extra pair is added to the bridge and fields payments that WithFields already
        // writes. Of the 300 coins 100 are left at the end, so the extra cow costs 200.
        WithFields(play, coins: 300, ("groundTilePaidPrice_6c5aee99-0a1b-4872-99a0-338c078df910", 150));
        play.Start();
        play.Run(3f);
        static int Cows()
        {
            var all = new List<Game.Animals.AnimalSpawner_Domestic>();
            SceneObject.FindAll(all);
            return all.Single(s => s.groundTileId == "Cow pen").SpawnedCount;
        }
        Assert.Equal(3, Cows());
        var spots = new List<UpgradeScreenManager>();
        SceneObject.FindAll(spots);
        var pens = spots.Single(s => s.title == "Pen upgrades");
        // Walks in two legs, first to the walkway and from there to the spot.
        Assert.True(play.WalkTo(new System.Numerics.Vector3(26.2f, 0, -11.5f), 0.8f), "reached the pens' walkway");
        Assert.True(play.WalkTo(pens.Transform.Position, 0.5f), "reached the pens' spot");
        Assert.True(RunUntil(play, () => SceneObject.FindFirst<UpgradeScreen>() is not null, 3f), "the upgrade screen opened");
        Line("More cows").OnUpgradeButtonClicked();
        Assert.Equal(100, Carried("coin"));
        // The new cow need not appear in the frame of the purchase, so the count gets up to 10
        // seconds to go from 3 to 4.
        Assert.True(RunUntil(play, () => Cows() == 4, 10f), $"{Cows()} cows");
    }

    [Fact]
    public void WithNoFillTheAdButtonSaysSoAndBuysNothing()
    {
        using var play = new Play();
        // Has to be on disk before the start, when the ad services read their settings; a fill
        // rate of 0 leaves them with no ad to show.
        ServicesFile(play, "{\"ads\": {\"fillRate\": 0}}");
        WithFields(play, coins: 10);
        play.Start();
        play.Run(5f);
        OpenAtTheSpot(play);
        Line("Field bots").OnUpgradeButtonClicked();
        play.Run(1f);
        // The break object must exist in the scene even though it did not open; the click ends in
        // a toast instead.
        Assert.False(SceneObject.FindFirst<SponsoredBreak>()!.IsOpen);
        Assert.Equal(0, play.Session!.Store.GetInt("fieldBots"));
        var toast = SceneObject.FindFirst<Game.UI.Toast>()!;
        Assert.Contains("No video", toast.displayText!.Text, StringComparison.Ordinal);
    }
}
