/*
 * Holds the numbers and data that orders are made from, and builds the screen that lists them.
 * Screen creates the panel and gives its OrderScreen component the Entry template and the
 * transform to put entries under; Entry in turn gives its OrderDisplayer the Item template for the
 * goods asked for. The two static events connect the screen with the code that opens and closes
 * it, so both sides must use these same instances. Templates and the coin sprite are created on
 * first use and then shared.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression.Orders;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;
using static Hayfield.Content.Templates.PanelKit;

namespace Hayfield.Content.Templates;

/// <summary>The order screen with its entries, and the tuning of the board's orders.</summary>
public static class OrderTemplates
{
    public static readonly GameEvent ShowOrderScreen = new() { Name = "ShowOrderScreen" };
    public static readonly GameEvent HideOrderScreen = new() { Name = "HideOrderScreen" };

    /// <summary>
    /// The list's height in Screen is computed from this number. The last key of OrderChance stands
    /// at 3 open orders, one below it, so look at that curve too when changing the count.
    /// </summary>
    public const int Papers = 4;
    public static readonly Vector2 OrderInterval = new(6f, 14f);
    public const float BoardSeconds = 1f;
    public static readonly int RewardPickups = 10;
    public const float DropInterval = 0.08f;
    public static readonly int[] AnalyticsTotals = [1, 5, 10, 25, 50, 100];

    /// <summary>The chance an attempt makes an order, by how many are open already.</summary>
    public static Curve OrderChance() => new(new Keyframe(0f, 1f), new Keyframe(1f, 0.8f), new Keyframe(2f, 0.55f), new Keyframe(3f, 0.35f));

    /// <summary>The fixed orders: what they ask for and the coins they pay (more than the shop would).</summary>
    public static IEnumerable<OrderDataAsset> FixedOrders() =>
    [
        Order("Bread flour", 45, (ResourceKinds.Wheat, 12)),
        Order("Firewood", 40, (ResourceKinds.Wood, 10), (ResourceKinds.Stone, 4)),
        Order("Builder's load", 60, (ResourceKinds.Stone, 10), (ResourceKinds.Wood, 8)),
        Order("Miller's crate", 55, (ResourceKinds.Flour, 6)),
        Order("Harvest basket", 50, (ResourceKinds.Wheat, 10), (ResourceKinds.Grass, 6)),
    ];

    /// <summary>Kinds a dynamic order may ask for, most wanted first, and their coins a piece.</summary>
    public static IEnumerable<DynamicOrderResource> DynamicKinds() =>
    [
        new(ResourceKinds.Flour, 8), new(ResourceKinds.Meat, 10), new(ResourceKinds.Wheat, 4),
        new(ResourceKinds.Wood, 3), new(ResourceKinds.Stone, 3), new(ResourceKinds.Grass, 2),
    ];

    /// <summary>
    /// Turns the short tuple notation into an order asset. "Builder's load" becomes a list of 10
    /// stone and 8 wood with a reward of 60 coins. Each call creates a new asset, so calling
    /// FixedOrders twice gives separate objects with equal contents.
    /// </summary>
    private static OrderDataAsset Order(string name, int coins, params (ResourceInfo Kind, int Count)[] items)
    {
        var list = new List<OrderItem>();
        foreach (var (kind, count) in items) list.Add(new OrderItem(kind, count));
        return new OrderDataAsset { Name = name, orderData = new OrderData(list, coins) };
    }

    private static readonly Vector2 PanelSize = new(980, 1500);
    private static readonly Vector2 EntrySize = new(920, 250);

    private static Template<OrderDisplayer>? entry;
    private static Template<OrderItemDisplayer>? item;
    private static Sprite? coinIcon;

    /// <summary>
    /// All entries show the same coin sprite, which is made on the first read.
    /// </summary>
    private static Sprite CoinIcon => coinIcon ??= Icons.Coin();

    public static UIScreen Screen(Transform hud)
    {
        // The class name is needed despite the static using: this class has its own Screen method,
        // which hides the PanelKit one when the bare name is used.
        var (root, content) = PanelKit.Screen(hud, "Order screen");
        var screen = root.AddComponent<UIScreen>();
        screen.content = content;
        screen.Level = 0;
        screen.showEvent = ShowOrderScreen;
        screen.hideEvent = HideOrderScreen;

        var panel = Panel(content.Transform, "Panel", Vector2.Zero, PanelSize, Palette.Wall, 0.06f);
        TopAnchored(Label(panel.Transform, "Title", "Orders", new Vector2(0, -30), new Vector2(800, 110), 72).SceneObject.GetComponent<UiRect>()!);
        TopAnchored(Label(panel.Transform, "Hint", "Send one order: the helicopter brings back the coins.", new Vector2(0, -135), new Vector2(880, 70), 34, Ink.WithAlpha(0.7f)).SceneObject.GetComponent<UiRect>()!);
        var list = new SceneObject("Entries", panel.Transform);
        var lr = list.AddComponent<UiRect>();
        lr.AnchoredPosition = new Vector2(0, -225);
        // Room for all papers: 4 x 250 + 3 x 16 = 1048 units. The 16 must match the layout group's
        // spacing and the one given to PanelFit below.
        lr.SizeDelta = new Vector2(EntrySize.X, Papers * EntrySize.Y + (Papers - 1) * 16f);
        TopAnchored(lr);
        var layout = list.AddComponent<UiLayoutGroup>();
        layout.Spacing = 16f;
        var (close, _, _) = Button(panel.Transform, "Close", "Close", new Vector2(0, 40), new Vector2(380, 110), Palette.Accent);
        BottomAnchored(close.SceneObject.GetComponent<UiRect>()!);
        var fit = content.AddComponent<PanelFit>();
        fit.panel = panel.SceneObject.GetComponent<UiRect>();
        fit.list = lr;
        // The height that does not depend on the list: 225 above it, the same number as the list's
        // offset, and 190 below it. The lower part holds the close button, 40 + 110 from the
        // bottom edge, and a gap of 40.
        fit.fixedHeight = 225 + 190;
        fit.spacing = 16f;
        screen.defaultButton = close;
        screen.escapeButton = close;

        var orders = content.AddComponent<OrderScreen>();
        orders.orderDisplayerPrefab = Entry;
        // Not the same content as the UIScreen's: this is the list with the layout group, where
        // entries must go to be stacked.
        orders.content = list.Transform;
        orders.HideOrderScreenEvent = HideOrderScreen;
        orders.closeButton = close;
        return screen;
    }

    /// <summary>One order: its items, the coins it pays, the ad mark and the send button.</summary>
    public static Template<OrderDisplayer> Entry => entry ??= new("Order entry", root =>
    {
        root.AddComponent<UiRect>().SizeDelta = EntrySize;
        var back = root.AddComponent<UiImage>();
        back.Roundness = 0.2f;
        // The background spans the whole entry but is not meant to be clicked; just the send
        // button keeps its RaycastTarget. No colour is set here, since the displayer receives one
        // for each state.
        back.RaycastTarget = false;
        var d = root.AddComponent<OrderDisplayer>();
        d.background = back;
        d.canBeFulfilledColor = Palette.Plank;
        d.cannotBeFulfilledColor = Color.FromHex("#D9C7B0");

        var holder = new SceneObject("Items", root.Transform);
        var hr = holder.AddComponent<UiRect>();
        hr.AnchoredPosition = new Vector2(-225, 0);
        // The holder spans x from -445 to -5, the left half of the entry. Two items take 2 x 140 +
        // 12 = 292 of its 440 units, while three would need 444.
        hr.SizeDelta = new Vector2(440, 150);
        var row = holder.AddComponent<UiLayoutGroup>();
        row.Direction = LayoutDirection.Horizontal;
        row.Spacing = 12f;
        d.OrderItemDisplayerHolder = holder.Transform;
        d.orderItemDisplayerPrefab = Item;

        Label(root.Transform, "Pays", "Pays", new Vector2(60, 42), new Vector2(200, 44), 32, Ink.WithAlpha(0.6f));
        Icon(root.Transform, "Coin", CoinIcon, new Vector2(5, -14), new Vector2(60, 60));
        // The amount's box runs from x = 35, where the coin ends, to 175, just short of the send
        // button at 180. A wider box would run under the button.
        d.rewardCountText = Label(root.Transform, "Reward", "0", new Vector2(105, -14), new Vector2(140, 70), 52, Palette.Bark, TextAlignment.MiddleLeft);

        var ad = Panel(root.Transform, "Ad mark", new Vector2(EntrySize.X / 2 - 50, 78), new Vector2(90, 50), Violet, 1f);
        ad.RaycastTarget = false;
        Label(ad.Transform, "Text", "AD", Vector2.Zero, new Vector2(90, 50), 30, Palette.White);
        d.adIcon = ad.SceneObject;

        var (button, caption, image) = Button(root.Transform, "Send", "Send", new Vector2(EntrySize.X / 2 - 150, -10), new Vector2(260, 130), Green, 44);
        d.button = button;
        // The button's image and caption are passed along with the button, so the displayer can
        // recolour and reword it using the two colours below.
        d.sendButton = image;
        d.sendCaption = caption;
        d.canSendColor = Green;
        d.cannotSendColor = Muted;
        return d;
    });

    /// <summary>An item of an order: the kind's icon over the count.</summary>
    public static Template<OrderItemDisplayer> Item => item ??= new("Order item", root =>
    {
        root.AddComponent<UiRect>().SizeDelta = new Vector2(140, 150);
        var d = root.AddComponent<OrderItemDisplayer>();
        var disc = Panel(root.Transform, "Disc", new Vector2(0, 22), new Vector2(104, 104), Color.FromHex("#C9A97E"), 1f);
        disc.RaycastTarget = false;
        // Created without a sprite, because the template does not know the kind. The displayer
        // holds the icon and count and fills them for its item.
        d.icon = Icon(disc.Transform, "Icon", null, Vector2.Zero, new Vector2(84, 84));
        d.countText = Label(root.Transform, "Count", "0", new Vector2(0, -52), new Vector2(140, 50), 42, Ink);
        d.flashColor = Color.FromHex("#D63C35");
        return d;
    });
}
