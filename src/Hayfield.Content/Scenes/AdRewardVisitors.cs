using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Services.Ads;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The lucky lamb: now and then, once the second plot is bought, a lamb with a golden bell wanders onto
/// the meadow with a bag of coins (its badge shows them). Walk into it and it offers the coins for a
/// watched ad; either way, or if left alone, it trots off again.
/// </summary>
public static class AdRewardVisitors
{
    public const int RewardCoins = 40;
    public const int RewardPickups = 5;
    public const string AdName = "LuckyLamb";
    /// <summary>Seconds it waits for the player before it leaves, and between its visits.</summary>
    public const float Timeout = 45f;
    public static readonly Vector2 VisitDelay = new(120f, 240f);
    public const float WanderSpeed = 1.5f;
    public const float LeaveSpeed = 4.2f;

    // It comes in over the meadow's west edge and wanders the open middle.
    private static readonly Vector3 ArrivalCentre = new(-11f, 0, -1f);
    private static readonly Vector2 ArrivalSize = new(2f, 5f);
    private static readonly Vector3 WanderCentre = new(-3f, 0, -1f);
    private static readonly Vector2 WanderSize = new(12f, 7f);

    private static Template<AdRewardAnimal>? lamb;

    public static Template<AdRewardAnimal> LuckyLamb => lamb ??= new("Lucky lamb", root =>
    {
        root.Layer = Layers.Animal;
        AnimalModels.Sheep(root.Transform);
        var collar = Part.Pivot(root.Transform, "Collar", new Vector3(0, 0.82f, 0.5f));
        Part.Cylinder(collar.Transform, "Band", Palette.Shirt, Vector3.Zero, 0.46f, 0.08f, new Vector3(70, 0, 0));
        Part.Sphere(collar.Transform, "Bell", Palette.Coin, new Vector3(0, -0.18f, 0.12f), 0.2f);
        root.Transform.LocalScale = new Vector3(0.8f);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        var move = root.AddComponent<Movement_NavMesh>();
        move.linearSpeed = WanderSpeed;
        move.angularSpeed = 360f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimalModels.Domestic;

        var badge = root.AddComponent<NeederIndicatorTarget>();
        badge.worldPosOffset = new Vector3(0, 1.6f, 0);
        badge.cullThreshold = AnimalTemplates.BadgeCullDistance;
        badge.Enabled = false;

        var offer = root.AddComponent<AdReward>();
        offer.rewardInfo = ResourceKinds.Coin;
        offer.rewardCount = RewardCoins;
        offer.pickupCount = RewardPickups;
        offer.adName = AdName;
        offer.adRewardInfo = AdTemplates.ResourceOffer;
        offer.ShowAdRewardScreenEvent = AdTemplates.ShowAdRewardScreen;

        var ai = root.AddComponent<AI_AdRewardAnimal>();
        ai.animator = animator;
        ai.preConfirmationSpeed = WanderSpeed;
        ai.postConfirmationSpeed = LeaveSpeed;
        ai.maxRandomDirectionDurationRange = new Vector2(2f, 4f);

        var animal = root.AddComponent<AdRewardAnimal>();
        animal.timeout = Timeout;
        animal.leaveDuration = 2.5f;
        animal.initialPoolSize = 1;

        // Walking into it opens the offer.
        var touch = new SceneObject("Touch", root.Transform) { Layer = Layers.Spot };
        var sphere = touch.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.3f;
        sphere.Center = new Vector3(0, 0.6f, 0);
        touch.AddComponent<OnTriggerEnterListener>().OnTrigger.Add(animal.OnTriggerEnter_Player);
        return animal;
    });

    /// <summary>The spawner, placed with the second plot's contents so visits begin once it is bought.</summary>
    public static AdRewardAnimalSpawner Spawner(Transform plotContent)
    {
        var o = new SceneObject("Lucky lamb visits", plotContent);
        o.SetActive(false);
        var spawner = o.AddComponent<AdRewardAnimalSpawner>();
        spawner.adRewardAnimalPrefab = LuckyLamb.Prototype;
        spawner.spawnBounds = Area(o.Transform, "Arrival", ArrivalCentre, ArrivalSize);
        spawner.movementBounds = Area(o.Transform, "Wander", WanderCentre, WanderSize);
        spawner.spawnDelayRange = VisitDelay;
        o.SetActive(true);
        return spawner;
    }

    private static Bounds Area(Transform parent, string name, Vector3 centre, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var lo = Part.Pivot(o.Transform, "Min", Vector3.Zero);
        var hi = Part.Pivot(o.Transform, "Max", Vector3.Zero);
        // World corners, whatever the plot's position.
        lo.Transform.Position = centre - new Vector3(size.X * 0.5f, 0, size.Y * 0.5f);
        hi.Transform.Position = centre + new Vector3(size.X * 0.5f, 0, size.Y * 0.5f);
        var b = o.AddComponent<Bounds>();
        b.minPos = lo.Transform;
        b.maxPos = hi.Transform;
        return b;
    }
}
