/*
 * Plays bird shooting by clicking where live birds appear on screen, and checks the outcome in the
 * running game and in the save. One test goes from the pavilion's card through the reward screen
 * to the profile on disk; the other runs the same seeded play twice and compares hashes of the
 * saved values. Both share the shooting loop, which turns a bird's world position into a pixel and
 * clicks it. The click and card helpers also serve the petting scenarios.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Minigames;
using Hayfield.Game.Progression;
using Hayfield.Game.Minigames.Shooting;
using Hayfield.Game.Resources;
using Hayfield.Scenarios.Tests.Harness;
using EngineInput = Hayfield.Engine.Input.Input;
using Key = Hayfield.Engine.Input.Key;

namespace Hayfield.Scenarios.Tests.Minigames;

/// <summary>Bird shooting on the real farm: from its card on the pavilion's screen to the meat in the save.</summary>
public sealed class BirdShootingScenarios
{
    private static FirstPersonShootingManager Game => SceneObject.FindFirst<FirstPersonShootingManager>(includeInactive: true)!;

    private static void Step(Play play, int frames = 1) => GrassCuttingScenarios.Step(play, frames);

    /// <summary>Presses and releases the pointer at a point of the screen (pixels, origin bottom left).</summary>
    internal static void Click(Play play, Vector2 at)
    {
        // Press and release get a frame each; fed together before one step, the release would
        // replace the press.
        EngineInput.FeedPointer(at, true);
        Step(play);
        EngineInput.FeedPointer(at, false);
        Step(play);
    }

    /// <summary>The middle of a piece of the HUD, in input pixels.</summary>
    internal static Vector2 CentreOf(Component ui)
    {
        var r = ui.GetComponent<UiRect>()!.ScreenRect;
        // Screen rectangles measure Y down from the top while the pointer measures it up from the
        // bottom, hence the flip: a rectangle at Y 100 with height 200 has its middle at 1920 -
        // 200 = 1720.
        return new Vector2(r.X + r.Width * 0.5f, Play.Screen.Y - (r.Y + r.Height * 0.5f));
    }

    internal static Vector2 ScreenPoint(Vector3 world)
    {
        // Viewport coordinates are fractions of the screen, so (0.5, 0.25) becomes pixel (540,
        // 480). The result holds only for the main camera of the moment, which during a play is
        // the shooting one.
        var v = Camera.Main!.WorldToViewportPoint(world);
        return new Vector2(v.X * Play.Screen.X, v.Y * Play.Screen.Y);
    }

    /// <summary>Clicks the selection screen's card of <paramref name="game"/>.</summary>
    internal static void ClickCard(Play play, Minigame game)
    {
        var buttons = new List<MiniGameButton>();
        SceneObject.FindAll(buttons);
        // Matched by reference to the manager itself, so neither the card's text nor its place in
        // the list matters.
        var card = buttons.Find(b => ReferenceEquals(b.Minigame, game));
        Assert.NotNull(card);
        Click(play, CentreOf(card!));
    }

    /// <summary>Clicks at the live birds, one after another, until the play is over.</summary>
    private static void ShootUntilTimeUp(Play play)
    {
        // A pass with a shot takes 8 frames, 2 for the click and 6 of waiting, so the limit is 300
        // passes, about 40 seconds of play at 60 frames a second. Without a target only the 6
        // waiting frames run.
        for (int i = 0; i < 60 * 40 && Game.isRunning; i += 8)
        {
            Animal_Wild? aim = null;
            foreach (var g in Game.groups)
            {
                foreach (var b in g.animalSpawner!.SpawnedAnimals)
                {
                    // Birds without health can still be listed and are skipped. Later finds
                    // overwrite earlier ones, so the last live bird of the last group that has one
                    // is the target.
                    if (b.Health > 0) aim = b;
                }
            }
            if (aim is not null) Click(play, ScreenPoint(aim.Transform.Position));
            Step(play, 6);
        }
    }

    private static int Carried(Humanoid player, string id)
    {
        foreach (var p in player.Resources)
        {
            if (p.ResourceInfo?.Id == id) return p.Count;
        }
        return 0;
    }

    [Fact]
    public void APlayFromItsCardPaysTheMeatShotDownIntoTheSave()
    {
        using var play = new Play();
        play.Start(reset: true, script: GrassCuttingScenarios.OpenTheFairground);
        play.Run(2);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        GrassCuttingScenarios.OpenFromPavilion(play, enter: false);
        ClickCard(play, Game);
        Assert.True(Minigame.IsRunning && Game.SceneObject.ActiveSelf, "the card starts bird shooting");
        Assert.Equal("Shooting camera", Camera.Main!.Name);

        // Nothing runs the clock until the first shot.
        Step(play, 120);
        Assert.False(Game.timerStarted);
        // Counted before any shot, while the first group is still whole.
        int birds = Game.groups[0].animalSpawner!.SpawnedAnimals.Count;
        Assert.InRange(birds, ShootingStage.BirdCounts[0].Min, ShootingStage.BirdCounts[0].Max);
        ShootUntilTimeUp(play);
        Assert.False(Game.isRunning);
        Assert.Equal(2, Game.groupIndex);

        var screen = SceneObject.FindFirst<RewardScreen>()!;
        for (int i = 0; i < 200 && !screen.IsShown; i++) Step(play);
        Assert.True(screen.IsShown);
        int reward = Game.rewardCount;
        Assert.True(reward >= ShootingStage.BirdMeat, $"some birds were shot down (reward {reward})");
        // Meat comes in whole birds, so a remainder would mean that part of a bird's worth was
        // lost or added.
        Assert.Equal(0, reward % ShootingStage.BirdMeat);
        // Read before Enter closes the reward screen, so the difference afterwards is exactly this
        // play's payment.
        int meatBefore = Carried(player, "meat");
        Step(play, 60 * 4);
        GrassCuttingScenarios.Tap(play, Key.Enter);
        Step(play, 120);
        Assert.Equal(meatBefore + reward, Carried(player, "meat"));
        Assert.False(Game.SceneObject.ActiveSelf);
        Assert.Equal(GameManager.GameStateEnum.playing, GameManager.Instance!.GameState);
        var left = new List<ResourcePickup>();
        SceneObject.FindAll(left);
        Assert.DoesNotContain(left, p => Vector3.Distance(p.Transform.Position, ShootingStage.Origin) < 40f);
        play.Quit();
        Assert.Empty(play.Errors);

        var save = play.ReadSave();
        Assert.Equal(1, save.GetInt(ShootingStage.Key + "PlayCount"));
        // The profile started from a reset, so this single play's reward is also the best score.
        Assert.Equal(reward, save.GetInt(ShootingStage.Key + "_highscore"));
        Assert.Contains($"\"id\":\"meat\",\"count\":{meatBefore + reward}", save.GetString(player.SaveKey!).Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void TwoPlaysWithOneSeedEndAlike()
    {
        ulong Run()
        {
            using var play = new Play();
            play.Start(reset: true, seed: 11, script: new[] { "{\"t\": 1.0, \"debug\": \"minigame shooting\"}" });
            play.Run(1.5f);
            ShootUntilTimeUp(play);
            Step(play, 200);
            GrassCuttingScenarios.Tap(play, Key.Escape);
            Step(play, 120);
            // Hashed from the store in memory without quitting. The value is computed before the
            // using declaration disposes the play, which matters because disposing swaps in an
            // empty store.
            return Hardening.FarmState.Hash(Engine.Persistence.Prefs.Store);
        }
        // The calls run one after the other, each with its own save folder, so the second starts
        // only after the first has been disposed.
        Assert.Equal(Run(), Run());
    }
}
