/*
 * Checks the rules around mini-games: a play from Run to the collected reward, the button that
 * starts it, the grass and tunnel data, and the two ways the selection screen opens. The reward
 * tests use FixedGame, which pays a set number, and FakeScreen, which holds the collect callback
 * until the test calls it. A play runs, ends, waits out the reward delay, shows its screen and is
 * over once collected. The pop-up and pavilion tests step time to just before and just after a
 * limit, so changing a duration in their set-up moves those steps too.
 */
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Minigames;
using Hayfield.Game.Minigames.GrassCutting;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Minigames;

/// <summary>The play and reward contract every mini-game shares, on a mini-game that pays what it is told.</summary>
public sealed class MinigameFrameTests : EngineTest
{
    private static readonly ResourceInfo Coin = new() { id = "coin", Name = "coin" };

    /// <summary>
    /// Ends when the test says so and pays what pays holds at that moment, which lets one game give
    /// different results from play to play.
    /// </summary>
    private sealed class FixedGame : Minigame
    {
        public int pays;
        public bool cleaned;

        protected override void BeginPlay() { }

        public void End() => ShowReward();

        protected override int ComputeReward(out ResourceInfo? kind)
        {
            kind = Coin;
            return pays;
        }

        protected override void CleanUp() => cleaned = true;
    }

    /// <summary>
    /// Keeps the callback instead of calling it, so a test can look at the state between showing
    /// and collecting and choose the multiplier. Setting open to false acts as a more important
    /// screen in the way.
    /// </summary>
    private sealed class FakeScreen : IMinigameRewardScreen
    {
        public bool open = true;
        public int shows;
        public int shownCount, shownBest;
        public string adName = "";
        public Action<float>? collect;

        public bool CanShow() => open;

        public void Show(ResourceInfo kind, int rewardCount, int best, string adName, Action<float> onCollected)
        {
            shows++;
            shownCount = rewardCount;
            shownBest = best;
            this.adName = adName;
            collect = onCollected;
        }
    }

    private (FixedGame Game, FakeScreen Screen, Humanoid_Player Player) Make(int pays)
    {
        var p = new SceneObject("Player");
        p.SetActive(false);
        var player = p.AddComponent<Humanoid_Player>();
        p.SetActive(true);
        new SceneObject("Transfer").AddComponent<MinigameRewardTransfer>().maxFrames = 1000;
        var screen = new FakeScreen();
        var game = Build<FixedGame>(g =>
        {
            g.key = "Fixed";
            g.pays = pays;
            g.player = player;
            g.rewardScreen = screen;
            // Tests step 1.25 s after the end of a play to get past this delay.
            g.rewardDelay = 1f;
        });
        // The game starts switched off; Run is what switches it on, and collecting switches it off
        // again.
        game.SceneObject.SetActive(false);
        return (game, screen, player);
    }

    private static int Coins(Humanoid h) => h.FindPack(Coin)?.Count ?? 0;

    /// <summary>
    /// The two halves together pin the rounding: always rounding up would give 5 for 4.5, and
    /// always rounding down would give 7 for 7.5.
    /// </summary>
    [Theory]
    [InlineData(10, 3f, 30)]
    [InlineData(3, 1.5f, 4)]  // 4.5 goes to the even 4
    [InlineData(5, 1.5f, 8)]  // 7.5 goes to the even 8
    [InlineData(0, 1f, 0)]
    public void TheRewardIsMultipliedOnCollectButTheBestIsNot(int pays, float multiplier, int received)
    {
        var (game, screen, player) = Make(pays);
        game.Run();
        Assert.True(Minigame.IsRunning);
        Assert.True(game.SceneObject.ActiveSelf);
        game.End();
        Assert.False(Minigame.IsRunning);
        // The play is counted when it ends, whether or not the reward is ever collected.
        Assert.Equal(1, Store.GetInt("FixedPlayCount"));
        StepSeconds(1.25f);
        Assert.Equal(1, screen.shows);
        Assert.Equal((pays, pays, "MiniGame:Reward:Fixed"), (screen.shownCount, screen.shownBest, screen.adName));
        screen.collect!(multiplier);
        Assert.True(game.cleaned);
        Assert.False(game.SceneObject.ActiveSelf);
        // The reward travels to the player over a number of frames, so the coins are counted only
        // after a generous wait.
        StepSeconds(20f);
        Assert.Equal(received, Coins(player));
        Assert.Equal(pays, Store.GetInt("Fixed_highscore"));
    }

