using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Animals;

/// <summary>
/// Brings an ad-reward animal now and then: after a random delay, one at a time per spawner and at most
/// <see cref="maximumSpawnCount"/> on the farm across every spawner; when it has left, a new delay starts.
/// </summary>
public class AdRewardAnimalSpawner : Component, IValidated
{
    public const int maximumSpawnCount = 2;

    public AdRewardAnimal? adRewardAnimalPrefab;
    public Bounds? spawnBounds;
    public Bounds? movementBounds;
    public System.Numerics.Vector2 spawnDelayRange = new(60f, 120f);
    /// <summary>The stream where an animal comes in is drawn from.</summary>
    public int seed = 31;

    private GameRandom? random;

    private static int spawnedCount;
    private float spawnTimer;
    private bool hasSpawned;
    private AdRewardAnimal? spawnedAnimal;
    private readonly Action<AdRewardAnimal> onFinished;

    public AdRewardAnimalSpawner() => onFinished = OnFinished;

    /// <summary>Ad-reward animals out now, over all spawners.</summary>
    public static int SpawnedCount => spawnedCount;

    /// <summary>A new run (a scene load): no animal is out.</summary>
    public static void ResetStatics() => spawnedCount = 0;

    public bool HasSpawned => hasSpawned;

    public AdRewardAnimal? SpawnedAnimal => hasSpawned ? spawnedAnimal : null;

    public float SpawnTimer => spawnTimer;

    /// <summary>For testers: the animal comes within <paramref name="seconds"/> if it may come at all.</summary>
    public bool CallSoon(float seconds)
    {
        if (!IsActiveAndEnabled || hasSpawned || spawnedCount >= maximumSpawnCount) return false;
        spawnTimer = Math.Max(1e-3f, seconds);
        return true;
    }

    // Made with the spawner rather than at the first visit in the middle of play (the seed is authored).
    protected override void Awake() => random ??= new GameRandom(seed);

    protected override void Update()
    {
        if (hasSpawned || spawnedCount >= maximumSpawnCount) return;
        if (spawnTimer <= 0f)
        {
            // One draw of the farm's stream per wait, as since visits began; where the animal comes in and
            // how it wanders draw from streams of their own, so a visit shifts nothing else the farm draws.
            spawnTimer = GameRandom.Shared.Range(spawnDelayRange.X, spawnDelayRange.Y);
            return;
        }
        spawnTimer -= Time.DeltaTime;
        if (spawnTimer > 0f || adRewardAnimalPrefab is null) return;
        random ??= new GameRandom(seed);
        var at = spawnBounds is not null ? spawnBounds.GetRandomPos(random) : Transform.Position;
        spawnedAnimal = adRewardAnimalPrefab.Create(at, movementBounds);
        spawnedAnimal.Finished += onFinished;
        hasSpawned = true;
        spawnedCount++;
    }

    private void OnFinished(AdRewardAnimal a)
    {
        a.Finished -= onFinished;
        if (!hasSpawned) return;
        hasSpawned = false;
        spawnedAnimal = null;
        spawnedCount = Math.Max(0, spawnedCount - 1);
    }

    protected override void OnDestroy()
    {
        if (spawnedAnimal is not null) spawnedAnimal.Finished -= onFinished;
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        // A delay of 0 would spawn again at once and for ever.
        if (!(spawnDelayRange.X > 0f && spawnDelayRange.Y >= spawnDelayRange.X))
            problems.Add($"Ad-reward spawner '{Name}': spawn delays {spawnDelayRange.X}..{spawnDelayRange.Y} must be above 0 (and in order).");
        if (adRewardAnimalPrefab is null) problems.Add($"Ad-reward spawner '{Name}' has no animal template.");
        return problems;
    }
}
