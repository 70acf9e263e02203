using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.World;

/// <summary>The wobble of a hit plant or tree: weaker targets shake harder.</summary>
internal sealed class HarvestShake : Routine
{
    private const int Poses = 5;
    private const int FramesPerPose = 2;

    private Transform? pivot;
    private IHealthProvider? target;
    private int frame;

    /// <summary>
    /// Shakes <paramref name="pivot"/> for <paramref name="owner"/>. Hits closer together than a shake lasts
    /// overlap, each with its own run, so the owner keeps a few and reuses those that have ended.
    /// </summary>
    /// <summary>An owner's runs, made with the owner: two ready, room for more, so the first hits in play allocate nothing.</summary>
    public static List<HarvestShake> NewRuns() => new(4) { new HarvestShake(), new HarvestShake() };

    public static void Start(Component owner, List<HarvestShake> shakes, Transform pivot, IHealthProvider target)
    {
        HarvestShake? shake = null;
        for (int i = 0; i < shakes.Count; i++)
        {
            if (!shakes[i].IsRunning)
            {
                shake = shakes[i];
                break;
            }
        }
        if (shake is null)
        {
            shake = new HarvestShake();
            shakes.Add(shake);
        }
        shake.pivot = pivot;
        shake.target = target;
        owner.StartRoutine(shake);
    }

    public override void Reset()
    {
        frame = 0;
        Current = null;
    }

    public override bool MoveNext()
    {
        var p = pivot!;
        if (frame == Poses * FramesPerPose)
        {
            p.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            return false;
        }
        if (frame % FramesPerPose == 0)
        {
            var random = GameRandom.Shared;
            var t = target!;
            float k = MathX.Clamp(1.1f - ((float)t.Health / t.MaxHealth), 0.1f, 0.5f);
            float px = random.Range(-0.01f, 0.01f);
            float py = random.Range(-0.01f, 0.01f);
            float pz = random.Range(-0.01f, 0.01f);
            p.LocalPosition = new Vector3(px, py, pz);
            float ex = k * random.Range(-5, 5);
            float ey = k * random.Range(-0.2f, 0.2f);
            float ez = k * random.Range(-5, 5);
            p.LocalRotation = Rotations.Euler(ex, ey, ez);
        }
        frame++;
        return true;
    }
}
