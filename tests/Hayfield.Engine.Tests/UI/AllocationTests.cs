/*
 * Checks that drawing and hit-testing a UI that does not change costs no memory. It builds one
 * canvas with many kinds of graphic, runs a few frames to warm up, then measures ten more and
 * expects zero bytes.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Engine.Tests.UI;

public sealed class AllocationTests : UiFixture
{
    [Fact]
    public void An_unchanged_UI_builds_and_hit_tests_without_allocating()
    {
        var canvas = MakeCanvas(800, 600);
        var panel = Rect(canvas, "panel", new Vector2(600, 600));
        panel.SceneObject.AddComponent<UiGroup>().Alpha = 0.8f;
        var sprite = new Sprite("icon", 2, 2, new byte[16]);
        var bar = Image(panel, "bar", new Vector2(400, 40), Color.White);
        bar.Sprite = sprite;
        bar.FillMethod = FillMethod.Horizontal;
        // Partly filled images take the cropping path here and the pie path below, which a full
        // image would not.
        bar.FillAmount = 0.3f;
        var timer = Image(panel, "timer", new Vector2(80, 80), Color.White);
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.6f;
        var label = Rect(panel, "label", new Vector2(300, 100)).SceneObject.AddComponent<UiText>();
        label.Alignment = TextAlignment.MiddleCenter;
        // Colour tags split the text into several runs and the length is there to force wrapping,
        // so the costlier text work is covered too.
        label.Text = "Level <color=#FFCC00>5</color> to <color=#00FF00AA>8</color> and a long tail to wrap";
        Rect(panel, "ring", new Vector2(100, 100)).SceneObject.AddComponent<UiRing>();
        var button = Image(panel, "button", new Vector2(200, 80), Color.White, pos: new Vector2(0, -200));
        button.SceneObject.AddComponent<UiButton>();
        var slider = Rect(panel, "slider", new Vector2(400, 40), pos: new Vector2(0, 200));
        slider.SceneObject.AddComponent<UiImage>();
        slider.SceneObject.AddComponent<UiSlider>().HandleRect = Image(slider, "handle", new Vector2(40, 40), Color.White).GetComponent<UiRect>();

        var list = new UiDrawList();
        var system = Runtime.GetSystem<UiSystem>()!;
        // The pointer is put in the middle of the canvas, over the panel, so the hit test has
        // something to find.
        EngineInput.FeedPointer(new Vector2(400, 300), true);
        EngineInput.BeginFrame();
        // Whatever is allocated the first time a UI is built or hit-tested is spent here, outside
        // the measurement.
        for (int i = 0; i < 3; i++)
        {
            Canvas.BuildAll(list);
            system.BeginFrame();
        }
        int count = list.Count;
        // Guards the result below: a UI that drew nothing would also allocate nothing.
        Assert.True(count >= 8, $"only {count} commands");

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                Canvas.BuildAll(list);
                system.BeginFrame();
                _ = UiInput.IsPointerOverUI(0);
            }
        });

        Assert.Equal(0, allocated);
        // An equal count shows that the measured frames still drew the whole UI and that the list
        // does not grow from build to build.
        Assert.Equal(count, list.Count);
    }
}
