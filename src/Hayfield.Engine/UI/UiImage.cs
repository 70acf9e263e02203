using System.Numerics;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.UI;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Where a fill starts: horizontal fills use Left (any but Right) or Right, vertical fills Bottom (any
/// but Top) or Top, radial fills all four.
/// </summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>A coloured rectangle or a tinted sprite, optionally partly filled (progress bars, timers).</summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills grow clockwise (as seen on the screen) unless cleared.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner roundness 0..1 of a plain rectangle.</summary>
    public float Roundness { get; set; }

    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle, placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(in UiNode node, in UiDrawContext ctx)
    {
        var color = FinalColor(Color, node.Alpha);
        if (color.A <= 0f) return;
        var px = ctx.ToPixels(node.CanvasRect);
        var sprite = Sprite;
        if (PreserveAspect && sprite is not null) px = FitAspect(px, sprite, GetComponent<UiRect>()?.Pivot ?? new Vector2(0.5f));
        if (px.Width <= 0 || px.Height <= 0) return;

        var source = new Vector4(0, 0, 1, 1);
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                if (fillAmount <= 0f) return;
                float w = px.Width * fillAmount;
                bool fromRight = FillOrigin == FillOrigin.Right;
                float x = fromRight ? px.X + px.Width - w : px.X;
                px = new Rect(x, px.Y, w, px.Height);
                source = new Vector4(fromRight ? 1 - fillAmount : 0, 0, fillAmount, 1);
                break;
            }
            case FillMethod.Vertical:
            {
                if (fillAmount <= 0f) return;
                float h = px.Height * fillAmount;
                bool fromTop = FillOrigin == FillOrigin.Top;
                // Pixels and sprite rows run downwards: a fill from the bottom keeps the lower part.
                float y = fromTop ? px.Y : px.Y + px.Height - h;
                px = new Rect(px.X, y, px.Width, h);
                source = new Vector4(0, fromTop ? 0 : 1 - fillAmount, 1, fillAmount);
                break;
            }
            case FillMethod.Radial360:
            {
                if (fillAmount <= 0f) return;
                float sweep = 360f * fillAmount;
                float origin = RadialOriginDegrees(FillOrigin);
                ref var pie = ref ctx.List.Add();
                pie.Kind = UiDrawKind.Pie;
                pie.Position = px.Min;
                pie.Size = px.Size;
                pie.Color = color;
                pie.Roundness = FillClockwise ? origin : origin - sweep;
                pie.Extra = sweep;
                return;
            }
        }

        ref var c = ref ctx.List.Add();
        c.Position = px.Min;
        c.Size = px.Size;
        c.Color = color;
        if (sprite is not null)
        {
            c.Kind = UiDrawKind.Sprite;
            c.SpriteId = sprite.Id;
            c.SourceRect = source;
        }
        else
        {
            c.Kind = UiDrawKind.Rect;
            c.Roundness = Math.Clamp(Roundness, 0f, 1f);
        }
    }

    /// <summary>Screen angles: 0 points right and angles grow clockwise, since pixel y runs down.</summary>
    internal static float RadialOriginDegrees(FillOrigin origin) => origin switch
    {
        FillOrigin.Bottom => 90f,
        FillOrigin.Right => 0f,
        FillOrigin.Top => 270f,
        _ => 180f,
    };

    private static Rect FitAspect(Rect px, Sprite sprite, Vector2 pivot)
    {
        float aspect = sprite.Width / (float)sprite.Height;
        float w = px.Width;
        float h = w / aspect;
        if (h > px.Height)
        {
            h = px.Height;
            w = h * aspect;
        }
        // The pivot is measured from the bottom; pixel y from the top.
        return new Rect(px.X + (px.Width - w) * pivot.X, px.Y + (px.Height - h) * (1 - pivot.Y), w, h);
    }
}

/// <summary>An outline circle inscribed in the rectangle (the joystick's ring).</summary>
public sealed class UiRing : UiGraphic
{
    /// <summary>Line width in canvas units.</summary>
    public float Width { get; set; } = 8f;

    internal override void Emit(in UiNode node, in UiDrawContext ctx)
    {
        var color = FinalColor(Color, node.Alpha);
        if (color.A <= 0f) return;
        var px = ctx.ToPixels(node.CanvasRect);
        if (px.Width <= 0 || px.Height <= 0) return;
        ref var c = ref ctx.List.Add();
        c.Kind = UiDrawKind.Ring;
        c.Position = px.Min;
        c.Size = px.Size;
        c.Color = color;
        c.Extra = Width * ctx.ScaleFactor * MathF.Abs(node.Scale.X);
    }
}
