using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Content.Templates;

/// <summary>The pieces the pop-up screens are built from: a dimmed backdrop, panels, labels and buttons.</summary>
internal static class PanelKit
{
    public static readonly Color Ink = Color.FromHex("#5A3A22");
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Green = Color.FromHex("#4CAF50");
    public static readonly Color Violet = Color.FromHex("#7E57C2");
    public static readonly Color Muted = Color.FromHex("#B8A48A");
    public static readonly Color Highlight = Color.FromHex("#2E9E44");

    /// <summary>A screen root over the whole canvas with its hidden content and a dimmed backdrop.</summary>
    public static (SceneObject Root, SceneObject Content) Screen(Transform parent, string name, Color? backdrop = null)
    {
        var root = new SceneObject(name, parent);
        root.AddComponent<UiRect>().Stretch();
        var content = new SceneObject("Content", root.Transform);
        content.AddComponent<UiRect>().Stretch();
        content.SetActive(false);
        var back = new SceneObject("Backdrop", content.Transform);
        back.AddComponent<UiRect>().Stretch();
        back.AddComponent<UiImage>().Color = backdrop ?? Backdrop;
        return (root, content);
    }

    /// <summary>
    /// A screen that closes on Escape or a tap on its dimmed backdrop: a root over the whole canvas, its hidden
    /// content and the backdrop; the panel on top is the caller's.
    /// </summary>
    public static (UIScreen Screen, SceneObject Content) ClosingScreen(Transform parent, string name, int level, Color backdrop)
    {
        var root = new SceneObject(name, parent);
        root.AddComponent<UiRect>().Stretch();
        var content = new SceneObject("Content", root.Transform);
        content.AddComponent<UiRect>().Stretch();
        content.SetActive(false);
        var screen = root.AddComponent<UIScreen>();
        screen.content = content;
        screen.Level = level;
        screen.closeOnEscape = true;
        var back = new SceneObject("Backdrop", content.Transform);
        back.AddComponent<UiRect>().Stretch();
        back.AddComponent<UiImage>().Color = backdrop;
        back.AddComponent<UiButton>().OnClick.Add(screen.Hide);
        return (screen, content);
    }

    /// <summary>A strip hung from the top centre of its parent, <paramref name="position"/> from that edge.</summary>
    public static UiRect TopStrip(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SetAnchor(new Vector2(0.5f, 1));
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    public static UiRect Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public static UiImage Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, float roundness = 0.12f)
    {
        var image = Rect(parent, name, position, size).SceneObject.AddComponent<UiImage>();
        image.Color = color;
        image.Roundness = roundness;
        return image;
    }

    public static UiText Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = Rect(parent, name, position, size).SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Ink;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A text whose rect the caller sizes and places.</summary>
    public static UiRect Text(Transform parent, string name, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        return rect;
    }

    /// <summary>A rounded button with a centred caption; the caption is returned for texts that change.</summary>
    public static (UiButton Button, UiText Caption, UiImage Image) Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color, float fontSize = 50)
    {
        var image = Panel(parent, name, position, size, color, 0.6f);
        var button = image.SceneObject.AddComponent<UiButton>();
        var text = Label(image.Transform, "Caption", caption, Vector2.Zero, size, fontSize, Palette.White);
        text.SceneObject.GetComponent<UiRect>()!.Stretch(12, 6, 12, 6);
        return (button, text, image);
    }

    public static UiImage Icon(Transform parent, string name, Sprite? sprite, Vector2 position, Vector2 size)
    {
        var image = Rect(parent, name, position, size).SceneObject.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Holds a piece at the top of its parent, so it stays there when the parent grows.</summary>
    public static void TopAnchored(UiRect r)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
        r.Pivot = new Vector2(0.5f, 1f);
    }

    /// <summary>Holds a piece at the bottom of its parent.</summary>
    public static void BottomAnchored(UiRect r)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
    }

    /// <summary>White centred text over its parent, inside the margins (left, bottom, right, top).</summary>
    public static UiText Caption(Transform parent, string text, float fontSize, (float Left, float Bottom, float Right, float Top) margins = default)
    {
        var o = new SceneObject("Text", parent);
        o.AddComponent<UiRect>().Stretch(margins.Left, margins.Bottom, margins.Right, margins.Top);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = Palette.White;
        t.Alignment = TextAlignment.MiddleCenter;
        return t;
    }

    /// <summary>Spans the bottom edge of its parent: the width is the parent's plus <paramref name="size"/>.X.</summary>
    public static void BottomStretched(UiRect r, Vector2 size, Vector2 position)
    {
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0.5f, 0);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
    }

    /// <summary>A bar along the bottom of <paramref name="parent"/> whose fill grows from the left; it starts at <paramref name="fillAmount"/>.</summary>
    public static UiImage BottomFill(Transform parent, string name, Vector2 size, Vector2 position, Color color, float roundness = 1f, float fillAmount = 0f)
    {
        var o = new SceneObject(name, parent);
        BottomStretched(o.AddComponent<UiRect>(), size, position);
        var fill = o.AddComponent<UiImage>();
        fill.Color = color;
        fill.Roundness = roundness;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = fillAmount;
        fill.RaycastTarget = false;
        return fill;
    }
    /// <summary>A horizontal bar whose fill grows from the left.</summary>
    public static UiImage Bar(Transform parent, string name, Vector2 position, Vector2 size, Color back, Color fill)
    {
        var b = Panel(parent, name, position, size, back, 1f);
        b.RaycastTarget = false;
        var f = Panel(b.Transform, "Fill", Vector2.Zero, size, fill, 1f);
        f.SceneObject.GetComponent<UiRect>()!.Stretch(6, 6, 6, 6);
        f.FillMethod = FillMethod.Horizontal;
        f.FillOrigin = FillOrigin.Left;
        f.FillAmount = 0f;
        f.RaycastTarget = false;
        return f;
    }
}
