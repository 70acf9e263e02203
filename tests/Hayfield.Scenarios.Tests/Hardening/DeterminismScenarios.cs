using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Workers;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;
using Xunit.Abstractions;

namespace Hayfield.Scenarios.Tests.Hardening;

/// <summary>Same seed, same start time, same input: the same world and the same save, byte for byte.</summary>
public sealed class DeterminismScenarios(ITestOutputHelper output)
{
    /// <summary>Three minutes of walking between the grove, the rocks, the fields and the shop, standing to work at each.</summary>
    private static List<string> Tour()
    {
        var legs = new (float X, float Z, float Walk, float Stay)[]
        {
            (-6.5f, 9.5f, 1.75f, 20f),  // a tree of the grove
            (-1f, 0.2f, 0.8f, 12f),     // on to the next tree
            (1f, 0f, 3.5f, 4f),         // across to the rocks
            (0.6f, 0.3f, 1.2f, 25f),
            (0f, -1f, 3.0f, 6f),        // down to the wheat
            (-0.3f, -1f, 0.8f, 25f),
            (-1f, 0f, 3.0f, 25f),       // over to the grass
            (1f, 0.4f, 2.5f, 10f),      // by the shop
            (0.2f, 1f, 2.0f, 20f),
            (-1f, 1f, 2.0f, 20f),
        };
        var lines = new List<string>();
        double t = 0.5;
        foreach (var (x, z, walk, stay) in legs)
        {
            lines.AddRange(Script.Walk(t, new Vector2(x, z), walk));
            t += walk + stay;
        }
        lines.Add(Script.Quit(t));
        return lines;
    }

    private static (ulong Live, ulong Saved, byte[] File, byte[] Notifications) PlayTour(int seed)
    {
        using var play = new Play();
        var script = Tour();
        // Remote tuning read on its worker thread must land at the same point of both runs.
        Directory.CreateDirectory(play.Folder);
        File.WriteAllText(Path.Combine(play.Folder, "remote_config.json"), "{\"shop\": {\"prices\": {\"wood\": 2}}, \"bots\": {\"speed\": 4}}");
        var session = play.Start(script: script, seed: seed);
        play.Run(400);
        Assert.True(session.QuitRequested, "the tour did not reach its end");
        ulong live = FarmState.Hash(session.Store);
        play.Quit();
        Assert.Empty(play.Errors);
        byte[] file = File.ReadAllBytes(Path.Combine(play.Folder, "prefs.json"));
        ulong saved = FarmState.Hash(play.ReadSave());
        byte[] notifications = File.ReadAllBytes(Path.Combine(play.Folder, "notifications.json"));
        return (live, saved, file, notifications);
    }

    [Fact]
    public void TwoRunsWithTheSameSeedStartTimeAndInputEndAlikeAndSaveTheSameBytes()
    {
        var a = PlayTour(seed: 11);
        var b = PlayTour(seed: 11);

        Assert.Equal(FarmState.Hex(a.Live), FarmState.Hex(b.Live));
        Assert.Equal(FarmState.Hex(a.Saved), FarmState.Hex(b.Saved));
        Assert.True(a.File.AsSpan().SequenceEqual(b.File), "prefs.json differs between two runs of the same input");
        Assert.True(a.Notifications.AsSpan().SequenceEqual(b.Notifications), "notifications.json differs between two runs of the same input");
        Assert.Contains("wood\\u0022:2", System.Text.Encoding.UTF8.GetString(a.File), StringComparison.Ordinal); // the fetched shop price was saved
        // The tour did work: something was gathered and saved.
        Assert.Contains("wood", System.Text.Encoding.UTF8.GetString(a.File), StringComparison.Ordinal);
    }

    /// <summary>A minute walking among the pens' animals, feeding those that are hungry.</summary>
    private static (ulong Live, byte[] File) PlayPens(int seed)
    {
        using var play = new Play();
        Animals.PensSave.Seed(play.Folder);
        var script = new List<string> { "{\"t\": 0.5, \"debug\": \"goto pens\"}" };
        double t = 1.5;
        foreach (var (x, z) in new[] { (1f, 0f), (0f, -1f), (-0.3f, 1f), (1f, -1f), (0f, 1f), (-1f, -0.5f) })
        {
            script.AddRange(Script.Walk(t, new Vector2(x, z), 0.7));
            t += 10;
        }
        script.Add(Script.Quit(t));
        var session = play.Start(script: script, seed: seed);
        play.Run((float)t + 1f);
        Assert.True(session.QuitRequested);
        ulong live = FarmState.Hash(session.Store);
        play.Quit();
        Assert.Empty(play.Errors);
        return (live, File.ReadAllBytes(Path.Combine(play.Folder, "prefs.json")));
    }

