/*
 * Checks Curve, which interpolates between keys with cubic Hermite segments. The tests compare
 * Evaluate with values worked out by hand, then cover the special cases: few or no keys, two keys
 * at one time, infinite tangents and times outside the range. The factory methods are checked for
 * their shape and for refusing bad spans, and Evaluate for allocating nothing.
 */
using Hayfield.Engine.Maths;

namespace Hayfield.Engine.Tests.Maths;

public class CurveTests
{
    // Keys (0, 0, out 2) and (2, 4, in -1): values worked out by hand from the Hermite basis.
    private static readonly Curve Tangents = new(
        new Keyframe(2f, 4f, -1f, 0f),
        new Keyframe(0f, 0f, 0f, 2f));

    /// <summary>
    /// The curve is declared with its later key first, so these cases also show that the
    /// constructor puts keys in order of time.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]        // on the first key
    [InlineData(2f, 4f)]        // on the last key
    [InlineData(0.5f, 1.28125f)] // s = 0.25: 0.140625*2*2 + 0.15625*4 + (-0.046875)*2*(-1)
    [InlineData(1f, 2.75f)]     // s = 0.5: 0.125*2*2 + 0.5*4 + (-0.125)*2*(-1)
    [InlineData(-5f, 0f)]       // clamped before
    [InlineData(9f, 4f)]        // clamped after
    [InlineData(float.NaN, 0f)] // NaN never leaks out
    public void Hermite_with_tangents(float time, float expected)
    {
        Assert.Equal(expected, Tangents.Evaluate(time), 5);
    }

