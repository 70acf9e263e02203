/*
 * Runs two separate kinds of animal movement. The spawner's Update first clears strayed animals
 * from its list, then, when the interval is over, takes one from the template, aims it through its
 * SingleDirectionInput and adds it to that list. The strolling component works in FixedUpdate
 * instead: a leg runs until the animal is near its destination, a pause is timed through pickAt,
 * and PickDestination begins the next leg. Both draw from GameRandom.Shared, so adding, removing
 * or reordering draws changes what later draws return.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Animals;

/// <summary>
/// An endless stream of animals walking off one way, a few degrees to either side of the spawner's
/// forward direction. Those that walk out of <see cref="despawnBounds"/> go back to their pool, so the
/// stream never grows without end.
/// </summary>
public class AnimalSpawner_Directional : Component, IValidated
{
    /// <summary>
    /// Where animals appear; without it they appear at the spawner's own position.
    /// </summary>
    public Bounds? spawnBounds;
    /// <summary>Where the stream may be; an animal outside it is taken away.</summary>
    public Bounds? despawnBounds;
    /// <summary>Degrees to the side of the forward direction, drawn between these and mirrored half the time.</summary>
    public Vector2 directionRange = new(10f, 30f);
    public Vector2 spawnIntervalRange = new(1f, 2f);
    public Animal? animalPrefab;

    private float nextSpawnTime;
    private readonly List<Animal> walking = new();

    public IReadOnlyList<Animal> Walking => walking;

    /// <summary>
    /// Makes the first Update after enabling spawn at once; time spent disabled is not caught up.
    /// </summary>
    protected override void OnEnable() => nextSpawnTime = Time.GameTime;

    protected override void Update()
    {
        RemoveStrayed();
        if (Time.GameTime < nextSpawnTime) return;
        SpawnOne();
        // Counted from now, not from the time that was due, so a long frame yields one animal
        // rather than a burst.
        nextSpawnTime = Time.GameTime + GameRandom.Shared.Range(spawnIntervalRange.X, spawnIntervalRange.Y);
    }

    private void SpawnOne()
    {
        if (animalPrefab is null) return;
        var random = GameRandom.Shared;
        var at = spawnBounds is not null ? spawnBounds.GetRandomPos() : Transform.Position;
        var animal = (Animal)animalPrefab.Create(at);
        animal.Transform.SetParent(Transform, true);
        float angle = random.Range(directionRange.X, directionRange.Y);
        // With the default range a draw of 20 becomes 20 or -20 degrees, so animals leave between
        // 10 and 30 degrees to either side and none goes straight ahead.
        if (random.Value >= 0.5f) angle = -angle;
        var direction = Vector3.Transform(Transform.Forward, Rotations.AngleAxis(angle, Vector3.UnitY));
        // Flattened before normalizing, so a tilted spawner still gives a level direction of full
        // length.
        direction.Y = 0f;
        direction = MathX.SafeNormalize(direction);
        var input = animal.GetComponent<SingleDirectionInput>();
        if (input is not null) input.Direction = direction;
        // A spawner facing straight up or down leaves no level direction, and a zero vector gives
        // no facing to turn to.
        if (direction != Vector3.Zero) animal.Transform.Rotation = Rotations.LookRotation(direction);
        walking.Add(animal);
    }

    private void RemoveStrayed()
    {
        // Walks backwards because RemoveAt shifts the later entries down; going forwards would
        // skip the one after each removal.
        for (int i = walking.Count - 1; i >= 0; i--)
        {
            var a = walking[i];
            // Animals destroyed or switched off elsewhere only leave the list; this comes before
            // the position is read.
            if (!a.IsAlive || !a.SceneObject.ActiveInHierarchy)
            {
                walking.RemoveAt(i);
                continue;
            }
            if (despawnBounds is null || despawnBounds.IsWithinBounds2D(a.Transform.Position, 0f)) continue;
            walking.RemoveAt(i);
            a.SceneObject.SetActive(false);
        }
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (animalPrefab is null) problems.Add($"Directional spawner '{Name}' has no animal template.");
        if (despawnBounds is null) problems.Add($"Directional spawner '{Name}' has no despawnBounds: its stream would grow without end.");
        // Written as a negated test so that NaN, which fails every comparison, is reported too.
        if (!(spawnIntervalRange.X > 0f && spawnIntervalRange.Y > 0f)) problems.Add($"Directional spawner '{Name}': spawn intervals must be above 0.");
        return problems;
    }
}

/// <summary>
/// Strolling for simple physics-body animals: legs to random points of the pen, a pause between legs,
/// the model turning smoothly toward where it goes.
/// </summary>
public class SimpleAI_Animal : Component
{
    public float MoveSpeed = 1.5f;
    public float RotationSpeed = 5f;
    public Vector2 pauseBetweenDirections = new(0.5f, 2f);
    /// <summary>
    /// Range of the cap on a leg, not of the leg itself: a nearer random point gives a shorter leg.
    /// </summary>
    public Vector2 MinMaxLength = new(1f, 4f);
    public Engine.Animation.Animator? animator;
    public Bounds? bounds;

    private Transform? graphics;
    private Engine.Physics.Rigidbody? body;
    private Vector3 destination;
    /// <summary>
    /// Game time at which the next leg starts; infinity while no pause is running.
    /// </summary>
    private float pickAt = float.PositiveInfinity;

    /// <summary>
    /// Clearing it in the middle of a leg stops the animal without timing a new one, as pickAt
    /// stays at infinity; it goes on once this is set again or PickDestination is called.
    /// </summary>
    public bool CanMove { get; set; }

    public Vector3 Destination => destination;

    protected override void OnEnable()
    {
        body = GetComponent<Engine.Physics.Rigidbody>();
        graphics = animator is not null ? animator.Transform : Transform;
        PickDestination();
    }

    public void PickDestination()
    {
        pickAt = float.PositiveInfinity;
        var random = GameRandom.Shared;
        var here = Transform.Position;
        var point = here;
        if (bounds is not null)
        {
            var a = bounds.MinPos;
            var b = bounds.MaxPos;
            point = new Vector3(random.Range(a.X, b.X), bounds.Transform.Position.Y, random.Range(a.Z, b.Z));
        }
        var leg = point - here;
        float length = random.Range(MinMaxLength.X, MinMaxLength.Y);
        // A point 5 units away with a drawn length of 2 gives a leg of 2 in that direction; a
        // point 1.5 away is kept. Without bounds the leg is zero, so the next fixed step goes
        // straight to the pause.
        if (leg.Length() > length) leg = MathX.SafeNormalize(leg) * length;
        destination = here + leg;
        CanMove = true;
        animator?.SetBool(AI_Animal.MovingBool, true);
    }

    protected override void FixedUpdate()
    {
        if (Time.GameTime >= pickAt) PickDestination();
        var here = Transform.Position;
        if (CanMove)
        {
            // Drops speed gained from collisions, so that MovePosition alone carries the animal
            // along its leg.
            if (body is not null && !body.IsKinematic) body.Velocity = Vector3.Zero;
            var next = MathX.MoveTowards(here, destination, MoveSpeed * Time.FixedDeltaTime);
            if (body is not null) body.MovePosition(next);
            else Transform.Position = next;
            // Arrival means within 1 unit, so a leg of 3 ends after about 2 units, some 1.3
            // seconds at the default speed, and a leg of 1 or less ends on its first step.
            if (Vector3.DistanceSquared(next, destination) <= 1f)
            {
                CanMove = false;
                animator?.SetBool(AI_Animal.MovingBool, false);
                pickAt = Time.GameTime + GameRandom.Shared.Range(pauseBetweenDirections.X, pauseBetweenDirections.Y);
            }
        }
        // Outside the CanMove branch, so the model finishes its turn during the pause.
        var toward = destination - here;
        toward.Y = 0f;
        if (graphics is not null && toward.LengthSquared() > 1e-6f)
        {
            var facing = Rotations.LookRotation(Vector3.Normalize(toward), Vector3.UnitY);
            // Closes a share of the remaining angle per step: speed 5 with a step of 0.02 s closes
            // a tenth. The clamp stops a large step from turning past the target.
            graphics.Rotation = Quaternion.Slerp(graphics.Rotation, facing, MathX.Clamp01(RotationSpeed * Time.FixedDeltaTime));
        }
    }
}
