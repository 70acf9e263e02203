using System.Numerics;
using System.Text.Json;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Game.Services;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Progression;

/// <summary>The farm diary on the real farm: its figures are the sums of the design events in the analytics file.</summary>
public sealed class FarmDiaryScenarios
{
    /// <summary>The diary's events in the day's analytics file, summed by figure and kind (bests: the largest).</summary>
    private static Dictionary<string, int> Sums(string folder)
    {
        var sums = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(folder, "analytics-*.jsonl"))
        {
            foreach (string line in File.ReadAllLines(file))
            {
                using var doc = JsonDocument.Parse(line);
                if (!doc.RootElement.TryGetProperty("name", out var n) || n.GetString() is not { } name || !name.StartsWith(FarmDiary.Prefix, StringComparison.Ordinal)) continue;
                var parts = name.Split(':');
                string key = parts[1] + ":" + parts[2];
                int v = int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture);
                sums[key] = parts[1] == FarmDiary.Best ? Math.Max(sums.GetValueOrDefault(key), v) : sums.GetValueOrDefault(key) + v;
            }
        }
        return sums;
    }

    [Fact]
    public void What_the_farmer_gathers_sells_earns_and_spends_is_in_the_diary_as_the_sum_of_its_events()
    {
        using var play = new Play();
        // A farm under way: its open plots and saved purse are not counted again as the game starts.
        FarmTour.SeedSave(play.Folder);
        var session = play.Start(seed: 4);
        play.Run(0.5f);
        // Chop two trees of the grove, then stand in the stall's ring to sell.
        foreach (var tree in FarmScene.TreeSpots.Take(2))
        {
            Assert.True(play.WalkTo(tree - new Vector3(0, 0, 1.5f)), $"could not reach the tree at {tree}");
            play.Hold(7);
        }
        Assert.True(play.WalkTo(FarmScene.ShopSpot + new Vector3(0, 0, -2.2f), 0.6f), "the farmer did not reach the stall");
        play.Hold(8);
        Assert.True(session.RunDebug("coins 40").Ok);
        play.Run(0.5f);
        var harvested = FarmDiary.Figure(FarmDiary.Harvested);
        var sold = FarmDiary.Figure(FarmDiary.Sold);
        int earned = FarmDiary.Total(FarmDiary.Earned);
        play.Quit();
        Assert.Empty(play.Errors);

        Assert.Contains(harvested, f => f.Kind == "wood" && f.Total > 0);
        Assert.NotEmpty(sold);
        // Sales and the tester's 40 coins are earnings; the seeded purse and plots are not.
        Assert.True(earned > 40, $"earned {earned}");
        Assert.Equal(0, FarmDiary.Total(FarmDiary.PlotOpened));

        // Every figure is what the analytics file's events add up to, and the profile keeps it.
        var sums = Sums(play.Folder);
        var save = play.ReadSave();
        foreach (var (kind, total) in harvested) Assert.Equal(sums["Harvested:" + kind], total);
        foreach (var (kind, total) in sold) Assert.Equal(sums["Sold:" + kind], total);
        Assert.Equal(sums["Earned:coin"], earned);
        Assert.Equal(earned, save.GetInt("diary.Earned.coin"));
        Assert.False(sums.ContainsKey("PlotOpened:plot"));

        // The next run goes on from there, and the diary screen shows it as bars.
        var next = play.Start(seed: 4);
        play.Run(0.5f);
        var screen = SceneObject.FindFirst<FarmDiaryScreen>(includeInactive: true)!;
        screen.Show();
        play.Run(0.3f);
        var bars = screen.charts.Single(c => c.figure == FarmDiary.Harvested).rows;
        Assert.True(bars[0].root!.ActiveSelf);
        Assert.Equal(1f, bars[0].fill!.FillAmount);
        Assert.Equal(harvested[0].Total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bars[0].value!.Text);
        Assert.True(next.Store.GetInt("diary.Earned.coin") == earned);
        play.Quit();
    }

    [Fact]
    public void Animals_fed_in_the_pens_are_counted_by_kind()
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
        play.Start(script: script, seed: 5);
        play.Run((float)t);
        var served = FarmDiary.Figure(FarmDiary.Served);
        Assert.NotEmpty(served);
        Assert.All(served, s => Assert.True(s.Kind is "cow" or "sheep", $"served a {s.Kind}"));
        play.Quit();
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void A_plot_opened_and_a_best_score_reach_the_diary()
    {
        using var play = new Play();
        play.Start(reset: true, script: ["{\"t\": 0.5, \"debug\": \"unlock Bridge\"}"]);
        play.Run(6);
        Assert.Equal(1, FarmDiary.Total(FarmDiary.PlotOpened));
        AnalyticsManager.TrackDesignEvent(FarmDiary.EventName(FarmDiary.Best, "HelixRun", 30));
        AnalyticsManager.TrackDesignEvent(FarmDiary.EventName(FarmDiary.Best, "HelixRun", 12));
        Assert.Equal([("HelixRun", 30)], FarmDiary.Figure(FarmDiary.Best));
        // Names that are not the diary's, or that do not parse, change nothing.
        AnalyticsManager.TrackDesignEvent("Diary:Harvested:wood");
        AnalyticsManager.TrackDesignEvent("Diary:Harvested:wo,od:3");
        AnalyticsManager.TrackDesignEvent("Order_Sent_5");
        Assert.Empty(FarmDiary.Figure(FarmDiary.Harvested));
        play.Quit();
        Assert.Empty(play.Errors);
    }
}
