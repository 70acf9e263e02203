/*
 * Builds the dog's HUD pieces and its offer screen, and wires each widget to the component that
 * drives it. Hud adds the countdown and the re-rent offer, while PurchaseScreen is called
 * separately and returns the finished screen. Countdown and ReRent store what
 * FairgroundHelpers.Kennel returns at the moment they run, so the kennel has to be set up before
 * them. The dog icon and the shake controller are created on first use and then kept in static
 * fields for later builds.
 */
using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using static Hayfield.Content.Templates.PanelKit;

namespace Hayfield.Content.Templates;

/// <summary>
/// What the HUD shows of the dog: the kennel's offer (buy or rent), the rent's countdown under the
/// settings, and the small "rent again" offer after a rent has ended.
/// </summary>
public static class DogTemplates
{
    public const string Title = "A loyal corgi";
    public const string Description = "It follows you around the farm, and every animal you tend drops 3 more.";
    public const string RentCaption = "Rent";
    public const string BuyCaption = "Buy";
    public const string ReRentCaption = "Rent the corgi again";

    /// <summary>
    /// Null until Icon is first read; the offer screen, the countdown and the re-rent offer then
    /// share the one painted sprite.
    /// </summary>
    private static Sprite? icon;

    /// <summary>The corgi's head: ginger, big ears, a cream muzzle.</summary>
    public static Sprite Icon => icon ??= new IconPainter()
        .Polygon(DogModel.Ginger, V(0.16f, 0.5f), V(0.26f, 0.06f), V(0.44f, 0.36f))
        .Polygon(DogModel.Ginger, V(0.84f, 0.5f), V(0.74f, 0.06f), V(0.56f, 0.36f))
        .Circle(V(0.5f, 0.56f), 0.32f, DogModel.Ginger)
        .Ellipse(V(0.5f, 0.72f), V(0.18f, 0.14f), DogModel.Cream)
        .Circle(V(0.5f, 0.66f), 0.06f, DogModel.Nose)
        .Circle(V(0.38f, 0.5f), 0.045f, DogModel.Nose)
        .Circle(V(0.62f, 0.5f), 0.045f, DogModel.Nose)
        .ToSprite("icon-dog");

    /// <summary>
    /// Shortens the icon's points, which are fractions of its size with y growing downwards: the
    /// ear tips are at 0.06 and the muzzle at 0.72.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The countdown and the re-rent offer on the HUD (the offer screen goes with the pop-ups).</summary>
    public static void Hud(Transform hud, ToolRecommender? recommender)
    {
        Countdown(hud);
        ReRent(hud, recommender);
    }

