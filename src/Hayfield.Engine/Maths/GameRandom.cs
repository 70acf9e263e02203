using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hayfield.Engine.Maths;

/// <summary>
/// Seedable random source for everything random in the game. It runs its own xoshiro128**
/// generator, so one seed gives the same sequence on every runtime and platform; no draw goes
/// through floating-point library functions. Not thread-safe: use it from the main thread.
/// </summary>
public sealed class GameRandom
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public GameRandom(int seed)
    {
        Reseed(seed);
    }

    // Raw state, for checking the generator against its published reference output.
    internal GameRandom(uint s0, uint s1, uint s2, uint s3)
    {
        if ((s0 | s1 | s2 | s3) == 0)
        {
            throw new ArgumentException("The all-zero state never leaves zero.");
        }

        this.s0 = s0;
        this.s1 = s1;
        this.s2 = s2;
        this.s3 = s3;
    }

    /// <summary>The game's shared source. It starts from seed 0; the app reseeds it from --seed.</summary>
    public static GameRandom Shared { get; } = new(0);

    /// <summary>Restarts the sequence as if this source had just been created with <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        // SplitMix64 spreads any seed, 0 included, over the whole state.
        ulong x = unchecked((ulong)(long)seed);
        ulong a = SplitMix64(ref x);
        ulong b = SplitMix64(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => UnitInclusive(NextUInt());

    /// <summary>Uniform in [0, 1), 24 bits.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [0, 1), 53 bits.</summary>
    public double NextDouble() => UnitDouble(NextUInt(), NextUInt());

    /// <summary>
    /// Uniform between min and max, both ends included and returned exactly at the generator's
    /// extremes. Reversed bounds work the same way. Note that two int arguments pick the int overload.
    /// </summary>
    public float Range(float min, float max) => RangeFromUnit(UnitInclusive(NextUInt()), min, max);

    /// <summary>
    /// Uniform integer in [min, maxExclusive), without modulo bias. When min is not below
    /// maxExclusive the range is empty and min is returned (no draw is made).
    /// </summary>
    public int Range(int min, int maxExclusive)
    {
        if (min >= maxExclusive)
        {
            return min;
        }

        uint span = (uint)((long)maxExclusive - min);

        // Lemire's multiply-and-shift with rejection of the few low products that would bias it.
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (int)((long)min + (long)(product >> 32));
    }

    /// <summary>Uniform point of the unit disc (boundary included).</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            float x = Range(-1f, 1f);
            float y = Range(-1f, 1f);
            if ((x * x) + (y * y) <= 1f)
            {
                return new Vector2(x, y);
            }
        }
    }

    /// <summary>Uniform point of the unit ball (boundary included).</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            float x = Range(-1f, 1f);
            float y = Range(-1f, 1f);
            float z = Range(-1f, 1f);
            if ((x * x) + (y * y) + (z * z) <= 1f)
            {
                return new Vector3(x, y, z);
            }
        }
    }

    /// <summary>Uniform unit direction.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            float x = Range(-1f, 1f);
            float y = Range(-1f, 1f);
            float z = Range(-1f, 1f);
            float lengthSquared = (x * x) + (y * y) + (z * z);

            // Points very near the centre are dropped: their direction would be mostly rounding.
            if (lengthSquared <= 1f && lengthSquared > 1e-6f)
            {
                return new Vector3(x, y, z) / MathF.Sqrt(lengthSquared);
            }
        }
    }

    /// <summary>Maps 32 random bits onto [0, 1] with both ends reachable: 0 from all zeros, 1 from all ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float UnitInclusive(uint bits) => (bits >> 8) / 16777215f;

    internal static double UnitDouble(uint high, uint low) =>
        (((ulong)(high >> 5) << 26) | (low >> 6)) * (1.0 / 9007199254740992.0);

    /// <summary>Maps a unit value onto [min, max]: exactly min at 0, exactly max at 1, never outside between.</summary>
    internal static float RangeFromUnit(float unit, float min, float max)
    {
        if (unit >= 1f)
        {
            return max;
        }

        float value = min + ((max - min) * unit);
        return min <= max ? MathX.Clamp(value, min, max) : MathX.Clamp(value, max, min);
    }

    private static ulong SplitMix64(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        ulong z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
