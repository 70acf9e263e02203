using System.Collections;
using Hayfield.Engine.Core;
using Hayfield.Game.Progression;
using Hayfield.Game.World;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Game.Workers;

/// <summary>
/// Hires bots: as many as the count upgrade says on its first frame, and the missing ones a little while
/// after each upgrade. Bots stay for the scene; a lower count removes none.
/// </summary>
public class BotSpawner : Component
{
    /// <summary>Where bots appear.</summary>
    public Bounds? spawnBounds;
    /// <summary>Template prototype of the bot.</summary>
    public Humanoid_Bot? botPrefab;
    /// <summary>The pen given to each bot.</summary>
    public Bounds? movementBounds;
    public ResourceStorage? resourceStorage;
    public UpgradeInfo_Int? botCount;
    /// <summary>Seconds between an upgrade and the new bots.</summary>
    public float addBotDelay = 1f;

    protected int spawnedCount;

    private Sequence? addSequence;
    private bool subscribed;
    private readonly Action upgradedHandler;
    private readonly List<Humanoid_Bot> spawned = new();

    public BotSpawner()
    {
        upgradedHandler = OnUpgraded;
    }

    public int SpawnedCount => spawnedCount;

    /// <summary>The bots hired so far, in order.</summary>
    public IReadOnlyList<Humanoid_Bot> Spawned => spawned;

    protected override void Start()
    {
        if (botCount is null)
        {
            Log.Error($"BotSpawner '{Name}' has no bot count.", this);
            return;
        }
        SpawnMissing();
        botCount.Upgraded += upgradedHandler;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && botCount is not null) botCount.Upgraded -= upgradedHandler;
        subscribed = false;
    }

    private void OnUpgraded()
    {
        StopSequence(addSequence);
        addSequence = StartSequence(AddAfterDelay());
    }

    private IEnumerator AddAfterDelay()
    {
        yield return new WaitForSeconds(addBotDelay);
        addSequence = null;
        SpawnMissing();
    }

    private void SpawnMissing()
    {
        int wanted = botCount is null ? 0 : botCount.CurrentValue;
        for (int i = spawnedCount; i < wanted; i++) Spawn();
    }

    private void Spawn()
    {
        if (botPrefab is null)
        {
            Log.Error($"BotSpawner '{Name}' has no bot template.", this);
            return;
        }
        var position = spawnBounds is not null ? spawnBounds.GetRandomPos() : Transform.Position;
        var bot = botPrefab.InstantiateFrom(null, true);
        bot.Transform.Position = position;
        bot.SetPosition(position);
        bot.Bounds = movementBounds;
        bot.ResourceStorage = resourceStorage;
        spawned.Add(bot);
        spawnedCount++;
    }
}
