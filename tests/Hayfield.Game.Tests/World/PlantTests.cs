/*
 * Tests a plant that loses health to damage, drops goods for it, changes its look and grows back
 * with time. Each test builds its plant with MakePlant, which gives it 10 health, then damages it
 * or sets Health directly. Drops and looks follow at once from the change, while regrowth, the
 * shake and a delayed appearance need the clock to be stepped. Several tests stop exactly on a
 * time limit and then go one frame further, so they depend on the frame length.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.World;

public class PlantTests : WorldTest
{
    /// <summary>
    /// Each row holds the hits, the drops expected from each and the health left. A full plant is
    /// worth 5 drops, so a hit gives round(taken / 10 x 5), where taken is at most the health that
    /// is left.
    /// </summary>
    public static TheoryData<int[], int[], int> Hits => new()
    {
        // 0.2 x 5 = 1; 0.1 x 5 = 0.5 rounds to the even 0; 0.3 x 5 = 1.5 rounds to 2.
        { new[] { 2, 1, 3 }, new[] { 1, 0, 2 }, 4 },
        // The second hit can only take the 2 that are left: round(2 / 10 x 5) = 1.
        { new[] { 8, 5 }, new[] { 4, 1 }, 0 },
        // Nothing left to take, nothing dropped.
        { new[] { 10, 4 }, new[] { 5, 0 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Drops_follow_the_health_taken_capped_at_what_is_left(int[] hits, int[] drops, int health)
    {
        var plant = MakePlant();
        for (int i = 0; i < hits.Length; i++)
        {
            int before = Drops.Count;
            plant.ApplyDamage(hits[i], false);
            Assert.Equal(drops[i], Drops.Count - before);
        }
        Assert.Equal(health, plant.Health);
        Assert.All(Drops, d => Assert.Equal(("grass", 2, 1f), (d.Kind, d.Value, d.Radius)));
    }

    /// <summary>
    /// The hits of 4 and 6 use up the 10 health and drop 2 + 3 = 5 in both rows. Gold changes the
    /// kind and raises the value from 2 to 6, but not the number of drops.
    /// </summary>
    [Theory]
    [InlineData(false, "grass", 2)]
    [InlineData(true, "goldgrass", 6)]
    public void A_golden_cut_drops_gold_worth_three_times_and_says_so_when_it_dies(bool golden, string kind, int value)
    {
        var plant = MakePlant(new Vector3(3, 0, 1));
        var died = new List<(Plant, bool)>();
        void OnDied(Plant p, bool g) => died.Add((p, g));
        Plant.Died += OnDied;
        try
        {
            plant.ApplyDamage(4, golden);
            Assert.Empty(died); // still standing
            plant.ApplyDamage(6, golden);
        }
        finally
        {
            // Died is a static event, so a handler left on it would outlive this test and hear of
            // other plants. The finally block takes it off even when an assertion fails.
            Plant.Died -= OnDied;
        }
        Assert.Equal([(plant, golden)], died);
        Assert.Equal(5, DropCount(kind));
        Assert.All(Drops, d => Assert.Equal((kind, value, new Vector3(3, 0, 1)), (d.Kind, d.Value, d.Position)));
    }

    /// <summary>
    /// A state fits while health / 10 is not above its threshold, and the last one that fits is
    /// shown. Its band runs from the next threshold up to its own: 0.3 is 0.6 of the way from 0 to
    /// 0.5, so the scale is 0.2 + 0.4 x 0.6 = 0.44.
    /// </summary>
    public static TheoryData<(float, Vector2)[], int, int, float> Looks => new()
    {
        { GrassStates, 10, 0, 1f },
        // Inside the top band (0.5..1): 0.75 is half way from 0.5 to 1.
        { GrassStates, 7, 0, 0.5f + (0.5f * 0.4f) },
        // The middle band runs from 0 to 0.5: a quarter of health is half way up it.
        { GrassStates, 5, 1, 0.6f },
        { GrassStates, 3, 1, 0.2f + (0.4f * 0.6f) },
        // The stump's band has no width: the middle of its range.
        { GrassStates, 0, 2, 0.2f },
        // Two states at the same threshold: the lower one is shown at the middle of its range.
        { new (float, Vector2)[] { (1f, Vector2.One), (0f, new Vector2(0.4f, 0.8f)), (0f, new Vector2(0.2f, 1f)) }, 0, 2, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Health_shows_one_state_scaled_within_its_band((float, Vector2)[] states, int health, int shown, float scale)
    {
        var plant = MakePlant(states: states);
        plant.Health = health;

        // In the row with two thresholds at 0, both ranges have 0.6 as their middle, so the scale
        // cannot tell those states apart and the index has to.
        Assert.Equal(shown, plant.stateIndex);
        for (int i = 0; i < plant.states.Count; i++) Assert.Equal(i == shown, plant.states[i].graphics!.ActiveSelf);
        var s = plant.states[shown].graphics!.Transform.LocalScale;
        Assert.Equal(scale, s.X, 4);
        Assert.Equal(s.X, s.Z);
        Assert.Equal(health > 0, plant.colliders!.ActiveSelf);
        Assert.Equal(health > 0, plant.IsValid);
    }

    [Fact]
    public void No_qualifying_state_hides_all_and_keeps_the_index()
    {
        var plant = MakePlant(states: [(0.8f, Vector2.One), (0.4f, Vector2.One)]);
        Assert.Equal(0, plant.stateIndex);
        Assert.All(plant.states, s => Assert.False(s.graphics!.ActiveSelf)); // 1.0 is above every threshold
        // 0.3 is under both thresholds, and the lower state is the one chosen.
        plant.Health = 3;
        Assert.Equal(1, plant.stateIndex);
    }

    [Fact]
    public void Regrowth_waits_strictly_longer_than_the_interval_and_animates_on_reaching_full()
    {
        var plant = MakePlant();
        var animator = plant.graphics!;
        StepSeconds(1f);
        plant.ApplyDamage(10, false); // cut down at t = 1
        Assert.True(plant.animateGrowth);
        Assert.False(plant.colliders!.ActiveSelf);

        StepSeconds(2f); // t = 3: exactly the interval, not more
        Assert.Equal(0, plant.Health);
        StepSeconds(0.25f);
        Assert.Equal(3, plant.Health);
        Assert.True(plant.colliders.ActiveSelf);
        Assert.False(animator.IsTriggerSet("Animate"));

        // The wait starts again at each growth: 3 health at t = 3.25, 6 at 5.5, 9 at 7.75 and 10
        // at 10. Each takes 2.25 s, as that is the first frame past the 2 s interval.
        StepSeconds(2.25f);
        Assert.Equal(6, plant.Health);
        StepSeconds(4.5f);
        Assert.Equal(10, plant.Health); // 9, then only the 1 missing
        // The cut to 0 set animateGrowth; reaching full health turns it into the trigger and
        // clears it. A plant that was only hit grows back without the trigger.
        Assert.True(animator.IsTriggerSet("Animate"));
        Assert.False(plant.animateGrowth);

        float last = plant.lastGrowTime;
        StepSeconds(5f);
        Assert.Equal(last, plant.lastGrowTime); // a full plant leaves the clock alone
    }

    [Fact]
    public void A_hit_restarts_the_regrowth_clock()
    {
        var plant = MakePlant();
        plant.ApplyDamage(4, false);
        StepSeconds(1.5f);
        plant.ApplyDamage(1, false);
        StepSeconds(1.5f); // 3 s after the first hit, 1.5 s after the second
        Assert.Equal(5, plant.Health);
        StepSeconds(0.75f);
        Assert.Equal(8, plant.Health);
        Assert.False(plant.graphics!.IsTriggerSet("Animate")); // it was never cut down
    }

    /// <summary>
    /// k scales the 5 degree limit of the tilt: 0.5 degrees at full health and 2.5 at half. The row
    /// for 1 health keeps the limit of 2.5.
    /// </summary>
    [Theory]
    [InlineData(10, 0.1f)]
    [InlineData(5, 0.5f)]
    [InlineData(1, 0.5f)]
    public void The_shake_holds_five_poses_two_frames_each_then_resets(int healthAfter, float k)
    {
        var plant = MakePlant();
        var pivot = plant.pivot!;
        plant.Health = healthAfter + 1;
        plant.ApplyDamage(1, false);

        // Five poses of two frames make ten. The pose is read before the step, so frame 0 sees
        // what ApplyDamage set by itself, and the tenth step brings the pivot back to rest.
        for (int frame = 0; frame < 10; frame++)
        {
            var p = pivot.LocalPosition;
            Assert.NotEqual(Vector3.Zero, p);
            Assert.True(MathF.Abs(p.X) <= 0.01f && MathF.Abs(p.Y) <= 0.01f && MathF.Abs(p.Z) <= 0.01f);
            var e = Rotations.ToEuler(pivot.LocalRotation);
            // DeltaAngle turns an angle such as 359.5 into -0.5 before it is held against the
            // limit.
            Assert.True(MathF.Abs(MathX.DeltaAngle(0, e.X)) <= (5 * k) + 1e-3f, $"x {e.X} at frame {frame}");
            Assert.True(MathF.Abs(MathX.DeltaAngle(0, e.Z)) <= (5 * k) + 1e-3f, $"z {e.Z} at frame {frame}");
            Runtime.Step(FrameSeconds);
        }
        Assert.Equal(Vector3.Zero, pivot.LocalPosition);
        Assert.Equal(Quaternion.Identity, pivot.LocalRotation);
    }

    [Fact]
    public void First_enable_shows_full_health_turned_by_a_whole_degree_within_thirty()
    {
        // The heading varies from plant to plant, so twenty are tried; a single one could easily
        // miss a value outside the range.
        for (int n = 0; n < 20; n++)
        {
            var plant = MakePlant();
            Assert.Equal(10, plant.Health);
            Assert.True(plant.states[0].graphics!.ActiveSelf);
            float yaw = Rotations.ToEuler(plant.Transform.Rotation).Y;
            yaw = MathX.DeltaAngle(0, yaw);
            Assert.InRange(yaw, -30.001f, 29.001f);
            Assert.Equal(MathF.Round(yaw), yaw, 3);

            // Enabled again, it keeps its health and heading.
            plant.Health = 4;
            var heading = plant.Transform.Rotation;
            plant.SceneObject.SetActive(false);
            plant.SceneObject.SetActive(true);
            Assert.Equal(4, plant.Health);
            Assert.Equal(heading, plant.Transform.Rotation);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Delayed_appearance_hides_the_plant_then_shows_it_animated(float delay)
    {
        var plant = MakePlant();
        var shown = plant.graphics!.SceneObject;
        plant.DelayAppearance(delay);
        Assert.Equal(delay <= 0, shown.ActiveSelf);
        if (delay > 0)
        {
            // Only the graphics object is hidden. It appears in the frame that reaches the delay,
            // unlike regrowth, which needs more than its interval.
            StepSeconds(delay - FrameSeconds);
            Assert.False(shown.ActiveSelf);
            Runtime.Step(FrameSeconds); // the frame in which the delay has passed
        }
        Assert.True(shown.ActiveSelf);
        Assert.True(plant.graphics.IsTriggerSet("Animate"));
    }
}
