/*
 * Builds the outfit catalogue, the models behind it and the ways into its shop. One cached
 * database describes the outfits, and Attach pairs its entries by position with the model
 * templates in Graphics. Dress runs Attach and then lets the player read that database, while
 * DressAtRandom gives helpers the same entries and so relies on an earlier Attach for their
 * prefabs. HudButton and Spot both lead to the ShowShop event, which Screen takes as its cue to
 * open; its Close button raises HideShop. Screen makes one card per database entry and hands cards
 * and database together to the populator.
 */
using System.Numerics;
using Hayfield.Content.Audio;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using static Hayfield.Content.Templates.PanelKit;

namespace Hayfield.Content.Templates;

/// <summary>
/// The farmer's outfits and their shop: four characters on the farmer's body (the farmer, a chef, a knight,
/// an astronaut), what each costs, the shop screen (the camera comes close to the farmer, who is the preview)
/// and the spot in the fairground that opens it. Helpers wear one of them at random.
/// </summary>
public static class OutfitTemplates
{
    public const string FarmerKey = "farmer";
    public const string ChefKey = "chef";
    public const string KnightKey = "knight";
    public const string AstronautKey = "astronaut";
    public const int ChefPrice = 300;
    /// <summary>
    /// A number of ads to watch, not a coin price like its two neighbours; it goes into
    /// requiredWatchCount.
    /// </summary>
    public const int KnightAds = 3;
    public const int AstronautPrice = 900;
    public const float SpotSeconds = 1f;
    public const string Title = "Outfits";

    /// <summary>
    /// Screen, HudButton and Spot meet only through these shared events, so none of them needs a
    /// reference to another and they can be built in any order.
    /// </summary>
    public static readonly GameEvent ShowShop = new() { Name = "ShowOutfitShop" };
    public static readonly GameEvent HideShop = new() { Name = "HideOutfitShop" };

    /// <summary>
    /// Filled on the first read of Database and kept from then on, so the provider, the helpers and
    /// the shop screen all work on the same entries.
    /// </summary>
    private static HumanoidGraphicInfoDatabase? database;
    /// <summary>
    /// The order here must match the order of the Add calls in BuildDatabase, because Attach pairs
    /// the two by index. Swapping two rows in one place alone would sell one outfit and put on
    /// another.
    /// </summary>
    private static readonly Template<HumanoidGraphic>[] Graphics =
    {
        Graphic("Outfit farmer", FarmerModel.Farmer, null),
        Graphic("Outfit chef", OutfitModels.ChefLook, OutfitModels.Chef),
        Graphic("Outfit knight", OutfitModels.KnightLook, OutfitModels.Knight),
        Graphic("Outfit astronaut", OutfitModels.AstronautLook, OutfitModels.Astronaut),
    };

    /// <summary>The outfits in shop order; the farmer's own comes first and is the default.</summary>
    public static HumanoidGraphicInfoDatabase Database => database ??= BuildDatabase();

    /// <summary>Points each outfit at this run's model template (a new run builds its templates anew).</summary>
    public static void Attach()
    {
        // The entries stay and only their prefab changes, so whoever already holds an entry sees
        // the new model too. Prototype is read again on each call.
        var infos = Database.humanoidGraphicInfos;
        // Stops at the shorter of the two lists: an outfit added to the database without a
        // template keeps the prefab it had, and nothing is thrown.
        for (int i = 0; i < infos.Count && i < Graphics.Length; i++) infos[i].prefab = Graphics[i].Prototype;
    }

