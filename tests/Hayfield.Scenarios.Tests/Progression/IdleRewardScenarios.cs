/*
 * Plays one session to leave an exit time in the save, then starts a second at a chosen clock time
 * and watches for the offer. The three cases share that opening and part ways at the check after
 * 30 seconds.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Game.Progression;
using Hayfield.Game.Services.Ads;
using Hayfield.Scenarios.Tests.Harness;
using static Hayfield.Scenarios.Tests.Progression.ProgressionSeed;

namespace Hayfield.Scenarios.Tests.Progression;

/// <summary>Coming back after time away: the idle reward shows 30 s in, paid plainly or doubled by an ad.</summary>
public sealed class IdleRewardScenarios
{
    [Theory]
    [InlineData("plain")]
    [InlineData("ad")]
    [InlineData("clock set back")]
    public void ThreeHoursAwayOffersTheIdleReward(string how)
    {
        using var play = new Play();
        Seed(play, coins: 5);
        play.Start(startTime: "2026-12-23T10:00:00Z");
        play.Run(2f);
        play.Quit();
        Assert.True(play.ReadSave().HasKey("exitTime"));

        // One return is three hours and a minute after the first start, enough to pass the
        // three-hour rung. The other lies before the exit, so no time has gone by and nothing may
        // be offered.
        string back = how == "clock set back" ? "2026-12-23T07:00:00Z" : "2026-12-23T13:01:00Z";
        play.Start(startTime: back);
        var idle = SceneObject.FindFirst<IdleRewardScreen>()!;
        // 29 seconds and then 1.5 more straddle the 30-second mark.
        play.Run(29f);
        Assert.False(idle.IsOffering);
        play.Run(1.5f);
        if (how == "clock set back")
        {
            Assert.False(idle.IsOffering);
            return;
        }
        Assert.True(idle.IsOffering);
        int amount = IdleRewardScreen.rewardAmount;
        // Three hours: the 10-minute, hour and three-hour rungs, plus a little luck.
        Assert.InRange(amount, 40 + 120 + 240, 40 + 120 + 240 + 14);
        if (how == "ad")
        {
            idle.OnConfirm_Ad();
            var brk = SceneObject.FindFirst<SponsoredBreak>()!;
            Assert.True(RunUntil(play, () => brk.IsOpen, 3f));
            // Waits for both the ad and the offer to close, as the doubled coins are counted next.
            Assert.True(RunUntil(play, () => !idle.IsOffering && !brk.IsOpen, 10f));
            amount *= 2;
        }
        else
        {
            Press(play, Key.Enter);
        }
        play.Run(1f);
        Assert.False(idle.IsOffering);
        Assert.Equal(5 + amount, Carried("coin"));
        Assert.Empty(play.Errors);
    }
}
