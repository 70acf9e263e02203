/*
 * Checks the kennel's timed rent, the countdown display that follows it, and the extra drops a
 * rented dog brings. DogSpawner keeps the rent in statics, which outlive a scene, so they are
 * reset before and after each test. Kennel builds a spawner ready to rent; RentDog starts or
 * extends the time, and stepping the runtime runs it down. CorgiTimer only reads the spawner's
 * state into its text and fill.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;
using Hayfield.Game.Workers;

namespace Hayfield.Game.Tests.Animals;

/// <summary>The kennel's rent and the dog's bonus on the pens' animals.</summary>
public sealed class DogTests : AnimalTest, IDisposable
{
    public DogTests()
    {
        DogSpawner.ResetStatics();
        new SceneObject("Runner").AddComponent<SequenceRunner>();
    }

    // The rent and the companion seam are statics: no other test may find a dog here.
    public void Dispose()
    {
        DogSpawner.ResetStatics();
        Hayfield.Game.Animals.Animal_Domestic.CompanionPresent = null;
    }

    /// <summary>
    /// The duration and dog prefab are set while the object is inactive, so activation finds them.
    /// The step at the end gives the kennel its first frame before a test rents.
    /// </summary>
    private static DogSpawner Kennel(float rent = 60f)
    {
        var dogTemplate = new Template<AI_Dog>("Dog", r => r.AddComponent<AI_Dog>());
        var o = new SceneObject("Kennel");
        o.SetActive(false);
        var k = o.AddComponent<DogSpawner>();
        k.rentDuration = rent;
        k.dogPrefab = dogTemplate.Prototype;
        o.SetActive(true);
        Runtime.Step(FrameSeconds);
        return k;
    }

    [Fact]
    public void A_rent_counts_down_from_its_length_and_the_dog_goes_home_just_after_zero()
    {
        var kennel = Kennel(60f);
        var timerObject = new SceneObject("Countdown");
        var fill = timerObject.AddComponent<UiImage>();
        var text = new SceneObject("Text").AddComponent<UiText>();
        var timer = timerObject.AddComponent<CorgiTimer>();
        timer.dogSpawner = kennel;
        timer.timerFill = fill;
        timer.remainingText = text;
        kennel.RentDog();
        // Taken before the first step, so the elapsed time below includes the whole rent.
        float rentedAt = Time.GameTime;
        Runtime.Step(FrameSeconds);
        Assert.True(DogSpawner.DogRented);
        Assert.True(kennel.Dog!.CanMove);
        // One frame into the rent the text still shows the full length.
        Assert.Equal("60s", text.Text);
        while (DogSpawner.DogRented && Time.GameTime < rentedAt + 70f) Runtime.Step(FrameSeconds);
        // Home just after zero, not before.
        Assert.InRange(Time.GameTime - rentedAt, 60f, 60f + 3 * FrameSeconds);
        Assert.False(DogSpawner.DogAvailable);
        Assert.False(kennel.Dog.CanMove);
        // Only the dog's stay ends; the kennel itself remains active.
        Assert.True(kennel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_rent_asked_for_while_one_runs_adds_its_time_and_the_fill_stays_within_one()
    {
        var kennel = Kennel(60f);
        var fill = new SceneObject("Countdown").AddComponent<UiImage>();
        var timer = fill.SceneObject.AddComponent<CorgiTimer>();
        timer.dogSpawner = kennel;
        timer.timerFill = fill;
        kennel.RentDog();
        StepSeconds(10f);
        // A second watched ad (the re-rent offer's, longer than the kennel's) is never for nothing.
        kennel.RentDog(90f);
        Runtime.Step(FrameSeconds);
        // 60 s less the 10 s stepped leaves 50, and the added 90 makes 140. The range allows for
        // the extra frames and float error.
        Assert.InRange(DogSpawner.RentTimer, 139f, 140.1f);
        // The fill is measured against the extended time: 140 over the kennel's own 60 would be
        // far above 1.
        Assert.InRange(fill.FillAmount, 0.99f, 1f);
        // Written straight to the timer, past RentDog, to show that the fill is held at 1 for any
        // larger remainder.
        DogSpawner.RentTimer = 500f;
        Runtime.Step(FrameSeconds);
        Assert.True(fill.FillAmount <= 1f);
    }

    [Fact]
    public void A_new_kennel_forgets_a_rent_of_the_scene_before()
    {
        var old = Kennel();
        old.RentDog();
        Runtime.Step(FrameSeconds);
        Assert.True(DogSpawner.DogRented);
        SceneObject.Destroy(old.SceneObject);
        Runtime.Step(FrameSeconds);
        Kennel();
        Assert.False(DogSpawner.DogRented);
        Assert.False(DogSpawner.DogAvailable);
        // Longer than the old 60 s rent, so its end falls within these steps.
        StepSeconds(70f); // the old rent's countdown changes nothing
        Assert.False(DogSpawner.DogRented);
    }

    [Theory]
    [InlineData(true, true, 5)]   // the player's service with the dog: 2 + 3
    [InlineData(true, false, 2)]  // without it
    [InlineData(false, true, 2)]  // a helper's service never gets the bonus
    public void The_dog_adds_three_drops_to_the_players_service_only(bool isPlayer, bool rented, int drops)
    {
        var kennel = Kennel();
        if (rented) kennel.RentDog();
        var a = DomesticTemplate(x => x.needs.Add(FoodNeed(Grass, 3))).Prototype.Create_Typed(Vector3.Zero, null, null);
        Runtime.Step(FrameSeconds);
        // The first need opens just past 5 s; the 60 s rent is still running then.
        StepSeconds(5.5f);
        Drops.Clear();
        // Meets all 3 wanted, since only a need met in full produces drops.
        a.MeetNeed(3, isPlayer, 1f);
        // Drops leave 0.25 s apart, so five of them need over a second to appear.
        StepSeconds(2f);
        Assert.Equal(drops, DropCount("milk"));
    }
}
