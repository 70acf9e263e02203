using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Physics;
using Hayfield.Engine.UI;
using Keyframe = Hayfield.Engine.Maths.Keyframe;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;
using Hayfield.Game.World;
using static Hayfield.Game.World.ResourcePurchaser;

namespace Hayfield.Content.Templates;

/// <summary>The economy's numbers, kept together to tune by playing.</summary>
public static class EconomyTuning
{
    /// <summary>XP needed for each level from level 1.</summary>
    public static readonly int[] LevelTable = [20, 40, 70, 110, 160, 220, 300, 400];

    /// <summary>Spot pace: the first step at once, a short pause, then ever faster.</summary>
    public static Curve SpotWaits() => new(new Keyframe(0f, 0f), new Keyframe(1f, 0.35f), new Keyframe(4f, 0.15f), new Keyframe(12f, 0.06f));

    /// <summary>The shop's lots grow from 1 to 5 pieces the longer the player keeps selling.</summary>
    public static Curve ShopLots() => new(new Keyframe(0f, 1f), new Keyframe(6f, 2f), new Keyframe(16f, 5f));

    /// <summary>What the meadow shop buys (one piece per lot) and pays in coins.</summary>
    public static (ResourceInfo Kind, int Coins)[] ShopPrices() =>
    [
        (ResourceKinds.Meat, 2), (ResourceKinds.Wood, 1), (ResourceKinds.Stone, 1), (ResourceKinds.Wheat, 1),
        (ResourceKinds.GoldenWheat, 3), (ResourceKinds.Grass, 1), (ResourceKinds.Milk, 3), (ResourceKinds.Wool, 4),
        (ResourceKinds.Fish, 3), (ResourceKinds.Flour, 3), (ResourceKinds.Cheese, 12), (ResourceKinds.Planks, 4),
    ];

    public const int WheatStorageCapacity = 60;

    /// <summary>A new storage comes with a little stock, so the player learns at once what it is for.</summary>
    public const int StorageStartingStock = 20;
    public const float StorageRefillSeconds = 2 * 3600f;
    public const int MillInput = 10;
    public const int MillOutput = 4;
    public const float MillSeconds = 6f;
}

/// <summary>
/// Work spots of the economy, each built whole (model, trigger, glowing ground ring, labels on the HUD)
/// at a position under a parent. Labels need the HUD (tagged "UICanvas") to exist already.
/// </summary>
public static class EconomyTemplates
{
    private const float SpotRadius = 1.6f;

    /// <summary>Display spots on the stall's counter.</summary>
    private const int GoodsSpots = 12;

    private static Template<FlyingObject>? flyingPiece;
    private static Template<TextEffectWorld>? levelUpText;

    /// <summary>A piece flying into a spot; it carries the model of whatever kind it is (milk, planks, wheat...).</summary>
    public static Template<FlyingObject> FlyingPiece => flyingPiece ??= new("Flying piece", root =>
    {
        var f = root.AddComponent<FlyingObject>();
        f.duration = 0.4f;
        f.flyCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        f.scaleCurve = Curve.Smooth((0f, 1f), (0.5f, 1.3f), (1f, 0.6f));
        f.initialPoolSize = 12;
        return f;
    });