    /// <summary>
    /// Leaves each prefab unset; Attach has to run before an entry can supply a model. The order of
    /// the Add calls is also the order of the cards in the shop, from left to right.
    /// </summary>
    private static HumanoidGraphicInfoDatabase BuildDatabase()
    {
        var db = new HumanoidGraphicInfoDatabase { Name = "Outfits" };
        // The one entry that is free and unlocked from the start, so there is an outfit to wear
        // before anything has been bought.
        db.humanoidGraphicInfos.Add(new HumanoidGraphicInfo
        {
            Name = "Farmer", key = FarmerKey, title = "Farmer", myType = HumanoidGraphicInfo.Type.free, isLockedByDefault = false,
            icon = FarmerIcon(),
        });
        db.humanoidGraphicInfos.Add(new HumanoidGraphicInfo
        {
            Name = "Chef", key = ChefKey, title = "Chef", myType = HumanoidGraphicInfo.Type.coin, isLockedByDefault = true, requiredCoinCount = ChefPrice,
            icon = ChefIcon(),
        });
        // Type.ad goes with requiredWatchCount, as Type.coin goes with requiredCoinCount. When
        // changing how an outfit is paid for, change the type and its amount together.
        db.humanoidGraphicInfos.Add(new HumanoidGraphicInfo
        {
            Name = "Knight", key = KnightKey, title = "Knight", myType = HumanoidGraphicInfo.Type.ad, isLockedByDefault = true, requiredWatchCount = KnightAds,
            icon = KnightIcon(),
        });
        db.humanoidGraphicInfos.Add(new HumanoidGraphicInfo
        {
            Name = "Astronaut", key = AstronautKey, title = "Astronaut", myType = HumanoidGraphicInfo.Type.coin, isLockedByDefault = true, requiredCoinCount = AstronautPrice,
            icon = AstronautIcon(),
        });
        return db;
    }

    /// <summary>An outfit's graphic: the dressed body, the farmer's animator and the work sounds; pooled.</summary>
    private static Template<HumanoidGraphic> Graphic(string name, FarmerModel.Look look, FarmerModel.Dress? dress) => new(name, root =>
    {
        // Build makes the body under the root and returns its two hands, which the graphic needs
        // below. A null dress, as the farmer's own outfit has, means the look is used with nothing
        // extra passed.
        var (rightHand, leftHand) = FarmerModel.Build(root.Transform, look, dress);
        var animator = root.AddComponent<Engine.Animation.Animator>();
        // All outfits share the farmer's controller, which works because they are all built on the
        // farmer's body by the same Build call.
        animator.Controller = FarmerAnimation.Controller;
        var graphic = root.AddComponent<HumanoidGraphic>();
        graphic.animator = animator;
        graphic.rightHand = rightHand;
        graphic.leftHand = leftHand;
        graphic.initialPoolSize = 1;
        var sounds = root.AddComponent<CharacterSounds>();
        sounds.findInParent = true;
        // The sounds are indexed by the tool type's number, hence the casts; only the axe and the
        // pickaxe get one here.
        sounds.actionSounds[(int)Tool.ToolType.axe] = SoundBank.Chop;
        sounds.actionSounds[(int)Tool.ToolType.pickaxe] = SoundBank.PickaxeHit;
        sounds.pickupSound = SoundBank.PickupPop;
        return graphic;
    });

    /// <summary>The farmer wears the shop's choice, from the first frame on.</summary>
    public static void Dress(Humanoid_Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Comes before the provider and setter are added, so the entries already point at this
        // run's models when those components look at them.
        Attach();
        var provider = player.SceneObject.AddComponent<HumanoidGraphicInfoProvider_Database>();
        provider.humanoidGraphicInfoDatabase = Database;
        var setter = player.SceneObject.AddComponent<HumanoidGraphicInfoSetter_Player>();
        setter.provider = provider;
        setter.humanoid = player;
    }

    /// <summary>A helper wears one of the outfits, drawn when it is hired.</summary>
    public static void DressAtRandom(SceneObject helper, Humanoid humanoid)
    {
        ArgumentNullException.ThrowIfNull(helper);
        var provider = helper.AddComponent<HumanoidGraphicInfoProvider_Random>();
        // The array is a copy, so outfits added to the database later won't reach this helper, but
        // its entries are the shared objects and follow a later Attach. Locked outfits are not
        // filtered out: a helper may wear what the player hasn't bought.
        provider.humanoidGraphicInfos = Database.humanoidGraphicInfos.ToArray();
        var setter = helper.AddComponent<HumanoidGraphicInfoSetter>();
        setter.provider = provider;
        setter.humanoid = humanoid;
    }

