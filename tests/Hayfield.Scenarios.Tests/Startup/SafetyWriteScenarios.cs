using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Startup;

/// <summary>What a crash leaves on disk: the last safety write, with what was paid and what paid for it together.</summary>
public sealed class SafetyWriteScenarios
{
    private const string Bridge = "groundTilePaidPrice_d8e9510c-5eb7-473a-9b88-5a832ca0f18a";

    [Fact]
    public void ThirtySecondsAfterAPaymentTheSaveOnDiskHoldsThePlotAndTheCoinsThatPaidForIt()
    {
        using var play = new Play();
        Economy.MillScenarios.Seed(play, coins: 5000, wheat: 0, xp: 0);
        play.Start();
        play.Run(0.5f);
        Assert.True(play.WalkTo(new Vector3(18, 0, 0), 0.6f), "reached the bridge's sign");
        play.Hold(8, () => play.Session!.Store.GetInt(Bridge, 0) == 20);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        int coins = player.FindPack(player.Resources[0].ResourceInfo)!.Count;
        Assert.Equal(4980, coins);

        // No pause, no quit: only the safety write can have put anything on disk, as after a kill.
        play.Run(31);
        var disk = play.ReadSave();
        Assert.Equal(20, disk.GetInt(Bridge, 0));
        Assert.Equal(12, disk.GetInt("playerXp", 0));
        Assert.Contains("{\"id\":\"coin\",\"count\":4980}", disk.GetString("resources_player", ""), StringComparison.Ordinal);
        Assert.Empty(play.Errors);
    }
}
