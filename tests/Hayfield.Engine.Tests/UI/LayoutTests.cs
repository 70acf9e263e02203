using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;

namespace Hayfield.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(2160, 3840, 0.5f, 2f)]
    [InlineData(800, 600, 0f, 0.7407407f)]
    [InlineData(800, 600, 1f, 0.3125f)]
    [InlineData(800, 600, 0.5f, 0.4811252f)]
    // Twice as wide and half as tall: the log blend keeps scale 1 where a linear one would not.
    [InlineData(2160, 960, 0.5f, 1f)]
    public void Scale_factor_blends_width_and_height_in_log_space(float w, float h, float match, float expected)
    {
        var canvas = MakeCanvas(w, h);
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 5);
        Assert.Equal(w / expected, canvas.Size.X, 1);
    }

    public static TheoryData<float, float, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // screen, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> pixels (origin top left)
        { 1080, 1920, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new Rect(490, 910, 100, 100) },
        { 1080, 1920, new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(200, 50), new Rect(870, 20, 200, 50) },
        { 1080, 1920, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 40), new(100, 60), new Rect(30, 1820, 100, 60) },
        { 1080, 1920, Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 80), new Rect(20, 1830, 1040, 80) },
        { 1080, 1920, new(0, 0.5f), new(0, 0.5f), new(0, 1), Vector2.Zero, new(100, 100), new Rect(0, 960, 100, 100) },
        { 800, 600, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new Rect(375.9437f, 275.9437f, 48.1125f, 48.1125f) },
        { 800, 600, new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(200, 50), new Rect(698.9637f, 9.6225f, 96.2250f, 24.0563f) },
        { 800, 600, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 40), new(100, 60), new Rect(14.4338f, 551.8875f, 48.1125f, 28.8675f) },
        { 800, 600, Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 80), new Rect(9.6225f, 556.6987f, 780.7550f, 38.4900f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_place_the_rect_in_pixels(float w, float h, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var canvas = MakeCanvas(w, h);
        var r = new SceneObject("r", canvas.Transform).AddComponent<UiRect>();
        r.AnchorMin = aMin;
        r.AnchorMax = aMax;
        r.Pivot = pivot;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        r.SceneObject.AddComponent<UiImage>();

        var list = Build();
        Assert.Equal(1, list.Count);
        AssertRect(expected, list[0].Position, list[0].Size, 0.001f);
        AssertRect(expected, r.ScreenRect.Min, r.ScreenRect.Size, 0.001f);
    }

    [Fact]
    public void Nested_stretches_follow_the_insets_of_every_level()
    {
        var canvas = MakeCanvas(800, 600);
        var panel = Rect(canvas, "panel", new Vector2(400, 200));
        var inner = Rect(panel, "inner", Vector2.Zero);
        inner.Pivot = new Vector2(0.2f, 0.9f); // insets must not depend on the pivot
        inner.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var leaf = Rect(inner, "leaf", Vector2.Zero);
        leaf.Stretch();

        var p = panel.CanvasRect;
        var expected = new Rect(p.X + 10, p.Y + 20, 400 - 40, 200 - 60);
        AssertNear(expected.Min, inner.CanvasRect.Min);
        AssertNear(expected.Size, inner.CanvasRect.Size);
        AssertRect(inner.CanvasRect, leaf.CanvasRect.Min, leaf.CanvasRect.Size);
        AssertNear(new Vector2(360, 140), leaf.Size);

        // Resizing the window moves every level with it.
        canvas.ScreenSize = new Vector2(1080, 1920);
        AssertNear(new Vector2(540 - 200 + 10, 960 - 100 + 20), leaf.CanvasRect.Min);
    }

    [Fact]
    public void Local_scale_acts_about_the_pivot_and_carries_to_children()
    {
        var canvas = MakeCanvas();
        var parent = Rect(canvas, "parent", new Vector2(100, 100));
        parent.Pivot = Vector2.Zero; // scale about the bottom-left corner
        parent.LocalScale = new Vector2(2, 3);
        var corner = Rect(parent, "corner", new Vector2(10, 10), anchor: Vector2.One);

        Assert.Equal(new Rect(540, 960, 200, 300), parent.CanvasRect);
        Assert.Equal(new Vector2(100, 100), parent.Size);
        // The child sits on the scaled parent's top-right corner and is scaled too.
        Assert.Equal(new Rect(540 + 200 - 10, 960 + 300 - 15, 20, 30), corner.CanvasRect);
    }

    [Fact]
    public void Viewport_position_lands_on_the_screen_point_under_a_moved_and_scaled_parent()
    {
        var canvas = MakeCanvas(800, 600);
        var parent = Rect(canvas, "parent", new Vector2(300, 200), pos: new Vector2(123, -45));
        parent.LocalScale = new Vector2(1.5f, 0.5f);
        var icon = Rect(parent, "icon", new Vector2(20, 20), pos: Vector2.Zero);

        icon.SetViewportPosition(new Vector2(0.25f, 0.75f));

        // Viewport y runs up; pixels run down.
        var centre = icon.ScreenRect.Center;
        Assert.Equal(200f, centre.X, 3);
        Assert.Equal(150f, centre.Y, 3);
    }

    [Fact]
    public void World_to_canvas_goes_through_the_camera_viewport()
    {
        var canvas = MakeCanvas();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var c = UiUtil.WorldToCanvas(cam, new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(540, 960, 10), c);
        var behind = UiUtil.WorldToCanvas(cam, new Vector3(0, 0, -5), canvas);
        Assert.True(behind.Z < 0);
    }

    [Fact]
    public void Set_size_keeps_the_anchors_and_gives_that_size()
    {
        var canvas = MakeCanvas();
        var r = Rect(canvas, "r", Vector2.Zero);
        r.AnchorMin = new Vector2(0.25f, 0.5f);
        r.AnchorMax = new Vector2(0.75f, 0.5f);
        r.SetSize(new Vector2(160, 160));
        Assert.Equal(new Vector2(160, 160), r.Size);
        Assert.Equal(new Vector2(0.25f, 0.5f), r.AnchorMin);
    }
}