    // ---- Icons: the head of each outfit ----

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Icon coordinates run from 0 to 1 with y growing downwards: the hat's crown spans 0.12 to
    /// 0.36 and the face is centred at 0.6. Later shapes cover earlier ones, so the eyes come last.
    /// </summary>
    private static Sprite FarmerIcon() => new IconPainter()
        .Circle(V(0.5f, 0.6f), 0.28f, Palette.Skin)
        .Ellipse(V(0.5f, 0.36f), V(0.44f, 0.08f), Palette.Hat)
        .Rect(V(0.32f, 0.12f), V(0.68f, 0.36f), Palette.Hat, 0.06f)
        .Circle(V(0.41f, 0.6f), 0.035f, Palette.Boots)
        .Circle(V(0.59f, 0.6f), 0.035f, Palette.Boots)
        .ToSprite("icon-outfit-farmer");

    /// <summary>
    /// The hat's band reaches down to 0.42 while the face begins at 0.64 - 0.26 = 0.38, so the hat
    /// overlaps the forehead and no gap shows.
    /// </summary>
    private static Sprite ChefIcon() => new IconPainter()
        .Circle(V(0.5f, 0.64f), 0.26f, Palette.Skin)
        .Rect(V(0.3f, 0.26f), V(0.7f, 0.42f), OutfitModels.ChefWhite, 0.04f)
        .Circle(V(0.36f, 0.2f), 0.14f, OutfitModels.ChefWhite)
        .Circle(V(0.5f, 0.14f), 0.15f, OutfitModels.ChefWhite)
        .Circle(V(0.64f, 0.2f), 0.14f, OutfitModels.ChefWhite)
        .Rect(V(0.4f, 0.72f), V(0.6f, 0.76f), Palette.Boots, 0.02f)
        .Circle(V(0.42f, 0.62f), 0.035f, Palette.Boots)
        .Circle(V(0.58f, 0.62f), 0.035f, Palette.Boots)
        .ToSprite("icon-outfit-chef");

    /// <summary>
    /// The plume is painted first so that the helmet hides its root: the helmet's top is at 0.56 -
    /// 0.32 = 0.24, above the plume's lower points at 0.26 and 0.3.
    /// </summary>
    private static Sprite KnightIcon() => new IconPainter()
        .Polygon(OutfitModels.Plume, V(0.5f, 0.26f), V(0.62f, 0.04f), V(0.74f, 0.1f), V(0.58f, 0.3f))
        .Circle(V(0.5f, 0.56f), 0.32f, OutfitModels.Steel)
        .Rect(V(0.26f, 0.5f), V(0.74f, 0.66f), OutfitModels.SteelDark, 0.04f)
        .Rect(V(0.32f, 0.56f), V(0.68f, 0.6f), Palette.Boots, 0.01f)
        .Rect(V(0.48f, 0.24f), V(0.52f, 0.5f), OutfitModels.SteelDark, 0.01f)
        .ToSprite("icon-outfit-knight");

    /// <summary>
    /// The visor is two ellipses with one centre. The upper one is 0.03 smaller in both radii,
    /// which leaves an even rim of the shine colour around it.
    /// </summary>
    private static Sprite AstronautIcon() => new IconPainter()
        .Circle(V(0.5f, 0.54f), 0.36f, OutfitModels.SuitWhite)
        .Ellipse(V(0.5f, 0.56f), V(0.26f, 0.2f), OutfitModels.VisorShine)
        .Ellipse(V(0.5f, 0.56f), V(0.23f, 0.17f), OutfitModels.Visor)
        .Circle(V(0.42f, 0.5f), 0.05f, Palette.White.WithAlpha(0.7f))
        .Line(V(0.68f, 0.22f), V(0.72f, 0.06f), 0.03f, OutfitModels.SuitGrey)
        .Circle(V(0.72f, 0.06f), 0.05f, OutfitModels.Stripe)
        .ToSprite("icon-outfit-astronaut");

    // ---- The shop ----

