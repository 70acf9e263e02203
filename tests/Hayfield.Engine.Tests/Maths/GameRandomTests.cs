/*
 * Tests the random generator for its raw output, its seeding and the shapes and ranges built on
 * top. Some tests feed chosen bit patterns straight into the static conversions UnitInclusive,
 * RangeFromUnit and UnitDouble, so the end values are hit for certain instead of by luck. Others
 * draw thousands of values from a fixed seed and check bounds, averages or a chi-square score,
 * which makes a result repeatable. Two tests work on GameRandom.Shared, which is process-wide
 * state, so they reseed it before drawing from it.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Engine.Tests.Maths;

public class GameRandomTests
{
    [Fact]
    public void Generator_matches_the_xoshiro128_reference_output()
    {
        // Reference output of xoshiro128** from the state {1, 2, 3, 4}.
        var random = new GameRandom(1, 2, 3, 4);
        // The first output depends only on the second state word: 2 * 5 = 10, rotated left by 7 is
        // 1280, times 9 is 11520. The state step then turns that word into 0, which is why the
        // second output is 0.
        Assert.Equal(11520u, random.NextUInt());
        Assert.Equal(0u, random.NextUInt());
        Assert.Equal(5927040u, random.NextUInt());
        Assert.Equal(70819200u, random.NextUInt());
    }

    [Fact]
    public void Same_seed_same_sequence_and_reseed_restarts_it()
    {
        // Two generators with one seed run in step while a third has a neighbouring seed. A chance
        // match between seeds does no harm, since one difference in 32 draws is enough.
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        var c = new GameRandom(1235);
        var first = new float[32];
        bool differs = false;
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = a.Range(-5f, 5f);
            Assert.Equal(first[i], b.Range(-5f, 5f));
            differs |= c.Range(-5f, 5f) != first[i];
        }

        Assert.True(differs);
        // By now a is 32 draws into its sequence, so the replay below matches only if Reseed
        // discards that position.
        a.Reseed(1234);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], a.Range(-5f, 5f));
        }
    }

    [Fact]
    public void Shared_reseed_restarts_the_shared_sequence()
    {
        GameRandom.Shared.Reseed(77);
        // The two kinds of draw must be repeated in the same order after the reseed, because both
        // advance the one shared state.
        int x = GameRandom.Shared.Range(0, 1_000_000);
        double y = GameRandom.Shared.NextDouble();
        GameRandom.Shared.Reseed(77);
        Assert.Equal(x, GameRandom.Shared.Range(0, 1_000_000));
        Assert.Equal(y, GameRandom.Shared.NextDouble());
    }

    [Fact]
    public void A_runtime_reset_starts_the_shared_sequence_again_from_seed_0()
    {
        // A run must not go on with the numbers the run before it left (benches and tests run many in one process).
        GameRandom.Shared.Reseed(5);
        // Seed 5 and ten draws move the shared state away from the start of seed 0, so a match
        // below has to come from the reset.
        for (int i = 0; i < 10; i++) GameRandom.Shared.NextUInt();
        Runtime.Reset();
        Assert.Equal(new GameRandom(0).NextUInt(), GameRandom.Shared.NextUInt());
    }

    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(0xFFu, 0f)]          // the low bits do not count
    [InlineData(0xFFFFFFFFu, 1f)]
    [InlineData(0x80000000u, 8388608f / 16777215f)]
    public void Unit_value_reaches_both_ends(uint bits, float expected)
    {
        // The top 24 bits are divided by 16777215, the largest 24-bit value, so all ones give
        // exactly 1. For 0x80000000 the top bits are 8388608, hence the value just above one half.
        Assert.Equal(expected, GameRandom.UnitInclusive(bits));
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1.7f)]
    [InlineData(5f, 2f)]   // reversed bounds
    [InlineData(1e-3f, 1e7f)]
    [InlineData(-0.2f, -0.2f)]
    public void Float_range_returns_both_ends_exactly_and_never_leaves_them(float min, float max)
    {
        // Equality is exact here, with no tolerance: a plain min + (max - min) * t can round to a
        // neighbour of max when t is 1.
        Assert.Equal(min, GameRandom.RangeFromUnit(GameRandom.UnitInclusive(0u), min, max));
        Assert.Equal(max, GameRandom.RangeFromUnit(GameRandom.UnitInclusive(uint.MaxValue), min, max));
        // Reversed bounds such as 5 and 2 are legal for the range, with unit 0 giving 5 and unit 1
        // giving 2, but InRange needs its limits in ascending order.
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        // After the low 8 bits drop, 0x100 is the smallest unit above 0, and the last two patterns
        // both become 16777214, the largest unit below 1. Rounding past an end would be likeliest
        // there.
        foreach (uint bits in new[] { 0x100u, 0x7FFFFFFFu, 0xFFFFFE00u, 0xFFFFFEFFu })
        {
            Assert.InRange(GameRandom.RangeFromUnit(GameRandom.UnitInclusive(bits), min, max), lo, hi);
        }
    }

    [Theory]
    [InlineData(0xFFFFFFFFu, 0xFFFFFFFFu)]
    [InlineData(0u, 0u)]
    public void Double_stays_below_one(uint high, uint low)
    {
        double value = GameRandom.UnitDouble(high, low);
        // The upper limit is the largest double below 1. InRange includes its limits, so this
        // amounts to a strict "less than 1".
        Assert.InRange(value, 0.0, 0.99999999999999989);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Empty_int_range_returns_min_without_drawing(int min, int maxExclusive)
    {
        var random = new GameRandom(9);
        var untouched = new GameRandom(9);
        Assert.Equal(min, random.Range(min, maxExclusive));
        // The twin generator has drawn nothing, so equal next outputs prove that the empty range
        // left the state alone. In the last row an int subtraction of the bounds would wrap to 1
        // and look like a span of one value.
        Assert.Equal(untouched.NextUInt(), random.NextUInt());
    }

    [Theory]
    [InlineData(0, 6, 60_000)]
    [InlineData(-30, -27, 30_000)]
    [InlineData(5, 6, 1_000)]
    public void Int_range_excludes_its_upper_end_and_is_uniform(int min, int maxExclusive, int draws)
    {
        var random = new GameRandom(2024);
        int span = maxExclusive - min;
        var counts = new int[span];
        for (int i = 0; i < draws; i++)
        {
            int value = random.Range(min, maxExclusive);
            Assert.InRange(value, min, maxExclusive - 1);
            // Subtracting min turns the value into a bin index: for -30 to -27 the values -30, -29
            // and -28 go to bins 0, 1 and 2.
            counts[value - min]++;
        }

        // One bin fewer than the span is free, because the counts must add up to draws. A span of
        // 1 has a single bin and scores exactly 0, under its limit of 0.0001.
        Assert.True(ChiSquare(counts, draws) < ChiSquareLimit(span - 1), $"Counts {string.Join(", ", counts)}.");
    }

    [Fact]
    public void Int_range_has_no_modulo_bias_on_a_wide_span()
    {
        // A span of 3 * 2^30: plain "bits % span" would land in the first third half of the time.
        var random = new GameRandom(31);
        var counts = new int[3];
        const int draws = 30_000;
        for (int i = 0; i < draws; i++)
        {
            // The offset reaches 3 * 2^30 - 1, which does not fit an int, so the subtraction is
            // done in long. Shifting by 30 then gives the third it lies in: 0, 1 or 2.
            long offset = (long)random.Range(int.MinValue, 1 << 30) - int.MinValue;
            counts[offset >> 30]++;
        }

        Assert.True(ChiSquare(counts, draws) < ChiSquareLimit(2), $"Counts {string.Join(", ", counts)}.");
    }

    [Fact]
    public void Full_int_range_is_reachable_without_overflow()
    {
        var random = new GameRandom(5);
        bool negative = false;
        bool positive = false;
        for (int i = 0; i < 64; i++)
        {
            // The span is 2^32 - 1, which wraps to -1 in int arithmetic. Seeing both signs shows
            // that the draws are not stuck in one half.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }

        Assert.True(negative && positive);
    }

    [Fact]
    public void Shapes_stay_in_their_bounds_and_are_centred()
    {
        var random = new GameRandom(11);
        const int draws = 20_000;
        Vector3 sphereSum = Vector3.Zero;
        Vector3 surfaceSum = Vector3.Zero;
        Vector2 circleSum = Vector2.Zero;
        for (int i = 0; i < draws; i++)
        {
            Vector2 c = random.InsideUnitCircle();
            Vector3 s = random.InsideUnitSphere();
            Vector3 o = random.OnUnitSphere();
            Assert.True(c.LengthSquared() <= 1f);
            Assert.True(s.LengthSquared() <= 1f);
            Assert.Equal(1f, o.Length(), 5);
            circleSum += c;
            sphereSum += s;
            surfaceSum += o;
        }

        // For even shapes the mean of 20,000 points is typically about 0.005 to 0.007 from the
        // centre, so these limits leave roughly four times that.
        Assert.True((circleSum / draws).Length() < 0.02f);
        Assert.True((sphereSum / draws).Length() < 0.02f);
        Assert.True((surfaceSum / draws).Length() < 0.03f);
    }

    [Fact]
    public void Value_and_NextDouble_cover_the_unit_interval()
    {
        var random = new GameRandom(3);
        // The extremes start at the opposite ends, so the first draw replaces both. About 10 of
        // 10,000 even draws fall within 0.001 of either end.
        float min = 1f;
        float max = 0f;
        for (int i = 0; i < 10_000; i++)
        {
            float v = random.Value;
            double d = random.NextDouble();
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(d, 0.0, 0.99999999999999989);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        Assert.True(min < 0.001f && max > 0.999f);
    }

    /// <summary>
    /// Sums the squared distance of each count from an even share, relative to that share. Counts 9
    /// and 11 from 20 draws give 1/10 + 1/10 = 0.2, and perfectly even counts give 0.
    /// </summary>
    private static double ChiSquare(int[] counts, int draws)
    {
        double expected = (double)draws / counts.Length;
        double sum = 0;
        foreach (int count in counts)
        {
            sum += (count - expected) * (count - expected) / expected;
        }

        return sum;
    }

    // Critical values at p = 0.001: a fair generator fails this about once in a thousand seeds,
    // and the seeds here are fixed.
    private static double ChiSquareLimit(int degreesOfFreedom) => degreesOfFreedom switch
    {
        0 => 0.0001,
        1 => 10.83,
        2 => 13.82,
        5 => 20.52,
        _ => throw new ArgumentOutOfRangeException(nameof(degreesOfFreedom)),
    };
}
