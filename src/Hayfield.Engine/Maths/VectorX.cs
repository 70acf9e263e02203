using System.Numerics;

namespace Hayfield.Engine.Maths;

/// <summary>Direction helpers for <see cref="Vector3"/>, angles in degrees.</summary>
public static class VectorX
{
    /// <summary>Unsigned angle between two directions, 0..180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // atan2 of |cross| and dot stays accurate for nearly parallel vectors, where acos does not.
        float cross = Vector3.Cross(from, to).Length();
        float dot = Vector3.Dot(from, to);
        return MathF.Atan2(cross, dot) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Angle from <paramref name="from"/> to <paramref name="to"/>, positive when the turn is a positive
    /// rotation about <paramref name="axis"/> (forward to right about up is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Component of <paramref name="vector"/> along <paramref name="onNormal"/> (any length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        if (!(lengthSquared > 1e-20f))
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(vector, onNormal) / lengthSquared);
    }

    /// <summary>Removes the part of <paramref name="vector"/> along <paramref name="planeNormal"/> (any length); a zero normal leaves it unchanged.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>Mirror of a direction off a surface with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => Vector3.Reflect(direction, normal);
}