    /// <summary>The shop screen: low on the screen, the camera close on the farmer above it.</summary>
    public static UIScreen Screen(Transform hud)
    {
        // The PanelKit prefix is needed, since this method's own name hides the imported one. The
        // backdrop is far fainter than PanelKit's default of 0.5, because the farmer behind it is
        // the preview.
        var (root, content) = PanelKit.Screen(hud, "Outfit shop", new Color(0f, 0f, 0f, 0.15f));
        // Sits on the root and not on the content, because the content starts switched off and is
        // what the screen is given to show.
        var screen = root.AddComponent<UIScreen>();
        screen.content = content;
        screen.Level = 0;
        screen.showEvent = ShowShop;
        screen.hideEvent = HideShop;
        // Held at the bottom, so the farmer shows above it in any window.
        var panel = Panel(content.Transform, "Panel", new Vector2(0, 16), new Vector2(1020, 640), Palette.Wall, 0.08f);
        // Changes only the anchors and the pivot, so the position given above now counts from the
        // bottom edge: the panel starts 16 units up and ends at 656.
        BottomAnchored(panel.SceneObject.GetComponent<UiRect>()!);
        Label(panel.Transform, "Title", Title, new Vector2(0, 265), new Vector2(700, 90), 64);
        var populator = content.AddComponent<ShopButtonPopulator>();
        populator.humanoidGraphicInfoDatabase = Database;
        populator.coin = ResourceKinds.Coin;
        for (int i = 0; i < Database.humanoidGraphicInfos.Count; i++)
        {
            // Four cards land at x = -375, -125, 125 and 375. Each is 230 wide, so gaps of 20
            // remain and the outer edges, at 490, stay within the panel's half width of 510. A
            // fifth would be centred at 625, outside the panel, so more outfits need a new layout.
            populator.shopButtons.Add(OutfitButton(panel.Transform, new Vector2(-375 + i * 250, 0)));
        }
        var (close, _, _) = Button(panel.Transform, "Close", "Close", new Vector2(0, -260), new Vector2(300, 90), Muted, 44);
        close.OnClick.Add(() => HideShop.Raise());
        // Close is both the default and the escape choice, so neither key can buy an outfit by
        // accident.
        screen.defaultButton = close;
        screen.escapeButton = close;
        var preview = content.AddComponent<OutfitPreviewCamera>();
        preview.closeUp = CloseUp;
        return screen;
    }

    /// <summary>The camera while the shop is open: near, low and a little above the farmer, who stands in the upper half.</summary>
    public static CameraProperties CloseUp => new()
    {
        positionSpace = Space.World,
        // Close, from the south-west (the sunny side) and looking down past the farmer, so the farmer shows
        // above the panel with the shop beside and the helicopter pad out of view.
        positionOffset = new Vector3(-5.2f, 4.6f, -4.6f),
        rotationSpace = Space.World,
        rotation = new Vector3(36f, 48f, 0),
        fov = 42f,
    };

