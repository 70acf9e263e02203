/*
 * Drives the debug console panel through fed key presses and text, and checks its visibility,
 * line, result, history and hold on the keyboard. MakePanel puts a registry with a single "ping"
 * command in the static DebugConsole.Host, and that command notes each word it is run with in the
 * `ran` list. Host, DebugMenu.visible and the Input state are shared by the whole process, so
 * Dispose puts them back after each test.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Input;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Tests.Screens;

namespace Hayfield.Game.Tests.Debugging;

/// <summary>The panel from the keyboard: F1, typing, Enter, history, Escape, and the keys it keeps from the game.</summary>
public sealed class DebugConsolePanelTests : ScreenTest, IDisposable
{
    /// <summary>
    /// Read when the test object is created, before MakePanel replaces the host.
    /// </summary>
    private readonly IDebugCommandHost? previousHost = DebugConsole.Host;
    private readonly List<string> ran = new();

    private DebugConsolePanel MakePanel()
    {
        DebugMenu.visible = false;
        var commands = new DebugCommands();
        commands.Add("ping", "ping [WORD]", "answers", args =>
        {
            string word = args.Count > 0 ? args.Word(0, "a word") : "pong";
            return () =>
            {
                ran.Add(word);
                return DebugResult.Done(word);
            };
        });
        DebugConsole.Host = commands;
        var o = new SceneObject("Debug panel");
        // The object stays inactive until the menu and both texts are assigned, so the panel does
        // not wake with those fields empty.
        o.SetActive(false);
        o.AddComponent<UiRect>();
        o.AddComponent<UiGroup>();
        var menu = o.AddComponent<DebugMenu>();
        var panel = o.AddComponent<DebugConsolePanel>();
        panel.menu = menu;
        panel.fieldText = new SceneObject("Field", o.Transform).AddComponent<UiText>();
        panel.resultText = new SceneObject("Result", o.Transform).AddComponent<UiText>();
        o.SetActive(true);
        Step();
        return panel;
    }

    /// <summary>
    /// The whole text is fed before one step, so it arrives within a single frame.
    /// </summary>
    private static void Type(string text)
    {
        foreach (char c in text) Input.FeedText(c);
        Step();
    }

    [Fact]
    public void F1ShowsThePanelAndTypingEnterRunsTheLineAndShowsItsAnswer()
    {
        var panel = MakePanel();
        var group = panel.SceneObject.GetComponent<UiGroup>()!;
        Assert.Equal(0f, group.Alpha); // hidden at start
        Assert.False(group.BlocksRaycasts);

        PressKey(Key.F1);
        Assert.True(panel.IsOpen);
        Assert.Equal(1f, group.Alpha);

        Type("ping hello");
        Assert.Equal("ping hello", panel.Line);
        PressKey(Key.Enter);
        Assert.Equal(new[] { "hello" }, ran);
        Assert.Equal("hello", panel.Result);
        Assert.Equal("", panel.Line);

        Type("dance");
        PressKey(Key.Enter);
        Assert.StartsWith("error: unknown command \"dance\"", panel.Result, StringComparison.Ordinal);

        // History runs from the newest line back and keeps refused lines too, so "dance" comes
        // first. Editing a recalled line does not stop Down from moving on to the newer one.
        PressKey(Key.Up);
        Assert.Equal("dance", panel.Line);
        PressKey(Key.Up);
        Assert.Equal("ping hello", panel.Line);
        PressKey(Key.Backspace);
        Assert.Equal("ping hell", panel.Line);
        PressKey(Key.Down);
        Assert.Equal("dance", panel.Line);

        PressKey(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.Equal(0f, group.Alpha);
        Type("ping");
        PressKey(Key.Enter);
        Assert.Single(ran); // a hidden panel takes no keys
    }

    [Fact]
    public void WhileThePanelIsOpenTheWalkingKeysTypeInsteadOfWalking()
    {
        MakePanel();
        PressKey(Key.F1);
        Input.FeedKey(Key.W, true);
        Step();
        Assert.False(Input.GetKey(Key.W));
        Assert.False(Input.GetKey(Key.Space));
        // W is released before the panel closes, so the later check sees a new press and not one
        // left over from typing.
        Input.FeedKey(Key.W, false);
        PressKey(Key.F1);
        Input.FeedKey(Key.W, true);
        Step();
        Assert.True(Input.GetKey(Key.W));
        Input.FeedKey(Key.W, false);
        Step();
    }

    [Fact]
    public void ButtonsRunTheirCommandAndHoldingBackspaceRepeats()
    {
        var panel = MakePanel();
        // The panel has not been opened yet: RunCommand works without it.
        panel.RunCommand("ping button");
        Assert.Equal(new[] { "button" }, ran);
        Assert.Equal("button", panel.Result);

        PressKey(Key.F1);
        Type("abcdefghijklmnopqrst");
        Input.FeedKey(Key.Backspace, true);
        // One second is 16 frames. The press erases one letter, 0.4 s is passed seven frames
        // later, and frames 8 to 16 erase nine more, which leaves 10 of the 20 letters.
        StepSeconds(1f); // one erase at the press, then from 0.4 s one a frame (frames of 1/16 s)
        Input.FeedKey(Key.Backspace, false);
        Step();
        Assert.Equal("abcdefghij", panel.Line);
    }

    /// <summary>
    /// Naming IDisposable again on the class makes a call through the interface land here and not
    /// on the base method. TextEntry is cleared because a test may end with the panel still open.
    /// </summary>
    public new void Dispose()
    {
        DebugConsole.Host = previousHost;
        DebugMenu.visible = false;
        Input.TextEntry = false;
        base.Dispose();
    }
}
