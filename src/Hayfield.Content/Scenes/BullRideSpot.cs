using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Minigames.BullRide;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The bull ride in the woods' clearing: a buffalo on a turntable, locked until the woods' herd has been
/// hunted (as many dead as still roam), and the tap ring on the HUD. Every tuning value of the ride is here.
/// </summary>
public static class BullRideSpot
{
    /// <summary>Where the ride stands in the woods' tile, and the clearing kept free of trees round it.</summary>
    public static readonly Vector3 InWoods = new(2.2f, 0, -1.8f);
    public const float ClearingRadius = 2.4f;
    public const float SpotRadius = 1.3f;

    public const float StandSeconds = 1f;
    public const float RideSeconds = 12f;
    /// <summary>Coins dropped at the buffalo for every good tap.</summary>
    public const int CoinsPerTap = 3;
    public const float TurntableSpeed = 110f;
    public const float BuffaloScale = 0.8f;
    public static readonly Vector3 Seat = new(0, 1.05f, -0.15f);

    /// <summary>The ring: the hand's speed, how close a tap must be, how far apart targets come.</summary>
    public const float HandSpeed = 160f;
    public const float Margin = 18f;
    public static readonly (float Near, float Far) TargetGap = (70f, 150f);
    public const float TargetsAhead = 330f;
    public const float RingRadius = 170f;

    public const string RideTag = "BullRide";
    public const float RiderReach = 2.5f;
    public const string LockedToast = "Hunt the buffalo first: the ride opens when as many lie dead as roam";

    private static readonly Color Platform = Color.FromHex("#8B5A33");
    private static readonly Color RingBack = new(0.1f, 0.08f, 0.06f, 0.55f);
    private static readonly Color Hand = Color.FromHex("#FFD23F");
    private static readonly Color TargetGreen = Color.FromHex("#3DBB5B");
    private static readonly Color Miss = Color.FromHex("#E8453C");

    /// <summary>The bull-rider tool every farmer carries: it comes out by itself when a ride is switched on within reach.</summary>
    public static Tool_BullRider Rider()
    {
        var o = new SceneObject("Bull rider");
        var tool = o.AddComponent<Tool_BullRider>();
        tool.range = RiderReach;
        tool.actionRate = 10f;
        tool.targetLayer = Layers.Mask(Layers.ToolTarget);
        tool.targetTag = RideTag;
        tool.Unequip();
        return tool;
    }

    /// <summary>The ride in the woods' tile, unlocked by hunting <paramref name="herd"/>.</summary>
    public static BullRide Build(Transform tile, AnimalSpawner_Wild herd)
    {
        ArgumentNullException.ThrowIfNull(herd);
        var (root, ride, spot) = Ride(tile, InWoods, "Bull ride", AnimalModels.BuffaloBrown);
        var (_, text, fill) = Label(spot.Transform);
        ride.fillImage = fill;
        ride.toastText = LockedToast;
        var toggler = root.AddComponent<BullRideToggler>();
        toggler.animalSpawners.Add(herd);
        toggler.bullRide = ride;
        toggler.label = text;
        toggler.lockedFormat = "Hunt {0} more buffalo to ride";
        toggler.unlockedText = "Stand here to ride!";
        return ride;
    }

    // ---- The bull in the cow pen: served cows open it, and for a while after, an ad does ----
    public static readonly Vector3 InCowPen = new(-0.9f, 0, 2.3f);
    public const float AdPeriodSeconds = 90f;
    public const string PenToast = "Serve every cow that asks, then the bull lets you ride";

    /// <summary>The bull in the cow pen (<paramref name="pen"/>), unlocked by serving the cows of <paramref name="cows"/>.</summary>
    public static BullRide BuildInPen(Transform pen, AnimalSpawner_Domestic cows)
    {
        ArgumentNullException.ThrowIfNull(cows);
        var (root, ride, _) = Ride(pen, InCowPen, "Pen bull", Color.FromHex("#7A4A2E"));
        var (_, text, fill) = Label(root.Transform);
        ride.fillImage = fill;
        ride.toastText = PenToast;
        var toggler = root.AddComponent<BullrideToggler_Domestic>();
        toggler.spawner = cows;
        toggler.bullRide = ride;
        toggler.label = text;
        toggler.adBasedDuration = AdPeriodSeconds;
        toggler.rvTitle = "Ride the bull again";
        toggler.rvDescription = "Watch a short video and the bull is yours for another ride now.";
        toggler.adName = "BullRide";
        toggler.rvIcon = ResourceKinds.Coin.icon;
        toggler.serveFormat = "Serve the cows to ride ({0} waiting)";
        toggler.idleText = "Serve every cow that asks, then ride";
        toggler.unlockedText = "Stand here to ride!";
        toggler.adText = "Ride again: watch an ad";
        var offer = root.AddComponent<Game.Services.Ads.RideAdOffer>();
        offer.rvInfo = Templates.AdTemplates.RewardedOffer;
        offer.ShowRVScreenEvent = Templates.AdTemplates.ShowRVScreen;
        toggler.offer = offer;
        // Its own volume, always there: the ad offer is made while the ride's ring is away.
        var near = new SceneObject("Offer volume", root.Transform) { Layer = Layers.Spot };
        var volume = near.AddComponent<SphereCollider>();
        volume.Radius = SpotRadius + 0.6f;
        volume.IsTrigger = true;
        var trigger = near.AddComponent<ActionTrigger>();
        trigger.onTriggerEnter.Add(toggler.OnTriggerEnter_Player);
        trigger.onTriggerExit.Add(toggler.OnTriggerExit_Player);
        toggler.adIndicator = AdBadge(root.Transform);
        return ride;
    }

