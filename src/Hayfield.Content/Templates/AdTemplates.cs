using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.UI;
using static Hayfield.Content.Templates.PanelKit;

namespace Hayfield.Content.Templates;

/// <summary>
/// The ads services of the desktop (kept across scenes) and what a scene shows of them: the sponsored
/// break and the loading overlay. The settings here are the defaults written to <c>services.json</c>.
/// </summary>
public static class AdTemplates
{
    /// <summary>The authored defaults; tunable from remote configuration too.</summary>
    public static readonly AdSettings Settings = new()
    {
        Name = "Ad settings",
        fillRate = 1f,
        loadLatency = 1.5f,
        showLatency = 0.4f,
        countdownSeconds = 5f,
        closeAfterSeconds = 1f,
        showTimeoutSeconds = 60f,
        reloadSeconds = 3f,
        loadingTimeoutSeconds = 3f,
    };

    /// <summary>What the break advertises, in turn: the farm's own make-believe sponsors.</summary>
    private static readonly (string, string)[] Spots =
    {
        ("Bramble & Sons Tractors", "Plough the far field before lunch."),
        ("Sunny Acres Seed Co.", "Golden wheat, golden prices."),
        ("Mossy Boots", "Boots that never mind the mud."),
        ("Creekside Dairy", "Cheese so good the cows are proud."),
    };

    private static readonly Color BreakBack = Color.FromHex("#1D2230");
    private static readonly Color SpotCard = Color.FromHex("#F6C344");
    private static readonly Color CloseBack = new(1f, 1f, 1f, 0.16f);

    /// <summary>The ads manager with both engines and the game-services start-up, each on an object of its own.</summary>
    public static AdsManager Services()
    {
        var platform = new SceneObject("Game services");
        var gs = platform.AddComponent<GamingServicesInitializer>();
        gs.environment = Settings.gameServicesEnvironment;

        var o = new SceneObject("Ads");
        o.SetActive(false);
        var manager = o.AddComponent<AdsManager>();
        manager.settings = Settings;
        // Preferred first: the ad units, then the placements.
        manager.adEngines.Add(o.AddComponent<AdUnitEngine>());
        manager.adEngines.Add(o.AddComponent<PlacementAdEngine>());
        o.SetActive(true);
        return manager;
    }

    /// <summary>The offer shared by the features that trade an ad for a benefit (tool pickups, the bull ride).</summary>
    public static readonly RVInfo RewardedOffer = new() { Name = "Rewarded offer" };
    public static readonly GameEvent ShowRVScreen = new() { Name = "ShowRVScreen" };
    public static readonly GameEvent HideRVScreen = new() { Name = "HideRVScreen" };

    /// <summary>The offer shared by the things that drop resources for an ad (ad-reward animals).</summary>
    public static readonly AdRewardInfo ResourceOffer = new() { Name = "Resource offer" };
    public static readonly GameEvent ShowAdRewardScreen = new() { Name = "ShowAdRewardScreen" };
    public static readonly GameEvent HideAdRewardScreen = new() { Name = "HideAdRewardScreen" };

    /// <summary>The two offer screens, hidden until an offer raises its channel.</summary>
    public static void OfferScreens(Transform hud)
    {
        RVScreenTemplate(hud);
        AdRewardScreenTemplate(hud);
    }

    public static RVScreen RVScreenTemplate(Transform hud)
    {
        var (root, content) = Screen(hud, "Offer screen");
        var screen = root.AddComponent<UIScreen>();
        screen.content = content;
        screen.Level = 0;
        screen.showEvent = ShowRVScreen;
        screen.hideEvent = HideRVScreen;
        var panel = Panel(content.Transform, "Panel", Vector2.Zero, new Vector2(860, 900), Palette.Wall, 0.08f);
        var title = Label(panel.Transform, "Title", "", new Vector2(0, 340), new Vector2(780, 110), 68);
        var glow = Panel(panel.Transform, "Glow", new Vector2(0, 110), new Vector2(280, 280), Palette.Plank, 1f);
        glow.RaycastTarget = false;
        var icon = Icon(glow.Transform, "Icon", null, Vector2.Zero, new Vector2(200, 200));
        var description = Label(panel.Transform, "Description", "", new Vector2(0, -120), new Vector2(760, 130), 42, Ink.WithAlpha(0.8f));
        description.WordWrap = true;
        var (get, _, _) = Button(panel.Transform, "Get", "Watch ad", new Vector2(190, -330), new Vector2(340, 130), Violet, 46);
        var (no, _, _) = Button(panel.Transform, "No thanks", "No thanks", new Vector2(-190, -330), new Vector2(340, 130), Muted, 46);
        var rv = content.AddComponent<RVScreen>();
        rv.titleText = title;
        rv.icon = icon;
        rv.descriptionText = description;
        rv.rvInfo = RewardedOffer;
        rv.HideRVScreenEvent = HideRVScreen;
        get.OnClick.Add(rv.OnGetClicked);
        no.OnClick.Add(rv.OnNoThanksClicked);
        screen.defaultButton = no;
        screen.escapeButton = no;
        return rv;
    }

