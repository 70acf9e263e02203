/*
 * Checks the life of a domestic animal's need: when it opens, what service does to it, what it
 * drops and how the next need is drawn. Spawn makes one animal from a template with a 10 s
 * interval; the first frame starts its clock, so tests step once before they measure time.
 * MeetNeed is called directly, or reached by Food objects that fly to the animal. The second class
 * tests the component that fixes the first needs and the spawner that sends wild animals past.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Animals;

/// <summary>The need clock, service, satisfaction and produce of a domestic animal.</summary>
public sealed class DomesticNeedTests : AnimalTest
{
    /// <summary>
    /// Returns before a frame has run, so a test can attach handlers without missing an event.
    /// </summary>
    private Animal_Domestic Spawn(Action<Animal_Domestic> setup)
    {
        var template = DomesticTemplate(setup);
        return template.Prototype.Create_Typed(Vector3.Zero, null, null);
    }

    [Fact]
    public void TheFirstNeedOpensAfterTheBackDatedShareOfTheInterval()
    {
        var a = Spawn(x => x.needs.Add(FoodNeed(Grass, 4)));
        int hasNeed = 0;
        a.HasNeed += () => hasNeed++;
        Runtime.Step(FrameSeconds); // first frame closes the need and back-dates the clock
        Assert.Equal(0, a.NeedAmount);
        Assert.False(a.IsValid);
        // The interval of 10 s times the fixed share of 0.5 puts the opening at 5 s: still closed
        // at 4.75, open by 5.25.
        StepSeconds(4.75f);
        Assert.Equal(0, a.NeedAmount);
        StepSeconds(0.5f); // strictly past 5 s
        Assert.Equal(4, a.NeedAmount);
        Assert.Equal(1, hasNeed);
        Assert.True(a.IsValid);
        Assert.Equal(Tool.ToolType.food, a.ToolType);
    }

    [Fact]
    public void APartServiceWaitsThenStartsOverWithoutAnEvent()
    {
        var a = Spawn(x => x.needs.Add(FoodNeed(Grass, 10)));
        Runtime.Step(FrameSeconds);
        StepSeconds(6f);
        Assert.Equal(10, a.NeedAmount);
        int met = 0, satisfied = 0;
        a.NeedMet += () => met++;
        a.Satisfied += () => satisfied++;
        a.MeetNeed(4, true, 1f);
        Assert.Equal(6, a.NeedAmount);
        Assert.Equal(0.4f, a.Completion, 5);
        // NeedMet is raised for a service that covers part of the need, Satisfied only when
        // nothing is left.
        Assert.Equal((1, 0), (met, satisfied));
        // Just over an interval after the part service, the 6 still wanted go back to the full 10
        // and neither event is raised again.
        StepSeconds(10.25f);
        Assert.Equal(10, a.NeedAmount);
        Assert.Equal((1, 0), (met, satisfied));
    }

    [Fact]
    public void ANeedMetInFullPaysOnceDropsAfterTheBadgeAndOpensAgainAnIntervalLater()
    {
        var a = Spawn(x => x.needs.Add(FoodNeed(Grass, 3)));
        int byPlayer = 0;
        // Held in a variable so that the very same delegate can be removed from the static event
        // in the finally block.
        Action<Animal_Domestic> count = _ => byPlayer++;
        Animal_Domestic.SatisfiedByPlayer += count;
        try
        {
            Runtime.Step(FrameSeconds);
            StepSeconds(5.5f);
            a.MeetNeed(5, true, 1f); // more than wanted: clamped, the rest lost
            Assert.Equal(0, a.NeedAmount);
            // A late second service of the need already met changes nothing.
            a.MeetNeed(3, true, 1f);
            // Neither the repeated service nor this call may count as another satisfaction, so
            // byPlayer stays at 1.
            a.Feed();
            Assert.Equal(1, byPlayer);
            StepSeconds(1f);
            Assert.Equal(2, DropCount("milk"));
            Assert.All(Drops, d => Assert.Equal(3, d.Value));
            StepSeconds(9f);
            Assert.Equal(0, a.NeedAmount); // exactly an interval after the service: not yet
            StepSeconds(0.25f);
            Assert.Equal(3, a.NeedAmount);
        }
        finally
        {
            Animal_Domestic.SatisfiedByPlayer -= count;
        }
    }

    /// <summary>
    /// A multiplier above 1 switches to the golden kind and scales the value of each drop, not the
    /// number: 3 times 2 gives two drops of 6.
    /// </summary>
    [Theory]
    [InlineData(1f, "milk", 3)]
    [InlineData(1.5f, "goldmilk", 4)] // 4.5 rounds to the even 4
    [InlineData(2f, "goldmilk", 6)]
    public void AGoldenServiceDropsTheGoldenKindWorthMore(float multiplier, string kind, int value)
    {
        var a = Spawn(x => x.needs.Add(ToolNeed(Tool.ToolType.cleaner)));
        Runtime.Step(FrameSeconds);
        StepSeconds(5.5f);
        a.MeetNeed(1, true, multiplier);
        StepSeconds(1f);
        Assert.Equal(2, DropCount(kind));
        Assert.All(Drops, d => Assert.Equal(value, d.Value));
    }

    [Fact]
    public void TheBagDrawsEachNeedAsOftenAsItsWeightPerCycle()
    {
        var a = Spawn(x =>
        {
            x.needs.Add(FoodNeed(Grass, 1, weight: 2));
            x.needs.Add(ToolNeed(Tool.ToolType.cleaner, weight: 1));
            x.needs.Add(ToolNeed(Tool.ToolType.carrier, weight: 0));
        });
        // An empty bag to start from. No frame is stepped in this test, so the only draws are the
        // ones made in the loop.
        a.CurrentNeeds = new List<int>();
        for (int cycle = 0; cycle < 4; cycle++)
        {
            var drawn = new List<Tool.ToolType>();
            for (int i = 0; i < 3; i++)
            {
                // Clearing the current need makes the next read draw a new one from the bag.
                a.CurrentNeed = null;
                drawn.Add(a.CurrentNeed!.ToolType);
                // Weights 2, 1 and 0 fill the bag with three entries, so 2, 1 and 0 remain after
                // the draws of one cycle.
                Assert.Equal(2 - i, a.CurrentNeeds.Count); // refilled only when empty
            }
            // The order within a cycle is random, so only the counts are compared. With all three
            // entries accounted for, the carrier of weight 0 cannot have been drawn.
            Assert.Equal(2, drawn.Count(t => t == Tool.ToolType.food));
            Assert.Equal(1, drawn.Count(t => t == Tool.ToolType.cleaner));
        }
    }

    [Fact]
    public void ACleaningNeedHoldsTheAnimalStillAndACarriedOneCannotWalk()
    {
        var a = Spawn(x => x.needs.Add(ToolNeed(Tool.ToolType.cleaner)));
        Runtime.Step(FrameSeconds);
        Assert.True(a.CanMove);
        StepSeconds(5.5f);
        Assert.False(a.CanMove);
        a.MeetNeed(1, true, 1f);
        Assert.True(a.CanMove);
        // No need is open at this point, so being carried is enough by itself to stop the animal.
        a.IsPickedUp = true;
        Assert.False(a.CanMove);
    }

    [Fact]
    public void FoodArrivingForANeedThatChangedServesNothing()
    {
        var a = Spawn(x => x.needs.Add(FoodNeed(Grass, 4)));
        Runtime.Step(FrameSeconds);
        StepSeconds(5.5f);
        var template = new Template<Food>("Food", root => root.AddComponent<Food>());
        template.Prototype.Create(new Vector3(0, 0, -2), a, Wood, 2); // the wrong food
        template.Prototype.Create(new Vector3(0, 0, -2), a, Grass, 0); // right food, nothing in it
        // Attached before any step, while both foods are still on their way, so each arrival is
        // counted.
        int met = 0;
        a.NeedMet += () => met++;
        StepSeconds(1f);
        Assert.Equal(4, a.NeedAmount);
        Assert.Equal(1, met); // a count of 0 still counts as a service
        template.Prototype.Create(new Vector3(0, 0, -2), a, Grass, 3);
        StepSeconds(1f);
        // The right food with 3 in it lowers the 4 wanted to 1, which shows the need was still
        // open after the two that served nothing.
        Assert.Equal(1, a.NeedAmount);
    }
}

/// <summary>The small companions and the directional stream.</summary>
public sealed class AnimalCompanionTests : AnimalTest
{
    [Fact]
    public void AnOverriderSetsTheFirstNeedsInItsOrderBeforeTheBag()
    {
        var template = DomesticTemplate(x =>
        {
            x.needs.Add(FoodNeed(Grass, 1));
            x.needs.Add(ToolNeed(Tool.ToolType.cleaner));
            x.needs.Add(ToolNeed(Tool.ToolType.carrier));
            x.needInterval = 1f;
            x.firstNeedDelayRange = new Vector2(0f, 0f);
            // The numbers are indexes into the needs list above: 2 is the carrier, 0 the food. The
            // cleaner at 1 is left out.
            x.SceneObject.AddComponent<AnimalNeedOverrider>().needs.AddRange(new[] { 2, 0 });
        });
        var a = template.Prototype.Create_Typed(Vector3.Zero, null, null);
        var opened = new List<Tool.ToolType>();
        a.HasNeed += () => opened.Add(a.ToolType);
        Runtime.Step(FrameSeconds);
        for (int i = 0; i < 2; i++)
        {
            // Past the 1 s interval, so one need opens in each round; it must then be met in full
            // before the next can open.
            StepSeconds(1.25f);
            a.MeetNeed(1, false, 1f);
        }
        Assert.Equal(new[] { Tool.ToolType.carrier, Tool.ToolType.food }, opened);
    }

    [Fact]
    public void TheDirectionalStreamGoesBothWaysWithinItsRangeAndEndsAtItsBounds()
    {
        var walker = new Template<Animal_Wild>("Walker", root =>
        {
            root.AddComponent<Hayfield.Game.Characters.SingleDirectionInput>();
            var w = root.AddComponent<Animal_Wild>();
            w.maxHealth = 1;
            return w;
        }).Prototype;
        var area = new SceneObject("Area");
        var lo = new SceneObject("Min", area.Transform);
        lo.Transform.Position = new Vector3(-20, 0, -20);
        var hi = new SceneObject("Max", area.Transform);
        hi.Transform.Position = new Vector3(20, 0, 20);
        var bounds = area.AddComponent<Hayfield.Game.Frame.Bounds>();
        // The two markers span 20 units each way from the origin on X and Z.
        bounds.minPos = lo.Transform;
        bounds.maxPos = hi.Transform;
        var s = Build<AnimalSpawner_Directional>(x =>
        {
            x.animalPrefab = walker;
            x.despawnBounds = bounds;
            x.directionRange = new Vector2(10f, 30f);
            // Equal ends fix the spawn interval at 0.25 s, leaving chance only in the direction.
            x.spawnIntervalRange = new Vector2(0.25f, 0.25f);
        }, "Stream");
        int left = 0, right = 0;
        for (int i = 0; i < 40; i++)
        {
            Runtime.Step(FrameSeconds);
            foreach (var a in s.Walking)
            {
                var d = a.GetComponent<Hayfield.Game.Characters.SingleDirectionInput>()!.Direction;
                // With X first and Z second, 0 degrees is straight north and the sign tells right
                // from left. The absolute value must lie between 10 and 30, with 0.01 allowed for
                // float error.
                float angle = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                Assert.InRange(MathF.Abs(angle), 9.99f, 30.01f);
            }
        }
        foreach (var a in s.Walking)
        {
            float x = a.GetComponent<Hayfield.Game.Characters.SingleDirectionInput>()!.Direction.X;
            if (x < 0) left++;
            else right++;
        }
        Assert.True(left > 0 && right > 0, $"{left} left, {right} right");
        // One walked out of the bounds: it goes back to its pool and leaves the stream.
        int before = s.Walking.Count;
        // Z of 30 is beyond the bound of 20, so the next frame must remove this walker.
        s.Walking[0].Transform.Position = new Vector3(0, 0, 30);
        Runtime.Step(FrameSeconds);
        Assert.All(s.Walking, a => Assert.True(bounds.IsWithinBounds2D(a.Transform.Position, 0f)));
        // Not strictly less, because the same frame may also spawn a new walker.
        Assert.True(s.Walking.Count <= before);
    }
}
