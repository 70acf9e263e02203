using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Minigames.HelixRun;

/// <summary>A bend of the tunnel: degrees of turn per ring, sideways and up or down, over the run (0..1).</summary>
public sealed class CurveInfo : DataAsset
{
    public Curve horizontalAngleCurve = Curve.Constant(0f);
    public Curve verticalAngleCurve = Curve.Constant(0f);

    public float EvaluateHorizontal(float t) => horizontalAngleCurve.Evaluate(t);

    public float EvaluateVertical(float t) => verticalAngleCurve.Evaluate(t);
}

/// <summary>The bends a tunnel may take, one drawn per run.</summary>
public sealed class CurveInfoDatabase : DataAsset
{
    public readonly List<CurveInfo> curveInfos = new();

    public IReadOnlyList<CurveInfo> CurveInfos => curveInfos;
}

/// <summary>What shapes every tunnel: its length range and, optionally, the one bend it always takes.</summary>
public sealed class TunnelProperties : DataAsset
{
    public CurveInfo? customCurve;

    /// <summary>Ordinary rings: from X inclusive to Y exclusive.</summary>
    public (int X, int Y) levelLengthMinMax = (10, 15);

    public CurveInfo? CustomCurve => customCurve;

    public (int X, int Y) LevelLengthMinMax => levelLengthMinMax;

    /// <summary>Why these properties cannot make a tunnel, or null when they can.</summary>
    public string? Problem(CurveInfoDatabase? database)
    {
        if (customCurve is null && (database is null || database.curveInfos.Count == 0)) return "no bend: neither a custom curve nor a curve in the database";
        if (levelLengthMinMax.X > levelLengthMinMax.Y) return "the shortest length is above the longest";
        if (levelLengthMinMax.X < 3) return "fewer than 3 rings";
        return null;
    }
}
