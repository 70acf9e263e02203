/*
 * Builds the mini-games' interface and two world objects in code: each builder creates
 * SceneObjects under the parent it is given, adds components, sets their layout and hands them
 * references to one another. The two screens use PanelKit and the small private builders at the
 * end of the class, then connect button clicks to the components that run the game or pay the
 * reward. Handlers are attached after the component they call exists, so the order of creation
 * matters, and later siblings draw over earlier ones. Sprites and the grass template are made on
 * first use and kept in static fields, so callers share one instance.
 */
using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Minigames;
using Hayfield.Game.Minigames.GrassCutting;
using Hayfield.Game.Progression;
using Hayfield.Game.UI;

namespace Hayfield.Content.Templates;

/// <summary>
/// The mini-games' pieces on the 1080 x 1920 canvas and in the world: the selection screen with a button per
/// mini-game, the reward screen, the stage labels, the grass blade and the cutter.
/// </summary>
public static class MinigameTemplates
{
    /// <summary>
    /// Black at half opacity, used behind both screens, so what lies under them is dimmed but still
    /// visible.
    /// </summary>
    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.5f);
    private static readonly Color Ink = Color.FromHex("#5A3A22");
    private static readonly Color LockShade = new(0.15f, 0.15f, 0.2f, 0.72f);
    private static readonly Color AdGreen = Color.FromHex("#3DBB5B");
    private static readonly Color NewRed = Color.FromHex("#E8453C");
    private static readonly Color CardColor = Palette.Plank;

    // Two columns of cards: the panel fits the canvas's height in a landscape window (1080 units) too.
    private static readonly Vector2 SelectionPanel = new(1000, 1030);
    /// <summary>
    /// Two columns take 2 x 450 + 30 = 930 of the panel's 1000 units. In height the panel holds two
    /// rows between the title and the close button, so a fifth card needs a taller panel or smaller
    /// cards.
    /// </summary>
    private static readonly Vector2 CardSize = new(450, 340);
    private const float CardGap = 30f;
    /// <summary>
    /// SelectionScreen derives both row and column from this number. Raising it also widens the
    /// grid by 480 units a column, which must still fit SelectionPanel.
    /// </summary>
    private const int CardColumns = 2;
    private static readonly Vector2 RewardPanel = new(860, 1040);

    /// <summary>The needle's zones, left to right, and how often a reward is offered with the needle.</summary>
    public static readonly float[] NeedleMultipliers = { 2f, 3f, 5f, 3f, 2f };
    /// <summary>
    /// A chance from 0 to 1, handed to the reward screen as it is built. As a const it is compiled
    /// into the assemblies that read it, so a new value reaches them only when they are rebuilt.
    /// </summary>
    public const float NeedleProbability = 0.5f;

    /// <summary>What a selection card shows: its name, a picture and the game it starts.</summary>
    public sealed record Card(string Title, Sprite Picture, Minigame Game, int RequiredLevel, bool RequiresAd);

    /// <summary>The selection screen (level 1): a card per mini-game and a close button. Starts hidden.</summary>
    public static (UIScreen Screen, List<MiniGameButton> Buttons) SelectionScreen(Transform hud, IReadOnlyList<Card> cards)
    {
        // Checked before anything is created, so a null list leaves no half-built screen under the
        // hud. An empty list is accepted and gives a screen with just its close button.
        ArgumentNullException.ThrowIfNull(cards);
        // The visuals go under content, while screen is the component that the cards and the close
        // button call to hide it all.
        var (screen, content) = PanelKit.ClosingScreen(hud, "Mini-game screen", 1, Backdrop);

        var panel = Panel(content.Transform, "Panel", SelectionPanel, Palette.Wall);
        var title = PanelKit.Text(panel.Transform, "Title", "Mini-games", 70, Ink);
        title.SizeDelta = new Vector2(SelectionPanel.X - 60, 110);
        title.AnchoredPosition = new Vector2(0, SelectionPanel.Y / 2 - 90);

        var buttons = new List<MiniGameButton>();
        for (int i = 0; i < cards.Count; i++)
        {
            // Cards fill row by row: with two columns, index 3 gives row 3 / 2 = 1 and column 3 %
            // 2 = 1, the right card of the second row.
            int row = i / CardColumns, column = i % CardColumns;
            // Centres the columns on the panel's middle: column 0 lies at -0.5 x 480 = -240 and
            // column 1 at +240.
            float x = (column - (CardColumns - 1) / 2f) * (CardSize.X + CardGap);
            // Positions are measured from the panel's centre to the card's centre. Row 0 lies at
            // 515 - 150 - 170 = 195, just under the title, and row 1 at 195 - 370 = -175. Its
            // lower edge, -345, stays 30 units above the close button, whose top is at -430 + 55 =
            // -375.
            float y = SelectionPanel.Y / 2 - 150 - CardSize.Y / 2 - row * (CardSize.Y + CardGap);
            buttons.Add(CardButton(panel.Transform, cards[i], new Vector2(x, y), screen));
        }

        var close = Button(panel.Transform, "Close", "Close", new Vector2(380, 110), new Vector2(0, -SelectionPanel.Y / 2 + 85), Palette.Accent);
        close.OnClick.Add(screen.Hide);
        // The close button serves two roles: it is the escape button here, and it becomes the
        // default button when the list is empty or its first card needs an ad. Later cards are not
        // looked at for the default.
        screen.escapeButton = close;
        // Enter plays the first game that costs nothing.
        screen.defaultButton = buttons.Count > 0 && !cards[0].RequiresAd ? buttons[0].GetComponent<UiButton>() : close;
        // The buttons come back in the order of the cards, so index i in one list matches index i
        // in the other.
        return (screen, buttons);
    }

    /// <summary>
    /// Builds one card from back to front: background, picture, texts, badges, then the lock cover.
    /// MiniGameButton is added last because it takes references to those pieces.
    /// </summary>
    private static MiniGameButton CardButton(Transform panel, Card card, Vector2 at, UIScreen screen)
    {
        var o = new SceneObject(card.Title + " button", panel);
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = CardSize;
        rect.AnchoredPosition = at;
        // This background keeps its default RaycastTarget, while the picture, badges and shade
        // laid over it turn theirs off. That way the decorations do not take the click meant for
        // the card's button.
        var back = o.AddComponent<UiImage>();
        back.Color = CardColor;
        back.Roundness = 0.25f;
        var ui = o.AddComponent<UiButton>();

        var picture = new SceneObject("Picture", o.Transform);
        var pr = picture.AddComponent<UiRect>();
        pr.AnchorMin = pr.AnchorMax = new Vector2(0.5f, 1f);
        // With anchor and pivot both at the top centre, the offset of -24 is the gap between the
        // card's top edge and the picture's top edge, whatever the card's height.
        pr.Pivot = new Vector2(0.5f, 1f);
        pr.SizeDelta = new Vector2(180, 180);
        pr.AnchoredPosition = new Vector2(0, -24);
        var pi = picture.AddComponent<UiImage>();
        pi.Sprite = card.Picture;
        pi.PreserveAspect = true;
        pi.RaycastTarget = false;

        var name = PanelKit.Text(o.Transform, "Name", card.Title, 50, Ink);
        PanelKit.BottomStretched(name, new Vector2(-20, 70), new Vector2(0, 62));
        var play = PanelKit.Text(o.Transform, "Play", "Play", 40, Palette.Accent);
        PanelKit.BottomStretched(play, new Vector2(-20, 56), new Vector2(0, 10));

        // The AD and NEW badges share the same corner and offset. NEW is created second, so it
        // covers AD if both are active.
        var adGroup = Badge(o.Transform, "Ad", "AD", AdGreen, new Vector2(1, 1), new Vector2(-14, -14));
        var newBadge = Badge(o.Transform, "New", "NEW", NewRed, new Vector2(1, 1), new Vector2(-14, -14));

        // The cover stretches over the whole card and comes after the texts and badges, so it dims
        // them too. The lock and its text are children of it, so switching this one object shows
        // or hides all three.
        var locked = new SceneObject("Locked", o.Transform);
        locked.AddComponent<UiRect>().Stretch();
        var shade = locked.AddComponent<UiImage>();
        shade.Color = LockShade;
        shade.Roundness = 0.25f;
        shade.RaycastTarget = false;
        var lockIcon = new SceneObject("Lock", locked.Transform);
        var lr = lockIcon.AddComponent<UiRect>();
        lr.SizeDelta = new Vector2(120, 120);
        lr.AnchoredPosition = new Vector2(0, 55);
        var li = lockIcon.AddComponent<UiImage>();
        li.Sprite = LockSprite;
        li.PreserveAspect = true;
        li.RaycastTarget = false;
        // In the place of "Play", under the dimmed name.
        var lockText = PanelKit.Text(locked.Transform, "Text", "", 42, Palette.White);
        // The same size and offset as the "Play" text, so the two occupy the same strip of the
        // card. The text starts empty, and MiniGameButton receives the component to write into.
        PanelKit.BottomStretched(lockText, new Vector2(-20, 56), new Vector2(0, 10));

        var button = o.AddComponent<MiniGameButton>();
        button.requiredLevel = card.RequiredLevel;
        button.requiresAd = card.RequiresAd;
        button.miniGame = card.Game;
        button.lockedGroup = locked;
        button.lockedText = lockText.SceneObject.GetComponent<UiText>();
        button.adGroup = adGroup;
        button.newText = newBadge;
        // The selection screen hides itself whenever this card's onRun fires. The subscription
        // belongs to the card, so SelectionScreen need not know which game was chosen.
        button.onRun.Add(screen.Hide);
        // The click goes to MiniGameButton and not straight to the game, so the level and ad
        // requirements copied above are at hand where the click is handled.
        ui.OnClick.Add(button.OnClick);
        return button;
    }

    /// <summary>
    /// The mini-games' reward screen (level 1): the reward's icon counting up, the best score, the better-than
    /// line, then the fixed ad offer or the needle over its zones, and the plain collect. Starts hidden.
    /// </summary>
    public static RewardScreen RewardScreen(Transform hud, float adMultiplier)
    {
        // The root stays active and carries the two screen components, while everything visible
        // sits under content. Hiding therefore switches off content alone and leaves the
        // components on the root active.
        var root = new SceneObject("Mini-game reward screen", hud);
        root.AddComponent<UiRect>().Stretch();
        var content = new SceneObject("Content", root.Transform);
        content.AddComponent<UiRect>().Stretch();
        // Switched off before its children are added, so the screen is not visible while it is
        // being put together.
        content.SetActive(false);
        var ui = root.AddComponent<UIScreen>();
        ui.content = content;
        ui.Level = 1;
        var screen = root.AddComponent<RewardScreen>();
        screen.screen = ui;
        // The same argument is printed on the ad button further down. That label is written once,
        // so changing adMultiplier on the screen later would leave the old number on the button.
        screen.adMultiplier = adMultiplier;
        screen.rewardCountAnimationDuration = 1.2f;
        screen.plainButtonDelay = 2f;
        screen.needleProbability = NeedleProbability;

        var backdrop = new SceneObject("Backdrop", content.Transform);
        backdrop.AddComponent<UiRect>().Stretch();
        backdrop.AddComponent<UiImage>().Color = Backdrop;

        var panel = Panel(content.Transform, "Panel", RewardPanel, Palette.Wall);
        var title = PanelKit.Text(panel.Transform, "Title", "Well done!", 76, Ink);
        title.SizeDelta = new Vector2(RewardPanel.X - 60, 120);
        title.AnchoredPosition = new Vector2(0, RewardPanel.Y / 2 - 100);

        var icon = new SceneObject("Icon", panel.Transform);
        var ir = icon.AddComponent<UiRect>();
        ir.SizeDelta = new Vector2(230, 230);
        // Icon and count stand side by side: the icon spans x from -255 to -25 and the count's box
        // from -10 to 370. The count is left-aligned, so it grows away from the icon as digits are
        // added.
        ir.AnchoredPosition = new Vector2(-140, 150);
        var image = icon.AddComponent<UiImage>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var count = PanelKit.Text(panel.Transform, "Count", "x0", 100, Ink, TextAlignment.MiddleLeft);
        count.SizeDelta = new Vector2(380, 160);
        count.AnchoredPosition = new Vector2(180, 150);
        var best = PanelKit.Text(panel.Transform, "Best", "", 50, Palette.StoneDark);
        best.SizeDelta = new Vector2(RewardPanel.X - 60, 70);
        best.AnchoredPosition = new Vector2(0, 40);
        var better = PanelKit.Text(panel.Transform, "Better than", "", 36, Palette.StoneDark);
        better.SizeDelta = new Vector2(RewardPanel.X - 60, 60);
        better.AnchoredPosition = new Vector2(0, -20);
        better.SceneObject.AddComponent<BetterThanText>().minMax = (60, 96);

        // The fixed offer: collect the reward multiplied after an ad.
        var holder = new SceneObject("Fixed offer", panel.Transform);
        holder.AddComponent<UiRect>().Stretch();
        // The empty text makes Button skip its own centred caption, leaving room for the
        // left-aligned label and the right-aligned multiplier added next.
        var adButton = Button(holder.Transform, "Collect with ad", "", new Vector2(560, 150), new Vector2(0, -170), AdGreen);
        var adLabel = PanelKit.Text(adButton.Transform, "Label", "Collect", 54, Palette.White, TextAlignment.MiddleLeft);
        adLabel.Stretch(40, 0, 200, 0);
        // The invariant culture keeps a point as the decimal sign on every system: 2.5 reads
        // "x2.5", never "x2,5".
        var mult = PanelKit.Text(adButton.Transform, "Multiplier", "x" + adMultiplier.ToString(System.Globalization.CultureInfo.InvariantCulture), 60, Palette.White, TextAlignment.MiddleRight);
        mult.Stretch(300, 0, 110, 0);
        // Badge sets a size of 140 x 70, which is overwritten here with a smaller one. Its text is
        // stretched to the badge and follows. The null-forgiving mark holds because Badge adds the
        // UiRect itself.
        Badge(adButton.Transform, "Ad mark", "AD", Palette.Accent, new Vector2(1, 0.5f), new Vector2(-20, 45)).GetComponent<UiRect>()!.SizeDelta = new Vector2(90, 70);
        adButton.OnClick.Add(screen.OnCollectButton_AdClicked);

        // The needle offer: zones of multipliers, each showing what it would pay, the needle sweeping over them; stop it with an ad.
        var needleGroup = new SceneObject("Needle offer", panel.Transform);
        // This group covers the same part of the panel as the fixed offer: the ad button spans y
        // from -245 to -95 and the zones from -168 to -88. The two are alternatives, and the
        // screen gets both holders below so that it can switch between them.
        needleGroup.AddComponent<UiRect>().Stretch();
        float[] zones = NeedleMultipliers;
        // The distance from one zone's centre to the next. The zone itself is 6 units narrower,
        // which leaves the gap between neighbours.
        const float zoneWidth = 130f;
        // Low enough that the zones' "x2" marks clear the better-than line.
        const float NeedleRowY = -128f;
        var track = new SceneObject("Track", needleGroup.Transform).AddComponent<UiRect>();
        // With five zones the track is 5 x 130 - 16 = 634 wide, so it ends at 317 on either side.
        // The outer zones reach 260 + 62 = 322, which keeps the track's ends 5 units inside them.
        track.SizeDelta = new Vector2(zones.Length * zoneWidth - 16f, 10);
        track.AnchoredPosition = new Vector2(0, NeedleRowY);
        var zoneList = new List<MultipliedRewardDisplayer>();
        for (int i = 0; i < zones.Length; i++)
        {
            var z = new SceneObject($"Zone x{zones[i]}", needleGroup.Transform);
            var zr = z.AddComponent<UiRect>();
            zr.SizeDelta = new Vector2(zoneWidth - 6, 80);
            // Centres the row for any number of zones: five give centres at -260, -130, 0, 130 and
            // 260.
            zr.AnchoredPosition = new Vector2((i - (zones.Length - 1) / 2f) * zoneWidth, NeedleRowY);
            var zi = z.AddComponent<UiImage>();
            // The highest threshold is tested first: 5 takes the accent colour, 3 fails that test
            // and turns green, 2 falls through to the plank colour. In the opposite order 5 would
            // turn green as well.
            zi.Color = zones[i] >= 5f ? Palette.Accent : zones[i] >= 3f ? AdGreen : Palette.Plank;
            zi.Roundness = 0.3f;
            zi.RaycastTarget = false;
            var zt = PanelKit.Text(z.Transform, "Pays", "", 40, Palette.White);
            zt.Stretch();
            var zm = PanelKit.Text(z.Transform, "Times", "x" + zones[i].ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Ink);
            zm.SizeDelta = new Vector2(zoneWidth, 40);
            zm.AnchoredPosition = new Vector2(0, 62);
            // Each zone knows the reward screen and its own multiplier, which is what it needs to
            // show its own payout in the "Pays" text. That text starts empty.
            var zone = z.AddComponent<MultipliedRewardDisplayer>();
            zone.multipliedRewardText = zt.SceneObject.GetComponent<UiText>();
            zone.rewardScreen = screen;
            zone.Multiplier = zones[i];
            zoneList.Add(zone);
        }
        // After the zones, so it draws over them.
        var needleObject = new SceneObject("Needle", needleGroup.Transform);
        var nr = needleObject.AddComponent<UiRect>();
        // At 100 units against the zones' 80, the needle sticks out 10 above and below them and
        // stays visible over any zone colour.
        nr.SizeDelta = new Vector2(16, 100);
        nr.AnchoredPosition = new Vector2(0, NeedleRowY);
        var ni = needleObject.AddComponent<UiImage>();
        ni.Color = Color.FromHex("#202024");
        ni.Roundness = 1f;
        ni.RaycastTarget = false;
        var needle = needleObject.AddComponent<RewardNeedle>();
        // Added left to right, the same order as NeedleMultipliers and the zones' positions. The
        // track is passed along as the extent for the needle's movement.
        needle.zones.AddRange(zoneList);
        needle.rewardScreen = screen;
        needle.track = track;
        var needleButton = Button(needleGroup.Transform, "Stop with ad", "Stop the needle", new Vector2(560, 110), new Vector2(0, -235), AdGreen);
        Badge(needleButton.Transform, "Ad mark", "AD", Palette.Accent, new Vector2(1, 0.5f), new Vector2(-20, 40)).GetComponent<UiRect>()!.SizeDelta = new Vector2(90, 60);
        needleButton.OnClick.Add(screen.OnCollectButton_NeedleAdClicked);

        // Placed on the panel itself and outside both offer groups, so hiding either offer does
        // not take the plain collect away with it.
        var collect = Button(panel.Transform, "Collect", "No thanks, collect", new Vector2(560, 110), new Vector2(0, -370), Palette.Accent);
        collect.OnClick.Add(screen.OnCollectButtonClicked);

        // The screen component was created first so that handlers and zones could refer to it. Its
        // own references are filled here, once all the pieces exist, so it must not be used before
        // this block has run.
        screen.collectButton_AdHolder = holder;
        screen.needleGroupHolder = needleGroup;
        screen.needle = needle;
        screen.rewardIcon = image;
        screen.rewardCountText = count.SceneObject.GetComponent<UiText>();
        screen.bestScoreText = best.SceneObject.GetComponent<UiText>();
        screen.collectButton = collect.SceneObject;
        screen.collectButton_ad = adButton.SceneObject;
        // Enter and Escape collect plainly; the ad is only ever the player's click.
        ui.defaultButton = collect;
        ui.escapeButton = collect;
        return screen;
    }

    /// <summary>The grass stage's label and bar at the top of the screen ("Level 1").</summary>
    public static LevelProgress LevelLabel(Transform hud)
    {
        var o = PanelKit.TopStrip(hud, "Grass level", new Vector2(560, 200), new Vector2(0, -80)).SceneObject;
        var name = PanelKit.Text(o.Transform, "Name", "Level 1", 64, Palette.White);
        // The anchors span the strip's full width, so the SizeDelta of 0 in x below means "as wide
        // as the strip", and 100 is a plain height.
        name.AnchorMin = new Vector2(0, 1);
        name.AnchorMax = new Vector2(1, 1);
        name.Pivot = new Vector2(0.5f, 1);
        name.SizeDelta = new Vector2(0, 100);
        var bar = new SceneObject("Bar", o.Transform);
        var br = bar.AddComponent<UiRect>();
        br.SetAnchor(new Vector2(0.5f, 0));
        br.Pivot = new Vector2(0.5f, 0);
        br.SizeDelta = new Vector2(500, 50);
        // The bar occupies 30 to 80 units above the strip's lower edge. The name takes the top 100
        // of 200, which leaves 20 units between them.
        br.AnchoredPosition = new Vector2(0, 30);
        var back = bar.AddComponent<UiImage>();
        back.Color = new Color(0, 0, 0, 0.35f);
        back.Roundness = 1f;
        back.RaycastTarget = false;
        var fillObject = new SceneObject("Fill", bar.Transform);
        fillObject.AddComponent<UiRect>().Stretch(6, 6, 6, 6);
        var fill = fillObject.AddComponent<UiImage>();
        fill.Color = Palette.GrassLight;
        fill.Roundness = 1f;
        // The fill is cut horizontally and not resized, so progress can be shown without touching
        // its layout. The 6-unit inset keeps the dark background visible as a rim.
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var progress = o.AddComponent<LevelProgress>();
        progress.LevelName_txt = name.SceneObject.GetComponent<UiText>();
        progress.FillBar = fill;
        return progress;
    }

    /// <summary>
    /// Holds the one grass template for the life of the program, so all callers of Blade take their
    /// tufts from the same template.
    /// </summary>
    private static Template<Grass>? blade;

    /// <summary>A tuft of three leaves over a root; cut, a short pale stub stays.</summary>
    public static Template<Grass> Blade => blade ??= new("Grass blade", root =>
    {
        root.Tag = Grass.GrassTag;
        var full = new SceneObject("Full", root.Transform);
        // Parts are placed by their centre: 0.38 is half of the height 0.76, so the upright leaf
        // starts at ground level. The stub follows the same rule with 0.02 and 0.04. Change height
        // and position together, or the part floats or sinks.
        Part.Cone(full.Transform, "Leaf", Palette.Grass, new Vector3(0, 0.38f, 0), 0.32f, 0.76f);
        Part.Cone(full.Transform, "Leaf2", Palette.Grass, new Vector3(0.12f, 0.28f, 0.06f), 0.24f, 0.56f, new Vector3(0, 0, -14));
        Part.Cone(full.Transform, "Leaf3", Palette.Grass, new Vector3(-0.1f, 0.26f, -0.08f), 0.22f, 0.52f, new Vector3(10, 0, 12));
        var cut = new SceneObject("Cut", root.Transform);
        Part.Cylinder(cut.Transform, "Stub", Color.FromHex("#B5C46A"), new Vector3(0, 0.02f, 0), 0.2f, 0.04f);
        cut.SetActive(false);
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 0.25f;
        col.Center = new Vector3(0, 0.3f, 0);
        col.IsTrigger = true;
        // The collider starts disabled and takes part in no contact until it is enabled through
        // the Col reference given to Grass below.
        col.Enabled = false;
        var g = root.AddComponent<Grass>();
        g.FullObject = full;
        g.CutObject = cut;
        g.Col = col;
        g.initialPoolSize = 64;
        return g;
    });

    /// <summary>The ride-on mower: a red body on four wheels, a seat, a turning blade deck underneath.</summary>
    public static SceneObject Cutter(Transform parent, out Transform model, out Transform deck)
    {
        // The root carries no visible part. The body hangs under Model and the blade under Deck,
        // and both transforms are handed out, so a caller can move the whole mower, tilt its body
        // or turn its blade separately.
        var root = new SceneObject("Cutter", parent);
        var m = new SceneObject("Model", root.Transform);
        model = m.Transform;
        var red = Color.FromHex("#E2473B");
        Part.Box(m.Transform, "Body", red, new Vector3(0, 0.55f, 0), new Vector3(1.3f, 0.5f, 1.9f)).BlobShadow = true;
        Part.Box(m.Transform, "Hood", red, new Vector3(0, 0.75f, 0.55f), new Vector3(1.1f, 0.35f, 0.8f));
        Part.Box(m.Transform, "Grille", Palette.StoneDark, new Vector3(0, 0.7f, 0.97f), new Vector3(0.8f, 0.25f, 0.05f));
        Part.Box(m.Transform, "Seat", Color.FromHex("#333842"), new Vector3(0, 1.0f, -0.45f), new Vector3(0.7f, 0.2f, 0.6f));
        Part.Box(m.Transform, "Back", Color.FromHex("#333842"), new Vector3(0, 1.3f, -0.72f), new Vector3(0.7f, 0.5f, 0.12f));
        Part.Cylinder(m.Transform, "Wheel post", Palette.StoneDark, new Vector3(0, 1.15f, 0.3f), 0.08f, 0.6f, new Vector3(-25, 0, 0));
        Part.Cylinder(m.Transform, "Steering", Palette.StoneDark, new Vector3(0, 1.45f, 0.18f), 0.45f, 0.06f, new Vector3(-25, 0, 0));
        // Runs twice, with sx = -1 and sx = 1, to mirror the wheels to both sides. Each wheel's
        // height is half its diameter (0.38 for 0.76, 0.26 for 0.52), so both sizes touch the
        // ground, and the 90 degree turn lays the axle sideways.
        for (int sx = -1; sx <= 1; sx += 2)
        {
            Part.Cylinder(m.Transform, "Rear wheel", Color.FromHex("#2B2B2B"), new Vector3(0.72f * sx, 0.38f, -0.55f), 0.76f, 0.3f, new Vector3(0, 0, 90));
            Part.Cylinder(m.Transform, "Front wheel", Color.FromHex("#2B2B2B"), new Vector3(0.65f * sx, 0.26f, 0.62f), 0.52f, 0.24f, new Vector3(0, 0, 90));
        }
        // A pivot with the plate and blade centred on it, so turning the pivot spins them in place
        // while the body stays still. The deck is a child of Model and follows its tilt.
        var d = Part.Pivot(m.Transform, "Deck", new Vector3(0, 0.18f, 0.05f));
        deck = d.Transform;
        Part.Cylinder(d.Transform, "Deck plate", Palette.Metal, Vector3.Zero, 1.7f, 0.1f);
        Part.Box(d.Transform, "Blade", Palette.Metal, new Vector3(0, -0.07f, 0), new Vector3(1.6f, 0.03f, 0.18f));
        // A farmer on the seat.
        var driver = Part.Pivot(m.Transform, "Driver", new Vector3(0, 1.1f, -0.4f));
        // Driver parts are measured from the pivot at height 1.1, which is the top of the seat:
        // its centre at 1.0 plus half its thickness of 0.2.
        Part.Box(driver.Transform, "Overalls", Palette.Overalls, new Vector3(0, 0.35f, 0), new Vector3(0.55f, 0.6f, 0.4f));
        Part.Box(driver.Transform, "Shirt", Palette.Shirt, new Vector3(0, 0.7f, 0), new Vector3(0.6f, 0.25f, 0.42f));
        Part.Sphere(driver.Transform, "Head", Palette.Skin, new Vector3(0, 1.05f, 0), 0.45f);
        Part.Cylinder(driver.Transform, "Hat", Palette.Hat, new Vector3(0, 1.28f, 0), 0.7f, 0.06f);
        Part.Cylinder(driver.Transform, "Crown", Palette.Hat, new Vector3(0, 1.38f, 0), 0.4f, 0.2f);
        return root;
    }

    private static Sprite? lockSprite;

    /// <summary>
    /// Painted on first read, then reused by all cards. Coordinates are fractions of the square
    /// image, and the shapes are painted in the order written, so the body covers part of the ring
    /// and the keyhole lies on top.
    /// </summary>
    private static Sprite LockSprite => lockSprite ??= new IconPainter()
        .Ring(new Vector2(0.5f, 0.38f), 0.2f, 0.07f, Palette.White)
        .Rect(new Vector2(0.24f, 0.45f), new Vector2(0.76f, 0.88f), Palette.White, 0.06f)
        .Circle(new Vector2(0.5f, 0.66f), 0.06f, Palette.StoneDark)
        .ToSprite("icon-lock");

    /// <summary>
    /// One cache per picture property below. Each picture is painted when it is first read, so an
    /// unused one costs nothing, and later reads return the same sprite.
    /// </summary>
    private static Sprite? grassPicture, helixPicture, shootingPicture, pettingPicture;

    /// <summary>The selection card's picture of bird shooting: a grey bird in a sight's ring over the sky.</summary>
    public static Sprite ShootingPicture => shootingPicture ??= new IconPainter(128)
        .Rect(new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.95f), Color.FromHex("#8ECBF0"), 0.12f)
        .Rect(new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.3f), Palette.Grass, 0.12f)
        .Circle(new Vector2(0.5f, 0.5f), 0.17f, Color.FromHex("#9AA3B5"))
        .Circle(new Vector2(0.6f, 0.42f), 0.08f, Color.FromHex("#667086"))
        .Ring(new Vector2(0.5f, 0.5f), 0.32f, 0.05f, Color.FromHex("#E2473B"))
        .Rect(new Vector2(0.48f, 0.1f), new Vector2(0.52f, 0.26f), Color.FromHex("#E2473B"))
        .Rect(new Vector2(0.48f, 0.74f), new Vector2(0.52f, 0.9f), Color.FromHex("#E2473B"))
        .ToSprite("icon-bird-shooting");

    /// <summary>The selection card's picture of animal petting: a cow's face and a hand's swipe arrow.</summary>
    public static Sprite PettingPicture => pettingPicture ??= new IconPainter(128)
        .Rect(new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.95f), Palette.GrassLight, 0.12f)
        .Circle(new Vector2(0.5f, 0.55f), 0.3f, Color.FromHex("#F7F4EE"))
        .Circle(new Vector2(0.38f, 0.62f), 0.09f, Color.FromHex("#3A3330"))
        .Circle(new Vector2(0.5f, 0.36f), 0.14f, Color.FromHex("#F4A7B0"))
        .Circle(new Vector2(0.4f, 0.5f), 0.04f, Color.FromHex("#3A3330"))
        .Circle(new Vector2(0.6f, 0.5f), 0.04f, Color.FromHex("#3A3330"))
        .Rect(new Vector2(0.15f, 0.82f), new Vector2(0.85f, 0.88f), Color.FromHex("#E8453C"))
        .ToSprite("icon-petting");

    /// <summary>The selection card's picture of grass cutting: a mower over stripes of grass.</summary>
    public static Sprite GrassPicture => grassPicture ??= new IconPainter(128)
        .Rect(new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.95f), Palette.Grass, 0.12f)
        .Rect(new Vector2(0.05f, 0.38f), new Vector2(0.95f, 0.62f), Palette.GrassLight)
        .Rect(new Vector2(0.3f, 0.36f), new Vector2(0.72f, 0.62f), Color.FromHex("#E2473B"), 0.05f)
        .Rect(new Vector2(0.4f, 0.24f), new Vector2(0.58f, 0.4f), Color.FromHex("#333842"), 0.03f)
        .Circle(new Vector2(0.36f, 0.66f), 0.08f, Color.FromHex("#2B2B2B"))
        .Circle(new Vector2(0.66f, 0.66f), 0.08f, Color.FromHex("#2B2B2B"))
        .ToSprite("icon-grass-cutting");

    /// <summary>The selection card's picture of the helix run: a ball over coloured rings.</summary>
    public static Sprite HelixPicture => helixPicture ??= new IconPainter(128)
        .Ring(new Vector2(0.5f, 0.5f), 0.42f, 0.1f, Color.FromHex("#8E5BE8"))
        .Ring(new Vector2(0.5f, 0.5f), 0.28f, 0.1f, Color.FromHex("#FF6FA8"))
        .Ring(new Vector2(0.5f, 0.5f), 0.14f, 0.08f, Color.FromHex("#37C6E8"))
        .Circle(new Vector2(0.5f, 0.2f), 0.1f, Palette.Coin)
        .ToSprite("icon-helix-run");

    // ---- small builders ----

    private static SceneObject Panel(Transform parent, string name, Vector2 size, Color color)
    {
        var panel = new SceneObject(name, parent);
        var rect = panel.AddComponent<UiRect>();
        rect.SizeDelta = size;
        var image = panel.AddComponent<UiImage>();
        image.Color = color;
        image.Roundness = 0.12f;
        return panel;
    }

    /// <summary>
    /// The returned button has no click handler; the caller adds one. An empty text creates no
    /// caption child, but null would throw at the length check.
    /// </summary>
    private static UiButton Button(Transform parent, string name, string text, Vector2 size, Vector2 at, Color color)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.Roundness = 0.6f;
        var button = o.AddComponent<UiButton>();
        if (text.Length > 0) PanelKit.Text(o.Transform, "Text", text, 48, Palette.White).Stretch();
        return button;
    }

    private static SceneObject Badge(Transform parent, string name, string text, Color color, Vector2 anchor, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.SetAnchor(anchor);
        // Using the anchor as pivot makes the offset run from the parent's corner to the same
        // corner of the badge. For (1, 1) and (-14, -14) the badge sits 14 units inside the top
        // right corner, whatever its size.
        rect.Pivot = anchor;
        rect.SizeDelta = new Vector2(140, 70);
        rect.AnchoredPosition = at;
        var back = o.AddComponent<UiImage>();
        back.Color = color;
        back.Roundness = 1f;
        back.RaycastTarget = false;
        PanelKit.Text(o.Transform, "Text", text, 40, Palette.White).Stretch();
        return o;
    }
}
