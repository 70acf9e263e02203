using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;

namespace Hayfield.Content.Templates;

/// <summary>Interface pieces that are made many times: flying icons and texts.</summary>
public static class UiTemplates
{
    /// <summary>How a flight moves: quick start, ease in; a pop in size halfway.</summary>
    private static readonly Curve FlyIn = Curve.Smooth((0f, 0f), (0.6f, 0.75f), (1f, 1f));
    private static readonly Curve PopScale = Curve.Smooth((0f, 0.6f), (0.35f, 1.3f), (1f, 0.8f));

    private static Template<FlyingResource>? flyingResource;
    private static Template<FlyingText>? flyingText;

    /// <summary>A resource icon flying from the world to a counter on the screen.</summary>
    public static Template<FlyingResource> FlyingResource => flyingResource ??= new("Flying resource", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(96, 96);
        var image = root.AddComponent<UiImage>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        var f = root.AddComponent<FlyingResource>();
        f.icon = image;
        f.duration = 0.55f;
        f.flyCurve = FlyIn;
        f.scaleCurve = PopScale;
        f.initialPoolSize = 16;
        return f;
    });

    /// <summary>A number flying from the world to a counter ("+5").</summary>
    public static Template<FlyingText> FlyingText => flyingText ??= new("Flying text", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(240, 80);
        var text = root.AddComponent<UiText>();
        text.FontSize = 52;
        text.Color = Palette.White;
        text.Alignment = TextAlignment.MiddleCenter;
        var f = root.AddComponent<FlyingText>();
        f.text = text;
        f.duration = 0.7f;
        f.flyCurve = FlyIn;
        f.scaleCurve = PopScale;
        return f;
    });
}
