using System.Numerics;
using System.Text;
using Hayfield.Engine.UI;
using Raylib_cs;

namespace Hayfield.App.Rendering;

/// <summary>
/// The shipped TTF, rasterised once at a large size and scaled down when drawn (mipmapped so small
/// labels stay crisp). Also measures text for the UI layout with the same metrics it draws with.
/// </summary>
internal sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    public const string FileName = "Comfortaa-Bold.ttf";
    public const int BaseSize = 96;

    private byte[] utf8 = new byte[256];
    private bool disposed;

    private UiFont(Font font, bool fromFile)
    {
        Font = font;
        FromFile = fromFile;
    }

    public Font Font { get; }

    /// <summary>False when the TTF was missing and raylib's built-in font stands in.</summary>
    public bool FromFile { get; }

    /// <summary>Loads Fonts/<see cref="FileName"/> beside the program; falls back to raylib's font with a log line.</summary>
    public static UiFont Load()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Fonts", FileName);
        if (!File.Exists(path))
        {
            Engine.Core.Log.Error($"Font not found at {path}; using the built-in font.");
            return new UiFont(Raylib.GetFontDefault(), false);
        }
        int[] codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
        {
            Engine.Core.Log.Error($"Font {path} could not be loaded; using the built-in font.");
            return new UiFont(Raylib.GetFontDefault(), false);
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return new UiFont(font, true);
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 });
        return list.ToArray();
    }

    /// <summary>Extra letter spacing in pixels: none, the font's own advances are used.</summary>
    public const float Spacing = 0f;

    public void Draw(string text, int start, int length, Vector2 position, float fontSize, Raylib_cs.Color color)
    {
        if (length <= 0 || fontSize <= 0) return;
        Encode(text, start, length);
        fixed (byte* p = utf8) Raylib.DrawTextEx(Font, (sbyte*)p, position, fontSize, Spacing, color);
    }

    public Vector2 Measure(string text, int start, int length, float fontSize)
    {
        if (text is null || length <= 0 || fontSize <= 0) return new Vector2(0, fontSize);
        Encode(text, start, length);
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(Font, (sbyte*)p, fontSize, Spacing);
    }

    private void Encode(string text, int start, int length)
    {
        start = Math.Clamp(start, 0, text.Length);
        length = Math.Clamp(length, 0, text.Length - start);
        int need = Encoding.UTF8.GetMaxByteCount(length) + 1;
        if (utf8.Length < need) Array.Resize(ref utf8, Math.Max(need, utf8.Length * 2));
        int n = Encoding.UTF8.GetBytes(text, start, length, utf8, 0);
        utf8[n] = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (FromFile) Raylib.UnloadFont(Font);
    }
}
