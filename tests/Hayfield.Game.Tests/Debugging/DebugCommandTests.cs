/*
 * Checks the debug command line: which lines parse, the reason given for a refusal, the help text,
 * and what a command does when run. Commands() builds a fresh registry from five command sources,
 * and the tests pass it lines through Check, which returns null or a problem, or Run, which
 * returns a DebugResult. Some tests also touch static state, namely the log switch, the runtime
 * and the spawner timer opacity, which outlives a single test.
 */
using System.Numerics;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Debugging;

/// <summary>The tester's command vocabulary: what parses, what is refused and why, and what help says.</summary>
public sealed class DebugCommandTests
{
    /// <summary>
    /// The kinds and zones are fixed here because the expected messages quote them in this order,
    /// as in "zones: meadow, bridge".
    /// </summary>
    private static DebugCommands Commands()
    {
        var c = new DebugCommands
        {
            Kinds = new ResourceInfoDatabase
            {
                resourceInfos = { new ResourceInfo { id = "coin" }, new ResourceInfo { id = "wood" }, new ResourceInfo { id = "wheat" } },
            },
        };
        c.AddZone("meadow", Vector3.Zero);
        c.AddZone("bridge", new Vector3(17, 0, 0));
        foreach (var source in new IDebugCommandSource[] { new PlayerDebugCommands(), new XPDebugCommands(), new UnlockDebugCommands(), new ClockDebugCommands(), new TimerDebugCommands() })
        {
            source.Register(c);
        }
        return c;
    }

    /// <summary>
    /// Verbs and names match in any case, and extra spaces are ignored. Check does not need a live
    /// game: "coins 500" passes here with no farmer, and a plot name may hold a space. Both ends of
    /// the timers range, 0 and 100, are allowed.
    /// </summary>
    [Theory]
    [InlineData("coins 500")]
    [InlineData("  COINS   5 ")]
    [InlineData("give wood 20")]
    [InlineData("give Wheat 1")]
    [InlineData("xp 40")]
    [InlineData("unlock all")]
    [InlineData("unlock North grove")]
    [InlineData("goto Bridge")]
    [InlineData("clock +90")]
    [InlineData("clock +2.5h")]
    [InlineData("clock +1d")]
    [InlineData("timers 0")]
    [InlineData("timers 100")]
    [InlineData("help")]
    [InlineData("help give")]
    public void GoodLinesParse(string line) => Assert.Null(Commands().Check(line));

    /// <summary>
    /// Each reason is only a part of the message, matched by Contains, so the wording around it may
    /// change freely.
    /// </summary>
    [Theory]
    [InlineData("", "no command")]
    [InlineData("dance", "unknown command \"dance\"")]
    [InlineData("coins", "coins needs the number of coins")]
    [InlineData("coins lots", "\"lots\" is not a whole number")]
    [InlineData("coins 0", "must be from 1")]
    [InlineData("coins 5 6", "unexpected \"6\"")]
    [InlineData("give gold 5", "unknown resource kind \"gold\" (kinds: coin, wood, wheat)")]
    [InlineData("give wood", "give needs the number to give")]
    [InlineData("xp -3", "must be from 1")]
    [InlineData("unlock", "unlock needs all or a plot's id or name")]
    [InlineData("goto moon", "unknown zone \"moon\" (zones: meadow, bridge)")]
    [InlineData("clock 90", "the clock only moves forward")]
    [InlineData("clock +soon", "is not a time")]
    [InlineData("clock +0", "from 1 second to a year")]
    [InlineData("timers 150", "must be from 0 to 100")]
    [InlineData("help dance", "unknown command \"dance\"")]
    public void BadLinesAreRefusedWithTheReason(string line, string reason)
    {
        string? problem = Commands().Check(line);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        // A refused line runs nothing and answers with the same reason.
        var result = Commands().Run(line);
        Assert.False(result.Ok);
        Assert.Equal(problem, result.Text);
    }

    [Fact]
    public void HelpListsEveryVerbOnOneLineEachInOrder()
    {
        var help = Commands().Run("help");
        Assert.True(help.Ok);
        var lines = help.Text.Split('\n');
        // The expected order is alphabetical, whatever order the sources were registered in. The
        // first word of each line is its verb.
        Assert.Equal(new[] { "clock", "coins", "give", "goto", "help", "timers", "unlock", "xp" }, lines.Select(l => l.Split(' ')[0]));
        Assert.Contains(lines, l => l.StartsWith("goto ZONE: ", StringComparison.Ordinal) && l.EndsWith("meadow, bridge", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGamesOwnCommandsAreFoundWithoutAList()
    {
        // Shared is given no sources, unlike Commands(), so it has to find them itself. Contains
        // is used so that further verbs do not break the test.
        var verbs = DebugCommands.Shared().All.Select(c => c.Verb).ToList();
        foreach (var verb in new[] { "clock", "coins", "give", "goto", "help", "timers", "unlock", "xp" }) Assert.Contains(verb, verbs);
    }

    [Fact]
    public void AVerbRegisteredTwiceKeepsItsFirstOwner()
    {
        var c = new DebugCommands();
        // A command comes as two functions: the outer one reads the arguments and the inner one
        // does the work.
        c.Add("ping", "ping", "first", _ => () => DebugResult.Done("first"));
        // Standard error is silenced just for the second Add, which repeats the verb in another
        // case and is turned down.
        Hayfield.Engine.Core.Log.WriteToStandardError = false;
        c.Add("PING", "ping", "second", _ => () => DebugResult.Done("second"));
        Hayfield.Engine.Core.Log.WriteToStandardError = true;
        Assert.Equal("first", c.Run("ping").Text);
    }

    [Fact]
    public void CommandsNeedingTheLiveGameSayWhatIsMissing()
    {
        // Clears what earlier tests left in the runtime, as a leftover farmer would let the
        // command succeed. Both lines parse, so the failure comes from running them.
        Hayfield.Engine.Core.Runtime.Reset();
        var c = Commands();
        Assert.Equal(DebugResult.Failed("there is no farmer in this scene"), c.Run("coins 5"));
        Assert.Equal(DebugResult.Failed("there is no XP manager in this scene"), c.Run("xp 5"));
    }

    [Fact]
    public void TimersSetTheSharedSpawnerTimerOpacityAsAPercentage()
    {
        int raised = 0;
        // A named local function, so that the same handler can be removed in the finally block;
        // left on the static event, it would go on counting in later tests.
        void Count() => raised++;
        AnimalSpawnerTimerAlphaManager.AlphaUpdated += Count;
        try
        {
            Assert.True(Commands().Run("timers 40").Ok);
            Assert.Equal(0.4f, AnimalSpawnerTimerAlphaManager.Alpha, 5);
            Assert.Equal(1, raised);
            new DebugHelper().SetAnimalSpawnerTimerAlpha(0);
            Assert.Equal(0f, AnimalSpawnerTimerAlphaManager.Alpha);
        }
        finally
        {
            AnimalSpawnerTimerAlphaManager.AlphaUpdated -= Count;
        }
    }
}
