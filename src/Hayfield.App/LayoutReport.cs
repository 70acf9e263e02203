/*
 * Builds one JSON object as text by appending to a single StringBuilder, so brackets, commas and
 * quotes are placed by hand. Build writes the sections in order: Rect adds entries for things that
 * already have a screen rectangle, and Point adds entries for world positions projected through
 * the main camera. Both take the same flag by reference to decide on a leading comma, so it must
 * be true again at the start of each array.
 */
using System.Globalization;
using System.Text;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.App;

/// <summary>
/// Where things show in the drawn frame, written beside a screenshot with <c>--layout FILE</c>: the window's
/// size, the HUD's panels, the world's labels that are showing, the farmer and the shops, in pixels from the
/// top left. What a person checks by eye on the picture, a script can check from this.
/// </summary>
internal static class LayoutReport
{
    public static string Build()
    {
        var size = Camera.ScreenSize;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"width\": {size.X:0}, \"height\": {size.Y:0},\n");

        sb.Append(" \"panels\": [");
        bool first = true;
        foreach (var panel in HudPanel.Active)
        {
            // A panel without a UiRect has no rectangle to report and is left out.
            if (panel.GetComponent<UiRect>() is not { } rect) continue;
            Rect(sb, ref first, panel.SceneObject.Name, rect.ScreenRect);
        }
        sb.Append("],\n \"labels\": [");
        first = true;
        var followers = new List<OnScreenFollower>();
        SceneObject.FindAll(followers);
        foreach (var f in followers)
        {
            if (!f.IsActiveAndEnabled || f.GetComponent<UiRect>() is not { } rect) continue;
            // A label counts as showing from half opacity up. Two nested groups at 0.7 multiply to
            // 0.49, so that label is dropped.
            if (GroupAlpha(f.Transform) < 0.5f) continue;
            Rect(sb, ref first, f.SceneObject.Name, rect.ScreenRect);
        }
        sb.Append("],\n \"farmer\": [");
        first = true;
        var players = new List<Humanoid_Player>();
        SceneObject.FindAll(players);
        foreach (var p in players) Point(sb, ref first, p.SceneObject.Name, p.Transform.Position, size);
        sb.Append("],\n \"shops\": [");
        first = true;
        var shops = new List<ResourcePurchaser>();
        SceneObject.FindAll(shops);
        foreach (var s in shops) Point(sb, ref first, s.SceneObject.Name, s.Transform.Position, size);
        sb.Append("]}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Multiplies the alpha of each UiGroup from the transform up to its root; with no group on the
    /// way the result stays 1.
    /// </summary>
    private static float GroupAlpha(Transform t)
    {
        float alpha = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<UiGroup>() is { } g) alpha *= g.Alpha;
        }
        return alpha;
    }

    private static void Rect(StringBuilder sb, ref bool first, string name, Rect r)
    {
        if (!first) sb.Append(", ");
        first = false;
        sb.Append(CultureInfo.InvariantCulture, $"{{\"name\": \"{Escape(name)}\", \"x\": {r.X:0.0}, \"y\": {r.Y:0.0}, \"w\": {r.Width:0.0}, \"h\": {r.Height:0.0}}}");
    }

    private static void Point(StringBuilder sb, ref bool first, string name, System.Numerics.Vector3 world, System.Numerics.Vector2 size)
    {
        var camera = Camera.Main;
        // Without a main camera nothing is appended and the flag is untouched, so the array stays
        // empty but valid.
        if (camera is null) return;
        var v = camera.WorldToViewportPoint(world);
        if (!first) sb.Append(", ");
        first = false;
        // Viewport coordinates are fractions with y running upward, so y is flipped: 0.25 on a 720
        // pixel high screen gives 540. Points outside the screen are still written, and a depth of
        // zero or less gives inFront false.
        sb.Append(CultureInfo.InvariantCulture,
            $"{{\"name\": \"{Escape(name)}\", \"x\": {v.X * size.X:0.0}, \"y\": {(1 - v.Y) * size.Y:0.0}, \"inFront\": {(v.Z > 0 ? "true" : "false")}}}");
    }

    /// <summary>
    /// Backslashes go first; the other way round, the ones added before quotes would be doubled
    /// too.
    /// </summary>
    private static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
}
