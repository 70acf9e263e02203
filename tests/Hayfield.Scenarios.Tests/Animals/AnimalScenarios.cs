using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Scenarios.Tests.Harness;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Scenarios.Tests.Animals;

/// <summary>
/// The animals on the real farm, played through the farmer's input: hunting the meadow's boars with the
/// gun, and feeding, washing and carrying home the pens' cows and sheep. The outcome is read from the save.
/// </summary>
public sealed class AnimalScenarios
{
    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    private static int Carried(string id)
    {
        foreach (var p in Player.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    private static string SavedInventory(Play play) => play.ReadSave().GetString("resources_" + PlayerTemplates.PlayerId, "");

    private static int SavedXp(Play play) => play.ReadSave().GetInt("playerXp", 0);

    private static List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        SceneObject.FindAll(list);
        return list;
    }

    [Fact]
    public void HuntingABoarPaysMeatAndTheKillsXpAndTheHerdComesBack()
    {
        using var play = new Play();
        play.Start(reset: true);
        int kills = 0;
        Action<Animal_Wild, bool> count = (_, _) => kills++;
        Animal_Wild.KilledByPlayer += count;
        try
        {
            play.Run(1.5f);
            var herd = All<AnimalSpawner_Wild>().Single(s => s.SceneObject.Name == "Boar herd");
            Assert.Equal(MeadowHerd.BoarCount.CurrentValue, herd.SpawnedAnimals.Count);

            // Walk up to the herd: the gun comes out by itself and fires until one falls.
            for (int tries = 0; tries < 12 && kills == 0; tries++)
            {
                var boar = herd.SpawnedAnimals.OrderBy(b => Vector3.Distance(b.Transform.Position, Player.Transform.Position)).First();
                play.WalkTo(boar.Transform.Position, 2.5f, 4f);
                play.Hold(2.5f, () => kills > 0);
            }
            Assert.True(kills > 0, "no boar fell");
            Assert.Equal(Tool.ToolType.weapon, Player.EquippedTool?.Type);

            // Pick the meat up where it fell.
            for (int tries = 0; tries < 8 && Carried("meat") == 0; tries++)
            {
                var meat = All<ResourcePickup>().FirstOrDefault(p => p.ResourceInfo?.Id == "meat");
                if (meat is null) break;
                play.WalkTo(meat.Transform.Position, 0.8f, 4f);
                play.Hold(0.6f);
            }
            Assert.True(Carried("meat") >= 1, "no meat carried");

            // Out of the gun's reach, the herd is whole again once the respawn delays have passed.
            Assert.True(play.WalkTo(new Vector3(0, 0, 6), 0.8f));
            int dead = herd.DeadCount;
            Assert.True(dead > 0);
            play.Run(AnimalTemplates.RespawnSeconds.Y * dead + 1f);
            Assert.Equal(0, herd.DeadCount);
            Assert.Equal(MeadowHerd.BoarCount.CurrentValue, herd.SpawnedAnimals.Count);
            int killsSoFar = kills;
            play.Quit();

            Assert.Contains("\"meat\"", SavedInventory(play), StringComparison.Ordinal);
            Assert.Equal(MeadowHerd.KillXp * killsSoFar, SavedXp(play));
        }
        finally
        {
            Animal_Wild.KilledByPlayer -= count;
        }
    }

    /// <summary>A farm with the pens bought, the farmer carrying hay and wheat, standing at the pens.</summary>
    /// <summary>A walk that ended on an upgrade spot opened its screen: closed, as a player would.</summary>
    private static void CloseAnyScreen(Play play)
    {
        if (!All<Game.UI.UIScreen>().Any(sc => sc.content is not null && sc.content.ActiveInHierarchy)) return;
        Progression.ProgressionSeed.Press(play, Hayfield.Engine.Input.Key.Escape);
        play.Run(0.5f);
    }

    private static void StartAtThePens(Play play)
    {
        PensSave.Seed(play.Folder);
        play.Start(script: new[] { "{\"t\": 0.5, \"debug\": \"goto pens\"}" });
        play.Run(1.5f);
        Assert.Empty(play.Errors);
        Assert.NotEmpty(All<Animal_Cow>());
        // These are the farmer's own services: the pens' tenders stay in their huts.
        foreach (var tender in All<Game.Workers.Humanoid_AnimalTender>()) tender.SceneObject.SetActive(false);
    }

    /// <summary>Opens one of the animal's needs now, as its clock does when the interval is over (a shortcut past the wait).</summary>
    private static void OpenNeed(Animal_Domestic animal, Tool.ToolType type)
    {
        var need = animal.needs.First(n => n.ToolType == type);
        animal.CurrentNeed = need;
        need.onNeedStarted.Invoke(animal);
        animal.NeedAmount = need.needAmount;
    }

    private static Vector2 ScreenPoint(Vector3 world)
    {
        var v = Camera.Main!.WorldToViewportPoint(world);
        return new Vector2(v.X * Play.Screen.X, v.Y * Play.Screen.Y); // input positions start at the bottom left
    }

    [Fact]
    public void FeedingACowPaysItsMilkAndTheServiceXpOnce()
    {
        using var play = new Play();
        StartAtThePens(play);
        int served = 0;
        Action<Animal_Domestic> count = _ => served++;
        Animal_Domestic.SatisfiedByPlayer += count;
        try
        {
            int xpBefore = Game.Progression.XPManager.XP;
            int grassBefore = Carried("grass");
            var cow = All<Animal_Cow>().First();
            OpenNeed(cow, Tool.ToolType.food);
            for (int tries = 0; tries < 10 && cow.NeedAmount > 0; tries++)
            {
                play.WalkTo(cow.Transform.Position, 2f, 4f);
                play.Hold(2f, () => cow.NeedAmount == 0);
            }
            Assert.True(Carried("grass") <= grassBefore - AnimalTemplates.CowHay);
            Assert.Equal(0, cow.NeedAmount);
            // The milk hops out after the badge has filled and flies into the stack.
            play.Hold(3f, () => Carried("milk") >= AnimalTemplates.CowMilk);
            Assert.True(Carried("milk") >= AnimalTemplates.CowMilk, $"carrying {Carried("milk")} milk");

            // A second service of the need already met pays nothing more.
            int servedSoFar = served;
            cow.MeetNeed(4, true, 1f);
            Assert.Equal(servedSoFar, served);
            Assert.Equal(0, cow.NeedAmount);
            play.Quit();
            Assert.Contains("\"milk\"", SavedInventory(play), StringComparison.Ordinal);
            Assert.True(xpBefore + MeadowHerd.ServeXp * served == SavedXp(play), $"xp {xpBefore} + {MeadowHerd.ServeXp} x {served} != {SavedXp(play)}; kills {Game.Progression.XPManager.XP}");
        }
        finally
        {
            Animal_Domestic.SatisfiedByPlayer -= count;
        }
    }

    [Fact]
    public void WashingASheepWithTheSpongePaysItsWool()
    {
        using var play = new Play();
        StartAtThePens(play);
        var sheep = All<Animal_Sheep>().OrderBy(s => Vector3.Distance(s.Transform.Position, Player.Transform.Position)).First();
        OpenNeed(sheep, Tool.ToolType.cleaner);
        var recommender = SceneObject.FindFirst<ToolRecommender>()!;
        for (int tries = 0; tries < 10 && recommender.RecommendedTool is null; tries++)
        {
            play.WalkTo(sheep.Transform.Position, 2f, 4f);
            play.Hold(0.5f);
        }
        Assert.Equal(Tool.ToolType.cleaner, recommender.RecommendedTool?.Type);
        // Where the sheep stands may put the farmer on the cow pen's upgrade spot, whose screen opens after
        // a moment there: let it, and close it, as a player would (it opens once per stay).
        play.Hold(2f);
        CloseAnyScreen(play);

        // Tap the button: the sponge is the farmer's and the prompt says what to do.
        var button = recommender.nonGoldGroup!.GetComponent<Hayfield.Engine.UI.UiRect>()!.ScreenRect;
        var tap = new Vector2(button.X + button.Width * 0.5f, Play.Screen.Y - (button.Y + button.Height * 0.5f));
        EngineInput.FeedPointer(tap, true);
        play.Session!.Step(1f / 60f, Play.Screen);
        EngineInput.FeedPointer(tap, false);
        play.Session.Step(1f / 60f, Play.Screen);
        Assert.Equal(Tool.ToolType.cleaner, Player.EquippedTool?.Type);
        play.Run(0.5f);
        Assert.Equal(Tool_Cleaner.PromptText, Game.UI.Prompt.Instance!.Text);

        // Rub over every mud patch (the sponge shows a little above the pointer).
        var group = sheep.GetComponentInChildren<DirtGroup>()!;
        for (int pass = 0; pass < 3 && sheep.NeedAmount > 0; pass++)
        {
            foreach (var dirt in group.Dirts)
            {
                if (!dirt.SceneObject.ActiveSelf) continue;
                var at = ScreenPoint(dirt.Transform.Position) - new Vector2(0, Play.Screen.Y * 0.05f);
                EngineInput.FeedPointer(at, true);
                for (int f = 0; f < 4; f++) play.Session.Step(1f / 60f, Play.Screen);
            }
        }
        EngineInput.FeedPointer(Vector2.Zero, false);
        play.Session.Step(1f / 60f, Play.Screen);
        Assert.Equal(0, sheep.NeedAmount);
        play.Hold(3f, () => Carried("wool") >= AnimalTemplates.SheepWool);
        Assert.Equal(AnimalTemplates.SheepWool, Carried("wool"));
        play.Quit();
        Assert.Contains("\"wool\"", SavedInventory(play), StringComparison.Ordinal);
    }

    [Fact]
    public void ASheepThatStrayedIsCarriedHomeAndThrownBackIn()
    {
        using var play = new Play();
        StartAtThePens(play);
        var sheep = All<Animal_Sheep>().First();
        OpenNeed(sheep, Tool.ToolType.carrier);
        var pen = sheep.Ai!.Bounds!;
        play.Run(12f);
        Assert.False(pen.IsWithinBounds2D(sheep.Transform.Position, 0f), $"the sheep is still in its pen at {sheep.Transform.Position}");

        for (int tries = 0; tries < 10 && !sheep.IsPickedUp; tries++)
        {
            // After the sheep as it wanders.
            play.WalkTo(() => sheep.Transform.Position, 1.0f, 4f, () => sheep.IsPickedUp);
            play.Hold(0.8f, () => sheep.IsPickedUp);
            CloseAnyScreen(play);
        }
        Assert.True(sheep.IsPickedUp, "the farmer never lifted the sheep");
        // Walk home with it over the head: the throw comes once the farmer is inside the pen.
        var home = (pen.MinPos + pen.MaxPos) * 0.5f;
        play.WalkTo(home, 0.8f, 10f);
        play.Hold(2f, () => sheep.NeedAmount == 0);
        Assert.Equal(0, sheep.NeedAmount);
        Assert.False(sheep.IsPickedUp);
        Assert.True(pen.IsWithinBounds2D(sheep.Transform.Position, 0f), $"thrown to {sheep.Transform.Position}");
        Assert.True(Vector3.Dot(sheep.Transform.Up, Vector3.UnitY) > 0.99f, $"the sheep landed tilted: up {sheep.Transform.Up}");
        play.Hold(3f, () => Carried("wool") >= AnimalTemplates.SheepWool);
        Assert.Equal(AnimalTemplates.SheepWool, Carried("wool"));
    }
}
