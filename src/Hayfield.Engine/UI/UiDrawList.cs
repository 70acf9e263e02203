using System.Numerics;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle (optionally rounded).</summary>
    Rect,
    /// <summary>A sprite (generated icon) stretched into the rectangle, tinted.</summary>
    Sprite,
    /// <summary>One run of text in one colour, its top-left at the rectangle's corner.</summary>
    Text,
    /// <summary>A pie slice of a filled circle inscribed in the rectangle (radial fills).</summary>
    Pie,
    /// <summary>An outline ring inscribed in the rectangle.</summary>
    Ring,
}

/// <summary>
/// One thing to draw on the screen, in pixels with the origin at the top left. The UI model writes these
/// each frame; the app draws them in order.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Color Color;
    /// <summary>
    /// Corner roundness 0..1 for rectangles; start angle in degrees for pies (0 points right, angles grow
    /// clockwise on the screen since y runs down; the pie runs from the start through start + sweep).
    /// </summary>
    public float Roundness;
    /// <summary>Sweep in degrees for pies, line width for rings, outline width in pixels for texts.</summary>
    public float Extra;
    /// <summary>For texts: the colour of the outline and drop shadow drawn under the letters.</summary>
    public Color Outline;
    /// <summary>Font size in pixels for text.</summary>
    public float FontSize;
    public string? Text;
    public int TextStart;
    public int TextLength;
    /// <summary>Sprite id for sprites (see <see cref="Sprite"/>).</summary>
    public int SpriteId;
    /// <summary>
    /// Source rectangle within the sprite in 0..1 as (x, y, width, height), y from the sprite's top row
    /// (fills crop the sprite).
    /// </summary>
    public Vector4 SourceRect;
}

/// <summary>An ordered list of draw commands, reused frame after frame without allocating.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] items = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ref UiDrawCommand this[int index] => ref items[index];

    public void Clear() => Count = 0;

    public ref UiDrawCommand Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        return ref c;
    }
}

/// <summary>Measures text for layout; the app installs one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of text[start..start+length] at the font size.</summary>
    Vector2 Measure(string text, int start, int length, float fontSize);
}

/// <summary>An estimate used headless: each character half the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, int start, int length, float fontSize) => new(length * fontSize * 0.5f, fontSize);
}
