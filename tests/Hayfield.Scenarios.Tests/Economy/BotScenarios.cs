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
}
