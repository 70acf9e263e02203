/*
 * Assembles the fairground plot's contents as scene objects and wires the order board to the
 * helicopter. FarmTiles lists Build among its plots, with Id, Price, Level and the grid position
 * taken from here. Build calls Board and Helicopter, which each assemble a root object while it is
 * inactive, fill in their manager component and then activate it; Build joins the two managers
 * afterwards. The pavilion, kennel and outfit shop are handed on to MinigameStages and
 * FairgroundHelpers. FlyingCrate is a shared template, created on first use, whose prototype the
 * order manager receives.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression.Orders;
using Hayfield.Game.Resources;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The fairground, north of the north grove: the order board with its order giver on the west side and the
/// helicopter pad on the east. Room is left in the middle and the north for the pavilion and the rest.
/// </summary>
public static class FairgroundZone
{
    /// <summary>
    /// Saves refer to a tile by its id, so changing this value would cut existing saves off from a
    /// fairground already bought.
    /// </summary>
    public static readonly Guid Id = new("9ce2f5e6-a841-446e-a2ad-9ed814a03466");
    public const int Price = 150;
    public const int Level = 2;

    /// <summary>The plot on the farm's grid.</summary>
    public const int GridX = 0, GridZ = 3;

    /// <summary>Where the board and the pad stand in the tile.</summary>
    public static readonly Vector3 BoardSpot = new(-2.6f, 0, -0.5f);
    /// <summary>
    /// The rotor blades reach 2.1 from the pad's centre, so the helicopter's east side comes to 2.4
    /// + 2.1 = 4.5 of the tile's 5. FarmTiles reports standing parts that pass the plot's edge by
    /// more than 0.05, which leaves little room to move the pad east.
    /// </summary>
    public static readonly Vector3 PadSpot = new(2.4f, 0, 0.6f);

    /// <summary>The far point of the helicopter's trip, from the pad: out over the north-east, high.</summary>
    public static readonly Vector3 TripOffset = new(45f, 22f, 70f);
    /// <summary>
    /// The far point lies about 86 units from the pad, the length of TripOffset. Changing that
    /// offset does not change this time, so tune the two together.
    /// </summary>
    public const float FlightHalfTime = 4f;
    public const float TurnSeconds = 1f;

    /// <summary>
    /// Sizes both the painted ring and its trigger sphere, so the mark on the ground matches the
    /// area that reacts.
    /// </summary>
    private const float RingRadius = 1.5f;

    /// <summary>
    /// Stays null until FlyingCrate is first read; later reads return the same template.
    /// </summary>
    private static Template<FlyingObject>? crate;

    /// <summary>A crate of goods flying from the farmer to the helicopter.</summary>
    public static Template<FlyingObject> FlyingCrate => crate ??= new("Flying crate", root =>
    {
        Part.Box(root.Transform, "Crate", Palette.Plank, Vector3.Zero, new Vector3(0.5f, 0.4f, 0.5f));
        // Slightly wider than the crate (0.52 against 0.5), so the band stands 0.01 proud of each
        // side instead of sharing its faces.
        Part.Box(root.Transform, "Band", Palette.Bark, Vector3.Zero, new Vector3(0.52f, 0.1f, 0.52f));
        var f = root.AddComponent<FlyingObject>();
        f.duration = 0.6f;
        f.flyCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        // The crate starts at 0.8 of its size, swells to 1.3 halfway and ends at 0.7.
        f.scaleCurve = Curve.Smooth((0f, 0.8f), (0.5f, 1.3f), (1f, 0.7f));
        f.initialPoolSize = 6;
        return f;
    });

    /// <summary>
    /// Each call adds a complete new set of objects under the tile and replaces
    /// FairgroundHelpers.Kennel, so call it once per fairground.
    /// </summary>
    public static void Build(Transform tile)
    {
        // Runs from the tile's south edge (z = -5) to its middle (z = 0), the same side that
        // FarmTiles.SignSide picks for this plot.
        Part.Box(tile, "Path", Palette.Dirt, new Vector3(0, 0.015f, -2.5f), new Vector3(2.2f, 0.03f, 5f));
        // Spots are local to the tile, but the builders set a world position, hence
        // TransformPoint. With the tile's centre at z = 30, the board's -0.5 becomes 29.5.
        var board = Board(tile, tile.TransformPoint(BoardSpot));
        var heli = Helicopter(tile, tile.TransformPoint(PadSpot));
        board.helicopterManager = heli;
        MinigameStages.PavilionIn(tile);
        FairgroundHelpers.Build(tile);
    }

    private static OrderManager Board(Transform tile, Vector3 at)
    {
        var root = new SceneObject("Order board", tile);
        // Kept off until the last field is set, so the components do not wake half configured.
        root.SetActive(false);
        root.Transform.Position = at;
        var model = new SceneObject("Board", root.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
        Part.Box(model.Transform, "Post L", Palette.Bark, new Vector3(-1.2f, 1.1f, 0), new Vector3(0.16f, 2.2f, 0.16f)).BlobShadow = true;
        Part.Box(model.Transform, "Post R", Palette.Bark, new Vector3(1.2f, 1.1f, 0), new Vector3(0.16f, 2.2f, 0.16f));
        Part.Box(model.Transform, "Panel", Palette.Wood, new Vector3(0, 1.55f, -0.06f), new Vector3(2.6f, 1.5f, 0.1f));
        Part.Box(model.Transform, "Roof", Palette.Roof, new Vector3(0, 2.42f, -0.05f), new Vector3(2.9f, 0.14f, 0.5f), new Vector3(-8, 0, 0));

        var orderTuner = root.AddComponent<Data.OrderTuner>();
        var manager = root.AddComponent<OrderManager>();
        orderTuner.orders = manager;
        for (int i = 0; i < OrderTemplates.Papers; i++)
        {
            // Four papers land at -0.9, -0.3, 0.3 and 0.9, centred on the panel. A fifth would sit
            // at 1.5, past the panel's edge at 1.3, so a higher count needs a new spacing.
            float x = -0.9f + i * 0.6f;
            var slot = Part.Pivot(model.Transform, $"Paper {i}", new Vector3(x, 1.55f, -0.13f));
            var paper = slot.AddComponent<OrderPaper>();
            var sheet = new SceneObject("Sheet", slot.Transform);
            Part.Box(sheet.Transform, "Page", Palette.White, Vector3.Zero, new Vector3(0.46f, 0.62f, 0.02f), new Vector3(0, 0, i % 2 == 0 ? 4 : -4));
            Part.Box(sheet.Transform, "Line1", Palette.StoneDark, new Vector3(0, 0.12f, -0.012f), new Vector3(0.32f, 0.04f, 0.01f));
            Part.Box(sheet.Transform, "Line2", Palette.StoneDark, new Vector3(0, 0.0f, -0.012f), new Vector3(0.26f, 0.04f, 0.01f));
            Part.Box(sheet.Transform, "Pin", Palette.Roof, new Vector3(0, 0.27f, -0.02f), new Vector3(0.07f, 0.07f, 0.04f));
            var check = new SceneObject("Check", slot.Transform);
            Part.Box(check.Transform, "Short", PanelColor, new Vector3(-0.07f, -0.08f, -0.03f), new Vector3(0.06f, 0.18f, 0.02f), new Vector3(0, 0, 40));
            Part.Box(check.Transform, "Long", PanelColor, new Vector3(0.06f, -0.02f, -0.03f), new Vector3(0.06f, 0.32f, 0.02f), new Vector3(0, 0, -35));
            paper.content = sheet;
            paper.checkmark = check;
            // Just the sheet and the check are hidden; the slot that carries the OrderPaper stays
            // active.
            sheet.SetActive(false);
            check.SetActive(false);
            // Papers are added from left to right as seen from the south, so list order matches
            // board order.
            manager.orderPapers.Add(paper);
        }

        // The order giver beside the board, with a mark over his head while he has an order.
        var giver = Part.Pivot(root.Transform, "Order giver", new Vector3(1.9f, 0, 1.0f));
        Part.Capsule(giver.Transform, "Body", Palette.Shirt, new Vector3(0, 0.55f, 0), 0.45f, 0.9f).BlobShadow = true;
        Part.Sphere(giver.Transform, "Head", Palette.Skin, new Vector3(0, 1.2f, 0), 0.4f);
        Part.Cylinder(giver.Transform, "Cap", Palette.Accent, new Vector3(0, 1.42f, 0), 0.42f, 0.12f);
        var mark = Part.Pivot(giver.Transform, "Has order", new Vector3(0, 2.0f, 0));
        Part.Box(mark.Transform, "Bar", Palette.Coin, new Vector3(0, 0.12f, 0), new Vector3(0.14f, 0.36f, 0.14f)).Unlit = true;
        Part.Box(mark.Transform, "Dot", Palette.Coin, new Vector3(0, -0.16f, 0), new Vector3(0.14f, 0.14f, 0.14f)).Unlit = true;
        mark.AddComponent<ObjectSpinner>().rotation = new Vector3(0, 120, 0);
        mark.SetActive(false);

        // The ring in front, where the player stands to open the screen.
        var ring = Part.Pivot(root.Transform, "Ring", new Vector3(0, 0, -1.2f));
        Part.Cylinder(ring.Transform, "Glow", Palette.Spot, new Vector3(0, 0.02f, 0), RingRadius * 2f, 0.03f).Unlit = true;
        // Lies a little higher than the glow and covers its middle, leaving a visible band 0.175
        // wide.
        Part.Cylinder(ring.Transform, "Inner", Palette.Meadow, new Vector3(0, 0.035f, 0), RingRadius * 2f - 0.35f, 0.03f);
        var volume = ring.AddComponent<SphereCollider>();
        volume.Radius = RingRadius;
        volume.IsTrigger = true;
        var trigger = ring.AddComponent<ActionTrigger>();
        var rewardPoint = Part.Pivot(root.Transform, "Reward point", new Vector3(0, 0.5f, 0.2f));

        var provider = root.AddComponent<OrderDataProvider>();
        // Fixed orders go into the provider, while the kinds for dynamic orders go straight to the
        // manager below.
        provider.orderDataAssets.AddRange(OrderTemplates.FixedOrders());
        manager.orderDataProvider = provider;
        manager.orderIntervalRange = OrderTemplates.OrderInterval;
        manager.orderProbability = OrderTemplates.OrderChance();
        manager.dynamicOrderResources.AddRange(OrderTemplates.DynamicKinds());
        manager.ShowOrderScreenEvent = OrderTemplates.ShowOrderScreen;
        manager.duration = OrderTemplates.BoardSeconds;
        manager.coin = ResourceKinds.Coin;
        manager.pickupCount = OrderTemplates.RewardPickups;
        manager.dropInterval = OrderTemplates.DropInterval;
        manager.rewardPoint = rewardPoint.Transform;
        manager.hasOrderMark = mark;
        manager.flyingObjectPrefab = FlyingCrate.Prototype;
        manager.analyticsOrderCount.AddRange(OrderTemplates.AnalyticsTotals);
        manager.fillImage = WorldSign.TimerLabel("Order board label", root.Transform, "Orders", new Vector3(0, 3.4f, 1.2f), 280);
        // The trigger sits on the ring and the manager on the root, so both events are connected
        // by hand.
        trigger.onTriggerStay.Add(manager.OnTrigger_Player);
        trigger.onTriggerExit.Add(manager.OnTriggerExit_Player);
        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Colours the two strokes of the papers' checkmarks; the board's panel itself uses
    /// Palette.Wood.
    /// </summary>
    private static readonly Color PanelColor = Color.FromHex("#2E9E44");

    private static HelicopterManager Helicopter(Transform tile, Vector3 at)
    {
        var root = new SceneObject("Helicopter pad", tile);
        root.SetActive(false);
        root.Transform.Position = at;
        Part.Cylinder(root.Transform, "Pad", Palette.StoneDark, new Vector3(0, 0.03f, 0), 4.2f, 0.06f);
        Part.Cylinder(root.Transform, "Pad ring", Palette.Coin, new Vector3(0, 0.065f, 0), 3.8f, 0.02f).Unlit = true;
        // Covers the middle of the 3.8 wide disc, leaving a 0.2 wide border.
        Part.Cylinder(root.Transform, "Pad inner", Palette.StoneDark, new Vector3(0, 0.075f, 0), 3.4f, 0.02f);
        // The H.
        Part.Box(root.Transform, "H left", Palette.White, new Vector3(-0.5f, 0.09f, 0), new Vector3(0.22f, 0.02f, 1.4f)).Unlit = true;
        Part.Box(root.Transform, "H right", Palette.White, new Vector3(0.5f, 0.09f, 0), new Vector3(0.22f, 0.02f, 1.4f)).Unlit = true;
        Part.Box(root.Transform, "H bar", Palette.White, new Vector3(0, 0.09f, 0), new Vector3(1f, 0.02f, 0.22f)).Unlit = true;
        // Both flight points hang from the root, not from the helicopter, so they stay put while
        // it moves.
        var land = Part.Pivot(root.Transform, "Land position", new Vector3(0, 0.1f, 0));
        var far = Part.Pivot(root.Transform, "Fly position", TripOffset);

        var heli = new SceneObject("Helicopter", root.Transform);
        var body = new SceneObject("Body", heli.Transform);
        Part.Ball(body.Transform, "Cabin", Palette.Roof, new Vector3(0, 0.95f, 0.2f), new Vector3(1.5f, 1.2f, 2f)).BlobShadow = true;
        Part.Ball(body.Transform, "Window", Palette.Water, new Vector3(0, 1.1f, 0.85f), new Vector3(1.1f, 0.7f, 0.8f));
        Part.Box(body.Transform, "Tail", Palette.Roof, new Vector3(0, 1.1f, -1.5f), new Vector3(0.28f, 0.28f, 2.2f));
        Part.Box(body.Transform, "Fin", Palette.White, new Vector3(0, 1.45f, -2.5f), new Vector3(0.08f, 0.6f, 0.4f));
        // The step of 2 gives just -1 and 1: one skid and strut on each side.
        for (int side = -1; side <= 1; side += 2)
        {
            Part.Box(body.Transform, "Skid", Palette.Metal, new Vector3(0.6f * side, 0.12f, 0.2f), new Vector3(0.08f, 0.08f, 2f));
            Part.Box(body.Transform, "Strut", Palette.Metal, new Vector3(0.55f * side, 0.3f, 0.2f), new Vector3(0.06f, 0.35f, 0.06f));
        }
        Part.Cylinder(body.Transform, "Mast", Palette.Metal, new Vector3(0, 1.65f, 0.2f), 0.14f, 0.3f);
        // The blades hang from this pivot at the mast's top, so turning it spins both about their
        // shared centre.
        var rotor = Part.Pivot(body.Transform, "Rotor", new Vector3(0, 1.82f, 0.2f));
        Part.Box(rotor.Transform, "Blade A", Palette.StoneDark, Vector3.Zero, new Vector3(4.2f, 0.05f, 0.26f));
        Part.Box(rotor.Transform, "Blade B", Palette.StoneDark, Vector3.Zero, new Vector3(0.26f, 0.05f, 4.2f));

        var h = root.AddComponent<HelicopterManager>();
        h.helicopter = heli.Transform;
        h.body = body.Transform;
        h.rotor = rotor.Transform;
        h.landPosition = land.Transform;
        h.flyPosition = far.Transform;
        h.flightHalfTime = FlightHalfTime;
        h.rotationTime = TurnSeconds;
        root.SetActive(true);
        return h;
    }
}
