using System.Numerics;

namespace Hayfield.Engine.Maths;

/// <summary>Scalar and vector helpers shared by the engine and the game. None of them allocates.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    // SmoothDamp settles onto its target once it is this close (relative to the target's size)
    // and barely moving: in floats the spring can otherwise hang one step short for ever.
    private const float ArrivalTolerance = 1e-6f;

    /// <summary>Nearest integer, halves to the even neighbour: 4.5 gives 4, 5.5 gives 6, -2.5 gives -2.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    /// <summary>Clamps without throwing when the bounds are reversed (the lower bound wins).</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    /// <summary>Clamps without throwing when the bounds are reversed (the lower bound wins).</summary>
    /// <summary>The sum, held at the ends of the int range instead of wrapping (a count near 2^31 − 1 plus a sale).</summary>
    public static int AddSaturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Steps toward the target by at most maxDelta and lands on it exactly.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float delta = target - current;
        if (MathF.Abs(delta) <= maxDelta)
        {
            return target;
        }

        return current + (MathF.Sign(delta) * maxDelta);
    }

    /// <summary>Steps toward the target by at most maxDistance and lands on it exactly.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float lengthSquared = delta.LengthSquared();
        if (lengthSquared == 0f || (maxDistance >= 0f && lengthSquared <= maxDistance * maxDistance))
        {
            return target;
        }

        return current + (delta * (maxDistance / MathF.Sqrt(lengthSquared)));
    }

    /// <summary>Equal within float precision (relative), with a tiny absolute floor near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Loops value into [0, length).</summary>
    public static float Repeat(float value, float length) =>
        Clamp(value - (MathF.Floor(value / length) * length), 0f, length);

    /// <summary>Shortest signed difference from current to target, in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }

        return delta;
    }

    /// <summary>Turns toward the target angle the short way by at most maxDelta degrees; returns the target itself on arrival.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta)
        {
            return target;
        }

        return current + (MathF.Sign(delta) * maxDelta);
    }

    /// <summary>Interpolates angles in degrees the short way round; t is clamped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>
    /// Critically damped spring toward the target. It never passes the target (it lands on it
    /// instead) and, once within float resolution and nearly at rest, it lands on it exactly with
    /// zero velocity, so a loop "until value == target" ends. <paramref name="maxSpeed"/> limits how
    /// far ahead the spring pulls. A non-positive deltaTime leaves everything unchanged.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        float maxChange = MathF.Max(0f, maxSpeed) * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        float goal = current - change;
        float temp = (velocity + (omega * change)) * deltaTime;
        float newVelocity = (velocity - (omega * temp)) * decay;
        float output = goal + ((change + temp) * decay);

        float gap = target - current;
        bool passed = (gap > 0f && output >= target) || (gap < 0f && output <= target);
        float tolerance = ArrivalTolerance * MathF.Max(1f, MathF.Abs(target));
        bool settled = MathF.Abs(output - target) <= tolerance && MathF.Abs(newVelocity * deltaTime) <= tolerance;
        if (passed || settled)
        {
            velocity = 0f;
            return target;
        }

        velocity = newVelocity;
        return output;
    }

    /// <summary>The vector form of <see cref="SmoothDamp(float, float, ref float, float, float, float)"/>; maxSpeed limits the whole vector.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        float maxChange = MathF.Max(0f, maxSpeed) * smoothTime;
        Vector3 change = current - target;
        float changeSquared = change.LengthSquared();
        if (changeSquared > maxChange * maxChange)
        {
            change *= maxChange / MathF.Sqrt(changeSquared);
        }

        Vector3 goal = current - change;
        Vector3 temp = (velocity + (omega * change)) * deltaTime;
        Vector3 newVelocity = (velocity - (omega * temp)) * decay;
        Vector3 output = goal + ((change + temp) * decay);

        bool passed = Vector3.Dot(target - current, output - target) > 0f;
        float tolerance = ArrivalTolerance * MathF.Max(1f, MaxAbs(target));
        bool settled = MaxAbs(output - target) <= tolerance && MaxAbs(newVelocity * deltaTime) <= tolerance;
        if (passed || settled)
        {
            velocity = Vector3.Zero;
            return target;
        }

        velocity = newVelocity;
        return output;
    }

    /// <summary>Unit vector in the same direction; the zero vector (or one with NaN or infinite parts) gives zero, never NaN.</summary>
    public static Vector3 SafeNormalize(Vector3 value)
    {
        // Scaling by the largest part first keeps tiny and huge vectors from under- or overflowing.
        float scale = MaxAbs(value);
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            return Vector3.Zero;
        }

        Vector3 scaled = value / scale;
        return scaled / scaled.Length();
    }

    /// <summary>Unit vector in the same direction; the zero vector (or one with NaN or infinite parts) gives zero, never NaN.</summary>
    public static Vector2 SafeNormalize(Vector2 value)
    {
        float scale = MathF.Max(MathF.Abs(value.X), MathF.Abs(value.Y));
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            return Vector2.Zero;
        }

        Vector2 scaled = value / scale;
        return scaled / scaled.Length();
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
