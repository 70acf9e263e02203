/*
 * Checks that ToolUpgrade copies the current values of its upgrade ladders onto the tool beside
 * it. It does so when the object becomes active and again after a purchase while active; a
 * purchase made while inactive waits for the next activation.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Progression;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.HarvestTools;

public sealed class ToolUpgradeTests
{
    /// <summary>
    /// A fresh runtime and an in-memory store keep saved rungs from leaking between tests.
    /// </summary>
    public ToolUpgradeTests()
    {
        Runtime.Reset();
        Prefs.Store = new MemoryPreferenceStore();
    }

    [Theory]
    [InlineData(0, 1, 1.5f)]
    [InlineData(1, 2, 1.8f)]
    [InlineData(5, 3, 2.1f)] // a rung beyond the ladder reads the top
    public void TheToolReadsItsRungsNowAndAfterEachPurchase(int savedRung, int damage, float rate)
    {
        var d = new UpgradeInfo_Int { key = "axeDamage", values = { new(1, 0), new(2, 10), new(3, 20) } };
        var r = new UpgradeInfo_Float { key = "axeRate", values = { new(1.5f, 0), new(1.8f, 10), new(2.1f, 20) } };
        Prefs.SetInt("axeDamage", savedRung);
        Prefs.SetInt("axeRate", savedRung);
        var o = new SceneObject("Axe");
        // Inactive until both ladders are assigned, so the first reading finds them.
        o.SetActive(false);
        var axe = o.AddComponent<Tool_Axe>();
        var u = o.AddComponent<ToolUpgrade>();
        u.damage = d;
        u.actionRate = r;
        o.SetActive(true); // taken up
        Assert.Equal(damage, axe.damage);
        Assert.Equal(rate, axe.actionRate, 4);

        d.Upgrade();
        // From rung 0 the damage goes 1, 2, then 3 after the later purchase; Min covers rows that
        // reach the top value sooner.
        Assert.Equal(Math.Min(3, damage + 1), axe.damage);

        // Bought while the tool is put away: read when it is taken up again.
        o.SetActive(false);
        d.Upgrade();
        Assert.Equal(Math.Min(3, damage + 1), axe.damage);
        o.SetActive(true);
        Assert.Equal(Math.Min(3, damage + 2), axe.damage);
    }

    [Fact]
    public void TakingUpAndPuttingAwayAllocatesNothing()
    {
        var d = new UpgradeInfo_Int { key = "axeDamage", values = { new(1, 0), new(2, 10) } };
        d.Upgraded += static () => { }; // a price sign listens too: the handler list is a real list
        var o = new SceneObject("Axe");
        o.AddComponent<Tool_Axe>();
        o.AddComponent<ToolUpgrade>().damage = d;
        void Cycle()
        {
            for (int i = 0; i < 100; i++)
            {
                o.SetActive(false);
                o.SetActive(true);
            }
        }
        // A first run outside the measurement, so one-time set-up allocations are not counted.
        Cycle();
        Assert.Equal(0, Allocations.Least(Cycle));
    }
}
