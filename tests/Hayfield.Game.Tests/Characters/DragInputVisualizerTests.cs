/*
 * Checks that the on-screen joystick matches the drag it displays: hidden without a touch, a ring
 * around the base and a knob under the finger while dragging, hidden again on release. The test
 * wires a drag input and a canvas to the visualizer, feeds one drag and compares screen rectangles
 * in pixels.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Tests.Characters;

public class DragInputVisualizerTests : MovementFixture
{
    [Theory]
    [InlineData(1080f, 1920f, 1080f, 1920f)]
    [InlineData(540f, 960f, 1080f, 1920f)]
    [InlineData(1920f, 1080f, 1080f, 1920f)]
    [InlineData(1080f, 1920f, 720f, 1280f)]
    public void The_ring_is_twice_the_radius_wide_on_screen_at_the_base_and_the_knob_under_the_finger(float w, float h, float refW, float refH)
    {
        // Screen and canvas reference sizes differ between the rows, so sizes set in canvas units
        // come out right only if the canvas scale is taken into account.
        EngineInput.ScreenSize = new Vector2(w, h);
        Camera.ScreenSize = new Vector2(w, h);
        var player = Walker<Movement_Directional>(Vector3.Zero, body: b => b.UseGravity = false);
        player.SceneObject.SetActive(false);
        var drag = player.SceneObject.AddComponent<DragInput_ThirdPerson>();
        player.SceneObject.SetActive(true);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ScreenSize = new Vector2(w, h);
        canvas.ReferenceResolution = new Vector2(refW, refH);
        var content = new SceneObject("Joystick", canvas.Transform);
        content.AddComponent<UiRect>().Stretch();
        var ring = new SceneObject("Ring", content.Transform).AddComponent<UiRect>();
        var knob = new SceneObject("Knob", content.Transform).AddComponent<UiRect>();
        knob.SizeDelta = new Vector2(40, 40);
        // Placed beside the joystick content, not inside it, so hiding the content leaves the
        // visualizer itself active to show it again.
        var view = new SceneObject("View", canvas.Transform);
        view.SetActive(false);
        var vis = view.AddComponent<DragInputVisualizer>();
        vis.content = content;
        vis.dragInput = drag;
        vis.background = ring;
        vis.center = knob;
        view.SetActive(true);

        Frames(1);
        Assert.False(content.ActiveSelf);

        var press = new Vector2(w * 0.25f, h * 0.3f);
        EngineInput.FeedPointer(press, true);
        Frames(1);
        // Three radii out, so the base trails one radius behind the finger. With height 1920 the
        // radius is 80: pressed at x = 270, the finger is at 510 and the base at 430.
        var finger = press + new Vector2(drag.Radius * 3, 0);
        EngineInput.FeedPointer(finger, true);
        Frames(1);

        Assert.True(content.ActiveSelf);
        var r = ring.ScreenRect;
        // The ring was given no size above, so its width has to come from the visualizer.
        Assert.Equal(2 * drag.Radius, r.Width, 2);
        Assert.Equal(2 * drag.Radius, r.Height, 2);
        // Pointer positions count y from the bottom and screen rectangles from the top, hence h -
        // y here and for the knob.
        var baseOnScreen = new Vector2(drag.InitialMousePos.X, h - drag.InitialMousePos.Y);
        Assert.Equal(baseOnScreen.X, r.X + r.Width / 2, 2);
        Assert.Equal(baseOnScreen.Y, r.Y + r.Height / 2, 2);
        var k = knob.ScreenRect;
        Assert.Equal(finger.X, k.X + k.Width / 2, 2);
        Assert.Equal(h - finger.Y, k.Y + k.Height / 2, 2);

        EngineInput.FeedPointer(finger, false);
        Frames(1);
        Assert.False(content.ActiveSelf);
    }
}
