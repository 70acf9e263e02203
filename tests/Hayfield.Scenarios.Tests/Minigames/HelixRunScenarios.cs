/*
 * The helix run is played here by a small autopilot that reads the tunnel's rings and holds A or
 * D, so a run can be won without recorded input. Each frame `Autopilot` asks `NextLanding` for the
 * ring to aim at, turns its jump part into a tunnel angle and steers toward it. Losing is provoked
 * by holding one key down. Every scenario ends through `CollectReward`, after which the purse, the
 * save or a hash of the stored values is compared.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Minigames;
using Hayfield.Game.Minigames.HelixRun;
using Hayfield.Game.Progression;
using Hayfield.Scenarios.Tests.Hardening;
using Hayfield.Scenarios.Tests.Harness;
using EngineInput = Hayfield.Engine.Input.Input;
using Key = Hayfield.Engine.Input.Key;

namespace Hayfield.Scenarios.Tests.Minigames;

/// <summary>The helix run on the real farm, played with the keys from its button to the coins in the save.</summary>
public sealed class HelixRunScenarios
{
    private static HelixRunManager Game => SceneObject.FindFirst<HelixRunManager>(includeInactive: true)!;

    private static void Step(Play play, int frames = 1)
    {
        for (int i = 0; i < frames; i++) play.Session!.Step(1f / 60f, Play.Screen);
    }

    private static void Tap(Play play, Key key)
    {
        EngineInput.FeedKey(key, true);
        Step(play);
        EngineInput.FeedKey(key, false);
        Step(play);
    }

    /// <summary>
    /// Presses and releases at the middle of the rectangle, each for one frame. On a screen 720
    /// high, a rectangle at Y 100 with height 40 has its centre 120 from the top, so the pointer
    /// goes to 600.
    /// </summary>
    private static void Click(Play play, UiRect rect)
    {
        var r = rect.ScreenRect;
        // The rectangle is measured from the top; input from the bottom.
        var at = new Vector2(r.X + (r.Width / 2f), Play.Screen.Y - (r.Y + (r.Height / 2f)));
        EngineInput.FeedPointer(at, true);
        Step(play);
        EngineInput.FeedPointer(at, false);
        Step(play);
    }

    /// <summary>
    /// Folds an angle into -180 to 180. The remainder keeps its sign in C#, so both sides need a
    /// correction: 350 becomes -10, and -190 becomes 170.
    /// </summary>
    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>
    /// The turn about the local z axis in degrees, taken from the quaternion's half angle. The
    /// result can pass 180, so callers fold it with `Wrap`.
    /// </summary>
    private static float TwistOf(Transform t) => 2f * MathF.Atan2(t.LocalRotation.Z, t.LocalRotation.W) * (180f / MathF.PI);

    /// <summary>The ring the ball will come down on: the one it stands on, or the one a throw is heading for.</summary>
    private static Ring_Base? NextLanding(BallMovement ball, TunnelGenerator tunnel)
    {
        var at = ball.Transform.Position;
        foreach (var ring in tunnel.Rings)
        {
            // Signed distance from the ball to the ring along the ring's own forward axis;
            // negative means the ring is behind.
            float ahead = Vector3.Dot(ring.Transform.Position - at, ring.Transform.Forward);
            // In a throw, the ring just left must be skipped, so only one more than 2 ahead
            // counts. Otherwise a ring up to 2 behind still counts as the one underfoot. With a
            // ring 1.5 behind, a standing ball gets that ring and a thrown one gets a later ring.
            // The first match wins, so the result depends on the order of `Rings`.
            if (ball.IsMovingForward ? ahead > 2f : ahead > -2f) return ring;
        }
        return null;
    }

    /// <summary>Turns the tunnel with A and D so the coming ring's jump part lies under the ball, until the run ends.</summary>
    private static void Autopilot(Play play, float seconds)
    {
        var game = Game;
        var input = game.SceneObject.GetComponent<TunnelInput>()!;
        // Ends when the run is won or lost, or when the given seconds are used up; the caller
        // asserts which it was.
        for (int i = 0; i < seconds * 60 && game.GameState == GameManager.GameStateEnum.playing; i++)
        {
            var ring = NextLanding(game.ball!, game.tunnel!);
            bool left = false, right = false;
            if (ring is not null && ring.Jumps.Count > 0)
            {
                // The tunnel angle that cancels the ring's own twist plus the centre of its first
                // jump part. A twist of 30 and a centre of 200 add up to 230, and -230 folds to
                // 130.
                float want = Wrap(-(TwistOf(ring.contentHolder!) + ring.Jumps[0].centreDegrees));
                // Folding the difference picks the shorter way round: from -170 to 170 is -20, not
                // 340, so A is held.
                float error = Wrap(want - input.CurrentAngle);
                // Within 4 degrees neither key is held, which keeps the tunnel from swinging back
                // and forth around the target.
                right = error > 4f;
                left = error < -4f;
            }
            EngineInput.FeedKey(Key.D, right);
            EngineInput.FeedKey(Key.A, left);
            Step(play);
        }
        EngineInput.FeedKey(Key.D, false);
        EngineInput.FeedKey(Key.A, false);
    }

    /// <summary>
    /// Returns the reward as the game counted it, read before Enter closes the screen, and then
    /// allows two and a half seconds for the coins to arrive.
    /// </summary>
    private static int CollectReward(Play play)
    {
        var screen = SceneObject.FindFirst<RewardScreen>()!;
        for (int i = 0; i < 600 && !screen.IsShown; i++) Step(play);
        Assert.True(screen.IsShown, "the reward screen comes up after the run");
        int reward = Game.rewardCount;
        Step(play, 60 * 4);
        Tap(play, Key.Enter);
        Assert.False(screen.IsShown);
        Step(play, 150);
        return reward;
    }

    private static int Coins(Humanoid player)
    {
        foreach (var p in player.Resources)
        {
            if (p.ResourceInfo.Id == "coin") return p.Count;
        }
        return 0;
    }

    [Fact]
    public void ARunFromItsButtonToTheFinishPaysTheCoinsTimesTheLevel()
    {
        using var play = new Play();
        play.Start(reset: true, script: GrassCuttingScenarios.OpenTheFairground);
        play.Run(2);
        // Buying the plots has to raise the level this far, or the helix button would still be
        // locked.
        Assert.True(XPManager.Level >= MinigameStages.HelixLevel);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        int coinsBefore = Coins(player);

        // Enter would start grass cutting, so the screen is left open and the helix button clicked
        // instead.
        GrassCuttingScenarios.OpenFromPavilion(play, enter: false);
        var buttons = new List<MiniGameButton>();
        SceneObject.FindAll(buttons);
        // `Single` throws unless exactly one button leads to the helix run.
        var button = buttons.Single(b => b.Minigame is HelixRunManager);
        Assert.False(button.IsLocked);
        Assert.True(SceneObject.FindFirst<MiniGameManager>()!.uiScreen!.IsShown, "the selection screen is up");
        Click(play, button.GetComponent<UiRect>()!);
        Assert.Equal(GameManager.GameStateEnum.playing, Game.GameState);
        Assert.Equal("Helix camera", Engine.Rendering.Camera.Main!.Name);

        Autopilot(play, 90);
        Assert.Equal(GameManager.GameStateEnum.won, Game.GameState);
        int collected = Game.Collected;
        Assert.True(collected > 0, "the ball picked up coins on the way");
        int reward = CollectReward(play);
        // Each collected coin pays the farmer's level plus 5: 12 coins at level 3 make 96.
        Assert.Equal(collected * (XPManager.Level + 5), reward);
        Assert.Equal(coinsBefore + reward, Coins(player));
        Assert.Equal(GameManager.GameStateEnum.playing, GameManager.Instance!.GameState);
        play.Quit();
        Assert.Empty(play.Errors);

        var save = play.ReadSave();
        Assert.Equal(1, save.GetInt(MinigameStages.HelixKey + "PlayCount"));
        Assert.Equal(reward, save.GetInt(MinigameStages.HelixKey + "_highscore"));
    }

    // The plots' price and level labels showing now (the helix camera looks back over the farm).
    private static int FarmLabelsShowing()
    {
        // A label counts only if its parent is named `SignCanvas` and its group is not fully
        // transparent. A follower without a group is left out.
        var followers = new List<Game.UI.OnScreenFollower>();
        SceneObject.FindAll(followers);
        return followers.Count(f => f.Transform.Parent?.SceneObject.Name == "SignCanvas" && f.GetComponent<UiGroup>() is { Alpha: > 0f });
    }

    [Fact]
    public void ABallThatMissesItsRingFallsAndTheRunEnds()
    {
        using var play = new Play();
        play.Start(reset: true, script: new[] { "{\"t\": 1.0, \"debug\": \"minigame helix\"}" });
        // Stops half a second before the script starts the run, to see the labels while the farm
        // is still in view. The next second passes that start.
        play.Run(0.5f);
        Assert.True(FarmLabelsShowing() > 0, "the farm shows its plots' labels");
        play.Run(1f);
        Assert.Equal(0, FarmLabelsShowing());
        // Turning on and on: sooner or later the ball comes down over a gap.
        EngineInput.FeedKey(Key.D, true);
        // Allows up to a minute for the fall; if the ball lasted longer, the state check below
        // would fail.
        for (int i = 0; i < 60 * 60 && Game.GameState == GameManager.GameStateEnum.playing; i++) Step(play);
        EngineInput.FeedKey(Key.D, false);
        Assert.Equal(GameManager.GameStateEnum.lost, Game.GameState);
        Assert.True(Game.ball!.HasFallen);
        Assert.False(Minigame.IsRunning);
        // Nothing collected still shows the coin, with 0.
        int reward = CollectReward(play);
        Assert.Equal("coin", Game.RewardKind!.Id);
        // The same sum covers a run with no coins, where it comes to 0.
        Assert.Equal(Game.Collected * (XPManager.Level + 5), reward);
        Assert.Equal(GameManager.GameStateEnum.playing, GameManager.Instance!.GameState);
        // A lost run counts as a play too.
        Assert.Equal(1, Game.PlayCount);
        Assert.True(FarmLabelsShowing() > 0, "the farm's labels are back with the farm");
        play.Quit();
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void TwoRunsWithOneSeedEndAlike()
    {
        // The autopilot steers only by the game's own state, so two sessions with the same seed
        // get the same keys and must store the same values.
        ulong Run()
        {
            using var play = new Play();
            play.Start(reset: true, seed: 11, script: new[] { "{\"t\": 1.0, \"debug\": \"minigame helix\"}" });
            play.Run(1.5f);
            Autopilot(play, 90);
            CollectReward(play);
            return FarmState.Hash(Engine.Persistence.Prefs.Store);
        }
        Assert.Equal(Run(), Run());
    }
}
