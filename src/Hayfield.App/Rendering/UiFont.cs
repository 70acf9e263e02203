using System.Numerics;
using System.Runtime.InteropServices;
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
    private readonly Font measuring;
    private Rasterised? pending;
    private bool uploaded;

    private UiFont(Font measuring, bool fromFile, Rasterised? pending)
    {
        this.measuring = measuring;
        Font = measuring;
        FromFile = fromFile;
        this.pending = pending;
        uploaded = !fromFile;
    }

    /// <summary>The font as drawn (once <see cref="Upload"/> has run).</summary>
    public Font Font { get; private set; }

    /// <summary>False when the TTF was missing and raylib's built-in font stands in.</summary>
    public bool FromFile { get; }

    /// <summary>Loads Fonts/<see cref="FileName"/> beside the program; falls back to raylib's font with a log line (the window is open).</summary>
    public static UiFont Load()
    {
        var font = Prepare(Rasterise()) ?? BuiltIn();
        font.Upload();
        return font;
    }

    /// <summary>Raylib's own font (the window must be open).</summary>
    public static UiFont BuiltIn() => new(Raylib.GetFontDefault(), false, null);

    /// <summary>
    /// A font made by <see cref="Rasterise"/> that measures text at once, on any thread, with the metrics it
    /// will draw with, and draws once <see cref="Upload"/> has run; null when none was made.
    /// </summary>
    public static UiFont? Prepare(Rasterised? made)
    {
        if (made is null) return null;
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = made.Count,
            GlyphPadding = Padding,
            Glyphs = made.Glyphs,
            Recs = made.Recs,
            // Raylib measures only with a font that has a texture, though measuring reads the glyphs alone.
            Texture = new Texture2D { Id = uint.MaxValue },
        };
        return new UiFont(font, true, made);
    }

    /// <summary>Uploads the atlas (on the window's thread, once the window is open); a failure draws with raylib's font, with a log line.</summary>
    public void Upload()
    {
        if (uploaded || pending is not { } made) return;
        uploaded = true;
        pending = null;
        var image = new Image { Data = made.Pixels, Width = made.Width, Height = made.Height, Mipmaps = made.Levels, Format = made.Format };
        var texture = Raylib.LoadTextureFromImage(image);
        made.FreePixels();
        if (texture.Id == 0)
        {
            Engine.Core.Log.Error($"Font {made.Path} could not be loaded; using the built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var drawn = measuring;
        drawn.Texture = texture;
        Font = drawn;
    }

    // As raylib pads the glyphs of a TTF it loads itself.
    private const int Padding = 4;

    /// <summary>
    /// The font's work that needs no window, for any thread: reads and rasterises the TTF as raylib's own loader
    /// does, packs the atlas and makes its smaller levels (a box filter, as the driver's would), so the window's
    /// thread only uploads them. Null (with a log line) when the file is missing or unreadable.
    /// </summary>
    public static Rasterised? Rasterise()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Fonts", FileName);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Core.Log.Error($"Font not found at {path}; using the built-in font.");
            return null;
        }
        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            Engine.Core.Log.Error($"Font {path} could not be loaded; using the built-in font.");
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        var made = new Rasterised(path, glyphs, recs, codepoints.Length, atlas);
        Raylib.UnloadImage(atlas);
        return made;
    }

    /// <summary>A font rasterised and packed, not yet uploaded: the glyphs, their places and the atlas with every level.</summary>
    public sealed class Rasterised
    {
        internal Rasterised(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
        {
            Path = path;
            Glyphs = glyphs;
            Recs = recs;
            Count = count;
            Width = atlas.Width;
            Height = atlas.Height;
            Format = atlas.Format;
            // One byte a channel (raylib packs a TTF's atlas as gray and alpha).
            int bpp = Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8 => 3,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => throw new NotSupportedException($"Font atlas format {Format}"),
            };
            Levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(Width, Height)));
            // Levels follow one another, each half the one before (rounded down, at least 1), as the upload reads them.
            nuint total = 0;
            for (int i = 0, w = Width, h = Height; i < Levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (nuint)(w * h * bpp);
            Pixels = (byte*)NativeMemory.Alloc(total);
            Buffer.MemoryCopy(atlas.Data, Pixels, (long)total, Width * Height * bpp);
            byte* src = Pixels;
            for (int i = 1, w = Width, h = Height; i < Levels; i++)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                byte* dst = src + (w * h * bpp);
                Halve(src, w, h, bpp, dst, nw, nh);
                src = dst;
                w = nw;
                h = nh;
            }
        }

        public string Path { get; }

        public GlyphInfo* Glyphs { get; }

        public Rectangle* Recs { get; }

        public int Count { get; }

        public int Width { get; }

        public int Height { get; }

        public int Levels { get; }

        public PixelFormat Format { get; }

        public byte* Pixels { get; private set; }

        internal void FreePixels()
        {
            if (Pixels is not null) NativeMemory.Free(Pixels);
            Pixels = null;
        }

        // Each pixel of the smaller level is the mean of the 2 x 2 it covers (each channel apart), rounded.
        private static void Halve(byte* src, int w, int h, int bpp, byte* dst, int nw, int nh)
        {
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min((2 * y) + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min((2 * x) + 1, w - 1);
                    for (int c = 0; c < bpp; c++)
                    {
                        int sum = src[(((y0 * w) + x0) * bpp) + c] + src[(((y0 * w) + x1) * bpp) + c] + src[(((y1 * w) + x0) * bpp) + c] + src[(((y1 * w) + x1) * bpp) + c];
                        dst[(((y * nw) + x) * bpp) + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
        }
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
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(measuring, (sbyte*)p, fontSize, Spacing);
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
        if (!FromFile) return;
        pending?.FreePixels();
        pending = null;
        if (Font.Glyphs == measuring.Glyphs && Font.Texture.Id != measuring.Texture.Id)
        {
            Raylib.UnloadFont(Font);
            return;
        }
        // Never uploaded, or drawn with raylib's font: the glyphs are freed on their own.
        Raylib.UnloadFontData(measuring.Glyphs, measuring.GlyphCount);
        Raylib.MemFree(measuring.Recs);
    }
}
