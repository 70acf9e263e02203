/*
 * Adds tolerance checks for vectors and quaternions that plain equality is too strict for. A NaN
 * distance or dot product fails them too, since it compares false with any tolerance.
 */
using System.Numerics;

namespace Hayfield.Engine.Tests.Maths;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(
            Vector3.Distance(expected, actual) <= tolerance,
            $"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Same rotation: q and -q are equal.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        // For unit quaternions the dot is the cosine of half the angle between them, so the
        // default tolerance lets through about half a degree.
        float dot = MathF.Abs(Quaternion.Dot(expected, actual));
        Assert.True(1f - dot <= tolerance, $"Expected rotation {expected}, got {actual}.");
    }

    public static void Finite(Quaternion q)
    {
        Assert.True(
            float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W),
            $"Quaternion {q} has a non-finite part.");
        Assert.Equal(1f, q.Length(), 5);
    }
}
