using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Game.Characters;
using Hayfield.Game.Tests.Frame;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Tests.Characters;

/// <summary>Strokes in a wanted direction, from mouse drags and from the arrow keys.</summary>
public sealed class SwipeInputTests : EngineTest
{
    private const float Dt = 0.02f;
    private int valid;

    private static void Frame()
    {
        EngineInput.BeginFrame();
        Runtime.Step(Dt);
    }

    private SwipeInput Make(Vector2 wanted)
    {
        EngineInput.Reset();
        EngineInput.ScreenSize = new Vector2(1080, 1920);
        var s = Build<SwipeInput>(s =>
        {
            s.timeout = 0.6f;
            s.swipeStepCount = 4;
            s.angleMargin = 40f;
            s.onValidSwipe.Add(() => valid++);
        });
        s.TargetSwipeDirection = wanted;
        return s;
    }

    /// <summary>Presses at the middle and drags along the points given (offsets in pixels), a frame each, then lets go.</summary>
    private static void Drag(params Vector2[] path)
    {
        var from = new Vector2(540, 960);
        EngineInput.FeedPointer(from, true);
        Frame();
        foreach (var p in path)
        {
            EngineInput.FeedPointer(from + p, true);
            Frame();
        }
        EngineInput.FeedPointer(from + (path.Length > 0 ? path[^1] : Vector2.Zero), false);
        Frame();
    }

    private static Vector2[] Straight(Vector2 direction, float length, int steps)
    {
        var d = Vector2.Normalize(direction);
        var path = new Vector2[steps];
        for (int i = 0; i < steps; i++) path[i] = d * length * (i + 1) / steps;
        return path;
    }

    [Theory]
    // wanted direction, drag direction, counts
    [InlineData(1f, 0f, 1f, 0f, true)]      // right, dragged right
    [InlineData(1f, 0f, 1f, 0.7f, true)]    // 35 degrees off: within the margin
    [InlineData(1f, 0f, 1f, 1f, false)]     // 45 degrees off: beyond it
    [InlineData(1f, 0f, -1f, 0f, false)]    // the opposite way
    [InlineData(0f, 1f, 0f, 1f, true)]      // up the screen is up (y grows upward)
    [InlineData(-1f, -1f, -1f, -1f, true)]  // a diagonal
    public void ADragCountsWhenItKeepsToTheWantedDirectionForAQuarterOfTheScreen(float wx, float wy, float dx, float dy, bool counts)
    {
        Make(new Vector2(wx, wy));
        Drag(Straight(new Vector2(dx, dy), 1920 * 0.3f, 8));
        Assert.Equal(counts ? 1 : 0, valid);
    }

    [Fact]
    public void ADragTooShortTooSlowOrBentOnTheWayDoesNotCount()
    {
        Make(Vector2.UnitX);
        Drag(Straight(Vector2.UnitX, 1920 * 0.2f, 8));
        Assert.Equal(0, valid);

        // The whole stroke, but over 0.8 s: past the timeout.
        var slow = Straight(Vector2.UnitX, 1920 * 0.3f, 40);
        Drag(slow);
        Assert.Equal(0, valid);

        // Up first, then right: the first step already bends past the margin.
        Drag(new Vector2(0, 150), new Vector2(200, 150), new Vector2(600, 150));
        Assert.Equal(0, valid);
    }

    [Fact]
    public void AnArrowKeyStrokesItsWayAndAWrongOneMakesTheKeysWait()
    {
        Make(new Vector2(-1, 0.3f));
        void Press(params Key[] keys)
        {
            foreach (var k in keys) EngineInput.FeedKey(k, true);
            Frame();
            foreach (var k in keys) EngineInput.FeedKey(k, false);
            Frame();
        }
        Press(Key.Left);
        Assert.Equal(1, valid);
        Press(Key.Right);
        Press(Key.Left);
        Assert.Equal(1, valid); // waiting after the wrong key
        for (int i = 0; i < 30; i++) Frame();
        Press(Key.Left);
        Assert.Equal(2, valid);

        // Two arrows held together stroke the diagonal between them (up-left, 10 degrees from this one).
        var s = SceneObject.FindFirst<SwipeInput>()!;
        s.TargetSwipeDirection = new Vector2(-1, 1.4f);
        Press(Key.Left, Key.Up);
        Assert.Equal(3, valid);
    }

    [Fact]
    public void ASwitchedOffDetectorReportsNothing()
    {
        var s = Make(Vector2.UnitX);
        s.Enabled = false;
        Drag(Straight(Vector2.UnitX, 1920 * 0.3f, 8));
        Assert.Equal(0, valid);
    }
}