    /// <summary>
    /// Builds one card with its picture, title and four status groups: price, ads, wearing and
    /// wear. The groups lie in exactly the same place, so only one can be readable at a time;
    /// ShopButton receives each as a separate object. Icon, title and counts are left empty here.
    /// </summary>
    private static ShopButton OutfitButton(Transform panel, Vector2 at)
    {
        var back = Panel(panel, "Outfit", at, new Vector2(230, 420), Palette.Plank, 0.14f);
        var ui = back.SceneObject.AddComponent<UiButton>();
        var glow = Panel(back.Transform, "Glow", new Vector2(0, 95), new Vector2(190, 190), Palette.Wall, 1f);
        // Panel leaves raycasts on, unlike Icon and Label. They are turned off for the glow and
        // the pills so that a tap anywhere on the card reaches the button on its back.
        glow.RaycastTarget = false;
        var icon = Icon(glow.Transform, "Icon", null, Vector2.Zero, new Vector2(160, 160));
        var title = Label(back.Transform, "Title", "", new Vector2(0, -40), new Vector2(220, 60), 38);

        // Rect gives a bare rectangle, so the pill's image is added by hand. The scene object is
        // kept because ShopButton takes the whole group, not just its image.
        var coinGroup = Rect(back.Transform, "Price", new Vector2(0, -135), new Vector2(200, 80)).SceneObject;
        var coinPill = coinGroup.AddComponent<UiImage>();
        coinPill.Color = Green;
        coinPill.Roundness = 1f;
        coinPill.RaycastTarget = false;
        // Draws a generic coin when the coin resource has no icon of its own.
        Icon(coinGroup.Transform, "Coin", ResourceKinds.Coin.icon ?? Icons.Coin(), new Vector2(-58, 0), new Vector2(54, 54));
        var coinText = Label(coinGroup.Transform, "Count", "", new Vector2(24, 0), new Vector2(120, 70), 40, Palette.White);

        var adGroup = Rect(back.Transform, "Ads", new Vector2(0, -135), new Vector2(200, 80)).SceneObject;
        var adPill = adGroup.AddComponent<UiImage>();
        adPill.Color = Violet;
        adPill.Roundness = 1f;
        adPill.RaycastTarget = false;
        // The mark covers x from -85 to -11 and the count starts at -10, so the two sit side by
        // side inside the 200 wide pill.
        var mark = Panel(adGroup.Transform, "AD", new Vector2(-48, 0), new Vector2(74, 44), Palette.White.WithAlpha(0.3f), 1f);
        mark.RaycastTarget = false;
        Label(mark.Transform, "Text", "AD", Vector2.Zero, new Vector2(74, 44), 28, Palette.White);
        var adText = Label(adGroup.Transform, "Count", "", new Vector2(40, 0), new Vector2(100, 70), 40, Palette.White);

        var selected = Rect(back.Transform, "Wearing", new Vector2(0, -135), new Vector2(200, 80)).SceneObject;
        var sp = selected.AddComponent<UiImage>();
        sp.Color = Highlight;
        sp.Roundness = 1f;
        sp.RaycastTarget = false;
        Label(selected.Transform, "Text", "Wearing", Vector2.Zero, new Vector2(200, 70), 38, Palette.White);

        var available = Rect(back.Transform, "Wear", new Vector2(0, -135), new Vector2(200, 80)).SceneObject;
        var ap = available.AddComponent<UiImage>();
        ap.Color = Muted;
        ap.Roundness = 1f;
        ap.RaycastTarget = false;
        Label(available.Transform, "Text", "Wear", Vector2.Zero, new Vector2(200, 70), 38, Palette.White);

        var button = back.SceneObject.AddComponent<ShopButton>();
        button.coinGroup = coinGroup;
        button.coinText = coinText;
        button.adGroup = adGroup;
        button.adText = adText;
        button.selectedGroup = selected;
        button.availableGroup = available;
        button.iconImage = icon;
        button.titleText = title;
        // The click is wired last, once the card has all its parts.
        ui.OnClick.Add(button.OnClick);
        return button;
    }

    /// <summary>
    /// The shop's button on the HUD, under the settings: it opens the shop anywhere on the farm, and a red
    /// mark bounces on it now and then until it has been pressed once.
    /// </summary>
    public static UiButton HudButton(Transform hud)
    {
        var o = new SceneObject("Outfit shop button", hud);
        o.AddComponent<UiRect>().Stretch();
        var disc = new SceneObject("Button", o.Transform);
        var r = disc.AddComponent<UiRect>();
        // Anchor and pivot are both the top right corner, so the offset below is the gap to the
        // canvas edges: 38 from the right and 168 from the top, whatever the window's shape.
        r.AnchorMin = r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(1, 1);
        r.AnchoredPosition = new Vector2(-38, -168);
        r.SizeDelta = new Vector2(112, 112);
        var back = disc.AddComponent<UiImage>();
        back.Sprite = Icons.Disc("outfit-button", Color.FromHex("#8E5BC7"));
        disc.AddComponent<HudPanel>();
        var button = disc.AddComponent<UiButton>();
        Icon(disc.Transform, "Shirt", ShirtIcon(), Vector2.Zero, new Vector2(78, 78));

        var mark = new SceneObject("Mark", disc.Transform);
        var mr = mark.AddComponent<UiRect>();
        mr.AnchorMin = mr.AnchorMax = new Vector2(1, 1);
        mr.AnchoredPosition = new Vector2(-14, -14);
        mr.SizeDelta = new Vector2(48, 48);
        var mi = mark.AddComponent<UiImage>();
        mi.Sprite = Icons.Disc("outfit-mark", Color.FromHex("#E2453C"));
        // Lets a press on the mark fall through to the button beneath it.
        mi.RaycastTarget = false;
        Label(mark.Transform, "Text", "!", Vector2.Zero, new Vector2(48, 48), 38, Palette.White);
        mark.AddComponent<Engine.Animation.Animator>().Controller = MarkBounce();
        var exclamation = disc.AddComponent<ShopButtonExclamation>();
        exclamation.exclamation = mark;
        // Must be the name of the state that MarkBounce adds.
        exclamation.animationState = "Show";
        // 30 - 120 = -90: the timer counts as started 90 seconds ago, so 30 of its 120 seconds are
        // left before the first mark.
        exclamation.timerStartOffset = MarkFirstSeconds - MarkEverySeconds;
        exclamation.timerDuration = MarkEverySeconds;
        exclamation.showDuration = MarkShowSeconds;
        // Hidden until the exclamation component brings it up.
        mark.SetActive(false);
        button.OnClick.Add(() => ShowShop.Raise());
        // A second handler on the same click: the first opens the shop, this one tells the mark
        // that the button has been pressed.
        button.OnClick.Add(exclamation.OnShopButtonClicked);
        return button;
    }

