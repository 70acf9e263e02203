/*
 * Lays all ordinary rings at once in Init, then trims the list and adds the finish ring from
 * Update. Init clears the last run, draws the length, the sharply twisted rings and the bend, then
 * has PlaceRing set ring 0 and Extend the rest. PlaceRing works from shared running values:
 * previousRing holds the pose of the ring placed last, lastRingRotation the summed twist and index
 * the number placed. Update measures the ball against lastRing and sets HasEnteredFinish, which
 * lets Extend add the finish ring. The ball's events act on the front ring, Rings[0].
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Minigames.HelixRun;

/// <summary>
/// Lays out a new random tunnel for each run: a drawn number of ordinary rings along a drawn bend, each
/// twisted against the one before and carrying a jump part; as the ball nears the end, the finish ring
/// slides in. Rings the ball has left drop back and go away. Its draws follow the session's seed.
/// </summary>
public sealed class TunnelGenerator : Component
{
    public const int MaxRings = 10000;

    public Ring_Base? ringTemplate;

    /// <summary>When set, ordinary rings take these templates in turn (a tunnel of many colours).</summary>
    public Ring_Base[] ringTemplates = Array.Empty<Ring_Base>();

    /// <summary>The first ring: like the others but without a gap, so the run never starts over a hole.</summary>
    public Ring_Base? firstRingTemplate;
    public Ring_Base? finishRingTemplate;
    public TunnelProperties? tunnelProperties;
    public CurveInfoDatabase? curveInfoDatabase;
    public Curve lowRotationCurve = Curve.Linear(0, 10, 1, 40);
    public Curve highRotationCurve = Curve.Linear(0, 70, 1, 140);
    public (int X, int Y) highRotationDistanceRange = (3, 5);
    public float jumpSize = 50f;
    public float distBetweenRings = 8f;
    public Curve finishRingMoveCurve = Curve.EaseInOut(0, 0, 1, 1);
    public Transform? previousRing;
    public BallMovement? ball;

    public readonly List<Ring_Base> Rings = new();
    private readonly List<int> highRotationIndice = new();
    private readonly GameRandom random = new(0);
    private int index;
    private float lastRingRotation;
    private Ring_Base? lastRing;
    private CurveInfo? curveInfo;
    private bool subscribed;
    private Action? onMoveForward, onJump;

    // The finish ring's slide.
    private Ring_Base? sliding;
    private Vector3 slideFrom, slideTo;
    private float slideElapsed = -1f, slideDelay;

    public event Action? RingsUpdated;

    public int levelLength { get; private set; }

    public bool HasEnteredFinish { get; private set; }

    public bool HasResetStreak { get; private set; }

    public Ring_Base? LastRing => lastRing;

    public float DistBetweenRings => distBetweenRings;

    public IReadOnlyList<int> HighRotationIndices => highRotationIndice;

    /// <summary>A ring placed at the finish, once the ball is near the end.</summary>
    public Ring_Base? FinishRing { get; private set; }

    public void Init()
    {
        // Each run draws its own stream from the session's random source, so a seed repeats a run.
        random.Reseed((int)GameRandom.Shared.NextUInt());
        // Init runs for each run, so the flag keeps the handlers from being added again; if ball
        // is still null, a later Init can subscribe.
        if (!subscribed && ball is not null)
        {
            onMoveForward ??= OnMoveForward;
            onJump ??= OnJump;
            ball.MoveForwardEvent += onMoveForward;
            ball.JumpEvent += onJump;
            subscribed = true;
        }
        index = 0;
        for (int i = 0; i < Rings.Count; i++)
        {
            if (Alive(Rings[i])) Rings[i].SceneObject.SetActive(false);
        }
        Rings.Clear();
        HasEnteredFinish = HasResetStreak = false;
        lastRing = null;
        FinishRing = null;
        sliding = null;
        slideElapsed = -1f;
        highRotationIndice.Clear();
        // Ring 0 takes its pose from here, so without this reset a new tunnel would start where
        // the last one ended.
        if (previousRing is not null)
        {
            previousRing.LocalPosition = Vector3.Zero;
            previousRing.LocalRotation = Quaternion.Identity;
        }
        lastRingRotation = 0f;

        var props = tunnelProperties;
        var range = props?.levelLengthMinMax ?? (10, 15);
        // The default range gives 10 to 14. Extend needs at least 3 to set lastRing: with 3 it
        // picks ring 1, with 2 it would pick none.
        levelLength = Math.Max(3, random.Range(range.X, range.Y));
        // Steps of 3, 5 and 4 mark rings 3, 8 and 12 for a sharp twist. The steps must add up to
        // more than the limit in time, so a range of only zeros would never leave the loop.
        int sum = 0;
        while (true)
        {
            sum += random.Range(highRotationDistanceRange.X, highRotationDistanceRange.Y + 1);
            if (sum > levelLength + 20) break;
            highRotationIndice.Add(sum);
        }
        curveInfo = props?.customCurve;
        // A custom curve wins and uses up no draw; with no curve at all, PlaceRing turns by 0
        // degrees and the tunnel runs straight.
        if (curveInfo is null && curveInfoDatabase is not null && curveInfoDatabase.curveInfos.Count > 0)
        {
            curveInfo = curveInfoDatabase.curveInfos[random.Range(0, curveInfoDatabase.curveInfos.Count)];
        }

        PlaceRing(firstRingTemplate ?? ringTemplate);
        Extend();
    }

    private Ring_Base? PlaceRing(Ring_Base? template)
    {
        if (template is null || previousRing is null) return null;
        var ring = template.Get<Ring_Base>(Transform, true);
        ring.Ball = ball;
        ring.Transform.LocalPosition = Vector3.Zero;
        ring.Transform.LocalRotation = Quaternion.Identity;
        ring.Transform.LocalScale = Vector3.One;
        // A pooled ring still has the twist of its last use here, as Ring_Base.OnEnable resets
        // content but not contentHolder.
        if (ring.contentHolder is not null) ring.contentHolder.LocalRotation = Quaternion.Identity;

        Vector3 position, direction;
        if (index == 0)
        {
            position = previousRing.Position;
            direction = previousRing.Forward;
        }
        else
        {
            // Each turn starts from the previous ring's heading, so the bend adds up. With a
            // length of 10, ring 5 reads the curves at 0.5 and the finish ring at 1.
            float g = (float)index / levelLength;
            float h = curveInfo?.EvaluateHorizontal(g) ?? 0f;
            float v = curveInfo?.EvaluateVertical(g) ?? 0f;
            var turn = Quaternion.CreateFromAxisAngle(previousRing.Up, h * (MathF.PI / 180f)) * Quaternion.CreateFromAxisAngle(previousRing.Right, v * (MathF.PI / 180f));
            direction = Vector3.Normalize(Vector3.Transform(previousRing.Forward, turn));
            position = previousRing.Position + (direction * distBetweenRings);
        }
        ring.Transform.Forward = direction;
        ring.Transform.Position = position;
        // Stored before SlideIn can shift the ring, so previousRing keeps the resting pose.
        previousRing.Position = ring.Transform.Position;
        previousRing.Rotation = ring.Transform.Rotation;

        float s = random.NextFloat() > 0.5f ? 1f : -1f;
        float twist;
        if (index == 0)
        {
            // Gives roughly -30 to 0 or -150 to -180 degrees, at least 60 away from -90 on either
            // side.
            twist = -90f + (s * random.Range(60f, 90f - 1e-3f));
        }
        else
        {
            var curve = highRotationIndice.Contains(index) ? highRotationCurve : lowRotationCurve;
            // By default 10 to 40 degrees, or 70 to 140 on a marked ring, either way round. It
            // adds to the total: -20 followed by +30 puts this ring at 10.
            twist = curve.Evaluate(random.NextFloat()) * s;
        }
        lastRingRotation += twist;
        if (ring.contentHolder is not null) ring.contentHolder.LocalRotation = RingAngles.Along(lastRingRotation);

        Rings.Add(ring);
        index++;
        return ring;
    }

    private void Extend()
    {
        bool added = false;
        while (Rings.Count < MaxRings)
        {
            if (index < levelLength)
            {
                var ring = PlaceRing(ringTemplates.Length > 0 ? ringTemplates[index % ringTemplates.Length] : ringTemplate);
                // A failed placement leaves index and Rings unchanged, so going on would loop
                // forever.
                if (ring is null) break;
                // PlaceRing has already advanced index, so lastRing is the ordinary ring before
                // the final one: ring 8 of 0 to 9 when the length is 10.
                if (index + 1 == levelLength) lastRing = ring;
                added = true;
                continue;
            }
            if (index == levelLength && HasEnteredFinish)
            {
                var finish = PlaceRing(finishRingTemplate);
                if (finish is null) break;
                FinishRing = finish;
                // index is now one past levelLength, so d is 1 and the delay 0; the next pass
                // matches neither branch and ends the loop.
                int d = index - levelLength;
                if (d <= 3) SlideIn(finish, (d - 1) * 0.1f);
                continue;
            }
            break;
        }
        if (added) RingsUpdated?.Invoke();
    }

    private void SlideIn(Ring_Base ring, float delay)
    {
        sliding = ring;
        slideTo = ring.Transform.Position;
        // Starts one ring spacing further along the heading, so the ring comes back towards the
        // tunnel's end.
        slideFrom = slideTo + (Vector3.Normalize(ring.Transform.Forward) * distBetweenRings);
        ring.Transform.Position = slideFrom;
        slideDelay = delay;
        slideElapsed = 0f;
    }

    protected override void Update()
    {
        if (ball is null) return;
        // Passed rings leave the list first, because the checks below rely on Rings[0] and
        // Rings[1] being the nearest ones kept. Leaving the list does not switch a ring off;
        // Ring_Base does that after its slide back.
        var at = ball.Transform.Position;
        while (Rings.Count > 0 && Rings[0].Transform.InverseTransformPoint(at).Z > 13f) Rings.RemoveAt(0);

        // At the default spacing of 8 this means less than 10 units ahead.
        if (!HasEnteredFinish && Rings.Count > 1 && ReferenceEquals(Rings[1], lastRing) && Ahead(Rings[1], at) < 1.25f * distBetweenRings)
        {
            HasEnteredFinish = true;
        }
        if (!HasResetStreak && Rings.Count > 0 && ReferenceEquals(Rings[0], lastRing) && Ahead(Rings[0], at) < 0.5f * distBetweenRings)
        {
            ball.ResetMoveForwardStreak();
            HasResetStreak = true;
        }
        Extend();

        if (sliding is not null && slideElapsed >= 0f)
        {
            slideElapsed += Time.DeltaTime;
            // The slide lasts a quarter second; during a delay t is negative and the ring waits at
            // slideFrom.
            float t = (slideElapsed - slideDelay) / 0.25f;
            if (t > 1f)
            {
                sliding.Transform.Position = slideTo;
                sliding = null;
                slideElapsed = -1f;
            }
            else if (t >= 0f)
            {
                sliding.Transform.Position = slideFrom + ((slideTo - slideFrom) * finishRingMoveCurve.Evaluate(t));
            }
        }
    }

    /// <summary>How far a ring lies ahead of a point along the ring's own heading.</summary>
    private static float Ahead(Ring_Base ring, Vector3 point) => Vector3.Dot(ring.Transform.Position - point, ring.Transform.Forward);

    private void OnMoveForward()
    {
        // Only a marked ring slides away once the ball is past it, so after the finish is entered
        // no more rings are marked.
        if (!HasEnteredFinish && Rings.Count > 0) Rings[0].OnJumpOnSelf();
    }

    private void OnJump()
    {
        if (Rings.Count > 0) Rings[0].Bounce();
    }

    /// <summary>Every ring back to its pool (the run is over).</summary>
    public void CleanUp()
    {
        for (int i = 0; i < Rings.Count; i++)
        {
            if (Alive(Rings[i])) Rings[i].SceneObject.SetActive(false);
        }
        // index stays at the end of the run, so the Extend call in a later Update does not refill
        // the list.
        Rings.Clear();
        sliding = null;
    }

    protected override void OnDestroy()
    {
        if (subscribed && ball is not null && Alive(ball))
        {
            ball.MoveForwardEvent -= onMoveForward;
            ball.JumpEvent -= onJump;
        }
    }
}
