/*
 * Paints small vector icons by chaining shapes on a fresh IconPainter and turning the result into
 * a named sprite. Points are fractions of the icon, with y growing downwards: the roof of the
 * house peaks at 0.12 and its walls end at 0.86. Shapes that overlap depend on the order of the
 * calls, so backgrounds and shadows come first. Nothing is cached here; each call paints again.
 */
using System.Numerics;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Models;

/// <summary>Icons of the animal side: the badges' needs and the animal tools.</summary>
public static class AnimalIcons
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Shared by the wash badge and the sponge tool, so that the need and its tool match in colour.
    /// </summary>
    private static readonly Color Sponge = Color.FromHex("#FFD84A");
    private static readonly Color Foam = Color.FromHex("#BFE6FF");
    private static readonly Color Bucket = Color.FromHex("#6FA8DC");

    /// <summary>A yellow sponge in a few bubbles: the animal wants a wash.</summary>
    public static Sprite Clean() => new IconPainter()
        .Circle(V(0.26f, 0.28f), 0.12f, Foam)
        .Circle(V(0.74f, 0.24f), 0.09f, Foam)
        .Circle(V(0.82f, 0.5f), 0.07f, Foam)
        .Rect(V(0.18f, 0.42f), V(0.76f, 0.82f), Color.FromHex("#E0B52E"), 0.1f, -12)
        .Rect(V(0.2f, 0.38f), V(0.78f, 0.76f), Sponge, 0.1f, -12)
        .Circle(V(0.38f, 0.56f), 0.04f, Color.FromHex("#E0B52E"))
        .Circle(V(0.58f, 0.6f), 0.05f, Color.FromHex("#E0B52E"))
        .ToSprite("icon-need-clean");

    /// <summary>A house with an arrow into it: the animal wants carrying home.</summary>
    public static Sprite Home() => new IconPainter()
        .Polygon(Palette.Roof, V(0.12f, 0.46f), V(0.5f, 0.12f), V(0.88f, 0.46f))
        .Rect(V(0.22f, 0.44f), V(0.78f, 0.86f), Palette.Wall, 0.03f)
        .Rect(V(0.42f, 0.6f), V(0.58f, 0.86f), Palette.Bark, 0.02f)
        .Line(V(0.02f, 0.7f), V(0.34f, 0.7f), 0.08f, Palette.Accent)
        .Polygon(Palette.Accent, V(0.3f, 0.58f), V(0.44f, 0.7f), V(0.3f, 0.82f))
        .ToSprite("icon-need-home");

    /// <summary>
    /// The grip is the last shape and is tilted by 12 degrees, unlike the level barrel parts.
    /// </summary>
    public static Sprite Gun() => new IconPainter()
        .Rect(V(0.12f, 0.36f), V(0.86f, 0.5f), Palette.StoneDark, 0.04f)
        .Rect(V(0.5f, 0.3f), V(0.9f, 0.38f), Palette.Metal, 0.02f)
        .Rect(V(0.14f, 0.46f), V(0.36f, 0.8f), Palette.Handle, 0.05f, 12)
        .ToSprite("icon-gun");

    /// <summary>
    /// The bucket tapers from 0.6 wide at the rim to 0.4 at the base; the feed is centred on the
    /// rim line at y 0.4 and comes last to lie over bucket and handle.
    /// </summary>
    public static Sprite Feeder() => new IconPainter()
        .Polygon(Bucket, V(0.2f, 0.4f), V(0.8f, 0.4f), V(0.7f, 0.88f), V(0.3f, 0.88f))
        .Ring(V(0.5f, 0.38f), 0.3f, 0.04f, Palette.Metal)
        .Ellipse(V(0.5f, 0.4f), V(0.3f, 0.08f), Palette.Wheat)
        .ToSprite("icon-feeder");

    /// <summary>
    /// Level and with a single bubble, where the wash badge tilts its sponge and shows three.
    /// </summary>
    public static Sprite Cleaner() => new IconPainter()
        .Rect(V(0.18f, 0.3f), V(0.82f, 0.74f), Sponge, 0.12f)
        .Circle(V(0.36f, 0.48f), 0.05f, Color.FromHex("#E0B52E"))
        .Circle(V(0.6f, 0.56f), 0.06f, Color.FromHex("#E0B52E"))
        .Circle(V(0.78f, 0.22f), 0.09f, Foam)
        .ToSprite("icon-cleaner");

    /// <summary>
    /// The arms run from the shoulders at y 0.5 up to 0.12, above the head's centre, as if holding
    /// a load overhead.
    /// </summary>
    public static Sprite Carrier() => new IconPainter()
        .Circle(V(0.5f, 0.3f), 0.16f, Palette.Skin)
        .Rect(V(0.3f, 0.46f), V(0.7f, 0.9f), Palette.Shirt, 0.08f)
        .Line(V(0.32f, 0.5f), V(0.16f, 0.12f), 0.08f, Palette.Skin)
        .Line(V(0.68f, 0.5f), V(0.84f, 0.12f), 0.08f, Palette.Skin)
        .ToSprite("icon-carrier");
}