    public static DogPurchaseScreen PurchaseScreen(Transform hud)
    {
        var (root, content) = Screen(hud, "Dog offer screen");
        // Kept inactive while it is put together, so the screen does not wake before its texts,
        // animator and buttons are assigned. It is switched on again as the last step.
        root.SetActive(false);
        var screen = root.AddComponent<DogPurchaseScreen>();
        screen.content = content;
        screen.Level = 0;
        var panel = Panel(content.Transform, "Panel", Vector2.Zero, new Vector2(860, 980), Palette.Wall, 0.08f);
        Label(panel.Transform, "Title", Title, new Vector2(0, 380), new Vector2(780, 110), 68);
        var glow = Panel(panel.Transform, "Glow", new Vector2(0, 150), new Vector2(300, 300), Palette.Plank, 1f);
        glow.RaycastTarget = false;
        Icon(glow.Transform, "Icon", Icon, Vector2.Zero, new Vector2(230, 230));
        var description = Label(panel.Transform, "Description", Description, new Vector2(0, -80), new Vector2(760, 130), 42, Ink.WithAlpha(0.8f));
        description.WordWrap = true;

        // The button's own caption is empty because its content sits on two lines of separate
        // widgets: the caption at y 30, the coin and price at y -28. The rent button is laid out
        // the same way.
        var (buy, _, _) = Button(panel.Transform, "Buy", "", new Vector2(-190, -290), new Vector2(340, 150), Green, 46);
        Label(buy.Transform, "Caption", BuyCaption, new Vector2(0, 30), new Vector2(300, 60), 44, Palette.White);
        Icon(buy.Transform, "Coin", ResourceKindsCoin(), new Vector2(-50, -28), new Vector2(54, 54));
        // Created empty; the amount is written through the screen's priceText, assigned below.
        var price = Label(buy.Transform, "Price", "", new Vector2(30, -28), new Vector2(150, 60), 44, Palette.White);
        var (ad, _, _) = Button(panel.Transform, "Rent", "", new Vector2(190, -290), new Vector2(340, 150), Violet, 46);
        Label(ad.Transform, "Caption", RentCaption, new Vector2(0, 30), new Vector2(300, 60), 44, Palette.White);
        var adMark = Panel(ad.Transform, "AD", new Vector2(-60, -28), new Vector2(80, 44), Palette.White.WithAlpha(0.3f), 1f);
        // The badge lies on top of the rent button, so it must let the pointer through to it.
        adMark.RaycastTarget = false;
        Label(adMark.Transform, "Text", "AD", Vector2.Zero, new Vector2(80, 44), 30, Palette.White);
        // The cast drops any fraction of a second, and the label below pads the seconds to two
        // digits: 150 gives 2:30 and 65 gives 1:05. The text is set once, when the screen is
        // built.
        int seconds = (int)FairgroundHelpers.DogRentSeconds;
        Label(ad.Transform, "Length", $"{seconds / 60}:{seconds % 60:00}", new Vector2(40, -28), new Vector2(130, 60), 40, Palette.White);
        var (close, _, _) = Button(panel.Transform, "Close", "No thanks", new Vector2(0, -430), new Vector2(320, 100), Muted, 42);

        // The buy button shakes when the coins are short.
        var animator = buy.SceneObject.AddComponent<Animator>();
        animator.Controller = ShakeController();
        screen.priceText = price;
        screen.buttonAnimator = animator;
        buy.OnClick.Add(screen.OnClick);
        ad.OnClick.Add(screen.OnClickAd);
        close.OnClick.Add(screen.OnClickClose);
        // Close is both the default and the escape button, so neither role can spend coins or
        // start an ad.
        screen.defaultButton = close;
        screen.escapeButton = close;
        root.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Uses the icon set on the coin resource and paints one only when that is null.
    /// </summary>
    private static Sprite ResourceKindsCoin() => Data.ResourceKinds.Coin.icon ?? Icons.Coin();

    /// <summary>The rent's countdown: the corgi in a ring that empties, the seconds beside, under the level bar.</summary>
    public static CorgiTimerManager Countdown(Transform hud)
    {
        // The manager sits on this full-size parent, which stays active, while the pill below is
        // the part that gets hidden. On the pill itself, the manager would be switched off
        // together with it.
        var o = new SceneObject("Dog countdown", hud);
        o.AddComponent<UiRect>().Stretch();
        var manager = o.AddComponent<CorgiTimerManager>();
        var pill = new SceneObject("Timer", o.Transform);
        var r = pill.AddComponent<UiRect>();
        // Anchor and pivot are both at the top centre, so the pill's upper edge hangs 130 units
        // below the top of the HUD.
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.AnchoredPosition = new Vector2(0, -130);
        r.SizeDelta = new Vector2(250, 110);
        var back = pill.AddComponent<UiImage>();
        back.Color = new Color(0.08f, 0.1f, 0.12f, 0.5f);
        back.Roundness = 1f;
        back.RaycastTarget = false;
        pill.AddComponent<HudPanel>();
        // The ring is made of stacked discs: a faint backing, the coloured fill of the same size,
        // then a smaller disc that covers the middle. With sizes 94 and 74, a band 10 units wide
        // stays visible. The order of creation matters, since the inner disc and the dog must be
        // drawn over the fill.
        var ring = Panel(pill.Transform, "Ring back", new Vector2(-68, 0), new Vector2(94, 94), Palette.White.WithAlpha(0.3f), 1f);
        ring.RaycastTarget = false;
        var fill = Panel(ring.Transform, "Fill", Vector2.Zero, new Vector2(94, 94), Palette.Spot, 1f);
        // Fills by angle starting from the top, so changing the fill amount moves the end of the
        // band around the circle.
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.RaycastTarget = false;
        var inner = Panel(ring.Transform, "Inner", Vector2.Zero, new Vector2(74, 74), Palette.UiPanel, 1f);
        inner.RaycastTarget = false;
        Icon(ring.Transform, "Dog", Icon, Vector2.Zero, new Vector2(62, 62));
        var text = Label(pill.Transform, "Seconds", "", new Vector2(46, 0), new Vector2(130, 90), 52, Palette.White);
        var timer = pill.AddComponent<CorgiTimer>();
        timer.timerFill = fill;
        timer.remainingText = text;
        timer.dogSpawner = FairgroundHelpers.Kennel;
        manager.corgiTimer = pill;
        // Hidden only after everything is wired; the manager holds the reference to the pill.
        pill.SetActive(false);
        return manager;
    }

    /// <summary>After a rent: a small offer over the tool button to rent again for an ad.</summary>
    public static DogRentExtender ReRent(Transform hud, ToolRecommender? recommender)
    {
        // Split like the countdown: the extender lives on this active parent, and only the Offer
        // child is hidden.
        var o = new SceneObject("Dog re-rent", hud);
        o.AddComponent<UiRect>().Stretch();
        var content = new SceneObject("Offer", o.Transform);
        var r = content.AddComponent<UiRect>();
        // Anchored by its bottom right corner, 30 units in from the right edge and 500 up.
        r.AnchorMin = r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(1, 0);
        r.AnchoredPosition = new Vector2(-30, 500);
        r.SizeDelta = new Vector2(420, 150);
        var back = content.AddComponent<UiImage>();
        back.Color = Violet;
        back.Roundness = 0.5f;
        content.AddComponent<HudPanel>();
        // The button is on the card itself, so the whole card is the click area rather than a
        // smaller widget inside it.
        var button = content.AddComponent<UiButton>();
        Icon(content.Transform, "Dog", Icon, new Vector2(-140, 0), new Vector2(110, 110));
        Label(content.Transform, "Caption", ReRentCaption, new Vector2(56, 30), new Vector2(290, 60), 34, Palette.White);
        var adMark = Panel(content.Transform, "AD", new Vector2(0, -34), new Vector2(76, 42), Palette.White.WithAlpha(0.3f), 1f);
        adMark.RaycastTarget = false;
        Label(adMark.Transform, "Text", "AD", Vector2.Zero, new Vector2(76, 42), 28, Palette.White);
        var length = Label(content.Transform, "Length", "", new Vector2(110, -34), new Vector2(140, 50), 36, Palette.White);
        var extender = o.AddComponent<DogRentExtender>();
        extender.dogSpawner = FairgroundHelpers.Kennel;
        // May be null, as the parameter allows; it is handed on unchecked.
        extender.toolRecommender = recommender;
        // Two different times: this one belongs to the offer's stay on the HUD, the next to the
        // length of the rent it gives.
        extender.showDuration = FairgroundHelpers.ReRentShowSeconds;
        extender.rentDuration = FairgroundHelpers.DogRentSeconds;
        extender.content = content;
        extender.durationText = length;
        button.OnClick.Add(extender.OnClicked);
        content.SetActive(false);
        return extender;
    }

    /// <summary>
    /// Holds the controller once it is complete, so building the offer screen again reuses it.
    /// </summary>
    private static AnimatorController? shake;

    /// <summary>
    /// Two states: Still, the default, and Shake. The trigger named by
    /// DogPurchaseScreen.AnimateTrigger starts the shake, which then returns to Still by itself.
    /// </summary>
    private static AnimatorController ShakeController()
    {
        if (shake is not null) return shake;
        var c = new AnimatorController("Buy button");
        c.AddTrigger(DogPurchaseScreen.AnimateTrigger);
        var layer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        // Pins the scale to exactly one, so the button has its normal size again once the shake is
        // over. The empty path targets the animator's own object, here the buy button.
        layer.AddState("Still", new AnimationClip("Still", 1f, true).Add("", AnimatedProperty.LocalScale, Vector3.One));
        // Width and height swing in opposite directions, so the button squashes and stretches, and
        // the factor 1 - t weakens the swing as t grows. At t = 1/12 the sine is 1 and the factor
        // about 0.917, giving a width of 1.092 and a height of 0.945.
        var wobble = layer.AddState("Shake", new AnimationClip("Shake", 0.4f, false)
            .Add("", AnimatedProperty.LocalScale, t => new Vector3(1f + 0.1f * MathF.Sin(t * MathF.Tau * 3f) * (1f - t), 1f - 0.06f * MathF.Sin(t * MathF.Tau * 3f) * (1f - t), 1f)));
        // States are referred to by name, so this must match the string given to AddState.
        layer.DefaultState = "Still";
        layer.AddAnyStateTransition("Shake").If(DogPurchaseScreen.AnimateTrigger);
        // The shake clip does not loop; without this transition the animator would stay in Shake
        // after it ends.
        wobble.AddTransition("Still").AfterExitTime(1f);
        shake = c;
        return c;
    }
}
