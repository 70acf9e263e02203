using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.Game.Animals;

/// <summary>
/// A wild animal hunted with the gun: it has health, bounces when hit, shows a bar while damaged, and on
/// death drops its produce and goes back to its pool (its spawner brings another later).
/// </summary>
public class Animal_Wild : Animal, IHealthProvider, IValidated
{
    /// <summary>A player's blow killed an animal (the animal, whether the blow was golden).</summary>
    public static event Action<Animal_Wild, bool>? KilledByPlayer;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => KilledByPlayer = null;


    public int maxHealth = 3;
    /// <summary>Seconds the health bar stays after the last hit.</summary>
    public float healthIndicatorTimeout = 2.5f;
    public HyperAudioEvent? hitByPlayerAudio;
    public HealthIndicatorTarget? healthIndicatorTarget;

    private int _health;
    private float lastDamageTime = float.NegativeInfinity;

    /// <summary>The animal died (after its drops).</summary>
    public event Action<Animal_Wild>? Died;

    /// <summary>The animal was hit.</summary>
    public event Action<Animal_Wild>? Damaged;

    public override Tool.ToolType ToolType => Tool.ToolType.weapon;

    public override bool IsValid => _health > 0;

    public override bool CanMove => true;

    public int MaxHealth => maxHealth;

    public int Health
    {
        get => _health;
        set
        {
            _health = value;
            if (healthIndicatorTarget is not null) healthIndicatorTarget.Enabled = value != maxHealth;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        healthIndicatorTarget ??= GetComponent<HealthIndicatorTarget>();
    }

    protected override void Start()
    {
        // Placed in the scene rather than spawned: it starts whole.
        if (_health < maxHealth) Health = maxHealth;
    }

    protected override void Update()
    {
        if (healthIndicatorTarget is not null && healthIndicatorTarget.Enabled
            && Time.GameTime - lastDamageTime > healthIndicatorTimeout)
        {
            healthIndicatorTarget.Enabled = false;
        }
    }

    /// <summary>An instance from the template's pool at full health, roaming <paramref name="bounds"/> when it roams.</summary>
    public Animal_Wild Create_Typed(Vector3 position, Bounds? bounds)
    {
        var animal = Get<Animal_Wild>(true);
        animal.PlaceAt(position);
        animal.Health = animal.maxHealth;
        if (animal.Ai is not null) animal.Ai.Bounds = bounds;
        // Animals off the walkable surface (birds) roam through the simple strolling instead.
        if (animal.GetComponent<SimpleAI_Animal>() is { } simple)
        {
            simple.bounds = bounds;
            simple.PickDestination();
        }
        return animal;
    }

    public override ToolTarget Create(Vector3 position) => Create_Typed(position, null);

    /// <summary>Takes a blow. An animal already dead ignores it, so it can neither die nor drop twice.</summary>
    public void ApplyDamage(int damage, bool isPlayer, bool isGolden)
    {
        if (_health <= 0) return;
        Health = _health - Math.Min(_health, Math.Max(0, damage));
        lastDamageTime = Time.GameTime;
        EmitParticle();
        if (_health <= 0)
        {
            Die();
            if (isPlayer)
            {
                KilledByPlayer?.Invoke(this, isGolden);
                hitByPlayerAudio?.PlayClip();
            }
        }
        else
        {
            Bounce();
            if (isPlayer) hitByPlayerAudio?.PlayClip();
        }
        Damaged?.Invoke(this);
    }

    /// <summary>Drops the produce where it stands, then goes back to the pool.</summary>
    public virtual void Die()
    {
        int count = DropCount;
        var at = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var pickup = DropPickup(dropInfo, at, dropValue, 1f);
            if (pickup is not null) InvokeDropped(pickup);
        }
        SceneObject.SetActive(false);
        InvokeDied();
    }

    protected void InvokeDied() => Died?.Invoke(this);

    /// <summary>Problems of the authored values; empty when the animal can be used.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        if (maxHealth <= 0) problems.Add($"Wild animal '{Name}': maxHealth is {maxHealth}; it must be above 0.");
        if (dropInfo is null) problems.Add($"Wild animal '{Name}' drops nothing (no dropInfo).");
        return problems;
    }
}

/// <summary>A buffalo: its drops scatter over a random radius.</summary>
public class Animal_Buffalo : Animal_Wild
{
    public Vector2 dropRadiusRange = new(1.5f, 3f);

    public override void Die()
    {
        int count = DropCount;
        var at = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var pickup = DropPickup(dropInfo, at, dropValue, Engine.Maths.GameRandom.Shared.Range(dropRadiusRange.X, dropRadiusRange.Y));
            // Heard like any animal's drops, so a guide counting them is not left waiting.
            if (pickup is not null) InvokeDropped(pickup);
        }
        SceneObject.SetActive(false);
        InvokeDied();
    }
}

/// <summary>Lets authored calls react to every hit of the wild animal on the same object.</summary>
public class AnimalDamagedListener : Component
{
    public readonly CallbackList onDamaged = new();

    private Animal_Wild? animal;
    private readonly Action<Animal_Wild> handler;

    public AnimalDamagedListener() => handler = _ => onDamaged.Invoke();

    protected override void Awake()
    {
        animal = GetComponent<Animal_Wild>();
        if (animal is not null) animal.Damaged += handler;
    }

    protected override void OnDestroy()
    {
        if (animal is not null) animal.Damaged -= handler;
    }
}
