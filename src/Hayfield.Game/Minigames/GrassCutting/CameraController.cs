/*
 * Measures the camera's offset from Target once, jumps to that offset on later enables, and closes
 * part of the remaining gap each LateUpdate.
 */
using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Minigames.GrassCutting;

/// <summary>The grass stage's camera: keeps its authored offset from the cutter, easing after it.</summary>
public sealed class CameraController : Component
{
    public Transform? Target;
    public float LerpAmount = 4f;
    public Vector3 Offset;
    private bool hasOffset;

    protected override void OnEnable()
    {
        // Measured only once, since a camera disabled mid-ease would otherwise record its lag as
        // the offset.
        if (!hasOffset && Target is not null)
        {
            Offset = Transform.Position - Target.Position;
            hasOffset = true;
        }
        Snap();
    }

    public void Snap()
    {
        if (Target is not null && hasOffset) Transform.Position = Target.Position + Offset;
    }

    protected override void LateUpdate()
    {
        if (Target is null) return;
        // Exponential form keeps the easing independent of frame rate: 4 at 1/60 s gives about
        // 0.064.
        float k = 1f - MathF.Exp(-LerpAmount * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Target.Position + Offset, k);
    }
}