    /// <summary>The shop stall: a counter under a striped awning with a coin sign; stand on its ring to sell.</summary>
    public static SceneObject Shop(Transform? parent, Vector3 position)
    {
        var root = Spot("Shop", parent, position, new Vector3(0, 0, -2.2f));
        var model = new SceneObject("Stall", root.Transform);
        Part.Box(model.Transform, "Counter", Palette.Wood, new Vector3(0, 0.5f, 0), new Vector3(3.2f, 1f, 1.1f)).BlobShadow = true;
        Part.Box(model.Transform, "Top", Palette.Plank, new Vector3(0, 1.04f, -0.05f), new Vector3(3.4f, 0.08f, 1.3f));
        for (int side = -1; side <= 1; side += 2)
        {
            Part.Box(model.Transform, "Post", Palette.Bark, new Vector3(1.55f * side, 1.5f, 0.45f), new Vector3(0.14f, 3f, 0.14f));
        }
        for (int i = 0; i < 6; i++)
        {
            var color = i % 2 == 0 ? Palette.Roof : Palette.White;
            Part.Box(model.Transform, $"Awning{i}", color, new Vector3(-1.5f + i * 0.6f, 3.05f, -0.1f), new Vector3(0.6f, 0.1f, 1.6f), new Vector3(-12, 0, 0));
        }
        // The coin sign over the awning says what the stall is for at a glance.
        var sign = Part.Pivot(model.Transform, "Coin sign", new Vector3(0, 3.9f, 0.3f));
        Part.Cylinder(sign.Transform, "Coin", Palette.Coin, Vector3.Zero, 1.1f, 0.16f, new Vector3(90, 0, 0));
        Part.Cylinder(sign.Transform, "Rim", Palette.CoinDark, new Vector3(0, 0, -0.09f), 0.8f, 0.04f, new Vector3(90, 0, 0));
        sign.AddComponent<ObjectSpinner>().rotation = new Vector3(0, 60, 0);
        // The counter and its posts stop the farmer, so the ring in front stays where selling happens.
        Solid(model, new Vector3(0, 0.75f, 0.1f), new Vector3(3.4f, 1.5f, 1.4f));
        // Spots on the counter for the goods it buys, one per offer (a model of each kind is put on them).
        var goods = new SceneObject("Goods", model.Transform);
        goods.Transform.LocalPosition = new Vector3(0, 1.08f, 0);
        var spots = new List<List<Transform>>();
        for (int i = 0; i < GoodsSpots; i++)
        {
            var spot = Part.Pivot(goods.Transform, $"Spot{i}", new Vector3(-1.35f + (i % 6) * 0.54f, 0, i < 6 ? -0.28f : 0.28f));
            spot.Transform.LocalScale = new Vector3(0.55f);
            spots.Add(new List<Transform> { spot.Transform });
        }

        var shop = root.AddComponent<ResourcePurchaser>();
        shop.timeBetweenPurchases = EconomyTuning.SpotWaits();
        shop.purchaseCountMultiplierCurve = EconomyTuning.ShopLots();
        foreach (var (kind, coins) in EconomyTuning.ShopPrices())
            shop.purchaseInfos.Add(new PurchaseInfo { purchaseItem = kind, purchaseCount = 1, rewardItem = ResourceKinds.Coin, rewardCount = coins });
        shop.coinParticle = CoinBurst(root.Transform);
        goods.SetActive(false);
        var display = goods.AddComponent<ResourcePurchaserEffect>();
        display.resourcePurchaser = shop;
        display.positions = spots;
        goods.SetActive(true);
        root.AddComponent<Data.ShopPriceTuner>().shop = shop;
        var trigger = GetTrigger(root);
        // The ring fills as the stack sells: read before each sale step, emptied on leaving.
        var progress = trigger.SceneObject.AddComponent<PurchaserRingProgress>();
        progress.purchaser = shop;
        progress.ring = ProgressRing(trigger.Transform, SpotRadius - 0.5f);
        trigger.onTriggerStay.Add(progress.OnPlayerStay);
        trigger.onTriggerStay.Add(shop.PurchaseItems);
        trigger.onTriggerExit.Add(shop.OnPlayerExited);
        trigger.onTriggerExit.Add(progress.OnPlayerExited);
        return root;
    }

