/*
 * Summons the visiting lamb with a debug event and follows a visit to its end. `CallTheLamb`
 * starts the seeded game and returns the lamb, so the fields must be saved before it is called.
 * One test meets the lamb and either watches the ad or declines. The other avoids it until it
 * leaves by itself, then shows that a farm without the fields gets no visit.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.Services.Ads;
using Hayfield.Scenarios.Tests.Harness;
using static Hayfield.Scenarios.Tests.Progression.ProgressionSeed;

namespace Hayfield.Scenarios.Tests.Guide;

/// <summary>The lucky lamb on the real farm: it comes once the fields are bought, offers coins for an ad, and leaves.</summary>
public sealed class LuckyLambScenarios
{
    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    private static AdRewardAnimal? Lamb() => SceneObject.FindFirst<AdRewardAnimal>();

    /// <summary>
    /// Gathers coin pickups lying in the scene, not those the farmer carries. A pickup without
    /// resource info is skipped.
    /// </summary>
    private static List<ResourcePickup> Coins()
    {
        var all = new List<ResourcePickup>();
        SceneObject.FindAll(all);
        return all.Where(p => p.ResourceInfo?.Id == "coin").ToList();
    }

    private static AdRewardAnimal CallTheLamb(Play play)
    {
        play.Start(script: ["{\"t\": 4.0, \"debug\": \"visitor\"}"]);
        // Brings the clock to the debug event at 4.0 s. The wait below then gives the lamb up to 3
        // s to appear.
        play.Run(4f); // the ads load meanwhile
        Assert.True(RunUntil(play, () => Lamb() is not null, 3f), "the lamb did not come");
        return Lamb()!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WalkingIntoTheLambOffersItsCoins_WatchedTheyDrop_EitherWayItLeaves(bool watch)
    {
        using var play = new Play();
        WithFields(play, coins: 0);
        var lamb = CallTheLamb(play);
        Assert.True(lamb.neederIndicatorTarget!.Enabled);
        // The lamb moves, so its position is read through a function, and the walk stops as soon
        // as the offer has been shown.
        Assert.True(play.WalkTo(() => lamb.Transform.Position, 0.5f, 20f, () => lamb.HasShown), $"never met the lamb, at {Player.Transform.Position}");
        var screen = SceneObject.FindFirst<AdRewardScreen>()!;
        Assert.True(screen.SceneObject.ActiveInHierarchy, "the offer screen is up");
        Assert.False(lamb.neederIndicatorTarget.Enabled);

        // It waits while the offer is open.
        var at = lamb.Transform.Position;
        play.Run(2f);
        Assert.True(Vector3.Distance(at, lamb.Transform.Position) < 0.05f, $"it walked from {at} to {lamb.Transform.Position}");

        if (watch)
        {
            screen.OnCollectClicked();
            var brk = SceneObject.FindFirst<SponsoredBreak>()!;
            // Waiting for the break to open first keeps a break that has not begun from passing as
            // one that has ended.
            Assert.True(RunUntil(play, () => brk.IsOpen, 3f), "the sponsored break opened");
            Assert.True(RunUntil(play, () => !brk.IsOpen, 10f), "the break ended");
        }
        else
        {
            screen.OnDeclineClicked();
        }
        play.Run(0.5f);
        Assert.True(lamb.HasConfirmed);
        var coins = Coins().Where(p => p.SceneObject.ActiveInHierarchy).ToList();
        // Adds up values rather than counting pickups, since one pickup can be worth several
        // coins.
        Assert.Equal(watch ? AdRewardVisitors.RewardCoins : 0, coins.Sum(p => p.Value));
        Assert.All(coins, p => Assert.False(p.HasTimeout));

        // Off it trots, and is gone; its spawner may bring another later.
        Assert.True(RunUntil(play, () => !lamb.SceneObject.ActiveInHierarchy, 4f), "the lamb did not leave");
        Assert.Equal(0, AdRewardAnimalSpawner.SpawnedCount);
        // A coin being absorbed needs no more walking. The second that follows lets the last ones
        // arrive, and as the save began with no coins, the total must equal the reward exactly.
        foreach (var c in coins) play.WalkTo(() => c.Transform.Position, 0.4f, 5f, () => !c.SceneObject.ActiveInHierarchy || c.IsBeingAbsorbed);
        play.Run(1f);
        Assert.Equal(watch ? AdRewardVisitors.RewardCoins : 0, Carried("coin"));
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void ALambLeftAloneLeavesAfterItsTimeout_AndNoneComesBeforeTheFields()
    {
        using var play = new Play();
        WithFields(play, coins: 0);
        var lamb = CallTheLamb(play);
        // Out of its way, north of the meadow's middle.
        Assert.True(play.WalkTo(new Vector3(2, 0, 7), 0.8f));
        // Stopping 4 s short leaves room for the time already spent walking. The next wait of up
        // to 6 s reaches past the timeout.
        play.Run(AdRewardVisitors.Timeout - 4f);
        Assert.True(lamb.SceneObject.ActiveInHierarchy);
        Assert.True(RunUntil(play, () => !lamb.SceneObject.ActiveInHierarchy, 6f), "it stayed past its timeout");
        // Shows that it left because time ran out, not because it was met.
        Assert.False(lamb.HasShown);
        Assert.Equal(0, AdRewardAnimalSpawner.SpawnedCount);
        // Scene lookups are static, so the first game is closed before a second one starts.
        play.Quit();

        // A fresh farm: no visits before the second plot.
        using var fresh = new Play();
        fresh.Start(script: ["{\"t\": 1.0, \"debug\": \"visitor\"}"]);
        fresh.Run(3f);
        Assert.Null(Lamb());
    }
}
