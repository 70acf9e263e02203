using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Engine.Tests.UI;

/// <summary>Builds small UIs and steps frames with a fed pointer.</summary>
public abstract class UiFixture
{
    protected UiFixture()
    {
        Runtime.Reset();
        EngineInput.Reset();
        Camera.ResetAll();
        UiText.Measurer = new ApproximateTextMeasurer();
    }

    protected static Canvas MakeCanvas(float width = 1080, float height = 1920, int sortOrder = 0)
    {
        var o = new SceneObject("Canvas");
        var c = o.AddComponent<Canvas>();
        c.ScreenSize = new Vector2(width, height);
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child rect: anchored at the centre of its parent unless told otherwise.</summary>
    protected static UiRect Rect(Component parent, string name, Vector2 size, Vector2? anchor = null, Vector2? pos = null)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<UiRect>();
        r.SetAnchor(anchor ?? new Vector2(0.5f, 0.5f));
        r.SizeDelta = size;
        r.AnchoredPosition = pos ?? Vector2.Zero;
        return r;
    }

    protected static UiImage Image(Component parent, string name, Vector2 size, Color color, Vector2? pos = null)
    {
        var r = Rect(parent, name, size, null, pos);
        var img = r.SceneObject.AddComponent<UiImage>();
        img.Color = color;
        return img;
    }

    protected static UiDrawList Build()
    {
        var list = new UiDrawList();
        Canvas.BuildAll(list);
        return list;
    }

    /// <summary>One frame with the pointer at a screen point given with the origin top left, as the draw list uses.</summary>
    protected static void Frame(Vector2 topLeftPixel, bool held, float screenHeight = 1920)
    {
        EngineInput.FeedPointer(new Vector2(topLeftPixel.X, screenHeight - topLeftPixel.Y), held);
        EngineInput.BeginFrame();
        Runtime.Step(1f / 60f);
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.Equal(expected.X, actual.X, tolerance);
        Assert.Equal(expected.Y, actual.Y, tolerance);
    }

    protected static void AssertRect(Rect expected, Vector2 position, Vector2 size, float tolerance = 0.01f)
    {
        Assert.Equal(expected.X, position.X, tolerance);
        Assert.Equal(expected.Y, position.Y, tolerance);
        Assert.Equal(expected.Width, size.X, tolerance);
        Assert.Equal(expected.Height, size.Y, tolerance);
    }
}
