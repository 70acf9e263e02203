using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Player;

namespace Hayfield.Game.Tests.Economy;

/// <summary>A wall clock that moves only when told.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A farm scene for the work spots: a game manager, a player standing aside, kinds with pickups and a manual wall clock.</summary>
public abstract class EconomyTest : PlayerTest, IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

    protected EconomyTest()
    {
        Camera.ResetAll();
        Clock = new ManualClock(Start);
        WallClock.Provider = Clock;
        Wheat = Kind("wheat");
        Flour = Kind("flour");
        Coin = Kind(ResourceInfo.CoinId);
        Meat = Kind("meat");
    }

    protected ManualClock Clock { get; }
    protected ResourceInfo Wheat { get; }
    protected ResourceInfo Flour { get; }
    protected ResourceInfo Coin { get; }
    protected ResourceInfo Meat { get; }

    public void Dispose()
    {
        WallClock.Provider = TimeProvider.System;
        GC.SuppressFinalize(this);
    }

    private static ResourceInfo Kind(string id)
    {
        var info = new ResourceInfo { Name = id, id = id };
        info.pickupPrefab = new Template<ResourcePickup>(id + " pickup", root =>
        {
            var trigger = root.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            var p = root.AddComponent<ResourcePickup>();
            p.resourceInfo = info;
            p.triggerCollider = trigger;
            return p;
        }).Prototype;
        return info;
    }

    /// <summary>A player away from every spot, carrying the given packs.</summary>
    protected static Humanoid_Player Carrying(params (ResourceInfo Kind, int Count)[] packs)
    {
        var player = MakePlayer(position: new Vector3(40, 0, 40));
        foreach (var (kind, count) in packs) player.AddResource(kind, count, true);
        return player;
    }

    protected static int Held(Humanoid player, ResourceInfo kind) => player.FindPack(kind)?.count ?? 0;

    protected static UpgradeInfo_Int CapacityOf(int value) => new()
    {
        Name = "capacity",
        key = "capacity",
        values = [new UpgradeState_Int(value, 0)],
    };

    protected static Guid Id(int n) => new(n, 0, 0, new byte[8]);

    /// <summary>Calls a stay handler once per frame for the given seconds; returns the game times at which <paramref name="stepped"/> changed.</summary>
    protected static List<float> StayFor(float seconds, Action stay, Func<int> stepped)
    {
        var times = new List<float>();
        int frames = (int)MathF.Round(seconds / FrameSeconds);
        int last = stepped();
        for (int i = 0; i <= frames; i++)
        {
            stay();
            int now = stepped();
            if (now != last) times.Add(Time.GameTime);
            last = now;
            if (i < frames) Runtime.Step(FrameSeconds);
        }
        return times;
    }

    /// <summary>Waits 0, then 1 s, then 0.5 s for every later step: quick first, a pause, then faster.</summary>
    protected static Curve Waits() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0.5f));
}
