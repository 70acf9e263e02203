/*
 * Checks which draw commands the UI graphics produce, without drawing any pixels. Each test sets
 * up a canvas and its graphics, calls Build and reads the returned list: kind, rectangle, colour
 * and order. Expected rectangles are in pixels with y running down, while anchored positions and
 * pivots have y running up. Where only the order matters, each image gets a small number as its
 * red value, and Order turns the list back into those numbers.
 */
using System.Numerics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;

namespace Hayfield.Engine.Tests.UI;

public sealed class GraphicTests : UiFixture
{
    /// <summary>
    /// Four bytes a pixel: 2 x 2 pixels need 16 bytes, and the 4 x 2 sprite below needs 32.
    /// </summary>
    private static readonly Sprite Square = new("square", 2, 2, new byte[16]);
    private static readonly Sprite Wide = new("wide", 4, 2, new byte[32]);

    /// <summary>
    /// Filling from the bottom by 0.4 keeps the lowest 40 of 100 pixels, so y starts at 910 + 60 =
    /// 970 and v at 0.6. The rows also show that the amount is ignored without a fill method, that
    /// 1.7 counts as 1, and that a horizontal fill given Bottom runs from the left.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, bool, Rect, Vector4> CropFills => new()
    {
        // The image covers pixels (490, 910)..(590, 1010); source rects are (u, v, width, height), v from the top.
        { FillMethod.None, FillOrigin.Left, 0.25f, true, new Rect(490, 910, 100, 100), new Vector4(0, 0, 1, 1) },
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f, true, new Rect(490, 910, 25, 100), new Vector4(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, true, new Rect(565, 910, 25, 100), new Vector4(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, FillOrigin.Bottom, 0.4f, true, new Rect(490, 970, 100, 40), new Vector4(0, 0.6f, 1, 0.4f) },
        { FillMethod.Vertical, FillOrigin.Top, 0.4f, true, new Rect(490, 910, 100, 40), new Vector4(0, 0, 1, 0.4f) },
        { FillMethod.Horizontal, FillOrigin.Left, 1.7f, true, new Rect(490, 910, 100, 100), new Vector4(0, 0, 1, 1) },
        { FillMethod.Horizontal, FillOrigin.Bottom, 0.5f, false, new Rect(490, 910, 50, 100), default },
    };

    [Theory]
    [MemberData(nameof(CropFills))]
    public void Horizontal_and_vertical_fills_crop_the_rect_and_the_sprite(FillMethod method, FillOrigin origin, float amount, bool withSprite, Rect expected, Vector4 source)
    {
        var canvas = MakeCanvas();
        var img = Image(canvas, "img", new Vector2(100, 100), Color.White);
        img.Sprite = withSprite ? Square : null;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;

        var list = Build();
        Assert.Equal(1, list.Count);
        var c = list[0];
        Assert.Equal(withSprite ? UiDrawKind.Sprite : UiDrawKind.Rect, c.Kind);
        AssertRect(expected, c.Position, c.Size);
        // Without a sprite there is no source rectangle to check, which is why that row leaves it
        // at default.
        if (withSprite)
        {
            Assert.Equal(Square.Id, c.SpriteId);
            Assert.Equal(source.X, c.SourceRect.X, 5);
            Assert.Equal(source.Y, c.SourceRect.Y, 5);
            Assert.Equal(source.Z, c.SourceRect.Z, 5);
            Assert.Equal(source.W, c.SourceRect.W, 5);
        }
    }

    /// <summary>
    /// The sweep is 360 times the amount. A clockwise fill starts at the angle of its origin; the
    /// other direction starts one sweep earlier, so the pie ends there. Top at 270 with a sweep of
    /// 90 starts at 180, and Left at 180 with a sweep of 270 starts at -90, which is not wrapped
    /// into 0 to 360.
    /// </summary>
    [Theory]
    // Screen angles: 0 right, growing clockwise (pixel y runs down), so the top is 270.
    [InlineData(FillOrigin.Top, true, 0.25f, 270f, 90f)]
    [InlineData(FillOrigin.Top, false, 0.25f, 180f, 90f)]
    [InlineData(FillOrigin.Bottom, true, 0.5f, 90f, 180f)]
    [InlineData(FillOrigin.Right, true, 1f, 0f, 360f)]
    [InlineData(FillOrigin.Left, false, 0.75f, -90f, 270f)]
    public void Radial_fill_emits_a_pie_with_the_sweep_of_the_amount(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        var canvas = MakeCanvas();
        var img = Image(canvas, "timer", new Vector2(80, 80), Color.White);
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;

        var list = Build();
        Assert.Equal(1, list.Count);
        Assert.Equal(UiDrawKind.Pie, list[0].Kind);
        // A pie keeps the full box of the image, whatever the amount; only the angles change.
        AssertRect(new Rect(500, 920, 80, 80), list[0].Position, list[0].Size);
        // A pie command carries its start angle in Roundness and its sweep in Extra.
        Assert.Equal(start, list[0].Roundness, 3);
        Assert.Equal(sweep, list[0].Extra, 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial360)]
    public void An_empty_fill_draws_nothing(FillMethod method)
    {
        var canvas = MakeCanvas();
        var img = Image(canvas, "img", new Vector2(100, 100), Color.White);
        img.FillMethod = method;
        img.FillAmount = 0f;
        // An amount of zero must give no command at all, rather than one with an empty rectangle
        // or sweep.
        Assert.Equal(0, Build().Count);
    }

    /// <summary>
    /// A sprite twice as wide as high fits the 100 x 100 box as 100 x 50 and leaves 50 pixels of
    /// height. The pivot shares them out: 0.5 puts 25 above (935), 0 sets the sprite at the bottom
    /// (960), and 1 at the top (910).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 490, 935, 100, 50)]
    [InlineData(0f, 0f, 490, 960, 100, 50)]
    [InlineData(1f, 1f, 490, 910, 100, 50)]
    public void Preserve_aspect_fits_the_sprite_and_places_it_by_the_pivot(float px, float py, float x, float y, float w, float h)
    {
        var canvas = MakeCanvas();
        var img = Image(canvas, "img", new Vector2(100, 100), Color.White);
        var r = img.GetComponent<UiRect>()!;
        r.Pivot = new Vector2(px, py);
        // Moving the pivot alone would shift the box. With a pivot of 0 the position becomes -50,
        // which brings the box back to the same pixels.
        r.AnchoredPosition = new Vector2((px - 0.5f) * 100, (py - 0.5f) * 100); // keep the box where it was
        img.Sprite = Wide;
        img.PreserveAspect = true;

        var list = Build();
        AssertRect(new Rect(x, y, w, h), list[0].Position, list[0].Size);
    }

    [Fact]
    public void Group_alpha_multiplies_through_nested_groups_and_hides_at_zero()
    {
        var canvas = MakeCanvas();
        var outer = Rect(canvas, "outer", new Vector2(500, 500));
        var outerGroup = outer.SceneObject.AddComponent<UiGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = Rect(outer, "inner", new Vector2(400, 400));
        inner.SceneObject.AddComponent<UiGroup>().Alpha = 0.5f;
        Image(inner, "img", new Vector2(10, 10), new Color(1, 0.5f, 0.25f, 0.8f));
        var text = Rect(inner, "label", new Vector2(300, 50)).SceneObject.AddComponent<UiText>();
        text.Text = "hi <color=#00FF00>there</color>";
        var ring = Rect(outer, "ring", new Vector2(50, 50)).SceneObject.AddComponent<UiRing>();
        ring.Color = new Color(1, 1, 1, 1);

        var list = Build();
        // One image, two runs of text (plain and coloured) and one ring.
        Assert.Equal(4, list.Count);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.2f), list[0].Color); // colours kept, alpha 0.8 x 0.5 x 0.5
        Assert.Equal(0.25f, list[1].Color.A, 5);
        Assert.Equal(new Color(0, 1, 0, 0.25f), list[2].Color);
        // The ring hangs under the outer group only, so it is halved once.
        Assert.Equal(0.5f, list[3].Color.A, 5);