    [Fact]
    public void ARewardScreenRefusedByAMoreImportantOneWaitsItsTurn()
    {
        var (game, screen, player) = Make(7);
        screen.open = false;
        game.Run();
        game.End();
        // Well past the 1-s delay, so only the refusal can be holding the screen back.
        StepSeconds(5f);
        Assert.Equal(0, screen.shows);
        Assert.True(Minigame.IsBusy, "the reward is still owed");
        // A second play cannot start over an uncollected reward.
        game.Run();
        Assert.False(Minigame.IsRunning);
        screen.open = true;
        // Nothing has to ask again: the waiting game notices by itself that the way is free.
        StepSeconds(0.5f);
        Assert.Equal(1, screen.shows);
        screen.collect!(1f);
        StepSeconds(5f);
        Assert.Equal(7, Coins(player));
        Assert.False(Minigame.IsBusy);
    }

    [Fact]
    public void OnlyABetterPlayRaisesTheBest()
    {
        var (game, screen, _) = Make(12);
        // Each play is collected before the next Run, which an uncollected reward would turn away.
        // Every reward is doubled, yet the best ends at 20 and not 40, and the 5 in the middle
        // does not lower it.
        foreach (int pays in new[] { 12, 5, 20 })
        {
            game.pays = pays;
            game.Run();
            game.End();
            StepSeconds(1.25f);
            screen.collect!(2f);
        }
        Assert.Equal(20, game.HighScore);
        Assert.Equal(3, game.PlayCount);
    }

    [Fact]
    public void TheButtonLocksBelowItsLevelAndBadgesAnUnplayedGame()
    {
        var (game, _, _) = Make(1);
        var locked = new SceneObject("Locked");
        var badge = new SceneObject("New");
        var ad = new SceneObject("Ad");
        var button = Build<MiniGameButton>(b =>
        {
            b.requiredLevel = 1;
            b.miniGame = game;
            b.lockedGroup = locked;
            b.newText = badge;
            b.adGroup = ad;
        });
        // Level 0 here (no XP manager): below even level 1.
        Assert.True(button.IsLocked);
        Assert.True(locked.ActiveSelf);
        // The lock wins over the badge: this game has no plays yet, but nothing marks it as new
        // while it is locked.
        Assert.False(badge.ActiveSelf);
        button.OnClick();
        Assert.False(Minigame.IsRunning);
        // Level 0 against a required 0 is enough, so reaching the level exactly unlocks the
        // button. Refresh then brings the groups in line with the changed fields.
        button.requiredLevel = 0;
        button.requiresAd = true;
        button.Refresh();
        Assert.False(locked.ActiveSelf);
        Assert.True(ad.ActiveSelf);
        // An ad-gated play with no ad ready starts nothing and says nothing.
        MinigameAds.Service = MinigameAds.None;
        button.OnClick();
        Assert.False(Minigame.IsRunning);
        // The service is static, so it is put back for the tests that follow.
        MinigameAds.Service = MinigameAds.Ads;
    }
}

/// <summary>The grass stage's share cut: each field counts once, and the picture's edge stays inside it.</summary>
public sealed class GrassRulesTests : EngineTest
{
    /// <summary>
    /// A field with count blades at first and left of them still standing.
    /// </summary>
    private static GrassGenerator Field(int count, int left)
    {
        var g = new SceneObject("Field").AddComponent<GrassGenerator>();
        g.GrassMaxCount = count;
        g.GrassCount = left;
        return g;
    }

    /// <summary>
    /// The share is the mean over three fields. Fields before the current one count as whole even
    /// with 5 blades left, and later ones as nothing: index 1 with 40 left gives (1 + 0.6 + 0) / 3
    /// = 0.5333. Index 3 is past the last field, giving 3 / 3.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0.0f)]
    [InlineData(0, 50, 0.1667f)]
    [InlineData(1, 40, 0.5333f)]   // the middle of field 2 with 40 of 100 left
    [InlineData(2, 9, 0.97f)]
    [InlineData(3, 5, 1.0f)]       // all done: complete, never more
    public void TheShareCutCountsEveryFieldOnce(int index, int left, float expected)
    {
        var fields = new[] { Field(100, index > 0 ? 5 : left), Field(100, index > 1 ? 5 : left), Field(100, left) };
        var manager = new SceneObject("Manager").AddComponent<GrassManager>();
        manager.Generators = fields;
        manager.CurrentGeneratorIndex = index;
        Assert.Equal(expected, manager.CompletionAmount, 3);
    }

