/*
 * Runs the content check over the authored data and over the built scenes, expecting no problems,
 * then spoils single values and expects a message that names each one. Some of the spoiled values
 * sit on components of a scene started for the test, others on static content that the whole
 * process shares. Tests of the second kind put the old values back in a finally block, or later
 * tests would see the damage.
 */
using Hayfield.Content;
using Hayfield.Content.Data;
using Hayfield.Content.Scenes;
using Hayfield.Game.Progression;

namespace Hayfield.Scenarios.Tests.Content;

public sealed class ContentCheckTests
{
    [Fact]
    public void TheAuthoredContentPassesTheCheck() => Assert.Empty(ContentCheck.Run());

    [Fact]
    public void EverySceneBuildsHeadlessAndPassesTheCheck() => Assert.Empty(ContentCheck.RunScenes());

    [Fact]
    public void ABrokenComponentOfABuiltSceneIsFoundWithoutBeingNamedInTheCheck()
    {
        using var play = new Harness.Play();
        play.Start(reset: true);
        var trees = new List<Game.World.Tree>();
        Hayfield.Engine.Core.SceneObject.FindAll(trees);
        trees[0].growInterval = 0f;
        var storages = new List<Game.World.ResourceStorage>();
        // Inactive objects are included because a storage on ground that is not yet open would not
        // be found otherwise.
        Hayfield.Engine.Core.SceneObject.FindAll(storages, includeInactive: true);
        storages[0].refillDuration = 0f;

        var problems = ContentCheck.CheckLoaded("farm");
        Assert.Contains(problems, p => p.StartsWith("farm: Grove/Tree", StringComparison.Ordinal) && p.Contains("growInterval is 0", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("farm: ", StringComparison.Ordinal) && p.Contains("refillDuration is 0", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyLadderAndATakenKeyAreNamed()
    {
        // A copy is needed: Clear empties the list in place, so a second reference to it would
        // lose the rungs too.
        var rungs = new List<UpgradeState_Int>(FarmTiles.FieldBots.values);
        string key = FarmTiles.WheatSiloCapacity.key;
        try
        {
            FarmTiles.FieldBots.values.Clear();
            // The player's XP is saved under this key, so the silo's ladder now claims one that is
            // taken.
            FarmTiles.WheatSiloCapacity.key = "playerXp";
            var problems = ContentCheck.RunScenes();
            Assert.Contains(problems, p => p.Contains("'Field bots': values is empty", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("'Wheat silo': key 'playerXp'", StringComparison.Ordinal));
        }
        finally
        {
            FarmTiles.FieldBots.values.AddRange(rungs);
            FarmTiles.WheatSiloCapacity.key = key;
        }
    }

    [Fact]
    public void APickupWorthNothingIsNamed()
    {
        var pickup = ResourceKinds.Wood.pickupPrefab!;
        int value = pickup.value;
        try
        {
            pickup.value = 0;
            Assert.Contains(ContentCheck.Run(), p => p.Contains("'wood': its pickup is worth 0", StringComparison.Ordinal));
        }
        finally
        {
            pickup.value = value;
        }
    }
}
