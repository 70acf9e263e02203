/*
 * Runs the ball's bounce, throw and fall, and decides what each landing means. Init resets a run
 * and starts CollisionCheck, which has to be started again after a win or a fall because both end
 * it. Each fixed step clears the contact list, OnTriggerEnter fills it, and the check then reads
 * it to choose a throw, a bounce in place, a win or a fall. Those choices only record start times
 * and targets; Update moves the transforms from them frame by frame. Bounce and throw share
 * JumpDuration, so the height on the ball's own transform and the travel on this component's
 * transform stay in step.
 */
using System.Collections;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Minigames.HelixRun;

/// <summary>
/// The helix run's ball: it bounces on the ring part under it; landing on a jump part throws it on to the
/// next ring, landing on any other part bounces it in place, and landing on the finish wins. Throws in a
/// row make a streak that shortens them. A ball that comes down where the ring has a gap falls out and the
/// run is over.
/// </summary>
public sealed class BallMovement : Component, ITriggerEnterHandler
{
    public enum ActionEnum
    {
        jump = 0,
        forward = 1,
        boostForward = 2,
    }

    /// <summary>The inside of the tunnel lies this far from a ring's centre, below it.</summary>
    public const float TunnelRadius = 5f;

    /// <summary>A throw aims at the first ring at least this far ahead.</summary>
    public const float MinThrowDistance = 7.5f;

    public event Action? MoveForwardEvent;
    public event Action<int>? ConsecutiveMoveForwardEvent;
    public event Action<int>? MoveForwardStreakEndedEvent;
    public event Action? JumpEvent;
    public event Action<ActionEnum>? ActionTakenEvent;
    public event Action? GameWonEvent;

    /// <summary>Raised once when the ball falls through a gap.</summary>
    public event Action? FellEvent;

    public Transform? ball;
    public Transform? graphics;
    public float defaultJumpDuration = 0.6f;
    public float jumpDurationMultiplier = 0.92f;
    public float minJumpDurationRatio = 0.55f;
    /// <summary>
    /// Height over the bounce, with time running from 0 to 1. With the defaults the ball peaks at
    /// 2.2 halfway and is back at 0 on landing.
    /// </summary>
    public Curve jumpCurve = Curve.Smooth((0f, 0f), (0.5f, 1f), (1f, 0f));
    public float jumpMultiplier = 2.2f;
    public Curve yScaleCurve = Curve.Constant(1f);
    public Curve xScaleCurve = Curve.Constant(1f);
    public Curve moveForwardCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public TunnelGenerator? tunnel;
    public HelixRunManager? manager;

    /// <summary>How far the ball drops out of the tunnel when it falls, and how long that takes.</summary>
    public float fallDistance = 14f;
    public float fallDuration = 0.8f;

    public float JumpDuration { get; private set; }
    /// <summary>
    /// Throws made in this run, with the current one as a fraction: after three full throws, a
    /// fourth at eased progress 0.5 reads 3.5.
    /// </summary>
    public float MoveForwardCount { get; private set; }
    public bool IsMovingForward { get; private set; }
    public bool IsJumping { get; private set; }
    public bool HasFallen { get; private set; }
    public int LastConsecutiveMoveForwardCount { get; private set; }

    private int consecutiveMoveForwardCount;
    /// <summary>
    /// Game time of the last streak change made through the property. The lowest float means no
    /// throw yet, so the first landing passes the time gate in CollisionCheck.
    /// </summary>
    private float consecutiveMoveForwardCountTime = float.MinValue;
    /// <summary>
    /// Eased progress of the current throw as the curve gives it, not elapsed time; MoveForward
    /// uses it to decide whether a new throw may cut in.
    /// </summary>
    private float moveForwardT;
    private Vector3 targetPosition, targetForward;
    private Vector3 initialGraphicsScale = Vector3.One;
    private readonly List<Collider> collisions = new();
    private bool initialized;
    private bool isFirstFrame = true;

    // The bounce, the throw and the jump-time reset run here frame by frame, so a run allocates nothing.
    private float jumpStart;
    private float throwStart;
    private Vector3 throwFromPosition, throwFromForward;
    private float throwFromCount;
    private bool resetJumpTimePending;
    private int resetJumpTimeFrame;
    /// <summary>
    /// Seconds since the fall began; a negative value means no fall is being animated.
    /// </summary>
    private float fallElapsed = -1f;
    private Sequence? check;
    private IEnumerator? checkRoutine;

