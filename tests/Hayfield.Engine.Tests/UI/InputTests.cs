using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Engine.Tests.UI;

public sealed class InputTests : UiFixture
{
    // Pixels with the origin top left. Back covers the screen; B is left of C and they overlap.
    private static readonly Vector2 OnlyB = new(450, 960);
    private static readonly Vector2 Overlap = new(540, 960);
    private static readonly Vector2 OnlyBack = new(100, 100);

    private readonly Canvas canvas;
    private readonly UiImage back;
    private readonly UiImage b;
    private readonly UiImage c;

    public InputTests()
    {
        canvas = MakeCanvas();
        back = Rect(canvas, "back", Vector2.Zero).SceneObject.AddComponent<UiImage>();
        back.GetComponent<UiRect>()!.Stretch();
        b = Image(canvas, "b", new Vector2(200, 200), Color.White, pos: new Vector2(-50, 0));
        c = Image(canvas, "c", new Vector2(200, 200), Color.White, pos: new Vector2(50, 0));
    }

    [Theory]
    [InlineData("none", "overlap", "c")]
    [InlineData("none", "onlyB", "b")]
    [InlineData("none", "onlyBack", "back")]
    [InlineData("c not a target", "overlap", "b")]
    [InlineData("c group alpha 0", "overlap", "b")]
    [InlineData("c group lets through", "overlap", "b")]
    [InlineData("c group half alpha", "overlap", "c")]
    [InlineData("c image transparent", "overlap", "c")]
    [InlineData("c inactive", "overlap", "b")]
    [InlineData("back not a target", "onlyBack", "")]
    [InlineData("c behind b", "overlap", "b")]
    [InlineData("child of b", "overlap", "c")]
    [InlineData("child of c", "overlap", "c.child")]
    [InlineData("higher canvas", "onlyBack", "top")]
    public void Hit_test_picks_the_topmost_raycast_target(string change, string where, string expected)
    {
        switch (change)
        {
            case "c not a target": c.RaycastTarget = false; break;
            case "c group alpha 0": c.SceneObject.AddComponent<UiGroup>().Alpha = 0f; break;
            case "c group lets through": c.SceneObject.AddComponent<UiGroup>().BlocksRaycasts = false; break;
            case "c group half alpha": c.SceneObject.AddComponent<UiGroup>().Alpha = 0.5f; break;
            case "c image transparent": c.Color = Color.Clear; break;
            case "c inactive": c.SceneObject.SetActive(false); break;
            case "back not a target": back.RaycastTarget = false; break;
            case "c behind b": c.Transform.SetAsFirstSibling(); break;
            case "child of b": Image(b, "b.child", new Vector2(300, 50), Color.White); break;
            case "child of c": Image(c, "c.child", new Vector2(300, 50), Color.White); break;
            case "higher canvas":
                var top = MakeCanvas(sortOrder: 1);
                Image(top, "top", new Vector2(400, 400), Color.White, pos: new Vector2(-440, 760));
                break;
        }
        var point = where switch { "overlap" => Overlap, "onlyB" => OnlyB, _ => OnlyBack };
        Frame(point, held: false);

        Assert.Equal(expected, UiInput.PointerTarget?.Name ?? "");
    }

    [Theory]
    [InlineData("decoration", false)]
    [InlineData("button", true)]
    [InlineData("label on a button", true)]
    [InlineData("disabled button", true)] // still a control: a press on it is not a drag of the world
    [InlineData("decoration over a button's area", false)]
    public void Only_interactive_elements_count_as_the_pointer_over_the_UI(string what, bool over)
    {
        back.RaycastTarget = false;
        switch (what)
        {
            case "button": c.SceneObject.AddComponent<UiButton>(); break;
            case "label on a button":
                c.SceneObject.AddComponent<UiButton>();
                Image(c, "c.child", new Vector2(300, 50), Color.White);
                break;
            case "disabled button": c.SceneObject.AddComponent<UiButton>().Interactable = false; break;
            case "decoration over a button's area":
                b.SceneObject.AddComponent<UiButton>();
                c.Transform.SetAsLastSibling(); // c, a plain image, is drawn over b
                break;
        }
        Frame(Overlap, held: true);
        Assert.Equal(over, UiInput.IsPointerOverUI());
        Assert.Equal(over, UiInput.IsPointerOverUI(0));
    }

    [Fact]
    public void Pointer_over_UI_by_finger_needs_a_touch_with_that_id()
    {
        back.RaycastTarget = false;
        b.SceneObject.AddComponent<UiButton>();
        c.SceneObject.AddComponent<UiButton>();
        Frame(Overlap, held: true);
        Assert.True(UiInput.IsPointerOverUI(0));
        Assert.False(UiInput.IsPointerOverUI(3));
        Frame(OnlyBack, held: true);
        Assert.False(UiInput.IsPointerOverUI(0));
        Assert.False(UiInput.IsPointerOverUI());
        Frame(OnlyBack, held: false);
        Frame(OnlyBack, held: false);
        Assert.False(UiInput.IsPointerOverUI(0)); // no touch once the pointer is up
    }

