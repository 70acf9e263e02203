using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Scenarios.Tests.Harness;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Scenarios.Tests.Farm;

/// <summary>The pond on the real farm: fishing with the rod, played through the keys and the pointer; the outcome read from the save.</summary>
public sealed class PondScenarios
{
    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    private static int Carried(string id)
    {
        foreach (var p in Player.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    private static int Saved(Play play, string id)
    {
        string json = play.ReadSave().GetString("resources_" + PlayerTemplates.PlayerId, "");
        var packs = new List<ResourcePack.SerializableResourcePack>();
        Assert.True(InventoryJson.TryRead(json, packs));
        foreach (var p in packs) if (p.id == id) return p.count;
        return 0;
    }

    private static void Step(Play play, int frames = 1)
    {
        for (int i = 0; i < frames; i++) play.Session!.Step(1f / 60f, Play.Screen);
    }

    /// <summary>Holds the arrow keys that move the bait toward the nearest free fish, frame by frame.</summary>
    private static void SteerTowardFish(Play play, Tool_FishingRod rod, float seconds)
    {
        for (int i = 0; i < seconds * 60 && rod.BaitThrown && !rod.PulledUp; i++)
        {
            var pool = rod.Target!;
            var free = pool.Fishes.Where(f => !f.IsHooked).OrderBy(f => Vector3.Distance(f.Transform.Position, rod.BaitPosition)).FirstOrDefault();
            var to = free is null ? Vector3.Zero : free.Transform.Position - rod.BaitPosition;
            EngineInput.FeedKey(Key.D, to.X > 0.1f);
            EngineInput.FeedKey(Key.A, to.X < -0.1f);
            EngineInput.FeedKey(Key.W, to.Z > 0.1f);
            EngineInput.FeedKey(Key.S, to.Z < -0.1f);
            Step(play);
        }
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) EngineInput.FeedKey(k, false);
        Step(play);
    }

    [Fact]
    public void A_farmer_at_the_pool_casts_hooks_fish_and_carries_the_catch_into_the_save()
    {
        using var play = new Play();
        var session = play.Start(reset: true);
        play.Run(0.5f);
        Assert.True(session.RunDebug("unlock Bridge").Ok);
        Assert.True(session.RunDebug("unlock Pond").Ok);
        play.Run(4f);
        var pool = SceneObject.FindFirst<FishArea>()!;
        Assert.Equal(PondTemplates.PoolFish, pool.FishCount);

        // Walk to the bank south of the pool: the rod comes out by itself and casts to the middle.
        var bank = pool.Transform.Position + new Vector3(0, 0, -PondZone.WaterSize.Y * 0.5f - 1.0f);
        Assert.True(play.WalkTo(bank, 0.5f, 30f));
        var rod = (Tool_FishingRod)Player.FindTool(Tool.ToolType.fishingrod)!;
        play.Hold(3f, () => rod.BaitThrown);
        Assert.Same(rod, Player.EquippedTool);
        Assert.True(rod.BaitThrown, "the bait never landed");
        Assert.False(pool.CanRespawn);
        Assert.False(Game.Frame.MiniGameInvitation.Allowed);

        // Steer the bait onto the fish with the keys until the rod reels in.
        SteerTowardFish(play, rod, PondTemplates.FishingTimeLimit + 1f);
        int hooked = rod.CaughtFishes.Count;
        Assert.True(hooked >= 1, "no fish hooked");
        Assert.True(rod.PulledUp);
        play.Run(Tool_FishingRod.PullWait + PondTemplates.PullSeconds + 2f);
        Assert.True(Carried("fish") >= 1, $"no fish carried ({hooked} hooked)");
        Assert.Equal(PondTemplates.PoolFish - Carried("fish"), pool.FishCount);

        // Leave the pool: it refills all at once after its pause.
        Assert.True(play.WalkTo(PondZone.Centre + new Vector3(-4f, 0, -3.5f), 0.8f));
        play.Run(PondTemplates.PoolRefillSeconds + 1f);
        Assert.Equal(PondTemplates.PoolFish, pool.FishCount);
        // Away from the pool the rod is put away and the mini-games may invite again.
        Assert.Null(Player.EquippedTool);
        Assert.True(Game.Frame.MiniGameInvitation.Allowed);

        int caught = Carried("fish");
        play.Quit();
        Assert.Equal(caught, Saved(play, "fish"));
        Assert.Empty(play.Errors);
    }

    /// <summary>Swipes the pointer between the two ends of the handle until <paramref name="until"/> holds.</summary>
    private static int Swipe(Play play, Func<bool> until, int maxStrokes = 30)
    {
        var centre = new Vector2(540, 900);
        EngineInput.FeedPointer(centre, true);
        Step(play);
        int strokes = 0;
        for (; strokes < maxStrokes && !until(); strokes++)
        {
            float to = strokes % 2 == 0 ? -320f : 320f;
            for (int f = 1; f <= 8; f++)
            {
                EngineInput.FeedPointer(centre + new Vector2(to * f / 8f, 0), true);
                Step(play);
            }
        }
        EngineInput.FeedPointer(centre, false);
        Step(play);
        return strokes;
    }

    private static void Collect(Play play, string id, int want)
    {
        for (int tries = 0; tries < 20 && Carried(id) < want; tries++)
        {
            var all = new List<ResourcePickup>();
            SceneObject.FindAll(all);
            var p = all.Where(r => r.ResourceInfo?.Id == id).OrderBy(r => Vector3.Distance(r.Transform.Position, Player.Transform.Position)).FirstOrDefault();
            if (p is null) play.Run(0.3f);
            else play.WalkTo(p.Transform.Position, 0.4f, 5f);
        }
    }

    [Fact]
    public void The_pump_fills_the_bucket_stroke_by_stroke_drops_its_water_and_its_golden_tool_taken_by_ad_drops_three_times_more()
    {
        using var play = new Play();
        var session = play.Start(reset: true);
        play.Run(0.5f);
        Assert.True(session.RunDebug("unlock Bridge").Ok);
        Assert.True(session.RunDebug("unlock Pond").Ok);
        play.Run(4f);
        var pump = SceneObject.FindFirst<Game.World.Pump>()!;
        var recommender = SceneObject.FindFirst<ToolRecommender>()!;
        var front = pump.Transform.Position + new Vector3(0, 0, -1.6f);

        // At the pump the tool button offers the pump and, above it, the golden pump for an ad.
        Assert.True(play.WalkTo(front, 0.4f, 30f));
        play.Hold(2f, () => recommender.RecommendedTool is Game.World.Tool_Pumper);
        Assert.IsType<Game.World.Tool_Pumper>(recommender.RecommendedTool);
        Assert.True(recommender.OffersNormal);
        Assert.True(recommender.OffersGold);
        recommender.OnClick();
        var pumper = Assert.IsType<Game.World.Tool_Pumper>(Player.EquippedTool);
        Assert.False(pumper.IsGold);
        Step(play, 90);

        // Five strokes of two empty the tank of ten; the bucket's water drops as five pickups.
        Assert.NotNull(pumper.Target);
        int strokes = Swipe(play, () => pump.FillAmount == 0);
        Assert.Equal(PondTemplates.TankSize / PondTemplates.StrokeWater, strokes);
        Assert.Equal(0, pump.PumpedAmount);
        play.Run(PondTemplates.PumpDrops * PondTemplates.PumpDropInterval + 6f);
        Assert.Null(Player.EquippedTool);
        Collect(play, "water", PondTemplates.PumpDrops);
        Assert.Equal(PondTemplates.PumpDrops, Carried("water"));

        // After that normal run the pump is full again at once and only the golden pump is offered.
        Assert.Equal(ToolRecommender.Mode.gold, recommender.MyMode);
        Assert.Equal(PondTemplates.TankSize, pump.FillAmount);
        Assert.True(play.WalkTo(front, 0.4f, 10f));
        play.Hold(2f, () => recommender.RecommendedTool is Game.World.Tool_Pumper);
        Assert.True(recommender.OffersGold);
        Assert.False(recommender.OffersNormal);
        recommender.OnGoldClick();
        var brk = SceneObject.FindFirst<Game.Services.Ads.SponsoredBreak>()!;
        play.Hold(3f, () => brk.IsOpen);
        Assert.True(brk.IsOpen, "the ad opened");
        play.Hold(15f, () => !brk.IsOpen);
        Step(play, 5);
        pumper = Assert.IsType<Game.World.Tool_Pumper>(Player.EquippedTool);
        Assert.True(pumper.IsGold);
        Swipe(play, () => pump.FillAmount == 0);
        play.Run(3 * PondTemplates.PumpDrops * PondTemplates.PumpDropInterval + 6f);
        int golden = (int)(PondTemplates.PumpDrops * PondTemplates.GoldPumpMultiplier);
        Collect(play, "water", PondTemplates.PumpDrops + golden);
        Assert.Equal(PondTemplates.PumpDrops + golden, Carried("water"));
        Assert.Equal(ToolRecommender.Mode.both, recommender.MyMode);

        play.Quit();
        Assert.Equal(PondTemplates.PumpDrops + golden, Saved(play, "water"));
        Assert.Empty(play.Errors);
    }
}
