using System.Numerics;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Models;

/// <summary>
/// Paints icons as simple vector shapes into an RGBA image when they are first drawn (no image files ship).
/// Shapes are anti-aliased by coverage sampling and composited front to back in call order.
/// </summary>
public sealed class IconPainter
{
    private const int Samples = 4;

    // Icons by name: the same icon asked for again (each time a scene is built) is the same sprite.
    private static readonly Dictionary<string, Sprite> named = new(StringComparer.Ordinal);

    // Each shape with the box (icon coordinates) outside of which it covers nothing: only pixels in it are sampled.
    private readonly List<(Func<Vector2, bool> Inside, Color Color, Vector2 Min, Vector2 Max)> shapes = new();

    public IconPainter(int size = 96)
    {
        Size = size;
    }

    public int Size { get; }

    /// <summary>Adds a shape, painted when the sprite's pixels are first read.</summary>
    private void Fill(Func<Vector2, bool> inside, Color color, Vector2 min, Vector2 max) => shapes.Add((inside, color, min, max));

    /// <summary>Paints where the shape covers, in 0..1 icon coordinates (origin top left).</summary>
    private void Paint(Func<Vector2, bool> inside, Color color, Vector2 min, Vector2 max, Layers into, int fromRow, int toRow)
    {
        var (r, g, b, a) = into;
        float inv = 1f / Size;
        // A pixel's samples lie inside it; a pixel of margin each side keeps a sample on the box's edge.
        int x0 = Pixel(min.X) - 1, x1 = Pixel(max.X) + 1, y0 = Pixel(min.Y) - 1, y1 = Pixel(max.Y) + 1;
        for (int y = Math.Max(fromRow, y0); y < toRow && y <= y1; y++)
        {
            for (int x = Math.Max(0, x0); x < Size && x <= x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) * inv, (y + (sy + 0.5f) / Samples) * inv);
                        if (inside(p)) hits++;
                    }
                }
                if (hits == 0) continue;
                float cover = hits / (float)(Samples * Samples) * color.A;
                int i = y * Size + x;
                // Source over destination.
                r[i] = color.R * cover + r[i] * (1 - cover);
                g[i] = color.G * cover + g[i] * (1 - cover);
                b[i] = color.B * cover + b[i] * (1 - cover);
                a[i] = cover + a[i] * (1 - cover);
            }
        }
    }

    // The pixel column (or row) of an icon coordinate, kept in int range for shapes far outside the icon.
    private int Pixel(float v) => float.IsFinite(v) ? (int)MathF.Floor(Math.Clamp(v, -1f, 2f) * Size) : (v > 0 ? 2 * Size : -Size);

    // The square round a shape that lies within reach of its centre.
    private static (Vector2 Min, Vector2 Max) Around(Vector2 centre, float reach) => (centre - new Vector2(reach), centre + new Vector2(reach));

    public IconPainter Circle(Vector2 centre, float radius, Color color)
    {
        float r2 = radius * radius;
        var (min, max) = Around(centre, MathF.Abs(radius));
        Fill(p => Vector2.DistanceSquared(p, centre) <= r2, color, min, max);
        return this;
    }

    public IconPainter Ellipse(Vector2 centre, Vector2 radii, Color color, float rotationDegrees = 0)
    {
        float c = MathF.Cos(-rotationDegrees * MathF.PI / 180f), s = MathF.Sin(-rotationDegrees * MathF.PI / 180f);
        Fill(p =>
        {
            var d = p - centre;
            var q = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) / radii;
            return q.LengthSquared() <= 1;
        }, color, Around(centre, MathF.Max(MathF.Abs(radii.X), MathF.Abs(radii.Y))).Min, Around(centre, MathF.Max(MathF.Abs(radii.X), MathF.Abs(radii.Y))).Max);
        return this;
    }

    public IconPainter Ring(Vector2 centre, float radius, float width, Color color)
    {
        float outer = radius * radius, inner = (radius - width) * (radius - width);
        Fill(p =>
        {
            float d = Vector2.DistanceSquared(p, centre);
            return d <= outer && d >= inner;
        }, color, Around(centre, MathF.Abs(radius)).Min, Around(centre, MathF.Abs(radius)).Max);
        return this;
    }

    /// <summary>A rectangle, optionally rounded and turned about its centre.</summary>
    public IconPainter Rect(Vector2 min, Vector2 max, Color color, float cornerRadius = 0, float rotationDegrees = 0)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float c = MathF.Cos(-rotationDegrees * MathF.PI / 180f), s = MathF.Sin(-rotationDegrees * MathF.PI / 180f);
        Fill(p =>
        {
            var d = p - centre;
            var q = new Vector2(MathF.Abs(d.X * c - d.Y * s), MathF.Abs(d.X * s + d.Y * c));
            var k = q - half + new Vector2(cornerRadius);
            if (k.X > cornerRadius || k.Y > cornerRadius) return false;
            if (k.X <= 0 || k.Y <= 0) return true;
            return k.LengthSquared() <= cornerRadius * cornerRadius;
        }, color, Around(centre, (MathF.Abs(half.X) + MathF.Abs(half.Y)) + MathF.Abs(cornerRadius)).Min, Around(centre, (MathF.Abs(half.X) + MathF.Abs(half.Y)) + MathF.Abs(cornerRadius)).Max);
        return this;
    }

    /// <summary>A filled polygon (even-odd rule).</summary>
    public IconPainter Polygon(Color color, params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        Fill(p =>
        {
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var pi = points[i];
                var pj = points[j];
                if ((pi.Y > p.Y) != (pj.Y > p.Y) && p.X < (pj.X - pi.X) * (p.Y - pi.Y) / (pj.Y - pi.Y) + pi.X) inside = !inside;
            }
            return inside;
        }, color, Bounds(points).Min, Bounds(points).Max);
        return this;
    }

    /// <summary>A thick line with round ends.</summary>
    public IconPainter Line(Vector2 from, Vector2 to, float width, Color color)
    {
        float hw2 = width * width * 0.25f;
        var d = to - from;
        float len2 = Math.Max(d.LengthSquared(), 1e-9f);
        Fill(p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - from, d) / len2, 0, 1);
            return Vector2.DistanceSquared(p, from + d * t) <= hw2;
        }, color, Vector2.Min(from, to) - new Vector2(MathF.Abs(width) * 0.5f), Vector2.Max(from, to) + new Vector2(MathF.Abs(width) * 0.5f));
        return this;
    }

    /// <summary>The icon as a sprite, painted when first drawn; one sprite per name.</summary>
    public Sprite ToSprite(string name)
    {
        lock (named)
        {
            if (named.TryGetValue(name, out var known)) return known;
            var sprite = new Sprite(name, Size, Size, Render);
            named.Add(name, sprite);
            return sprite;
        }
    }

    private readonly record struct Layers(float[] R, float[] G, float[] B, float[] A);

    // Bands of rows are painted side by side: a pixel takes the shapes in their order whichever thread paints it.
    private const int Bands = 4;

    private byte[] Render()
    {
        var layers = new Layers(new float[Size * Size], new float[Size * Size], new float[Size * Size], new float[Size * Size]);
        int rows = (Size + Bands - 1) / Bands;
        Parallel.For(0, Bands, band =>
        {
            int from = band * rows, to = Math.Min(Size, from + rows);
            foreach (var (inside, color, min, max) in shapes) Paint(inside, color, min, max, layers, from, to);
        });
        var (r, g, b, a) = layers;
        var px = new byte[Size * Size * 4];
        for (int i = 0; i < Size * Size; i++)
        {
            float alpha = a[i];
            // Stored straight (not premultiplied).
            float inv = alpha > 1e-6f ? 1f / alpha : 0;
            px[i * 4] = ToByte(r[i] * inv);
            px[i * 4 + 1] = ToByte(g[i] * inv);
            px[i * 4 + 2] = ToByte(b[i] * inv);
            px[i * 4 + 3] = ToByte(alpha);
        }
        return px;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Vector2[] points)
    {
        if (points.Length == 0) return (Vector2.Zero, Vector2.Zero);
        Vector2 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
