/*
 * Checks the life of a pickup: it hops out of its spawn point, becomes collectible on landing, and
 * ends by being picked up, absorbed or timing out. PickupTemplate supplies a Prototype whose
 * Create either makes a pickup or reuses one from its pool. Frames then advances time in steps of
 * 1/16 s, so 8 frames are half a second and 16 a full one. Since pickups are reused, several tests
 * check that Create resets what the previous use left behind.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Game.Tests.Characters;

namespace Hayfield.Game.Tests.Resources;

public class PickupTests : CharacterTest
{
    /// <summary>
    /// Distance on the ground plane; height is left out so that the hop's arc does not count.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Radius_zero_hops_straight_up_and_down_and_is_collectible_after_the_drop()
    {
        var template = PickupTemplate(Wood, dropDuration: 0.5f, setup: p =>
        {
            // The curve is read at the fraction of the drop that has passed, not at seconds. Two
            // frames are 0.125 s, a quarter of the 0.5 s drop; the curve gives 0.5 there, and with
            // maxHeight 2 the pickup is 1 above its start.
            p.heightCurve = Curve.Linear(0f, 0f, 0.5f, 1f);
            p.maxHeight = 2f;
        });
        var start = new Vector3(1, 0.5f, 1);
        var pickup = template.Prototype.Create(start, 0f);
        Assert.True(pickup.SceneObject.ActiveSelf);
        Assert.False(pickup.TriggerCollider!.Enabled);
        Frames(2); // t = 0.25 -> curve 0.5
        Assert.Equal(new Vector3(1, 0.5f + 2f * 0.5f, 1), pickup.Transform.Position);
        // Seven frames in total, 0.4375 s: still in the air, so the trigger must stay off until
        // the eighth.
        Frames(5);
        Assert.False(pickup.TriggerCollider.Enabled);
        Frames(1); // 0.5 s: landed
        Assert.True(pickup.TriggerCollider.Enabled);
        Assert.Equal(1f, pickup.Transform.Position.X);
        Assert.Equal(1f, pickup.Transform.Position.Z);
    }

    [Fact]
    public void The_hop_covers_its_radius_and_keeps_the_start_height()
    {
        var start = new Vector3(5, 1, 5);
        var pickup = PickupTemplate(Wood).Prototype.Create(start, 2f);
        Frames(8);
        Assert.Equal(2f, Horizontal(start, pickup.Transform.Position), 4);
        Assert.Equal(1f, pickup.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_hop_lands_on_walkable_ground_within_one_unit_of_its_spot()
    {
        // The square reaches 1.5 to each side and its corners lie about 2.12 from the centre, so
        // only short arcs of the radius 2 circle are on it. The worst spot, such as (2, 0), is 0.5
        // from the edge and so within the one unit searched.
        NavSurface.AddWalkable(new NavRect(new Vector2(-1.5f, -1.5f), new Vector2(1.5f, 1.5f)), 0f);
        NavSurface.Rebuild();
        for (int i = 0; i < 12; i++)
        {
            var pickup = PickupTemplate(Wood).Prototype.Create(Vector3.Zero, 2f);
            Frames(8);
            var end = pickup.Transform.Position;
            // Most spots on the circle of radius 2 lie off this square; each is pulled onto it.
            Assert.True(NavSurface.IsWalkable(end), $"landed at {end}");
            Assert.True(Horizontal(Vector3.Zero, end) <= 2.0001f, $"landed at {end}");
            Assert.Equal(0f, end.Y, 4); // the start height, not the ground's
        }
    }

    /// <summary>
    /// At 1/16 s a frame, 160 frames are exactly 10 s and 161 are 10.0625 s. The time runs from
    /// Create, so the 0.5 s drop is part of it, and the limit has to be exceeded, not just reached.
    /// </summary>
    public static TheoryData<int, bool> ExpiryFrames() => new()
    {
        { 160, false }, // exactly 10 s: not yet
        { 161, true }, // the first frame after
    };

    [Theory]
    [MemberData(nameof(ExpiryFrames))]
    public void It_starts_vanishing_on_the_first_frame_after_its_timeout(int frames, bool vanishing)
    {
        var pickup = PickupTemplate(Wood, dropDuration: 0.5f, timeout: 10f).Prototype.Create(Vector3.Zero, 1f);
        Frames(frames);
        Assert.Equal(vanishing, pickup.IsDeactivating);
        Assert.Equal(!vanishing, pickup.TriggerCollider!.Enabled); // a vanishing pickup cannot be taken
    }

    [Fact]
    public void Without_a_vanishing_animation_it_shrinks_and_goes_back_to_its_pool()
    {
        var template = PickupTemplate(Wood, timeout: 1f);
        var pickup = template.Prototype.Create(Vector3.Zero, 1f);
        // The timeout of 1 s is 16 frames, so frame 17 starts the shrinking and five more must
        // finish it.
        Frames(17);
        Assert.True(pickup.IsDeactivating);
        Frames(5);
        Assert.False(pickup.SceneObject.ActiveSelf);
        Frames(1);
        Assert.Same(pickup, template.Prototype.Create(Vector3.Zero, 1f)); // reused, whole again
        // Shrinking changed the scale, so Create has to restore it together with the flag and the
        // timer, or a reused pickup would come back tiny or already expired.
        Assert.Equal(Vector3.One, pickup.Transform.LocalScale);
        Assert.False(pickup.IsDeactivating);
        Assert.Equal(0f, pickup.Timer);
    }

    /// <summary>
    /// The trigger parameter exists in both cases; what decides is whether the controller has the
    /// "Deactivate" state. With it, the pickup stays active until the clip's event calls
    /// OnVanished; without it, the pickup falls back to shrinking and is gone sooner.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vanishing_animation_plays_when_the_controller_has_it_and_its_end_returns_the_pickup(bool controllerHasState)
    {
        var controller = new AnimatorController("PickupAnim");
        controller.AddTrigger(Hayfield.Game.Resources.Pickup.DeactivateTrigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 1f, true));
        if (controllerHasState)
        {
            layer.AddState("Deactivate", new AnimationClip("Vanish", 0.5f, false).AddEvent(1f, nameof(Hayfield.Game.Resources.Pickup.OnVanished)));
            layer.AddAnyStateTransition("Deactivate").If(Hayfield.Game.Resources.Pickup.DeactivateTrigger);
        }
        var template = PickupTemplate(Wood, timeout: 1f, setup: p => p.SceneObject.AddComponent<Animator>().Controller = controller);
        var pickup = template.Prototype.Create(Vector3.Zero, 1f);
        Frames(17);
        Assert.True(pickup.IsDeactivating);
        Frames(4); // past the shrink, not yet the clip's end
        Assert.Equal(controllerHasState, pickup.SceneObject.ActiveSelf);
        // The clip lasts 0.5 s, or 8 frames; this makes nine since vanishing began.
        Frames(5);
        Assert.False(pickup.SceneObject.ActiveSelf);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_pickup_being_absorbed_never_expires()
    {
        // The flight takes 2 s, 32 frames, and starts at frame 12. The timeout would strike after
        // frame 16, the flag is checked at frame 36, and by frame 45 the pickup has arrived and is
        // counted.
        var h = MakeFarmer(setup: f => f.pickupAbsorbDuration = 2f);
        var pickup = PickupTemplate(Wood, timeout: 1f).Prototype.Create(new Vector3(3, 0, 0), 1, 0f);
        Frames(12);
        h.AbsorbPickup(pickup, null);
        Frames(24); // the timeout passes during the flight
        Assert.False(pickup.IsDeactivating);
        Frames(9);
        Assert.Equal(1, h.FindPack(Wood)!.Count);
    }

    [Fact]
    public void A_pickup_told_to_stay_stays_while_the_next_from_its_template_expires()
    {
        var template = PickupTemplate(Wood, timeout: 1f);
        var kept = template.Prototype.Create(Vector3.Zero, 1, 1f);
        // HasTimeout belongs to the single pickup, not to its template: the next one has it on,
        // and so has this one after reuse.
        kept.HasTimeout = false;
        var next = template.Prototype.Create(Vector3.One, 1, 1f);
        Assert.True(next.HasTimeout);
        Frames(64);
        Assert.True(kept.SceneObject.ActiveSelf);
        Assert.False(kept.IsDeactivating);
        Assert.False(next.SceneObject.ActiveSelf);

        kept.OnPickedUp(null); // removed without anyone to count it
        Frames(1);
        // The expired pickup went back to the pool earlier than this one, so the test also expects
        // the latest return to be handed out first.
        var reused = template.Prototype.Create(Vector3.Zero, 1, 1f);
        Assert.Same(kept, reused);
        Assert.True(reused.HasTimeout);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Creating_a_resource_pickup_sets_its_value_and_shows_its_model()
    {
        var template = PickupTemplate(Stone);
        var first = template.Prototype.Create(Vector3.Zero, 4, 1f);
        Assert.Equal(4, first.Value);
        // The model is hidden by hand so that its being active after reuse can only come from
        // Create.
        first.Graphics!.SceneObject.SetActive(false);
        first.OnPickedUp(null);
        Frames(1);
        var again = template.Prototype.Create(Vector3.Zero, 6, 1f);
        Assert.Same(first, again);
        Assert.Equal(6, again.Value);
        Assert.True(again.Graphics!.SceneObject.ActiveSelf);
        Assert.False(again.IsBeingAbsorbed);
    }

    [Fact]
    public void Writing_the_absorbed_flag_switches_the_trigger()
    {
        var pickup = PickupTemplate(Stone).Prototype.Create(Vector3.Zero, 1, 0f);
        // Lets the drop finish first, so that the trigger is already on and the flag alone
        // accounts for both changes.
        Frames(8);
        pickup.IsBeingAbsorbed = true;
        Assert.False(pickup.TriggerCollider!.Enabled);
        pickup.IsBeingAbsorbed = false;
        Assert.True(pickup.TriggerCollider.Enabled);
    }

    [Fact]
    public void Each_kind_names_its_resource_pickup_template()
    {
        var template = PickupTemplate(Wood);
        Wood.pickupPrefab = template.Prototype;
        var p = Wood.PickupPrefab!.Create(Vector3.Zero, 2, 0f);
        Assert.Same(Wood, p.ResourceInfo);
    }
}