    public float DefaultJumpDuration => defaultJumpDuration;

    public float MinJumpDuration => minJumpDurationRatio * defaultJumpDuration;

    public int ConsecutiveMoveForwardCount
    {
        get => consecutiveMoveForwardCount;
        // Setting the streak also keeps the old value and stamps the time, which MoveForward and
        // the landing gate depend on. ResetMoveForwardStreak writes the field directly, so the
        // time of the last throw survives a bounce.
        private set
        {
            LastConsecutiveMoveForwardCount = consecutiveMoveForwardCount;
            consecutiveMoveForwardCount = value;
            consecutiveMoveForwardCountTime = Time.GameTime;
        }
    }

    /// <summary>Colliders the ball touched since the start of this fixed step.</summary>
    public IReadOnlyList<Collider> Collisions => collisions;

    /// <summary>The collision check is still watching the ball.</summary>
    public bool IsChecking => check is not null && check.IsRunning;

    /// <summary>
    /// Without a manager the ball counts as playing.
    /// </summary>
    private bool Playing => manager is null || manager.GameState == GameManager.GameStateEnum.playing;

    public void Init()
    {
        // The authored scale is read only once, because a later Init may come while a bounce still
        // has the graphics stretched.
        if (!initialized)
        {
            if (graphics is not null) initialGraphicsScale = graphics.LocalScale;
            initialized = true;
        }
        MoveForwardCount = 0;
        JumpDuration = defaultJumpDuration;
        ConsecutiveMoveForwardCount = 0;
        IsMovingForward = IsJumping = false;
        HasFallen = false;
        fallElapsed = -1f;
        resetJumpTimePending = false;
        // Must follow the streak reset above, whose setter has just stamped the current time.
        consecutiveMoveForwardCountTime = float.MinValue;
        isFirstFrame = true;
        collisions.Clear();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        if (ball is not null) ball.LocalPosition = Vector3.Zero;
        if (graphics is not null) graphics.LocalScale = new Vector3(initialGraphicsScale.X, initialGraphicsScale.Y, graphics.LocalScale.Z);
        // A check left over from the previous run would handle the same contacts as the new one,
        // so it is stopped first.
        if (check is not null && check.IsRunning) check.Stop();
        checkRoutine = CollisionCheck();
        check = StartSequence(checkRoutine);
    }

    public void OnTriggerEnter(Collider other)
    {
        // Only ring parts count as ground; coins and anything else pass.
        if (!other.CompareTag(RingAngles.PartTag) && !other.CompareTag(RingAngles.JumpTag) && !other.CompareTag(RingAngles.FinishTag)) return;
        if (!collisions.Contains(other)) collisions.Add(other);
    }

    /// <summary>A fixed step starts: what the ball touches is gathered afresh.</summary>
    protected override void FixedUpdate() => collisions.Clear();

    private IEnumerator CollisionCheck()
    {
        while (true)
        {
            // Waits for the fixed step, so the list holds what this step's trigger calls added
            // after FixedUpdate cleared it.
            yield return Wait.FixedStep;
            bool finish = false;
            for (int i = 0; i < collisions.Count; i++)
            {
                if (collisions[i].CompareTag(RingAngles.FinishTag)) finish = true;
            }
            bool jumped = false;
            // Jump parts are looked at first and the loop stops at the first hit, so touching two
            // of them gives one throw, and a jump part beats a plain or finish part touched in the
            // same step.
            for (int i = 0; i < collisions.Count && !jumped; i++)
            {
                if (!collisions[i].CompareTag(RingAngles.JumpTag)) continue;
                if (collisions[i].GetComponentInParent<RingPart_Jump>() is null) continue;
                ActionTakenEvent?.Invoke(ActionEnum.forward);
                Jump();
                MoveForward();
                jumped = true;
            }
            // For a moment after a throw, other parts are ignored, so the ring being left cannot
            // end the streak. With the defaults that is 0.6 × 0.55 × 0.25, about 0.08 seconds.
            if (!jumped && collisions.Count > 0 && Time.GameTime - consecutiveMoveForwardCountTime > MinJumpDuration * 0.25f)
            {
                Jump();
                ActionTakenEvent?.Invoke(ActionEnum.jump);
                ResetMoveForwardStreak();
                if (finish)
                {
                    manager?.SetGameState(GameManager.GameStateEnum.won);
                    GameWonEvent?.Invoke();
                    yield break;
                }
            }
            // The first pass after Init skips the gap test, so a start with no contact reported
            // yet is not taken for a fall.
            if (isFirstFrame)
            {
                isFirstFrame = false;
                continue;
            }
            // Having no contact is normal in the air or during a throw; it means a gap only once
            // both have ended.
            if (collisions.Count == 0 && !IsJumping && !IsMovingForward)
            {
                // Down where the ring has a gap: the ball drops out of the tunnel and the run ends.
                ResetMoveForwardStreak();
                Fall();
                yield break;
            }
        }
    }

