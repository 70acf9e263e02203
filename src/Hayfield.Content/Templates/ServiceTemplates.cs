/*
 * Builds the notification and rating pieces of a scene in code and keeps the texts and thresholds
 * they use. Each public builder creates scene objects, adds the game component that does the work
 * at run time, fills its public fields from the constants, wires the buttons and returns the
 * component. The HUD builders take the HUD transform as parent, while the notification manager is
 * created without one. Private helpers supply the backdrop screen with its panel, the standard
 * button and the top-anchored layout. The only state kept between calls is the pair of icon
 * sprites, painted on first use and then shared.
 */
using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Progression;
using Hayfield.Game.Services;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.Content.Templates;

/// <summary>The notifications' texts and timing, and when the rating prompt asks by itself.</summary>
public static class ServiceTuning
{
    public const string ChannelName = "Hayfield";

    /// <summary>Return reminders fire at this hour of the day, a random minute up to <see cref="ReminderMinutes"/> past it.</summary>
    public const int ReminderHour = 19;
    public const int ReminderMinutes = 30;

    /// <summary>A reminder less than this many hours (of its day) away is not scheduled.</summary>
    public const int ReminderMinHours = 2;

    /// <summary>
    /// Builds a new list with new entries on each call, so changing one caller's list does not
    /// alter another's. The delays are in hours: 24, 72 and 168 are one, three and seven days.
    /// </summary>
    public static List<LocalNotificationData> Reminders() =>
    [
        new() { title = "Your fields are ripe", content = "The wheat has grown back and the trees are ready for the axe.", delayInHour = 24 },
        new() { title = "The shop is waiting", content = "Bring your wood, stone and wheat to the stall and buy the next plot.", delayInHour = 72 },
        new() { title = "Your farm misses you", content = "New land is waiting to be opened. Come and see how far the farm can grow.", delayInHour = 168 },
    ];

    public const string StorageFullTitle = "The silo is full!";
    public const string StorageFullBody = "Your bots have filled the wheat silo. Come and collect it.";

    /// <summary>The rating prompt opens by itself when the player reaches this level (once rated, never again).</summary>
    public const int RatePromptLevel = 3;

    public const string RateThanks = "Thank you for rating Hayfield!";
}

