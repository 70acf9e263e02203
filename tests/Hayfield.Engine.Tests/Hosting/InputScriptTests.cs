/*
 * Checks that a script of JSON lines is parsed into timed events, that bad lines are refused with
 * a useful message, and that due events reach the engine's input. Feed hands over the events up to
 * a given time, and BeginFrame then makes them visible as that frame's input, so the two must be
 * called in that order.
 */
using System.Numerics;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Input;

namespace Hayfield.Engine.Tests.Hosting;

public sealed class InputScriptTests
{
    /// <summary>
    /// The input state is static and would carry over between tests. The name is written
    /// Input.Input because, within this namespace, plain Input means the namespace
    /// Hayfield.Engine.Input.
    /// </summary>
    public InputScriptTests() => Input.Input.Reset();

    [Theory]
    [InlineData("{\"t\": 0.5, \"pointer\": \"down\", \"x\": 0.5, \"y\": 0.7}", ScriptEventKind.PointerDown)]
    [InlineData("{\"t\": 1, \"key\": \"W\", \"state\": \"down\"}", ScriptEventKind.KeyDown)]
    [InlineData("{\"t\": 1, \"key\": \"Left\", \"state\": \"up\"}", ScriptEventKind.KeyUp)]
    [InlineData("{\"t\": 9.0, \"screenshot\": \"shot.png\"}", ScriptEventKind.Screenshot)]
    [InlineData("{\"t\": 12.0, \"quit\": true}", ScriptEventKind.Quit)]
    [InlineData("{\"t\": 2.0, \"pause\": true}", ScriptEventKind.Pause)]
    [InlineData("{\"t\": 3.0, \"pause\": false}", ScriptEventKind.Resume)]
    [InlineData("{\"t\": 3.0, \"key\": \"Menu\", \"state\": \"down\"}", ScriptEventKind.KeyDown)]
    public void ParsesEachKindOfLine(string line, ScriptEventKind kind)
    {
        var s = InputScript.Parse(new[] { line });
        Assert.Equal(kind, Assert.Single(s.Events).Kind);
    }

    [Theory]
    [InlineData("not json", "line 2")]
    [InlineData("{\"t\": 1, \"pointer\": \"drag\", \"x\": 0.5, \"y\": 0.5}", "\"pointer\" must be")]
    [InlineData("{\"t\": 1, \"pointer\": \"down\", \"x\": 1.5, \"y\": 0.5}", "\"x\" must be between 0 and 1")]
    [InlineData("{\"t\": 1, \"key\": \"Banana\", \"state\": \"down\"}", "unknown key")]
    [InlineData("{\"pointer\": \"down\", \"x\": 0.5, \"y\": 0.5}", "needs a number \"t\"")]
    [InlineData("{\"t\": 0.1, \"quit\": true}", "comes before")]
    [InlineData("{\"t\": 1, \"jump\": true}", "not a pointer, key")]
    [InlineData("{\"t\": 1, \"pause\": 1}", "\"pause\" must be true or false")]
    [InlineData("{\"t\": 1, \"quit\": true, \"extra\": 1}", "unexpected member")]
    public void ABadLineIsRefusedNamingTheLine(string second, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(new[] { "{\"t\": 0.5, \"quit\": true}", second }, "play.jsonl"));
        Assert.Contains("play.jsonl line 2", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FeedsDueEventsAsPixelsWithABottomLeftOrigin()
    {
        var s = InputScript.Parse(new[]
        {
            "{\"t\": 0, \"pointer\": \"down\", \"x\": 0.25, \"y\": 0.25}",
            "{\"t\": 1, \"pointer\": \"move\", \"x\": 0.5, \"y\": 0.5}",
            "{\"t\": 2, \"pointer\": \"up\", \"x\": 0.5, \"y\": 0.5}",
            "{\"t\": 2, \"key\": \"D\", \"state\": \"down\"}",
        });
        var screen = new Vector2(1000, 2000);
        s.Feed(0, screen, null, null);
        Input.Input.BeginFrame();
        Assert.True(Input.Input.PointerDown);
        // Scripts measure y from the top as a fraction, while the engine counts pixels from the
        // bottom: x is 0.25 * 1000 = 250 and y is (1 - 0.25) * 2000 = 1500.
        Assert.Equal(new Vector2(250, 1500), Input.Input.PointerPosition);

        // Nothing is due between 0 and 0.5, so the pointer stays held while PointerDown, true for
        // one frame only, goes off.
        s.Feed(0.5, screen, null, null);
        Input.Input.BeginFrame();
        Assert.True(Input.Input.PointerHeld);
        Assert.False(Input.Input.PointerDown);

        // Passes over t = 1, so the move, the release and the key press all arrive in this one
        // call. Events timed exactly at 2 count as due.
        s.Feed(2, screen, null, null);
        Input.Input.BeginFrame();
        Assert.True(Input.Input.PointerUp);
        Assert.True(Input.Input.GetKeyDown(Key.D));
        Assert.True(s.Finished);
    }
}
