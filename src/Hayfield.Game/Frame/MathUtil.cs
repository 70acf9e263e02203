using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Frame;

public static class MathUtil
{
    // Counts and gains shown on screen change often; below this their strings are made once, on first use.
    private const int CachedNumbers = 1000;
    private static string[]? plainNumbers;
    private static string[]? gainNumbers;

    /// <summary>
    /// Large numbers for the player: 1.9K, 12.3K, 2147.4M. One decimal at most, truncated, never rounded up;
    /// below 1000 (and negative numbers) written in full.
    /// </summary>
    public static string GetAbbreviatedString(int number)
    {
        if (number >= 1_000_000)
        {
            decimal m = (number - number % 100_000) / 1_000_000m;
            return m.ToString("0.#", CultureInfo.InvariantCulture) + "M";
        }
        if (number >= 1_000)
        {
            decimal k = (number - number % 100) / 1_000m;
            return k.ToString("0.#", CultureInfo.InvariantCulture) + "K";
        }
        if (number >= 0 && number < CachedNumbers) return (plainNumbers ??= MakeNumbers(""))[number];
        return number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A gain for the player: "+" and the number in full.</summary>
    public static string GetGainString(int number)
    {
        if (number >= 0 && number < CachedNumbers) return (gainNumbers ??= MakeNumbers("+"))[number];
        return "+" + number.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeNumbers(string prefix)
    {
        var table = new string[CachedNumbers];
        for (int i = 0; i < table.Length; i++) table[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>Maps t from a..b onto c..d, without clamping.</summary>
    public static float Map(float a, float b, float c, float d, float t) => c + (d - c) * (t - a) / (b - a);

    /// <summary>Turns v counter-clockwise by delta radians.</summary>
    public static Vector2 Rotate(Vector2 v, float delta)
    {
        float s = MathF.Sin(delta);
        float co = MathF.Cos(delta);
        return new Vector2(v.X * co - v.Y * s, v.X * s + v.Y * co);
    }

    public static float NextFloat(GameRandom random, float min, float max)
    {
        ArgumentNullException.ThrowIfNull(random);
        return (float)(min + (max - min) * random.NextDouble());
    }

    public static float NextFloat(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.NextFloat();
    }
}
