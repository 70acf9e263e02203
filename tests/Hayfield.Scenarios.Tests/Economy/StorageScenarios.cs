using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Economy;

/// <summary>The fields' silo fills while the game is closed, keeps its stock in the save, and hands it to the farmer.</summary>
public sealed class StorageScenarios
{
    private const string SiloId = "ac12651c-a57d-4a38-abfc-8ad68fbefb06";

    private static int Carried(string id)
    {
        foreach (var p in SceneObject.FindFirst<Humanoid_Player>()!.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    private static ResourceStorage Silo()
    {
        var all = new List<ResourceStorage>();
        SceneObject.FindAll(all, includeInactive: true);
        // The mill's silo: the pens and the woods have storages of their own.
        return all.Single(s => ReferenceEquals(s.Resource, Hayfield.Content.Data.ResourceKinds.Wheat));
    }

    [Theory]
    [Trait("Tier", "Long")]
    [InlineData("2026-12-23T13:00:00Z", true)]   // three hours later: filled
    [InlineData("2026-12-23T09:00:00Z", false)]  // the clock set back: nothing
    public void TheSiloFillsOnlyForTimeReallyAway(string nextStart, bool fills)
    {
        using var play = new Play();
        MillScenarios.Seed(play, coins: 60, wheat: 0, xp: 0);
        play.Start(startTime: "2026-12-23T10:00:00Z");
        play.Run(0.5f);
        Assert.True(play.WalkTo(new Vector3(18, 0, -10), 0.6f));
        play.Hold(12, () => SceneObject.FindFirst<ResourceStorage>() is not null);
        // Take some of the wheat a new silo comes with.
        Assert.True(play.WalkTo(new Vector3(23.2f, 0, -14.9f), 0.5f), $"stopped at {SceneObject.FindFirst<Humanoid_Player>()!.Transform.Position}");
        play.Hold(3);
        int before = Silo().Count;
        Assert.True(before < 20, $"silo still holds {before}");
        play.Quit();

        play.Start(startTime: nextStart);
        play.Run(1f);
        int after = Silo().Count;
        Assert.Equal(fills, after > before);
        if (fills) Assert.Equal(Silo().Capacity, after);

        // A second scene load in the same run pays nothing more.
        SceneManager.LoadNow(SceneManager.IndexOf("farm"));
        play.Run(0.5f);
        Assert.Equal(after, Silo().Count);

        if (!fills) return;
        // Standing in the silo's ring hands the wheat over in paced lots; the stock left is saved.
        int carriedBefore = Carried("wheat");
        Assert.True(play.WalkTo(new Vector3(23.2f, 0, -14.9f), 0.5f), $"stopped at {SceneObject.FindFirst<Humanoid_Player>()!.Transform.Position}");
        play.Hold(4);
        Assert.True(Carried("wheat") > carriedBefore);
        int left = Silo().Count;
        Assert.True(left < after);
        play.Quit();
        Assert.Equal(left, play.ReadSave().GetInt("resourceStorage_" + SiloId, -1));
    }
}
