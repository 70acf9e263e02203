/*
 * Draws the small pictures for goods, tools and markers out of flat shapes. A call makes a new
 * IconPainter, chains shape calls onto it and ends with ToSprite, which takes the sprite's name
 * and returns the Sprite; this class keeps no result between calls. Shapes cover one another in
 * call order, so bodies come first and highlights, bands and details last, and swapping two calls
 * can hide a detail.
 */
using System.Numerics;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Models;

/// <summary>Resource and tool icons, painted once, when first drawn.</summary>
public static class Icons
{
    private static readonly Color Outline = new(0.2f, 0.14f, 0.1f, 0.9f);

    /// <summary>
    /// Shorthand for a point in the icon's square, given as fractions from 0 to 1. Y grows
    /// downwards: the milk bottle's cap is at 0.1 and its base at 0.9.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The dark disc is centred 0.04 lower than the bright one of the same radius, so a dark
    /// crescent is left at the bottom and reads as the coin's thickness.
    /// </summary>
    public static Sprite Coin() => new IconPainter()
        .Circle(V(0.5f, 0.52f), 0.42f, Palette.CoinDark)
        .Circle(V(0.5f, 0.48f), 0.42f, Palette.Coin)
        .Ring(V(0.5f, 0.48f), 0.32f, 0.05f, Palette.CoinDark)
        .Rect(V(0.44f, 0.3f), V(0.56f, 0.66f), Palette.CoinDark, 0.03f)
        .ToSprite("icon-coin");

    /// <summary>
    /// The end face has to follow the log's tilt. The bark rectangle is centred at (0.47, 0.5) and
    /// turned by -20, which carries the middle of its right end, 0.35 away, to about (0.8, 0.38);
    /// the ellipse and ring sit there. Change the angle and both must move.
    /// </summary>
    public static Sprite Wood() => new IconPainter()
        .Rect(V(0.12f, 0.34f), V(0.82f, 0.66f), Palette.Bark, 0.1f, -20)
        .Ellipse(V(0.8f, 0.39f), V(0.12f, 0.16f), Palette.Wood, -20)
        .Ring(V(0.8f, 0.39f), 0.08f, 0.025f, Palette.Bark)
        .ToSprite("icon-wood");

    public static Sprite Stone() => new IconPainter()
        .Ellipse(V(0.5f, 0.56f), V(0.4f, 0.3f), Palette.StoneDark)
        .Ellipse(V(0.46f, 0.5f), V(0.34f, 0.26f), Palette.Stone)
        .Ellipse(V(0.36f, 0.42f), V(0.1f, 0.06f), Palette.White.WithAlpha(0.5f))
        .ToSprite("icon-stone");

    /// <summary>
    /// The caller supplies the name and the ear colour, so one drawing serves several crops; a
    /// different colour needs its own name to be told apart.
    /// </summary>
    public static Sprite Sheaf(string name, Color ears)
    {
        var p = new IconPainter();
        // Five stalks fan out from one foot at (0.5, 0.9). For i = -2 the stalk ends at x = 0.32
        // and its ear sits at 0.3, tilted -20; for i = 2 they are at 0.68 and 0.7, tilted 20.
        for (int i = -2; i <= 2; i++)
        {
            p.Line(V(0.5f, 0.9f), V(0.5f + i * 0.09f, 0.32f), 0.05f, Palette.GrassDark);
            p.Ellipse(V(0.5f + i * 0.1f, 0.24f), V(0.07f, 0.14f), ears, i * 10);
        }
        // Painted after the loop so that the band lies over the stalks it ties.
        p.Rect(V(0.36f, 0.6f), V(0.64f, 0.68f), Palette.Accent, 0.03f);
        return p.ToSprite(name);
    }

    public static Sprite Grass()
    {
        var p = new IconPainter();
        for (int i = 0; i < 5; i++)
        {
            // Blade centres run from 0.2 to 0.8 in steps of 0.15. A blade is 0.16 wide at the
            // foot, so neighbours overlap by 0.01 and leave no gap.
            float x = 0.2f + i * 0.15f;
            // Tips lean away from the middle blade and alternate in height: i = 0 ends at (0.12,
            // 0.16), i = 1 at (0.31, 0.28) and i = 2 straight up at (0.5, 0.16).
            p.Polygon(i % 2 == 0 ? Palette.Grass : Palette.GrassLight, V(x - 0.08f, 0.86f), V(x + 0.08f, 0.86f), V(x + (i - 2) * 0.04f, 0.16f + (i % 2) * 0.12f));
        }
        return p.ToSprite("icon-grass");
    }

    public static Sprite Meat() => new IconPainter()
        .Line(V(0.62f, 0.38f), V(0.86f, 0.14f), 0.1f, Palette.Milk)
        .Circle(V(0.88f, 0.12f), 0.07f, Palette.Milk)
        .Ellipse(V(0.42f, 0.58f), V(0.32f, 0.26f), Palette.Meat, -30)
        .Ellipse(V(0.38f, 0.6f), V(0.16f, 0.1f), Color.FromHex("#F08A86"), -30)
        .ToSprite("icon-meat");

