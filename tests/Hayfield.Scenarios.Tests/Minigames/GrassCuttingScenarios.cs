/*
 * These scenarios start the whole game headlessly, feed it keys and step it one sixtieth of a
 * second at a time, then check the farm's state and the saved values. A play is reached through
 * the pavilion or by a debug script line, driven by `DriveTo` and `MowEverything`, and paid out by
 * `CollectReward`. Engine input and the scene lookups are static, so a held key must be released
 * before the next step of a scenario relies on the controls. Values in the save are read only
 * after `Quit`. The pavilion helpers are internal because the helix run's scenarios open the same
 * screen.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;
using Hayfield.Game.Minigames;
using Hayfield.Game.Progression;
using Hayfield.Game.Minigames.GrassCutting;
using Hayfield.Scenarios.Tests.Hardening;
using Hayfield.Scenarios.Tests.Harness;
using EngineInput = Hayfield.Engine.Input.Input;
using Key = Hayfield.Engine.Input.Key;

namespace Hayfield.Scenarios.Tests.Minigames;

/// <summary>Grass cutting on the real farm: from the pavilion's button to the coins in the save, and a play left half-way.</summary>
public sealed class GrassCuttingScenarios
{
    /// <summary>
    /// Searches inactive objects too, because the stage is switched off outside a play. It is
    /// looked up on each use, so after a second `Start` it finds the new session's object and not a
    /// stale one.
    /// </summary>
    private static GrassMiniGame Game => SceneObject.FindFirst<GrassMiniGame>(includeInactive: true)!;

    /// <summary>
    /// Frames have a fixed length, so counts convert straight to game time: 60 frames are one
    /// second, 90 are one and a half.
    /// </summary>
    internal static void Step(Play play, int frames = 1)
    {
        for (int i = 0; i < frames; i++) play.Session!.Step(1f / 60f, Play.Screen);
    }

    /// <summary>
    /// The key is down for one full frame and up for the next. Without the second step the game
    /// would not see the release before another key is fed.
    /// </summary>
    internal static void Tap(Play play, Key key)
    {
        EngineInput.FeedKey(key, true);
        Step(play);
        EngineInput.FeedKey(key, false);
        Step(play);
    }

    /// <summary>Holds the arrow keys toward a point of the stage (local x, z) until the cutter is there or the play is over.</summary>
    private static void DriveTo(Play play, PlayerController cutter, float x, float z)
    {
        // Gives up after 600 frames, ten seconds, without failing; a caller that needs the arrival
        // has to check the outcome itself.
        for (int i = 0; i < 600 && Game.isRunning; i++)
        {
            var p = cutter.Transform.LocalPosition;
            float dx = x - p.X, dz = z - p.Z;
            // The arrival tolerance of 0.25 is wider than the 0.2 at which the keys let go. An
            // axis that still keeps the loop going therefore has its key held, and the cutter
            // can't stall just short of the point.
            if (MathF.Abs(dx) < 0.25f && MathF.Abs(dz) < 0.25f) break;
            EngineInput.FeedKey(Key.Right, dx > 0.2f);
            EngineInput.FeedKey(Key.Left, dx < -0.2f);
            EngineInput.FeedKey(Key.Up, dz > 0.2f);
            EngineInput.FeedKey(Key.Down, dz < -0.2f);
            Step(play);
        }
        // Fed keys stay down until released, so leaving one held would push the cutter on into the
        // next leg.
        foreach (var k in new[] { Key.Right, Key.Left, Key.Up, Key.Down }) EngineInput.FeedKey(k, false);
    }

    /// <summary>Mows every field up and down in lanes as wide as the cutter.</summary>
    private static void MowEverything(Play play)
    {
        var cutter = Game.grassManager!.Player!;
        // The turning points lie inside the field's edges, by 0.6 across and 0.4 along.
        float half = MinigameStages.GrassFieldSize.X / 2f - 0.6f, depth = MinigameStages.GrassFieldSize.Y / 2f - 0.4f;
        float step = MinigameStages.GrassFieldSize.Y + MinigameStages.GrassFieldGap;
        for (int f = 0; f < MinigameStages.GrassFields && Game.isRunning; f++)
        {
            float zc = f * step;
            // Field f is centred on z = f * step, so the first is centred on 0. Each later field
            // is entered half a unit further back than its lanes begin.
            DriveTo(play, cutter, -half, zc - depth - (f == 0 ? 0 : 0.5f));
            bool up = true;
            // Lanes are 1.6 apart. The extra 0.01 keeps the last lane when repeated adding leaves
            // x a hair above `half`.
            for (float x = -half; x <= half + 0.01f && Game.isRunning; x += 1.6f)
            {
                // Both axes are steered at once, so the cutter shifts over to the new lane while
                // already driving along it. Flipping `up` makes each lane start at the end where
                // the last one finished.
                DriveTo(play, cutter, x, up ? zc + depth : zc - depth);
                up = !up;
            }
        }
    }

    /// <summary>Every plot bought (the pavilion stands in the fairground) and the farmer by the pavilion.</summary>
    internal static readonly string[] OpenTheFairground =
    {
        "{\"t\": 0.5, \"debug\": \"unlock all\"}",
        "{\"t\": 1.5, \"debug\": \"goto pavilion\"}",
    };

    /// <summary>The farmer walks into the pavilion's ring and waits for the selection screen; Enter plays grass cutting.</summary>
    internal static void OpenFromPavilion(Play play, bool enter = true)
    {
        // Buying every plot levels up, and the rating prompt asks: not now.
        Step(play, 150);
        Tap(play, Key.Escape);
        Step(play, 30);
        // The walk must end within 0.6 of the spot, and the next 90 frames leave the farmer
        // standing in the ring until the screen opens.
        Assert.True(play.WalkTo(MinigameStages.PavilionSpot, within: 0.6f), "the farmer reaches the pavilion");
        Step(play, 90);
        var selection = SceneObject.FindFirst<MiniGameManager>()!.uiScreen!;
        Assert.True(selection.IsShown, "standing in the ring opens the selection screen");
        Step(play, 20);
        // With `enter` false the selection screen stays open, so the caller can choose another
        // game's button.
        if (!enter) return;
        Tap(play, Key.Enter);
        Assert.True(Minigame.IsRunning && Game.SceneObject.ActiveSelf, "Enter starts grass cutting");
    }

    /// <summary>
    /// Waits for the reward screen, takes the plain reward with Enter and returns the amount before
    /// any multiplier. Call it only once the play is over or about to end, as the wait lasts ten
    /// seconds at most.
    /// </summary>
    private static int CollectReward(Play play)
    {
        var screen = SceneObject.FindFirst<RewardScreen>()!;
        for (int i = 0; i < 600 && !screen.IsShown; i++) Step(play);
        Assert.True(screen.IsShown, "the reward screen comes up after the play");
        int reward = Game.rewardCount;
        // The plain collect appears a little after the count-up; Enter takes it.
        Step(play, 60 * 4);
        Tap(play, Key.Enter);
        Assert.False(screen.IsShown);
        // Two seconds for the coins to reach the purse, since callers compare the purse right
        // afterwards.
        Step(play, 120);
        return reward;
    }

    [Fact]
    public void APlayFromThePavilionPaysTheShareCutIntoTheSave()
    {
        using var play = new Play();
        play.Start(reset: true, script: OpenTheFairground);
        // Two seconds pass both script lines, at 0.5 and 1.5, so the plots are bought before the
        // pavilion is used.
        play.Run(2);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        // The farm's camera is kept by reference, because `Camera.Main` will name the stage's
        // camera during the play.
        var farmCamera = SceneObject.FindFirst<CameraFollow>()!.camera!;
        int coinsBefore = Coins(player);

        OpenFromPavilion(play);
        // The farm hands over: its steering stops and its camera gives way to the stage's.
        Assert.Equal(GameManager.GameStateEnum.notPlaying, GameManager.Instance!.GameState);
        Assert.False(farmCamera.Enabled);
        Assert.Equal("Grass camera", Camera.Main!.Name);

        // Standing still never starts the clock.
        Step(play, 120);
        Assert.False(Game.timerStarted);
        MowEverything(play);
        // Holds whether the fields were finished or the time ran out on the way; either one ends
        // the play.
        Assert.False(Game.isRunning);
        int reward = CollectReward(play);
        Assert.InRange(reward, 1, MinigameStages.GrassMaxReward);

        // The farm is back, and the coins came in one by one.
        Assert.Equal(GameManager.GameStateEnum.playing, GameManager.Instance!.GameState);
        Assert.True(farmCamera.Enabled);
        Assert.False(Game.SceneObject.ActiveSelf);
        Assert.False(SceneObject.FindFirst<Prompt>(includeInactive: true)!.Visible);
        Assert.Equal(coinsBefore + reward, Coins(player));
        play.Quit();
        Assert.Empty(play.Errors);

        var save = play.ReadSave();
        Assert.Equal(1, save.GetInt(MinigameStages.GrassKey + "PlayCount"));
        // The save began empty, so this first reward is also the high score.
        Assert.Equal(reward, save.GetInt(MinigameStages.GrassKey + "_highscore"));
        // Spaces are stripped from the saved text so the match does not depend on how the JSON is
        // laid out.
        Assert.Contains($"\"id\":\"coin\",\"count\":{coinsBefore + reward}", save.GetString(player.SaveKey!).Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void AWindowClosedMidPlayLeavesTheFarmAsItWas()
    {
        using var play = new Play();
        play.Start(reset: true, script: new[] { "{\"t\": 1.0, \"debug\": \"minigame grass\"}" });
        play.Run(1.5f);
        Assert.True(Minigame.IsRunning);
        EngineInput.FeedKey(Key.Up, true);
        Step(play, 90);
        EngineInput.FeedKey(Key.Up, false);
        Assert.True(Game.timerStarted, "some grass is cut");
        // Quits with the minigame still running; the next start has no reset, so it loads what
        // this session saved.
        play.Quit();

        play.Start();
        play.Run(1);
        Assert.False(Minigame.IsRunning);
        Assert.False(Game.SceneObject.ActiveSelf);
        Assert.Equal(GameManager.GameStateEnum.playing, GameManager.Instance!.GameState);
        Assert.True(SceneObject.FindFirst<CameraFollow>()!.camera!.Enabled);
        // The abandoned play is not counted.
        Assert.Equal(0, Game.PlayCount);
        // The farmer walks again.
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        var from = player.Transform.Position;
        Assert.True(play.WalkTo(from + new Vector3(3, 0, 0), timeout: 5));
        play.Quit();
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void TwoPlaysWithOneSeedEndAlike()
    {
        // Plays one whole session and hashes the stored values. The hash is computed before
        // `using` disposes of the play.
        ulong Run()
        {
            using var play = new Play();
            play.Start(reset: true, seed: 7, script: OpenTheFairground);
            play.Run(2);
            OpenFromPavilion(play);
            MowEverything(play);
            CollectReward(play);
            return FarmState.Hash(Engine.Persistence.Prefs.Store);
        }
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWatchedAdMultipliesTheRewardAndAForfeitedOneLeavesItAsItWas(bool watch)
    {
        using var play = new Play();
        play.Start(reset: true, script: new[] { "{\"t\": 5.0, \"debug\": \"minigame grass\"}" });
        play.Run(5.5f); // the ad services start and load
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        int before = Coins(player);
        // One second of driving cuts some grass and so starts the clock; the cutter then stands
        // still until the time runs out, within the 45 seconds allowed.
        EngineInput.FeedKey(Key.Up, true);
        Step(play, 60);
        EngineInput.FeedKey(Key.Up, false);
        var screen = SceneObject.FindFirst<RewardScreen>()!;
        for (int i = 0; i < 60 * 45 && !screen.IsShown; i++) Step(play);
        Assert.True(screen.IsShown, "the time ran out and the reward screen came up");
        Assert.False(SceneObject.FindFirst<Prompt>(includeInactive: true)!.Visible, "the \"Time's up!\" prompt is gone");
        int reward = Game.rewardCount;
        Assert.True(reward > 0);
        Step(play, 90);
        // The offer shown: the fixed x3, or the needle stopped where it stands.
        if (screen.UsesNeedle) screen.OnCollectButton_NeedleAdClicked();
        else screen.OnCollectButton_AdClicked();
        // Read after the click, because a moving needle settles on its value only when stopped.
        float multiplier = screen.Multiplier;
        var brk = SceneObject.FindFirst<Game.Services.Ads.SponsoredBreak>()!;
        for (int i = 0; i < 180 && !brk.IsOpen; i++) Step(play);
        Assert.True(brk.IsOpen, "the sponsored break opened over the reward screen");
        if (watch)
        {
            for (int i = 0; i < 600 && brk.IsOpen; i++) Step(play);
        }
        else
        {
            // The ad is left after a second and a half with Escape. Four more seconds then let the
            // plain collect appear, so Enter takes the unmultiplied reward.
            Step(play, 90);
            Tap(play, Key.Escape);
            Step(play, 30);
            Assert.True(screen.IsShown, "a forfeited ad leaves the reward screen up");
            Step(play, 240);
            Tap(play, Key.Enter);
        }
        Step(play, 200);
        Assert.False(screen.IsShown);
        // Halves round to the even number: 2.5 times 5 coins is 12.5 and pays 12. A forfeited ad
        // pays `reward` alone.
        Assert.Equal(before + (watch ? (int)Math.Round(multiplier * reward, MidpointRounding.ToEven) : reward), Coins(player));
        Assert.True(multiplier >= 2f);
        // The high score keeps the plain reward even when the ad multiplied the payout.
        Assert.Equal(reward, Game.HighScore);
        play.Quit();
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// A purse without a coin entry counts as 0, which is how a new farm may begin.
    /// </summary>
    private static int Coins(Humanoid player)
    {
        foreach (var p in player.Resources)
        {
            if (p.ResourceInfo.Id == "coin") return p.Count;
        }
        return 0;
    }
}
