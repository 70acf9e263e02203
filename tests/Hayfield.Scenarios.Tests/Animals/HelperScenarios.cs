using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;
using Hayfield.Game.Workers;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Animals;

/// <summary>
/// The farm's helpers on the real farm, with the farmer far away: the pens' tenders, the woods' hunters,
/// the kennel's dog. The outcome is read from the save where the save holds it.
/// </summary>
public sealed class HelperScenarios
{
    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    private static List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        SceneObject.FindAll(list);
        return list;
    }

    private static int Carried(string id)
    {
        foreach (var p in Player.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    private static ResourceStorage Hut(string kind) => All<ResourceStorage>().Single(s => s.Resource?.Id == kind && s.SceneObject.Name.StartsWith("Tenders' hut", StringComparison.Ordinal));

    [Fact]
    public void ACowTenderServesTheCowsAloneWithTheFarmersHayAndFillsItsHut()
    {
        using var play = new Play();
        PensSave.Seed(play.Folder, grass: 60, wheat: 60);
        play.Start();
        play.Run(2f);
        Assert.Empty(play.Errors);
        var tenders = All<Humanoid_AnimalTender>().Where(t => t.CollectingResource?.Id == "milk").ToList();
        Assert.Equal(PensZone.CowTenders.CurrentValue, tenders.Count);
        var hut = Hut("milk");
        Assert.Equal(0, hut.Count);
        int served = 0;
        int servedByPlayer = 0;
        Action<Animal_Domestic> byPlayer = _ => servedByPlayer++;
        Animal_Domestic.SatisfiedByPlayer += byPlayer;
        foreach (var cow in All<Animal_Cow>()) cow.Satisfied += () => served++;
        try
        {
            // The farmer stays in the meadow; the tender feeds, gathers and carries on its own.
            for (int i = 0; i < 240 && hut.Count < hut.Capacity; i++) play.Run(0.5f);
            Assert.True(hut.Count >= hut.Capacity, $"the hut holds {hut.Count} of {hut.Capacity} after {served} services");
            Assert.Equal(0, servedByPlayer);
            Assert.True(Carried("grass") < 60, "no hay was paid");
            Assert.Equal(0, Carried("milk"));
            // A full hut puts the tender to sleep until the farmer takes the milk.
            play.Run(1f);
            Assert.True(tenders[0].IsSleeping);
            Assert.Equal(HelperTemplates.StorageFullCaption, tenders[0].SleepCaption);
            int stock = hut.Count;
            play.Quit();
            var save = play.ReadSave();
            Assert.Equal(stock, save.GetInt(PrefsKeys.ResourceStorage(PensZone.CowHutId), -1));
        }
        finally
        {
            Animal_Domestic.SatisfiedByPlayer -= byPlayer;
        }
    }

    [Fact]
    public void WithoutWheatTheSheepTenderSleepsWithItsLabelAndTheFarmerIsTold()
    {
        using var play = new Play();
        PensSave.Seed(play.Folder, grass: 60, wheat: 0);
        play.Start();
        play.Run(0.5f);
        var alerter = SceneObject.FindFirst<MissingResourceAlerter>()!;
        var tender = All<Humanoid_AnimalTender>().Single(t => t.CollectingResource?.Id == "wool");
        for (int i = 0; i < 120 && !tender.IsSleeping; i++) play.Run(0.25f);
        Assert.True(tender.IsSleeping, "the sheep tender never slept");
        Assert.Equal(HelperTemplates.NeedCaption + "wheat", tender.SleepCaption);
        Assert.True(tender.sleepingEffect!.ActiveSelf);
        // The HUD's round alert for the missing wheat comes within its interval.
        Assert.Contains(alerter.Missing, r => r.Id == "wheat");
        var shown = new List<CircularAlert_MissingResource>();
        for (int i = 0; i < 40 && shown.Count == 0; i++)
        {
            play.Run(0.25f);
            shown.Clear();
            SceneObject.FindAll(shown);
            shown.RemoveAll(a => !a.isInstance);
        }
        Assert.NotEmpty(shown);

        // Wheat in the farmer's stack wakes it and it goes to work.
        Player.AddResource(Hayfield.Content.Data.ResourceKinds.Wheat, 20, true);
        for (int i = 0; i < 40 && tender.TargetAnimal is null; i++) play.Run(0.25f);
        Assert.NotNull(tender.TargetAnimal);
        Assert.False(tender.IsSleeping);
        Assert.False(tender.sleepingEffect.ActiveSelf);
        Assert.DoesNotContain(alerter.Missing, r => r.Id == "wheat");
        Assert.Empty(play.Errors);
    }
}