    public static Sprite Milk() => new IconPainter()
        .Rect(V(0.3f, 0.34f), V(0.7f, 0.9f), Palette.Milk, 0.08f)
        .Rect(V(0.4f, 0.14f), V(0.6f, 0.36f), Palette.Milk, 0.03f)
        .Rect(V(0.38f, 0.1f), V(0.62f, 0.18f), Palette.Overalls, 0.03f)
        .Rect(V(0.3f, 0.5f), V(0.7f, 0.66f), Palette.Overalls, 0)
        .ToSprite("icon-milk");

    public static Sprite Wool() => new IconPainter()
        .Circle(V(0.34f, 0.56f), 0.2f, Palette.Wool)
        .Circle(V(0.62f, 0.52f), 0.24f, Palette.Wool)
        .Circle(V(0.5f, 0.36f), 0.2f, Palette.Wool)
        .Circle(V(0.5f, 0.62f), 0.2f, Color.FromHex("#E6E0D2"))
        .ToSprite("icon-wool");

    public static Sprite Egg() => new IconPainter()
        .Ellipse(V(0.5f, 0.55f), V(0.28f, 0.36f), Palette.Egg)
        .Ellipse(V(0.42f, 0.42f), V(0.07f, 0.1f), Palette.White.WithAlpha(0.7f))
        .ToSprite("icon-egg");

    /// <summary>
    /// The tail's point at x = 0.28 lies inside the body, whose left end is at 0.21, so the two
    /// shapes join without a gap.
    /// </summary>
    public static Sprite Fish() => new IconPainter()
        .Polygon(Palette.Fish, V(0.1f, 0.3f), V(0.28f, 0.5f), V(0.1f, 0.7f))
        .Ellipse(V(0.55f, 0.5f), V(0.34f, 0.2f), Palette.Fish)
        .Circle(V(0.74f, 0.45f), 0.04f, Palette.Boots)
        .ToSprite("icon-fish");

    /// <summary>
    /// The drop is a circle with a triangle on top. The triangle's lower corners, 0.23 from the
    /// centre line at y = 0.55, fall just inside the circle, which is about 0.25 wide to either
    /// side there, so the shared colour hides the joint.
    /// </summary>
    public static Sprite Water() => new IconPainter()
        .Circle(V(0.5f, 0.62f), 0.26f, Palette.Water)
        .Polygon(Palette.Water, V(0.5f, 0.1f), V(0.27f, 0.55f), V(0.73f, 0.55f))
        .Ellipse(V(0.42f, 0.62f), V(0.06f, 0.1f), Palette.White.WithAlpha(0.6f))
        .ToSprite("icon-water");

    public static Sprite Flour() => new IconPainter()
        .Ellipse(V(0.5f, 0.6f), V(0.32f, 0.3f), Palette.Flour)
        .Rect(V(0.4f, 0.2f), V(0.6f, 0.36f), Palette.Flour, 0.04f)
        .Rect(V(0.38f, 0.3f), V(0.62f, 0.36f), Palette.Bark, 0.02f)
        .ToSprite("icon-flour");

    public static Sprite Cheese() => new IconPainter()
        .Polygon(Palette.Cheese, V(0.12f, 0.72f), V(0.88f, 0.72f), V(0.88f, 0.3f))
        .Circle(V(0.62f, 0.6f), 0.06f, Palette.CoinDark)
        .Circle(V(0.78f, 0.5f), 0.04f, Palette.CoinDark)
        .ToSprite("icon-cheese");

    public static Sprite Planks() => new IconPainter()
        .Rect(V(0.1f, 0.28f), V(0.9f, 0.44f), Palette.Plank, 0.03f)
        .Rect(V(0.1f, 0.5f), V(0.9f, 0.66f), Palette.Plank, 0.03f)
        .Line(V(0.2f, 0.36f), V(0.5f, 0.36f), 0.015f, Palette.Wood)
        .Line(V(0.5f, 0.58f), V(0.8f, 0.58f), 0.015f, Palette.Wood)
        .ToSprite("icon-planks");

    public static Sprite Axe() => new IconPainter()
        .Line(V(0.25f, 0.85f), V(0.7f, 0.2f), 0.09f, Palette.Handle)
        .Polygon(Palette.Metal, V(0.55f, 0.12f), V(0.86f, 0.22f), V(0.78f, 0.48f), V(0.62f, 0.36f))
        .ToSprite("icon-axe");

    /// <summary>
    /// The head's last point, (0.6, 0.26), lies above the straight line between the two tips, which
    /// gives the curved pick shape. The outline is therefore concave, as in Star, and depends on
    /// Polygon filling such shapes.
    /// </summary>
    public static Sprite Pickaxe() => new IconPainter()
        .Line(V(0.3f, 0.85f), V(0.6f, 0.25f), 0.08f, Palette.Handle)
        .Polygon(Palette.Metal, V(0.2f, 0.3f), V(0.6f, 0.16f), V(0.92f, 0.36f), V(0.6f, 0.26f))
        .ToSprite("icon-pickaxe");

