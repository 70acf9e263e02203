using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.World;

/// <summary>
/// Health that blows take away and that grows back a step at a time: what plants and trees share. A kind
/// shows its health in <see cref="SetHealth"/> (its states, its colliders) and says what a blow drops.
/// </summary>
public abstract class RegrowingTarget : ToolTarget, IHealthProvider, IValidated
{
    private const string AnimateTrigger = "Animate";

    public int maxHealth = 10;
    public int growAmount = 1;
    public float growInterval = 1f;
    public Transform? pivot;
    public Animator? graphics;
    /// <summary>Holds the colliders; active exactly while the target can be worked.</summary>
    public SceneObject? colliders;
    public int stateIndex;
    public bool animateGrowth;
    public int _health;
    public float lastGrowTime;

    private bool placed;
    private readonly List<HarvestShake> shakes = HarvestShake.NewRuns();

    public int MaxHealth => maxHealth;

    public int Health
    {
        get => _health;
        set => SetHealth(value);
    }

    public override bool IsValid => _health > 0;

    protected override void OnEnable()
    {
        if (placed) return;
        placed = true;
        Health = maxHealth;
        Transform.RotateLocal(Vector3.UnitY, GameRandom.Shared.Range(-30, 30));
    }

    protected override void Update()
    {
        if (_health >= maxHealth || Time.GameTime - lastGrowTime <= growInterval) return;
        Health = _health + Math.Min(maxHealth - _health, growAmount);
        if (animateGrowth && _health >= maxHealth)
        {
            animateGrowth = false;
            if (graphics is not null) graphics.SetTrigger(AnimateTrigger);
        }
        lastGrowTime = Time.GameTime;
    }

    /// <summary>Takes up to <paramref name="damage"/> off the health and restarts the regrowth wait; returns what was taken.</summary>
    protected int TakeDamage(int damage)
    {
        int taken = Math.Min(_health, damage);
        Health = _health - taken;
        if (!IsValid) animateGrowth = true;
        lastGrowTime = Time.GameTime;
        return taken;
    }

    /// <summary>The drops of a blow that took <paramref name="taken"/>, in proportion to the whole health.</summary>
    protected int DropsFor(int taken, int maxDropCount) => MathX.RoundToInt((float)taken / maxHealth * maxDropCount);

    public void Shake()
    {
        if (pivot is not null) HarvestShake.Start(this, shakes, pivot, this);
    }

    /// <summary>Shows <paramref name="value"/> as the current health: the state it falls in, the colliders.</summary>
    protected abstract void SetHealth(int value);

    public virtual List<string> Validate()
    {
        var problems = new List<string>();
        if (maxHealth <= 0) problems.Add($"'{Name}': maxHealth is {maxHealth}; it must be above 0.");
        if (!(growInterval > 0f)) problems.Add($"'{Name}': growInterval is {growInterval}; a regrowth delay of 0 would regrow every frame.");
        if (growAmount <= 0) problems.Add($"'{Name}': growAmount is {growAmount}; it would never grow back.");
        return problems;
    }
}
