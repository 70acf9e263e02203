/*
 * Covers the life of wild animals, from blows and the health bar to death and drops, and the
 * spawner that replaces the dead. The damage tests strike one animal directly and count its
 * events. The spawner tests share one builder whose animals have a single health, so one blow is
 * one death, and then step time to follow the respawn timer.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;

namespace Hayfield.Game.Tests.Animals;

/// <summary>Health, death and drops of wild animals, and the spawner that brings them back.</summary>
public sealed class WildAnimalTests : AnimalTest
{
    [Fact]
    public void ThreeBlowsKillAndBlowsAfterDeathAreIgnored()
    {
        var a = WildTemplate(3).Prototype.Create_Typed(Vector3.Zero, null);
        var killed = new List<bool>();
        Action<Animal_Wild, bool> onKill = (_, golden) => killed.Add(golden);
        // This event is static and outlives the test, so the handler is taken off in the finally
        // block even when an assert fails. Otherwise it would go on receiving kills from other
        // tests.
        Animal_Wild.KilledByPlayer += onKill;
        try
        {
            int died = 0, damaged = 0;
            a.Died += _ => died++;
            a.Damaged += _ => damaged++;
            a.ApplyDamage(1, true, false);
            Assert.True(a.healthIndicatorTarget!.Enabled); // a damaged animal shows its bar
            a.ApplyDamage(1, true, false);
            Assert.Equal(1, a.Health);
            a.ApplyDamage(5, true, true); // more than is left: no overflow
            Assert.Equal(0, a.Health);
            Assert.False(a.SceneObject.ActiveSelf);
            Assert.Equal(2, DropCount("milk"));
            a.ApplyDamage(1, true, false); // already dead
            // Three blows landed, the last with 5 against 1 health, and the fourth hit a dead
            // animal, so Damaged is raised three times and Died once.
            Assert.Equal((1, 3), (died, damaged));
            Assert.Equal(new[] { true }, killed);
            Assert.Equal(2, DropCount("milk"));
        }
        finally
        {
            Animal_Wild.KilledByPlayer -= onKill;
        }
    }

    [Fact]
    public void TheHealthBarGoesAfterItsTimeout()
    {
        var a = WildTemplate(3).Prototype.Create_Typed(Vector3.Zero, null);
        Runtime.Step(FrameSeconds);
        a.ApplyDamage(1, false, false);
        // Checks at 0.75 and 1.25 seconds enclose the moment the bar goes, without tying the test
        // to an exact frame.
        StepSeconds(0.75f);
        Assert.True(a.healthIndicatorTarget!.Enabled);
        StepSeconds(0.5f);
        Assert.False(a.healthIndicatorTarget.Enabled);
    }

    /// <summary>
    /// The ladder's first step is the given count and its second is two more, which is what an
    /// upgrade buys. Tests pass the same value for both ends of the delay range, so the wait is
    /// known exactly.
    /// </summary>
    private AnimalSpawner_Wild Spawner(int count, Vector2 delays, bool respawn = true, Action<AnimalSpawner_Wild>? extra = null)
    {
        var template = WildTemplate(1).Prototype;
        var timer = new SceneObject("Timer");
        var fill = FillImage(timer.Transform);
        return Build<AnimalSpawner_Wild>(s =>
        {
            s.animalPrefab = template;
            s.animalCount = Ladder("herd", count, count + 2);
            s.respawn = respawn;
            s.respawnDelayRange = delays;
            s.timer = timer;
            s.timerFill = fill;
            extra?.Invoke(s);
        }, "Spawner");
    }

    [Fact]
    public void DeadAnimalsComeBackOneAfterAnotherWithTheTimerFilling()
    {
        var s = Spawner(2, new Vector2(2f, 2f));
        Runtime.Step(FrameSeconds);
        Assert.Equal(2, s.SpawnedAnimals.Count);
        // The higher index goes first because a dead animal leaves the list at once. Killing index
        // 0 first would move the other into its place and leave index 1 out of range.
        s.SpawnedAnimals[1].ApplyDamage(1, true, false);
        s.SpawnedAnimals[0].ApplyDamage(1, true, false);
        Assert.Equal(2, s.DeadCount);
        Runtime.Step(FrameSeconds);
        Assert.True(s.timer!.ActiveSelf);
        Assert.Equal(0f, s.timerFill!.FillAmount);
        // The dead wait in turn, 2 seconds each: after 1 second the fill is 1 / 2, after 2 the
        // first is back and the timer starts over for the second.
        StepSeconds(1f);
        Assert.Equal(0.5f, s.timerFill.FillAmount, 3);
        StepSeconds(1f);
        Assert.Equal((1, 1), (s.SpawnedAnimals.Count, s.DeadCount));
        Assert.True(s.timer.ActiveSelf);
        StepSeconds(2.25f);
        Assert.Equal((2, 0), (s.SpawnedAnimals.Count, s.DeadCount));
        Assert.False(s.timer.ActiveSelf);
        // A float division of zero by zero gives NaN and does not throw, so a bad fill once nobody
        // is waiting would otherwise pass unseen.
        Assert.False(float.IsNaN(s.timerFill.FillAmount));
    }

    [Fact]
    public void WithoutRespawnTheDeadStayDeadAndTheTimerNeverShows()
    {
        var s = Spawner(1, new Vector2(1f, 1f), respawn: false);
        Runtime.Step(FrameSeconds);
        s.SpawnedAnimals[0].ApplyDamage(1, true, false);
        StepSeconds(5f);
        Assert.Empty(s.SpawnedAnimals);
        Assert.False(s.timer!.ActiveSelf);
    }

    [Fact]
    public void ABoughtCountAddsWhatIsMissingFromTheAnimalsThatAreThere()
    {
        var s = Spawner(3, new Vector2(50f, 50f));
        Runtime.Step(FrameSeconds);
        // Two die and come back: every animal ever spawned is now 5, the herd is still 3.
        s.SpawnedAnimals[0].ApplyDamage(1, true, false);
        s.SpawnedAnimals[0].ApplyDamage(1, true, false);
        // The range is shortened before any frame runs, so two waits of 0.25 fit easily into the 2
        // seconds.
        s.respawnDelayRange = new Vector2(0.25f, 0.25f);
        StepSeconds(2f);
        Assert.Equal(3, s.SpawnedAnimals.Count);
        Assert.Equal(5, s.SpawnedCount);
        s.animalCount!.Upgrade();
        // The upgrade raises the count from 3 to 5, and 5 - 3 living animals means two more.
        // Measured against the 5 ever spawned, it would add none.
        Assert.Equal(5, s.SpawnedAnimals.Count);
    }

    [Fact]
    public void AZeroRespawnDelayIsRefused()
    {
        var s = Spawner(1, Vector2.Zero);
        // The refusal is a message from Validate that names the respawn; building the spawner does
        // not throw.
        Assert.Contains(s.Validate(), p => p.Contains("respawn", StringComparison.Ordinal));
    }
}