    public static Sprite Scythe() => new IconPainter()
        .Line(V(0.3f, 0.88f), V(0.55f, 0.14f), 0.07f, Palette.Handle)
        .Polygon(Palette.Metal, V(0.55f, 0.14f), V(0.9f, 0.3f), V(0.6f, 0.24f))
        .ToSprite("icon-scythe");

    /// <summary>
    /// Same coordinates as Axe with a coin-coloured head; a change to the shape of one has to be
    /// repeated in the other. GoldenScythe and GoldPump mirror Scythe and Pump in the same way.
    /// </summary>
    public static Sprite GoldenAxe() => new IconPainter()
        .Line(V(0.25f, 0.85f), V(0.7f, 0.2f), 0.09f, Palette.Handle)
        .Polygon(Palette.Coin, V(0.55f, 0.12f), V(0.86f, 0.22f), V(0.78f, 0.48f), V(0.62f, 0.36f))
        .ToSprite("icon-golden-axe");

    public static Sprite GoldenScythe() => new IconPainter()
        .Line(V(0.3f, 0.88f), V(0.55f, 0.14f), 0.07f, Palette.Handle)
        .Polygon(Palette.Coin, V(0.55f, 0.14f), V(0.9f, 0.3f), V(0.6f, 0.24f))
        .ToSprite("icon-golden-scythe");

    /// <summary>
    /// The metal reel at (0.3, 0.73) lies on the rod's own line, and the float's circle covers the
    /// lower end of the fishing line, so moving the rod means moving these too.
    /// </summary>
    public static Sprite Rod() => new IconPainter()
        .Line(V(0.18f, 0.88f), V(0.78f, 0.14f), 0.06f, Palette.Handle)
        .Line(V(0.78f, 0.14f), V(0.8f, 0.66f), 0.02f, Palette.White)
        .Circle(V(0.8f, 0.7f), 0.07f, Palette.Roof)
        .Circle(V(0.3f, 0.73f), 0.07f, Palette.Metal)
        .ToSprite("icon-rod");

    public static Sprite Pump() => new IconPainter()
        .Rect(V(0.36f, 0.3f), V(0.6f, 0.88f), Palette.Metal, 0.04f)
        .Rect(V(0.52f, 0.4f), V(0.86f, 0.48f), Palette.Metal, 0.02f)
        .Line(V(0.46f, 0.28f), V(0.14f, 0.12f), 0.07f, Palette.Handle)
        .Circle(V(0.78f, 0.62f), 0.1f, Palette.Water)
        .ToSprite("icon-pump");

    public static Sprite GoldPump() => new IconPainter()
        .Rect(V(0.36f, 0.3f), V(0.6f, 0.88f), Palette.Coin, 0.04f)
        .Rect(V(0.52f, 0.4f), V(0.86f, 0.48f), Palette.Coin, 0.02f)
        .Line(V(0.46f, 0.28f), V(0.14f, 0.12f), 0.07f, Palette.CoinDark)
        .Circle(V(0.78f, 0.62f), 0.1f, Palette.Water)
        .ToSprite("icon-pump-gold");

    /// <summary>A clock face: time left on a building's work.</summary>
    public static Sprite Clock() => new IconPainter()
        .Circle(V(0.5f, 0.5f), 0.42f, Palette.White)
        .Ring(V(0.5f, 0.5f), 0.42f, 0.07f, Palette.Accent)
        .Line(V(0.5f, 0.5f), V(0.5f, 0.24f), 0.06f, Palette.Bark)
        .Line(V(0.5f, 0.5f), V(0.68f, 0.58f), 0.06f, Palette.Bark)
        .ToSprite("icon-clock");

    /// <summary>
    /// The centre is at y = 0.52 rather than 0.5 because a five-pointed star reaches further up
    /// than down: the top point is at 0.10, the two lowest at about 0.86.
    /// </summary>
    public static Sprite Star() => new IconPainter()
        .Polygon(Palette.Coin, Star5(V(0.5f, 0.52f), 0.42f, 0.18f))
        .ToSprite("icon-star");

    /// <summary>A soft round knob (joystick knob, markers).</summary>
    public static Sprite Disc(string name, Color color) => new IconPainter(64).Circle(V(0.5f, 0.5f), 0.48f, color).ToSprite(name);

    /// <summary>
    /// Gives the outline of a five-pointed star as ten points in order round c, switching between
    /// the outer and inner radius.
    /// </summary>
    private static Vector2[] Star5(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and steps 36 degrees. With Star's
            // numbers, i = 0 gives (0.5, 0.10) on the outer radius and i = 1 about (0.61, 0.37) on
            // the inner one.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    internal static Color OutlineColor => Outline;
}
