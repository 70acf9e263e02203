/*
 * Builds the two golden tool pickups and the HUD row as templates, each made on first access and
 * then kept in a static field. Both pickups go through one shared builder and differ in tool,
 * duration, ad requirement, texts and blade shape. Spawners hands the pickup prototypes to the
 * components that drop them, and List hands the row prototype to the HUD list.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.Content.Templates;

/// <summary>
/// The timed golden tools: the golden scythe that drops now and then where wheat or grass is cut (free), the
/// golden axe that drops where wild animals fall (for an ad), and the HUD list of the seconds each has left.
/// </summary>
public static class TimedToolTemplates
{
    /// <summary>
    /// Becomes the pickup's toolDuration, separate from PickupLifetime: a scythe may lie for 60
    /// seconds but, once taken, is given for 30.
    /// </summary>
    public const float GoldenScytheSeconds = 30f;
    /// <summary>
    /// This range and the cut count below both go to the scythe spawner, so tune them together.
    /// </summary>
    public static readonly Vector2Range ScytheDropEvery = new(40f, 70f);
    public static readonly IntRange ScytheDropAfterCuts = new(15, 25);

    public const float GoldenAxeSeconds = 45f;
    /// <summary>
    /// The kill count, interval and play time go to one spawner as its separate thresholds for axe
    /// drops.
    /// </summary>
    public const int AxeDropAfterKills = 3;
    public const float AxeDropEvery = 60f;
    public const float AxeDropAfterPlaySeconds = 120f;
    public const float PickupLifetime = 60f;

    /// <summary>Timed tools there are (the golden scythe and axe): the most the HUD list shows at once.</summary>
    public const int Kinds = 2;

    /// <summary>
    /// Null until the matching property is first read; later reads return the same template, so the
    /// drops and the tester command share one prototype per tool.
    /// </summary>
    private static Template<ToolPickup>? scythePickup;
    private static Template<ToolPickup>? axePickup;
    private static Template<CustomToolDisplayer>? row;

    public static Template<ToolPickup> GoldenScythePickup => scythePickup ??= new("Golden scythe pickup", root =>
        Pickup(root, ToolTemplates.GoldenScythe.Prototype, GoldenScytheSeconds, requiresAd: false,
            "Golden scythe", "Reaps golden wheat for a while.", p => Part.Box(p, "Blade", Palette.Coin, new Vector3(0.2f, 0.9f, 0), new Vector3(0.6f, 0.08f, 0.05f), new Vector3(0, 0, -20))));

    /// <summary>
    /// The only pickup built with requiresAd true; its blade is upright and set at height 1.0, near
    /// the top of the handle.
    /// </summary>
    public static Template<ToolPickup> GoldenAxePickup => axePickup ??= new("Golden axe pickup", root =>
        Pickup(root, ToolTemplates.GoldenAxe.Prototype, GoldenAxeSeconds, requiresAd: true,
            "Golden axe", "Fells trees in a stroke or two for a while.", p => Part.Box(p, "Blade", Palette.Coin, new Vector3(0, 1.0f, 0.2f), new Vector3(0.06f, 0.3f, 0.3f))));

    /// <summary>A golden tool turning over a glowing disc; touched, it goes to the farmer.</summary>
    private static ToolPickup Pickup(SceneObject root, Tool tool, float seconds, bool requiresAd, string title, string description, Action<Transform> blade)
    {
        root.Layer = Layers.Pickup;
        // Kinematic, so forces and gravity do not move it; the drop's motion is described by the
        // hop values set below.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        // Centre 0.5 with radius 0.6 spans heights -0.1 to 1.1, so the trigger reaches the ground
        // and most of the tool.
        trigger.Center = new Vector3(0, 0.5f, 0);
        trigger.IsTrigger = true;
        // Parented to the root rather than to the model, so the disc stays still while the tool
        // turns.
        Part.Cylinder(root.Transform, "Glow", Palette.Coin.WithAlpha(0.55f), new Vector3(0, 0.03f, 0), 1.3f, 0.02f).Unlit = true;
        var model = new SceneObject("Model", root.Transform);
        Part.Cylinder(model.Transform, "Handle", Palette.Handle, new Vector3(0, 0.7f, 0), 0.07f, 0.9f, new Vector3(0, 0, 20));
        // The caller's blade is built under the same model as the handle, so the spinner added
        // next turns both as one piece.
        blade(model.Transform);
        model.AddComponent<ObjectSpinner>().rotation = new Vector3(0, 120, 0);
        var p = root.AddComponent<ToolPickup>();
        p.toolPrefab = tool;
        p.toolDuration = seconds;
        p.requiresAd = requiresAd;
        p.title = title;
        p.description = description;
        p.triggerCollider = trigger;
        p.heightCurve = PickupTemplates.Hop;
        p.maxHeight = PickupTemplates.HopHeight;
        p.dropDuration = PickupTemplates.HopDuration;
        p.timeout = PickupLifetime;
        // Set together with timeout, which holds the 60 second lifetime.
        p.hasTimeout = true;
        // A drop can come while the last one still lies there (they stay a minute).
        p.initialPoolSize = 2;
        return p;
    }

    /// <summary>The drops, placed once in the farm.</summary>
    public static void Spawners(Transform? parent)
    {
        // Each call creates another object with its own spawners, so a second call in the same
        // farm would double the drop sources.
        var o = new SceneObject("Timed tool drops", parent);
        var scythe = o.AddComponent<CustomScytheSpawner>();
        scythe.intervalRange = ScytheDropEvery;
        scythe.plantCountRange = ScytheDropAfterCuts;
        // Reading Prototype here builds the pickup template if nothing has asked for it yet.
        scythe.toolPickupPrefab = GoldenScythePickup.Prototype;
        var hunt = o.AddComponent<CustomToolSpawner>();
        hunt.toolPickupPrefabs.Add(GoldenAxePickup.Prototype);
        hunt.minimumKillCount = AxeDropAfterKills;
        hunt.minimumInterval = AxeDropEvery;
        hunt.requiredPlayTime = AxeDropAfterPlaySeconds;
        var offers = o.AddComponent<ToolAdOffers>();
        offers.rvInfo = AdTemplates.RewardedOffer;
        offers.ShowRVScreenEvent = AdTemplates.ShowRVScreen;
    }

    /// <summary>One row: the tool's icon on a dark pill, a bar that empties and the seconds left.</summary>
    public static Template<CustomToolDisplayer> Row => row ??= new("Timed tool row", root =>
    {
        root.AddComponent<UiRect>().SizeDelta = new Vector2(250, 90);
        var back = root.AddComponent<UiImage>();
        back.Color = new Color(0.08f, 0.1f, 0.12f, 0.55f);
        back.Roundness = 1f;
        back.RaycastTarget = false;
        var iconObject = new SceneObject("Icon", root.Transform);
        var ir = iconObject.AddComponent<UiRect>();
        // Anchor and pivot both sit at the middle of the left edge, so the icon covers x 8 to 84
        // and, being 76 high in a 90 high row, leaves 7 above and below.
        ir.AnchorMin = ir.AnchorMax = new Vector2(0, 0.5f);
        ir.Pivot = new Vector2(0, 0.5f);
        ir.AnchoredPosition = new Vector2(8, 0);
        ir.SizeDelta = new Vector2(76, 76);
        var icon = iconObject.AddComponent<UiImage>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Starts full; the displayer receives it as timerFill, beside the text that shows the
        // remaining time.
        var bar = PanelKit.BottomFill(root.Transform, "Bar", new Vector2(-110, 14), new Vector2(45, 12), Palette.Coin, roundness: 0f, fillAmount: 1f);
        var textObject = new SceneObject("Seconds", root.Transform);
        textObject.AddComponent<UiRect>().Stretch(96, 22, 12, 0);
        var text = textObject.AddComponent<UiText>();
        text.FontSize = 46;
        text.Color = Palette.White;
        text.Alignment = TextAlignment.MiddleLeft;
        var d = root.AddComponent<CustomToolDisplayer>();
        d.toolIcon = icon;
        d.timerFill = bar;
        d.remainingText = text;
        return d;
    });

    /// <summary>The list, on the right under the alerts.</summary>
    public static PlayerCustomToolsDisplayer List(Transform hud, Humanoid_Player player)
    {
        var o = new SceneObject("Timed tools", hud);
        // Kept inactive until the player and row prefab are assigned, so the displayer does not
        // wake with those fields unset; the activation at the end must stay last.
        o.SetActive(false);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
        // With anchor and pivot both at the top right corner, the offset leaves a 30 margin on the
        // right and starts the list 470 below the top.
        rect.Pivot = new Vector2(1, 1);
        rect.AnchoredPosition = new Vector2(-30, -470);
        // As wide as a row. Two rows of 90 with the spacing of 12 take 192 of the 400 height, so
        // both timed tools fit.
        rect.SizeDelta = new Vector2(250, 400);
        o.AddComponent<UiLayoutGroup>().Spacing = 12;
        var d = o.AddComponent<PlayerCustomToolsDisplayer>();
        d.player = player;
        d.customToolDisplayerPrefab = Row.Prototype;
        o.SetActive(true);
        return d;
    }
}
