/*
 * Turns a UiDrawList into raylib calls, one pass from first command to last, so later commands
 * cover earlier ones. Draw converts each command's colour and passes the command to the helper for
 * its kind, while letters go through the UiFont given at construction. Sprites are the only kind
 * with state between frames: TextureOf uploads a sprite's pixels when it is first drawn and
 * uploads them again when its version changes. Drawing and Dispose both need raylib's window open,
 * and Dispose releases the sprite textures but leaves the font to its owner.
 */
using System.Numerics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Raylib_cs;

namespace Hayfield.App.Rendering;

/// <summary>
/// Draws the interface's command list in order over the 3D frame. Pixels have their origin at the top
/// left. Pies: Roundness is the start angle and Extra the sweep, in degrees, 0 pointing right and
/// positive clockwise. Sprite source rectangles are (x, y, width, height) in 0..1 from the sprite's top
/// left; an all-zero rectangle means the whole sprite.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    private readonly UiFont font;
    private readonly List<Texture2D> textures = new();
    /// <summary>
    /// Runs parallel to textures: both are indexed by sprite id, and each entry here is the sprite
    /// version last uploaded.
    /// </summary>
    private readonly List<int> versions = new();
    private bool disposed;

    public UiPainter(UiFont font) => this.font = font;

    public void Draw(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            var color = SceneRenderer.ToRaylib(c.Color);
            // The fill's alpha decides for the whole command, so text with a clear fill draws no
            // outline either.
            if (color.A == 0) continue;
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    DrawRect(c, color);
                    break;
                case UiDrawKind.Sprite:
                    DrawSprite(c, color);
                    break;
                case UiDrawKind.Text:
                    if (c.Text is null) break;
                    // For text, Extra is the outline's width in pixels; the outline goes first so
                    // the letters cover its middle.
                    if (c.Extra > 0 && c.Outline.A > 0) DrawOutline(c);
                    font.Draw(c.Text, c.TextStart, c.TextLength, c.Position, c.FontSize, color);
                    break;
                case UiDrawKind.Pie:
                    DrawPie(c, color);
                    break;
                case UiDrawKind.Ring:
                    DrawRing(c, color);
                    break;
            }
        }
    }

    // Eight directions around the letters, then a shadow below them.
    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    };

    private void DrawOutline(in UiDrawCommand c)
    {
        var outline = SceneRenderer.ToRaylib(c.Outline);
        float w = MathF.Max(1f, c.Extra);
        var shadow = outline;
        shadow.A = (byte)(outline.A / 2);
        // The shadow lies under all the outline copies, 1.6 widths down: a width of 2 puts it 3.2
        // pixels below the text.
        font.Draw(c.Text!, c.TextStart, c.TextLength, c.Position + new Vector2(0, w * 1.6f), c.FontSize, shadow);
        for (int i = 0; i < OutlineDirections.Length; i++)
        {
            // The diagonal directions are about 0.99 long, so all eight copies are shifted by
            // nearly the same distance.
            font.Draw(c.Text!, c.TextStart, c.TextLength, c.Position + OutlineDirections[i] * w, c.FontSize, outline);
        }
    }

    private static void DrawRect(in UiDrawCommand c, Raylib_cs.Color color)
    {
        if (c.Size.X <= 0 || c.Size.Y <= 0) return;
        var rect = new Rectangle(c.Position, c.Size);
        float roundness = Math.Clamp(c.Roundness, 0f, 1f);
        // The corner radius is half the shorter side times the roundness: 200 x 40 at 0.5 gives 10
        // pixels, which Segments raises to its minimum of 12.
        if (roundness > 0) Raylib.DrawRectangleRounded(rect, roundness, Segments(MathF.Min(c.Size.X, c.Size.Y) * roundness * 0.5f), color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    private void DrawSprite(in UiDrawCommand c, Raylib_cs.Color color)
    {
        // The id is checked before Sprite.Get, so an unknown sprite draws nothing.
        if (c.Size.X <= 0 || c.Size.Y <= 0 || c.SpriteId < 0 || c.SpriteId >= Sprite.Count) return;
        var sprite = Sprite.Get(c.SpriteId);
        var texture = TextureOf(sprite);
        var src = c.SourceRect;
        if (src == Vector4.Zero) src = new Vector4(0, 0, 1, 1);
        // Fractions become texture pixels: (0.5, 0, 0.5, 1) of a 64 x 32 sprite is the 32 x 32
        // right half.
        var source = new Rectangle(src.X * sprite.Width, src.Y * sprite.Height, src.Z * sprite.Width, src.W * sprite.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(c.Position, c.Size), Vector2.Zero, 0f, color);
    }

    private static void DrawPie(in UiDrawCommand c, Raylib_cs.Color color)
    {
        float radius = MathF.Min(c.Size.X, c.Size.Y) * 0.5f;
        if (radius <= 0 || c.Extra == 0) return;
        var centre = c.Position + c.Size * 0.5f;
        // raylib measures from three o'clock, clockwise on screen.
        float start = c.Roundness;
        // At most one full turn either way; the sign survives, so a negative sweep runs
        // anticlockwise.
        float sweep = Math.Clamp(c.Extra, -360f, 360f);
        // The full circle's segments are shared out by the sweep: radius 100 has 60, so 90 degrees
        // gets 15. Small slices keep at least 4.
        int segments = Math.Max(4, (int)(Segments(radius) * MathF.Abs(sweep) / 360f));
        Raylib.DrawCircleSector(centre, radius, start, start + sweep, segments, color);
    }

    private static void DrawRing(in UiDrawCommand c, Raylib_cs.Color color)
    {
        float outer = MathF.Min(c.Size.X, c.Size.Y) * 0.5f;
        if (outer <= 0) return;
        // Extra is the thickness, measured inwards; at the outer radius or more the ring becomes a
        // full disc, and zero or less gives one pixel.
        float width = c.Extra > 0 ? MathF.Min(c.Extra, outer) : 1f;
        var centre = c.Position + c.Size * 0.5f;
        Raylib.DrawRing(centre, outer - width, outer, 0f, 360f, Segments(outer), color);
    }

    /// <summary>Enough segments that a curve of this radius looks round.</summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 12, 96);

    private Texture2D TextureOf(Sprite sprite)
    {
        // Grows both lists together until the id is a valid index; a default texture has Id 0,
        // which marks it as not uploaded yet.
        while (textures.Count <= sprite.Id)
        {
            textures.Add(default);
            versions.Add(-1);
        }
        var texture = textures[sprite.Id];
        if (texture.Id == 0)
        {
            // The pixels are pinned only for the call, as raylib copies them to the graphics card
            // before returning.
            fixed (byte* p = sprite.Pixels)
            {
                var image = new Image
                {
                    Data = p,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            textures[sprite.Id] = texture;
            versions[sprite.Id] = sprite.Version;
        }
        else if (versions[sprite.Id] != sprite.Version)
        {
            // Overwrites the existing texture at the size it was created with, so a sprite may
            // change its pixels between versions but must keep its width and height.
            fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(texture, p);
            versions[sprite.Id] = sprite.Version;
        }
        return texture;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < textures.Count; i++)
        {
            if (textures[i].Id != 0) Raylib.UnloadTexture(textures[i]);
        }
        textures.Clear();
    }
}