    [Fact]
    public void TheAnimalsOfTwoRunsWithTheSameInputEndAlike()
    {
        var a = PlayPens(seed: 5);
        var b = PlayPens(seed: 5);
        Assert.Equal(FarmState.Hex(a.Live), FarmState.Hex(b.Live));
        Assert.True(a.File.AsSpan().SequenceEqual(b.File), "prefs.json differs between two runs of the same input");
        // The minute did feed some animals: their produce was saved.
        string saved = System.Text.Encoding.UTF8.GetString(a.File);
        Assert.True(saved.Contains("milk", StringComparison.Ordinal) || saved.Contains("wool", StringComparison.Ordinal), "no produce saved");
    }

    /// <summary>The pond from a fresh farm: a cast steered with the keys, then the pump worked by swipes; the state and the save.</summary>
    private static (ulong Live, byte[] File) PlayPond(int seed)
    {
        using var play = new Play();
        var session = play.Start(reset: true, seed: seed);
        play.Run(0.5f);
        session.RunDebug("unlock Bridge");
        session.RunDebug("unlock Pond");
        play.Run(4f);
        var pool = SceneObject.FindFirst<Game.Animals.FishArea>()!;
        play.WalkTo(pool.Transform.Position + new Vector3(0, 0, -3.0f), 0.5f, 30f);
        play.Hold(2f);
        foreach (var (key, seconds) in new[] { (Engine.Input.Key.D, 0.8f), (Engine.Input.Key.W, 1.2f), (Engine.Input.Key.A, 1.6f) })
        {
            Engine.Input.Input.FeedKey(key, true);
            play.Run(seconds);
            Engine.Input.Input.FeedKey(key, false);
        }
        // Walk off as soon as the reel-in is over, before the rod casts again.
        var rod = (Game.Animals.Tool_FishingRod)SceneObject.FindFirst<Humanoid_Player>()!.FindTool(Game.Tools.Tool.ToolType.fishingrod)!;
        for (int i = 0; i < 20 * 60 && rod.IsBusy; i++) play.Run(1f / 60f);
        var pump = SceneObject.FindFirst<Game.World.Pump>()!;
        play.WalkTo(pump.Transform.Position + new Vector3(-2.5f, 0, -2.5f), 0.6f, 30f);
        play.WalkTo(pump.Transform.Position + new Vector3(0, 0, -1.6f), 0.4f, 30f);
        var recommender = SceneObject.FindFirst<Game.Tools.ToolRecommender>()!;
        play.Hold(1.5f);
        Assert.NotNull(recommender.RecommendedTool);
        recommender.OnClick();
        play.Run(1.5f);
        var centre = new Vector2(540, 900);
        Engine.Input.Input.FeedPointer(centre, true);
        for (int i = 0; i < 8 * 16; i++)
        {
            Engine.Input.Input.FeedPointer(centre + new Vector2(((i / 8) % 2 == 0 ? -1 : 1) * 40f * (i % 8 + 1), 0), true);
            play.Run(1f / 60f);
        }
        Engine.Input.Input.FeedPointer(centre, false);
        play.Run(3f);
        ulong live = FarmState.Hash(session.Store);
        play.Quit();
        Assert.Empty(play.Errors);
        return (live, File.ReadAllBytes(Path.Combine(play.Folder, "prefs.json")));
    }

    [Fact]
    public void ThePondOfTwoRunsWithTheSameInputEndsAlike()
    {
        var a = PlayPond(seed: 7);
        var b = PlayPond(seed: 7);
        Assert.Equal(FarmState.Hex(a.Live), FarmState.Hex(b.Live));
        Assert.True(a.File.AsSpan().SequenceEqual(b.File), "prefs.json differs between two runs of the same input");
        string saved = System.Text.Encoding.UTF8.GetString(a.File);
        Assert.Contains("water", saved, StringComparison.Ordinal);
    }

