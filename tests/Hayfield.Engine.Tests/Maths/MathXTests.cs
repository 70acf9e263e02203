/*
 * Checks the scalar, angle and vector helpers of MathX, mostly as tables of inputs with their
 * expected results. The rows concentrate on places where the simple formula breaks: ties in
 * rounding, the wrap at 360 degrees, empty spans, and lengths whose square leaves the float range.
 * The stepping tests loop until the value equals the target exactly, with a cap so that a helper
 * which never lands fails instead of hanging.
 */
using System.Numerics;
using Hayfield.Engine.Maths;

namespace Hayfield.Engine.Tests.Maths;

public class MathXTests
{
    [Theory]
    [InlineData(4.5f, 4)]
    [InlineData(5.5f, 6)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.49999997f, 0)] // floor(x + 0.5) gets this one wrong
    [InlineData(2.5000002f, 3)]
    [InlineData(-7.6f, -8)]
    [InlineData(16777215f, 16777215)]
    public void RoundToInt_halves_go_to_even(float value, int expected)
    {
        Assert.Equal(expected, MathX.RoundToInt(value));
    }

    [Theory]
    [InlineData(0f, 350f, -10f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-90f, 270f, 0f)]
    [InlineData(10f, -350f, 0f)]
    public void DeltaAngle_is_the_short_way_in_minus180_to_180(float current, float target, float expected)
    {
        // The difference is wrapped to the short way, so 0 to 350 gives -10. A half turn is
        // positive whichever way it was written, so a target of -180 also gives 180.
        Assert.Equal(expected, MathX.DeltaAngle(current, target), 4);
    }

    [Fact]
    public void MoveTowardsAngle_crosses_the_wrap_and_lands_on_the_target()
    {
        float angle = 350f;
        int steps = 0;
        // The exact comparison needs the last step to return the target itself: 370 would be the
        // same direction but would keep the loop going.
        while (angle != 10f && steps < 100)
        {
            angle = MathX.MoveTowardsAngle(angle, 10f, 3f);
            steps++;
        }

        Assert.Equal(10f, angle);
        Assert.Equal(7, steps); // 20 degrees the short way at 3 per step
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_goes_the_short_way_and_clamps(float a, float b, float t, float expectedMod360)
    {
        // Repeat folds the result into one turn, since 350 to 10 at one half may come out as 360
        // or as 0. A quarter of the way from 10 to 350 is 10 - 5 = 5.
        Assert.Equal(expectedMod360, MathX.Repeat(MathX.LerpAngle(a, b, t), 360f), 4);
    }

    [Theory]
    [InlineData(2f, 2f, 5f, 0f)]   // empty span
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void InverseLerp_is_clamped_and_safe_on_an_empty_span(float a, float b, float value, float expected)
    {
        // A descending span works as well: (2.5 - 10) / (0 - 10) = 0.75. With equal ends the
        // division would be by zero, and 0 is expected instead.
        Assert.Equal(expected, MathX.InverseLerp(a, b, value), 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(5f, 1f, 3f, 2f)]
    [InlineData(0.1f, 0.3f, 0.2f, 0.3f)] // close enough: lands exactly, no float residue
    public void MoveTowards_steps_and_lands_exactly(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, MathX.MoveTowards(current, target, maxDelta), 6);
        // Along a single axis the vector overload has to agree with the scalar one, so the same
        // row serves both.
        Vector3 moved = MathX.MoveTowards(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), maxDelta);
        Assert.Equal(expected, moved.X, 6);
    }

    [Fact]
    public void MoveTowards_vector_lands_exactly_on_the_target()
    {
        var target = new Vector3(0.1f, 0.2f, 0.3f);
        Vector3 position = new(5f, -3f, 1f);
        // The start is about 5.9 from the target, so 16 steps of 0.37 are enough and the cap of
        // 100 only stops a failure.
        for (int i = 0; i < 100 && position != target; i++)
        {
            position = MathX.MoveTowards(position, target, 0.37f);
        }

        Assert.Equal(target, position);
    }

    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    public void Approximately_is_relative(float a, float b, bool expected)
    {
        // A gap of about 0.0001 passes at 1000, yet a gap of 0.00001 fails at 1. Two zeros must
        // pass although they give no scale to compare with.
        Assert.Equal(expected, MathX.Approximately(a, b));
    }

    /// <summary>
    /// Squaring 3e-30 gives 0 in float and squaring 3e30 gives infinity, so dividing by a plainly
    /// computed length fails for both, though their directions are well defined. NaN and infinite
    /// parts have no usable direction and must give zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3> NormalizeCases() => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(3f, 0f, 4f), new Vector3(0.6f, 0f, 0.8f) },
        { new Vector3(3e-30f, 0f, -4e-30f), new Vector3(0.6f, 0f, -0.8f) }, // length squared underflows
        { new Vector3(3e30f, 4e30f, 0f), new Vector3(0.6f, 0.8f, 0f) },     // length squared overflows
        { new Vector3(float.NaN, 1f, 0f), Vector3.Zero },
        { new Vector3(float.PositiveInfinity, 0f, 0f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(NormalizeCases))]
    public void SafeNormalize_never_gives_NaN(Vector3 value, Vector3 expected)
    {
        MathAssert.Near(expected, MathX.SafeNormalize(value));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-3f, 4f, -0.6f, 0.8f)]
    [InlineData(3e-30f, 4e-30f, 0.6f, 0.8f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(float.NegativeInfinity, 1f, 0f, 0f)]
    public void SafeNormalize_2D_never_gives_NaN(float x, float y, float ex, float ey)
    {
        Vector2 result = MathX.SafeNormalize(new Vector2(x, y));
        Assert.Equal(ex, result.X, 5);
        Assert.Equal(ey, result.Y, 5);
    }
}
