using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Animals;

/// <summary>
/// How an ad-reward animal roams: legs in random directions inside its area while its offer is open to
/// the player, standing still while the offer screen is up, and once settled one heading away at a
/// brisker pace, ignoring the area and turning only where the ground ends.
/// </summary>
public class AI_AdRewardAnimal : NavRoamer
{
    public Vector2 maxRandomDirectionDurationRange = new(2f, 4f);
    public float preConfirmationSpeed = 1.6f;
    public float postConfirmationSpeed = 4f;
    /// <summary>Its own stream: its wandering never shifts what the rest of the farm draws.</summary>
    public int seed = 37;

    private GameRandom? random;

    private Bounds? bounds;
    private bool hasBounds;
    private AdRewardAnimal? adRewardAnimal;
    private readonly Action onConfirmed;

    public AI_AdRewardAnimal() => onConfirmed = OnConfirmed;

    public Bounds? Bounds
    {
        get => hasBounds && bounds is not null && bounds.IsAlive ? bounds : null;
        set
        {
            bounds = value;
            hasBounds = value is not null;
        }
    }

    public Vector3 MovementDirection => movementDirection;

    protected override void Awake()
    {
        adRewardAnimal = GetComponent<AdRewardAnimal>();
        if (adRewardAnimal is not null) adRewardAnimal.Confirmed += onConfirmed;
        movement = GetComponent<Movement_NavMesh>();
    }

    protected override void OnDestroy()
    {
        if (adRewardAnimal is not null) adRewardAnimal.Confirmed -= onConfirmed;
    }

    // The pooled visitor's stream is made with it, not at its first visit in the middle of play.
    protected override void PrepareWhileOff() => _ = Random;

    protected override void OnEnable()
    {
        delayTime = Time.GameTime + Random.Range(0.25f, 1f);
        lastRandomDirectionTime = float.MinValue;
        destination = Transform.Position;
        if (movement is not null) movement.LinearSpeed = preConfirmationSpeed;
    }

    private void OnConfirmed()
    {
        if (movement is not null) movement.LinearSpeed = postConfirmationSpeed;
        // Off at once on a fresh heading.
        lastRandomDirectionTime = float.MinValue;
        maxRandomDirectionDuration = 0f;
        ChooseDirection(Transform.Position, null);
        destination = Transform.Position + (LegLength * movementDirection);
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var a = adRewardAnimal;
        bool roam = gm is not null && gm.GameState != GameManager.GameStateEnum.notPlaying && Time.GameTime >= delayTime && a is not null && a.CanMove;
        if (movement is null) return;
        if (roam)
        {
            var before = destination;
            RoamStep(a!.HasConfirmed);
            movement.CanMove = true;
            if (before != destination || !movement.IsMoving) Send(destination);
            animator?.SetBool(MovingBool, movement.IsMoving);
            return;
        }
        // Standing where it is while its offer is open.
        destination = Transform.Position;
        movement.CanMove = false;
        Send(destination);
        animator?.SetBool(MovingBool, false);
    }

    private void RoamStep(bool settled)
    {
        var position = Transform.Position;
        var area = Bounds;
        if (area is not null && (!OnSurface(position) || (!settled && !area.IsWithinBounds2D(position, 1f))))
        {
            destination = (area.MinPos + area.MaxPos) * 0.5f;
            return;
        }
        float now = Time.GameTime;
        bool needed = (now - lastRandomDirectionTime > maxRandomDirectionDuration && !settled)
            || (settled && !OnSurface(position + movementDirection));
        if (!needed)
        {
            if (Vector3.DistanceSquared(position, destination) < 1f) destination = position + (LegLength * movementDirection);
            return;
        }
        ChooseDirection(position, settled ? null : area);
        lastRandomDirectionTime = now;
        maxRandomDirectionDuration = Random.Range(maxRandomDirectionDurationRange.X, maxRandomDirectionDurationRange.Y);
        destination = position + (LegLength * movementDirection);
    }

    private GameRandom Random => random ??= new GameRandom(seed);

    private void ChooseDirection(Vector3 position, Bounds? area)
    {
        var random = Random;
        for (int i = 0; i < DirectionTries; i++)
        {
            movementDirection = RandomDirection(random);
            var ahead = position + movementDirection;
            if (OnSurface(ahead) && (area is null || area.IsWithinBounds2D(ahead, 0f))) return;
        }
        movementDirection = RandomDirection(random);
    }

}
