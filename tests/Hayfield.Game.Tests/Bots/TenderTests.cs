using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.Workers;

namespace Hayfield.Game.Tests.Bots;

/// <summary>Tenders on the bots' field: hungry animals of one kind ahead of them, the player's stack as the larder.</summary>
public class TenderTests : BotTest
{
    private const int AnimalLayer = 10;
    private const string AnimalTag = "FarmAnimal";

    private readonly ResourceInfo grass = new() { Name = "Grass", id = "grass" };
    private readonly ResourceInfo milk = new() { Name = "Milk", id = "milk" };
    private readonly Humanoid_Player player;

    public TenderTests()
    {
        Humanoid_AnimalTender.ResetStatics();
        player = MakePlayer(position: new Vector3(-12, 0, -12));
    }

    private Animal_Domestic MakeAnimal(Vector3 position, int need = 4)
    {
        var o = new SceneObject("Cow") { Layer = AnimalLayer, Tag = AnimalTag };
        o.SetActive(false);
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 1.2f);
        var a = o.AddComponent<Animal_Domestic>();
        a.dropInfo = milk;
        a.needInterval = 1000f;
        a.needs.Add(new WeightedNeed { toolType = Tool.ToolType.food, foodInfo = grass, needAmount = need, portionSize = 1 });
        o.SetActive(true);
        Runtime.Step(FrameSeconds);
        a.NeedAmount = need;
        return a;
    }

    private Humanoid_AnimalTender MakeTender(Vector3 position, bool usePlayerFood = false, float workSeconds = 4f)
    {
        var o = new SceneObject("Tender");
        o.SetActive(false);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.AddComponent<NavMeshAgent>().Radius = 0.3f;
        o.AddComponent<Movement_NavMesh>().linearSpeed = 4f;
        var feeder = MakeTool(Tool.ToolType.food, "Feeder");
        feeder.range = 4f;
        feeder.targetLayer = LayerMask.Of(AnimalLayer);
        feeder.targetTag = AnimalTag;
        var t = o.AddComponent<Humanoid_AnimalTender>();
        t.feeder = feeder;
        t.usePlayerResources = usePlayerFood;
        t.correspondingAnimal = new Template<Animal_Domestic>("Cow kind", r =>
        {
            var a = r.AddComponent<Animal_Domestic>();
            a.dropInfo = milk;
            return a;
        }).Prototype;
        t.workDuration = workSeconds;
        t.startDelay = 0f;
        t.nearAnimalRange = new Vector2(1.5f, 2.5f);
        t.toolTargetDetectionAngle = 80f;
        t.pickupLayer = LayerMask.Of(PickupLayer);
        o.SetActive(true);
        t.SetPosition(position);
        return t;
    }

    private int Grass => player.FindPack(grass)?.count ?? 0;

    [Fact]
    public void Two_tenders_never_take_the_same_animal_and_a_third_waits_for_one_left_over()
    {
        var near = MakeAnimal(new Vector3(0, 0, 3));
        var far = MakeAnimal(new Vector3(1.5f, 0, 4));
        var first = MakeTender(Vector3.Zero);
        var second = MakeTender(new Vector3(0.6f, 0, 0));
        Runtime.Step(FrameSeconds);
        Runtime.Step(FrameSeconds);

        Assert.NotNull(first.TargetAnimal);
        Assert.NotNull(second.TargetAnimal);
        Assert.NotSame(first.TargetAnimal, second.TargetAnimal);
        Assert.Equal(new[] { near, far }.OrderBy(a => a.GetHashCode()), Humanoid_AnimalTender.IgnoreList.OrderBy(a => a.GetHashCode()));
        var third = MakeTender(new Vector3(-0.6f, 0, 0));
        Runtime.Step(FrameSeconds);
        Runtime.Step(FrameSeconds);
        Assert.Null(third.TargetAnimal);
        Assert.Empty(third.FindAnimals(10f));
    }

    [Fact]
    public void A_partly_served_animal_comes_first_and_among_equals_the_nearer()
    {
        var fresh = MakeAnimal(new Vector3(0, 0, 2));
        var partly = MakeAnimal(new Vector3(0, 0, 5));
        var farFresh = MakeAnimal(new Vector3(-1, 0, 4));
        partly.NeedAmount = 2;
        var tender = MakeTender(Vector3.Zero);
        tender.startDelay = 10f; // looking only, not taking
        Runtime.Step(FrameSeconds);

        Assert.Equal(new[] { partly, fresh, farFresh }, tender.FindAnimals(10f));
        // Behind it, nothing is seen.
        tender.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Empty(tender.FindAnimals(10f));
    }

    [Fact]
    public void The_need_falls_in_steps_and_the_last_unit_is_served_at_the_work_duration()
    {
        var animal = MakeAnimal(new Vector3(0, 0, 1.2f), need: 8);
        var tender = MakeTender(Vector3.Zero, workSeconds: 4f);
        int satisfiedByPlayer = 0;
        Action<Animal_Domestic> count = _ => satisfiedByPlayer++;
        Animal_Domestic.SatisfiedByPlayer += count;
        try
        {
            var seen = new List<(float Time, int Need)>();
            float start = -1f;
            for (int i = 0; i < 60 * 6 && animal.NeedAmount > 0; i++)
            {
                Runtime.Step(FrameSeconds);
                if (tender.TargetAnimal is not null && start < 0f) start = Time.GameTime;
                if (seen.Count == 0 || seen[^1].Need != animal.NeedAmount) seen.Add((Time.GameTime, animal.NeedAmount));
            }
            Assert.Equal(0, animal.NeedAmount);
            Assert.Equal(new[] { 8, 7, 6, 5, 4, 3, 2, 1, 0 }, seen.Select(s => s.Need));
            // Each unit half a second after the one before; the last at the end of the work.
            Assert.InRange(seen[^1].Time - seen[1].Time, 3.5f - 0.1f, 3.5f + 0.1f);
            Assert.Equal(0, satisfiedByPlayer);
        }
        finally
        {
            Animal_Domestic.SatisfiedByPlayer -= count;
        }
    }

    [Theory]
    [InlineData(1f, 4, 4)]
    [InlineData(0.5f, 4, 2)]
    public void The_food_taken_from_the_player_follows_the_multiplier_and_what_is_not_used_comes_back(float multiplier, int need, int taken)
    {
        player.AddResource(grass, 10, true);
        var animal = MakeAnimal(new Vector3(0, 0, 4), need);
        var tender = MakeTender(Vector3.Zero, usePlayerFood: true, workSeconds: 100f);
        tender.multiplierInfos.Add(new Humanoid_AnimalTender.FeederMultiplierInfo { foodInfo = grass, multiplier = multiplier });
        Runtime.Step(FrameSeconds);
        Runtime.Step(FrameSeconds);
        Assert.Same(animal, tender.TargetAnimal);
        Assert.Equal(10 - taken, Grass);

        // The farmer serves it first: the tender lets go and the food it did not use goes back.
        animal.MeetNeed(animal.NeedAmount, true, 1f);
        for (int i = 0; i < 60 * 3 && tender.TargetAnimal is not null; i++) Runtime.Step(FrameSeconds);
        Assert.Null(tender.TargetAnimal);
        Assert.Empty(Humanoid_AnimalTender.IgnoreList);
        Assert.Equal(10, Grass);
    }

    [Fact]
    public void Food_used_on_a_finished_animal_stays_used()
    {
        player.AddResource(grass, 10, true);
        var animal = MakeAnimal(new Vector3(0, 0, 1.2f), 4);
        var tender = MakeTender(Vector3.Zero, usePlayerFood: true, workSeconds: 1f);
        for (int i = 0; i < 60 * 3 && animal.NeedAmount > 0; i++) Runtime.Step(FrameSeconds);
        for (int i = 0; i < 60 * 3; i++) Runtime.Step(FrameSeconds);
        Assert.Equal(0, animal.NeedAmount);
        Assert.Equal(6, Grass);
        Assert.Null(tender.TargetAnimal);
    }

    [Fact]
    public void Without_the_food_the_tender_sleeps_with_its_caption_says_so_once_and_wakes_when_the_food_comes()
    {
        var animal = MakeAnimal(new Vector3(0, 0, 3), 4);
        var tender = MakeTender(Vector3.Zero, usePlayerFood: true);
        var missing = new List<ResourceInfo>();
        Action<ResourceInfo> note = missing.Add;
        Humanoid_AnimalTender.ResourceMissing += note;
        try
        {
            var label = new SceneObject("Sleep");
            tender.sleepingEffect = label;
            tender.sleepText = label.AddComponent<Engine.UI.UiText>();
            tender.sleepText_needPrefix = "Need ";
            for (int i = 0; i < 30; i++) Runtime.Step(FrameSeconds);
            Assert.True(tender.IsSleeping);
            Assert.True(label.ActiveSelf);
            Assert.Equal("Need grass", tender.SleepCaption);
            Assert.Equal(new[] { grass }, missing);

            player.AddResource(grass, 5, true);
            Runtime.Step(FrameSeconds);
            Runtime.Step(FrameSeconds);
            Assert.Same(animal, tender.TargetAnimal);
            Assert.False(tender.IsSleeping);
            Assert.False(label.ActiveSelf);
            Assert.Equal(1, Grass);
        }
        finally
        {
            Humanoid_AnimalTender.ResourceMissing -= note;
        }
    }

    [Fact]
    public void A_full_storage_puts_the_tender_to_sleep_even_with_animals_waiting()
    {
        MakeAnimal(new Vector3(0, 0, 3), 4);
        var storage = MakeStorage(5, 5);
        storage.resource = milk;
        var tender = MakeTender(Vector3.Zero);
        tender.ResourceStorage = storage;
        tender.sleepText = new SceneObject("Sleep").AddComponent<Engine.UI.UiText>();
        tender.sleepText_storageFull = "Storage full";
        for (int i = 0; i < 10; i++) Runtime.Step(FrameSeconds);
        Assert.True(tender.IsSleeping);
        Assert.Equal("Storage full", tender.SleepCaption);
        Assert.Null(tender.TargetAnimal);
    }
}