        outerGroup.Alpha = 0f;
        // Zero on the outer group removes the commands of the nested group as well, although its
        // own alpha is still 0.5.
        Assert.Equal(0, Build().Count);
    }

    [Fact]
    public void Draw_order_is_depth_first_in_sibling_order_and_skips_inactive_objects()
    {
        var canvas = MakeCanvas();
        var a = Image(canvas, "a", new Vector2(10, 10), Color.FromBytes(1, 0, 0));
        var b = Image(canvas, "b", new Vector2(10, 10), Color.FromBytes(2, 0, 0));
        // A child of b, so it is drawn right after b and before b's next sibling.
        Image(b, "b1", new Vector2(10, 10), Color.FromBytes(3, 0, 0));
        var c = Image(canvas, "c", new Vector2(10, 10), Color.FromBytes(4, 0, 0));
        var hidden = Image(canvas, "hidden", new Vector2(10, 10), Color.FromBytes(5, 0, 0));
        hidden.SceneObject.SetActive(false);
        var off = Image(canvas, "off", new Vector2(10, 10), Color.FromBytes(6, 0, 0));
        // Here just the component is off, while the image above has its whole object inactive.
        // Neither 5 nor 6 may show up.
        off.Enabled = false;

        Assert.Equal("1 2 3 4", Order(Build()));
        c.Transform.SetAsFirstSibling();
        Assert.Equal("4 1 2 3", Order(Build()));
        a.Transform.SetAsLastSibling();
        // Moving a sibling takes its subtree's place into account: 3 still follows its parent 2.
        Assert.Equal("4 2 3 1", Order(Build()));
    }

    [Fact]
    public void Canvases_draw_by_sort_order_whatever_their_creation_order()
    {
        var top = MakeCanvas(sortOrder: 5);
        var bottom = MakeCanvas(sortOrder: -1);
        var middle = MakeCanvas(sortOrder: 0);
        Image(top, "t", new Vector2(10, 10), Color.FromBytes(3, 0, 0));
        Image(bottom, "b", new Vector2(10, 10), Color.FromBytes(1, 0, 0));
        Image(middle, "m", new Vector2(10, 10), Color.FromBytes(2, 0, 0));
        Assert.Equal("1 2 3", Order(Build()));
        // Changing the order after a build has to count in the next one: the orders are now 0, 5
        // and 10.
        bottom.SortOrder = 10;
        Assert.Equal("2 3 1", Order(Build()));
    }

    [Fact]
    public void A_ring_draws_its_width_in_pixels()
    {
        // At half scale the ring's 160 units become 80 pixels around the centre (270, 480), and
        // its width of 12 becomes 6, carried in Extra.
        var canvas = MakeCanvas(540, 960); // scale 0.5
        var ring = Rect(canvas, "ring", new Vector2(160, 160)).SceneObject.AddComponent<UiRing>();
        ring.Width = 12;
        var list = Build();
        Assert.Equal(UiDrawKind.Ring, list[0].Kind);
        AssertRect(new Rect(230, 440, 80, 80), list[0].Position, list[0].Size);
        Assert.Equal(6f, list[0].Extra, 4);
    }

    /// <summary>
    /// Reads the red values back as numbers. Rounding is needed because a byte stored as a fraction
    /// may come back slightly too small, and a plain cast would then give the number below.
    /// </summary>
    private static string Order(UiDrawList list)
    {
        var parts = new string[list.Count];
        for (int i = 0; i < list.Count; i++) parts[i] = ((int)MathF.Round(list[i].Color.R * 255)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join(' ', parts);
    }
}
