using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Minigames.HelixRun;

/// <summary>Angles on a ring: degrees about the tunnel's axis, 0 at the bottom (where the ball runs) before any twist.</summary>
public static class RingAngles
{
    public const string PartTag = "RingPart";
    public const string JumpTag = "RingPart_Jump";
    public const string FinishTag = "RingPart_Finish";

    /// <summary>The point at <paramref name="degrees"/> and <paramref name="radius"/> in the ring's plane (local x, y).</summary>
    public static Vector3 Point(float degrees, float radius)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r) * radius, -MathF.Cos(r) * radius, 0f);
    }

    /// <summary>Turns a ring piece about the tunnel axis so its x axis runs along the ring at <paramref name="degrees"/>.</summary>
    public static Quaternion Along(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    /// <summary>The rotation that lays an arc collider (a ring about its own y) into the ring's plane.</summary>
    public static readonly Quaternion ArcPlane = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>The arc collider's own angle for a ring angle (its 0 lies along the ring's x, a quarter turn on).</summary>
    public static float ArcDegrees(float ringDegrees) => 270f + ringDegrees;
}

/// <summary>The jump part of a ring: landing on it throws the ball on to the next ring.</summary>
public sealed class RingPart_Jump : Component
{
    public Collider? collider;

    /// <summary>The middle of the part, in ring degrees before any twist.</summary>
    public float centreDegrees;

    protected override void OnEnable() => EnableCollider();

    public void EnableCollider()
    {
        if (collider is not null) collider.Enabled = true;
    }
}

/// <summary>
/// One ring of the tunnel, pooled. Its content holder carries the ring's own random twist, its content the
/// player's twist and the parts. A ring the ball has left slides back and goes away; a bounce on it nods it.
/// </summary>
public class Ring_Base : PooledComponent
{
    public Curve moveBackCurve = Curve.EaseInOut(0, 0, 1, 1);
    public float moveBackDuration = 0.5f;
    public Transform? contentHolder;
    public Transform? content;
    public Curve bounceCurve = Curve.Smooth((0f, 0f), (0.3f, -1f), (1f, 0f));
    public float bounceMultiplier = 0.25f;
    public float bounceDuration = 0.25f;

    public readonly List<RingPart_Jump> Jumps = new();
    public bool hasBeenJumpedOn;
    public BallMovement? Ball;

    public bool IsDying { get; private set; }

    private float dyingElapsed;
    private Vector3 dyingStart, dyingTarget;
    private float bounceElapsed = -1f;

    protected override void Awake()
    {
        if (content is null) return;
        Jumps.Clear();
        content.SceneObject.GetComponentsInChildren(Jumps, includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (content is not null) content.LocalRotation = Quaternion.Identity;
        hasBeenJumpedOn = false;
        IsDying = false;
        bounceElapsed = -1f;
    }

    public virtual void OnJumpOnSelf() => hasBeenJumpedOn = true;

    protected override void Update()
    {
        if (IsDying)
        {
            dyingElapsed += Time.DeltaTime;
            float t = moveBackDuration > 0 ? dyingElapsed / moveBackDuration : 1f;
            if (t >= 1f)
            {
                IsDying = false;
                SceneObject.SetActive(false);
                return;
            }
            Transform.Position = Vector3.Lerp(dyingStart, dyingTarget, Math.Clamp(moveBackCurve.Evaluate(t), 0f, 1f));
        }
        else if (hasBeenJumpedOn && Ball is not null && Alive(Ball) && Transform.InverseTransformPoint(Ball.Transform.Position).Z > 1f)
        {
            IsDying = true;
            dyingElapsed = 0f;
            dyingStart = Transform.Position;
            dyingTarget = dyingStart - (Transform.Forward * 16f);
        }

        if (bounceElapsed >= 0f && content is not null)
        {
            bounceElapsed += Time.DeltaTime;
            float t = bounceDuration > 0 ? bounceElapsed / bounceDuration : 1f;
            content.Position = Transform.Position + (Vector3.UnitY * bounceCurve.Evaluate(Math.Min(t, 1f)) * bounceMultiplier);
            if (t >= 1f) bounceElapsed = -1f;
        }
    }

    /// <summary>The ring nods under a bounce (a new bounce restarts the nod).</summary>
    public virtual void Bounce() => bounceElapsed = 0f;
}
