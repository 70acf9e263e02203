using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Debugging;

/// <summary>The pause menu on the real farm: Escape holds the farm still, Quit keeps everything.</summary>
public sealed class PauseMenuScenarios
{
    [Fact]
    public void Escape_pauses_the_farm_and_quit_writes_the_save_before_the_game_ends()
    {
        using var play = new Play();
        var session = play.Start(reset: true, script: new[]
        {
            "{\"t\": 0.5, \"debug\": \"coins 123\"}",
            Script.Key(1.0, "Escape", true), Script.Key(1.1, "Escape", false),
        });
        play.Run(2f);
        var pause = SceneObject.FindFirst<PauseMenu>(includeInactive: true)!;
        Assert.True(pause.IsShown);
        Assert.Equal(0f, Time.TimeScale);
        // The farm stands still underneath: the farmer's stack does not move on in game time.
        double gameTime = Time.GameTimeExact;
        play.Run(1f);
        Assert.Equal(gameTime, Time.GameTimeExact);

        var buttons = new List<UiButton>();
        pause.content!.GetComponentsInChildren(buttons);
        var quit = buttons.Single(b => b.Name == "Quit");
        Assert.True(quit.Press());
        Assert.True(session.QuitRequested);
        // Written before the game ends, asking nothing.
        string carried = play.ReadSave().GetString(PrefsKeys.Resources("player"));
        Assert.Contains("{\"id\":\"coin\",\"count\":123}", carried.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
        play.Quit();
        Assert.Empty(play.Errors);
    }
}
