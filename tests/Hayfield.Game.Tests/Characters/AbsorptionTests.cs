using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Tests.Characters;

public sealed class AbsorptionTests : CharacterTest, IDisposable
{
    private readonly List<long> vibrations = new();
    private readonly List<ResourcePickup> pickedUp = new();

    /// <summary>A vibration service that notes each request.</summary>
    private sealed class Recording(List<long> into) : Game.UI.IHaptics
    {
        public bool SupportsAmplitude => false;

        public int DefaultAmplitude => 0;

        public bool HasVibrator => true;

        public void Vibrate(long milliseconds) => into.Add(milliseconds);

        public void Vibrate(long milliseconds, int amplitude) => into.Add(milliseconds);

        public void Cancel()
        {
        }
    }

    public AbsorptionTests()
    {
        Game.UI.VibrationManager.Service = new Recording(vibrations);
        new SceneObject("Vibration").AddComponent<Game.UI.VibrationManager>().minInterval = 0f;
    }

    public void Dispose() => Game.Services.GameRun.ResetSeams();

    private Humanoid Farmer(float absorbDuration = 0.25f)
    {
        var h = MakeFarmer(setup: f =>
        {
            f.pickupAbsorbDuration = absorbDuration;
            f.resourcePickupVibration = 35;
        });
        h.PickedUp += pickedUp.Add;
        return h;
    }

    [Fact]
    public void A_landed_pickup_touching_the_character_flies_in_and_counts_at_the_end()
    {
        var h = Farmer();
        var template = PickupTemplate(Wood, dropDuration: 0.5f);
        var p = template.Prototype.Create(new Vector3(0, 0.2f, 0.2f), 3, 0f);

        Frames(7); // still hopping: its trigger is off, touching does nothing
        Assert.False(p.IsBeingAbsorbed);
        Assert.False(p.TriggerCollider!.Enabled);

        Frames(2); // landed at 0.5 s; the next fixed step sees the touch
        Assert.True(p.IsBeingAbsorbed);
        Assert.False(p.TriggerCollider.Enabled);
        Assert.Empty(h.Resources);

        Frames(4);
        Assert.Equal(3, h.FindPack(Wood)!.Count);
        Assert.Equal([p], pickedUp);
        Assert.Equal([35L], vibrations);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_flight_follows_the_curves_toward_the_moving_character()
    {
        var h = Farmer(absorbDuration: 0.5f);
        h.pickupAbsorbPositionCurve = Curve.Linear(0f, 0f, 1f, 1f);
        h.pickupAbsorbScaleCurve = Curve.Linear(0f, 1f, 1f, 0f);
        var p = PickupTemplate(Wood).Prototype.Create(new Vector3(4, 0, 0), 1, 0f);
        Frames(9);
        h.AbsorbPickup(p, null);
        Frames(4); // half way
        h.Transform.Position = new Vector3(0, 0, 2); // the character walks on
        Assert.Equal(new Vector3(2, 0, 0), p.Transform.Position);
        Assert.Equal(new Vector3(0.5f), p.Transform.LocalScale);
        Frames(1);
        float k = 5f / 8f;
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0) + (new Vector3(0, 0, 2) - new Vector3(4, 0, 0)) * k, p.Transform.Position) < 1e-5f);
        Frames(3);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Equal(1, h.FindPack(Wood)!.Count);
    }

    [Fact]
    public void With_no_absorb_duration_the_pickup_counts_at_once()
    {
        var h = Farmer(absorbDuration: 0f);
        var p = PickupTemplate(Stone).Prototype.Create(new Vector3(3, 0, 0), 2, 0f);
        var heard = new List<Pickup>();
        h.AbsorbPickup(p, heard.Add);
        Assert.Equal(2, h.FindPack(Stone)!.Count);
        Assert.Equal([p], heard);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_first_armful_of_pickups_flying_in_at_once_allocates_nothing()
    {
        var h = Farmer();
        var template = PickupTemplate(Wood);
        var warm = template.Prototype.Create(new Vector3(3, 0, 0), 1, 0f);
        Frames(9);
        h.AbsorbPickup(warm, null);
        Frames(8);
        // The pool holds the armful before the measuring starts: only the flights are new.
        var armful = new List<ResourcePickup>();
        for (int i = 0; i < PickupAbsorber.FlightsAhead; i++) armful.Add(template.Prototype.Create(new Vector3(3, 0, i * 0.5f), 1, 0f));
        Frames(9);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in armful) h.AbsorbPickup(p, null);
        Frames(8);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1 + PickupAbsorber.FlightsAhead, h.FindPack(Wood)!.Count);
        Assert.Equal(0, used);
    }

    [Fact]
    public void A_pickup_already_flying_is_not_taken_twice()
    {
        var h = Farmer();
        var other = MakeFarmer(id: "bot");
        var p = PickupTemplate(Wood).Prototype.Create(new Vector3(3, 0, 0), 1, 0f);
        h.AbsorbPickup(p, null);
        h.AbsorbPickup(p, null);
        other.AbsorbPickup(p, null);
        Frames(8);
        Assert.Equal(1, h.FindPack(Wood)!.Count);
        Assert.Empty(other.Resources);
    }

    [Fact]
    public void Disabling_while_two_pickups_fly_in_counts_both_once_without_callbacks()
    {
        var h = Farmer(absorbDuration: 1f);
        var template = PickupTemplate(Wood);
        var a = template.Prototype.Create(new Vector3(3, 0, 0), 2, 0f);
        var b = template.Prototype.Create(new Vector3(-3, 0, 0), 5, 0f);
        Frames(9);
        int notified = 0;
        h.AbsorbPickup(a, _ => notified++);
        h.AbsorbPickup(b, _ => notified++);
        Frames(4);

        h.Enabled = false;
        Assert.Equal(7, h.FindPack(Wood)!.Count);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);

        Frames(24); // the flights do not resume and count again
        Assert.Equal(7, h.FindPack(Wood)!.Count);
        Assert.Equal(0, notified);
        Assert.Empty(pickedUp);
        Assert.Empty(vibrations);
    }

    [Fact]
    public void Deactivating_the_character_also_finishes_its_flights()
    {
        var h = Farmer(absorbDuration: 1f);
        var p = PickupTemplate(Wood).Prototype.Create(new Vector3(3, 0, 0), 4, 0f);
        Frames(9);
        h.AbsorbPickup(p, null);
        Frames(2);
        h.SceneObject.SetActive(false);
        Frames(20);
        Assert.Equal(4, h.FindPack(Wood)!.Count);
    }

    [Fact]
    public void Bodies_without_a_resource_pickup_are_ignored()
    {
        var h = Farmer();
        var rock = new SceneObject("Crate");
        rock.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = rock.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        rock.Transform.Position = new Vector3(0, 0.5f, 0);
        var loose = new SceneObject("Loose");
        var looseTrigger = loose.AddComponent<SphereCollider>();
        looseTrigger.IsTrigger = true;
        h.OnTriggerEnter(trigger);
        h.OnTriggerEnter(looseTrigger);
        Frames(4);
        Assert.Empty(h.Resources);
        Assert.Equal(0, Log.ErrorCount);
    }
}