    [Fact]
    public void APixelPastThePicturesEdgeIsItsLastOne()
    {
        var last = new Engine.Rendering.Color(1, 0, 0);
        // The valid coordinates are 0 and 1, so (2, 2) and (5, 9) are both pulled back to (1, 1),
        // the only red pixel, and (-1, -1) to (0, 0).
        var t = new GrassTexture(2, 2, new[] { Engine.Rendering.Color.White, Engine.Rendering.Color.White, Engine.Rendering.Color.White, last });
        Assert.Equal(last, t.GetPixel(2, 2));
        Assert.Equal(last, t.GetPixel(5, 9));
        Assert.Equal(Engine.Rendering.Color.White, t.GetPixel(-1, -1));
    }
}

/// <summary>Authored fields and tunnels that cannot be played are refused with the reason.</summary>
public sealed class MinigameDataTests
{
    /// <summary>
    /// A 10 x 10 grid has 100 blades, so a minimum of 101 could never be reached, and a minimum of
    /// 0 is refused as well. Null means that the field can be played.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10f, 10f, 5, "no blade")]
    [InlineData(10, 0, 10f, 10f, 5, "no blade")]
    [InlineData(10, 10, 0f, 10f, 5, "empty")]
    [InlineData(10, 10, 10f, 10f, 0, "MinGrassCut")]
    [InlineData(10, 10, 10f, 10f, 101, "MinGrassCut")]
    [InlineData(10, 10, 10f, 10f, 10, null)]
    public void AFieldNeedsBladesAndAnEnd(int x, int y, float w, float h, int min, string? problem)
    {
        string? found = GrassGenerator.GridProblem((x, y), new System.Numerics.Vector2(w, h), min);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found, StringComparison.Ordinal);
    }

    /// <summary>
    /// The lengths are checked as a pair: the minimum may not lie above the maximum nor below 3.
    /// The last case has good lengths but an empty curve database.
    /// </summary>
    [Theory]
    [InlineData(10, 15, true, null)]
    [InlineData(15, 10, true, "above")]
    [InlineData(2, 5, true, "fewer than 3")]
    [InlineData(10, 15, false, "no bend")]
    public void ATunnelNeedsABendAndThreeRings(int min, int max, bool withCurve, string? problem)
    {
        var db = new Hayfield.Game.Minigames.HelixRun.CurveInfoDatabase();
        if (withCurve) db.curveInfos.Add(new Hayfield.Game.Minigames.HelixRun.CurveInfo());
        var props = new Hayfield.Game.Minigames.HelixRun.TunnelProperties { levelLengthMinMax = (min, max) };
        string? found = props.Problem(db);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found, StringComparison.Ordinal);
    }
}

/// <summary>The selection screen's pop-up: on farm time only, after the way has been clear long enough.</summary>
public sealed class MiniGamePopupTests : EngineTest
{
    /// <summary>
    /// Serves only as a play in progress; its test abandons it, so no reward comes of it.
    /// </summary>
    private sealed class NoReward : Minigame
    {
        protected override void BeginPlay() { }

        protected override int ComputeReward(out ResourceInfo? kind)
        {
            kind = null;
            return 0;
        }
    }

    private static (MiniGameManager Popup, UIScreen Screen) Make()
    {
        var p = new SceneObject("Player");
        p.SetActive(false);
        var player = p.AddComponent<Humanoid_Player>();
        p.SetActive(true);
        var o = new SceneObject("Selection");
        o.SetActive(false);
        var content = new SceneObject("Content", o.Transform);
        content.SetActive(false);
        var screen = o.AddComponent<UIScreen>();
        screen.content = content;
        screen.Level = 1;
        screen.fadeDuration = 0f;
        var popup = o.AddComponent<MiniGameManager>();
        popup.interval = 10f;
        popup.offset = 5f;
        popup.retryDuration = 2f;
        popup.player = player;
        // Switched on last, because the clock is set from interval and offset: 10 + 5 = 15 s to
        // the first pop-up.
        o.SetActive(true);
        return (popup, screen);
    }

