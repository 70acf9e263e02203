using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Scenarios.Tests.Harness;
using Xunit.Abstractions;

namespace Hayfield.Scenarios.Tests.Hardening;

/// <summary>Two hours of restless play: nothing throws, nothing breaks, pools stay bounded, the save comes back whole.</summary>
// Long: left out of the inner loop (see the README), run by .ci/run.
[Trait("Tier", "Long")]
public sealed class SoakScenarios(ITestOutputHelper output)
{
    public const double Hours = 2;

    /// <summary>Pools may still grow a little after the warm-up (a rarer effect used for the first time), never without end.</summary>
    public static int PoolBound(int warm) => warm + Math.Max(64, warm / 2);

    [Fact]
    public void TwoHoursOfRandomPlayStaySaneAndTheSaveComesBackWhole()
    {
        using var play = new Play();
        var session = play.Start(seed: 2024);
        var soak = new SoakRun(session, seed: 77);

        soak.Play(Hours, PoolBound);

        output.WriteLine($"{soak.GameMinutes} game minutes in {soak.RealTime.TotalSeconds:F0} s, {soak.Trips} trips, pools {soak.PooledAfterWarmUp} after warm-up, {soak.PooledMost} at most; farmer at {soak.FarmerAt}");
        Assert.Null(soak.Problem);
        Assert.Equal(Hours * 60, soak.GameMinutes);
        Assert.Empty(play.Errors);
        Assert.True(soak.Trips > 100, $"only {soak.Trips} trips");

        var store = session.Store;
        var farmer = SceneObject.FindFirst<Humanoid_Player>()!;
        string inventory = InventoryJson.Write(farmer.Resources);
        play.Quit();
        ulong quitting = StateHash.OfSavedValues(store);

        // The file holds exactly what was in memory, and a restart on it reads it all back before changing anything.
        string saved = File.ReadAllText(Path.Combine(play.Folder, "prefs.json"));
        Assert.DoesNotContain("NaN", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("Infinity", saved, StringComparison.Ordinal);
        Assert.Equal(FarmState.Hex(quitting), FarmState.Hex(StateHash.OfSavedValues(play.ReadSave())));
        var again = play.Start(seed: 2024);
        Assert.Equal(FarmState.Hex(quitting), FarmState.Hex(StateHash.OfSavedValues(again.Store)));
        play.Run(1);
        Assert.Equal(inventory, InventoryJson.Write(SceneObject.FindFirst<Humanoid_Player>()!.Resources));
        Assert.Empty(play.Errors);
    }
}
