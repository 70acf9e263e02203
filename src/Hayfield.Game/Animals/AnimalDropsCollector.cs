using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Animals;

/// <summary>
/// Sends what an animal drops home: once a pickup has hopped out, it flies into the collector's stack
/// (the farmer, found by its tag) when the collector is within reach. Drops of a helper's service are left
/// for the helper.
/// </summary>
public class AnimalDropsCollector : Component
{
    public string collectorTag = "Player";
    public float reach = 12f;

    private Animal? animal;
    private Humanoid? collector;
    private readonly List<ResourcePickup> landing = new();
    private readonly List<float> landsAt = new();
    private readonly Action<ResourcePickup> onDropped;

    public AnimalDropsCollector() => onDropped = OnDropped;

    protected override void Awake()
    {
        animal = GetComponent<Animal>();
        if (animal is not null) animal.Dropped += onDropped;
    }

    protected override void OnDestroy()
    {
        if (animal is not null) animal.Dropped -= onDropped;
    }

    protected override void OnDisable()
    {
        landing.Clear();
        landsAt.Clear();
    }

    private void OnDropped(ResourcePickup pickup)
    {
        // What a helper earned stays on the ground for the helper to gather.
        if (animal is Animal_Domestic { DroppingForPlayer: false }) return;
        landing.Add(pickup);
        landsAt.Add(Time.GameTime + pickup.DropDuration);
    }

    protected override void Update()
    {
        if (landing.Count == 0) return;
        if (collector is null || !collector.IsAlive) collector = SceneObject.FindWithTag(collectorTag)?.GetComponent<Humanoid>();
        float now = Time.GameTime;
        for (int i = landing.Count - 1; i >= 0; i--)
        {
            if (now < landsAt[i]) continue;
            var p = landing[i];
            landing.RemoveAt(i);
            landsAt.RemoveAt(i);
            if (collector is null || !p.IsAlive || !p.SceneObject.ActiveInHierarchy || p.IsBeingAbsorbed) continue;
            if (System.Numerics.Vector3.Distance(collector.Transform.Position, p.Transform.Position) > reach) continue;
            collector.CollectResourcePickup(p);
        }
    }
}
