/*
 * Checks how key presses reach the buttons of open screens. Each test builds screens with
 * MakeScreen, gives them buttons that write their names to a shared list, shows them and sends
 * keys through PressKey. The list then tells which buttons were pressed, how often and in what
 * order.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Screens;

/// <summary>Every screen answers the keyboard: Enter or Space presses its default button, Escape its way out.</summary>
public sealed class ScreenKeyboardTests : ScreenTest
{
    /// <summary>
    /// The button sits under the screen's content, so it is switched on and off with it. It only
    /// logs; the caller decides whether it becomes the default or the escape button.
    /// </summary>
    private static UiButton Button(UIScreen screen, string name, List<string> log)
    {
        var o = new SceneObject(name, screen.content!.Transform);
        o.AddComponent<UiRect>();
        var b = o.AddComponent<UiButton>();
        b.OnClick.Add(() => log.Add(name));
        return b;
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterAndSpacePressTheDefaultOfTheScreenOnTopOnly(Key key)
    {
        var log = new List<string>();
        var below = MakeScreen(-1, name: "Below");
        below.defaultButton = Button(below, "below OK", log);
        var top = MakeScreen(-1, name: "Top");
        top.defaultButton = Button(top, "top collect", log);
        Button(top, "top watch ad", log); // never pressed by a key
        below.Show();
        top.Show();

        // PressKey covers both the press and the release, so a single entry also shows that the
        // release does not press the button again.
        PressKey(key);
        Assert.Equal(new[] { "top collect" }, log);

        top.Hide();
        PressKey(key);
        Assert.Equal(new[] { "top collect", "below OK" }, log);

        below.Hide();
        PressKey(key);
        Assert.Equal(2, log.Count); // no screen open: the key presses nothing
    }

    [Fact]
    public void EscapePressesTheWayOutAndADisabledDefaultIsNotPressed()
    {
        var log = new List<string>();
        var offer = MakeScreen(0, name: "Offer");
        offer.defaultButton = Button(offer, "buy with coins", log);
        offer.escapeButton = Button(offer, "no thanks", log);
        // MakeScreen leaves closeOnEscape false here, so the screen closes only because the
        // pressed button runs Hide.
        offer.escapeButton.OnClick.Add(offer.Hide);
        offer.Show();

        offer.defaultButton.Interactable = false; // not affordable
        PressKey(Key.Enter);
        Assert.Empty(log);

        PressKey(Key.Escape);
        Assert.Equal(new[] { "no thanks" }, log);
        Assert.False(offer.IsShown);
    }

    [Fact]
    public void WhileATextFieldHasTheKeyboardScreensIgnoreItsKeys()
    {
        var log = new List<string>();
        // Without text entry both keys would act: Enter would log "close" and Escape would hide
        // the screen, since escape is true.
        var settings = MakeScreen(-1, escape: true, name: "Settings");
        settings.defaultButton = Button(settings, "close", log);
        settings.Show();
        Input.TextEntry = true;
        Step();

        PressKey(Key.Enter);
        PressKey(Key.Escape);
        Assert.Empty(log);
        Assert.True(settings.IsShown);

        Input.TextEntry = false;
        Step();
        PressKey(Key.Enter);
        Assert.Equal(new[] { "close" }, log);
    }
}
