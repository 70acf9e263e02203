using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Workers;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Economy;

/// <summary>The fields' bot walks the ground, cuts the field's wheat, gathers it and carries it to the silo.</summary>
public sealed class BotScenarios
{
    [Fact]
    public void TheBotFillsTheSiloOnItsOwn()
    {
        using var play = new Play();
        MillScenarios.Seed(play, coins: 60, wheat: 0, xp: 0);
        play.Start();
        play.Run(0.5f);
        Assert.True(play.WalkTo(new Vector3(18, 0, -10), 0.6f));
        play.Hold(12, () => SceneObject.FindFirst<ResourceStorage>() is not null);
        var silo = SceneObject.FindFirst<ResourceStorage>()!;
        // Walk away, back into the meadow, and leave the bot to it.
        Assert.True(play.WalkTo(new Vector3(0, 0, -2), 1f));
        int before = silo.Count;
        play.Run(60);
        var bots = SceneObject.FindFirst<BotSpawner>()!;
        Assert.Equal(1, bots.SpawnedCount);
        Assert.True(silo.Count > before, $"silo {before} -> {silo.Count}");
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void ABotThatFilledTheSiloWaitsAtItAndHandsInOnceThereIsRoom()
    {
        using var play = new Play();
        MillScenarios.Seed(play, coins: 60, wheat: 0, xp: 0);
        play.Start();
        play.Run(0.5f);
        Assert.True(play.WalkTo(new Vector3(18, 0, -10), 0.6f));
        play.Hold(12, () => SceneObject.FindFirst<ResourceStorage>() is not null);
        var silo = SceneObject.FindFirst<ResourceStorage>()!;
        Assert.True(play.WalkTo(new Vector3(0, 0, -2), 1f));

        // Keep the silo one short of full until the bot brings more than fits: it hands in one and waits there.
        Humanoid_Bot_Collector? bot = null;
        for (int i = 0; i < 90 * 60 && bot is null; i++)
        {
            var b = SceneObject.FindFirst<Humanoid_Bot_Collector>();
            if (silo.Count < silo.Capacity - 1) silo.Count = silo.Capacity - 1;
            play.Run(1f / 60f);
            if (b is not null && silo.Count >= silo.Capacity && b.Carried > 0) bot = b;
        }
        Assert.NotNull(bot);
        play.Run(3f);
        int waiting = bot!.Carried;
        Assert.True(waiting > 0);

        silo.Count = silo.Capacity - 20; // the player took some
        play.Run(2f);
        Assert.True(bot.Carried < waiting, $"the bot still holds {bot.Carried} of {waiting}");
        Assert.Empty(play.Errors);
    }
}
