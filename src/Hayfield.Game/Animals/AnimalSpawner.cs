using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.World;

namespace Hayfield.Game.Animals;

/// <summary>
/// Puts animals of one template into an area: once its ground tile is bought (or at once without one),
/// after a delay, as many as its count says, and more when the count is upgraded.
/// </summary>
public abstract class AnimalSpawner<T> : Component where T : Animal
{
    public string groundTileId = "";
    public Bounds? spawnBounds;
    public T? animalPrefab;
    /// <summary>The pen handed to each animal's roaming.</summary>
    public Bounds? movementBounds;
    public UpgradeInfo_Int? animalCount;
    public float initialSpawnDelay;

    private readonly List<GroundTileMarker> groundTileMarkers = new();
    private readonly List<T> spawnedAnimals = new();
    private readonly Action onTileUnlocked;
    private readonly Action onCountUpgraded;
    private readonly InitialSpawn initialSpawn;
    private readonly WaitForSeconds delayWait = new(0f);
    private bool listeningToCount;

    protected AnimalSpawner()
    {
        onTileUnlocked = OnTileUnlocked;
        onCountUpgraded = OnCountUpgraded;
        initialSpawn = new InitialSpawn(this);
    }

    /// <summary>Raised for every animal created.</summary>
    public event Action<T>? Spawned;

    /// <summary>Animals created so far (never lowered).</summary>
    public int SpawnedCount { get; protected set; }

    /// <summary>The living animals the spawner keeps track of (the wild kind).</summary>
    public List<T> SpawnedAnimals => spawnedAnimals;

    public int TargetCount => animalCount is null || animalCount.RungCount == 0 ? 0 : animalCount.CurrentValue;

    /// <summary>The animals the count is compared with when it is upgraded.</summary>
    protected virtual int PresentCount => SpawnedCount;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(groundTileId))
        {
            BeginInitialSpawn();
            return;
        }
        groundTileMarkers.Clear();
        GroundTileMarker.CollectAll(groundTileId, groundTileMarkers);
        for (int i = 0; i < groundTileMarkers.Count; i++)
        {
            var tile = groundTileMarkers[i].GroundTile;
            if (tile is not null && tile.IsUnlocked)
            {
                BeginInitialSpawn();
                return;
            }
        }
        for (int i = 0; i < groundTileMarkers.Count; i++)
        {
            var tile = groundTileMarkers[i].GroundTile;
            if (tile is not null) tile.Unlocked += onTileUnlocked;
        }
    }

    protected override void OnDestroy()
    {
        UnsubscribeTiles();
        if (listeningToCount && animalCount is not null) animalCount.Upgraded -= onCountUpgraded;
    }

    private void OnTileUnlocked()
    {
        UnsubscribeTiles();
        BeginInitialSpawn();
    }

    private void UnsubscribeTiles()
    {
        for (int i = 0; i < groundTileMarkers.Count; i++)
        {
            var tile = groundTileMarkers[i].GroundTile;
            if (tile is not null) tile.Unlocked -= onTileUnlocked;
        }
    }

    private void BeginInitialSpawn()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(initialSpawn);
    }

    private void SpawnInitial()
    {
        int n = TargetCount;
        for (int i = 0; i < n; i++) Spawn();
        if (animalCount is not null && !listeningToCount)
        {
            animalCount.Upgraded += onCountUpgraded;
            listeningToCount = true;
        }
    }

    private void OnCountUpgraded()
    {
        int missing = TargetCount - PresentCount;
        for (int i = 0; i < missing; i++) Spawn();
    }

    public abstract void Spawn();

    protected Vector3 RandomSpawnPosition() => spawnBounds is not null ? spawnBounds.GetRandomPos() : Transform.Position;

    protected void InvokeSpawned(T animal) => Spawned?.Invoke(animal);

    private sealed class InitialSpawn(AnimalSpawner<T> spawner) : Routine
    {
        private bool waited;

        public override void Reset()
        {
            waited = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            if (!waited && spawner.initialSpawnDelay > 0f)
            {
                waited = true;
                spawner.delayWait.Seconds = spawner.initialSpawnDelay;
                Current = spawner.delayWait;
                return true;
            }
            Current = null;
            spawner.SpawnInitial();
            return false;
        }
    }
}

