using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Tools;

namespace Hayfield.Game.World;

/// <summary>
/// Drops a timed tool (the golden scythe) where a plant was cut, once enough plants were cut and long enough
/// has passed since the last drop; both thresholds are drawn anew after each drop. Golden cuts do not count.
/// </summary>
public class CustomScytheSpawner : Component
{
    public Vector2Range intervalRange = new(60f, 90f);
    public IntRange plantCountRange = new(20, 30);
    public ToolPickup? toolPickupPrefab;
    /// <summary>Its own stream: the drops never shift what the rest of the farm draws.</summary>
    public int seed = 19;

    private GameRandom? random;

    private float lastSpawnTime = float.MinValue;
    private float interval;
    private int plantCount;
    private int currentPlantCount;
    private readonly Action<Plant, bool> onPlantDied;

    public CustomScytheSpawner() => onPlantDied = OnPlantDied;

    public float Interval => interval;

    public int PlantCount => plantCount;

    public int CurrentPlantCount => currentPlantCount;

    protected override void Awake()
    {
        Plant.Died += onPlantDied;
        random ??= new GameRandom(seed);
    }

    protected override void OnDestroy() => Plant.Died -= onPlantDied;

    protected override void Start()
    {
        Draw();
        lastSpawnTime = Time.GameTime;
    }

    private void Draw()
    {
        random ??= new GameRandom(seed);
        interval = random.Range(intervalRange.Min, intervalRange.Max);
        plantCount = random.Range(plantCountRange.Min, plantCountRange.Max + 1);
    }

    private void OnPlantDied(Plant plant, bool golden)
    {
        if (golden) return;
        currentPlantCount++;
        if (Time.GameTime - lastSpawnTime < interval || currentPlantCount < plantCount) return;
        lastSpawnTime = Time.GameTime;
        currentPlantCount = 0;
        Draw();
        toolPickupPrefab?.Create(plant.Transform.Position, 1f);
    }
}

/// <summary>Two floats, low and high (both ends included in a draw).</summary>
public readonly record struct Vector2Range(float Min, float Max);

/// <summary>Two ints, low and high (both ends included in a draw).</summary>
public readonly record struct IntRange(int Min, int Max);
