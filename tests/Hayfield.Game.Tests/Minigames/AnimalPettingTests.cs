/*
 * Checks two rules of the petting game that depend on the number of plays so far: which plays cost
 * an ad, and which animal comes next.
 */
using Hayfield.Game.Minigames.Petting;
using Hayfield.Game.Tests.Frame;

namespace Hayfield.Game.Tests.Minigames;

/// <summary>Petting's choice of animal by play count and its ad gate.</summary>
public sealed class AnimalPettingTests : EngineTest
{
    [Theory]
    // interval, plays counted from 0 that need an ad
    [InlineData(2, new[] { 2, 5, 8 })]
    [InlineData(0, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(3, new[] { 3, 7 })]
    public void EveryIntervalPlusOnethPlayCostsAnAd(int interval, int[] withAd)
    {
        // With interval 2 the pattern repeats every three plays: 0 and 1 are free, 2 needs an ad,
        // then 3 and 4 are free again.
        for (int play = 0; play <= 8; play++)
        {
            Assert.Equal(Array.IndexOf(withAd, play) >= 0, AnimalHackAdManager.NeedsAd(play, interval));
        }
    }

    [Fact]
    public void ThePlayCountPicksTheAnimalThatAsksForItElseOneAlreadyReached()
    {
        var game = Build<AnimalHackManager>();
        game.SceneObject.SetActive(false);
        var a = new AnimalHackManager.AnimalHackData { requiredPlayCount = 0 };
        var b = new AnimalHackManager.AnimalHackData { requiredPlayCount = 3 };
        var c = new AnimalHackManager.AnimalHackData { requiredPlayCount = 5 };
        game.animalPrefabs.AddRange(new[] { a, b, c });
        Assert.Same(a, game.ChooseAnimal(0));
        Assert.Same(b, game.ChooseAnimal(3));
        Assert.Same(c, game.ChooseAnimal(5));
        var seen = new HashSet<AnimalHackManager.AnimalHackData>();
        // No animal asks for play 4, so the choice falls on those already reached, a (0) and b
        // (3), but not c (5). The choice varies, hence many draws to see both.
        for (int i = 0; i < 60; i++) seen.Add(game.ChooseAnimal(4)!);
        Assert.Equal(new HashSet<AnimalHackManager.AnimalHackData> { a, b }, seen);
    }
}
