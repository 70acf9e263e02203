/*
 * Builds the HUD's round alerts in code and wires the components that show them. FullStorage and
 * MissingResource are templates made on first use: both start from Body, which lays out disc, ring
 * and icon and attaches one shared animator controller, then add their own red mark and alert
 * component. Manager puts the alert column on the HUD and hands over the missing-resource
 * prototype, while StorageAlerter pairs storages with icons and takes the full-storage prototype.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.Content.Templates;

/// <summary>
/// The round alerts on the right of the HUD: a full storage (its icon under a "FULL" band) and a resource
/// the farm lacks (its icon with a red mark). One shows every <see cref="Interval"/> seconds while any is due.
/// </summary>
public static class AlertTemplates
{
    /// <summary>Seconds between two alerts.</summary>
    public const float Interval = 6f;

    /// <summary>Seconds an alert stays on screen, pop-in and shrink included.</summary>
    public const float ShowSeconds = 3.2f;

    /// <summary>
    /// Side of the square an alert is laid out in. The band's width and the manager's column follow
    /// it, but the icon inset, ring width and red mark are fixed numbers to adjust by hand.
    /// </summary>
    public const float Size = 150f;

    private static readonly Color AlertRed = Color.FromHex("#E2453C");

    private static Template<CircularAlert_FullResourceStorage>? full;
    private static Template<CircularAlert_MissingResource>? missing;
    private static AnimatorController? show;

    public static Template<CircularAlert_FullResourceStorage> FullStorage => full ??= new("Alert full storage", root =>
    {
        // Body returns the icon and gives out the animated child; the band hangs from that child
        // so that it scales along with the disc.
        var icon = Body(root, out var body);
        var band = new SceneObject("Band", body.Transform);
        var br = band.AddComponent<UiRect>();
        // Centred 6 units above the bottom edge: at 46 high the band runs from 17 below that edge
        // to 29 above it, and 0.9 of Size makes it 135 wide.
        br.AnchorMin = br.AnchorMax = new Vector2(0.5f, 0);
        br.Pivot = new Vector2(0.5f, 0.5f);
        br.AnchoredPosition = new Vector2(0, 6);
        br.SizeDelta = new Vector2(Size * 0.9f, 46);
        var bi = band.AddComponent<UiImage>();
        bi.Color = AlertRed;
        bi.Roundness = 1f;
        bi.RaycastTarget = false;
        PanelKit.Caption(band.Transform, "FULL", 34);
        var a = root.AddComponent<CircularAlert_FullResourceStorage>();
        a.icon = icon;
        a.initialPoolSize = 2;
        return a;
    });

    public static Template<CircularAlert_MissingResource> MissingResource => missing ??= new("Alert missing resource", root =>
    {
        var icon = Body(root, out var body);
        var mark = new SceneObject("Mark", body.Transform);
        var mr = mark.AddComponent<UiRect>();
        // Centred 18 units in from the top right corner, so the 56-unit mark reaches 10 units past
        // the square on those two sides.
        mr.AnchorMin = mr.AnchorMax = new Vector2(1, 1);
        mr.Pivot = new Vector2(0.5f, 0.5f);
        mr.AnchoredPosition = new Vector2(-18, -18);
        mr.SizeDelta = new Vector2(56, 56);
        var mi = mark.AddComponent<UiImage>();
        mi.Color = AlertRed;
        mi.Roundness = 1f;
        mi.RaycastTarget = false;
        PanelKit.Caption(mark.Transform, "!", 44);
        var a = root.AddComponent<CircularAlert_MissingResource>();
        a.resourceIcon = icon;
        a.initialPoolSize = 2;
        return a;
    });

    /// <summary>The white disc with a red ring that pops in, holds and shrinks away; returns the icon image.</summary>
    private static UiImage Body(SceneObject root, out SceneObject body)
    {
        root.AddComponent<UiRect>().SizeDelta = new Vector2(Size, Size);
        body = new SceneObject("Body", root.Transform);
        body.AddComponent<UiRect>().Stretch();
        var disc = body.AddComponent<UiImage>();
        disc.Color = Palette.White;
        disc.Roundness = 1f;
        disc.RaycastTarget = false;
        var ring = new SceneObject("Ring", body.Transform);
        ring.AddComponent<UiRect>().Stretch();
        var r = ring.AddComponent<UiRing>();
        r.Width = 9;
        r.Color = AlertRed;
        r.RaycastTarget = false;
        var iconObject = new SceneObject("Icon", body.Transform);
        iconObject.AddComponent<UiRect>().Stretch(26, 26, 26, 26);
        var icon = iconObject.AddComponent<UiImage>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        root.AddComponent<Animator>().Controller = show ??= ShowController();
        return icon;
    }

    private static AnimatorController ShowController()
    {
        // Both bounds are fractions of the clip, as t is: 0.25 / 3.2 is about 0.078, and 1 - 0.2 /
        // 3.2 is 0.9375. Dividing by ShowSeconds keeps the pop at 0.25 s and the shrink at 0.2 s
        // if the total changes.
        float pop = 0.25f / ShowSeconds, leave = 1f - 0.2f / ShowSeconds;
        // The path "Body" must match the name given to the child in Body, since the clip finds its
        // target by it.
        var clip = new AnimationClip("Show", ShowSeconds, loop: false)
            .Add("Body", AnimatedProperty.LocalScale, t =>
            {
                // The pop follows a quarter sine from 0 up to 1.15. The hold breathes by 6 percent
                // once a second, as the fraction is turned back into seconds. The shrink falls in
                // a straight line, passing 0.5 at t = 0.96875.
                float s = t < pop ? 1.15f * MathF.Sin(t / pop * MathF.PI * 0.5f)
                    : t > leave ? 1f - (t - leave) / (1f - leave)
                    : 1f + 0.06f * MathF.Sin((t - pop) * ShowSeconds * MathF.Tau);
                return new Vector3(MathF.Max(0f, s));
            })
            .AddEvent(1f, nameof(CircularAlert.OnAnimated));
        var c = new AnimatorController("Circular alert");
        var layer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        layer.AddState("Show", clip);
        layer.DefaultState = "Show";
        return c;
    }

    /// <summary>The manager on the HUD with the column its alerts show in, under the settings gear on the right.</summary>
    public static CircularAlertManager Manager(Transform hud)
    {
        var o = new SceneObject("Alerts", hud);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(1, 1);
        rect.AnchoredPosition = new Vector2(-40, -300);
        rect.SizeDelta = new Vector2(Size, Size);
        var holder = new SceneObject("Holder", o.Transform);
        holder.AddComponent<UiRect>().Stretch();
        var m = o.AddComponent<CircularAlertManager>();
        m.alertHolder = holder.Transform;
        m.interval = Interval;
        o.AddComponent<MissingResourceAlerter>().alertPrefab = MissingResource.Prototype;
        return m;
    }

    /// <summary>Watches the storages: each one that fills up is shown once, with its kind's icon.</summary>
    public static FullResourceStorageAlerter StorageAlerter(Transform parent, IEnumerable<ResourceStorage> storages)
    {
        var o = new SceneObject("Full storage alerts", parent);
        var a = o.AddComponent<FullResourceStorageAlerter>();
        a.alertPrefab = FullStorage.Prototype;
        // A storage with no resource, or whose resource has no highlighted icon, falls back to the
        // wheat icon. The sequence is walked once, so storages added to it afterwards aren't
        // picked up here.
        foreach (var s in storages) a.resourceStorages.Add(new ResourceStorageInfo { resourceStorage = s, icon = s.resource?.HighlightedIcon ?? ResourceKinds.Wheat.Icon });
        return a;
    }
}
