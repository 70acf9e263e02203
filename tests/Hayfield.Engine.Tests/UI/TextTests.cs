using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;

namespace Hayfield.Engine.Tests.UI;

public sealed class TextTests : UiFixture
{
    [Theory]
    [InlineData("Hello", true, "Hello")]
    [InlineData("5 to <color=#FF0000>8</color>", true, "5 to |8@FF0000FF")]
    [InlineData("<color=#00ff0080>a</color>b", true, "a@00FF0080|b")]
    [InlineData("<color=#FF0000>a<color=#0000FF>b</color>c</color>d", true, "a@FF0000FF|b@0000FFFF|c@FF0000FF|d")]
    [InlineData("<color=#FF0000>abc", true, "abc@FF0000FF")]
    [InlineData("<color=#12345>x</color>", true, "<color=#12345>x</color>")]
    [InlineData("<color=#GG0000>x</color>", true, "<color=#GG0000>x</color>")]
    [InlineData("<color=red>x</color>", true, "<color=red>x</color>")]
    [InlineData("a</color>b", true, "a</color>b")]
    [InlineData("a < b <color=#FF0000", true, "a < b <color=#FF0000")]
    [InlineData("<color=#FF0000>a</color>", false, "<color=#FF0000>a</color>")]
    [InlineData("<color=#FF0000></color>", true, "")]
    public void Colour_tags_split_the_text_into_runs(string text, bool rich, string expected)
    {
        var canvas = MakeCanvas();
        var t = Rect(canvas, "t", new Vector2(400, 100)).SceneObject.AddComponent<UiText>();
        t.RichText = rich;
        t.Text = text;
        Assert.Equal(expected, Describe(t));
    }

    [Fact]
    public void Changing_the_text_parses_it_again()
    {
        var canvas = MakeCanvas();
        var t = Rect(canvas, "t", new Vector2(400, 100)).SceneObject.AddComponent<UiText>();
        t.Text = "<color=#FF0000>a</color>";
        Assert.Equal("a@FF0000FF", Describe(t));
        t.Text = "plain";
        Assert.Equal("plain", Describe(t));
        t.RichText = false;
        t.Text = "<color=#FF0000>a</color>";
        Assert.Equal("<color=#FF0000>a</color>", Describe(t));
    }

    [Fact]
    public void Coloured_runs_are_drawn_one_after_another_and_across_a_wrap()
    {
        var canvas = MakeCanvas();
        // Font 20: each character is 10 pixels wide with the approximate measurer.
        var r = Rect(canvas, "t", new Vector2(95, 100), anchor: Vector2.Zero);
        r.Pivot = Vector2.Zero;
        var t = r.SceneObject.AddComponent<UiText>();
        t.FontSize = 20;
        t.Color = new Color(1, 1, 1, 0.5f);
        t.Text = "aaaa <color=#FF0000>bbbb cccc</color>";

        var list = Build();
        Assert.Equal(3, list.Count);
        Assert.Equal("aaaa |bbbb|cccc", Pieces(list));
        Assert.Equal(new Vector2(0, 1820), list[0].Position);
        Assert.Equal(new Vector2(50, 1820), list[1].Position);
        Assert.Equal(new Vector2(0, 1840), list[2].Position);
        Assert.Equal(new Color(1, 1, 1, 0.5f), list[0].Color);
        // A tag's colour replaces the text colour; the text's alpha still fades it.
        Assert.Equal(new Color(1, 0, 0, 0.5f), list[1].Color);
        Assert.Equal(20f, list[2].FontSize);
        Assert.Equal(2, t.LineCount);
    }

    [Theory]
    // Rect 150 x 100 at the bottom-left corner (pixel top 1820); lines "aaaaaaaa" (80) and "bbbbbbbb cc" (110).
    [InlineData(TextAlignment.UpperLeft, true, "0,1820 0,1840")]
    [InlineData(TextAlignment.MiddleCenter, true, "35,1850 20,1870")]
    [InlineData(TextAlignment.LowerRight, true, "70,1880 40,1900")]
    [InlineData(TextAlignment.MiddleRight, false, "-50,1860")]
    public void Alignment_and_wrapping_place_each_line(TextAlignment alignment, bool wrap, string expected)
    {
        var canvas = MakeCanvas();
        var r = Rect(canvas, "t", new Vector2(150, 100), anchor: Vector2.Zero);
        r.Pivot = Vector2.Zero;
        var t = r.SceneObject.AddComponent<UiText>();
        t.FontSize = 20;
        t.Alignment = alignment;
        t.WordWrap = wrap;
        t.Text = "aaaaaaaa bbbbbbbb cc";

        var list = Build();
        var parts = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"{list[i].Position.X},{list[i].Position.Y}");
        }
        Assert.Equal(expected, string.Join(' ', parts));
    }

    [Fact]
    public void Explicit_line_breaks_and_a_new_measurer_lay_the_text_out_again()
    {
        var canvas = MakeCanvas();
        var r = Rect(canvas, "t", new Vector2(1000, 100), anchor: Vector2.Zero);
        r.Pivot = Vector2.Zero;
        var t = r.SceneObject.AddComponent<UiText>();
        t.FontSize = 20;
        t.Alignment = TextAlignment.UpperRight;
        t.Text = "ab\n\ncd";
        var list = Build();
        Assert.Equal(2, list.Count);
        Assert.Equal(new Vector2(980, 1820), list[0].Position);
        Assert.Equal(new Vector2(980, 1860), list[1].Position); // the empty line keeps its height
        Assert.Equal(3, t.LineCount);

        UiText.Measurer = new FixedWidthMeasurer(3f);
        list = Build();
        Assert.Equal(new Vector2(994, 1820), list[0].Position);
    }

    private sealed class FixedWidthMeasurer(float perChar) : ITextMeasurer
    {
        public Vector2 Measure(string text, int start, int length, float fontSize) => new(length * perChar, fontSize);
    }

    private static string Pieces(UiDrawList list)
    {
        var parts = new string[list.Count];
        for (int i = 0; i < list.Count; i++) parts[i] = list[i].Text!.Substring(list[i].TextStart, list[i].TextLength);
        return string.Join('|', parts);
    }

    private static string Describe(UiText t)
    {
        var parts = new List<string>();
        for (int i = 0; i < t.RunCount; i++)
        {
            var run = t.GetRun(i);
            if (run.Length == 0) continue;
            var piece = t.DisplayText.Substring(run.Start, run.Length);
            if (run.HasColor)
            {
                var c = run.Color;
                piece += string.Create(CultureInfo.InvariantCulture,
                    $"@{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}");
            }
            parts.Add(piece);
        }
        return string.Join('|', parts);
    }
}