/// <summary>
/// The services' pieces of every scene: the notification manager (kept across scenes), the banner for
/// notices that come due while the game runs, the "While you were away" list and the rating prompt.
/// </summary>
public static class ServiceTemplates
{
    private static readonly Color Ink = Color.FromHex("#5A3A22");
    /// <summary>
    /// Black at 45% opacity, which Panel passes to PanelKit.ClosingScreen for both the away list
    /// and the rating prompt.
    /// </summary>
    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.45f);
    private static readonly Color BannerBack = new(0.12f, 0.16f, 0.22f, 0.94f);
    /// <summary>
    /// RatePrompt gives Grey to RateUs as the colour of an unselected star and Gold as that of a
    /// selected one; the star sprite itself is painted in Palette.White.
    /// </summary>
    private static readonly Color Grey = new(0.62f, 0.6f, 0.56f);
    private static readonly Color Gold = Color.FromHex("#FFC928");

    /// <summary>
    /// Null until the matching property is first read; after that they hold the one sprite of each
    /// kind.
    /// </summary>
    private static Sprite? star, bell;

    /// <summary>
    /// Paints on the first read and returns the same instance afterwards, so the five stars of the
    /// prompt share one sprite.
    /// </summary>
    public static Sprite StarIcon => star ??= Star();
    /// <summary>
    /// Shared in the same way by the banner and the three rows of the away list.
    /// </summary>
    public static Sprite BellIcon => bell ??= Bell();

    /// <summary>The notification manager; a second one (the next scene's) removes itself.</summary>
    public static LocalNotificationManager NotificationManager()
    {
        var o = new SceneObject("Notifications");
        // The object is switched off before the manager is added, so the fields below are filled
        // in before it first becomes active with them.
        o.SetActive(false);
        var m = o.AddComponent<LocalNotificationManager>();
        m.channelName = ServiceTuning.ChannelName;
        m.localNotifications = ServiceTuning.Reminders();
        m.startClock = ServiceTuning.ReminderHour;
        m.minuteRange = ServiceTuning.ReminderMinutes;
        m.startDiff_tillClock = ServiceTuning.ReminderMinHours;
        m.accentColor = Palette.Accent;
        // The services file can make the reminders fire within a minute, to try them out.
        m.testMode = ServiceSettings.GetString(ServiceSettings.NotificationTestMode) == "true";
        // Must stay last: a setting assigned after this line would reach a manager that is already
        // active.
        o.SetActive(true);
        return m;
    }

    /// <summary>Schedules the storage-full notice for <paramref name="storages"/> as the player leaves.</summary>
    public static ResourceStorageNotificationManager StorageNotice(Transform parent, IEnumerable<ResourceStorage> storages)
    {
        var o = new SceneObject("Storage notice", parent);
        var n = o.AddComponent<ResourceStorageNotificationManager>();
        // The sequence is enumerated here, once, so the storages must exist by now; any added to
        // the caller's collection later are not picked up. An empty sequence adds nothing.
        n.resourceStorages.AddRange(storages);
        n.title = ServiceTuning.StorageFullTitle;
        n.body = ServiceTuning.StorageFullBody;
        return n;
    }

    /// <summary>The strip near the top that shows a notice as it comes due; a click closes it.</summary>
    public static NotificationBanner Banner(Transform hud)
    {
        // The component goes on this full-size root and the visible strip is a child, so switching
        // the strip off leaves the component's own object active.
        var root = new SceneObject("Notification banner", hud);
        root.AddComponent<UiRect>().Stretch();
        var content = PanelKit.TopStrip(root.Transform, "Content", new Vector2(960, 200), new Vector2(0, -270)).SceneObject;
        var back = content.AddComponent<UiImage>();
        back.Color = BannerBack;
        back.Roundness = 0.35f;
        // Makes the whole strip clickable. Its handler is added at the end, because the banner
        // component it calls does not exist yet.
        var button = content.AddComponent<UiButton>();

        var iconBack = new SceneObject("Bell", content.Transform);
        var ir = iconBack.AddComponent<UiRect>();
        // Anchored to the middle of the left edge: the circle covers x from 30 to 170, and the
        // texts start at 200.
        ir.AnchorMin = ir.AnchorMax = new Vector2(0, 0.5f);
        ir.Pivot = new Vector2(0, 0.5f);
        ir.SizeDelta = new Vector2(140, 140);
        ir.AnchoredPosition = new Vector2(30, 0);
        var circle = iconBack.AddComponent<UiImage>();
        circle.Color = Palette.Accent;
        circle.Roundness = 1f;
        // The circle and the icon ignore the pointer, so a click on them still counts for the
        // strip's button.
        circle.RaycastTarget = false;
        var icon = new SceneObject("Icon", iconBack.Transform);
        // An inset of 22 on each side leaves 96 of the circle's 140 for the icon.
        icon.AddComponent<UiRect>().Stretch(22, 22, 22, 22);
        var iconImage = icon.AddComponent<UiImage>();
        iconImage.Sprite = BellIcon;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;

        var title = PanelKit.Text(content.Transform, "Title", "", 50, Palette.White, TextAlignment.MiddleLeft);
        title.AnchorMin = new Vector2(0, 1);
        title.AnchorMax = new Vector2(1, 1);
        title.Pivot = new Vector2(0, 1);
        // The anchors span the strip's width, so the x size is relative to it: 960 - 230 = 730,
        // running from 200 to 930 and leaving 30 free on the right. The height of 80 is absolute
        // because both y anchors are 1.
        title.SizeDelta = new Vector2(-230, 80);
        title.AnchoredPosition = new Vector2(200, -22);
        var body = PanelKit.Text(content.Transform, "Body", "", 36, new Color(0.86f, 0.9f, 0.95f), TextAlignment.UpperLeft);
        body.AnchorMin = new Vector2(0, 0);
        body.AnchorMax = new Vector2(1, 1);
        body.Pivot = new Vector2(0, 1);
        // Here the anchors span both directions, so both sizes are relative: the height is 200 -
        // 110 = 90, placed from 100 to 190 below the strip's top.
        body.SizeDelta = new Vector2(-230, -110);
        body.AnchoredPosition = new Vector2(200, -100);
        body.SceneObject.GetComponent<UiText>()!.WordWrap = true;

        var banner = root.AddComponent<NotificationBanner>();
        banner.content = content;
        banner.titleText = title.SceneObject.GetComponent<UiText>();
        banner.bodyText = body.SceneObject.GetComponent<UiText>();
        // The handler is bound to this banner instance, so it can only be added once the component
        // has been created.
        button.OnClick.Add(banner.Dismiss);
        return banner;
    }

    /// <summary>The list of notices that came due while the game was closed; shown at the start when there are any.</summary>
    public static WhileYouWereAway AwayScreen(Transform hud)
    {
        const float width = 900, rowHeight = 175, top = 165;
        var (screen, panel, _) = Panel(hud, "While you were away screen", new Vector2(width, 1200), -1);
        var away = screen.SceneObject.AddComponent<WhileYouWereAway>();
        away.screen = screen;
        away.panel = panel.GetComponent<UiRect>();
        away.rowHeight = rowHeight;
        // The height of the panel without its rows: 165 above them for the title and 250 below for
        // the count and the button, 415 in all. Three rows of 175 bring it to 940. Change it
        // together with the positions below.
        away.baseHeight = top + 250;

        var title = PanelKit.Text(panel.Transform, "Title", "While you were away", 64, Ink);
        TopAnchored(title, new Vector2(width - 80, 110), -40);
        // Three rows keep the panel inside a landscape window; the rest are counted.
        for (int i = 0; i < 3; i++)
        {
            var row = new SceneObject($"Row {i + 1}", panel.Transform);
            var rr = row.AddComponent<UiRect>();
            // Rows hang from the panel's top edge at 165, 340 and 515, so they keep their places
            // when its height changes. Each is 155 high, which leaves a gap of 20 before the next.
            TopAnchored(rr, new Vector2(width - 80, rowHeight - 20), -(top + i * rowHeight));
            var back = row.AddComponent<UiImage>();
            back.Color = new Color(1f, 1f, 1f, 0.55f);
            back.Roundness = 0.3f;
            back.RaycastTarget = false;
            var iconBack = new SceneObject("Bell", row.Transform);
            var ir = iconBack.AddComponent<UiRect>();
            ir.AnchorMin = ir.AnchorMax = new Vector2(0, 0.5f);
            ir.Pivot = new Vector2(0, 0.5f);
            ir.SizeDelta = new Vector2(110, 110);
            ir.AnchoredPosition = new Vector2(25, 0);
            var circle = iconBack.AddComponent<UiImage>();
            circle.Color = Palette.Accent;
            circle.Roundness = 1f;
            circle.RaycastTarget = false;
            var icon = new SceneObject("Icon", iconBack.Transform);
            icon.AddComponent<UiRect>().Stretch(18, 18, 18, 18);
            var iconImage = icon.AddComponent<UiImage>();
            iconImage.Sprite = BellIcon;
            iconImage.PreserveAspect = true;
            iconImage.RaycastTarget = false;
            var t = PanelKit.Text(row.Transform, "Title", "", 44, Ink, TextAlignment.MiddleLeft);
            t.AnchorMin = new Vector2(0, 1);
            t.AnchorMax = new Vector2(1, 1);
            t.Pivot = new Vector2(0, 1);
            // Relative to the row's width of 820: 820 - 180 = 640, from x 155 to 795, clear of the
            // bell that ends at 135.
            t.SizeDelta = new Vector2(-180, 64);
            t.AnchoredPosition = new Vector2(155, -14);
            var b = PanelKit.Text(row.Transform, "Body", "", 32, new Color(0.42f, 0.31f, 0.2f), TextAlignment.UpperLeft);
            b.AnchorMin = new Vector2(0, 0);
            b.AnchorMax = new Vector2(1, 1);
            b.Pivot = new Vector2(0, 1);
            b.SizeDelta = new Vector2(-180, -84);
            b.AnchoredPosition = new Vector2(155, -80);
            b.SceneObject.GetComponent<UiText>()!.WordWrap = true;
            // The three lists run in parallel: index i must mean the same row in each, so add to
            // all of them together.
            away.rows.Add(row);
            away.titles.Add(t.SceneObject.GetComponent<UiText>()!);
            away.bodies.Add(b.SceneObject.GetComponent<UiText>()!);
        }
        var more = PanelKit.Text(panel.Transform, "More", "", 36, new Color(0.45f, 0.33f, 0.22f));
        // Anchored to the bottom edge, as the OK button is, so both follow that edge when the
        // panel's height changes. This line covers 200 to 260 above it and the button 50 to 180.
        more.AnchorMin = more.AnchorMax = new Vector2(0.5f, 0);
        more.Pivot = new Vector2(0.5f, 0);
        more.SizeDelta = new Vector2(width - 80, 60);
        more.AnchoredPosition = new Vector2(0, 200);
        away.more = more.SceneObject.GetComponent<UiText>();
        // The position passed is only a placeholder, since the rect is anchored anew just below.
        var ok = Button(panel.Transform, "OK", "OK", Vector2.Zero, Palette.Accent, screen.Hide);
        var okRect = ok.SceneObject.GetComponent<UiRect>()!;
        okRect.AnchorMin = okRect.AnchorMax = new Vector2(0.5f, 0);
        okRect.Pivot = new Vector2(0.5f, 0);
        okRect.AnchoredPosition = new Vector2(0, 50);
        // OK is both the default and the escape button, so confirming and backing out both close
        // the list.
        screen.defaultButton = ok;
        screen.escapeButton = ok;
        return away;
    }

    /// <summary>
    /// Centres a rect horizontally and hangs it from its parent's top edge. The y is the offset of
    /// the rect's own top, so it is negative to go down: -40 starts 40 below the edge.
    /// </summary>
    private static void TopAnchored(UiRect r, Vector2 size, float y)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = size;
        r.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>The rating prompt: five stars, "Submit" and "Not now". It asks by itself once at a level.</summary>
    public static RateUs RatePrompt(Transform hud)
    {
        var (screen, panel, _) = Panel(hud, "Rate screen", new Vector2(900, 720), 1);
        var title = PanelKit.Text(panel.Transform, "Title", "Enjoying Hayfield?", 64, Ink);
        title.SizeDelta = new Vector2(820, 110);
        title.AnchoredPosition = new Vector2(0, 720 / 2f - 90);
        var hint = PanelKit.Text(panel.Transform, "Hint", "Tap a star to rate the farm", 40, new Color(0.45f, 0.33f, 0.22f));
        hint.SizeDelta = new Vector2(820, 70);
        hint.AnchoredPosition = new Vector2(0, 720 / 2f - 185);

        // Created before RateUs so that it can be assigned to it below.
        var store = screen.SceneObject.AddComponent<RateUs_Store>();
        store.thanksMessage = ServiceTuning.RateThanks;
        var rate = screen.SceneObject.AddComponent<RateUs>();
        rate.uiScreen = screen;
        rate.rateUs_Store_script = store;
        rate.color_selectd = Gold;
        rate.color_notSelcted = Grey;
        // Must match the number of stars the loop creates, which is also the number of images in
        // starImages.
        rate.starCount = 5;
        const float starSize = 140, gap = 16;
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject($"Star {i + 1}", panel.Transform);
            var r = o.AddComponent<UiRect>();
            r.SizeDelta = new Vector2(starSize, starSize);
            // Star index 2 sits in the centre, and the others are 156 apart: -312, -156, 0, 156
            // and 312. The row is 5 * 140 + 4 * 16 = 764 wide, inside the panel's 900.
            r.AnchoredPosition = new Vector2((i - 2) * (starSize + gap), 10);
            var image = o.AddComponent<UiImage>();
            image.Sprite = StarIcon;
            image.PreserveAspect = true;
            var s = o.AddComponent<RateUsStar>();
            s.rateUs_script = rate;
            // Star numbers start at 1 while starImages starts at 0, so star 3 has its image at
            // index 2. Images must be added in star order for this to hold.
            s.starNum = i + 1;
            var b = o.AddComponent<UiButton>();
            b.OnClick.Add(s.OnPointerDown);
            rate.starImages.Add(image);
        }
        // The buttons are 320 wide and centred at 180 and -180, which leaves 40 between them; y is
        // -360 + 110 = -250.
        var submit = Button(panel.Transform, "Submit", "Submit", new Vector2(180, -720 / 2f + 110), Palette.Accent, rate.Btn_Submit);
        var later = Button(panel.Transform, "Not now", "Not now", new Vector2(-180, -720 / 2f + 110), Palette.Plank, screen.Hide, Ink);
        // Enter (the pad's A) submits, Escape (B) puts it off; the arrow keys choose the stars.
        screen.defaultButton = submit;
        screen.escapeButton = later;

        // Asks by itself once the farm has grown a little; the settings' button asks any time.
        var asker = screen.SceneObject.AddComponent<OnPlayerLeveledUp>();
        asker.onLeveledUp.Add(() =>
        {
            // The level is read when the event fires, and the test is "at least", so a player who
            // passes level 3 without being asked can still be asked at a later level. Whether the
            // prompt then opens is left to ShowIfAvailable.
            if (XPManager.Level >= ServiceTuning.RatePromptLevel) rate.ShowIfAvailable();
        });
        return rate;
    }

    /// <summary>
    /// Creates a closing screen with the shared backdrop and puts a rounded panel of the given size
    /// in its content. Callers parent their widgets to the panel and attach their components to the
    /// screen's own object.
    /// </summary>
    private static (UIScreen Screen, SceneObject Panel, SceneObject Content) Panel(Transform hud, string name, Vector2 size, int level)
    {
        var (screen, content) = PanelKit.ClosingScreen(hud, name, level, Backdrop);
        var panel = new SceneObject("Panel", content.Transform);
        panel.AddComponent<UiRect>().SizeDelta = size;
        var image = panel.AddComponent<UiImage>();
        image.Color = Palette.Wall;
        image.Roundness = 0.18f;
        return (screen, panel, content);
    }

    /// <summary>
    /// Makes a 320 by 130 button whose position is relative to the rect's default anchors; a caller
    /// that needs another edge changes the rect afterwards, as AwayScreen does. The label is white
    /// unless an ink is given.
    /// </summary>
    private static UiButton Button(Transform parent, string name, string label, Vector2 at, Color color, Action onClick, Color? ink = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(320, 130);
        r.AnchoredPosition = at;
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.Roundness = 0.6f;
        var b = o.AddComponent<UiButton>();
        b.OnClick.Add(onClick);
        PanelKit.Text(o.Transform, "Text", label, 52, ink ?? Palette.White).Stretch();
        return b;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Walks round the centre in ten steps of 36 degrees, starting at -90, so the first tip lies at
    /// (0.5, 0.05). Coordinates are fractions of the icon's size.
    /// </summary>
    private static Sprite Star()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            // Even steps are the five tips and odd ones the notches between them; equal radii
            // would give a plain decagon.
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            // The centre is at 0.53 because the tips opposite the first reach only 0.48 * cos 36°,
            // about 0.39, in y. The star therefore spans roughly 0.05 to 0.92.
            points[i] = V(0.5f + MathF.Cos(a) * r, 0.53f + MathF.Sin(a) * r);
        }
        return new IconPainter().Polygon(Palette.White, points).ToSprite("icon-star");
    }

    /// <summary>
    /// Joins a seven-point body, symmetrical about x = 0.5, with a knob and a clapper. Both circles
    /// overlap the body, so the three white shapes read as one silhouette; keep that overlap when
    /// moving points.
    /// </summary>
    private static Sprite Bell()
    {
        return new IconPainter()
            .Polygon(Palette.White, V(0.5f, 0.14f), V(0.7f, 0.26f), V(0.74f, 0.62f), V(0.86f, 0.74f), V(0.14f, 0.74f), V(0.26f, 0.62f), V(0.3f, 0.26f))
            .Circle(V(0.5f, 0.16f), 0.07f, Palette.White)
            .Circle(V(0.5f, 0.82f), 0.09f, Palette.White)
            .ToSprite("icon-bell");
    }
}
