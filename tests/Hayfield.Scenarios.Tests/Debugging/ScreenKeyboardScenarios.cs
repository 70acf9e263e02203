/*
 * Checks that screens can be worked from the keyboard, first by their settings and then by real
 * key events. One scenario visits each scene by name and inspects its screens, hidden ones
 * included. The other plays scripted keys on the farm and watches one screen close and the debug
 * panel open.
 */
using Hayfield.Content;
using Hayfield.Engine.Core;
using Hayfield.Game.UI;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Debugging;

/// <summary>Every screen built in every scene answers the keyboard (the README's rule for new screens).</summary>
public sealed class ScreenKeyboardScenarios
{
    [Fact]
    public void EveryScreenOfEverySceneHasADefaultButtonAndAWayOut()
    {
        using var play = new Play();
        foreach (string scene in ContentRoot.SceneNames)
        {
            play.Start(scene);
            play.Run(0.1f);
            // A new list for each scene keeps the screens of the scene before out of the check.
            var screens = new List<UIScreen>();
            SceneObject.FindAll(screens, includeInactive: true);
            foreach (var s in screens)
            {
                Assert.True(s.defaultButton is not null, $"{scene}: screen '{s.Name}' has no default button for Enter and Space (see the README's keyboard rule)");
                Assert.True(s.escapeButton is not null || s.closeOnEscape, $"{scene}: screen '{s.Name}' has no way out on Escape");
            }
        }
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void OnTheFarmEnterClosesTheSettingsAndF1OpensTheDebugPanel()
    {
        using var play = new Play();
        // The runs below are cut to fit these times: the settings open at 0.5, Enter falls within
        // the run to 1.5, and F1 within the run to 2.5.
        play.Start(script: new[]
        {
            Script.Key(1.0, "Enter", true), Script.Key(1.1, "Enter", false),
            Script.Key(2.0, "F1", true), Script.Key(2.1, "F1", false),
        });
        try
        {
            play.Run(0.5f);
            var screens = new List<UIScreen>();
            SceneObject.FindAll(screens, includeInactive: true);
            var settings = screens.Single(s => s.Name == "Settings screen");
            settings.Show();
            play.Run(1f);
            Assert.False(settings.IsShown);
            play.Run(1f);
            Assert.True(Hayfield.Game.Frame.DebugMenu.visible);
            play.Quit();
        }
        finally
        {
            Hayfield.Game.Frame.DebugMenu.visible = false; // shared by every panel of the process
        }
    }
}
