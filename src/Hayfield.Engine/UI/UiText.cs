/*
 * Draws a string as coloured pieces of lines, built in two cached stages. EnsureParsed strips the
 * colour tags into displayText and a list of runs; EnsureLayout cuts displayText into lines, and
 * each line into one segment per run that it touches; Emit adds a draw command per visible
 * segment. A change of Text or RichText clears parsed, and parsing clears laidOut, so parsing has
 * to come before layout. Segment offsets are relative to the rectangle, so moving the object keeps
 * its layout. Builder and colorStack are static scratch shared by the texts, so two parses must
 * not overlap.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.UI;

/// <summary>
/// The order of the members matters: layout takes the row as value / 3 and the column as value % 3.
/// MiddleRight is 5, so row 1 and column 2.
/// </summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A stretch of the shown text in one colour. Start and Length index <see cref="UiText.DisplayText"/>;
/// without a colour tag the text's own colour is used.
/// </summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool HasColor);

/// <summary>
/// A text in its rectangle: aligned, wrapped at spaces, with rich-text colour tags
/// (<c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;/color&gt;</c>, nestable). A tag that
/// does not parse is shown as written. Tags are parsed and lines laid out only when something they
/// depend on changes, so an unchanged text draws without allocating.
/// </summary>
public sealed class UiText : UiGraphic
{
    private static readonly StringBuilder Builder = new();
    /// <summary>
    /// Colours of the tags now open, innermost last. The depth is local to a parse, so entries left
    /// by an earlier one are not read.
    /// </summary>
    private static Color[] colorStack = new Color[4];

    private string text = string.Empty;
    private bool richText = true;
    private bool parsed;
    private string displayText = string.Empty;
    /// <summary>
    /// The first runCount entries are in use. After a parse they cover displayText in order without
    /// gaps, and there is at least one, even for an empty text.
    /// </summary>
    private TextRun[] runs = new TextRun[2];
    private int runCount;

    private Segment[] segments = new Segment[4];
    private int segmentCount;
    private int lineCount;
    private bool laidOut;
    /// <summary>
    /// The key fields hold the inputs of the last layout; its segments are reused only while they
    /// all match.
    /// </summary>
    private float keyFont;
    private float keyWidth;
    private float keyHeight;
    private bool keyWrap;
    private TextAlignment keyAlignment;
    private float keySpacing;
    private ITextMeasurer? keyMeasurer;

    private struct Segment
    {
        public int Start;
        public int Length;
        public int Run;
        /// <summary>
        /// Pixels from the rectangle's Min corner, with y growing line by line.
        /// </summary>
        public Vector2 Offset;
        public float Width;
    }

    /// <summary>Measures text for layout; the app installs one backed by the real font.</summary>
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            parsed = false;
        }
    }

    /// <summary>Whether colour tags are read (otherwise shown as written).</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            parsed = false;
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public bool WordWrap { get; set; } = true;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>An outline with a drop shadow under the letters, so the text reads over a busy scene (alpha 0: none).</summary>
    public Color Outline { get; set; } = new(0, 0, 0, 0);

    /// <summary>Width of the outline in canvas units.</summary>
    public float OutlineWidth { get; set; } = 4f;

    public UiText()
    {
        RaycastTarget = false;
    }

    /// <summary>The text as shown: tags removed.</summary>
    public string DisplayText
    {
        get
        {
            EnsureParsed();
            return displayText;
        }
    }

    public int RunCount
    {
        get
        {
            EnsureParsed();
            return runCount;
        }
    }

    public TextRun GetRun(int index)
    {
        EnsureParsed();
        // As unsigned, a negative index becomes huge, so one comparison rejects both ends.
        if ((uint)index >= (uint)runCount) throw new ArgumentOutOfRangeException(nameof(index));
        return runs[index];
    }

    /// <summary>Lines in the last layout (after the text was drawn).</summary>
    public int LineCount => lineCount;

    internal override void Emit(in UiNode node, in UiDrawContext ctx)
    {
        var baseColor = FinalColor(Color, node.Alpha);
        // Leaves before parsing and layout, so an invisible text costs neither, and LineCount
        // keeps its earlier result.
        if (baseColor.A <= 0f) return;
        EnsureParsed();
        if (displayText.Length == 0) return;
        var px = ctx.ToPixels(node.CanvasRect);
        // Font size in pixels: 36 units at a canvas factor of 2 and a scale of 0.5 give 36. The
        // absolute value keeps a mirrored object's size positive.
        float fontPx = FontSize * ctx.ScaleFactor * MathF.Abs(node.Scale.Y);
        if (fontPx <= 0f) return;
        EnsureLayout(fontPx, px.Width, px.Height);
        float lineHeight = fontPx * LineSpacing;
        for (int i = 0; i < segmentCount; i++)
        {
            ref readonly var s = ref segments[i];
            ref readonly var run = ref runs[s.Run];
            var color = baseColor;
            // A tag replaces the text's own colour but not its tint. Its alpha is multiplied by
            // the base alpha, so 0.5 in a text faded to 0.5 draws at 0.25.
            if (run.HasColor) color = new Color(run.Color.R * Tint.R, run.Color.G * Tint.G, run.Color.B * Tint.B, run.Color.A * baseColor.A);
            if (color.A <= 0f) continue;
            ref var c = ref ctx.List.Add();
            c.Kind = UiDrawKind.Text;
            c.Position = px.Min + s.Offset;
            c.Size = new Vector2(s.Width, lineHeight);
            c.Color = color;
            c.FontSize = fontPx;
            // The whole string goes with a start and length, which avoids allocating a substring
            // per segment.
            c.Text = displayText;
            c.TextStart = s.Start;
            c.TextLength = s.Length;
            if (Outline.A > 0f && OutlineWidth > 0f)
            {
                c.Extra = OutlineWidth * ctx.ScaleFactor * MathF.Abs(node.Scale.Y);
                // Scaled by the segment's alpha, so the outline fades with its letters.
                c.Outline = Outline.WithAlpha(Outline.A * color.A);
            }
        }
    }

    private void EnsureParsed()
    {
        if (parsed) return;
        parsed = true;
        // The old segments index the previous displayText and runs, so they can't outlive a parse.
        laidOut = false;
        runCount = 0;
        if (!richText || text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            displayText = text;
            AddRun(0, text.Length, default, false);
            return;
        }

        Builder.Clear();
        int depth = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                // A '<' that starts no valid tag falls through to Append and is shown.
                if (TryOpenTag(text, i, out var tagColor, out int tagLength))
                {
                    // Ends the run under the old depth before the new colour is pushed.
                    // "a<color=#FF0000>b</color>c" becomes "abc" with runs at 0, 1 and 2, and only
                    // the middle one has a colour.
                    CloseRun(ref runStart, depth);
                    if (depth == colorStack.Length) Array.Resize(ref colorStack, depth * 2);
                    colorStack[depth++] = tagColor;
                    i += tagLength;
                    continue;
                }
                // With no tag open, a closing tag is kept as ordinary text.
                if (depth > 0 && string.CompareOrdinal(text, i, "</color>", 0, 8) == 0)
                {
                    CloseRun(ref runStart, depth);
                    depth--;
                    i += 8;
                    continue;
                }
            }
            Builder.Append(ch);
            i++;
        }
        // Ends the last run; a tag left open colours the text to its end.
        CloseRun(ref runStart, depth);
        displayText = Builder.ToString();
        // A text made of tags alone yields no run, so an empty one is added.
        if (runCount == 0) AddRun(0, 0, default, false);
    }

    private void CloseRun(ref int runStart, int depth)
    {
        int end = Builder.Length;
        // Adjacent tags enclose no characters and add no run. The colour is that of the innermost
        // open tag.
        if (end > runStart) AddRun(runStart, end - runStart, depth > 0 ? colorStack[depth - 1] : default, depth > 0);
        runStart = end;
    }

    private void AddRun(int start, int length, Color color, bool hasColor)
    {
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new TextRun(start, length, color, hasColor);
    }

    /// <summary>Reads "&lt;color=#RRGGBB&gt;" or "&lt;color=#RRGGBBAA&gt;" at i.</summary>
    private static bool TryOpenTag(string s, int i, out Color color, out int length)
    {
        color = default;
        length = 0;
        const string Head = "<color=#";
        if (string.CompareOrdinal(s, i, Head, 0, Head.Length) != 0) return false;
        int hexStart = i + Head.Length;
        int close = s.IndexOf('>', hexStart);
        if (close < 0) return false;
        int digits = close - hexStart;
        if (digits != 6 && digits != 8) return false;
        Span<byte> channel = stackalloc byte[4];
        // Opaque unless a fourth pair of digits overwrites it.
        channel[3] = 255;
        for (int k = 0; k < digits / 2; k++)
        {
            // Each pair of digits is one channel, so "80" reads as 128. One bad pair rejects the
            // whole tag, with color still at its default and length 0.
            if (!byte.TryParse(s.AsSpan(hexStart + k * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out channel[k])) return false;
        }
        color = Color.FromBytes(channel[0], channel[1], channel[2], channel[3]);
        // Counts both brackets: for "<color=#FF0000>" at 0, close is 14 and the length 15.
        length = close - i + 1;
        return true;
    }

    private void EnsureLayout(float fontPx, float width, float height)
    {
        var measurer = Measurer;
        if (laidOut && keyFont == fontPx && keyWidth == width && keyHeight == height && keyWrap == WordWrap
            && keyAlignment == Alignment && keySpacing == LineSpacing && ReferenceEquals(keyMeasurer, measurer))
        {
            return;
        }
        laidOut = true;
        keyFont = fontPx;
        keyWidth = width;
        keyHeight = height;
        keyWrap = WordWrap;
        keyAlignment = Alignment;
        keySpacing = LineSpacing;
        keyMeasurer = measurer;

        segmentCount = 0;
        lineCount = 0;
        var s = displayText;
        // First pass counts the lines so vertical alignment is known; the second places them.
        for (int pass = 0; pass < 2; pass++)
        {
            float lineHeight = fontPx * LineSpacing;
            // Still zero in the first pass, which places nothing, so its top goes unused.
            float blockHeight = lineCount * lineHeight;
            int row = (int)Alignment / 3;
            // In a height of 100, three lines of 20 start at 0, 20 or 40 for upper, middle and
            // lower. A block taller than the rectangle gets a negative top for the last two and
            // starts above it.
            float top = row == 0 ? 0 : row == 1 ? (height - blockHeight) * 0.5f : height - blockHeight;
            int placed = 0;
            int pos = 0;
            while (true)
            {
                int end = s.IndexOf('\n', pos);
                if (end < 0) end = s.Length;
                placed = LayParagraph(s, pos, end, fontPx, width, pass == 1, top, lineHeight, placed);
                // A newline at the very end still leads to one more, empty paragraph, so "a\n"
                // counts two lines.
                if (end >= s.Length) break;
                pos = end + 1;
            }
            lineCount = placed;
        }
    }

    /// <summary>
    /// Returns the number of the next free line. The breaks don't depend on place, so both passes
    /// count the same lines, and an empty paragraph takes one too.
    /// </summary>
    private int LayParagraph(string s, int start, int end, float fontPx, float width, bool place, float top, float lineHeight, int line)
    {
        var m = keyMeasurer!;
        if (!WordWrap || width <= 0f)
        {
            if (place) PlaceLine(s, start, end - start, fontPx, width, top + line * lineHeight);
            return line + 1;
        }
        int lineStart = start;
        int lineEnd = start;
        int i = start;
        while (i < end)
        {
            int wordStart = i;
            while (wordStart < end && s[wordStart] == ' ') wordStart++;
            // Only spaces are left. They stay outside lineEnd and so don't shift centred or
            // right-aligned text.
            if (wordStart == end) break;
            int wordEnd = wordStart;
            while (wordEnd < end && s[wordEnd] != ' ') wordEnd++;
            // A word that does not fit goes to a new line; a word wider than the rectangle stays alone on one.
            if (lineEnd > lineStart && m.Measure(s, lineStart, wordEnd - lineStart, fontPx).X > width)
            {
                // The line ends at its last fitting word and the next starts at wordStart, which
                // drops the spaces between. If each character measured 2 in a width of 10, "ab cd
                // ef" would break after "ab cd", which fits exactly.
                if (place) PlaceLine(s, lineStart, lineEnd - lineStart, fontPx, width, top + line * lineHeight);
                line++;
                lineStart = wordStart;
            }
            lineEnd = wordEnd;
            i = wordEnd;
        }
        if (place) PlaceLine(s, lineStart, lineEnd - lineStart, fontPx, width, top + line * lineHeight);
        return line + 1;
    }

    private void PlaceLine(string s, int start, int length, float fontPx, float width, float y)
    {
        // An empty line needs no segment; the caller has already counted its height.
        if (length <= 0) return;
        var m = keyMeasurer!;
        float lineWidth = m.Measure(s, start, length, fontPx).X;
        int column = (int)Alignment % 3;
        // A line wider than the rectangle gets a negative x when centred or right-aligned, so it
        // starts left of the edge.
        float x = column == 0 ? 0 : column == 1 ? (width - lineWidth) * 0.5f : width - lineWidth;
        int end = start + length;
        for (int r = 0; r < runCount; r++)
        {
            var run = runs[r];
            // Keeps the part of the run that lies on this line: a line over 4..10 with runs 0..6
            // and 6..12 gives segments 4..6 and 6..10.
            int a = Math.Max(start, run.Start);
            int b = Math.Min(end, run.Start + run.Length);
            if (b <= a) continue;
            if (segmentCount == segments.Length) Array.Resize(ref segments, segments.Length * 2);
            // Each offset is measured from the start of the line, not summed from the widths of
            // earlier segments.
            segments[segmentCount++] = new Segment
            {
                Start = a,
                Length = b - a,
                Run = r,
                Offset = new Vector2(x + (a > start ? m.Measure(s, start, a - start, fontPx).X : 0), y),
                Width = m.Measure(s, a, b - a, fontPx).X,
            };
        }
    }
}