    /// <summary>A buffalo on a turntable at <paramref name="local"/> with its ring, as every ride has.</summary>
    private static (SceneObject Root, BullRide Ride, SceneObject Spot) Ride(Transform parent, Vector3 local, string name, Color coat)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = local;
        Part.Cylinder(root.Transform, "Platform", Platform, new Vector3(0, 0.08f, 0), 2.3f, 0.16f).BlobShadow = true;
        Part.Cylinder(root.Transform, "Rim", Palette.Plank, new Vector3(0, 0.17f, 0), 2.1f, 0.04f);

        var rideObject = new SceneObject("Ride", root.Transform) { Layer = Layers.ToolTarget, Tag = RideTag };
        var body = rideObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var colliders = new SceneObject("Ride colliders", rideObject.Transform) { Layer = Layers.ToolTarget };
        var sphere = colliders.AddComponent<SphereCollider>();
        sphere.Radius = SpotRadius;
        sphere.Center = new Vector3(0, 0.8f, 0);
        sphere.IsTrigger = true;
        colliders.SetActive(false);

        var turntable = Part.Pivot(rideObject.Transform, "Turntable", new Vector3(0, 0.18f, 0));
        var spinner = turntable.AddComponent<ObjectSpinner>();
        spinner.rotation = new Vector3(0, TurntableSpeed, 0);
        spinner.Enabled = false;
        var buffalo = Part.Pivot(turntable.Transform, "Buffalo", Vector3.Zero);
        buffalo.Transform.LocalScale = new Vector3(BuffaloScale);
        AnimalModels.Buffalo(buffalo.Transform, coat);
        Part.Box(buffalo.Transform, "Saddle", Miss, new Vector3(0, 1.42f, -0.15f), new Vector3(0.7f, 0.12f, 0.6f));
        var seat = Part.Pivot(turntable.Transform, "Seat", Seat);

        var ride = rideObject.AddComponent<BullRide>();
        ride.triggerDuration = StandSeconds;
        ride.objectSpinner = spinner;
        ride.playerParent = seat.Transform;
        ride.triggerColliders = colliders;
        ride.duration = RideSeconds;
        ride.dropInfo = ResourceKinds.Coin;
        ride.dropCount = CoinsPerTap;
        ride.dropRadius = 1.6f;