/// <summary>Keeps a pen's farm animals: they never die, so what was spawned is what is there.</summary>
public class AnimalSpawner_Domestic : AnimalSpawner<Animal_Domestic>
{
    /// <summary>Where an animal that strays goes.</summary>
    public Bounds? escapeBounds;

    public override void Spawn()
    {
        if (animalPrefab is null) return;
        var animal = animalPrefab.Create_Typed(RandomSpawnPosition(), movementBounds, escapeBounds);
        SpawnedCount++;
        InvokeSpawned(animal);
    }
}

/// <summary>
/// Keeps a herd of wild animals: each one that dies is replaced after a random delay, with a timer over
/// the spawner filling meanwhile.
/// </summary>
public class AnimalSpawner_Wild : AnimalSpawner<Animal_Wild>, IValidated
{
    /// <summary>The respawn timer display (a HUD element over the spawner).</summary>
    public SceneObject? timer;
    public UiImage? timerFill;
    public bool respawn = true;
    public Vector2 respawnDelayRange = new(6f, 10f);

    private float respawnDelay;
    private float respawnTimer;
    private readonly Action<Animal_Wild> onAnimalDied;

    public AnimalSpawner_Wild() => onAnimalDied = OnAnimalDied;

    /// <summary>One of the spawner's animals died.</summary>
    public event Action<Animal_Wild>? Died;

    /// <summary>Animals waiting to be replaced.</summary>
    public int DeadCount { get; set; }

    public float RespawnTimer => respawnTimer;

    public float RespawnDelay => respawnDelay;

    /// <summary>The living ones and those waiting to come back: a bought count adds only what is missing.</summary>
    protected override int PresentCount => SpawnedAnimals.Count + DeadCount;

    protected override void Awake() => timer?.SetActive(false);

    public override void Spawn()
    {
        if (animalPrefab is null) return;
        var animal = animalPrefab.Create_Typed(RandomSpawnPosition(), movementBounds);
        animal.Died += onAnimalDied;
        SpawnedCount++;
        SpawnedAnimals.Add(animal);
        InvokeSpawned(animal);
    }

    /// <summary>Takes every living animal away at once (a stage that closes), with nothing left to replace.</summary>
    public void DespawnAll()
    {
        for (int i = SpawnedAnimals.Count - 1; i >= 0; i--)
        {
            var animal = SpawnedAnimals[i];
            animal.Died -= onAnimalDied;
            if (animal.IsAlive) animal.SceneObject.SetActive(false);
        }
        SpawnedAnimals.Clear();
        DeadCount = 0;
        respawnTimer = 0f;
        timer?.SetActive(false);
    }

    private void OnAnimalDied(Animal_Wild animal)
    {
        Frame.GenericTools.RemoveSame(SpawnedAnimals, animal);
        animal.Died -= onAnimalDied;
        DeadCount++;
        Died?.Invoke(animal);
    }

    protected override void Update()
    {
        if (!respawn || DeadCount <= 0) return;
        if (respawnTimer <= 0f)
        {
            respawnDelay = respawnTimer = Engine.Maths.GameRandom.Shared.Range(respawnDelayRange.X, respawnDelayRange.Y);
            timer?.SetActive(true);
            SetFill();
            return;
        }
        respawnTimer -= Time.DeltaTime;
        SetFill();
        if (respawnTimer > 0f) return;
        Spawn();
        DeadCount--;
        if (DeadCount <= 0) timer?.SetActive(false);
    }

    private void SetFill()
    {
        // A delay of 0 is refused by the content check; guarded so the fill is never NaN.
        float fill = respawnDelay > 0f ? 1f - respawnTimer / respawnDelay : 1f;
        if (timerFill is not null) timerFill.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        for (int i = 0; i < SpawnedAnimals.Count; i++) SpawnedAnimals[i].Died -= onAnimalDied;
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (respawn && !(respawnDelayRange.X > 0f && respawnDelayRange.Y > 0f))
            problems.Add($"Wild spawner '{Name}': respawn delays {respawnDelayRange.X}..{respawnDelayRange.Y} must be above 0.");
        if (animalPrefab is null) problems.Add($"Wild spawner '{Name}' has no animal template.");
        return problems;
    }
}
