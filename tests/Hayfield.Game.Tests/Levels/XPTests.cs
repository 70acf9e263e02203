/*
 * Checks how a saved XP total becomes a level, the progress inside it and the events that announce
 * it. The level, progress and events are static on XPManager, so a test stores a total through
 * MakeManager, builds a manager and reads them back. The constructor subscribes first so that it
 * also hears the start: LeveledUp passes false for the level found at start and true for one
 * gained in play. The level gates and the level bar are tested against the same manager.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Tests.Frame;

namespace Hayfield.Game.Tests.Levels;

public sealed class XPTests : EngineTest, IDisposable
{
    private readonly List<bool> levelUps = new();
    private readonly Action<bool> onLevelUp;

    public XPTests()
    {
        Camera.ResetAll();
        Build<GameManager>(name: "GameManager");
        onLevelUp = levelUps.Add;
        XPManager.LeveledUp += onLevelUp;
    }

    /// <summary>
    /// The event is static and outlives the test, so a handler left on it would go on collecting
    /// from later managers.
    /// </summary>
    public void Dispose() => XPManager.LeveledUp -= onLevelUp;

    private static XPDictionary Table(params int[] xps) => new() { Name = "levels", xps = [.. xps] };

    /// <summary>
    /// The total is stored before the build, and the table set within it, because the manager works
    /// out its starting level from both.
    /// </summary>
    private static XPManager MakeManager(XPDictionary table, int savedXp)
    {
        Prefs.SetInt(PrefsKeys.PlayerXp, savedXp);
        return Build<XPManager>(m => m.xpDictionary = table, "XP");
    }

    /// <summary>
    /// Each level takes its entry off the total: 69 - 10 - 20 leaves 39 of the 40 that level 3
    /// needs. Past the table, 110 = 10 + 20 + 40 + 40 is just the start of level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 10)]
    [InlineData(10, 2, 0, 20)]
    [InlineData(69, 3, 39, 40)]
    [InlineData(70, 4, 0, 40)] // the first level past the table needs the last entry
    [InlineData(110, 5, 0, 140)] // then 100 more each level
    [InlineData(250, 6, 0, 240)]
    public void The_level_and_progress_come_from_the_total_through_the_table(int total, int level, int levelXp, int needed)
    {
        var manager = MakeManager(Table(10, 20, 40), total);
        Assert.Equal(level, XPManager.Level);
        Assert.Equal(levelXp, XPManager.LevelXP);
        Assert.Equal(needed, manager.NeededForLevel);
        Assert.Equal([false], levelUps); // the start level is announced once, not animated
    }

    /// <summary>
    /// 5 + 80 = 85, and 85 - 70 leaves 15 into level 4. Levels 2, 3 and 4 are passed in one call,
    /// yet listeners hear one LeveledUp and one Updated.
    /// </summary>
    [Fact]
    public void A_gain_that_crosses_several_levels_raises_one_level_up()
    {
        var manager = MakeManager(Table(10, 20, 40), 5);
        levelUps.Clear();
        int updates = 0;
        Action counted = () => updates++;
        XPManager.Updated += counted;
        manager.AddXP(80);
        XPManager.Updated -= counted;
        Assert.Equal(4, XPManager.Level);
        Assert.Equal(15, XPManager.LevelXP);
        Assert.Equal(85, Prefs.GetInt(PrefsKeys.PlayerXp));
        Assert.Equal([true], levelUps);
        Assert.Equal(1, updates);

        manager.AddXP(1); // inside the level: progress only
        Assert.Equal([true], levelUps);
    }

    public static TheoryData<int[], int> BadTables => new()
    {
        { new[] { 10, 0, 40 }, 1 },
        { new[] { -5 }, 1 },
        { new int[0], 1 },
        { new[] { 0, -1, 3 }, 2 },
        { new[] { 10, 20 }, 0 },
    };

    /// <summary>
    /// An entry of zero or less is one problem each, so { 0, -1, 3 } has two; a table without
    /// entries is one problem as a whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTables))]
    public void The_table_check_refuses_levels_needing_nothing(int[] xps, int problems)
    {
        Assert.Equal(problems, Table(xps).Validate().Count);
    }

    /// <summary>
    /// 1000 - 10 leaves 990 at level 2, whose entry is 0. Taking off nothing could repeat for ever,
    /// so the climb ends there and the rest stays as progress.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 0, 40 }, 1000, 2, 990)] // stops at the level that needs nothing
    [InlineData(new[] { -5 }, 50, 1, 50)]
    [InlineData(new int[0], 50, 1, 50)]
    public void A_bad_table_never_loops_and_is_logged(int[] xps, int total, int level, int levelXp)
    {
        MakeManager(Table(xps), total);
        Assert.Equal(level, XPManager.Level);
        Assert.Equal(levelXp, XPManager.LevelXP);
        Assert.True(Log.ErrorCount > 0);
    }

    /// <summary>
    /// The case lessOrEqual 2 fires nothing, since the gains only reach 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(ValueConditionEnum.equal, 3, new[] { 3 })]
    [InlineData(ValueConditionEnum.greaterOrEqual, 3, new[] { 3, 4 })]
    [InlineData(ValueConditionEnum.less, 4, new[] { 3 })]
    [InlineData(ValueConditionEnum.greater, 3, new[] { 4 })]
    [InlineData(ValueConditionEnum.lessOrEqual, 2, new int[0])]
    public void Level_gates_run_on_levels_gained_in_play_only(ValueConditionEnum condition, int threshold, int[] firedAt)
    {
        var manager = MakeManager(Table(10, 20, 40), 10); // starts at level 2
        var fired = new List<int>();
        var gate = Build<PlayerLevelListener>(l =>
        {
            l.condition = condition;
            l.threshold = threshold;
            l.action.Add(() => fired.Add(XPManager.Level));
        }, "Gate");
        manager.AddXP(20); // level 3
        manager.AddXP(40); // level 4
        Assert.Equal(firedAt, fired);
        SceneObject.DestroyImmediate(gate.SceneObject);
    }

    [Fact]
    public void A_gate_at_the_saved_level_does_not_fire_at_start()
    {
        var fired = 0;
        // Built before the manager, the gate is already there when level 2 is announced with
        // false, and must stay quiet although its condition matches.
        Build<PlayerLevelListener>(l =>
        {
            l.condition = ValueConditionEnum.equal;
            l.threshold = 2;
            l.action.Add(() => fired++);
        }, "Gate");
        MakeManager(Table(10, 20, 40), 10);
        Assert.Equal(2, XPManager.Level);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void The_level_bar_follows_the_progress()
    {
        var manager = MakeManager(Table(10, 20, 40), 15);
        var bar = Build<XPDisplayer>(d =>
        {
            d.xpManager = manager;
            d.xpFill = new SceneObject("Fill").AddComponent<UiImage>();
            d.levelText = new SceneObject("Level").AddComponent<UiText>();
            d.xpText = new SceneObject("Xp").AddComponent<UiText>();
        }, "Bar");
        Assert.Equal("2", bar.levelText!.Text);
        Assert.Equal("5/20", bar.xpText!.Text);
        Assert.Equal(0.25f, bar.xpFill!.FillAmount, 4);
        // 35 less the 30 of the first two levels leaves 5 of 40. No frame is stepped, so the bar
        // has to follow within the call.
        manager.AddXP(20);
        Assert.Equal("3", bar.levelText.Text);
        Assert.Equal("5/40", bar.xpText.Text);
        SceneObject.DestroyImmediate(bar.SceneObject);
    }

    [Fact]
    public void Without_a_manager_the_level_reads_0()
    {
        Assert.Equal(0, XPManager.Level);
        var manager = MakeManager(Table(10), 0);
        Assert.Equal(1, XPManager.Level);
        SceneObject.DestroyImmediate(manager.SceneObject);
        Assert.Equal(0, XPManager.Level);
    }
}