    public static AdRewardScreen AdRewardScreenTemplate(Transform hud)
    {
        var (root, content) = Screen(hud, "Resource offer screen", new Color(0f, 0f, 0f, 0.25f));
        var screen = root.AddComponent<UIScreen>();
        screen.content = content;
        screen.Level = 0;
        screen.showEvent = ShowAdRewardScreen;
        screen.hideEvent = HideAdRewardScreen;
        // Low on the screen, so the camera's view of the offering animal stays clear.
        var panel = Panel(content.Transform, "Panel", new Vector2(0, 40), new Vector2(900, 560), Palette.Wall, 0.1f);
        // Held to the bottom edge, so a landscape window shows it whole.
        BottomAnchored(panel.SceneObject.GetComponent<UiRect>()!);
        Label(panel.Transform, "Title", "A gift for you!", new Vector2(0, 200), new Vector2(820, 100), 60);
        var icon = Icon(panel.Transform, "Icon", null, new Vector2(-110, 40), new Vector2(170, 170));
        var count = Label(panel.Transform, "Count", "+0", new Vector2(90, 40), new Vector2(260, 120), 84, Palette.Bark, TextAlignment.MiddleLeft);
        var (collect, _, _) = Button(panel.Transform, "Collect", "Watch ad", new Vector2(200, -180), new Vector2(340, 120), Violet, 46);
        var (decline, _, _) = Button(panel.Transform, "Decline", "No thanks", new Vector2(-200, -180), new Vector2(340, 120), Muted, 46);
        var offer = content.AddComponent<AdRewardScreen>();
        offer.cameraProperties = OfferFraming();
        offer.adRewardInfo = ResourceOffer;
        offer.rewardIconImage = icon;
        offer.rewardCountText = count;
        offer.HideAdRewardScreenEvent = HideAdRewardScreen;
        collect.OnClick.Add(offer.OnCollectClicked);
        decline.OnClick.Add(offer.OnDeclineClicked);
        screen.defaultButton = decline;
        screen.escapeButton = decline;
        return offer;
    }

    /// <summary>
    /// While a resource offer is open: a little closer than the farm's framing, and looking at a point
    /// south of the offer, so what offers it stands clear above the panel.
    /// </summary>
    public static Game.Characters.CameraProperties OfferFraming()
    {
        var f = PlayerTemplates.DefaultFraming;
        f.positionOffset = (f.positionOffset * 0.7f) + new Vector3(0, 0, -5f);
        return f;
    }

    /// <summary>The break and the overlay, over everything else on the HUD.</summary>
    public static SponsoredBreak Screens(Transform hud)
    {
        OfferScreens(hud);
        DebugLine(hud);
        LoadingOverlay(hud);
        return SponsoredBreakScreen(hud);
    }

    /// <summary>The ads line shown with the debug panel: each engine's state and reload timer.</summary>
    public static AdsDebugOverlay DebugLine(Transform hud)
    {
        var o = PanelKit.TopStrip(hud, "Ads debug line", new Vector2(1040, 120), new Vector2(0, -150)).SceneObject;
        var group = o.AddComponent<UiGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var back = o.AddComponent<UiImage>();
        back.Color = new Color(0.08f, 0.09f, 0.11f, 0.85f);
        back.Roundness = 0.3f;
        back.RaycastTarget = false;
        var text = Label(o.Transform, "Text", "Ads", Vector2.Zero, new Vector2(1000, 110), 30, Palette.White);
        text.WordWrap = true;
        var overlay = o.AddComponent<AdsDebugOverlay>();
        overlay.text = text;
        overlay.group = group;
        return overlay;
    }

    public static AdsLoadingScreenManager LoadingOverlay(Transform hud)
    {
        var (root, content) = Screen(hud, "Ad loading overlay", new Color(0f, 0f, 0f, 0.35f));
        var panel = Panel(content.Transform, "Panel", Vector2.Zero, new Vector2(640, 200), Palette.UiPanel, 0.5f);
        panel.RaycastTarget = false;
        Label(panel.Transform, "Text", "Loading video...", Vector2.Zero, new Vector2(600, 160), 56, Palette.White);
        var overlay = root.AddComponent<AdsLoadingScreenManager>();
        overlay.content = content;
        overlay.timeout = Settings.loadingTimeoutSeconds;
        return overlay;
    }

