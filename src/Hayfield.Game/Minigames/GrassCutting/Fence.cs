using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Minigames.GrassCutting;

/// <summary>The gate between two fields: its two leaves swing open when the next field starts.</summary>
public sealed class Fence : Component
{
    public Transform? leftLeaf;
    public Transform? rightLeaf;
    public float openDegrees = 100f;
    public float duration = 0.6f;

    private float t;
    private bool opening;

    public bool IsOpen => opening;

    public void Open()
    {
        opening = true;
    }

    public void Close()
    {
        opening = false;
        t = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (!opening || t >= 1f) return;
        t = duration > 0 ? Math.Min(1f, t + Time.DeltaTime / duration) : 1f;
        Apply();
    }

    private void Apply()
    {
        // Ease out: quick at first, settling at the end.
        float e = 1f - (1f - t) * (1f - t);
        float rad = openDegrees * e * (MathF.PI / 180f);
        if (leftLeaf is not null) leftLeaf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -rad);
        if (rightLeaf is not null) rightLeaf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rad);
    }
}
