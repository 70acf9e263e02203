namespace Hayfield.Engine.Maths;

/// <summary>
/// One key of a <see cref="Curve"/>. Tangents are slopes in value per unit of time;
/// an infinite tangent on either side of a segment holds the left key's value (a step).
/// </summary>
public readonly struct Keyframe : IEquatable<Keyframe>
{
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public float Time { get; }
    public float Value { get; }
    public float InTangent { get; }
    public float OutTangent { get; }

    public bool Equals(Keyframe other) =>
        Time.Equals(other.Time) && Value.Equals(other.Value)
        && InTangent.Equals(other.InTangent) && OutTangent.Equals(other.OutTangent);

    public override bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);

    public static bool operator ==(Keyframe left, Keyframe right) => left.Equals(right);

    public static bool operator !=(Keyframe left, Keyframe right) => !left.Equals(right);

    public override string ToString() => FormattableString.Invariant($"({Time}, {Value}, in {InTangent}, out {OutTangent})");
}
