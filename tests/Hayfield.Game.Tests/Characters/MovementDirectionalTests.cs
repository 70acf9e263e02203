/*
 * Pins down how a walker steered by a direction moves and turns its rigid body. Each test builds a
 * walker through the fixture, sets MovementDirection or calls LookAt, advances the clock with
 * Frames, then reads back velocity, position or rotation. Steps last 0.02 s, so the expected
 * numbers follow from speed times frames times 0.02. The ground tests place boxes before the
 * walker steps, because its velocity depends on what the probes find in that step.
 */
using System.Numerics;
using Hayfield.Engine.Maths;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Tests.Characters;

public class MovementDirectionalTests : MovementFixture
{
    /// <summary>
    /// Marks a row where no probe finds ground. It lies outside the angles used in the table, so it
    /// cannot be mistaken for a real detour.
    /// </summary>
    private const int NoGround = 999;

    [Theory]
    [InlineData(5f, 0.5f, 1f, 0f, false, 2.5f, 0f)]
    [InlineData(5f, 1f, 0f, 1f, false, 0f, 5f)]
    [InlineData(4f, 0.25f, 0f, -1f, false, 0f, -1f)]
    // Gravity keeps working while walking: the fall does not slow the walk.
    [InlineData(5f, 0.5f, 1f, 0f, true, 2.5f, 0f)]
    public void Without_a_ground_mask_the_body_walks_at_speed_times_ratio(float speed, float ratio, float dx, float dz, bool gravity, float ex, float ez)
    {
        var m = Walker<Movement_Directional>(Vector3.Zero, w => w.linearSpeed = speed, body: b => b.UseGravity = gravity);
        m.LinearSpeedRatio = ratio;
        m.MovementDirection = new Vector3(dx, 0, dz);

        // 50 steps of 0.02 s make one second, so the distance walked equals the velocity: 5 * 0.5
        // gives 2.5 units.
        Frames(50);

        var p = m.Transform.Position;
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ez, p.Z, 3);
        if (gravity) Assert.True(m.MyBody!.Velocity.Y < -9f, $"vertical {m.MyBody.Velocity.Y}");
        else Assert.Equal(0f, p.Y, 5);
    }

    /// <summary>
    /// The rows fix the search order: straight ahead, then growing angles, with the positive side
    /// before the negative one. With max 50 and step 15 that is 0, 15, -15, 30, -30, 45, -45.
    /// Ground at -15 and 30 therefore gives -15, and ground at 60 is out of reach.
    /// </summary>
    public static TheoryData<float, float, int[], int, bool, int> Probes() => new()
    {
        // maxAngle, step, ground under the probes at these angles, ground layer?, trigger?, the angle that decides
        { 50, 15, [30], GroundLayer, false, 30 },
        { 50, 15, [30, -30], GroundLayer, false, 30 },
        { 50, 15, [-15, 30], GroundLayer, false, -15 },
        { 50, 15, [15, -15], GroundLayer, false, 15 },
        { 50, 15, [0, 15, -45], GroundLayer, false, 0 },
        { 50, 15, [-45], GroundLayer, false, -45 },
        { 50, 15, [60, -60], GroundLayer, false, NoGround },
        // An angle that reaches the max is not tried.
        { 45, 15, [45], GroundLayer, false, NoGround },
        { 50, 15, [], GroundLayer, false, NoGround },
        // A mask with no detour range does not move at all.
        { 0, 15, [0], GroundLayer, false, NoGround },
        // A zero step tries straight ahead only (and ends).
        { 50, 0, [15], GroundLayer, false, NoGround },
        { 50, 0, [0], GroundLayer, false, 0 },
        // Only the ground mask counts, and trigger volumes are not ground.
        { 50, 15, [0], 5, false, NoGround },
        { 50, 15, [0], GroundLayer, true, NoGround },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void Ground_probes_try_detours_in_order_and_walk_at_cos_of_the_detour(float maxAngle, float step, int[] grounded, int layer, bool trigger, int expected)
    {
        const float radius = 2f;
        const float speed = 4f;
        foreach (int a in grounded)
        {
            // Angles run from +Z toward +X. At 30 degrees and radius 2 the box centre sits at x =
            // 1, z = 1.732.
            float r = a * MathF.PI / 180f;
            // The tops lie half a unit below the walker, so a probe has to reach down to find
            // them. Neighbouring angles are about 0.52 units apart at this radius and a box is 0.2
            // wide, so each box answers for one angle only.
            var box = GroundBox(new Vector3(radius * MathF.Sin(r), -0.5f, radius * MathF.Cos(r)), new Vector3(0.2f, 0.2f, 0.2f), layer);
            box.IsTrigger = trigger;
        }
        var m = Walker<Movement_Directional>(Vector3.Zero, w =>
        {
            w.linearSpeed = speed;
            w.radius = radius;
            w.groundLayerMask = GroundMask;
            w.stayOnGroundStep = step;
            w.stayOnGroundMaxAngle = maxAngle;
        }, body: b => b.UseGravity = false);
        m.MovementDirection = Vector3.UnitZ;

        // One step is enough: the probes and the resulting velocity belong to the same step.
        Frames(1);

        var v = m.MyBody!.Velocity;
        if (expected == NoGround)
        {
            Assert.Equal(Vector3.Zero, v);
            return;
        }
        float e = expected * MathF.PI / 180f;
        // The speed shrinks with the cosine of the detour, and the direction is then split by sine
        // and cosine. At 30 degrees k = 4 * 0.866 = 3.464, which gives X = 1.732 and Z = 3.
        float k = speed * MathF.Cos(e);
        Assert.Equal(MathF.Sin(e) * k, v.X, 4);
        Assert.Equal(MathF.Cos(e) * k, v.Z, 4);
        Assert.Equal(0f, v.Y);
        // A literal figure checks the length of the velocity without relying on the formula above.
        if (expected == 30) Assert.Equal(0.866f * speed, new Vector2(v.X, v.Z).Length(), 2);
    }

    [Fact]
    public void At_a_cliff_the_character_stands_still_but_turns_toward_the_direction()
    {
        // The box reaches only 0.25 units from the centre while the probes go out 1 unit, so they
        // land past its edge whichever way they turn.
        GroundBox(Vector3.Zero, new Vector3(0.5f, 1, 0.5f));
        var m = Walker<Movement_Directional>(Vector3.Zero, w =>
        {
            w.radius = 1f;
            w.angularSpeed = 90f;
            w.groundLayerMask = GroundMask;
        }, body: b => b.UseGravity = false);
        m.MovementDirection = Vector3.UnitX;

        Frames(10);

        // IsMoving reports the wish to move, not actual travel: it stays true while the velocity
        // is zero.
        Assert.True(m.IsMoving);
        Assert.Equal(Vector3.Zero, m.MyBody!.Velocity);
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        Assert.Equal(18f, Yaw(m.Transform.Rotation), 3); // 90 degrees a second for 0.2 s
    }

    [Theory]
    [InlineData(true, 1f, 0f, true)]
    [InlineData(false, 1f, 0f, false)]
    [InlineData(true, 0f, 0f, false)]
    [InlineData(false, 0f, 0f, false)]
    public void Standing_or_pinned_clears_horizontal_and_angular_velocity_and_keeps_the_fall(bool canMove, float dx, float dz, bool moving)
    {
        // Gravity is off, so the -2 given to the body below must come back unchanged.
        var m = Walker<Movement_Directional>(Vector3.Zero, w => w.linearSpeed = 3, body: b => b.UseGravity = false);
        m.CanMove = canMove;
        m.MovementDirection = new Vector3(dx, 0, dz);
        // Set after the walker is built, so the next step has leftover motion to clear.
        m.MyBody!.Velocity = new Vector3(3, -2, 1);
        m.MyBody.AngularVelocity = new Vector3(1, 1, 1);

        Frames(1);

        Assert.Equal(moving, m.IsMoving);
        var v = m.MyBody.Velocity;
        // NaN spreads through addition, so one test of the sum covers all three components. A zero
        // direction would produce NaN if it were normalized unguarded.
        Assert.False(float.IsNaN(v.X + v.Y + v.Z));
        Assert.Equal(-2f, v.Y);
        if (moving)
        {
            Assert.Equal(3f, v.X, 4);
            return;
        }
        Assert.Equal(new Vector3(0, -2, 0), v);
        Assert.Equal(Vector3.Zero, m.MyBody.AngularVelocity);
        // The spin has to be cleared before the body integrates it, or the rotation would already
        // have drifted from identity.
        Assert.Equal(Quaternion.Identity, m.Transform.Rotation);
    }

    public static TheoryData<float, bool, float, float> Seams() => new()
    {
        // friction, frozen rotation, height of the middle box's top, height of the last box's top
        { 0f, true, 0f, 0f },
        { 0.5f, false, 0f, 0f },
        { 0f, true, 0.005f, 0f },
        { 0f, true, -0.005f, 0.005f },
        { 0.5f, true, 0.005f, -0.005f },
    };

    [Theory]
    [MemberData(nameof(Seams))]
    public void A_body_walks_30_units_over_three_ground_boxes_without_sinking_jittering_or_catching(float friction, bool freeze, float middleTop, float lastTop)
    {
        float[] tops = [0f, middleTop, lastTop];
        // The centres are at x = 0, 12 and 24, so the boxes meet at x = 6 and 18 and together span
        // -6 to 30. The walk from -4 to 26 crosses both seams and ends short of the edge.
        for (int i = 0; i < 3; i++) GroundBox(new Vector3(i * 12, tops[i], 0), new Vector3(12, 1, 12));
        var m = Walker<Movement_Directional>(new Vector3(-4, 0, 0), w =>
        {
            w.linearSpeed = 4f;
            w.groundLayerMask = GroundMask;
        }, withShape: true, body: b =>
        {
            b.Friction = friction;
            b.FreezeRotation = freeze;
        });
        m.MovementDirection = Vector3.UnitX;

        float lastX = m.Transform.Position.X;
        // 375 steps of 0.02 s at 4 units a second make 7.5 s and 30 units.
        for (int f = 0; f < 375; f++)
        {
            Frames(1);
            var p = m.Transform.Position;
            // Between the tops of the boxes under the body's foot (half a unit wide), give or take 3 mm.
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < 3; i++)
            {
                // Clamp gives the nearest point of the box's span, so this skips boxes more than
                // half a unit from the foot. At x = 5.7 the first box is 0 away and the second
                // 0.3, so both tops widen the allowed range.
                if (MathF.Abs(p.X - Math.Clamp(p.X, i * 12 - 6, i * 12 + 6)) > 0.5f) continue;
                lo = MathF.Min(lo, tops[i]);
                hi = MathF.Max(hi, tops[i]);
            }
            Assert.True(p.Y >= lo - 0.003f && p.Y <= hi + 0.003f, $"frame {f} at {p}");
            Assert.InRange(p.X - lastX, 0.0790f, 0.0805f); // 4 u/s on a 50 Hz step, seam or not
            Assert.Equal(0f, p.Z, 3);
            lastX = p.X;
        }
        Assert.Equal(26f, m.Transform.Position.X, 1);
        Assert.True(Rotations.Angle(Rotations.LookRotation(Vector3.UnitX), m.Transform.Rotation) < 0.5f);

        // Stopped, it stays put.
        m.MovementDirection = Vector3.Zero;
        // The stop takes effect in this step, so the resting position is read only after it.
        Frames(1);
        var stop = m.Transform.Position;
        Frames(50);
        Assert.True(Vector3.Distance(stop, m.Transform.Position) < 0.005f, $"{stop} -> {m.Transform.Position}");
    }

    /// <summary>
    /// Each call may turn 90 * 0.02 = 1.8 degrees, so 10 calls give 18. 100 calls would allow 180,
    /// but the turn ends at the target: 45 degrees up for (0, 10, 10), and 90 sideways for (-10, 0,
    /// 0).
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 10, 18f)]
    [InlineData(0f, 10f, 10f, 10, 18f)]
    [InlineData(0f, 10f, 10f, 100, 45f)]
    [InlineData(-10f, 0f, 0f, 100, 90f)]
    public void LookAt_turns_in_3D_by_at_most_angular_speed_a_frame(float x, float y, float z, int frames, float expectedDegrees)
    {
        var m = Walker<Movement_Directional>(Vector3.Zero, w => w.angularSpeed = 90f, body: b => b.UseGravity = false);
        var point = new Vector3(x, y, z);
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            m.LookAt(point);
        }
        Frames(1); // a kinematic-safe turn lands by the next step
        Assert.Equal(expectedDegrees, Rotations.Angle(Quaternion.Identity, m.Transform.Rotation), 1);
        // The angle alone does not tell which way the body turned, so the forward vector must also
        // climb as the point does, to about 0.707.
        if (expectedDegrees == 45f)
        {
            var f = m.Transform.Forward;
            Assert.Equal(Vector3.Normalize(point).Y, f.Y, 3);
        }
    }
}
