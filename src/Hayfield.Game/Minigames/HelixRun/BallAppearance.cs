using System.Collections;
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Particles;

namespace Hayfield.Game.Minigames.HelixRun;

/// <summary>
/// The ball's look: a replaceable pack under its graphics, a puff of particles on every bounce, the pack's
/// own moves on the ball's throws, bounces and win. With several looks authored, each run wears the next.
/// </summary>
public sealed class BallAppearance : Component
{
    public BallMovement? ballMovement;
    public ParticleSystem? jumpParticleSystem;
    public int jumpParticleCount = 8;
    public Transform? GraphicsParent;
    public Transform? Graphics;
    public SceneObject? trail;
    public BallAppearancePack? lookTemplate;

    /// <summary>The looks runs take in turn (by the run's number); empty: always <see cref="lookTemplate"/>.</summary>
    public List<BallAppearancePack> lookTemplates = new();

    private BallAppearancePack? appearancePack;
    // One instance per look, made the first time it is worn and kept, so changing looks allocates nothing later.
    private BallAppearancePack?[] worn = Array.Empty<BallAppearancePack?>();
    private Action<BallMovement.ActionEnum>? onAction;
    private Action? onJump, onWon;
    private bool lookMade;

    public BallMovement? BallMovement => ballMovement;

    public BallAppearancePack? Pack => appearancePack;

    protected override void Awake()
    {
        if (ballMovement is null) return;
        onAction = OnAction;
        onJump = OnJump;
        onWon = OnWon;
        ballMovement.ActionTakenEvent += onAction;
        ballMovement.JumpEvent += onJump;
        ballMovement.GameWonEvent += onWon;
    }

    protected override void OnDestroy()
    {
        if (ballMovement is null || !Alive(ballMovement)) return;
        ballMovement.ActionTakenEvent -= onAction;
        ballMovement.JumpEvent -= onJump;
        ballMovement.GameWonEvent -= onWon;
    }

    protected override void OnEnable()
    {
        if (lookMade) return;
        lookMade = true;
        if (lookTemplates.Count > 0) WearLookFor(0);
        else UpdateLook();
    }

    /// <summary>Puts on the look of run number <paramref name="run"/> (0 first), taking the looks in turn.</summary>
    public void WearLookFor(int run)
    {
        if (lookTemplates.Count == 0 || Graphics is null) return;
        lookMade = true;
        if (worn.Length != lookTemplates.Count) Array.Resize(ref worn, lookTemplates.Count);
        int index = (int)((uint)run % (uint)lookTemplates.Count);
        for (int i = 0; i < worn.Length; i++)
        {
            if (i != index && worn[i] is { } other && Alive(other)) other.SceneObject.SetActive(false);
        }
        var pack = worn[index];
        if (pack is null || !Alive(pack))
        {
            pack = lookTemplates[index].InstantiateFrom(Graphics);
            worn[index] = pack;
            pack.Init(this);
        }
        pack.SceneObject.SetActive(true);
        lookTemplate = lookTemplates[index];
        appearancePack = pack;
        trail?.SetActive(pack.hasTrail);
    }

    public void UpdateLook()
    {
        if (appearancePack is not null && Alive(appearancePack)) SceneObject.Destroy(appearancePack.SceneObject);
        appearancePack = null;
        if (lookTemplate is null || Graphics is null) return;
        appearancePack = lookTemplate.InstantiateFrom(Graphics);
        trail?.SetActive(appearancePack.hasTrail);
        appearancePack.Init(this);
    }

    public void SetScaleMultiplier(float value)
    {
        if (GraphicsParent is not null) GraphicsParent.LocalScale = new Vector3(value * 0.1f);
    }

    private void OnAction(BallMovement.ActionEnum action)
    {
        if (action == BallMovement.ActionEnum.jump) appearancePack?.OnJumpOnly();
        else appearancePack?.OnMove();
    }

    private void OnJump()
    {
        if (jumpParticleSystem is not null)
        {
            jumpParticleSystem.Clear();
            jumpParticleSystem.Emit(jumpParticleCount);
        }
        appearancePack?.OnJump();
    }

    private void OnWon() => appearancePack?.OnGameWon();
}

/// <summary>A look of the ball. The plain look does nothing on the ball's moments; others animate.</summary>
public class BallAppearancePack : Component
{
    public bool hasTrail = true;
    protected BallAppearance? ballAppearance;

