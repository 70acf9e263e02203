using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Game.Animals;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Minigames.Petting;

/// <summary>
/// Makes an animal a petting target: it stands still (no agent, no roaming, no needs of its own) and each
/// stroke makes it bounce and drop a few pickups of its produce that stay until the play is paid.
/// </summary>
public sealed class Animal_Hack : Component
{
    /// <summary>Pickups per stroke, both ends included.</summary>
    public (int Min, int Max) dropCountRange = (1, 3);
    /// <summary>How far the pickups hop out, drawn between these.</summary>
    public (float Min, float Max) pickPrefabRadiusRange = (0.8f, 1.6f);
    public Animal? animal;

    private readonly List<ResourcePickup> dropped = new();

    protected override void Awake()
    {
        animal ??= GetComponent<Animal>();
        if (GetComponent<NavMeshAgent>() is { } agent) agent.Enabled = false;
        if (GetComponent<AI_Animal>() is { } ai) ai.Enabled = false;
        if (GetComponent<SimpleAI_Animal>() is { } simple) simple.Enabled = false;
        if (GetComponent<Characters.Movement>() is { } movement) movement.Enabled = false;
        if (animal is not null) animal.Enabled = false;
        // What serves the animal's own needs on the farm (the drops flying in, the growth) stays out of it.
        if (GetComponent<AnimalDropsCollector>() is { } collector) collector.Enabled = false;
        if (GetComponent<Animal_DomesticScaler>() is { } scaler) scaler.Enabled = false;
    }

    /// <summary>A stroke: the animal bounces and drops its pickups; the list is reused by the next stroke.</summary>
    public List<ResourcePickup> OnHacked()
    {
        dropped.Clear();
        if (animal is null) return dropped;
        animal.Bounce();
        animal.EmitParticle();
        if (animal.DropInfo?.pickupPrefab is not ResourcePickup template) return dropped;
        var random = GameRandom.Shared;
        int n = random.Range(dropCountRange.Min, dropCountRange.Max + 1);
        var at = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var p = template.Create(at, 1, random.Range(pickPrefabRadiusRange.Min, pickPrefabRadiusRange.Max));
            p.HasTimeout = false;
            dropped.Add(p);
        }
        return dropped;
    }
}
