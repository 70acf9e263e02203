/*
 * Follows one batch through the mill, from buying its tile to flour in the farmer's hands, with a
 * restart while the batch is being ground. Seed writes the starting profile straight into the save
 * folder, so it has to run before Start. After that the scenario moves on by walking to a ring and
 * holding there until the game's state changes. The analytics file is read at the end to confirm
 * that the purchase and the start of the batch were logged.
 */
using System.Numerics;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Economy;

/// <summary>A returning player with coins, a level and wheat opens the mill tile and grinds flour.</summary>
public sealed class MillScenarios
{
    private static readonly Vector3 MillTileRing = new(10, 0, -18.2f);
    private static readonly Vector3 MillRing = new(8.3f, 0, -20.8f);

    /// <summary>
    /// Replaces the whole resource list, so the player carries only coins and wheat; a zero count
    /// is written out like any other.
    /// </summary>
    internal static void Seed(Play play, int coins, int wheat, int xp)
    {
        Directory.CreateDirectory(play.Folder);
        var store = new PreferencesStore(play.Folder, _ => { });
        store.Load();
        store.SetString("resources_" + PlayerTemplates.PlayerId, "{\"list\":[{\"id\":\"coin\",\"count\":" + coins + "},{\"id\":\"wheat\",\"count\":" + wheat + "}]}");
        store.SetInt("playerXp", xp);
        store.Save();
    }

    private static int Carried(string id)
    {
        foreach (var p in SceneObject.FindFirst<Humanoid_Player>()!.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    [Fact]
    public void WheatFedIntoTheMillComesOutAsFlourAndTheBatchIsSavedOnTheWay()
    {
        using var play = new Play();
        Seed(play, coins: 150, wheat: 10, xp: 20);
        play.Start();
        play.Run(0.5f);
        Assert.True(play.WalkTo(new Vector3(10, 0, -14.5f), 0.8f), "reached the meadow's south edge");
        Assert.True(play.WalkTo(MillTileRing, 0.6f), "reached the mill tile's ring");
        // The mill cannot be found until its tile is open, so its appearance shows that the
        // payment went through.
        play.Hold(15, () => SceneObject.FindFirst<ResourceConverter>() is not null);
        var mill = SceneObject.FindFirst<ResourceConverter>();
        Assert.NotNull(mill);

        // Counted after the tile is paid for and before the mill's ring is entered, so the drop
        // measured below is what the mill took.
        int wheatBefore = Carried("wheat");
        Assert.True(play.WalkTo(MillRing, 0.6f), "reached the mill's ring");
        play.Hold(4, () => mill!.MyState == ResourceConverter.State.converting);
        Assert.Equal(ResourceConverter.State.converting, mill!.MyState);
        Assert.True(Carried("wheat") < wheatBefore);

        // Quit halfway through the batch: it resumes after the restart and its flour still comes.
        play.Quit();
        play.Start();
        // Looked up again because the restart builds a new scene, and the old reference belongs to
        // the one that ended.
        mill = SceneObject.FindFirst<ResourceConverter>()!;
        play.Run(0.5f);
        Assert.Equal(ResourceConverter.State.converting, mill.MyState);
        // Going from converting back to waiting marks the end of the batch.
        play.Hold(8, () => mill.MyState == ResourceConverter.State.waiting);
        // The flour drops on the tray on the far side of the mill.
        Assert.True(play.WalkTo(new Vector3(12.7f, 0, -19.6f), 1f));
        play.Hold(3, () => Carried("flour") > 0);
        Assert.True(Carried("flour") > 0, "flour reached the farmer");
        Assert.Empty(play.Errors);

        // Single fails unless there is exactly one analytics file, so both runs on this profile
        // have to share it.
        var lines = File.ReadAllLines(Directory.GetFiles(play.Folder, "analytics-*.jsonl").Single());
        Assert.Contains(lines, l => l.Contains("\"Factory_Mill\"", StringComparison.Ordinal) && l.Contains("\"status\":\"Start\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("groundTile", StringComparison.Ordinal));
    }
}
