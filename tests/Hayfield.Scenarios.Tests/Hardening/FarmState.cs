using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.World;

namespace Hayfield.Scenarios.Tests.Hardening;

/// <summary>What the hardening scenarios read off a running farm: its hash, broken values, pooled instances.</summary>
internal static class FarmState
{
    private static readonly ComponentStatePart Inventories = AddInventory;
    private static readonly List<PooledComponent> pooled = new();
    private static readonly List<Humanoid> humanoids = new();
    private static readonly List<ResourceStorage> storages = new();

    /// <summary>The scene with every humanoid's inventory, and the store's values.</summary>
    public static ulong Hash(IPreferenceStore? store) => StateHash.Compute(store, Inventories);

    private static void AddInventory(Component component, ref StateHasher h)
    {
        // The services' state: what the remote configuration holds and what is scheduled to notify.
        if (component is Game.Services.RemoteConfigManager)
        {
            foreach (var block in Game.Services.RemoteConfigManager.Datas)
            {
                h.Add(block.remote_key);
                h.Add((int)block.Source);
                h.Add(block.ToJson());
            }
            return;
        }
        if (component is Game.Services.LocalNotificationManager notifications && notifications.ActiveService is { } service)
        {
            h.Add(service.Scheduled.Count);
            foreach (var n in service.Scheduled)
            {
                h.Add(n.Title);
                h.Add(n.FireTime.UtcTicks);
            }
            return;
        }
        // The ads engines, the break, the order board, the helicopter and the idle reward.
        if (component is Game.Services.Ads.AdEngine engine)
        {
            h.Add((int)engine.RewardedAdState);
            h.Add(engine.IsInitialized);
            h.AddExact(engine.rewardedLoad_dt);
            return;
        }
        if (component is Game.Services.Ads.SponsoredBreak brk)
        {
            h.Add(brk.IsOpen);
            h.Add(brk.OpenCount);
            h.AddExact(brk.Elapsed);
            return;
        }
        if (component is Game.Progression.Orders.OrderManager board)
        {
            h.AddExact(board.nextOrderTime);
            h.Add(board.PendingReward);
            h.Add(board.ActiveOrders.Count);
            foreach (var order in board.ActiveOrders)
            {
                h.Add(order.index);
                h.Add(order.isDynamic);
                h.Add(order.orderData.RewardCount);
                foreach (var item in order.orderData.Items)
                {
                    h.Add(item.Resource.Id);
                    h.Add(item.Count);
                }
            }
            return;
        }
        if (component is Game.Progression.Orders.HelicopterManager heli)
        {
            h.Add(heli.IsFlying);
            h.Add(heli.Trips);
            return;
        }
        if (component is Game.Progression.IdleRewardScreen)
        {
            h.AddExact(Game.Progression.IdleRewardScreen.timer);
            h.Add(Game.Progression.IdleRewardScreen.hasGivenReward);
            h.Add(Game.Progression.IdleRewardScreen.rewardAmount);
            return;
        }
        // The animals' own state: needs and their clock, health, herds waiting to come back.
        if (component is Game.Animals.Animal_Domestic domestic)
        {
            h.Add(domestic.NeedAmount);
            h.AddExact(domestic.LastNeedMetTime);
            h.Add(domestic.CurrentNeed is { } need ? domestic.needs.IndexOf((Game.Animals.WeightedNeed)need) : -1);
            h.Add(domestic.IsPickedUp);
            return;
        }
        if (component is Game.Animals.Animal_Wild wild)
        {
            h.Add(wild.Health);
            return;
        }
        if (component is Game.Animals.AnimalSpawner_Wild herd)
        {
            h.Add(herd.DeadCount);
            h.AddExact(herd.RespawnTimer);
            return;
        }
        // The first play's guide and the ad-reward animals.
        if (component is Game.UI.Tutorials.Tutorial_Conditional line)
        {
            h.Add(line.IsRunning);
            h.Add(line.CurrentStateIndex);
            h.AddExact(line.StateChangeDelayTimer);
            return;
        }
        if (component is Game.UI.Tutorials.Tutorial steps)
        {
            h.Add(steps.CurrentIndex);
            return;
        }
        if (component is Game.UI.Tutorials.GroundUnlockTutorial reveal)
        {
            h.Add(reveal.IsRevealing);
            return;
        }
        if (component is Game.Animals.AdRewardAnimalSpawner visits)
        {
            h.Add(visits.HasSpawned);
            h.AddExact(visits.SpawnTimer);
            return;
        }
        if (component is Game.Animals.AdRewardAnimal visitor)
        {
            h.Add(visitor.HasShown);
            h.Add(visitor.HasConfirmed);
            return;
        }
        // The dog: its rent and whether it follows.
        if (component is Game.Workers.DogSpawner)
        {
            h.Add(Game.Workers.DogSpawner.DogRented);
            h.AddExact(Game.Workers.DogSpawner.RentTimer);
            return;
        }
        if (component is Game.Workers.AI_Dog dog)
        {
            h.Add(dog.CanMove);
            return;
        }
        // The helpers' own state beside what they carry.
        if (component is Game.Workers.Humanoid_AnimalTender tender)
        {
            h.Add(tender.IsSleeping);
            h.AddRounded(tender.TargetAnimal is { } target ? target.Transform.Position : System.Numerics.Vector3.Zero);
            h.AddExact(tender.TimeNearTargetAnimal);
            h.Add(Game.Workers.Humanoid_AnimalTender.IgnoreList.Count);
        }
        if (component is not Humanoid humanoid) return;
        var packs = humanoid.Resources;
        h.Add(packs.Count);
        for (int i = 0; i < packs.Count; i++)
        {
            h.Add(packs[i].ResourceInfo.Id);
            h.Add(packs[i].Count);
        }
    }

    /// <summary>Pooled instances, in the pools or out of them.</summary>
    public static int PooledCount()
    {
        pooled.Clear();
        SceneObject.FindAll(pooled, includeInactive: true);
        return pooled.Count;
    }

    /// <summary>The first non-finite transform or negative count in the scene, or null when all is sane.</summary>
    public static string? FirstBrokenValue()
    {
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                string? found = BrokenTransform(roots[i]);
                if (found is not null) return found;
            }
        }

        humanoids.Clear();
        SceneObject.FindAll(humanoids, includeInactive: true);
        foreach (var h in humanoids)
        {
            for (int i = 0; i < h.Resources.Count; i++)
            {
                if (h.Resources[i].Count < 0) return $"{Path(h.SceneObject)} holds {h.Resources[i].Count} {h.Resources[i].ResourceInfo.Id}";
            }
        }

        storages.Clear();
        SceneObject.FindAll(storages, includeInactive: true);
        foreach (var s in storages)
        {
            if (s.Count < 0 || s.Count > Math.Max(s.Capacity, s.defaultCount)) return $"storage {Path(s.SceneObject)} holds {s.Count} of {s.Capacity}";
        }
        return null;
    }

    private static string? BrokenTransform(SceneObject o)
    {
        var t = o.Transform;
        if (!Finite(t.Position) || !Finite(t.LocalScale) || !Finite(t.Rotation)) return $"{Path(o)} at {t.Position} rotation {t.Rotation} scale {t.LocalScale}";
        for (int i = 0; i < t.ChildCount; i++)
        {
            string? found = BrokenTransform(t.GetChild(i).SceneObject);
            if (found is not null) return found;
        }
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static string Path(SceneObject o)
    {
        string path = o.Name;
        for (var p = o.Transform.Parent; p is not null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }

    public static string Hex(ulong h) => h.ToString("x16", CultureInfo.InvariantCulture);
}
