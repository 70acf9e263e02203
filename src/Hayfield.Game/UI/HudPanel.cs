using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;

namespace Hayfield.Game.UI;

/// <summary>
/// Marks a panel of the heads-up display (a counter, the level bar, a button) that labels over the world
/// keep clear of, so a panel never hides what a label says. Only enabled panels of active objects count.
/// </summary>
public sealed class HudPanel : Component
{
    private static readonly RuntimeList<HudPanel> panels = new();

    // Every label asks about every panel each frame; a panel's rectangle is laid out once a frame.
    private static readonly List<Rect> rects = new(32);
    private static int rectsFrame = -1;
    private static int rectsGeneration = -1;

    /// <summary>Room kept around the panel, in canvas units.</summary>
    public float margin = 8f;

    private UiRect? rect;

    public static IReadOnlyList<HudPanel> Active => panels.Items;

    /// <summary>The panel's rectangle in canvas units (origin bottom left), margin included.</summary>
    public Rect CanvasRect
    {
        get
        {
            rect ??= GetComponent<UiRect>();
            if (rect is null) return default;
            var r = rect.CanvasRect;
            return new Rect(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
        }
    }

    protected override void OnEnable()
    {
        panels.Items.Add(this);
        rectsFrame = -1;
    }

    protected override void OnDisable()
    {
        panels.Items.Remove(this);
        rectsFrame = -1;
    }

    private static List<Rect> Rects()
    {
        if (rectsFrame == Time.FrameCount && rectsGeneration == Runtime.Generation) return rects;
        rectsFrame = Time.FrameCount;
        rectsGeneration = Runtime.Generation;
        rects.Clear();
        var active = panels.Items;
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i].CanvasRect;
            if (p.Width > 0 && p.Height > 0) rects.Add(p);
        }
        return rects;
    }

    /// <summary>Whether a label of <paramref name="size"/> at <paramref name="centre"/> (canvas units) lies on any panel.</summary>
    public static bool Overlaps(Vector2 centre, Vector2 size)
    {
        var half = size * 0.5f;
        var all = Rects();
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (centre.X + half.X > p.X && centre.X - half.X < p.X + p.Width && centre.Y + half.Y > p.Y && centre.Y - half.Y < p.Y + p.Height) return true;
        }
        return false;
    }

    /// <summary>
    /// Moves a label's centre (canvas units) the least distance that takes a label of <paramref name="size"/>
    /// off every panel; a few rounds settle labels pushed from one panel onto another.
    /// </summary>
    public static Vector2 KeepClear(Vector2 centre, Vector2 size)
    {
        var half = size * 0.5f;
        var all = Rects();
        for (int round = 0; round < 3; round++)
        {
            bool moved = false;
            for (int i = 0; i < all.Count; i++)
            {
                var p = all[i];
                float left = centre.X + half.X - p.X;            // push left by this
                float right = p.X + p.Width - (centre.X - half.X); // push right by this
                float down = centre.Y + half.Y - p.Y;            // push down by this
                float up = p.Y + p.Height - (centre.Y - half.Y);   // push up by this
                if (left <= 0 || right <= 0 || down <= 0 || up <= 0) continue;
                float best = MathF.Min(MathF.Min(left, right), MathF.Min(down, up));
                if (best == down) centre.Y -= down;
                else if (best == up) centre.Y += up;
                else if (best == left) centre.X -= left;
                else centre.X += right;
                moved = true;
            }
            if (!moved) break;
        }
        return centre;
    }
}
