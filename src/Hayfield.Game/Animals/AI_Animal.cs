using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Animals;

/// <summary>
/// Roaming on the walkable surface inside a pen: legs of five units in a random direction that stays in
/// the pen, a new direction now and then, straight back to the pen's centre when outside it.
/// </summary>
public class AI_Animal : NavRoamer
{
    private const int SurfaceRecheckFrames = 30;
    private const float PenInset = 0.3f;
    private const float SurfaceRecheckDistance = 0.1f;

    public Vector2 maxRandomDirectionDurationRange = new(2f, 5f);

    private Bounds? bounds;
    private Bounds? escapeBounds;
    private Animal? animal;
    private int surfaceFrame = -1;
    private Vector3 surfaceAt;
    private bool onSurface;

    public Bounds? Bounds
    {
        get => bounds is not null && bounds.IsAlive ? bounds : null;
        set => bounds = value;
    }

    public Bounds? EscapeBounds
    {
        get => escapeBounds is not null && escapeBounds.IsAlive ? escapeBounds : null;
        set => escapeBounds = value;
    }

    public bool HasBounds => Bounds is not null;

    public bool HasEscapeBounds => EscapeBounds is not null;

    /// <summary>Roams the escape area instead of the pen (set only when there is one).</summary>
    public bool IsEscaping { get; set; }

    /// <summary>The pen in force: the escape area while escaping, else the pen.</summary>
    public Bounds? ActivePen => IsEscaping && HasEscapeBounds ? EscapeBounds : Bounds;

    protected override void Awake()
    {
        animal = GetComponent<Animal>();
        movement = GetComponent<Movement_NavMesh>();
    }

    protected override void OnEnable()
    {
        delayTime = Time.GameTime + GameRandom.Shared.Range(0.25f, 1f);
        lastRandomDirectionTime = float.MinValue;
        destination = Transform.Position;
        surfaceFrame = -1;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        bool canRoam = gm is not null && gm.GameState != GameManager.GameStateEnum.notPlaying
            && Time.GameTime >= delayTime && animal is not null && animal.CanMove;
        if (canRoam)
        {
            var before = destination;
            RoamStep();
            if (movement is not null)
            {
                movement.CanMove = true;
                if (before != destination || !movement.IsMoving) Send(destination);
            }
            animator?.SetBool(MovingBool, movement is not null && movement.IsMoving);
            return;
        }
        destination = Transform.Position;
        if (movement is not null)
        {
            movement.CanMove = false;
            Send(destination);
        }
        animator?.SetBool(MovingBool, false);
    }

    private void RoamStep()
    {
        var position = Transform.Position;
        var pen = ActivePen;
        if (pen is not null && (!pen.IsWithinBounds2D(position, 0f) || !StandsOnSurface(position)))
        {
            destination = (pen.MinPos + pen.MaxPos) * 0.5f;
            return;
        }
        float now = Time.GameTime;
        if (now - lastRandomDirectionTime > maxRandomDirectionDuration)
        {
            var random = GameRandom.Shared;
            bool found = false;
            for (int i = 0; i < DirectionTries && !found; i++)
            {
                movementDirection = RandomDirection(random);
                var ahead = position + movementDirection;
                found = OnSurface(ahead) && (pen is null || pen.IsWithinBounds2D(ahead, 0f));
            }
            if (!found) movementDirection = RandomDirection(random);
            lastRandomDirectionTime = now;
            maxRandomDirectionDuration = random.Range(maxRandomDirectionDurationRange.X, maxRandomDirectionDurationRange.Y);
        }
        else if (Vector3.DistanceSquared(position, destination) >= 1f)
        {
            return;
        }
        // A leg ends inside the pen and on walkable ground: a path asked for off the surface would be
        // searched over the whole farm before it failed, every leg of every animal.
        var leg = position + LegLength * movementDirection;
        if (pen is not null) leg = ClampInto(pen, leg);
        if (!OnSurface(leg)) leg = position + movementDirection;
        destination = leg;
    }

    private static Vector3 ClampInto(Bounds pen, Vector3 point)
    {
        var a = pen.MinPos;
        var b = pen.MaxPos;
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        // A little inside the border, so an animal that stops a hair short is not outside its pen.
        float ix = MathF.Min(PenInset, (hi.X - lo.X) * 0.5f), iz = MathF.Min(PenInset, (hi.Z - lo.Z) * 0.5f);
        return new Vector3(Math.Clamp(point.X, lo.X + ix, hi.X - ix), point.Y, Math.Clamp(point.Z, lo.Z + iz, hi.Z - iz));
    }


    /// <summary>Whether the animal stands on the surface, asked again only once it has moved a little (or now and then).</summary>
    private bool StandsOnSurface(Vector3 position)
    {
        int frame = Time.FrameCount;
        if (surfaceFrame >= 0 && frame - surfaceFrame < SurfaceRecheckFrames
            && Vector3.DistanceSquared(position, surfaceAt) < SurfaceRecheckDistance * SurfaceRecheckDistance)
        {
            return onSurface;
        }
        surfaceFrame = frame;
        surfaceAt = position;
        onSurface = OnSurface(position);
        return onSurface;
    }

    public bool HasReachedPosition(Vector3 target, float error) => Vector3.Distance(Transform.Position, target) < error;
}