    private void Fall()
    {
        HasFallen = true;
        fallElapsed = 0f;
        FellEvent?.Invoke();
        manager?.SetGameState(GameManager.GameStateEnum.lost);
    }

    /// <summary>
    /// Only marks the start. StepJump reads JumpDuration every frame, so the shorter time
    /// MoveForward sets right after this call applies to the same bounce.
    /// </summary>
    public void Jump()
    {
        IsJumping = true;
        jumpStart = Time.GameTime;
        JumpEvent?.Invoke();
    }

    /// <summary>
    /// A call during the first half of a throw's eased progress is dropped and leaves the streak
    /// alone. From 0.5 on, the running throw is finished at once, because FindTarget measures from
    /// the ball's current position and needs it on the ring.
    /// </summary>
    public void MoveForward()
    {
        if (IsMovingForward)
        {
            if (moveForwardT < 0.5f) return;
            Transform.Position = targetPosition;
            Transform.Forward = targetForward;
            IsMovingForward = false;
        }
        // The streak grows by at most one at a time.
        if (Time.GameTime <= consecutiveMoveForwardCountTime) ConsecutiveMoveForwardCount = LastConsecutiveMoveForwardCount;
        // If the streak already changed at this same game time, the line above has put it back
        // first: a streak raised from 2 to 3 returns to 2 and becomes 3 again, not 4.
        ConsecutiveMoveForwardCount = consecutiveMoveForwardCount + 1;
        BeginThrow();
        MoveForwardEvent?.Invoke();
        ConsecutiveMoveForwardEvent?.Invoke(consecutiveMoveForwardCount);
    }

    private void BeginThrow()
    {
        // The streak has already grown here, so the first throw is shortened too: 0.6 × 0.92 =
        // 0.552 seconds, then about 0.508. From the eighth throw in a row the floor of 0.33 holds.
        JumpDuration = Math.Clamp(defaultJumpDuration * MathF.Pow(jumpDurationMultiplier, consecutiveMoveForwardCount), MinJumpDuration, defaultJumpDuration);
        throwFromPosition = Transform.Position;
        throwFromForward = Transform.Forward;
        if (!FindTarget(out targetPosition, out targetForward))
        {
            // Nothing far enough ahead: the throw lands where it started, as a bounce in place.
            targetPosition = throwFromPosition;
            targetForward = throwFromForward;
        }
        throwStart = Time.GameTime;
        throwFromCount = MoveForwardCount;
        moveForwardT = 0f;
        IsMovingForward = true;
        // Cancels the reset left by the previous landing, which would otherwise put this throw
        // back to the default duration once it ends.
        resetJumpTimePending = false;
    }

    /// <summary>
    /// Takes the first match in list order, skipping entry 0, by distance alone and not by
    /// direction. Distance runs from the ball to the ring's centre, so a ball at the bottom of its
    /// own ring is 5 away and passes it over; on a straight tunnel a ring qualifies from about 5.6
    /// ahead.
    /// </summary>
    private bool FindTarget(out Vector3 position, out Vector3 forward)
    {
        var rings = tunnel?.Rings;
        if (rings is not null)
        {
            var at = Transform.Position;
            for (int i = 1; i < rings.Count; i++)
            {
                var ring = rings[i];
                if (ring is null || !Alive(ring)) continue;
                var c = ring.Transform.Position;
                if (Vector3.Distance(c, at) < MinThrowDistance) continue;
                position = c - (ring.Transform.Up * TunnelRadius);
                forward = ring.Transform.Forward;
                return true;
            }
        }
        position = default;
        forward = default;
        return false;
    }

