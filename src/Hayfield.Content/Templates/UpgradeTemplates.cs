/*
 * Builds the upgrade screen and the ground spots that open it, and gathers the ladders each spot
 * sells. A spot and the screen hold no reference to each other; both are given the same static
 * ShowUpgradeScreen event, so one screen can serve several spots. The player's stay in a spot's
 * ring drives its manager, while the screen gets the Line template for the rows of its list.
 * PenUpgrades and FieldUpgrades give the ladders their missing icons before returning them. The
 * HUD has to exist before Spot is called, because the timer label is placed on its canvas.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.UI;
using static Hayfield.Content.Templates.PanelKit;

namespace Hayfield.Content.Templates;

/// <summary>Upgrade spots on the farm and the screen they open: one line per ladder, bought with coins or an ad.</summary>
public static class UpgradeTemplates
{
    /// <summary>
    /// Shared by reference: Screen listens on the very object that Spot hands to its manager, so
    /// replacing one side's event alone would cut the link.
    /// </summary>
    public static readonly GameEvent ShowUpgradeScreen = new() { Name = "ShowUpgradeScreen" };
    public static readonly GameEvent HideUpgradeScreen = new() { Name = "HideUpgradeScreen" };

    /// <summary>Seconds on the spot before the screen opens.</summary>
    public const float SpotSeconds = 1f;

    /// <summary>Seconds of play between two openings that offer buying with an ad.</summary>
    public const float AdInterval = 90f;

    /// <summary>
    /// Tall enough for a full list: 160 above it, eight lines with their gaps (1428) and 190 below
    /// make 1778 of the 1780.
    /// </summary>
    private static readonly Vector2 PanelSize = new(980, 1780);
    private static readonly Vector2 LineSize = new(920, 168);
    private const float SpotRadius = 1.5f;

    /// <summary>
    /// Made on first use and then kept, so every screen shares one line template and every line one
    /// coin sprite.
    /// </summary>
    private static Template<UpgradeInfoDisplayer>? line;
    private static Sprite? coinIcon;

    private static Sprite CoinIcon => coinIcon ??= Icons.Coin();

    /// <summary>The upgrade screen, hidden until a spot raises its channel.</summary>
    public static UIScreen Screen(Transform hud)
    {
        // The qualifier matters: a bare Screen would bind to this class's own method before the
        // statically imported one.
        var (root, content) = PanelKit.Screen(hud, "Upgrade screen");
        var screen = root.AddComponent<UIScreen>();
        screen.content = content;
        screen.Level = 0;
        screen.showEvent = ShowUpgradeScreen;
        screen.hideEvent = HideUpgradeScreen;

        var panel = Panel(content.Transform, "Panel", Vector2.Zero, PanelSize, Palette.Wall, 0.06f);
        // Offset 30 and height 110 put the title's lower edge 140 down, which leaves 20 before the
        // list at 160.
        var title = Label(panel.Transform, "Title", "Upgrades", new Vector2(0, -30), new Vector2(PanelSize.X - 80, 110), 68);
        TopAnchored(title.SceneObject.GetComponent<UiRect>()!);
        var list = new SceneObject("Lines", panel.Transform);
        var lr = list.AddComponent<UiRect>();
        lr.AnchoredPosition = new Vector2(0, -160);
        // Room for eight lines and the seven gaps between them: 8 * 168 + 7 * 12 = 1428. Both
        // ladder sets below hold eight entries; a ninth would need more height here and in
        // PanelSize.
        lr.SizeDelta = new Vector2(LineSize.X, 8 * LineSize.Y + 7 * 12f);
        TopAnchored(lr);
        var layout = list.AddComponent<UiLayoutGroup>();
        layout.Direction = LayoutDirection.Vertical;
        // The same 12 is used in the list height above and in the panel fit below; change all
        // three together.
        layout.Spacing = 12f;

        var (close, _, _) = Button(panel.Transform, "Close", "Close", new Vector2(0, 40), new Vector2(380, 110), Palette.Accent);
        BottomAnchored(close.SceneObject.GetComponent<UiRect>()!);
        var fit = content.AddComponent<PanelFit>();
        fit.panel = panel.SceneObject.GetComponent<UiRect>();
        fit.list = lr;
        // The height that does not depend on the number of lines: 160 repeats the list's offset
        // from the top, and 190 is kept below it for the Close button, whose offset and height
        // take 40 + 110 = 150.
        fit.fixedHeight = 160 + 190;
        fit.spacing = 12f;
        // Closing costs nothing: it is both Enter's and Escape's choice.
        screen.defaultButton = close;
        screen.escapeButton = close;

        var upgrades = content.AddComponent<UpgradeScreen>();
        upgrades.titleText = title;
        upgrades.upgradeInfoDisplayerPrefab = Line;
        upgrades.content = list.Transform;
        upgrades.closeButton = close;
        // The same event as the screen's hideEvent, so a close asked for by the upgrade list
        // reaches the screen around it.
        upgrades.HideUpgradeScreenEvent = HideUpgradeScreen;
        upgrades.adInterval = AdInterval;
        return screen;
    }

    /// <summary>One line: icon, title, level and values, description, and the buy button with its price.</summary>
    public static Template<UpgradeInfoDisplayer> Line => line ??= new("Upgrade line", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = LineSize;
        var back = root.AddComponent<UiImage>();
        back.Color = Palette.Plank;
        back.Roundness = 0.25f;
        back.RaycastTarget = false;

        var d = root.AddComponent<UpgradeInfoDisplayer>();
        d.coin = ResourceKinds.Coin;
        d.highlightColor = Highlight;
        // Offsets in a line are measured from its centre: -920 / 2 + 80 = -380 puts the icon near
        // the left edge, and the buy button mirrors this at 460 - 140 = 320.
        var iconBack = Panel(root.Transform, "Icon back", new Vector2(-LineSize.X / 2 + 80, 0), new Vector2(124, 124), Color.FromHex("#D9BF96"), 1f);
        iconBack.RaycastTarget = false;
        d.icon = Icon(iconBack.Transform, "Icon", null, Vector2.Zero, new Vector2(96, 96));
        d.titleText = Label(root.Transform, "Title", "", new Vector2(-85, 46), new Vector2(500, 56), 44, Ink, TextAlignment.MiddleLeft);
        // Title, level and description share a left edge at -335 (-85 - 250 and -245 - 90). The
        // value box starts at -155, just where the level box ends, so widening one means moving
        // the other.
        d.levelText = Label(root.Transform, "Level", "Level 1", new Vector2(-245, -4), new Vector2(180, 46), 34, Ink.WithAlpha(0.7f), TextAlignment.MiddleLeft);
        d.valueText = Label(root.Transform, "Value", "", new Vector2(-5, -4), new Vector2(300, 46), 38, Ink, TextAlignment.MiddleLeft);
        d.valueText.RichText = true;
        d.descriptionText = Label(root.Transform, "Description", "", new Vector2(-85, -50), new Vector2(500, 40), 28, Ink.WithAlpha(0.6f), TextAlignment.MiddleLeft);

        var (button, caption, image) = Button(root.Transform, "Buy", "Upgrade", new Vector2(LineSize.X / 2 - 140, 0), new Vector2(250, 136), Green, 40);
        // Insets the caption to leave the lower part of the button to the price and the ad mark,
        // which are both centred 34 below its middle.
        caption.SceneObject.GetComponent<UiRect>()!.Stretch(10, 60, 10, 8);
        d.upgradeButton = button;
        d.upgradeButtonImage = image;
        d.upgradeText = caption;
        d.coinColor = Green;
        d.adColor = Violet;
        d.disabledColor = Muted;

        // Two nested groups: hiding the coin group takes the price with it, while the price row
        // can also be hidden alone.
        var coinGroup = new SceneObject("Coin group", image.Transform);
        coinGroup.AddComponent<UiRect>().Stretch();
        var priceGroup = new SceneObject("Price", coinGroup.Transform);
        var pr = priceGroup.AddComponent<UiRect>();
        pr.AnchoredPosition = new Vector2(0, -34);
        pr.SizeDelta = new Vector2(220, 54);
        Icon(priceGroup.Transform, "Coin", CoinIcon, new Vector2(-62, 0), new Vector2(46, 46));
        d.priceText = Label(priceGroup.Transform, "Price", "0", new Vector2(22, 0), new Vector2(130, 54), 40, Palette.White, TextAlignment.MiddleLeft);
        d.coinGroup = coinGroup;
        d.priceGroup = priceGroup;

        // Sits at the same height as the price and would be drawn over it, so only one of the two
        // should show. It starts inactive, which leaves a new line in its coin state.
        var adGroup = new SceneObject("Ad mark", image.Transform);
        var ar = adGroup.AddComponent<UiRect>();
        ar.AnchoredPosition = new Vector2(0, -34);
        ar.SizeDelta = new Vector2(120, 50);
        var badge = adGroup.AddComponent<UiImage>();
        badge.Color = new Color(1f, 1f, 1f, 0.25f);
        badge.Roundness = 1f;
        badge.RaycastTarget = false;
        Label(adGroup.Transform, "Text", "AD", Vector2.Zero, new Vector2(120, 50), 36, Palette.White);
        adGroup.SetActive(false);
        d.adGroup = adGroup;
        return d;
    });

    /// <summary>
    /// An upgrade spot: a ring on the ground, a signboard with an arrow, and the timer that fills while
    /// the player stands there.
    /// </summary>
    public static UpgradeScreenManager Spot(Transform parent, Vector3 position, string title, IEnumerable<UpgradeInfo> upgrades, bool board = true)
    {
        var root = new SceneObject("Upgrade spot", parent);
        // Kept inactive while it is put together, so that its components do not start before their
        // fields and handlers are set. The SetActive(true) at the end must stay last.
        root.SetActive(false);
        root.Transform.Position = position;

        var ring = Part.Pivot(root.Transform, "Ring", Vector3.Zero);
        // The glow is as wide as the trigger, 2 * 1.5 = 3. The inner disc is 2.65 wide and
        // slightly higher, so a rim of 0.175 stays visible around it.
        Part.Cylinder(ring.Transform, "Glow", Palette.Spot, new Vector3(0, 0.02f, 0), SpotRadius * 2f, 0.03f).Unlit = true;
        Part.Cylinder(ring.Transform, "Inner", Palette.Meadow, new Vector3(0, 0.035f, 0), SpotRadius * 2f - 0.35f, 0.03f);
        var volume = ring.AddComponent<SphereCollider>();
        volume.Radius = SpotRadius;
        volume.IsTrigger = true;
        var trigger = ring.AddComponent<ActionTrigger>();

        // The board behind the ring: an up arrow over the farm's colours (a post with the arrow where room is short).
        var sign = Part.Pivot(root.Transform, "Board", board ? new Vector3(0, 0, 1.9f) : new Vector3(-1.5f, 0, 0.6f));
        // Both signs stand clear of the ring's radius of 1.5: the board 1.9 behind the centre, the
        // post about 1.62 away at (-1.5, 0.6).
        if (board) BoardModel(sign.Transform);
        else PostModel(sign.Transform);

        var spot = root.AddComponent<UpgradeScreenManager>();
        spot.title = title;
        spot.upgradeInfos.AddRange(upgrades);
        spot.ShowUpgradeScreenEvent = ShowUpgradeScreen;
        spot.duration = SpotSeconds;
        // The label is parented to the HUD canvas, not to this root, and only follows the root's
        // position. The canvas is looked up during this call; before the HUD is built the lookup
        // gives null and the label ends up without a canvas. The returned image is the round
        // timer, empty at first.
        spot.fillImage = WorldSign.TimerLabel("Upgrade spot label", root.Transform, title, board ? new Vector3(0, 4.1f, 1.9f) : new Vector3(0, 3.2f, 0.6f), 330);
        // The collider is on the ring and the manager on the root, so the ring's events are passed
        // on by hand. Without the exit handler the manager would not hear that the player left.
        trigger.onTriggerStay.Add(spot.OnTrigger_Player);
        trigger.onTriggerExit.Add(spot.OnTriggerExit_Player);
        root.SetActive(true);
        return spot;
    }

    /// <summary>
    /// The front faces -Z, towards the ring. The panel's front is at -0.05 - 0.05 = -0.10, and the
    /// shaft, 0.04 deep around -0.12, rests exactly on it; a thicker panel would swallow the shaft.
    /// </summary>
    private static void PostModel(Transform sign)
    {
        Part.Box(sign, "Post", Palette.Bark, new Vector3(0, 0.8f, 0), new Vector3(0.14f, 1.6f, 0.14f)).BlobShadow = true;
        Part.Box(sign, "Panel", Palette.Plank, new Vector3(0, 1.75f, -0.05f), new Vector3(0.8f, 0.8f, 0.1f));
        Part.Box(sign, "Shaft", Palette.Accent, new Vector3(0, 1.62f, -0.12f), new Vector3(0.16f, 0.34f, 0.04f)).Unlit = true;
        Part.Cone(sign, "Head", Palette.Accent, new Vector3(0, 1.88f, -0.12f), 0.42f, 0.04f, new Vector3(-90, 0, 0)).Unlit = true;
    }

    /// <summary>
    /// Laid out like the post model, with a deeper panel: its front is at -0.05 - 0.06 = -0.11, so
    /// the shaft moves out to -0.13 to touch it.
    /// </summary>
    private static void BoardModel(Transform board)
    {
        Part.Box(board, "Post L", Palette.Bark, new Vector3(-0.8f, 0.9f, 0), new Vector3(0.14f, 1.8f, 0.14f)).BlobShadow = true;
        Part.Box(board, "Post R", Palette.Bark, new Vector3(0.8f, 0.9f, 0), new Vector3(0.14f, 1.8f, 0.14f));
        Part.Box(board, "Panel", Palette.Plank, new Vector3(0, 1.7f, -0.05f), new Vector3(2f, 1.2f, 0.12f));
        Part.Box(board, "Shaft", Palette.Accent, new Vector3(0, 1.55f, -0.13f), new Vector3(0.3f, 0.6f, 0.04f)).Unlit = true;
        Part.Cone(board, "Head", Palette.Accent, new Vector3(0, 2.0f, -0.13f), 0.75f, 0.04f, new Vector3(-90, 0, 0)).Unlit = true;
    }

    /// <summary>Icons of the farm's ladders, drawn once.</summary>
    public static void GiveIcons()
    {
        // Fills only icons that are still null, so repeated calls draw nothing anew and keep icons
        // set elsewhere. A resource icon that is not ready yet leaves its ladder null until a
        // later call.
        Scenes.FarmTiles.WheatSiloCapacity.icon ??= ResourceKinds.Wheat.icon;
        Scenes.FarmTiles.FieldBots.icon ??= Icons.Star();
        ToolTemplates.AxeDamageUpgrade.icon ??= Icons.Axe();
        // Borrows the damage ladder's sprite, so the damage line has to run first; swapped, the
        // rate ladder would stay without an icon after the first call. The same holds for the
        // pickaxe and the scythe.
        ToolTemplates.AxeRateUpgrade.icon ??= ToolTemplates.AxeDamageUpgrade.icon;
        ToolTemplates.PickaxeDamageUpgrade.icon ??= Icons.Pickaxe();
        ToolTemplates.PickaxeRateUpgrade.icon ??= ToolTemplates.PickaxeDamageUpgrade.icon;
        ToolTemplates.ScytheDamageUpgrade.icon ??= Icons.Scythe();
        ToolTemplates.ScytheRateUpgrade.icon ??= ToolTemplates.ScytheDamageUpgrade.icon;
    }

    /// <summary>The ladders the pens' spot sells: more animals, more produce from each.</summary>
    public static IEnumerable<UpgradeInfo> PenUpgrades()
    {
        // These ladders are not covered by GiveIcons, so their icons are filled here under the
        // same only-if-null rule.
        Scenes.PensZone.CowCount.icon ??= ResourceKinds.Milk.icon;
        Scenes.PensZone.SheepCount.icon ??= ResourceKinds.Wool.icon;
        AnimalTemplates.CowMilkDrops.icon ??= ResourceKinds.Milk.icon;
        AnimalTemplates.SheepWoolDrops.icon ??= ResourceKinds.Wool.icon;
        Scenes.PensZone.CowTenders.icon ??= Icons.Star();
        Scenes.PensZone.SheepTenders.icon ??= Icons.Star();
        Scenes.PensZone.MilkStoreCapacity.icon ??= ResourceKinds.Milk.icon;
        Scenes.PensZone.WoolStoreCapacity.icon ??= ResourceKinds.Wool.icon;
        // Cow ladders first, then the sheep ladders in the same order; the spot's list receives
        // them in this sequence.
        return new UpgradeInfo[]
        {
            Scenes.PensZone.CowCount, AnimalTemplates.CowMilkDrops, Scenes.PensZone.CowTenders, Scenes.PensZone.MilkStoreCapacity,
            Scenes.PensZone.SheepCount, AnimalTemplates.SheepWoolDrops, Scenes.PensZone.SheepTenders, Scenes.PensZone.WoolStoreCapacity,
        };
    }

    /// <summary>The ladders the fields' spot sells.</summary>
    public static IEnumerable<UpgradeInfo> FieldUpgrades()
    {
        GiveIcons();
        // The tool ladders are the same objects that ToolTemplates attaches to the ordinary axe,
        // pickaxe and scythe, so the spot and the tools work from one set of values and prices.
        return new UpgradeInfo[]
        {
            Scenes.FarmTiles.WheatSiloCapacity, Scenes.FarmTiles.FieldBots,
            ToolTemplates.ScytheDamageUpgrade, ToolTemplates.ScytheRateUpgrade,
            ToolTemplates.AxeDamageUpgrade, ToolTemplates.AxeRateUpgrade,
            ToolTemplates.PickaxeDamageUpgrade, ToolTemplates.PickaxeRateUpgrade,
        };
    }
}
