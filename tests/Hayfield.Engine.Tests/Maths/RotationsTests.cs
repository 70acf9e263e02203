/*
 * Pins down the rotation conventions and the edge cases of Rotations and VectorX. Most tests build
 * a quaternion, apply it to an axis and compare where that axis lands, because q and -q are one
 * rotation and their parts cannot be compared directly. The tables favour inputs where a cross
 * product vanishes or angles are ambiguous: opposite or parallel vectors, zero vectors and pitch
 * at 90 degrees. Exact equality is used where a function must return identity, its input or its
 * target unchanged.
 */
using System.Numerics;
using Hayfield.Engine.Maths;

namespace Hayfield.Engine.Tests.Maths;

public class RotationsTests
{
    /// <summary>
    /// The expected images rest on these axes: +X is right, +Y is up and +Z is forward.
    /// </summary>
    private static readonly Vector3 Right = Vector3.UnitX;
    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// The rows with two angles fix the order. For (90, 90, 0), pitch takes up to forward and yaw
    /// then takes forward to right; with yaw first, up would stay put and end at forward. A
    /// negative pitch looks up: -30 gives a height of sin 30 = 0.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerDirections() => new()
    {
        // angles, vector, image
        { new Vector3(0f, 90f, 0f), Forward, Right },   // yaw right
        { new Vector3(90f, 0f, 0f), Forward, -Up },     // pitch down
        { new Vector3(0f, 0f, 90f), Right, Up },        // roll
        { new Vector3(-30f, 0f, 0f), Forward, new Vector3(0f, 0.5f, MathF.Sqrt(3f) / 2f) },
        // Z first, then X, then Y: up -> -right (roll) -> -right (pitch) -> forward (yaw).
        { new Vector3(0f, 90f, 90f), Up, Forward },
        { new Vector3(90f, 90f, 0f), Up, Right },
    };