    // The mark: first after half a minute of play, then every two minutes, for six seconds.
    public const float MarkFirstSeconds = 30f;
    /// <summary>
    /// Also enters the start offset in HudButton, so changing it leaves the first mark at
    /// MarkFirstSeconds.
    /// </summary>
    public const float MarkEverySeconds = 120f;
    public const float MarkShowSeconds = 6f;

    private static Engine.Animation.AnimatorController? markBounce;

    private static Engine.Animation.AnimatorController MarkBounce()
    {
        // The controller is built once and reused by later HUD buttons.
        if (markBounce is not null) return markBounce;
        var c = new Engine.Animation.AnimatorController("Outfit mark");
        var layer = c.AddLayer("Base", 1f, Engine.Animation.AnimatorLayerBlending.Override);
        // The absolute value keeps the mark from shrinking below its normal size: the scale is 1
        // at t = 0, 1.25 at t = 0.25 and 1 again at t = 0.5.
        layer.AddState("Show", new Engine.Animation.AnimationClip("Show", 0.8f, loop: true)
            .Add("", Engine.Animation.AnimatedProperty.LocalScale, t => new Vector3(1f + 0.25f * MathF.Abs(MathF.Sin(t * MathF.Tau)))));
        layer.DefaultState = "Show";
        markBounce = c;
        return c;
    }

    /// <summary>
    /// One outline, mirrored about x = 0.5: neck, sleeve and hem points come in pairs such as 0.08
    /// and 0.92. Keep the points in order around the shape when editing it.
    /// </summary>
    private static Sprite ShirtIcon() => new IconPainter()
        .Polygon(Palette.White, V(0.3f, 0.18f), V(0.42f, 0.14f), V(0.5f, 0.24f), V(0.58f, 0.14f), V(0.7f, 0.18f), V(0.92f, 0.36f), V(0.8f, 0.5f), V(0.72f, 0.44f), V(0.72f, 0.86f), V(0.28f, 0.86f), V(0.28f, 0.44f), V(0.2f, 0.5f), V(0.08f, 0.36f))
        .ToSprite("icon-outfit-shop");