    public static SponsoredBreak SponsoredBreakScreen(Transform hud)
    {
        var root = new SceneObject("Sponsored break", hud);
        root.AddComponent<UiRect>().Stretch();
        var content = new SceneObject("Content", root.Transform);
        content.AddComponent<UiRect>().Stretch();
        content.SetActive(false);
        var back = new SceneObject("Backdrop", content.Transform);
        back.AddComponent<UiRect>().Stretch();
        back.AddComponent<UiImage>().Color = BreakBack;

        var brk = root.AddComponent<SponsoredBreak>();
        brk.content = content;
        brk.Level = -1;
        brk.fadeDuration = 0.15f;
        brk.hiddenScale = 1f;
        foreach (var spot in Spots) brk.spots.Add(spot);

        // Top: the tag on the left, the close button on the right.
        var tag = Label(content.Transform, "Tag", "SPONSORED BREAK", new Vector2(40, -60), new Vector2(600, 80), 40, new Color(1f, 1f, 1f, 0.7f), TextAlignment.MiddleLeft);
        var tr = tag.SceneObject.GetComponent<UiRect>()!;
        tr.SetAnchor(new Vector2(0, 1));
        tr.Pivot = new Vector2(0, 0.5f);
        var (close, closeCaption, closeImage) = Button(content.Transform, "Close", "Close (no reward)", new Vector2(-40, -60), new Vector2(460, 100), CloseBack, 40);
        var cr = close.SceneObject.GetComponent<UiRect>()!;
        cr.SetAnchor(new Vector2(1, 1));
        cr.Pivot = new Vector2(1, 0.5f);
        close.Target = closeImage;
        brk.closeButton = close;
        brk.closeLabel = closeCaption;
        // Enter's way on from the end card; an invisible button so Enter never starts or forfeits anything.
        var go = Rect(content.Transform, "Continue", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<UiButton>();
        brk.continueButton = go;

        // The spot: a bright card with a sponsor's headline.
        var playing = new SceneObject("Playing", content.Transform);
        playing.AddComponent<UiRect>().Stretch();
        var card = Panel(playing.Transform, "Card", new Vector2(0, 120), new Vector2(900, 900), SpotCard, 0.1f);
        card.RaycastTarget = false;
        var disc = Panel(card.Transform, "Emblem disc", new Vector2(0, 190), new Vector2(380, 380), new Color(1f, 1f, 1f, 0.85f), 1f);
        disc.RaycastTarget = false;
        brk.picture = Icon(disc.Transform, "Emblem", Icons.Coin(), Vector2.Zero, new Vector2(300, 300));
        brk.spotPictures.AddRange([Icons.Sheaf("icon-ad-tractors", Palette.Wheat), Icons.Sheaf("icon-ad-seeds", Palette.GoldenWheat), Icons.Star(), Icons.Milk()]);
        brk.headlineText = Label(card.Transform, "Headline", "", new Vector2(0, -110), new Vector2(840, 150), 64, Palette.Bark);
        brk.headlineText.WordWrap = true;
        brk.lineText = Label(card.Transform, "Line", "", new Vector2(0, -270), new Vector2(820, 140), 46, Ink);
        brk.lineText.WordWrap = true;
        brk.playingGroup = playing;

        // The end card once the reward is earned.
        var end = new SceneObject("End card", content.Transform);
        end.AddComponent<UiRect>().Stretch();
        Icon(end.Transform, "Coin", Icons.Coin(), new Vector2(0, 220), new Vector2(300, 300));
        Label(end.Transform, "Thanks", "Reward earned!", new Vector2(0, -20), new Vector2(900, 140), 84, Palette.Coin);
        Label(end.Transform, "Back", "Back to the farm in a moment", new Vector2(0, -130), new Vector2(900, 90), 44, new Color(1f, 1f, 1f, 0.75f));
        end.SetActive(false);
        brk.endCard = end;

        // Bottom: the countdown over its bar.
        var bottom = new SceneObject("Countdown", content.Transform);
        BottomStretched(bottom.AddComponent<UiRect>(), new Vector2(0, 260), new Vector2(0, 60));
        brk.countdownText = Label(bottom.Transform, "Text", "Reward in 5", new Vector2(0, 60), new Vector2(900, 100), 60, Palette.White);
        brk.progressFill = Bar(bottom.Transform, "Bar", new Vector2(0, -50), new Vector2(880, 44), new Color(1f, 1f, 1f, 0.15f), Palette.Coin);
        return brk;
    }
}
