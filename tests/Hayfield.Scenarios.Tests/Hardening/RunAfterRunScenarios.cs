using Hayfield.Engine.Core;
using Hayfield.Game.UI;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Hardening;

/// <summary>
/// Many runs in one process (the test suite, the benches): a run must not inherit the registries of the
/// runs before it, or every frame walks their dead objects and play slows down run after run.
/// </summary>
public sealed class RunAfterRunScenarios
{
    [Fact]
    public void EachRunSeesOnlyItsOwnHudPanels()
    {
        var counts = new List<int>();
        for (int run = 0; run < 3; run++)
        {
            using var play = new Play();
            play.Start(seed: 5 + run);
            play.Run(1);
            var panels = HudPanel.Active;
            Assert.All(panels, p =>
            {
                var scene = p.SceneObject.Transform.Root.SceneObject.Scene;
                Assert.True(ReferenceEquals(scene, SceneManager.ActiveScene) || ReferenceEquals(scene, SceneManager.PersistentScene), $"{p.Name} is of a run before");
            });
            counts.Add(panels.Count);
            play.Quit();
        }
        Assert.True(counts[0] > 0, "the farm's HUD has panels");
        Assert.All(counts, c => Assert.Equal(counts[0], c));
    }
}

/// <summary>What play hands out from pools is pooled while the farm starts, not at its first use.</summary>
public sealed class PoolWarmupScenarios
{
    [Theory]
    [InlineData(Hayfield.Content.ContentRoot.Farm)]
    [InlineData(Hayfield.Content.Scenes.HillFarmScene.Name)]
    public void EveryKindsPickupsArePooledBeforeTheFirstHarvest(string scene)
    {
        using var play = new Play();
        play.Start(scene);
        play.Run(0.5f);
        var pools = new List<Hayfield.Game.Frame.Pool>();
        SceneObject.FindAll(pools, includeInactive: true);
        foreach (var kind in Hayfield.Content.Data.ResourceKinds.All)
        {
            if (kind.pickupPrefab is not Hayfield.Game.Frame.PooledComponent pickup) continue;
            var template = pickup.SceneObject.SourceTemplate;
            Assert.Contains(pools, p => ReferenceEquals(p.Template, template) && p.AvailableCount > 0);
        }
    }
}