    /// <summary>
    /// Listeners hear of the end only if there was a streak, and they are called before the count
    /// drops to zero.
    /// </summary>
    public void ResetMoveForwardStreak()
    {
        int old = consecutiveMoveForwardCount;
        if (old > 0) MoveForwardStreakEndedEvent?.Invoke(old);
        LastConsecutiveMoveForwardCount = old;
        consecutiveMoveForwardCount = 0;
    }

    public void SetJumpDurationMultiplier(float percent) => jumpDurationMultiplier = percent * 0.01f;

    /// <summary>
    /// Takes a percentage, so 55 gives 0.55. Keep it at 100 or below: a higher floor exceeds the
    /// default duration, and Math.Clamp in BeginThrow throws when its minimum is above its maximum.
    /// </summary>
    public void SetMinJumpDuration(float percent) => minJumpDurationRatio = percent * 0.01f;

    protected override void Update()
    {
        float now = Time.GameTime;
        if (IsJumping) StepJump(now);
        // The default duration returns in a frame after the throw has landed, and only if no new
        // throw has begun by then.
        if (IsMovingForward) StepThrow(now);
        else if (resetJumpTimePending && Time.FrameCount > resetJumpTimeFrame)
        {
            resetJumpTimePending = false;
            JumpDuration = defaultJumpDuration;
        }
        if (fallElapsed >= 0f && ball is not null)
        {
            fallElapsed += Time.DeltaTime;
            float t = fallDuration > 0 ? Math.Min(1f, fallElapsed / fallDuration) : 1f;
            // Squaring the time makes the drop speed up: halfway through, at 0.4 seconds, the ball
            // is 3.5 down out of 14. It then stays at the bottom until Init lifts it back.
            ball.LocalPosition = -Vector3.UnitY * (fallDistance * t * t);
            if (t >= 1f) fallElapsed = -1f;
        }
    }

    private void StepJump(float now)
    {
        // A duration of zero gives 2, past the end, so the bounce finishes at once instead of
        // dividing by zero.
        float t = JumpDuration > 0 ? (now - jumpStart) / JumpDuration : 2f;
        if (t <= 1f)
        {
            if (ball is not null) ball.LocalPosition = Vector3.UnitY * (jumpCurve.Evaluate(t) * jumpMultiplier);
            if (graphics is not null) graphics.LocalScale = new Vector3(initialGraphicsScale.X * xScaleCurve.Evaluate(t), initialGraphicsScale.Y * yScaleCurve.Evaluate(t), graphics.LocalScale.Z);
            return;
        }
        if (ball is not null) ball.LocalPosition = Vector3.UnitY * (jumpCurve.Evaluate(1f) * jumpMultiplier);
        if (graphics is not null)
        {
            // Once the run is won or lost, the graphics go back to their authored width and
            // height, whatever the scale curves end on.
            graphics.LocalScale = Playing
                ? new Vector3(initialGraphicsScale.X * xScaleCurve.Evaluate(1f), initialGraphicsScale.Y * yScaleCurve.Evaluate(1f), graphics.LocalScale.Z)
                : new Vector3(initialGraphicsScale.X, initialGraphicsScale.Y, graphics.LocalScale.Z);
        }
        IsJumping = false;
    }

    private void StepThrow(float now)
    {
        float t = JumpDuration > 0 ? (now - throwStart) / JumpDuration : 2f;
        if (t <= 1f)
        {
            float c = moveForwardCurve.Evaluate(t);
            moveForwardT = c;
            MoveForwardCount = throwFromCount + c;
            // A curve may overshoot; the position is held between start and target, while
            // MoveForwardCount takes the raw value.
            float k = Math.Clamp(c, 0f, 1f);
            Transform.Position = throwFromPosition + ((targetPosition - throwFromPosition) * k);
            var f = throwFromForward + ((targetForward - throwFromForward) * k);
            // Two opposite directions cancel out halfway through the blend, so a near-zero result
            // is skipped and the last heading is kept.
            if (f.LengthSquared() > 1e-8f) Transform.Forward = f;
            return;
        }
        MoveForwardCount = throwFromCount + 1;
        Transform.Position = targetPosition;
        Transform.Forward = targetForward;
        IsMovingForward = false;
        resetJumpTimePending = true;
        resetJumpTimeFrame = Time.FrameCount;
    }
}
