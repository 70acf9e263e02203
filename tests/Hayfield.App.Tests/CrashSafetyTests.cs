using System.Diagnostics;
using Xunit.Abstractions;

namespace Hayfield.App.Tests;

/// <summary>
/// The game killed at seeded moments, again and again on one save folder, while it buys plots, sells and its
/// bots fill the silo: every time, the save on disk is one the game really wrote, the last before the kill
/// or a later one, and it holds the inventory of the same moment as the payments. The bench runs a hundred
/// and more kills (<c>crash --kills N</c>); this runs a few.
/// </summary>
// Long: left out of the inner loop (see the README), run by .ci/run.
[Trait("Tier", "Long")]
[Collection(InProcessGame.Name)]
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Kills = 12;

    [Fact]
    public void KilledAtSeededMomentsTheSaveIsAlwaysTheLastOneTheGameWroteAndHoldsOneMoment()
    {
        using var tmp = new TempDir();
        var clock = Stopwatch.StartNew();
        var run = new CrashRun(AppProcess.AppDll, AppProcess.Dotnet, tmp.Path, longestRun: 80, output.WriteLine);
        var random = new Random(4711);
        for (int k = 0; k < Kills; k++)
        {
            Assert.True(run.KillOnce(8 + (random.NextDouble() * 72), random.Next(0, 25)), run.Problem);
        }
        output.WriteLine($"{run.Kills} kills, {run.WritesChecked} writes checked, {run.GameSecondsPlayed:F0} game s, at most {run.MostPlayLost:F1} s of play lost, in {clock.Elapsed.TotalSeconds:F0} s");
        Assert.Equal(0, run.SavesLost);
        // Half the seeded kills come after 40 s, each past the run's first safety write.
        Assert.True(run.WritesChecked >= Kills / 2, $"only {run.WritesChecked} writes were made");
    }
}
