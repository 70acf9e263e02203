using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Minigames.BullRide;

namespace Hayfield.Game.Tests.Animals;

/// <summary>The ride that looking after farm animals opens, and the ad offer for a while after.</summary>
public sealed class BullRideDomesticTests : AnimalTest
{
    private sealed class FakeOffer : IRideAdOffer
    {
        public int offers;
        public Action<bool>? answer;

        public void Offer(string title, Sprite? icon, string description, string adName, Action<bool> confirmed)
        {
            offers++;
            answer = confirmed;
        }
    }

    [Fact]
    public void ServingEveryAnimalOpensTheRideAndAfterItAnAdOpensItForAWhile()
    {
        var template = DomesticTemplate(x => x.needs.Add(FoodNeed(Grass, 2)));
        var a = template.Prototype.Create_Typed(Vector3.Zero, null, null);
        var b = template.Prototype.Create_Typed(new Vector3(3, 0, 0), null, null);
        var ride = Build<BullRide>();
        var offer = new FakeOffer();
        var toggler = Build<BullrideToggler_Domestic>(t =>
        {
            t.animals.Add(a);
            t.animals.Add(b);
            t.bullRide = ride;
            t.adBasedDuration = 30f;
            t.offer = offer;
        });
        Runtime.Step(FrameSeconds);
        Assert.False(ride.CanBeAllowed);
        Assert.False(ride.IsAllowed);

        // Both want food: the spot shows, locked.
        StepSeconds(5.5f);
        Assert.True(a.NeedAmount > 0 && b.NeedAmount > 0);
        Assert.True(ride.CanBeAllowed);
        Assert.False(ride.IsAllowed);
        Assert.Equal(2, toggler.Waiting);

        // One served is not enough; the second opens it.
        a.MeetNeed(2, true, 1f);
        Assert.False(ride.IsAllowed);
        b.MeetNeed(2, true, 1f);
        Assert.True(ride.IsAllowed);

        // A ride earned by the animals ends: for a while, stepping onto the spot offers another for an ad.
        ride.IsBeingRidden = true;
        ride.IsBeingRidden = false;
        ride.IsAllowed = false;
        Assert.True(toggler.IsAdPeriod);
        toggler.OnTriggerEnter_Player();
        toggler.OnTriggerEnter_Player(); // still inside: asked once
        Assert.Equal(1, offer.offers);
        offer.answer!(false);
        Assert.False(ride.IsAllowed);
        toggler.OnTriggerExit_Player();
        toggler.OnTriggerEnter_Player();
        offer.answer!(true);
        Assert.True(ride.IsAllowed);

        // That ride was the ad's: it starts no new period, and the old one ends (its time up, or the animals asking again).
        ride.IsBeingRidden = true;
        ride.IsBeingRidden = false;
        ride.IsAllowed = false;
        StepSeconds(31f);
        Assert.False(toggler.IsAdPeriod);
        toggler.OnTriggerExit_Player();
        toggler.OnTriggerEnter_Player();
        Assert.Equal(2, offer.offers);
    }
}
