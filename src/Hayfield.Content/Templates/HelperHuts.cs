using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.World;
using Hayfield.Game.Workers;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Content.Templates;

/// <summary>
/// The small huts helpers work from (the pens' tenders, the woods' hunters): a storage the helpers fill and
/// the farmer empties at its ring, the drop-off the helpers bring their load to, and the helpers it hires.
/// </summary>
public static class HelperHuts
{
    /// <summary>
    /// What sets one hut apart: its model and ring, how it is turned, who it hires (named by one of them,
    /// "Tender") and where they work, and where they first stand in front of the door.
    /// </summary>
    public sealed record Plan(string Name, Action<SceneObject> Model, string Helper, Template<Humanoid_Bot> Template, UpgradeInfo_Int Count, Bounds Ground)
    {
        /// <summary>The model's name (the storage's look); the hut itself is named <see cref="Name"/>.</summary>
        public string ModelName { get; init; } = Name;
        /// <summary>The farmer's ring, from the hut's centre before it is turned.</summary>
        public required Vector3 RingOffset { get; init; }
        /// <summary>Turn about the vertical, in radians: the model's door is to -Z.</summary>
        public required float Yaw { get; init; }
        /// <summary>The corners of the ground in front of the door where new helpers appear.</summary>
        public required Vector3 SpawnMin { get; init; }
        public required Vector3 SpawnMax { get; init; }
    }

    /// <summary>Builds the hut at <paramref name="position"/> under <paramref name="parent"/>, storing <paramref name="kind"/>.</summary>
    public static SceneObject Build(Transform parent, Vector3 position, Guid id, ResourceInfo kind, UpgradeInfo_Int capacity, Plan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var look = new EconomyTemplates.StorageLook(plan.ModelName, plan.Model)
        {
            RingOffset = plan.RingOffset,
            DropOff = new Vector3(-1.3f, 0, -0.9f),
            LabelHeight = 2.9f,
            LabelOffset = new Vector3(0, 0, 0.3f),
            PileStart = new Vector3(-0.7f, 0, -0.75f),
            StartingStock = 0,
            RemoteStartingStock = false,
        };
        var hut = EconomyTemplates.Storage(parent, position, id, kind, capacity, look);
        hut.Name = plan.Name;
        hut.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, plan.Yaw);
        var storage = hut.GetComponent<ResourceStorage>()!;
        EconomyTemplates.BotDropOff(hut.Transform, plan.Helper + " drop-off", look.DropOff, 1.1f, storage);

        var hire = new SceneObject(plan.Helper + "s", hut.Transform);
        hire.SetActive(false);
        var spawnArea = new SceneObject("Spawn area", hire.Transform);
        var a = Part.Pivot(spawnArea.Transform, "Min", plan.SpawnMin);
        var b = Part.Pivot(spawnArea.Transform, "Max", plan.SpawnMax);
        var spawnBounds = spawnArea.AddComponent<Bounds>();
        spawnBounds.minPos = a.Transform;
        spawnBounds.maxPos = b.Transform;
        var spawner = hire.AddComponent<BotSpawner>();
        spawner.spawnBounds = spawnBounds;
        // Read here, not earlier: the first hut to ask builds the helper's template.
        spawner.botPrefab = plan.Template.Prototype;
        spawner.movementBounds = plan.Ground;
        spawner.resourceStorage = storage;
        spawner.botCount = plan.Count;
        spawner.addBotDelay = 1f;
        hire.SetActive(true);
        return hut;
    }
}
