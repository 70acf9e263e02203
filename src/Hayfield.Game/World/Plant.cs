using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;

namespace Hayfield.Game.World;

/// <summary>
/// Grass or a crop cut with the scythe. It wears down through its states as it is cut, drops pickups in
/// proportion to the health taken, and grows back a step at a time.
/// </summary>
public class Plant : RegrowingTarget
{
    private const string AnimateTrigger = "Animate";

    public ResourceInfo? dropInfo;
    public ResourceInfo? goldDropInfo;
    public int maxDropCount;
    public int dropValue = 1;
    /// <summary>Ordered from the highest threshold (index 0) to the lowest.</summary>
    public List<PlantState> states = new();
    public ParticlePool? damagedParticlePrefab;

    private readonly WaitForSeconds appearanceWait = new(0);

    /// <summary>Raised for every hit that leaves a plant at 0, with the plant and whether the cut was golden.</summary>
    public static event Action<Plant, bool>? Died;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => Died = null;

    public override Tool.ToolType ToolType => Tool.ToolType.scythe;

    public void ApplyDamage(int damage, bool isGolden)
    {
        int taken = TakeDamage(damage);
        int drops = DropsFor(taken, maxDropCount);
        var info = isGolden ? goldDropInfo : dropInfo;
        int value = isGolden ? dropValue * 3 : dropValue;
        HarvestDrops.Drop(info, drops, Transform.Position, value);

        if (_health <= 0) Died?.Invoke(this, isGolden);

        Shake();
        PlayHitParticles();
    }

    /// <summary>Hides the plant's graphics and shows them again, animated, after <paramref name="delay"/> seconds.</summary>
    public void DelayAppearance(float delay) => StartSequence(Appear(delay));

    private System.Collections.IEnumerator Appear(float delay)
    {
        var shown = graphics is not null ? graphics.SceneObject : null;
        shown?.SetActive(false);
        if (delay > 0)
        {
            appearanceWait.Seconds = delay;
            yield return appearanceWait;
        }
        if (shown is null) yield break;
        shown.SetActive(true);
        graphics!.SetTrigger(AnimateTrigger);
    }

    private void PlayHitParticles()
    {
        if (damagedParticlePrefab is not null) damagedParticlePrefab.Play(Transform.Position, 1f, true);
    }

    public override List<string> Validate()
    {
        var problems = base.Validate();
        if (states.Count == 0) problems.Add($"Plant '{Name}': states is empty.");
        if (maxDropCount < 0) problems.Add($"Plant '{Name}': maxDropCount is {maxDropCount}.");
        return problems;
    }

    protected override void SetHealth(int value)
    {
        _health = value;
        float ratio = (float)value / maxHealth;
        int selected = -1;
        float prev = 0f;
        float selectedBottom = 0f;
        for (int i = states.Count - 1; i >= 0; i--)
        {
            var state = states[i];
            if (selected < 0 && state.healthThreshold >= ratio)
            {
                selected = i;
                selectedBottom = prev;
            }
            else
            {
                state.graphics?.SetActive(false);
            }
            prev = state.healthThreshold;
        }

        if (selected >= 0)
        {
            var state = states[selected];
            if (state.graphics is not null)
            {
                var range = state.scaleRange;
                float s = MathUtil.Map(selectedBottom, state.healthThreshold, range.X, range.Y, ratio);
                // A band of zero width (equal thresholds) has no slope: take the middle of the range.
                if (!float.IsFinite(s)) s = (range.X + range.Y) * 0.5f;
                state.graphics.Transform.LocalScale = new Vector3(s);
                state.graphics.SetActive(true);
            }
            stateIndex = selected;
        }

        colliders?.SetActive(IsValid);
    }
}
