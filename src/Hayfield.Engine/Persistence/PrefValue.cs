namespace Hayfield.Engine.Persistence;

/// <summary>The three kinds of value a preference key can hold.</summary>
public enum PrefKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored value; a struct so reads and writes never box.</summary>
internal readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private PrefValue(PrefKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static PrefValue OfInt(int value) => new(PrefKind.Int, value, 0f, null);

    public static PrefValue OfFloat(float value) => new(PrefKind.Float, 0, value, null);

    public static PrefValue OfString(string value) => new(PrefKind.String, 0, 0f, value);

    /// <summary>Same kind and same bits: -0 differs from 0, and NaN equals NaN, so a write is skipped only when nothing would change on disk.</summary>
    public bool SameAs(in PrefValue other) =>
        Kind == other.Kind && Kind switch
        {
            PrefKind.Int => Int == other.Int,
            PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };
}
