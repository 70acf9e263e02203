using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.UI;

/// <summary>
/// The root of a UI: the objects below it are laid out in canvas units against a reference resolution
/// and scaled to the screen. Drawn in hierarchy order (depth first, siblings in order); canvases are drawn
/// by ascending <see cref="SortOrder"/>, so a higher one is on top.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> Empty = new();
    private int sortOrder;
    private Vector2? screenSize;

    /// <summary>The resolution the UI is authored at (portrait).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them a blend of the two in log space.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            Runtime.GetSystem<UiSystem>()?.SortCanvases();
        }
    }

    /// <summary>Screen size in pixels: set here, or else the camera's screen size.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize ?? Camera.ScreenSize;
        set => screenSize = value;
    }

    /// <summary>Goes back to following the camera's screen size.</summary>
    public void UseCameraScreenSize() => screenSize = null;

    /// <summary>The player's interface scale, applied to every canvas on top of its fit to the screen (1 = as authored).</summary>
    public static float UserScale
    {
        get => userScale;
        set => userScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    private static float userScale = 1f;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            // Blending the logarithms keeps a window twice as wide and half as tall at scale 1.
            float log = MathF.Log2(screen.X / reference.X) * (1 - match) + MathF.Log2(screen.Y / reference.Y) * match;
            return MathF.Pow(2f, log) * userScale;
        }
    }

    /// <summary>Size of the canvas in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>Active canvases in drawing order (ascending sort order, then order of enabling).</summary>
    public static IReadOnlyList<Canvas> All => Runtime.GetSystem<UiSystem>()?.Canvases ?? Empty;

    /// <summary>The first canvas in drawing order, or none.</summary>
    public static Canvas? First
    {
        get
        {
            var all = All;
            return all.Count > 0 ? all[0] : null;
        }
    }

    /// <summary>Clears the list and writes every active canvas into it, bottom first.</summary>
    public static void BuildAll(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        var all = All;
        for (int i = 0; i < all.Count; i++) all[i].BuildDrawList(list);
    }

    /// <summary>Appends this canvas's draw commands (pixels, origin top left) in drawing order.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!IsActiveAndEnabled) return;
        var ctx = new UiDrawContext(list, ScaleFactor, ScreenSize.Y);
        var root = RootNode();
        Emit(SceneObject, in root, in ctx);
        WalkChildren(Transform, in root, in ctx);
    }

    /// <summary>The topmost raycast target of this canvas under an input position (pixels, origin bottom left).</summary>
    public UiGraphic? Raycast(Vector2 inputPosition)
    {
        if (!IsActiveAndEnabled) return null;
        var root = RootNode();
        UiGraphic? hit = null;
        RaycastNode(SceneObject, in root, InputToCanvas(inputPosition), ref hit);
        return hit;
    }

    /// <summary>An input position (pixels, origin bottom left) to canvas units; both have the origin bottom left.</summary>
    public Vector2 InputToCanvas(Vector2 inputPosition)
    {
        float sf = ScaleFactor;
        return sf <= 0 ? Vector2.Zero : inputPosition / sf;
    }

    /// <summary>A rectangle in canvas units to screen pixels, origin top left.</summary>
    public Rect CanvasToScreen(Rect r)
    {
        float sf = ScaleFactor;
        return new Rect(r.X * sf, ScreenSize.Y - (r.Y + r.Height) * sf, r.Width * sf, r.Height * sf);
    }

    /// <summary>An input position (pixels, origin bottom left) to screen pixels with the origin at the top left.</summary>
    public Vector2 InputToScreen(Vector2 inputPosition) => new(inputPosition.X, ScreenSize.Y - inputPosition.Y);

    /// <summary>A viewport point (0..1, origin bottom left) to canvas units.</summary>
    public Vector2 ViewportToCanvas(Vector2 viewport) => viewport * Size;

    internal UiNode RootNode()
    {
        var node = UiNode.Root(Size);
        node.ApplyGroup(SceneObject);
        return node;
    }

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<UiRect>() is null) SceneObject.AddComponent<UiRect>();
    }

    protected internal override void OnEnable() => UiSystem.Ensure().AddCanvas(this);

    protected internal override void OnDisable() => Runtime.GetSystem<UiSystem>()?.RemoveCanvas(this);

    private static void WalkChildren(Transform t, in UiNode node, in UiDrawContext ctx)
    {
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            if (!child.ActiveSelf || !child.IsAlive) continue;
            var childNode = node.Child(child);
            // Nothing below a fully transparent group can show.
            if (childNode.Alpha <= 0f) continue;
            Emit(child, in childNode, in ctx);
            WalkChildren(child.Transform, in childNode, in ctx);
        }
    }

    private static void Emit(SceneObject o, in UiNode node, in UiDrawContext ctx)
    {
        if (node.Alpha <= 0f) return;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            if (o.GetComponentAt(i) is UiGraphic g && g.IsActiveAndEnabled) g.Emit(in node, in ctx);
        }
    }

    private static void RaycastNode(SceneObject o, in UiNode node, Vector2 canvasPoint, ref UiGraphic? hit)
    {
        // Hidden or non-blocking groups let the pointer through themselves and everything below them.
        if (node.Alpha <= 0f || !node.Raycasts) return;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            if (o.GetComponentAt(i) is UiGraphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.HitTest(in node, canvasPoint))
            {
                hit = g;
            }
        }
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            if (!child.ActiveSelf || !child.IsAlive) continue;
            var childNode = node.Child(child);
            RaycastNode(child, in childNode, canvasPoint, ref hit);
        }
    }
}

/// <summary>What a graphic needs to write its commands: the list and the canvas-to-pixel mapping.</summary>
internal readonly struct UiDrawContext
{
    public readonly UiDrawList List;
    public readonly float ScaleFactor;
    public readonly float ScreenHeight;

    public UiDrawContext(UiDrawList list, float scaleFactor, float screenHeight)
    {
        List = list;
        ScaleFactor = scaleFactor;
        ScreenHeight = screenHeight;
    }

    /// <summary>A canvas rectangle (origin bottom left) in pixels with the origin top left.</summary>
    public Rect ToPixels(Rect r) => new(r.X * ScaleFactor, ScreenHeight - (r.Y + r.Height) * ScaleFactor, r.Width * ScaleFactor, r.Height * ScaleFactor);
}