    /// <summary>A silo that stores <paramref name="kind"/> (bots fill it); the pile at its foot shows the stock.</summary>
    public static SceneObject Storage(Transform? parent, Vector3 position, Guid id, ResourceInfo kind, UpgradeInfo_Int capacity)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Storage(parent, position, id, kind, capacity, new StorageLook("Silo", model =>
        {
            Part.Cylinder(model.Transform, "Tower", Palette.Wall, new Vector3(0, 2f, 0.6f), 2.2f, 4f).BlobShadow = true;
            Part.Cylinder(model.Transform, "Band", Palette.Roof, new Vector3(0, 1.2f, 0.6f), 2.26f, 0.25f);
            Part.Cylinder(model.Transform, "Band2", Palette.Roof, new Vector3(0, 2.8f, 0.6f), 2.26f, 0.25f);
            Part.Cone(model.Transform, "Roof", Palette.Roof, new Vector3(0, 4.6f, 0.6f), 2.5f, 1.2f);
            Part.Box(model.Transform, "Door", Palette.Bark, new Vector3(0, 0.8f, -0.5f), new Vector3(0.9f, 1.6f, 0.1f));
            SolidRound(model, new Vector3(0, 2f, 0.6f), 1.1f, 4f);
        }));
    }

    /// <summary>
    /// How a storage looks and where its parts go: the model, the player's ring, the bots' drop-off, the
    /// stock label's height, the pile's first piece and its stock at a new game.
    /// </summary>
    public sealed record StorageLook(string Name, Action<SceneObject> Model)
    {
        public Vector3 RingOffset { get; init; } = new(0, 0, -2.4f);
        public Vector3 DropOff { get; init; } = new(1.8f, 0, -0.4f);
        public float LabelHeight { get; init; } = 5.6f;
        public Vector3 LabelOffset { get; init; } = new(0, 0, 0.6f);
        public Vector3 PileStart { get; init; } = new(-1.6f, 0, -0.6f);
        public int StartingStock { get; init; } = EconomyTuning.StorageStartingStock;
        /// <summary>The remote tuning's starting stock applies (off: the storage starts with <see cref="StartingStock"/>).</summary>
        public bool RemoteStartingStock { get; init; } = true;
    }

    public static SceneObject Storage(Transform? parent, Vector3 position, Guid id, ResourceInfo kind, UpgradeInfo_Int capacity, StorageLook look)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(look);
        var root = Spot("Storage " + kind.Id, parent, position, look.RingOffset);
        root.SetActive(false);
        var model = new SceneObject(look.Name, root.Transform);
        look.Model(model);

        root.AddComponent<SceneGuid>().guid = id;
        // Before the storage, so the remote tuning is in place when it wakes.
        var tuner = root.AddComponent<Data.StorageTuner>();
        var storage = root.AddComponent<ResourceStorage>();
        tuner.storage = storage;
        tuner.tunesStartingStock = look.RemoteStartingStock;
        storage.resource = kind;
        storage.capacity = capacity;
        storage.defaultCount = look.StartingStock;
        storage.offloadRatio = 0.1f;
        storage.timeBetweenOffloads = EconomyTuning.SpotWaits();
        storage.refillDuration = EconomyTuning.StorageRefillSeconds;
        var drop = Part.Pivot(root.Transform, "Drop-off", look.DropOff);
        storage.dropOffPoint = drop.Transform;
        storage.capacityText = Label(root.Transform, "Stock", look.LabelOffset + new Vector3(0, look.LabelHeight, 0), 44, kind.Icon, out _);

        // Pile pieces by the door: one more shows for every tenth of the capacity.
        var pile = root.AddComponent<ResourceStorageEffect>();
        pile.resourceStorage = storage;
        pile.flyingObjectPrefab = FlyingPiece.Prototype;
        int cap = Math.Max(1, capacity.values.Count > 0 ? capacity.values[0].value : 10);
        for (int i = 0; i < 8; i++)
        {
            var piece = new SceneObject($"Pile{i}", root.Transform);
            piece.Transform.LocalPosition = look.PileStart + new Vector3((i % 4) * 0.45f, (i / 4) * 0.5f, (i % 2) * 0.2f);
            KindModel(piece.Transform, kind);
            pile.displayItems.Add(new ResourceStorageEffect.DisplayItem { gameObject = piece, requiredCount = Math.Max(1, (i + 1) * cap / 9) });
        }

        var trigger = GetTrigger(root);
        trigger.onTriggerStay.Add(storage.OnTrigger_Player);
        trigger.onTriggerExit.Add(storage.OnTriggerExit_Player);
        root.SetActive(true);
        return root;
    }

    /// <summary>Where bots hand their load in to <paramref name="storage"/>: a trigger sphere at <paramref name="at"/> under <paramref name="parent"/>.</summary>
    public static SceneObject BotDropOff(Transform parent, string name, Vector3 at, float radius, ResourceStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        var dropZone = new SceneObject(name, parent) { Layer = Layers.Spot };
        dropZone.Transform.LocalPosition = at;
        var zone = dropZone.AddComponent<SphereCollider>();
        zone.Radius = radius;
        zone.IsTrigger = true;
        var handIn = dropZone.AddComponent<Game.Workers.ActionTrigger_Bot>();
        handIn.onTriggerEnter.Add(storage.OnTriggerEnter_Bot);
        handIn.onTriggerStay.Add(storage.OnTriggerStay_Bot);
        return dropZone;
    }

    /// <summary>The mill: wheat in, flour out after a while; its sails turn while it works.</summary>
    public static SceneObject Mill(Transform? parent, Vector3 position, Guid id)
    {
        var root = Spot("Mill", parent, position, new Vector3(-2.2f, 0, -1.8f));
        root.SetActive(false);
        var model = new SceneObject("Mill model", root.Transform);
        Part.Cylinder(model.Transform, "Tower", Palette.Wall, new Vector3(0, 1.8f, 0.4f), 2.2f, 3.6f).BlobShadow = true;
        Part.Cone(model.Transform, "Cap", Palette.Roof, new Vector3(0, 4.1f, 0.4f), 2.4f, 1.1f);
        Part.Box(model.Transform, "Door", Palette.Bark, new Vector3(0, 0.7f, -0.68f), new Vector3(0.8f, 1.4f, 0.1f));
        SolidRound(model, new Vector3(0, 1.8f, 0.4f), 1.1f, 3.6f);
        var hub = Part.Pivot(model.Transform, "Sails", new Vector3(0, 3.3f, -0.8f));
        Props.MillSails(hub.Transform);
        var hopper = Part.Pivot(root.Transform, "Input", new Vector3(0, 1.2f, -0.8f));
        var output = Part.Pivot(root.Transform, "Output", new Vector3(2.2f, 0.3f, -0.6f));
        Part.Box(root.Transform, "Output tray", Palette.Plank, new Vector3(2.2f, 0.08f, -0.6f), new Vector3(1.2f, 0.16f, 1.2f));

        root.AddComponent<SceneGuid>().guid = id;
        var animator = model.AddComponent<Animator>();
        animator.Controller = MillController();
        var mill = root.AddComponent<ResourceConverter>();
        mill.inputResource = ResourceKinds.Wheat;
        mill.inputCount = EconomyTuning.MillInput;
        mill.receiveInputRatio = 0.2f;
        mill.timeBetweenReceiveInputs = EconomyTuning.SpotWaits();
        mill.outputResource = ResourceKinds.Flour;
        mill.outputCount = EconomyTuning.MillOutput;
        mill.convertionDuration = EconomyTuning.MillSeconds;
        mill.inputPosition = hopper.Transform;
        mill.outputPosition = output.Transform;
        mill.flyingObjectPrefab = FlyingPiece.Prototype;
        mill.key = "Mill";
        mill.requiredInputCountText = Label(root.Transform, "Missing wheat", new Vector3(0, 5.4f, 0.4f), 44, ResourceKinds.Wheat.Icon, out var waiting);
        mill.converstionTimerText = Label(root.Transform, "Mill timer", new Vector3(0, 5.4f, 0.4f), 44, ClockIcon, out var converting);
        mill.waitingGroup = waiting;
        mill.convertingGroup = converting;
        var companion = root.AddComponent<ResourceConverterAnimator>();
        companion.animator = animator;
        companion.resourceConverter = mill;

        var trigger = GetTrigger(root);
        trigger.onTriggerStay.Add(mill.OnTrigger_Player);
        trigger.onTriggerExit.Add(mill.OnPlayerExited);
        root.SetActive(true);
        return root;
    }

    /// <summary>The new level's number rising over the farmer when a level is gained.</summary>
    public static Template<TextEffectWorld> LevelUpText => levelUpText ??= new("Level-up text", root =>
    {
        var label = root.AddComponent<WorldTextLabel>();
        label.fontSize = 110;
        label.color = Palette.Coin;
        label.duration = 1.6f;
        label.rise = 1.8f;
        return root.AddComponent<TextEffectWorld>();
    });

    /// <summary>The XP manager with the farm's level table, at a point of the farm.</summary>
    public static XPManager XpManager(Transform? parent, Vector3 position)
    {
        var o = new SceneObject("XP", parent);
        o.SetActive(false);
        o.Transform.Position = position;
        var manager = o.AddComponent<XPManager>();
        manager.xpDictionary = new XPDictionary { Name = "Farm levels", xps = [.. EconomyTuning.LevelTable] };
        manager.levelUpEffectPrefab = LevelUpText.Prototype;
        o.SetActive(true);
        return manager;
    }

    /// <summary>The HUD level bar: a level badge and a progress bar with "xp/needed", placed on the canvas.</summary>
    public static SceneObject LevelBar(Transform canvas, Vector2 anchoredPosition, XPManager? manager = null)
    {
        var root = new SceneObject("Level bar", canvas);
        root.SetActive(false);
        var rect = root.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(560, 90);
        rect.AnchoredPosition = anchoredPosition;
        root.AddComponent<HudPanel>();

        var back = Ui(root.Transform, "Back", Vector2.Zero, new Vector2(480, 56)).AddComponent<UiImage>();
        back.Color = Palette.UiPanel;
        back.Roundness = 1f;
        var fillObject = Ui(root.Transform, "Fill", Vector2.Zero, new Vector2(468, 44));
        var fill = fillObject.AddComponent<UiImage>();
        fill.Color = Palette.Accent;
        fill.Roundness = 1f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        var xpText = Text(root.Transform, "Xp", Vector2.Zero, new Vector2(460, 56), 36);

        var badge = Ui(root.Transform, "Badge", new Vector2(-250, 0), new Vector2(90, 90)).AddComponent<UiImage>();
        badge.Color = Palette.Coin;
        badge.Roundness = 1f;
        var levelText = Text(root.Transform, "Level", new Vector2(-250, 0), new Vector2(90, 90), 48);
        levelText.Color = Palette.Bark;

        var display = root.AddComponent<XPDisplayer>();
        display.xpManager = manager;
        display.xpFill = fill;
        display.xpText = xpText;
        display.levelText = levelText;
        root.SetActive(true);
        return root;
    }

    // ---- Parts ----

    /// <summary>A spot root with its trigger volume and glowing ring, the ring at <paramref name="ringOffset"/>.</summary>
    internal static SceneObject Spot(string name, Transform? parent, Vector3 position, Vector3 ringOffset)
    {
        var root = new SceneObject(name, parent);
        root.Transform.Position = position;
        var ring = Part.Pivot(root.Transform, "Ring", ringOffset);
        var outer = Part.Cylinder(ring.Transform, "Glow", Palette.Spot, new Vector3(0, 0.02f, 0), SpotRadius * 2f, 0.03f);
        outer.Unlit = true;
        Part.Cylinder(ring.Transform, "Inner", Palette.Meadow, new Vector3(0, 0.035f, 0), SpotRadius * 2f - 0.35f, 0.03f);
        var arrow = Part.Cone(ring.Transform, "Arrow", Palette.Spot, new Vector3(0, 0.05f, 0.4f), 0.7f, 0.02f, new Vector3(90, 0, 0));
        arrow.Unlit = true;
        var volume = ring.AddComponent<SphereCollider>();
        volume.Radius = SpotRadius;
        volume.IsTrigger = true;
        ring.AddComponent<ActionTrigger>();
        return root;
    }

    /// <summary>A box the farmer and the bots walk around, not through.</summary>
    internal static void Solid(SceneObject model, Vector3 center, Vector3 size)
    {
        var body = new SceneObject("Solid", model.Transform);
        var box = body.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        body.AddComponent<NavObstacle>().Size = new Vector2(size.X, size.Z);
    }

    /// <summary>An upright cylinder (a tower) the farmer and the bots walk around.</summary>
    private static void SolidRound(SceneObject model, Vector3 center, float radius, float height)
    {
        var body = new SceneObject("Solid", model.Transform);
        body.Transform.LocalPosition = new Vector3(center.X, 0, center.Z);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, center.Y, 0);
        capsule.Radius = radius;
        capsule.Height = height;
        body.AddComponent<NavObstacle>().Radius = radius;
    }

    /// <summary>Segments round a spot that fill with its progress.</summary>
    public static RingProgress ProgressRing(Transform ring, float radius, int segments = 20)
    {
        var o = new SceneObject("Progress", ring);
        var progress = o.AddComponent<RingProgress>();
        progress.segments = Props.RingSegments(o.Transform, radius, 0.34f, segments, Palette.SpotDim);
        progress.emptyColor = Palette.SpotDim;
        progress.filledColor = Palette.SpotFull;
        return progress;
    }

    internal static ActionTrigger GetTrigger(SceneObject root) => root.GetComponentInChildren<ActionTrigger>(true)!;

    private static ParticleSystem CoinBurst(Transform parent)
    {
        var o = new SceneObject("Coin burst", parent);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.StartColor = Palette.Coin;
        p.StartSize = new FloatRange(0.25f, 0.35f);
        p.StartSpeed = new FloatRange(2f, 3.5f);
        p.Lifetime = new FloatRange(0.5f, 0.7f);
        p.GravityModifier = 1f;
        p.Shape = ParticleShape.Sphere;
        return p;
    }

    private static Hayfield.Engine.Rendering.Sprite? clockIcon;

    /// <summary>The icon of a building's time left.</summary>
    internal static Hayfield.Engine.Rendering.Sprite ClockIcon => clockIcon ??= Icons.Clock();

    /// <summary>A building's number on a pill over it, led by the icon of what it counts.</summary>
    internal static UiText Label(Transform spot, string name, Vector3 offset, float size, Hayfield.Engine.Rendering.Sprite? icon, out SceneObject group)
    {
        (group, _) = WorldSign.Panel(name, WorldSign.Canvas, spot, offset, new Vector2(240, 76), 1f);
        var iconObject = Ui(group.Transform, "Icon", new Vector2(-78, 0), new Vector2(64, 64));
        var image = iconObject.AddComponent<UiImage>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var text = Text(group.Transform, "Text", new Vector2(30, 0), new Vector2(170, 70), size);
        text.Outline = Palette.TextOutline;
        text.OutlineWidth = 3f;
        return text;
    }

    private static SceneObject Ui(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    private static UiText Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var text = Ui(parent, name, position, size).AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Color = Palette.UiText;
        text.Alignment = TextAlignment.MiddleCenter;
        return text;
    }

    private static void KindModel(Transform parent, ResourceInfo kind)
    {
        if (ReferenceEquals(kind, ResourceKinds.Wheat)) Props.Sheaf(parent, Palette.Wheat);
        else if (ReferenceEquals(kind, ResourceKinds.GoldenWheat)) Props.Sheaf(parent, Palette.GoldenWheat);
        else if (ReferenceEquals(kind, ResourceKinds.Wood)) Props.Log(parent);
        else if (ReferenceEquals(kind, ResourceKinds.Stone)) Props.StoneChunk(parent);
        else if (ReferenceEquals(kind, ResourceKinds.Grass)) Props.GrassBundle(parent);
        else if (ReferenceEquals(kind, ResourceKinds.Meat)) Props.MeatCut(parent);
        else if (ReferenceEquals(kind, ResourceKinds.Milk)) Props.Bottle(parent, Palette.Milk);
        else if (ReferenceEquals(kind, ResourceKinds.Wool)) Props.Fleece(parent);
        else if (ReferenceEquals(kind, ResourceKinds.Flour)) Props.Sack(parent, Palette.Flour);
        else Props.Sack(parent, Palette.Wall);
    }

    private static AnimatorController? millController;

    private static AnimatorController MillController()
    {
        if (millController is not null) return millController;
        var c = new AnimatorController("Mill");
        c.AddBool(ResourceConverterAnimator.ConvertingBool);
        var layer = c.AddLayer("Base");
        var idle = new AnimationClip("Mill idle", 1f, true);
        idle.Add("Sails", AnimatedProperty.LocalRotation, Vector3.Zero);
        var turning = new AnimationClip("Mill turning", 3f, true);
        turning.Add("Sails", AnimatedProperty.LocalRotation, t => new Vector3(0, 0, -360f * t / 3f));
        layer.AddState("Idle", idle);
        layer.AddState("Turning", turning);
        layer.DefaultState = "Idle";
        layer.States[0].AddTransition("Turning").If(ResourceConverterAnimator.ConvertingBool).Over(0.3f);
        layer.States[1].AddTransition("Idle").IfNot(ResourceConverterAnimator.ConvertingBool).Over(0.5f);
        return millController = c;
    }
}
