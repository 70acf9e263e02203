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
    private static readonly List<HudPanel> active = new();

    /// <summary>Room kept around the panel, in canvas units.</summary>
    public float margin = 8f;

    private UiRect? rect;

    public static IReadOnlyList<HudPanel> Active => active;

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

    protected override void OnEnable() => active.Add(this);

    protected override void OnDisable() => active.Remove(this);

    /// <summary>Whether a label of <paramref name="size"/> at <paramref name="centre"/> (canvas units) lies on any panel.</summary>
    public static bool Overlaps(Vector2 centre, Vector2 size)
    {
        var half = size * 0.5f;
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i].CanvasRect;
            if (p.Width <= 0 || p.Height <= 0) continue;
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
        for (int round = 0; round < 3; round++)
        {
            bool moved = false;
            for (int i = 0; i < active.Count; i++)
            {
                var p = active[i].CanvasRect;
                if (p.Width <= 0 || p.Height <= 0) continue;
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