    [Fact]
    public void Keys_are_hit_exactly_inside_a_longer_curve()
    {
        var curve = new Curve(
            new Keyframe(0f, 1f, 0f, 3f),
            new Keyframe(0.3f, -2f, 5f, -5f),
            new Keyframe(0.7f, 0.5f, 1f, 1f),
            new Keyframe(1f, 7f, 0f, 0f));
        // At either end of a segment the tangent weights are zero, so even steep tangents such as
        // 5 and -5 must not shift the value at a key.
        foreach (Keyframe key in curve.Keys)
        {
            Assert.Equal(key.Value, curve.Evaluate(key.Time), 5);
        }

        Assert.Equal(4, curve.Count);
        Assert.Equal(0f, curve.FirstTime);
        Assert.Equal(1f, curve.LastTime);
        Assert.Equal(1f, curve.Length);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Single_key_is_constant_and_empty_is_zero(float time)
    {
        // The times lie on both sides of the key at 1, and its tangents of 9 must have no effect,
        // since there is no segment to shape.
        Assert.Equal(2.5f, new Curve(new Keyframe(1f, 2.5f, 9f, 9f)).Evaluate(time));
        Assert.Equal(2.5f, Curve.Constant(2.5f).Evaluate(time));
        var empty = new Curve();
        Assert.Equal(0f, empty.Evaluate(time));
        Assert.Equal(0f, empty.Length);
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_step_in_authored_order()
    {
        var step = new Curve(
            new Keyframe(0f, 0f),
            new Keyframe(1f, 0f),
            new Keyframe(1f, 10f),
            new Keyframe(2f, 10f));
        Assert.Equal(0f, step.Evaluate(0.999f), 4);
        // At the shared time the key listed later wins. Just before it, the segment between the
        // first two keys still gives 0, so the order of equal keys must survive sorting.
        Assert.Equal(10f, step.Evaluate(1f));
        Assert.Equal(10f, step.Evaluate(1.5f));
    }

    [Fact]
    public void Infinite_tangent_holds_the_left_value()
    {
        // An infinite tangent must be handled apart from the Hermite sum, where it would give an
        // infinite or NaN result. The value stays at 3 until the next key is reached.
        var held = new Curve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 8f));
        Assert.Equal(3f, held.Evaluate(0.99f));
        Assert.Equal(8f, held.Evaluate(1f));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 6f)]
    public void Linear_is_a_straight_line(float time, float expected)
    {
        // The slope is (6 - 2) / 1 = 4, so at 0.25 the value is 2 + 0.25 * 4 = 3.
        Assert.Equal(expected, Curve.Linear(0f, 2f, 1f, 6f).Evaluate(time), 5);
    }

    [Fact]
    public void EaseInOut_starts_and_ends_at_rest()
    {
        // With flat ends the curve is 3s² - 2s³, which gives about 0.0003 at s = 0.01 and about
        // 0.9997 at s = 0.99.
        Curve ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // Flat ends: the first 1% moves much less than 1% of the way.
        Assert.True(ease.Evaluate(0.01f) < 0.001f);
        Assert.True(ease.Evaluate(0.99f) > 0.999f);
    }

    [Fact]
    public void Factories_reject_a_zero_width_span()
    {
        // A span of zero width has no defined slope, and a NaN time has no place in the key order,
        // so both are refused on construction.
        Assert.Throws<ArgumentException>(() => Curve.Linear(1f, 0f, 1f, 5f));
        Assert.Throws<ArgumentException>(() => Curve.EaseInOut(1f, 0f, 1f, 5f));
        Assert.Throws<ArgumentException>(() => Curve.Smooth((0f, 0f), (0f, 1f)));
        Assert.Throws<ArgumentException>(() => new Curve(new Keyframe(float.NaN, 0f)));
    }

    [Fact]
    public void Smooth_is_flat_at_a_peak_and_passes_through_every_point()
    {
        // A hop: up and back down.
        Curve hop = Curve.Smooth((1f, 0f), (0f, 0f), (0.5f, 1f));
        // Index 1 counts in time order, so it is the peak at 0.5, although that point was passed
        // last. The slopes beside it are 2 and -2, and the change of sign calls for a flat
        // tangent.
        Assert.Equal(0f, hop[1].InTangent);
        Assert.Equal(0f, hop[1].OutTangent);
        Assert.Equal(0f, hop.Evaluate(0f));
        Assert.Equal(1f, hop.Evaluate(0.5f));
        Assert.Equal(0f, hop.Evaluate(1f));
        Assert.True(hop.Evaluate(0.25f) is > 0f and < 1f);
    }

    [Fact]
    public void Smooth_never_overshoots_monotone_data()
    {
        // A sharp jump between gentle stretches: plain Catmull-Rom tangents overshoot here.
        (float, float)[] points = [(0f, 0f), (1f, 0.1f), (1.2f, 5f), (3f, 5.2f), (3.1f, 9f)];
        // The segment slopes run about 0.1, 24.5, 0.11 and 38, so a tangent that simply averaged
        // its neighbours would be far too steep for the gentle stretches.
        Curve curve = Curve.Smooth(points);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            (float t0, float v0) = points[i];
            (float t1, float v1) = points[i + 1];
            float previous = v0;
            for (int step = 1; step <= 50; step++)
            {
                float value = curve.Evaluate(t0 + ((t1 - t0) * step / 50f));
                // The points only rise, so each sample must stay between the two ends of its
                // segment and not fall below the one before. The slack of 1e-5 allows for float
                // rounding.
                Assert.InRange(value, v0 - 1e-5f, v1 + 1e-5f);
                Assert.True(value >= previous - 1e-5f, $"Curve goes down inside segment {i}.");
                previous = value;
            }
        }
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        Curve curve = Curve.Smooth((0f, 0f), (0.2f, 1f), (0.5f, 0.3f), (1f, 2f));
        // Evaluates once before the measurement, so that first-call work falls outside it.
        float sum = curve.Evaluate(0.1f);
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // Times run from 0 to about 1.3, past the last key at 1, so the clamped path is
                // measured as well.
                sum += curve.Evaluate(i * 0.0013f);
            }
        });
        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(sum));
    }
}