        // The ring the player stands in: shown while the ride can be had and is not on.
        var spot = new SceneObject("Spot", root.Transform) { Layer = Layers.Spot };
        var glow = Part.Cylinder(spot.Transform, "Glow", Palette.Spot, new Vector3(0, 0.03f, 0), SpotRadius * 2f + 0.5f, 0.03f);
        glow.Unlit = true;
        Part.Cylinder(spot.Transform, "Inner", Palette.GrassDark, new Vector3(0, 0.04f, 0), SpotRadius * 2f + 0.15f, 0.03f);
        var volume = spot.AddComponent<SphereCollider>();
        volume.Radius = SpotRadius + 0.25f;
        volume.IsTrigger = true;
        var trigger = spot.AddComponent<ActionTrigger>();
        trigger.onTriggerEnter.Add(ride.OnTriggerEnter_Player);
        trigger.onTriggerStay.Add(ride.OnTriggerStay_Player);
        trigger.onTriggerExit.Add(ride.OnTriggerExit_Player);
        ride.actionTrigger = spot;
        return (root, ride, spot);
    }

    /// <summary>The AD mark over a ride that another ride can be had for an ad.</summary>
    private static SceneObject AdBadge(Transform ride)
    {
        var (o, _) = WorldSign.Panel("Ride ad badge", WorldSign.Canvas, ride, new Vector3(0, 4.3f, 0), new Vector2(120, 64), 1f, Color.FromHex("#3DBB5B"));
        o.AddComponent<UiGroup>().BlocksRaycasts = false;
        PanelKit.Caption(o.Transform, "AD", 40);
        o.SetActive(false);
        return o;
    }

    /// <summary>The sign over the spot: what is still needed (or that it is open) and the standing fill.</summary>
    private static (SceneObject Label, UiText Text, UiImage Fill) Label(Transform spot)
    {
        var (label, _) = WorldSign.Panel("Bull ride label", WorldSign.Canvas, spot, new Vector3(0, 3.3f, 0), new Vector2(640, 100), 0.5f);
        label.AddComponent<UiGroup>().BlocksRaycasts = false;
        var text = PanelKit.Caption(label.Transform, "", 40, (14, 26, 14, 4));
        var fill = PanelKit.BottomFill(label.Transform, "Fill", new Vector2(-40, 16), new Vector2(0, 12), Palette.Spot);
        return (label, text, fill);
    }

    // ---- The tap ring on the HUD ----

    /// <summary>The tap game over the lower half of the screen and its manager.</summary>
    public static BullRideManager Hud(Transform hud)
    {
        var managerObject = new SceneObject("Bull ride", hud);
        managerObject.AddComponent<UiRect>().Stretch();
        var game = new SceneObject("Bull ride ring", managerObject.Transform);
        var rect = game.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.21f);
        rect.SizeDelta = new Vector2(RingRadius * 2f + 90f, RingRadius * 2f + 90f);
        game.AddComponent<UiGroup>().BlocksRaycasts = false;
        var back = new SceneObject("Ring", game.Transform);
        back.AddComponent<UiRect>().Stretch();
        var ring = back.AddComponent<UiImage>();
        ring.Sprite = new IconPainter(128).Circle(new Vector2(0.5f, 0.5f), 0.49f, RingBack).Ring(new Vector2(0.5f, 0.5f), 0.4f, 0.05f, Palette.White).ToSprite("bull-ring");
        ring.RaycastTarget = false;
        var holder = new SceneObject("Targets", game.Transform);
        holder.AddComponent<UiRect>().SizeDelta = Vector2.Zero;

        var indicatorObject = Dot(holder.Transform, "Hand", Hand, 66f);
        var indicator = indicatorObject.AddComponent<BullRingRotator>();
        indicator.radius = RingRadius;

        var tutorial = new SceneObject("Tap now", game.Transform);
        var tr = tutorial.AddComponent<UiRect>();
        tr.SizeDelta = new Vector2(360, 170);
        var tt = tutorial.AddComponent<UiText>();
        tt.Text = "Tap now!\n(click, Space or Enter)";
        tt.FontSize = 44;
        tt.Color = Palette.White;
        tt.Alignment = TextAlignment.MiddleCenter;
        tutorial.SetActive(false);

        var ui = game.AddComponent<BullRideUI>();
        ui.indicator = indicator;
        ui.rotationSpeed = HandSpeed;
        ui.targetPrefab = RingMark("Ride target", TargetGreen, 58f).Prototype;
        ui.correctIndicatorPrefab = RingMark("Ride good tap", Palette.White, 30f).Prototype;
        ui.incorrectIndicatorPrefab = RingMark("Ride miss", Miss, 52f).Prototype;
        ui.targetHolder = holder.Transform;
        ui.marginOfError = Margin;
        ui.distanceBetweenTargets = Curve.Linear(0f, TargetGap.Near, 1f, TargetGap.Far);
        ui.targetSpawnAngle = TargetsAhead;
        ui.tutorial = tutorial;
        ui.correctAudio = Audio.SoundBank.Coin;
        ui.failAudio = Audio.SoundBank.PickaxeHit;
        game.SetActive(false);

        var manager = managerObject.AddComponent<BullRideManager>();
        manager.bullRideUI = ui;
        manager.summaryFormat = "Ride over: {0} coins (best ride {1})";
        return manager;
    }

    private static SceneObject Dot(Transform parent, string name, Color color, float size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(size, size);
        var image = o.AddComponent<UiImage>();
        image.Sprite = Icons.Disc("ride-dot-" + name, color);
        image.RaycastTarget = false;
        return o;
    }

    private static Template<BullRingRotator> RingMark(string name, Color color, float size) => new(name, root =>
    {
        var r = root.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(size, size);
        var image = root.AddComponent<UiImage>();
        image.Sprite = Icons.Disc("ride-mark-" + name, color);
        image.RaycastTarget = false;
        var mark = root.AddComponent<BullRingRotator>();
        mark.radius = RingRadius;
        mark.initialPoolSize = 4;
        return mark;
    });
}

/// <summary><c>goto ride</c>, <c>goto bull</c>: the farmer stands on the woods' ride or the cow pen's bull.</summary>
public sealed class BullRideZones : IDebugCommandSource
{
    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.AddZone("ride", new Vector3(WoodsZone.GridX * FarmScene.TileSize, 0, 0) + BullRideSpot.InWoods + new Vector3(0.6f, 0, -0.4f));
        // The cow pen is the plot east of the fields, one row south.
        commands.AddZone("bull", new Vector3(3 * FarmScene.TileSize, 0, -FarmScene.TileSize) + PensZone.PenCentre + BullRideSpot.InCowPen + new Vector3(0.5f, 0, -0.5f));
    }
}