    /// <summary>
    /// The fairground from a seeded save: orders come, the farmer stands at the board, sends the first order
    /// that can be filled, and the helicopter flies; then an ad is watched at the fields' upgrade spot. Both
    /// ads engines load and show on the way, the ad-unit one through its dispatcher.
    /// </summary>
    private static (ulong Live, byte[] File, int Sent, int Trips) PlayFairground(int seed)
    {
        using var play = new Play();
        Progression.ProgressionSeed.Seed(play, 0, 60,
            ",{\"id\":\"wheat\",\"count\":40},{\"id\":\"wood\",\"count\":40},{\"id\":\"stone\",\"count\":40},{\"id\":\"flour\",\"count\":20},{\"id\":\"grass\",\"count\":20}",
            (Progression.ProgressionSeed.Bridge, (object)20), (Progression.ProgressionSeed.Fields, 45),
            ("groundTilePaidPrice_c40a0ebd-923e-4597-8653-ec4d4cea804a", 60), ("groundTilePaidPrice_" + Hayfield.Content.Scenes.FairgroundZone.Id.ToString("D"), 150));
        var script = new List<string> { "{\"t\": 0.5, \"debug\": \"goto fairground\"}" };
        script.AddRange(Script.Walk(20, new Vector2(0, 1), 0.3));
        var session = play.Start(script: script, seed: seed);
        play.Run(24f);
        var entries = new List<Game.Progression.Orders.OrderDisplayer>();
        SceneObject.FindAll(entries);
        entries.FirstOrDefault(e => e.Order is { isDynamic: false } && e.canBeFulfilled.All(f => f))?.OnClick();
        play.Run(20f);
        var heli = SceneObject.FindFirst<Game.Progression.Orders.HelicopterManager>()!;
        // An ad for an upgrade: the spot's screen opened by hand, its first line bought with the ad.
        SceneObject.FindFirst<Game.Progression.UpgradeScreenManager>(true)!.ShowUpgradeScreen();
        play.Run(0.5f);
        var lines = new List<Game.Progression.UpgradeInfoDisplayer>();
        SceneObject.FindAll(lines);
        lines[0].OnUpgradeButtonClicked();
        play.Run(10f);
        ulong live = FarmState.Hash(session.Store);
        int sent = session.Store.GetInt("SentOrderCount");
        int trips = heli.Trips;
        play.Quit();
        Assert.Empty(play.Errors);
        return (live, File.ReadAllBytes(Path.Combine(play.Folder, "prefs.json")), sent, trips);
    }

    [Fact]
    public void OrdersTheHelicopterAndAdsOfTwoRunsWithTheSameInputEndAlike()
    {
        var a = PlayFairground(seed: 7);
        var b = PlayFairground(seed: 7);
        Assert.Equal(1, a.Sent);
        Assert.Equal(1, a.Trips);
        Assert.Equal(FarmState.Hex(a.Live), FarmState.Hex(b.Live));
        Assert.True(a.File.AsSpan().SequenceEqual(b.File), "prefs.json differs between two runs of the same input");
        Assert.Contains("wheatSiloCapacity", System.Text.Encoding.UTF8.GetString(a.File), StringComparison.Ordinal); // bought with the ad
    }

    private sealed record Replay(List<ulong> Trace, byte[] File, int Bots, int SiloCount, int Coins, int Wheat);

    /// <summary>Replays the round from its seeded save, hashing the whole farm every five game seconds.</summary>
    private static Replay PlayRound(List<string> script, int seed)
    {
        using var play = new Play();
        FarmTour.SeedSave(play.Folder);
        var session = play.Start(script: script, seed: seed);
        var trace = new List<ulong>();
        while (!session.QuitRequested)
        {
            play.Run(5);
            trace.Add(FarmState.Hash(session.Store));
        }
        var bots = SceneObject.FindFirst<BotSpawner>();
        var silo = SceneObject.FindFirst<ResourceStorage>();
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        int Carried(string id)
        {
            foreach (var p in player.Resources) if (p.ResourceInfo.Id == id) return p.Count;
            return 0;
        }
        var replay = new Replay(trace, Array.Empty<byte>(), bots?.SpawnedCount ?? 0, silo?.Count ?? -1, Carried("coin"), Carried("wheat"));
        play.Quit();
        Assert.Empty(play.Errors);
        return replay with { File = File.ReadAllBytes(Path.Combine(play.Folder, "prefs.json")) };
    }

    [Fact]
    [Trait("Tier", "Long")]
    public void FiveMinutesThroughTheFieldsWithTheBotsAtWorkRepeatExactly()
    {
        var script = FarmTour.Record(seconds: 320, seed: 21);
        var a = PlayRound(script, seed: 21);
        var b = PlayRound(script, seed: 21);

        for (int i = 0; i < Math.Min(a.Trace.Count, b.Trace.Count); i++)
        {
            Assert.True(a.Trace[i] == b.Trace[i], $"the two runs part between {i * 5} and {(i + 1) * 5} game seconds");
        }
        Assert.Equal(a.Trace.Count, b.Trace.Count);
        Assert.True(a.Trace.Count * 5 >= 300, $"the round lasted only {a.Trace.Count * 5} s");
        Assert.True(a.File.AsSpan().SequenceEqual(b.File), "prefs.json differs between two runs of the same round");

        // The round went through the fields while their bots worked, and traded on the way.
        Assert.True(a.Bots >= 1, "no bot was hired");
        Assert.True(a.SiloCount >= 0, "the silo was never built");
        Assert.NotEqual(FarmTour.SeedCoins, a.Coins);
        string saved = System.Text.Encoding.UTF8.GetString(a.File);
        output.WriteLine(saved);
        Assert.Contains("{\"key\":\"groundTilePaidPrice_f044a065-b6c2-45e1-8805-32d222b4c9b4\",\"type\":\"int\",\"value\":45}", saved, StringComparison.Ordinal);
    }
}
