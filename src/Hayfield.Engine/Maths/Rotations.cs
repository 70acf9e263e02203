using System.Numerics;

namespace Hayfield.Engine.Maths;

/// <summary>
/// Quaternion helpers in the game's convention: left-handed, +X right, +Y up, +Z forward,
/// angles in degrees. A positive turn about +Y takes forward toward right.
/// Inputs are normalised where a wrong length would spoil the result; a default (all-zero)
/// quaternion counts as identity rather than producing NaN.
/// </summary>
public static class Rotations
{
    // Rotations whose dot product is this close to 1 are the same rotation.
    private const float SameRotationDot = 1f - 1e-6f;

    /// <summary>Rotation by Euler angles in degrees: Z (roll) first, then X (pitch), then Y (yaw).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives the rotation back.
    /// At pitch ±90 (gimbal lock) the roll is reported as 0 and the yaw carries the turn.
    /// </summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        Quaternion q = Normalize(rotation);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        double r02 = 2 * ((x * z) + (w * y));
        double r22 = 1 - (2 * ((x * x) + (y * y)));
        double r10 = 2 * ((x * y) + (w * z));
        double r11 = 1 - (2 * ((x * x) + (z * z)));
        double sinPitch = 2 * ((w * x) - (y * z));
        double cosPitch = Math.Sqrt((r10 * r10) + (r11 * r11));

        double pitch = Math.Atan2(sinPitch, cosPitch);
        double yaw;
        double roll;
        // Below this the yaw and roll entries are mostly rounding noise; treating it as gimbal
        // lock costs at most about as much as the noise would.
        if (cosPitch > 5e-4)
        {
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }
        else
        {
            double r00 = 1 - (2 * ((y * y) + (z * z)));
            double r20 = 2 * ((x * z) - (w * y));
            yaw = Math.Atan2(-r20, r00);
            roll = 0;
        }

        return new Vector3(Wrap360(pitch), Wrap360(yaw), Wrap360(roll));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (any length); a zero axis gives identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = MathX.SafeNormalize(axis);
        if (unit == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float half = degrees * MathX.Deg2Rad * 0.5f;
        (float sin, float cos) = MathF.SinCos(half);
        return new Quaternion(unit * sin, cos);
    }

    /// <summary>
    /// Rotation that turns +Z onto <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.
    /// A zero forward gives identity; an up that is zero or parallel to forward falls back to the
    /// shortest turn of +Z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = MathX.SafeNormalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        Vector3 right = Vector3.Cross(MathX.SafeNormalize(up), f);
        if (right.LengthSquared() < 1e-10f)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        right = Vector3.Normalize(right);
        Vector3 u = Vector3.Cross(f, right);

        // Rows are the images of the basis vectors (System.Numerics row-vector layout).
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/>; opposite directions turn 180° about a perpendicular axis.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = MathX.SafeNormalize(from);
        Vector3 b = MathX.SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float dot = Vector3.Dot(a, b);
        if (dot >= SameRotationDot)
        {
            return Quaternion.Identity;
        }

        if (dot <= -0.999999f)
        {
            Vector3 axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(a, Vector3.UnitY);
            }

            return new Quaternion(Vector3.Normalize(axis), 0f);
        }

        return Normalize(new Quaternion(Vector3.Cross(a, b), 1f + dot));
    }

    /// <summary>Spherical interpolation the short way round, t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>Spherical interpolation the short way round; t outside 0..1 extrapolates.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        float cos = Quaternion.Dot(a, b);
        if (cos < 0f)
        {
            b = -b;
            cos = -cos;
        }

        float wa;
        float wb;
        if (cos > 0.9995f)
        {
            // Nearly equal: the sine weights lose precision, and a normalised lerp is indistinguishable.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float angle = MathF.Acos(cos);
            float sin = MathF.Sin(angle);
            wa = MathF.Sin((1f - t) * angle) / sin;
            wb = MathF.Sin(t * angle) / sin;
        }

        return Normalize((a * wa) + (b * wb));
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most maxDegrees, returning <paramref name="to"/> itself on arrival.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f || maxDegrees >= angle)
        {
            return to;
        }

        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>Angle in degrees between two rotations, 0..180; 0 for rotations equal within quaternion tolerance (q and -q are equal).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Normalize(a), Normalize(b)));
        if (dot > SameRotationDot)
        {
            return 0f;
        }

        return 2f * MathF.Acos(MathF.Min(dot, 1f)) * MathX.Rad2Deg;
    }

    /// <summary>True when the two rotations are the same within quaternion tolerance.</summary>
    public static bool ApproximatelyEqual(Quaternion a, Quaternion b) =>
        MathF.Abs(Quaternion.Dot(Normalize(a), Normalize(b))) > SameRotationDot;

    public static Vector3 Rotate(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    public static Vector3 Right(Quaternion rotation) => Vector3.Transform(Vector3.UnitX, rotation);

    public static Vector3 Up(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Unit quaternion; a zero or non-finite one becomes identity.</summary>
    public static Quaternion Normalize(Quaternion rotation)
    {
        float lengthSquared = rotation.LengthSquared();
        if (!(lengthSquared > 1e-20f) || !float.IsFinite(lengthSquared))
        {
            return Quaternion.Identity;
        }

        return rotation * (1f / MathF.Sqrt(lengthSquared));
    }

    private static float Wrap360(double radians)
    {
        double degrees = radians * (180.0 / Math.PI);
        degrees %= 360.0;
        if (degrees < 0)
        {
            degrees += 360.0;
        }

        float result = (float)degrees;
        return result >= 360f ? 0f : result;
    }
}