    [Theory]
    // Frames of pointer position (B = on the button, O = off it) and state (d = held, u = released).
    [InlineData("Bd Bu", "", 1)]
    [InlineData("Bd Bd Bd Bu", "", 1)]
    [InlineData("Bd Od Ou", "", 0)]
    [InlineData("Od Bd Bu", "", 0)]
    [InlineData("Bd Od Bd Bu", "", 1)]
    [InlineData("Bu Bu", "", 0)]
    [InlineData("Bd Bu Bd Bu", "", 2)]
    [InlineData("Bd Bu", "not interactable", 0)]
    [InlineData("Bd Bu", "group not interactable", 0)]
    [InlineData("Bd Bu", "press on the label", 1)]
    [InlineData("Bd Bu", "cover", 0)]
    public void A_click_needs_down_and_up_over_the_button(string frames, string setup, int clicks)
    {
        back.RaycastTarget = false;
        var button = b.SceneObject.AddComponent<UiButton>();
        var point = OnlyB;
        switch (setup)
        {
            case "not interactable": button.Interactable = false; break;
            case "group not interactable": b.SceneObject.AddComponent<UiGroup>().Interactable = false; break;
            case "press on the label":
                var label = Rect(b, "label", new Vector2(150, 40)).SceneObject.AddComponent<UiText>();
                label.RaycastTarget = true;
                label.Text = "OK";
                point = new Vector2(440, 960);
                break;
            case "cover": Image(canvas, "cover", new Vector2(1080, 1920), Color.Clear); break;
        }
        int count = 0;
        button.OnClick.Add(() => count++);

        foreach (var f in frames.Split(' '))
        {
            Frame(f[0] == 'B' ? point : OnlyBack, held: f[1] == 'd');
        }
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void The_button_tints_its_image_while_pressed_and_when_disabled()
    {
        back.RaycastTarget = false;
        var button = b.SceneObject.AddComponent<UiButton>();
        b.Color = new Color(1, 0, 0);
        Frame(OnlyB, held: true);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, b.Tint);
        var list = Build();
        Assert.Equal(new Color(0.78f, 0, 0), list[1].Color); // the authored colour times the tint
        Frame(OnlyBack, held: true);
        Assert.Equal(button.NormalColor, b.Tint);
        Frame(OnlyBack, held: false);
        button.Interactable = false;
        Frame(OnlyBack, held: false);
        Assert.Equal(button.DisabledColor, b.Tint);
        Assert.Equal(new Color(1, 0, 0), b.Color);
    }

    [Fact]
    public void A_slider_follows_the_drag_and_reports_each_change()
    {
        back.RaycastTarget = false;
        var sliderRect = Rect(canvas, "slider", new Vector2(400, 40)); // pixels x 340..740, y 940..980
        sliderRect.SceneObject.AddComponent<UiImage>();
        var slider = sliderRect.SceneObject.AddComponent<UiSlider>();
        var fill = Rect(sliderRect, "fill", Vector2.Zero);
        fill.Stretch();
        var handle = Image(sliderRect, "handle", new Vector2(40, 40), Color.White).GetComponent<UiRect>()!;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var seen = new List<float>();
        slider.OnValueChanged.Add(seen.Add);

        Assert.Equal(10f, slider.Value);
        Assert.Equal(0f, handle.AnchorMin.X);

        Frame(new Vector2(440, 960), held: true);   // a quarter along: jumps there
        Frame(new Vector2(640, 990), held: true);   // dragging may leave the slider vertically
        Frame(new Vector2(900, 990), held: true);   // past the end clamps
        Frame(new Vector2(900, 990), held: false);
        Frame(new Vector2(500, 960), held: false);  // hovering does nothing

        Assert.Equal(new[] { 12.5f, 17.5f, 20f }, seen);
        Assert.Equal(1f, handle.AnchorMin.X);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(0f, fill.AnchorMin.X);
        Assert.Equal(handle.CanvasRect.Center.X, sliderRect.CanvasRect.Max.X, 3);
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_does_not_jump_the_value()
    {
        back.RaycastTarget = false;
        var sliderRect = Rect(canvas, "slider", new Vector2(400, 40));
        var slider = sliderRect.SceneObject.AddComponent<UiSlider>();
        var handle = Image(sliderRect, "handle", new Vector2(40, 40), Color.White).GetComponent<UiRect>()!;
        slider.HandleRect = handle;
        slider.Value = 0.5f; // handle centred at pixel x 540

        Frame(new Vector2(555, 960), held: true);
        Assert.Equal(0.5f, slider.Value, 5);
        Frame(new Vector2(655, 960), held: true);
        Assert.Equal(0.75f, slider.Value, 5);
    }

    [Fact]
    public void No_pointer_state_carries_over_a_runtime_reset()
    {
        back.RaycastTarget = false;
        b.SceneObject.AddComponent<UiButton>();
        Frame(OnlyB, held: true);
        Assert.True(UiInput.IsPointerOverUI());
        Runtime.Reset();
        EngineInput.Reset();
        Assert.False(UiInput.IsPointerOverUI());
        Assert.Empty(Canvas.All);
    }
}
