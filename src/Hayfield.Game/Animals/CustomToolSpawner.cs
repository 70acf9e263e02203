using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Animals;

/// <summary>
/// Drops a timed tool where a wild animal fell, once enough were killed, long enough after the last drop,
/// and only after the player has played a while. Kills before that still count; golden kills do not.
/// </summary>
public class CustomToolSpawner : Component
{
    public List<ToolPickup> toolPickupPrefabs = new();
    public int minimumKillCount = 5;
    public float minimumInterval = 60f;
    /// <summary>Seconds of total play before any drop.</summary>
    public float requiredPlayTime = 120f;
    /// <summary>Its own stream: the drops never shift what the rest of the farm draws.</summary>
    public int seed = 23;

    private GameRandom? random;

    private float lastSpawnTime = float.MinValue;
    private int killCount;
    private readonly Action<Animal_Wild, bool> onKilled;

    public CustomToolSpawner() => onKilled = OnKilled;

    public int KillCount => killCount;

    protected override void Awake()
    {
        Animal_Wild.KilledByPlayer += onKilled;
        // Made now rather than at the first drop in the middle of play (the seed is authored).
        random ??= new GameRandom(seed);
    }

    protected override void OnDestroy() => Animal_Wild.KilledByPlayer -= onKilled;

    private void OnKilled(Animal_Wild animal, bool golden)
    {
        if (golden) return;
        killCount++;
        if (Prefs.GetInt(PrefsKeys.PlayTime, 0) < requiredPlayTime) return;
        if (Time.GameTime - lastSpawnTime < minimumInterval || killCount < minimumKillCount) return;
        if (toolPickupPrefabs.Count == 0) return;
        killCount = 0;
        lastSpawnTime = Time.GameTime;
        random ??= new GameRandom(seed);
        var template = toolPickupPrefabs[random.Range(0, toolPickupPrefabs.Count)];
        template.Create(animal.Transform.Position, 1f);
    }
}
