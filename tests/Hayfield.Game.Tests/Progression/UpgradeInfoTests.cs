/*
 * Checks an upgrade ladder whose current rung is stored in Prefs under its key. Reading a value, a
 * price or HasUpgrade and calling Upgrade all work from that saved rung, which is first brought
 * into the ladder's range.
 */
using Hayfield.Engine.Persistence;
using Hayfield.Game.Progression;

namespace Hayfield.Game.Tests.Progression;

public sealed class UpgradeInfoTests
{
    /// <summary>
    /// Prefs.Store is static, so each test case starts with an empty store of its own; otherwise a
    /// saved rung would carry over.
    /// </summary>
    public UpgradeInfoTests() => Prefs.Store = new MemoryPreferenceStore();

    /// <summary>
    /// Each entry is a value and the price of reaching it, so rung 0 offers the 100 listed with 20.
    /// </summary>
    private static UpgradeInfo_Int Ladder() => new()
    {
        key = "storageCapacity",
        values = { new(10, 0), new(20, 100), new(30, 250) },
    };

    [Fact]
    public void ClimbsTheLadderAndStopsAtTheTop()
    {
        var u = Ladder();
        int raised = 0;
        u.Upgraded += () => raised++;
        var seen = new List<(int Value, int Price, bool Has)>();
        // Four calls on three rungs: the last two must change nothing and raise no event.
        for (int i = 0; i < 4; i++)
        {
            seen.Add((u.CurrentValue, u.UpgradePrice, u.HasUpgrade));
            u.Upgrade();
        }
        Assert.Equal(new[] { (10, 100, true), (20, 250, true), (30, 0, false), (30, 0, false) }, seen);
        Assert.Equal(2, raised);
        Assert.Equal(2, Prefs.GetInt("storageCapacity"));
        Assert.Equal("", u.NextValueString);
    }

    /// <summary>
    /// The highest rung is 2, so 7 becomes 2, and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void ASavedRungOutsideTheLadderIsClampedAndSavedBack(int saved, int expectedRung)
    {
        Prefs.SetInt("storageCapacity", saved);
        var u = Ladder();
        Assert.Equal(u.values[expectedRung].value, u.CurrentValue);
        Assert.Equal(expectedRung, Prefs.GetInt("storageCapacity"));
    }

    [Theory]
    [InlineData(-3, 1, 20)]
    [InlineData(9, 2, 30)]
    public void AnUpgradeFromASavedRungOutsideTheLadderStartsFromTheNearestRung(int saved, int rungAfter, int valueAfter)
    {
        Prefs.SetInt("storageCapacity", saved);
        var u = Ladder();
        // Both are read before buying. From -3 the offer is rung 1 for 100; from 9 there is none.
        bool had = u.HasUpgrade;
        int price = u.UpgradePrice;
        u.Upgrade();
        Assert.Equal(rungAfter, u.Index);
        Assert.Equal(valueAfter, u.CurrentValue);
        // What was offered is what was bought: a price is asked only when a rung is really gained.
        Assert.Equal(saved < 0, had);
        Assert.Equal(saved < 0 ? 100 : 0, price);
    }

    [Fact]
    public void FloatValuesPrintInGeneralNotation()
    {
        var u = new UpgradeInfo_Float { key = "speed", values = { new(1.5f, 0), new(2.25f, 50) } };
        Assert.Equal("1.5", u.CurrentValueString);
        Assert.Equal("2.25", u.NextValueString);
    }
}
