using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;

namespace Hayfield.Game.Tools;

/// <summary>Base of every weapon: a tool that works on wild animals.</summary>
public abstract class Weapon : Tool
{
    public override ToolType Type => ToolType.weapon;
}

/// <summary>A gun: each action fires a projectile at the wild animal aimed at.</summary>
public class Weapon_Shooter : Weapon
{
    public Projectile? projectilePrefab;
    public Transform? projectileSpawnPosition;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        var hand = owner.HumanoidGraphic?.LeftHand;
        var t = Transform;
        t.SetParent(hand, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Animal_Wild)
            {
                chosen = candidates[i];
                return true;
            }
        }
        chosen = null;
        return false;
    }

    public override void OnActionRan(ToolTarget? target)
    {
        if (target is null || projectilePrefab is null) return;
        var from = Muzzle;
        var to = target.Transform.Position + new Vector3(0f, 0.5f, 0f);
        projectilePrefab.Create(from, to - from);
    }

    /// <summary>Fires straight ahead along the gun.</summary>
    public void Shoot()
    {
        if (projectilePrefab is null) return;
        projectilePrefab.Create(Muzzle, projectileSpawnPosition is not null ? projectileSpawnPosition.Forward : Transform.Forward);
    }

    private Vector3 Muzzle => projectileSpawnPosition is not null ? projectileSpawnPosition.Position : Transform.Position;
}

/// <summary>
/// A shot: it flies straight at its speed and, on the first solid thing in its way, hurts a living wild
/// animal it hit and is gone; past its range it is gone too.
/// </summary>
public class Projectile : PooledComponent
{
    public float speed = 30f;
    public float range = 12f;
    public UpgradeInfo_Int? damage;
    public float damageMultiplier = 1f;
    public long damageVibration = 25;
    public bool isPlayer = true;
    public bool isGolden;
    public CameraShakeProperties? damageCameraShake;
    /// <summary>What a shot can hit.</summary>
    public int hitLayerMask = LayerMask.Everything;
    public float radius = 0.15f;

    private Vector3 startPosition;

    public Projectile() => initialPoolSize = 1;

    /// <summary>Raised as the shot ends.</summary>
    public event Action<Projectile>? Died;

    /// <summary>The damage one hit deals: the upgrade's value times the multiplier, rounded half to even.</summary>
    public int Damage => MathX.RoundToInt(damageMultiplier * (damage is null || damage.RungCount == 0 ? 1 : damage.CurrentValue));

    /// <summary>Called on the template: a shot from <paramref name="position"/> heading along <paramref name="direction"/>.</summary>
    public Projectile Create(Vector3 position, Vector3 direction)
    {
        var shot = Get<Projectile>(false);
        shot.startPosition = position;
        var t = shot.Transform;
        t.Position = position;
        var d = MathX.SafeNormalize(direction);
        if (d != Vector3.Zero) t.Rotation = Rotations.LookRotation(d, MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        shot.SceneObject.SetActive(true);
        return shot;
    }

    protected override void FixedUpdate()
    {
        var t = Transform;
        var forward = t.Forward;
        float step = speed * Time.FixedDeltaTime;
        // A cast over the whole step, so a fast shot cannot pass through a small animal.
        if (Physics.SphereCast(t.Position, radius, forward, out var hit, step, hitLayerMask, QueryTriggers.Ignore))
        {
            t.Position = hit.Point;
            OnHit(hit.Collider);
            return;
        }
        t.Position += forward * step;
        if (Vector3.Distance(t.Position, startPosition) > range) Die();
    }

    private void OnHit(Collider other)
    {
        var body = other.AttachedRigidbody;
        var animal = body is not null ? body.GetComponent<Animal_Wild>() : other.GetComponentInParent<Animal_Wild>();
        if (animal is not null && animal.Health > 0)
        {
            animal.ApplyDamage(Damage, isPlayer, isGolden);
            Haptics.Vibrate(damageVibration);
            damageCameraShake?.Shake();
        }
        Die();
    }

    public void Die()
    {
        Died?.Invoke(this);
        SceneObject.SetActive(false);
    }
}
