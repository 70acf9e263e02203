/*
 * Measures that animals already in use cause no further memory allocation. Each test builds its
 * animals, defines one full round of play as a local function and runs it several times to warm
 * up. It then hands the same function to Allocations.Least and expects zero. A round must
 * therefore end in the state it began in, with needs met and drops cleared.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Animals;

/// <summary>Animals live for the whole game: once warm, a need cycle with its badge and a hit with its bar allocate nothing.</summary>
public sealed class SteadyAnimalTests : AnimalTest
{
    [Fact]
    public void NeedsBadgesDropsAndHealthBarsAllocateNothingOnceWarm()
    {
        LookNorth();
        Build<NeederIndicatorManager>(m => m.neederIndicatorPrefab = IndicatorTests.BadgeTemplate(), "Badges");
        Build<HealthIndicatorManager>(m => m.healthIndicatorPrefab = IndicatorTests.BarTemplate(), "Bars");
        var template = DomesticTemplate(x =>
        {
            x.needs.Add(FoodNeed(Grass, 2, weight: 2));
            x.needs.Add(ToolNeed(Tool.ToolType.cleaner));
            x.needInterval = 1f;
            x.dropInterval = 0.25f;
            x.neederIndicatorTarget!.worldPosOffset = Vector3.Zero;
        }).Prototype;
        var animals = new[] { template.Create_Typed(new Vector3(-2, 0, 10), null, null), template.Create_Typed(new Vector3(2, 0, 12), null, null) };
        // Each cycle takes one health, so 50 keeps this animal alive through the warm-up and the
        // measured runs; its death would change what a cycle does.
        var wild = WildTemplate(50).Prototype.Create_Typed(new Vector3(0, 0, 8), null);
        wild.healthIndicatorTarget!.worldPosOffset = Vector3.Zero;
        Runtime.Step(FrameSeconds);

        // Open, half served (the badge bounces and slides), served in full (it fills, goes, the milk drops), wait.
        void Cycle()
        {
            StepSeconds(1.5f);
            foreach (var a in animals) a.MeetNeed(1, true, 1f);
            StepSeconds(0.5f);
            // 5 is more than the food need of 2 has left after the first serving, so the need is
            // sure to close.
            foreach (var a in animals) a.MeetNeed(5, true, 1f);
            wild.ApplyDamage(1, true, false);
            StepSeconds(2f);
            // Without this the drops would pile up from one cycle to the next.
            Drops.Clear();
        }

        for (int i = 0; i < 4; i++) Cycle();
        // Proves that badges were really made, as a scene without them would allocate nothing for
        // the wrong reason.
        Assert.NotEmpty(NeederIndicatorTarget_All());
        Assert.Equal(0, Allocations.Least(Cycle));
    }

    [Theory]
    [InlineData(Tool.ToolType.food, true)]
    [InlineData(Tool.ToolType.cleaner, false)]
    public void A_fed_animal_swells_and_pops_back_and_its_meals_allocate_nothing_beside_another_listener(Tool.ToolType need, bool swells)
    {
        var animal = DomesticTemplate(x =>
        {
            x.needs.Add(need == Tool.ToolType.food ? FoodNeed(Grass, 4) : ToolNeed(need, 4));
            x.needInterval = 1f;
            x.SceneObject.AddComponent<Animal_DomesticScaler>();
        }).Prototype.Create_Typed(new Vector3(0, 0, 10), null, null);
        var scaler = animal.SceneObject.GetComponent<Animal_DomesticScaler>()!;
        // Someone else listens to the same meals (a bull-ride sign does in the pens).
        animal.Satisfied += ServedElsewhere;
        Runtime.Step(FrameSeconds);
        // Closes whatever need the first frame may have opened, so that every meal starts from a
        // satisfied animal.
        animal.MeetNeed(10, false, 1f);

        float most = 1f;
        void Meal()
        {
            StepSeconds(1.2f); // the next need opens
            animal.MeetNeed(2, false, 1f);
            // Scale is sampled on each frame because the swelling is brief and over by the end of
            // the meal. Food must push the peak above 1.05; cleaning must not.
            for (int i = 0; i < 20; i++)
            {
                Runtime.Step(FrameSeconds);
                most = MathF.Max(most, scaler.CurrentScale);
            }
            animal.MeetNeed(10, false, 1f);
            StepSeconds(1f);
            Drops.Clear();
        }

        Meal();
        Assert.Equal(swells, most > 1.05f);
        Assert.Equal(1f, scaler.CurrentScale);
        for (int i = 0; i < 3; i++) Meal();
        Assert.Equal(0, Allocations.Least(Meal));
        Assert.Equal(1f, scaler.CurrentScale);
    }

    /// <summary>
    /// Empty on purpose: only its presence on the event matters, and it adds no allocation of its
    /// own.
    /// </summary>
    private static void ServedElsewhere()
    {
    }

    /// <summary>
    /// Inactive objects are included because a badge that has gone back to its pool is switched
    /// off.
    /// </summary>
    private static List<NeederIndicator> NeederIndicatorTarget_All()
    {
        var list = new List<NeederIndicator>();
        SceneObject.FindAll(list, includeInactive: true);
        return list;
    }
}
