using Hayfield.Engine.Rendering;

namespace Hayfield.Game.Minigames.GrassCutting;

/// <summary>A small picture a field's blades take their colours from, so a field shows stripes or patches.</summary>
public sealed class GrassTexture
{
    public GrassTexture(int width, int height, Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width < 1 || height < 1 || pixels.Length != width * height) throw new ArgumentException("A texture needs width x height pixels.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color[] Pixels { get; }

    /// <summary>
    /// The pixel at (x, y), with both clamped inside the picture: a blade on the field's far edge maps to
    /// the last column, not one past it.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return Pixels[y * Width + x];
    }
}
