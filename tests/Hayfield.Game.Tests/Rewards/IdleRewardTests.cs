/*
 * Checks the reward for time spent away and how it is paid out. The amount follows from the exit
 * time saved in the store and the screen's reward steps; PayOut then adds coins to the player's
 * pack over several frames, driven by a SequenceRunner.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Services;

namespace Hayfield.Game.Tests.Rewards;

public sealed class IdleRewardTests : ServiceTest
{
    /// <summary>
    /// The object stays inactive until its fields are set, so that activation finds them in place.
    /// The random range (0, 1) leaves the sums exact.
    /// </summary>
    private IdleRewardScreen Screen()
    {
        var o = new SceneObject("Idle");
        o.SetActive(false);
        var s = o.AddComponent<IdleRewardScreen>();
        s.rewardSteps.AddRange([new RewardStep(10, 100), new RewardStep(60, 200), new RewardStep(240, 500)]);
        s.randomAdditionRange = (0, 1);
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// Steps passed add up: 59 minutes pass only the first, 61 give 100 + 200, and a day gives 100
    /// + 200 + 500.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(59, 100)]
    [InlineData(61, 300)]
    [InlineData(24 * 60, 800)]
    [InlineData(-90, 0)] // the clock was set back
    public void TheRewardFollowsTheStepsForMinutesAway(int minutesAway, int expected)
    {
        Store.SetString(PrefsKeys.ExitTime, WallClock.UtcNow.AddMinutes(-minutesAway).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, Screen().GetRewardAmount());
    }

    [Fact]
    public void AnUnreadableExitTimeCountsAsNow()
    {
        Store.SetString(PrefsKeys.ExitTime, "last Tuesday-ish");
        var s = Screen();
        Assert.Equal(0, s.GetRewardAmount());
        Assert.True(IdleRewardScreen.hasGivenReward);
    }

    /// <summary>
    /// A slice is a tenth, rounded down but at least 1: 25 gives twelve slices of 2 and a last one
    /// of 1.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 1 })]
    [InlineData(7, new[] { 1, 1, 1, 1, 1, 1, 1 })] // a step of at least 1: small rewards end too
    [InlineData(2000, new[] { 200, 200, 200, 200, 200, 200, 200, 200, 200, 200 })]
    public void ThePayOutComesInSlicesOnConsecutiveFrames(int amount, int[] slices)
    {
        var coin = new ResourceInfo { id = "coin", Name = "coin" };
        var o = new SceneObject("Player");
        o.SetActive(false);
        var player = o.AddComponent<Humanoid_Player>();
        o.SetActive(true);
        int before = 0;
        var runner = new SceneObject("Runner").AddComponent<SequenceRunner>();
        runner.RunSequence(IdleRewardScreen.PayOut(coin, amount));
        var perFrame = new List<int>();
        // Three steps beyond the slices would expose any extra payment.
        for (int i = 0; i < slices.Length + 3; i++)
        {
            Step();
            int now = player.FindPack(coin)?.Count ?? 0;
            if (now != before) perFrame.Add(now - before);
            before = now;
        }
        Assert.Equal(slices, perFrame);
    }
}
