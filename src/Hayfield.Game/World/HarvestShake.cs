using System.Collections;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.World;

/// <summary>The wobble of a hit plant or tree: weaker targets shake harder.</summary>
internal static class HarvestShake
{
    private const int Poses = 5;
    private const int FramesPerPose = 2;

    public static IEnumerator Run(Transform pivot, IHealthProvider target)
    {
        var random = GameRandom.Shared;
        for (int pose = 0; pose < Poses; pose++)
        {
            float k = MathX.Clamp(1.1f - ((float)target.Health / target.MaxHealth), 0.1f, 0.5f);
            float px = random.Range(-0.01f, 0.01f);
            float py = random.Range(-0.01f, 0.01f);
            float pz = random.Range(-0.01f, 0.01f);
            pivot.LocalPosition = new Vector3(px, py, pz);
            float ex = k * random.Range(-5, 5);
            float ey = k * random.Range(-0.2f, 0.2f);
            float ez = k * random.Range(-5, 5);
            pivot.LocalRotation = Rotations.Euler(ex, ey, ez);
            for (int f = 0; f < FramesPerPose; f++) yield return null;
        }
        pivot.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