    /// <summary>The shop in the fairground: a striped wardrobe stall with a mirror, its ring to the west.</summary>
    public static HumanoidGraphicShop Spot(Transform tile, Vector3 at)
    {
        var root = new SceneObject("Outfit shop", tile);
        // Kept inactive while it is put together, so its components come to life only at the end,
        // with their event, duration and handlers set.
        root.SetActive(false);
        root.Transform.Position = at;
        var stall = new SceneObject("Stall", root.Transform);
        var t = stall.Transform;
        Part.Box(t, "Floor", Palette.Plank, new Vector3(0, 0.06f, 0), new Vector3(1.5f, 0.12f, 1.2f));
        Part.Shape(t, "Back", MeshKind.Box, Color.FromHex("#8E5BC7"), new Vector3(0, 0.95f, 0.5f), new Vector3(1.5f, 1.8f, 0.12f), shadow: true);
        // Each strip is 0.15 wide and the two colours are offset by 0.15, so the ten strips join
        // without gaps from x = -0.675 to 0.825.
        for (int i = 0; i < 5; i++)
        {
            Part.Box(t, "Stripe", Palette.White, new Vector3(-0.6f + i * 0.3f, 2.0f, 0.1f), new Vector3(0.15f, 0.1f, 1.1f));
            Part.Box(t, "Stripe", Color.FromHex("#8E5BC7"), new Vector3(-0.45f + i * 0.3f, 2.0f, 0.1f), new Vector3(0.15f, 0.1f, 1.1f));
        }
        Part.Box(t, "Rail", Palette.Metal, new Vector3(0, 1.5f, 0.3f), new Vector3(1.3f, 0.04f, 0.04f));
        var colors = new[] { OutfitModels.ChefWhite, OutfitModels.Tabard, OutfitModels.SuitWhite, Palette.Shirt };
        for (int i = 0; i < colors.Length; i++)
        {
            // Coats hang at x = -0.45, -0.15, 0.15 and 0.45, within the 1.3 wide rail; a fifth
            // colour would put one at 0.75, past its end.
            Part.Box(t, "Coat", colors[i], new Vector3(-0.45f + i * 0.3f, 1.1f, 0.3f), new Vector3(0.24f, 0.7f, 0.08f));
        }
        Part.Box(t, "Mirror frame", Palette.Coin, new Vector3(0.62f, 0.8f, -0.3f), new Vector3(0.08f, 1.2f, 0.5f));
        // Lies flush on the frame's west face, at x = 0.58, towards the ring. It is smaller than
        // the frame in height and depth, so a border shows around it.
        Part.Box(t, "Mirror", Palette.Water, new Vector3(0.57f, 0.8f, -0.3f), new Vector3(0.02f, 1.05f, 0.4f)).Unlit = true;
        var solid = new SceneObject("Solid", t);
        // One box stands in for all the stall's pieces. It is centred 1 up at a height of 2, so it
        // rests on the ground.
        solid.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2f, 1.2f);
        solid.GetComponent<BoxCollider>()!.Center = new Vector3(0, 1f, 0);
        // Repeats the collider's footprint of 1.5 by 1.2 for navigation; resize both together, or
        // walkers will plan paths that the collider blocks.
        solid.AddComponent<Engine.Navigation.NavObstacle>().Size = new Vector2(1.5f, 1.2f);

        // With the trigger's radius of 1, the ring reaches x = -0.75, just touching the stall's
        // west side. Moving it closer would put part of the trigger inside the solid box.
        var ring = Part.Pivot(root.Transform, "Ring", new Vector3(-1.75f, 0, -0.1f));
        Part.Cylinder(ring.Transform, "Glow", Palette.Spot, new Vector3(0, 0.02f, 0), 2.0f, 0.03f).Unlit = true;
        // Sits 0.015 higher than the glow and is narrower, so it covers the middle and leaves a
        // bright rim.
        Part.Cylinder(ring.Transform, "Inner", Palette.Meadow, new Vector3(0, 0.035f, 0), 1.65f, 0.03f);
        var volume = ring.AddComponent<SphereCollider>();
        volume.Radius = 1f;
        // A trigger notices the player without blocking the way in.
        volume.IsTrigger = true;
        var trigger = ring.AddComponent<ActionTrigger>();
        var shop = root.AddComponent<HumanoidGraphicShop>();
        shop.ShowHumanoidGraphicShopScreenEvent = ShowShop;
        shop.duration = SpotSeconds;
        shop.fillImage = WorldSign.TimerLabel(Title + " label", ring.Transform, Title, new Vector3(0, 2.4f, 0), 230, 56);
        // The trigger is on the ring and the shop on the root, so contact has to be passed on by
        // these handlers. Staying and leaving are both reported, since the shop works with a
        // duration and not a single touch.
        trigger.onTriggerStay.Add(shop.OnTrigger_Player);
        trigger.onTriggerExit.Add(shop.OnTriggerExit_Player);
        // Must stay after all the wiring above.
        root.SetActive(true);
        return shop;
    }
}
