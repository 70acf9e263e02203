using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Services;
using Hayfield.Game.UI;
using Hayfield.Game.World;
using static Hayfield.Content.Templates.PanelKit;

namespace Hayfield.Content.Templates;

/// <summary>
/// What the stand-in spots share: the glowing ring the farmer stands in, the label over a spot whose ring
/// fills while the farmer stays, the portals to other worlds and the screen that confirms a trip.
/// </summary>
public static class SpotTemplates
{
    /// <summary>The trip a portal offers, shared by every portal and the screen.</summary>
    public static readonly WorldChangeInfo Trip = new() { Name = "World change" };
    public static readonly GameEvent ShowWorldChangerScreen = new() { Name = "ShowWorldChangerScreen" };
    public static readonly GameEvent HideWorldChangerScreen = new() { Name = "HideWorldChangerScreen" };

    private static Sprite? portalIcon;

    public static Sprite PortalIcon => portalIcon ??= new IconPainter()
        .Circle(new Vector2(0.5f, 0.5f), 0.44f, Palette.Violet)
        .Ring(new Vector2(0.5f, 0.5f), 0.3f, 0.07f, Palette.Coin)
        .Ring(new Vector2(0.5f, 0.5f), 0.16f, 0.06f, Palette.White)
        .ToSprite("icon-portal");

    /// <summary>A ring on the ground at <paramref name="local"/> with the player trigger that its spot listens to.</summary>
    public static (SceneObject Ring, ActionTrigger Trigger) Ring(Transform parent, string name, Vector3 local, float radius)
    {
        var ring = new SceneObject(name, parent) { Layer = Layers.Spot };
        ring.Transform.LocalPosition = local;
        Part.Cylinder(ring.Transform, "Glow", Palette.Spot, new Vector3(0, 0.02f, 0), radius * 2f, 0.03f).Unlit = true;
        Part.Cylinder(ring.Transform, "Inner", Palette.Meadow, new Vector3(0, 0.035f, 0), radius * 2f - 0.35f, 0.03f);
        var volume = ring.AddComponent<SphereCollider>();
        volume.Radius = radius;
        volume.IsTrigger = true;
        return (ring, ring.AddComponent<ActionTrigger>());
    }

    /// <summary>An arch with a swirling disc: stand in its ring and the trip screen asks whether to go to <paramref name="title"/>.</summary>
    public static WorldChanger Portal(Transform parent, Vector3 at, string title, int scene, string analyticsName, Color color)
    {
        var root = new SceneObject("Portal to " + title, parent);
        root.SetActive(false);
        root.Transform.Position = at;
        Part.Box(root.Transform, "Post L", Palette.Stone, new Vector3(-1.0f, 1.2f, 0.6f), new Vector3(0.4f, 2.4f, 0.4f)).BlobShadow = true;
        Part.Box(root.Transform, "Post R", Palette.Stone, new Vector3(1.0f, 1.2f, 0.6f), new Vector3(0.4f, 2.4f, 0.4f));
        Part.Box(root.Transform, "Lintel", Palette.StoneDark, new Vector3(0, 2.55f, 0.6f), new Vector3(2.6f, 0.4f, 0.5f));
        var swirl = Part.Pivot(root.Transform, "Swirl", new Vector3(0, 1.2f, 0.6f));
        Part.Cylinder(swirl.Transform, "Disc", color, Vector3.Zero, 1.6f, 0.05f, new Vector3(90, 0, 0)).Unlit = true;
        Part.Cylinder(swirl.Transform, "Inner", Palette.White.WithAlpha(0.8f), new Vector3(0, 0, -0.03f), 0.8f, 0.05f, new Vector3(90, 0, 0)).Unlit = true;
        Part.Box(swirl.Transform, "Streak", Palette.Coin, new Vector3(0, 0, -0.05f), new Vector3(1.3f, 0.08f, 0.02f)).Unlit = true;
        swirl.AddComponent<ObjectSpinner>().rotation = new Vector3(0, 0, 120);
        var solid = new SceneObject("Solid", root.Transform);
        var box = solid.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.2f, 0.6f);
        box.Size = new Vector3(2.4f, 2.4f, 0.4f);
        solid.AddComponent<Engine.Navigation.NavObstacle>().Size = new Vector2(2.4f, 0.4f);
        var (_, trigger) = Ring(root.Transform, "Ring", new Vector3(0, 0, -0.9f), 1.2f);
        var changer = root.AddComponent<WorldChanger>();
        changer.title = title;
        changer.icon = PortalIcon;
        changer.scene = scene;
        changer.analyticsName = analyticsName;
        changer.worldChangeInfo = Trip;
        changer.duration = ShowgroundPortalSeconds;
        // A farmer coming back stands beside the ring, clear of it, on the arch's own side of the plot.
        changer.arrival = PortalArrival;
        changer.ShowWorldChangerScreenEvent = ShowWorldChangerScreen;
        changer.fillImage = WorldSign.TimerLabel(root.Name + " label", root.Transform, title, new Vector3(0, 3.4f, 0.6f), 260);
        trigger.onTriggerStay.Add(changer.OnTrigger_Player);
        trigger.onTriggerExit.Add(changer.OnTriggerExit_Player);
        root.SetActive(true);
        return changer;
    }

    public const float ShowgroundPortalSeconds = 1.2f;

    public static readonly Vector3 PortalArrival = new(-2.6f, 0, -0.9f);

    /// <summary>"Travel to ...?" with the world's icon: Go loads it, Stay (Escape) closes.</summary>
    public static WorldChangerScreen TripScreen(Transform hud)
    {
        var (root, content) = Screen(hud, "Trip screen");
        var screen = root.AddComponent<UIScreen>();
        screen.content = content;
        screen.Level = 0;
        screen.showEvent = ShowWorldChangerScreen;
        screen.hideEvent = HideWorldChangerScreen;
        var panel = Panel(content.Transform, "Panel", Vector2.Zero, new Vector2(820, 820), Palette.Wall, 0.08f);
        Label(panel.Transform, "Ask", "Travel to", new Vector2(0, 320), new Vector2(760, 80), 48, Ink.WithAlpha(0.8f));
        var title = Label(panel.Transform, "Title", "", new Vector2(0, 240), new Vector2(760, 100), 68);
        var glow = Panel(panel.Transform, "Glow", new Vector2(0, 30), new Vector2(260, 260), Palette.Plank, 1f);
        glow.RaycastTarget = false;
        var icon = Icon(glow.Transform, "Icon", null, Vector2.Zero, new Vector2(200, 200));
        Label(panel.Transform, "Note", "Your stack and level go with you.", new Vector2(0, -170), new Vector2(760, 70), 38, Ink.WithAlpha(0.7f));
        var (go, _, _) = Button(panel.Transform, "Go", "Go", new Vector2(180, -300), new Vector2(320, 120), Green, 50);
        var (stay, _, _) = Button(panel.Transform, "Stay", "Stay", new Vector2(-180, -300), new Vector2(320, 120), Muted, 50);
        var s = content.AddComponent<WorldChangerScreen>();
        s.worldChangeInfo = Trip;
        s.titleText = title;
        s.icon = icon;
        s.HideWorldChangerScreenEvent = HideWorldChangerScreen;
        go.OnClick.Add(s.OnAcceptButtonClicked);
        stay.OnClick.Add(s.OnCloseButtonClicked);
        // The keyboard's default stays; travelling is a choice of its own.
        screen.defaultButton = stay;
        screen.escapeButton = stay;
        return s;
    }
}
