namespace Hayfield.Engine.Maths;

/// <summary>
/// A keyframed curve, cubic Hermite between keys and clamped at both ends:
/// before the first key it holds the first value, after the last key the last value.
/// A curve with one key is constant; an empty curve evaluates to 0.
/// Curves are immutable, so one instance can be shared by every object that uses it.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] keys;

    /// <summary>Builds a curve from keys in any order; keys with equal times keep their given order.</summary>
    public Curve(params ReadOnlySpan<Keyframe> keys)
    {
        this.keys = keys.ToArray();
        for (int i = 0; i < this.keys.Length; i++)
        {
            Keyframe k = this.keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
            {
                throw new ArgumentException(FormattableString.Invariant($"Key {i} has a non-finite time or value: {k}."), nameof(keys));
            }

            if (float.IsNaN(k.InTangent) || float.IsNaN(k.OutTangent))
            {
                throw new ArgumentException(FormattableString.Invariant($"Key {i} has a NaN tangent: {k}."), nameof(keys));
            }
        }

        // Insertion sort: stable, so a step authored as two keys at one time keeps its order.
        for (int i = 1; i < this.keys.Length; i++)
        {
            Keyframe k = this.keys[i];
            int j = i - 1;
            while (j >= 0 && this.keys[j].Time > k.Time)
            {
                this.keys[j + 1] = this.keys[j];
                j--;
            }

            this.keys[j + 1] = k;
        }
    }

    public int Count => keys.Length;

    public ReadOnlySpan<Keyframe> Keys => keys;

    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first key, 0 for an empty curve.</summary>
    public float FirstTime => keys.Length == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key, 0 for an empty curve.</summary>
    public float LastTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>Time span covered by the keys.</summary>
    public float Length => LastTime - FirstTime;

    public float Evaluate(float time)
    {
        Keyframe[] k = keys;
        int n = k.Length;
        if (n == 0)
        {
            return 0f;
        }

        // The negated test also sends NaN to the first value rather than into the search.
        if (!(time > k[0].Time))
        {
            return k[0].Value;
        }

        if (time >= k[n - 1].Time)
        {
            return k[n - 1].Value;
        }

        // Last key with Time <= time; the next key is then strictly later, so the segment has width.
        int lo = 0;
        int hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Hermite(k[lo], k[lo + 1], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float m0 = a.OutTangent;
        float m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1))
        {
            return a.Value;
        }

        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * m0) + (h01 * b.Value) + (h11 * dt * m1);
    }

    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A straight line through two keys (tangents equal to the slope).</summary>
    public static Curve Linear(float time0, float value0, float time1, float value1)
    {
        RequireDistinct(time0, time1);
        float slope = (value1 - value0) / (time1 - time0);
        return new Curve(
            new Keyframe(time0, value0, slope, slope),
            new Keyframe(time1, value1, slope, slope));
    }

    /// <summary>Flat at both keys: starts and ends at rest.</summary>
    public static Curve EaseInOut(float time0, float value0, float time1, float value1)
    {
        RequireDistinct(time0, time1);
        return new Curve(new Keyframe(time0, value0), new Keyframe(time1, value1));
    }

    /// <summary>
    /// A curve through the given points with automatic smooth tangents: flat at peaks and troughs,
    /// and limited so that no segment overshoots its two keys. End tangents follow the end segments.
    /// </summary>
    public static Curve Smooth(params ReadOnlySpan<(float Time, float Value)> points)
    {
        int n = points.Length;
        var sorted = points.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 1; i < n; i++)
        {
            if (!(sorted[i].Time > sorted[i - 1].Time))
            {
                throw new ArgumentException(FormattableString.Invariant($"Two points share the time {sorted[i].Time}."), nameof(points));
            }
        }

        var keys = new Keyframe[n];
        for (int i = 0; i < n; i++)
        {
            float tangent = SmoothTangent(sorted, i);
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, tangent, tangent);
        }

        return new Curve(keys);
    }

    private static float SmoothTangent((float Time, float Value)[] p, int i)
    {
        int n = p.Length;
        if (n < 2)
        {
            return 0f;
        }

        if (i == 0)
        {
            return Slope(p[0], p[1]);
        }

        if (i == n - 1)
        {
            return Slope(p[n - 2], p[n - 1]);
        }

        float left = Slope(p[i - 1], p[i]);
        float right = Slope(p[i], p[i + 1]);
        if (left * right <= 0f)
        {
            return 0f;
        }

        // Three-point derivative for uneven spacing, then the Fritsch-Carlson bound that keeps
        // both neighbouring segments monotone.
        float hl = p[i].Time - p[i - 1].Time;
        float hr = p[i + 1].Time - p[i].Time;
        float m = ((hr * left) + (hl * right)) / (hl + hr);
        float limit = 3f * MathF.Min(MathF.Abs(left), MathF.Abs(right));
        return MathF.CopySign(MathF.Min(MathF.Abs(m), limit), m);
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        (b.Value - a.Value) / (b.Time - a.Time);

    private static void RequireDistinct(float time0, float time1)
    {
        if (!(time0 != time1) || !float.IsFinite(time0) || !float.IsFinite(time1))
        {
            throw new ArgumentException(FormattableString.Invariant($"The two key times must be finite and distinct (got {time0} and {time1})."));
        }
    }
}
