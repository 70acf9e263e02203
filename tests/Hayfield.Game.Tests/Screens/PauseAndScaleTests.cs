using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Screens;

/// <summary>Escape pauses when nothing is open; the interface scale applies to every canvas, and panels still fit.</summary>
public sealed class PauseAndScaleTests : ScreenTest
{
    private static T Screen<T>(Transform parent, string name, Vector2 panel) where T : UIScreen, new()
    {
        var root = new SceneObject(name, parent);
        root.AddComponent<UiRect>().Stretch();
        var content = new SceneObject("Content", root.Transform);
        content.AddComponent<UiRect>().Stretch();
        content.SetActive(false);
        new SceneObject("Panel", content.Transform).AddComponent<UiRect>().SizeDelta = panel;
        var screen = root.AddComponent<T>();
        screen.content = content;
        screen.Level = -1;
        screen.fadeDuration = 0f;
        var close = new SceneObject("Close", content.Transform);
        close.AddComponent<UiRect>();
        var button = close.AddComponent<UiButton>();
        button.OnClick.Add(screen.Hide);
        screen.defaultButton = button;
        screen.escapeButton = button;
        return screen;
    }

    private static Canvas MakeCanvas(Vector2 screen)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ScreenSize = screen;
        return canvas;
    }

    [Fact]
    public void EscapeWithNothingOpenPausesTheGameAndEscapeAgainResumesIt()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var pause = Screen<PauseMenu>(canvas.Transform, "Pause", new Vector2(700, 800));
        var other = Screen<UIScreen>(canvas.Transform, "Other", new Vector2(700, 800));
        Step();

        // An open screen takes Escape for itself: no pause behind it.
        other.Show();
        PressKey(Key.Escape);
        Assert.False(other.IsShown);
        Assert.False(pause.IsShown);

        PressKey(Key.Escape);
        Assert.True(pause.IsShown);
        Assert.Equal(0f, Time.TimeScale);
        // A key someone used this frame (the sponge put away) opens nothing.
        PressKey(Key.Escape);
        Assert.False(pause.IsShown);
        Assert.Equal(1f, Time.TimeScale);

        Input.FeedKey(Key.Escape, true);
        Input.BeginFrame();
        Input.Use(Key.Escape);
        Runtime.Step(Frame);
        Input.FeedKey(Key.Escape, false);
        Step();
        Assert.False(pause.IsShown);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheInterfaceScaleAppliesOnceTheFingerIsLiftedAndPanelsShrinkToFitTheCanvas()
    {
        // A 16:9 window: the canvas is 1920 x 1080 units at the authored scale.
        var canvas = MakeCanvas(new Vector2(1600, 900));
        var screen = Screen<UIScreen>(canvas.Transform, "Settings", new Vector2(1000, 1000));
        new SceneObject("UI scale").AddComponent<UiScaleSetting>();
        Step();
        float authored = canvas.ScaleFactor;
        var panel = screen.content!.Transform.GetChild(0);

        Input.FeedPointer(new Vector2(800, 450), true);
        Step();
        Settings.UiScale = 9f; // past the end: the most there is
        Step();
        Assert.Equal(authored, canvas.ScaleFactor);
        Input.FeedPointer(new Vector2(800, 450), false);
        Step();
        Assert.Equal(1.5f, Settings.UiScale);
        Assert.Equal(authored * 1.5f, canvas.ScaleFactor, 4);
        Assert.Equal(1.5f, Store.GetFloat(Settings.UiScaleKey));

        screen.Show();
        Step();
        // 1080 / 1.5 = 720 units of height: the 1000-unit panel shrinks to what fits, and back when there is room.
        float k = panel.LocalScale.Y;
        Assert.True(k * 1000f > 600f && k * 1000f <= canvas.Size.Y - 2 * screen.fitMargin + 0.01f, $"panel {k * 1000f} high in a canvas {canvas.Size.Y} high");
        Settings.UiScale = 0.8f;
        Step(2);
        Assert.Equal(Vector3.One, panel.LocalScale);
        screen.Hide();
        Assert.Empty(Errors);
        Canvas.UserScale = 1f;
    }
}
