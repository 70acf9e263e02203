using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;

namespace Hayfield.Game.World;

/// <summary>
/// A tree felled with the axe. Passing down through its states throws off fragments; it drops wood in
/// proportion to the health taken and grows back a step at a time.
/// </summary>
public class Tree : ToolTarget, IHealthProvider
{
    private const string AnimateTrigger = "Animate";

    public int maxHealth = 10;
    public ResourceInfo? dropInfo;
    public int maxDropCount;
    public int dropValue = 1;
    public int growAmount = 1;
    public float growInterval = 1f;
    /// <summary>Ordered from the highest threshold (index 0) to the lowest.</summary>
    public List<TreeState> states = new();
    public Transform? pivot;
    public Animator? graphics;
    /// <summary>Holds the colliders; active exactly while the tree can be cut.</summary>
    public SceneObject? colliders;
    public int stateIndex;
    public bool animateGrowth;
    public int _health;
    public float lastGrowTime;

    private bool placed;
    private readonly List<HarvestShake> shakes = HarvestShake.NewRuns();

    /// <summary>Raised when a blow brings a tree down to its stump.</summary>
    public static event Action<Tree>? Felled;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => Felled = null;

    public int MaxHealth => maxHealth;

    public int Health
    {
        get => _health;
        set => SetHealth(value);
    }

    public override Tool.ToolType ToolType => Tool.ToolType.axe;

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

    public void ApplyDamage(int damage)
    {
        int taken = Math.Min(_health, damage);
        Health = _health - taken;
        if (!IsValid) animateGrowth = true;
        lastGrowTime = Time.GameTime;

        int drops = MathX.RoundToInt((float)taken / maxHealth * maxDropCount);
        HarvestDrops.Drop(dropInfo, drops, Transform.Position, dropValue);
        if (taken > 0 && _health <= 0) Felled?.Invoke(this);

        Shake();
    }

    public void Shake()
    {
        if (pivot is not null) HarvestShake.Start(this, shakes, pivot, this);
    }

    private void SetHealth(int value)
    {
        _health = value;
        float ratio = (float)value / maxHealth;
        int selected = -1;
        for (int i = states.Count - 1; i >= 0; i--)
        {
            var state = states[i];
            if (selected < 0 && state.healthThreshold >= ratio) selected = i;
            else state.graphics?.SetActive(false);
        }

        if (selected >= 0)
        {
            states[selected].graphics?.SetActive(true);
            // Falling through several states at once throws off each one's fragments, top first.
            for (int i = stateIndex; i < selected; i++)
            {
                var group = states[i].fractureGroup;
                if (group is not null) TreeFractureGroup.Create(group, Transform.Position);
            }
            stateIndex = selected;
        }

        colliders?.SetActive(IsValid);
    }
}
