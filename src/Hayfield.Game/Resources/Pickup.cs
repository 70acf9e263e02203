using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Resources;

/// <summary>
/// A small collectible in the world. Created on its template, it hops out to a spot on the walkable
/// ground, becomes collectible when it lands, and may vanish after a timeout. Characters absorb it.
/// </summary>
public class Pickup : PooledComponent
{
    public const string DeactivateTrigger = "Deactivate";

    /// <summary>Length of the shrink used when there is no vanishing animation to play.</summary>
    public const float FallbackVanishDuration = 0.25f;

    public Collider? triggerCollider;
    /// <summary>Height profile of the hop over normalised time; expected to end at 0.</summary>
    public Curve heightCurve = Curve.Smooth((0f, 0f), (0.5f, 1f), (1f, 0f));
    public float maxHeight = 1f;
    public float dropDuration = 0.5f;
    /// <summary>Seconds from creation before it vanishes.</summary>
    public float timeout = 10f;
    public bool hasTimeout = true;

    protected internal Animator? animator;
    protected internal float timer;
    protected internal bool isDeactivating;
    protected internal bool _isBeingAbsorbed;
    protected internal float radius;

    private int createdFrame = -1;
    // Made with the instance (a pool's, ahead of play), not at its first hop or vanish.
    private readonly HopRoutine hop;
    private readonly ShrinkRoutine shrink;

    public Pickup()
    {
        hop = new HopRoutine(this);
        shrink = new ShrinkRoutine(this);
    }

    public Collider? TriggerCollider => triggerCollider;

    public float DropDuration => dropDuration;

    public bool HasTimeout
    {
        get => hasTimeout;
        set => hasTimeout = value;
    }

    /// <summary>A character is absorbing it; the trigger is on exactly when not.</summary>
    public bool IsBeingAbsorbed
    {
        get => _isBeingAbsorbed;
        set
        {
            _isBeingAbsorbed = value;
            if (triggerCollider is not null) triggerCollider.Enabled = !value;
        }
    }

    /// <summary>The vanishing has started.</summary>
    public bool IsDeactivating => isDeactivating;

    /// <summary>Seconds since creation.</summary>
    public float Timer => timer;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
    }

    /// <summary>Called on the template: an active instance from its pool, hopping out from <paramref name="startPosition"/>.</summary>
    public virtual Pickup Create(Vector3 startPosition, float radius)
    {
        var p = Get<Pickup>(true);
        var t = p.Transform;
        t.Position = startPosition;
        t.Rotation = Rotations.AngleAxis(GameRandom.Shared.Range(0f, 360f), Vector3.UnitY);
        t.LocalScale = Vector3.One;
        p.timer = 0f;
        p.isDeactivating = false;
        p.hasTimeout = hasTimeout;
        p.IsBeingAbsorbed = false;
        p.radius = radius;
        p.createdFrame = Time.FrameCount;
        p.StartRoutine(p.hop);
        return p;
    }

    /// <summary>The hop out to a spot on the ground; collectible on landing.</summary>
    private sealed class HopRoutine(Pickup pickup) : Routine
    {
        private Vector3 p0;
        private Vector3 target;
        private float start;
        private bool begun;

        public override void Reset()
        {
            begun = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            var p = pickup;
            var t = p.Transform;
            if (!begun)
            {
                begun = true;
                if (p.triggerCollider is not null) p.triggerCollider.Enabled = false;
                p0 = t.Position;
                float angle = GameRandom.Shared.Range(0f, 360f);
                var direction = Rotations.Rotate(Rotations.AngleAxis(angle, Vector3.UnitY), Vector3.UnitZ);
                target = p0 + direction * p.radius;
                if (NavSurface.SamplePosition(target, out var hit, 1f, NavAreas.AllAreas)) target = hit.Position;
                start = Time.GameTime;
            }
            float k = p.dropDuration > 0f ? MathX.Clamp01((Time.GameTime - start) / p.dropDuration) : 1f;
            t.Position = new Vector3(
                MathX.LerpUnclamped(p0.X, target.X, k),
                p0.Y + p.maxHeight * p.heightCurve.Evaluate(k),
                MathX.LerpUnclamped(p0.Z, target.Z, k));
            if (k < 1f) return true;
            // Landed: collectible now, unless a character already took it on the way.
            if (p.triggerCollider is not null) p.triggerCollider.Enabled = !p._isBeingAbsorbed && !p.isDeactivating;
            return false;
        }
    }

    protected override void Update()
    {
        if (isDeactivating || !hasTimeout) return;
        // The frame it was made in does not count: its time passed before it existed.
        if (Time.FrameCount == createdFrame) return;
        timer += Time.DeltaTime;
        if (!_isBeingAbsorbed && timer > timeout) StartVanishing();
    }

    /// <summary>
    /// Plays the vanishing animation, whose end calls <see cref="OnVanished"/>. Without an animator that can
    /// play it, a short shrink stands in, so an expired pickup never lingers.
    /// </summary>
    protected virtual void StartVanishing()
    {
        isDeactivating = true;
        // A vanishing pickup can no longer be collected: a character's flight would end on an object
        // that may already be back in use from the pool.
        if (triggerCollider is not null) triggerCollider.Enabled = false;
        if (CanPlayVanishAnimation())
        {
            animator!.SetTrigger(DeactivateTrigger);
            return;
        }
        StartRoutine(shrink);
    }

    private bool CanPlayVanishAnimation()
    {
        if (animator is null || !animator.IsActiveAndEnabled || animator.Controller is null) return false;
        if (!animator.HasParameter(DeactivateTrigger)) return false;
        for (int i = 0; i < animator.LayerCount; i++)
        {
            if (animator.HasState(i, DeactivateTrigger)) return true;
        }
        return false;
    }

    /// <summary>The stand-in for the vanishing animation: a shrink to nothing, then back to the pool.</summary>
    private sealed class ShrinkRoutine(Pickup pickup) : Routine
    {
        private Vector3 from;
        private float start;
        private bool begun;

        public override void Reset()
        {
            begun = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            var t = pickup.Transform;
            if (!begun)
            {
                begun = true;
                from = t.LocalScale;
                start = Time.GameTime;
            }
            float k = MathX.Clamp01((Time.GameTime - start) / FallbackVanishDuration);
            t.LocalScale = from * (1f - k);
            if (k < 1f) return true;
            pickup.OnVanished();
            return false;
        }
    }

    /// <summary>Animation event at the end of the vanishing clip: back to the pool.</summary>
    public void OnVanished() => SceneObject.SetActive(false);

    /// <summary>Collected by <paramref name="humanoid"/> (may be none): back to the pool.</summary>
    public virtual void OnPickedUp(Humanoid? humanoid)
    {
        SceneObject.SetActive(false);
    }
}
