/*
 * Checks the rules by which screens open, close and fade. Open levels are shared by all screens
 * through static state on UIScreen: Show asks whether a level blocks it and marks its own, and
 * Hide clears it. A lower number is more important, and -1 stands outside the ordering. The
 * remaining tests cover the ways into Show and Hide, through event channels and Escape, and the
 * fade that runs over the following frames.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Screens;

public sealed class UIScreenTests : ScreenTest
{
    /// <summary>
    /// A screen is blocked by any open level from 0 up to its own. With level 1 open, level 2 and
    /// another 1 are refused, while 0 lies below the open level and passes; -1 neither blocks nor
    /// is blocked.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)] // a less important level waits
    [InlineData(1, 1, false)] // the same level waits
    [InlineData(1, 0, true)] // a more important level opens over it
    [InlineData(1, -1, true)] // no level always opens
    [InlineData(0, 5, false)]
    [InlineData(-1, 0, true)] // a screen of no level blocks nothing
    public void AScreenOpensOnlyWhileNoSameOrMoreImportantLevelIsOpen(int openLevel, int level, bool opens)
    {
        var first = MakeScreen(openLevel, name: "First");
        var second = MakeScreen(level, name: "Second");
        first.Show();

        Assert.Equal(opens, second.CanShow());
        second.Show();

        Assert.Equal(opens, second.IsShown);
        Assert.Equal(opens, second.content!.ActiveSelf);
        Assert.True(first.IsShown);
    }

    [Fact]
    public void HidingALevelLetsTheLessImportantOneOpen()
    {
        var one = MakeScreen(1);
        var two = MakeScreen(2);
        one.Show();
        // Refused because level 1 is open; the same call passes once Hide has cleared that level.
        two.Show();
        Assert.False(two.IsShown);

        one.Hide();
        two.Show();

        Assert.True(two.IsShown);
        Assert.True(UIScreen.IsLevelOpen(2));
        Assert.False(UIScreen.IsLevelOpen(1));
    }

    [Fact]
    public void ShowingAnOpenScreenAgainIsIgnoredAndHidingAClosedOneClearsItsLevel()
    {
        var screen = MakeScreen(0);
        screen.Show();
        // Switched off behind the screen's back as a probe: had the second Show run, it would have
        // switched the content on again.
        screen.content!.SetActive(false);
        screen.Show(); // its own level is open: dropped
        Assert.False(screen.content.ActiveSelf);

        // The level is marked by hand with no screen behind it, so only Hide on the never shown
        // screen can clear it.
        UIScreen.SetLevelOpen(3, true);
        var closed = MakeScreen(3);
        closed.Hide();
        Assert.False(UIScreen.IsLevelOpen(3));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    public void LevelsBeyondTheListOrBelowZeroReadClosed(int level, bool open)
    {
        UIScreen.SetLevelOpen(4, false);
        // Marking -1 open must neither throw nor be remembered, since -1 is read back as closed.
        UIScreen.SetLevelOpen(-1, true);
        Assert.Equal(open, UIScreen.IsLevelOpen(level));
    }

    [Fact]
    public void LevelsBelowMinusOneAreRaised()
    {
        var screen = MakeScreen(-7);
        Assert.Equal(-1, screen.Level);
        Assert.True(screen.CanShow());
    }

    [Fact]
    public void LoadingASceneClearsEveryLevelEvenOfScreensNotHidden()
    {
        UIScreen? shown = null;
        int farm = SceneManager.Register("farm", _ =>
        {
            // Built inside the scene's loader and captured, so the test can show it and then load
            // another scene without ever hiding it.
            shown = MakeScreen(0);
        });
        int other = SceneManager.Register("other", _ => { });
        SceneManager.LoadNow(farm);
        shown!.Show();
        Assert.True(UIScreen.IsLevelOpen(0));

        SceneManager.LoadNow(other);

        Assert.False(UIScreen.IsLevelOpen(0));
        // A level 0 left open would block level 3, so this shows that the cleared state also holds
        // for new screens.
        Assert.True(MakeScreen(3).CanShow());
    }

    [Fact]
    public void ChannelsShowAndHideUntilTheScreenIsDestroyed()
    {
        var show = new GameEvent { Name = "show" };
        var hide = new GameEvent { Name = "hide" };
        var root = new SceneObject("Screen");
        var content = new SceneObject("Content", root.Transform);
        content.SetActive(false);
        // The channels are assigned while the root is inactive, so they are set before the screen
        // is activated and can subscribe.
        root.SetActive(false);
        var screen = root.AddComponent<UIScreen>();
        screen.content = content;
        screen.showEvent = show;
        screen.hideEvent = hide;
        screen.fadeDuration = 0f;
        root.SetActive(true);

        show.Raise();
        Assert.True(screen.IsShown);
        hide.Raise();
        Assert.False(screen.IsShown);

        SceneObject.DestroyImmediate(root);
        // Raised after the destruction: a subscription left behind would reach a dead screen, and
        // an error logged from that would land in Errors.
        show.Raise();
        Assert.Empty(Errors);
    }

    [Fact]
    public void WithoutAnAnimatorTheContentFadesAndGrowsInThenFadesOutBeforeSwitchingOff()
    {
        var screen = MakeScreen(0, fade: 0.25f);
        var content = screen.content!;
        var group = content.GetComponent<UiGroup>()!;
        Assert.NotNull(group);

        screen.Show();
        Assert.True(content.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        Step(2); // half way
        Assert.InRange(group.Alpha, 0.3f, 0.95f);
        Assert.InRange(content.Transform.LocalScale.X, 0.86f, 0.999f);
        // The fade lasts four frames; with the two above this makes five, one past the end, so
        // alpha and scale must have stopped at exactly 1.
        Step(3);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector3.One, content.Transform.LocalScale);

        screen.Hide();
        // Closed at once for every caller; the content lingers only to fade, and takes no input.
        Assert.False(screen.IsShown);
        // The level is freed before the fade ends, so another screen can open meanwhile.
        Assert.False(UIScreen.IsLevelOpen(0));
        Assert.True(content.ActiveSelf);
        Assert.False(group.Interactable);
        Step(5);
        Assert.False(content.ActiveSelf);
        // Input is given back once the content is off; otherwise the next Show would bring up a
        // screen that cannot be pressed.
        Assert.True(group.Interactable);
        // The content rests at the small scale from which the next opening grows.
        Assert.Equal(Vector3.One * new Vector3(0.85f, 0.85f, 1f), content.Transform.LocalScale);
    }

    [Fact]
    public void ShowingDuringTheFadeOutTurnsItBack()
    {
        var screen = MakeScreen(0, fade: 0.25f);
        screen.Show();
        Step(5);
        screen.Hide();
        // Two of the four fade-out frames have passed, so the content is still on and half faded
        // when Show comes.
        Step(2);

        screen.Show();
        // Six frames outlast both the rest of the old fade-out and a full fade-in, so a fade-out
        // still running would have switched the content off by now.
        Step(6);

        Assert.True(screen.IsShown);
        Assert.True(screen.content!.ActiveSelf);
        Assert.Equal(1f, screen.content.GetComponent<UiGroup>()!.Alpha);
        Assert.True(UIScreen.IsLevelOpen(0));
    }

    [Fact]
    public void EscapeClosesTheLatestScreenThatAllowsIt()
    {
        var settings = MakeScreen(-1, escape: true, name: "Settings");
        var reward = MakeScreen(1, escape: false, name: "Reward");
        var offer = MakeScreen(0, escape: true, name: "Offer");
        settings.Show();
        reward.Show();
        // Level 0 opens over the reward at level 1, so all three screens are open and the offer is
        // the latest.
        offer.Show();

        PressKey(Key.Escape);
        Assert.False(offer.IsShown);
        Assert.True(reward.IsShown);
        Assert.True(settings.IsShown);

        // The reward is now the latest but does not allow Escape, so the key passes it by and
        // closes the settings screen beneath.
        PressKey(Key.Escape);
        Assert.True(reward.IsShown); // closing it would lose its reward
        Assert.False(settings.IsShown);

        PressKey(Key.Escape);
        Assert.True(reward.IsShown);
    }

    [Fact]
    public void TheDebugListNamesEveryLevel()
    {
        // Lowered so that Info lines reach the sink; Dispose restores it.
        Log.MinimumLevel = LogLevel.Info;
        UIScreen.SetLevelOpen(1, true);
        MakeScreen(0).PrintOpenLevelList();
        Assert.Contains(Infos, l => l.StartsWith("IsLevel 0 open: False, False", StringComparison.Ordinal));
        Assert.Contains(Infos, l => l.StartsWith("IsLevel 1 open: True, True", StringComparison.Ordinal));
    }
}