    public virtual void Init(BallAppearance owner) => ballAppearance = owner;

    public virtual void OnJump() { }

    public virtual void OnJumpOnly() { }

    public virtual void OnMove() { }

    public virtual void OnGameWon() { }
}

/// <summary>
/// A look moved by its animator: every bounce sets its jump trigger, with the clip's speed fitted so one jump
/// clip lasts one bounce of the ball, however a streak shortens the bounces.
/// </summary>
public class BallAppearancePack_Animated : BallAppearancePack
{
    public const string SpeedParameter = "Speed";

    public Animator? animator;

    /// <summary>Seconds of the jump clip at speed 1.</summary>
    public float jumpAnimationDuration = 0.5f;

    /// <summary>The animator's trigger that plays the jump.</summary>
    public string trigger = "Jump";

    public override void OnJump() => OnJump(ballAppearance?.BallMovement?.JumpDuration ?? jumpAnimationDuration);

    public virtual void OnJump(float jumpDuration)
    {
        if (animator is null) return;
        animator.SetFloat(SpeedParameter, jumpDuration > 0f ? jumpAnimationDuration / jumpDuration : 1f);
        animator.SetTrigger(trigger);
    }
}

/// <summary>The monkey: an animated look that turns round to the camera on the win and celebrates.</summary>
public sealed class BallAppearancePack_Animated_Monkey : BallAppearancePack_Animated
{
    public const string CelebrationState = "Celebration";

    protected override void OnEnable() => Transform.LocalRotation = Quaternion.Identity;

    public override void OnGameWon() => StartSequence(TurnAndCelebrate());

    private IEnumerator TurnAndCelebrate()
    {
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        float duration = ballAppearance?.BallMovement?.JumpDuration ?? jumpAnimationDuration;
        float elapsed = 0f;
        while (true)
        {
            float t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            Transform.LocalRotation = Quaternion.Slerp(Quaternion.Identity, target, t);
            if (t >= 1f) break;
            yield return null;
            elapsed += Time.DeltaTime;
        }
        animator?.Play(CelebrationState, 0, 0f);
    }
}

/// <summary>A look that rolls forward on every throw and spins round on the win.</summary>
public sealed class BallAppearancePack_Rolling : BallAppearancePack
{
    public float spinDegrees = 360f;
    private float rollElapsed = -1f, winElapsed = -1f;
    private float duration = 0.5f;

    public override void OnMove()
    {
        duration = ballAppearance?.BallMovement?.JumpDuration ?? 0.5f;
        rollElapsed = 0f;
    }

    public override void OnGameWon()
    {
        duration = ballAppearance?.BallMovement?.JumpDuration ?? 0.5f;
        winElapsed = 0f;
    }

    protected override void Update()
    {
        if (rollElapsed >= 0f)
        {
            rollElapsed += Time.DeltaTime;
            float t = Math.Min(1f, rollElapsed / MathF.Max(0.05f, duration));
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, t * MathF.PI * 2f);
            if (t >= 1f) rollElapsed = -1f;
        }
        if (winElapsed >= 0f)
        {
            winElapsed += Time.DeltaTime;
            float t = Math.Min(1f, winElapsed / MathF.Max(0.05f, duration));
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * spinDegrees * (MathF.PI / 180f));
            if (t >= 1f) winElapsed = -1f;
        }
    }
}

/// <summary>The helix camera: behind and above the ball, looking down the tunnel, easing after it.</summary>
public sealed class HelixCamera : Component
{
    public Transform? target;
    public float back = 10f;
    public float up = 4.2f;
    public float lookAhead = 7f;
    public float lookUp = 2.2f;
    public float follow = 6f;
    public bool FirstFrame { get; set; } = true;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var f = target.Forward;
        var u = target.Up;
        var want = target.Position - (f * back) + (u * up);
        var look = target.Position + (f * lookAhead) + (u * lookUp);
        if (FirstFrame)
        {
            Transform.Position = want;
            FirstFrame = false;
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, want, 1f - MathF.Exp(-follow * Time.DeltaTime));
        }
        var dir = look - Transform.Position;
        if (dir.LengthSquared() > 1e-6f) Transform.Forward = dir;
    }
}
