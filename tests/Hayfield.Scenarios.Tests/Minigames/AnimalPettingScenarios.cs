/*
 * Drives one petting play on the farm from start to saved result. The test opens the game through
 * the pavilion and its card, checks that idling and a wrong stroke count for nothing, then strokes
 * by drag and by arrow keys until the manager stops running. It compares the manager's counts with
 * what the farmer carries and, after quitting, with the profile read from disk. The helpers feed
 * input first and step frames afterwards, because the session reads that input while stepping.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Minigames;
using Hayfield.Game.Progression;
using Hayfield.Game.Minigames.Petting;
using Hayfield.Game.Resources;
using Hayfield.Scenarios.Tests.Harness;
using EngineInput = Hayfield.Engine.Input.Input;
using Key = Hayfield.Engine.Input.Key;

namespace Hayfield.Scenarios.Tests.Minigames;

/// <summary>Animal petting on the real farm: from its card to the milk in the save, stroked with the mouse and the arrow keys.</summary>
public sealed class AnimalPettingScenarios
{
    /// <summary>
    /// Looked up afresh on each use; inactive objects are included, so the manager is found before
    /// the card switches it on and after the play ends.
    /// </summary>
    private static AnimalHackManager Game => SceneObject.FindFirst<AnimalHackManager>(includeInactive: true)!;

    private static void Step(Play play, int frames = 1) => GrassCuttingScenarios.Step(play, frames);

    private static Vector2 Wanted => Game.swipeInput!.TargetSwipeDirection;

    /// <summary>Drags the mouse from the middle of the screen a third of its height along <paramref name="direction"/>.</summary>
    private static void Drag(Play play, Vector2 direction)
    {
        var from = Play.Screen * 0.5f;
        // On the 1920-pixel-high screen the stroke is 640 pixels long, fed below as ten moves of
        // 64 pixels, one per frame.
        var d = Vector2.Normalize(direction) * Play.Screen.Y / 3f;
        EngineInput.FeedPointer(from, true);
        Step(play);
        for (int i = 1; i <= 10; i++)
        {
            EngineInput.FeedPointer(from + d * (i / 10f), true);
            Step(play);
        }
        EngineInput.FeedPointer(from + d, false);
        Step(play);
    }

    /// <summary>Presses the arrow keys (one, or two for a diagonal) nearest the wanted direction.</summary>
    private static void PressArrows(Play play, Vector2 direction)
    {
        float a = MathF.Atan2(direction.Y, direction.X);
        // Rounds the angle to the nearest 45 degrees, then rounds cosine and sine to -1, 0 or 1.
        // Direction (-1, 1) is 135 degrees, octant 3, so (-0.71, 0.71) becomes (-1, 1): Left and
        // Up.
        int octant = (int)MathF.Round(a / (MathF.PI / 4f));
        var d = new Vector2(MathF.Round(MathF.Cos(octant * MathF.PI / 4f)), MathF.Round(MathF.Sin(octant * MathF.PI / 4f)));
        var keys = new List<Key>();
        if (d.X < 0) keys.Add(Key.Left);
        if (d.X > 0) keys.Add(Key.Right);
        if (d.Y > 0) keys.Add(Key.Up);
        if (d.Y < 0) keys.Add(Key.Down);
        // Both keys of a diagonal go down before the same frame, so neither is seen alone first.
        foreach (var k in keys) EngineInput.FeedKey(k, true);
        Step(play);
        foreach (var k in keys) EngineInput.FeedKey(k, false);
        Step(play, 3);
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
    public void APlayFromItsCardPaysEveryDropOnceIntoTheSave()
    {
        using var play = new Play();
        play.Start(reset: true, script: GrassCuttingScenarios.OpenTheFairground);
        play.Run(2);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        GrassCuttingScenarios.OpenFromPavilion(play, enter: false);
        BirdShootingScenarios.ClickCard(play, Game);
        Assert.True(Minigame.IsRunning && Game.SceneObject.ActiveSelf, "the card starts petting");
        Assert.NotNull(Game.animal);
        // The first play brings the cow.
        Assert.IsType<Hayfield.Game.Animals.Animal_Cow>(Game.animal!.animal);

        // Waiting, or stroking the wrong way, neither starts the clock nor drops anything.
        Step(play, 120);
        Drag(play, -Wanted);
        Assert.False(Game.timerStarted);
        Assert.Equal(0, Game.hackCount);

        // A drag the right way, then the arrow keys.
        Drag(play, Wanted);
        Assert.Equal(1, Game.hackCount);
        Assert.True(Game.timerStarted);
        Step(play, 2);
        // Wanted is read again on each pass, since the asked direction can change between strokes.
        // The limit of 200 passes keeps a stuck play from hanging the test; the assertion after
        // the loop tells the two endings apart.
        for (int i = 0; i < 200 && Game.isRunning; i++)
        {
            PressArrows(play, Wanted);
            Step(play, 6);
        }
        Assert.False(Game.isRunning);
        Assert.True(Game.hackCount > 10, $"strokes: {Game.hackCount}");

        var screen = SceneObject.FindFirst<RewardScreen>()!;
        for (int i = 0; i < 200 && !screen.IsShown; i++) Step(play);
        Assert.True(screen.IsShown);
        int reward = Game.rewardCount;
        // A stroke may pay one or two on average: 12 strokes allow a reward from 12 to 24.
        Assert.InRange(reward, Game.hackCount, Game.hackCount * 2);
        // Taken while the reward screen is still up, so the exact sum checked after Enter fails if
        // the milk is paid twice or not at all.
        int milkBefore = Carried(player, "milk");
        Step(play, 60 * 4);
        GrassCuttingScenarios.Tap(play, Key.Enter);
        Step(play, 120);
        Assert.Equal(milkBefore + reward, Carried(player, "milk"));
        Assert.Null(Game.animal);
        Assert.Empty(Game.drops);
        var left = new List<ResourcePickup>();
        SceneObject.FindAll(left);
        Assert.DoesNotContain(left, p => Vector3.Distance(p.Transform.Position, PettingStage.Origin) < 30f);
        play.Quit();
        Assert.Empty(play.Errors);

        var save = play.ReadSave();
        Assert.Equal(1, save.GetInt(PettingStage.Key + "PlayCount"));
        Assert.Equal(reward, save.GetInt(PettingStage.Key + "_highscore"));
        // Spaces are stripped so the match doesn't depend on how the saved JSON is laid out.
        Assert.Contains($"\"id\":\"milk\",\"count\":{milkBefore + reward}", save.GetString(player.SaveKey!).Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }
}
