using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Services;

/// <summary>
/// What the game adds to a run's state hash beyond the scene's objects and the saved values: inventories,
/// the services' state, orders, the idle reward, the animals' needs and health. One definition for the
/// determinism tests, the replays and the app, so two runs compared by it are compared alike everywhere; a
/// new system that holds state of its own adds it here.
/// </summary>
public static class RunStateHash
{
    public static readonly ComponentStatePart Part = Add;

    private static void Add(Component component, ref StateHasher h)
    {
        switch (component)
        {
            // The services' state: what the remote configuration holds and what is scheduled to notify.
            case RemoteConfigManager:
                foreach (var block in RemoteConfigManager.Datas)
                {
                    h.Add(block.remote_key);
                    h.Add((int)block.Source);
                    h.Add(block.ToJson());
                }
                return;
            case LocalNotificationManager notifications when notifications.ActiveService is { } service:
                h.Add(service.Scheduled.Count);
                foreach (var n in service.Scheduled)
                {
                    h.Add(n.Title);
                    h.Add(n.FireTime.UtcTicks);
                }
                return;
            // The ads engines, the break, the order board, the helicopter and the idle reward.
            case Ads.AdEngine engine:
                h.Add((int)engine.RewardedAdState);
                h.Add(engine.IsInitialized);
                h.AddExact(engine.rewardedLoad_dt);
                return;
            case Ads.SponsoredBreak brk:
                h.Add(brk.IsOpen);
                h.Add(brk.OpenCount);
                h.AddExact(brk.Elapsed);
                return;
            case Progression.Orders.OrderManager board:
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
            case Progression.Orders.HelicopterManager heli:
                h.Add(heli.IsFlying);
                h.Add(heli.Trips);
                return;
            case Progression.IdleRewardScreen:
                h.AddExact(Progression.IdleRewardScreen.timer);
                h.Add(Progression.IdleRewardScreen.hasGivenReward);
                h.Add(Progression.IdleRewardScreen.rewardAmount);
                return;
            // The animals' own state: needs and their clock, health, herds waiting to come back.
            case Animals.Animal_Domestic domestic:
                h.Add(domestic.NeedAmount);
                h.AddExact(domestic.LastNeedMetTime);
                h.Add(domestic.CurrentNeed is { } need ? domestic.needs.IndexOf((Animals.WeightedNeed)need) : -1);
                h.Add(domestic.IsPickedUp);
                return;
            case Animals.Animal_Wild wild:
                h.Add(wild.Health);
                return;
            case Animals.AnimalSpawner_Wild herd:
                h.Add(herd.DeadCount);
                h.AddExact(herd.RespawnTimer);
                return;
            // The first play's guide and the ad-reward animals.
            case UI.Tutorials.Tutorial_Conditional line:
                h.Add(line.IsRunning);
                h.Add(line.CurrentStateIndex);
                h.AddExact(line.StateChangeDelayTimer);
                return;
            case UI.Tutorials.Tutorial steps:
                h.Add(steps.CurrentIndex);
                return;
            case UI.Tutorials.GroundUnlockTutorial reveal:
                h.Add(reveal.IsRevealing);
                return;
            case Animals.AdRewardAnimalSpawner visits:
                h.Add(visits.HasSpawned);
                h.AddExact(visits.SpawnTimer);
                return;
            case Animals.AdRewardAnimal visitor:
                h.Add(visitor.HasShown);
                h.Add(visitor.HasConfirmed);
                return;
            // The dog: its rent and whether it follows.
            case Workers.DogSpawner:
                h.Add(Workers.DogSpawner.DogRented);
                h.AddExact(Workers.DogSpawner.RentTimer);
                return;
            case Workers.AI_Dog dog:
                h.Add(dog.CanMove);
                return;
            // The helpers' own state beside what they carry.
            case Workers.Humanoid_AnimalTender tender:
                h.Add(tender.IsSleeping);
                h.AddRounded(tender.TargetAnimal is { } target ? target.Transform.Position : System.Numerics.Vector3.Zero);
                h.AddExact(tender.TimeNearTargetAnimal);
                h.Add(Workers.Humanoid_AnimalTender.IgnoreList.Count);
                break;
            case Workers.Humanoid_Hunter hunter:
                h.Add(hunter.IsWaiting);
                h.AddRounded(hunter.Prey is { } prey ? prey.Transform.Position : System.Numerics.Vector3.Zero);
                break;
            // The mini-games' clocks and play state, for the games that hold one beyond their objects.
            case Minigames.Shooting.FirstPersonShootingManager shooting:
                h.Add(shooting.isRunning);
                h.Add(shooting.timerStarted);
                h.AddRounded(shooting.timer);
                h.Add(shooting.groupIndex);
                h.Add(shooting.spawnCount);
                h.Add(shooting.rewardCount);
                return;
            case Minigames.Petting.AnimalHackManager petting:
                h.Add(petting.isRunning);
                h.Add(petting.timerStarted);
                h.AddRounded(petting.timer);
                h.Add(petting.hackCount);
                h.AddRounded(petting.direction);
                h.Add(petting.drops.Count);
                h.Add(petting.rewardCount);
                return;
            case Minigames.BullRide.BullRide ride:
                h.Add(ride.CanBeAllowed);
                h.Add(ride.IsAllowed);
                h.Add(ride.IsEnabled);
                h.Add(ride.IsBeingRidden);
                h.AddRounded(ride.Timer);
                h.AddRounded(ride.RideTimer);
                h.Add(ride.GoodTaps);
                return;
            case Minigames.BullRide.BullRideUI ring:
                h.Add(ring.running);
                h.Add(ring.isSlowMotion);
                h.Add(ring.currentTargetIndex);
                h.AddRounded(ring.indicatorAngle);
                h.AddRounded(ring.targetAngle);
                return;
            case Minigames.BullRide.BullrideToggler_Domestic pen:
                h.Add(pen.isAnimalBased);
                h.AddRounded(pen.lastAnimalBasedBullRideTime);
                return;
            // The pond, the showground's spots, the timed-tool drops and the player's timed tools.
            case World.Pump pump:
                h.Add(pump.FillAmount);
                h.Add(pump.PumpedAmount);
                h.Add(pump.CanRefill);
                h.Add(pump.IsForceGoldMode);
                h.AddExact(pump.LastRefillTime);
                return;
            case Animals.FishArea pool:
                h.Add(pool.FishCount);
                h.Add(pool.CanRespawn);
                h.AddExact(pool.LastRespawnTime);
                return;
            case Animals.Tool_FishingRod rod:
                h.Add(rod.BaitThrown);
                h.Add(rod.PulledUp);
                h.AddExact(rod.Timer);
                h.AddRounded(rod.BaitPosition);
                h.Add(rod.CaughtFishes.Count);
                return;
            case World.Pole pole:
                h.Add((int)pole.MyState);
                h.AddExact(pole.Timer);
                h.AddExact(pole.EnableTimer);
                h.AddExact(pole.FreeFallSpeed);
                return;
            case World.Circus circus:
                h.Add(circus.Runs);
                h.AddExact(circus.Timer);
                return;
            case World.CustomScytheSpawner scythes:
                h.Add(scythes.CurrentPlantCount);
                h.Add(scythes.PlantCount);
                h.AddExact(scythes.Interval);
                return;
            case Animals.CustomToolSpawner hunts:
                h.Add(hunts.KillCount);
                return;
            case Humanoid_Player player:
                var timed = player.CustomTools;
                h.Add(timed.Count);
                for (int i = 0; i < timed.Count; i++)
                {
                    h.Add((int)timed[i].Tool.Type);
                    h.AddExact(timed[i].Timer);
                }
                break;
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
}