    [Fact]
    public void TheFirstPopUpComesAfterIntervalAndOffsetThenEveryInterval()
    {
        var (_, screen) = Make();
        // 14.5 s is just short of the 15 and 15.25 s just past it. After that the offset no longer
        // counts, so the next limit is 10 s, tried at 9.5 and 10.25.
        StepSeconds(14.5f);
        Assert.False(screen.IsShown);
        StepSeconds(0.75f);
        Assert.True(screen.IsShown);
        screen.Hide();
        StepSeconds(9.5f);
        Assert.False(screen.IsShown);
        StepSeconds(0.75f);
        Assert.True(screen.IsShown);
    }

    [Fact]
    public void APlayStopsTheClockAndABlockedWayWaitsTheRetry()
    {
        var (popup, screen) = Make();
        var game = new SceneObject("Game").AddComponent<NoReward>();
        game.SceneObject.SetActive(false);
        game.Run();
        StepSeconds(30f);
        // Thirty seconds of play have taken nothing off the clock.
        Assert.Equal(15f, popup.timer);
        game.Abandon();
        // The 2-s retry is not added to the 15 s: the way has been clear all along while the clock
        // ran down.
        StepSeconds(15.25f);
        Assert.True(screen.IsShown);
        screen.Hide();
        // The time has come while the pop-up is not allowed: it waits until the way has been clear for the retry.
        popup.ResetTimer(0f);
        popup.IsAllowed = false;
        StepSeconds(5f);
        Assert.False(screen.IsShown);
        popup.IsAllowed = true;
        // The retry is counted from the moment the pop-up is allowed again: 1.75 s is too short
        // for the 2 s, 2.25 s is enough.
        StepSeconds(1.75f);
        Assert.False(screen.IsShown);
        StepSeconds(0.5f);
        Assert.True(screen.IsShown);
    }
}

/// <summary>The pavilion's spot: a full timer opens the selection screen once a stay, after any screen above it.</summary>
public sealed class MinigamePavilionTests : EngineTest
{
    private static UIScreen Screen(string name, int level)
    {
        var o = new SceneObject(name);
        var content = new SceneObject("Content", o.Transform);
        content.SetActive(false);
        var s = o.AddComponent<UIScreen>();
        s.content = content;
        // The lower number lies on top: the prompt at level 0 holds back the selection screen at
        // level 1.
        s.Level = level;
        s.fadeDuration = 0f;
        return s;
    }

    // The player's trigger stay, once a frame.
    private static void Stand(MinigamePavilion pavilion, float seconds)
    {
        for (float t = 0f; t < seconds; t += FrameSeconds)
        {
            StepSeconds(FrameSeconds);
            pavilion.OnTrigger_Player();
        }
    }

    [Fact]
    public void AScreenAboveTheSpotDelaysTheOpeningButNeverCancelsIt()
    {
        var selection = Screen("Selection", 1);
        var prompt = Screen("Rating prompt", 0);
        var pavilion = new SceneObject("Pavilion").AddComponent<MinigamePavilion>();
        pavilion.selectionScreen = selection;
        pavilion.duration = 1f;
        prompt.Show();
        // Longer than the 1-s duration, so the timer is full and only the prompt keeps the screen
        // closed.
        Stand(pavilion, 1.5f);
        Assert.False(selection.IsShown);
        prompt.Hide();
        // One more stay call, with no time stepped, opens the screen: the full timer was kept
        // while the prompt was up.
        pavilion.OnTrigger_Player();
        Assert.True(selection.IsShown);

        // Once a stay: closed while still standing there, it stays closed until the player steps off and back.
        selection.Hide();
        Stand(pavilion, 1.5f);
        Assert.False(selection.IsShown);
        // Stepping off is what allows another opening, after the timer has filled anew.
        pavilion.OnTriggerExit_Player();
        Stand(pavilion, 1.25f);
        Assert.True(selection.IsShown);
    }
}