    [Theory]
    [MemberData(nameof(EulerDirections))]
    public void Euler_applies_roll_then_pitch_then_yaw(Vector3 angles, Vector3 vector, Vector3 image)
    {
        MathAssert.Near(image, Rotations.Rotate(Rotations.Euler(angles), vector));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -100f)]
    [InlineData(89f, 45f, 10f)]
    [InlineData(90f, 30f, 40f)]   // gimbal lock
    [InlineData(-90f, -60f, 15f)] // gimbal lock
    [InlineData(135f, 0f, 0f)]    // pitch past vertical comes back as another triple
    [InlineData(0.001f, 359.999f, 180f)]
    public void Euler_round_trip_gives_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Rotations.Euler(x, y, z);
        Vector3 angles = Rotations.ToEuler(q);
        foreach (float a in new[] { angles.X, angles.Y, angles.Z })
        {
            Assert.InRange(a, 0f, 359.99999f);
        }

        // Rotations are compared instead of angles because several triples can describe one turn:
        // (135, 0, 0) is the same as (45, 180, 180). In gimbal lock only a combination of yaw and
        // roll is fixed, not each by itself.
        MathAssert.SameRotation(q, Rotations.Euler(angles));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -100f)]
    [InlineData(80f, 300f, 5f)]
    public void ToEuler_gives_back_the_authored_angles_away_from_gimbal_lock(float x, float y, float z)
    {
        Vector3 angles = Rotations.ToEuler(Rotations.Euler(x, y, z));
        // DeltaAngle removes whole turns, so -45 going in and 315 coming out count as equal.
        Assert.Equal(0f, MathX.DeltaAngle(x, angles.X), 3);
        Assert.Equal(0f, MathX.DeltaAngle(y, angles.Y), 3);
        Assert.Equal(0f, MathX.DeltaAngle(z, angles.Z), 3);
    }

    [Fact]
    public void AngleAxis_turns_forward_to_right_about_up_and_ignores_axis_length()
    {
        // The axis is 7 units long, which must not change the 90 degree turn. An axis of zero
        // length has no direction and gives exactly identity.
        MathAssert.Near(Right, Rotations.Rotate(Rotations.AngleAxis(90f, Up * 7f), Forward));
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(90f, Vector3.Zero));
    }

    /// <summary>
    /// Up and -Up are parallel to world up, and the last direction nearly so, which leaves the roll
    /// undefined or badly conditioned.
    /// </summary>
    public static TheoryData<Vector3> LookDirections() => new()
    {
        Forward, -Forward, Right, -Right, Up, -Up,
        new Vector3(1f, 1f, 1f), new Vector3(-0.3f, -5f, 0.01f), new Vector3(0f, 1f, 1e-7f),
    };

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void LookRotation_turns_forward_onto_the_direction_without_NaN(Vector3 direction)
    {
        Quaternion q = Rotations.LookRotation(direction);
        MathAssert.Finite(q);
        MathAssert.Near(Vector3.Normalize(direction), Rotations.Forward(q));

        // The up axis leans toward world up and stays square to forward.
        Vector3 up = Rotations.Up(q);
        // Looking straight up or down makes the up axis horizontal, where this dot is 0, so a
        // little rounding below zero is accepted.
        Assert.True(Vector3.Dot(up, Up) >= -1e-5f);
        Assert.Equal(0f, Vector3.Dot(up, Rotations.Forward(q)), 5);
    }

    [Fact]
    public void LookRotation_of_degenerate_input()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Up));
        // Without a usable up vector the roll is open, so only a finite unit quaternion and the
        // forward direction are checked. The same holds for the parallel case below.
        Quaternion noUp = Rotations.LookRotation(Right, Vector3.Zero);
        MathAssert.Finite(noUp);
        MathAssert.Near(Right, Rotations.Forward(noUp));
        Quaternion parallel = Rotations.LookRotation(-Up * 3f, Up);
        MathAssert.Finite(parallel);
        MathAssert.Near(-Up, Rotations.Forward(parallel));
    }

    [Fact]
    public void LookRotation_keeps_the_requested_up()
    {
        Quaternion q = Rotations.LookRotation(Right, -Up);
        MathAssert.Near(Right, Rotations.Forward(q));
        MathAssert.Near(-Up, Rotations.Up(q));
        // Right is up cross forward. With up pointing down and forward along +X that gives +Z, so
        // the whole frame is fixed and not just two of its axes.
        MathAssert.Near(Forward, Rotations.Right(q));
    }

    /// <summary>
    /// Exactly opposite vectors have a zero cross product, so it cannot supply the turning axis,
    /// and the pair ending in -3.000001 leaves one made mostly of rounding error. Other rows differ
    /// in length, which must not matter.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToPairs() => new()
    {
        { Forward, -Forward },
        { Right, -Right },
        { Up, -Up },
        { new Vector3(1f, 2f, 3f), new Vector3(-1f, -2f, -3f) },
        { new Vector3(1f, 2f, 3f), new Vector3(-1f, -2f, -3.000001f) },
        { Forward, Right * 4f },
        { new Vector3(0.2f, -1f, 0.4f), new Vector3(5f, 1f, -2f) },
        { Up, Up * 2f },
    };

    [Theory]
    [MemberData(nameof(FromToPairs))]
    public void FromToRotation_maps_one_direction_onto_the_other(Vector3 from, Vector3 to)
    {
        Quaternion q = Rotations.FromToRotation(from, to);
        MathAssert.Finite(q);
        // Both sides are normalised because a rotation keeps the length of from, while to may be
        // longer or shorter.
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(Rotations.Rotate(q, from)), 1e-4f);
    }

    [Fact]
    public void FromToRotation_of_a_zero_vector_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Up));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 90f)]
    public void Slerp_clamps_t(float t, float expectedDegrees)
    {
        Quaternion to = Rotations.AngleAxis(90f, Up);
        // A quarter of 90 degrees is 22.5, while t = -1 and t = 2 stop at the two ends.
        MathAssert.SameRotation(Rotations.AngleAxis(expectedDegrees, Up), Rotations.Slerp(Quaternion.Identity, to, t));
    }

    [Fact]
    public void SlerpUnclamped_extrapolates_and_both_take_the_short_way()
    {
        Quaternion to = Rotations.AngleAxis(90f, Up);
        MathAssert.SameRotation(Rotations.AngleAxis(180f, Up), Rotations.SlerpUnclamped(Quaternion.Identity, to, 2f));
        // -to is the same rotation: the halfway point must still be 45 degrees, not 135.
        MathAssert.SameRotation(Rotations.AngleAxis(45f, Up), Rotations.Slerp(Quaternion.Identity, -to, 0.5f));
        // A default (all-zero) quaternion is taken as identity.
        MathAssert.SameRotation(Rotations.AngleAxis(45f, Up), Rotations.Slerp(default, to, 0.5f));
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_limit_and_arrives_exactly()
    {
        Quaternion from = Rotations.Euler(0f, 10f, 0f);
        Quaternion to = Rotations.Euler(30f, 200f, 5f);
        Quaternion current = from;
        int steps = 0;
        // Exact inequality is used, so the loop ends early only if the final step returns the
        // target quaternion itself rather than a close one.
        while (current != to && steps < 100)
        {
            Quaternion next = Rotations.RotateTowards(current, to, 7f);
            // The extra 0.01 degrees allows for rounding when the angle is measured back from the
            // quaternions.
            Assert.True(Rotations.Angle(current, next) <= 7.01f);
            current = next;
            steps++;
        }

        Assert.Equal(to, current);
        // Full steps are taken until the remainder fits in one, so a turn of 22 degrees would take
        // 4 steps: three of 7 and one of 1.
        Assert.Equal(MathF.Ceiling(Rotations.Angle(from, to) / 7f), steps);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(-30f, 30f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 90f)]
    [InlineData(0.05f, 0f)] // within quaternion tolerance
    public void Angle_between_rotations(float turn, float expected)
    {
        Quaternion q = Rotations.AngleAxis(turn, new Vector3(1f, 2f, -1f));
        // The angle is unsigned and goes the short way, so a turn of 270 reads as 90 and -30 as
        // 30.
        Assert.Equal(expected, Rotations.Angle(Quaternion.Identity, q), 2);
        Assert.Equal(0f, Rotations.Angle(q, -q));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void SignedAngle_about_up_is_positive_from_forward_to_right(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // The sign follows the turn about up: forward to right is +90 and forward to left is -90.
        // An exact half turn is reported as +180 and a zero vector gives 0.
        Assert.Equal(expected, VectorX.SignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Up), 2);
    }

    [Fact]
    public void Vector_angle_is_accurate_for_nearly_parallel_vectors()
    {
        // acos of a dot product rounds this to 0; the true angle is about 0.0057 degrees.
        Assert.Equal(1e-4f * MathX.Rad2Deg, VectorX.Angle(Right, new Vector3(1f, 1e-4f, 0f)), 5);
    }

    [Fact]
    public void Projection_and_reflection()
    {
        var v = new Vector3(3f, -2f, 5f);
        // The normal is 10 units long, so its length has to be divided out. A zero normal defines
        // no plane and returns the vector unchanged.
        MathAssert.Near(new Vector3(3f, 0f, 5f), VectorX.ProjectOnPlane(v, Up * 10f));
        Assert.Equal(v, VectorX.ProjectOnPlane(v, Vector3.Zero));
        MathAssert.Near(new Vector3(3f, 2f, 5f), VectorX.Reflect(v, Up));
    }
}
