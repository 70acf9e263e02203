/*
 * Builds the HUD's widgets in code: a public method creates scene objects under the HUD transform
 * it is given, adds the game component that drives them and returns that component with its parts
 * already assigned. Pieces made in numbers at run time, the stack's counter and the touch marker,
 * are templates whose prototypes go to the driving component. Those templates and the two animator
 * controllers sit in static fields, made on first use and shared by later calls. Later siblings
 * draw over earlier ones, so the order of building matters.
 */
using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;

namespace Hayfield.Content.Templates;

/// <summary>The heads-up display of the farm: carried stack, joystick, tool button.</summary>
public static class HudTemplates
{
    private static readonly Color Pill = new(0.08f, 0.1f, 0.12f, 0.5f);

    /// <summary>
    /// Built on first use and then kept, so a change made to one of these at run time would reach
    /// all its later users.
    /// </summary>
    private static Template<ResourceDisplayer>? counter;
    private static AnimatorController? pulse;
    private static AnimatorController? bounce;

    /// <summary>One counter of the stack: icon and number on a dark pill; pulses when its number changes.</summary>
    public static Template<ResourceDisplayer> Counter => counter ??= new("Counter", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(250, 96);
        var back = root.AddComponent<UiImage>();
        back.Color = Pill;
        back.Roundness = 1f;
        back.RaycastTarget = false;
        root.AddComponent<HudPanel>();

        // The name is a key: the pulse clips animate the child called "Icon", so renaming it here
        // alone would stop the pulse.
        var iconObject = new SceneObject("Icon", root.Transform);
        var ir = iconObject.AddComponent<UiRect>();
        ir.AnchorMin = ir.AnchorMax = new Vector2(0, 0.5f);
        ir.Pivot = new Vector2(0, 0.5f);
        ir.AnchoredPosition = new Vector2(10, 0);
        ir.SizeDelta = new Vector2(80, 80);
        var icon = iconObject.AddComponent<UiImage>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var textObject = new SceneObject("Count", root.Transform);
        var tr = textObject.AddComponent<UiRect>();
        // The inset of 100 clears the icon, which starts at 10 and is 80 wide, so ends at 90.
        tr.Stretch(100, 0, 14, 0);
        var text = textObject.AddComponent<UiText>();
        text.FontSize = 54;
        text.Color = Palette.White;
        text.Alignment = TextAlignment.MiddleLeft;

        root.AddComponent<Animator>().Controller = pulse ??= PulseController();
        var d = root.AddComponent<ResourceDisplayer>();
        d.icon = icon;
        d.countText = text;
        d.animateDuration = 0.4f;
        return d;
    });

    /// <summary>
    /// Rests in "Still" until the displayer's trigger fires, plays one pulse and falls back to
    /// rest. The trigger's name comes from ResourceDisplayer, so the code that fires it and this
    /// controller cannot drift apart.
    /// </summary>
    private static AnimatorController PulseController()
    {
        var still = new AnimationClip("Still", 1f, loop: true).Add("Icon", AnimatedProperty.LocalScale, Vector3.One);
        // Half a sine wave: scale 1 at t = 0, 1.35 at t = 0.5 and 1 again at t = 1, so the pulse
        // joins "Still" without a jump.
        var pop = new AnimationClip("Pulse", 0.25f, loop: false).Add("Icon", AnimatedProperty.LocalScale, t => new Vector3(1 + 0.35f * MathF.Sin(t * MathF.PI)));
        var c = new AnimatorController("Counter");
        c.AddTrigger(ResourceDisplayer.AnimateTrigger);
        var layer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        layer.AddState("Still", still);
        // An exit time of 1 lets the whole clip play before the return to rest; no parameter is
        // needed to end it.
        layer.AddState("Pulse", pop).AddTransition("Still").AfterExitTime(1f);
        layer.DefaultState = "Still";
        layer.AddAnyStateTransition("Pulse").If(ResourceDisplayer.AnimateTrigger);
        return c;
    }

    /// <summary>The column of what the character carries, down the left side under the top bar.</summary>
    public static HumanoidResourcesDisplayer CarriedStack(Transform hud, Humanoid humanoid)
    {
        var o = new SceneObject("Carried stack", hud);
        var rect = o.AddComponent<UiRect>();
        // Anchor and pivot are both the top left corner, so the offset reads as 30 in from the
        // left and 150 down from the top.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(30, -150);
        rect.SizeDelta = new Vector2(260, 900);
        var layout = o.AddComponent<UiLayoutGroup>();
        layout.Spacing = 14;
        var d = o.AddComponent<HumanoidResourcesDisplayer>();
        d.humanoid = humanoid;
        d.resourceDisplayerPrefab = Counter.Prototype;
        d.flyingResourcePrefab = UiTemplates.FlyingResource.Prototype;
        d.maxCount = 10;
        // The curve ends at 10 to match maxCount; change them together. Ten counters at full
        // height would need 10 × 96 + 9 × 14 = 1086, more than the column's 900; at 0.7 they need
        // 672 + 126 = 798.
        d.scaleCurve = Curve.Linear(1, 1f, 10, 0.7f);
        return d;
    }

    /// <summary>The floating joystick: a ring where the finger went down and a knob under the finger.</summary>
    public static DragInputVisualizer Joystick(Transform hud, DragInput input)
    {
        var o = new SceneObject("Joystick", hud);
        var rect = o.AddComponent<UiRect>();
        rect.Stretch(0, 0, 0, 0);
        // Kept apart from the object that carries the visualizer, so the picture can be switched
        // off without switching off the component too.
        var content = new SceneObject("Content", o.Transform);
        content.AddComponent<UiRect>().Stretch(0, 0, 0, 0);

        var ring = new SceneObject("Ring", content.Transform);
        var rr = ring.AddComponent<UiRect>();
        var ringImage = ring.AddComponent<UiRing>();
        ringImage.Width = 10;
        ringImage.Color = Palette.White.WithAlpha(0.75f);
        ringImage.RaycastTarget = false;
        var fill = new SceneObject("Fill", ring.Transform);
        // Stretched over the ring, so the disc keeps the ring's size whatever that becomes.
        fill.AddComponent<UiRect>().Stretch(0, 0, 0, 0);
        var fillImage = fill.AddComponent<UiImage>();
        fillImage.Sprite = Icons.Disc("joystick-base", Palette.White.WithAlpha(0.18f));
        fillImage.RaycastTarget = false;

        // A sibling of the ring, not its child, so it can move without the ring; made after it, so
        // it draws on top.
        var knob = new SceneObject("Knob", content.Transform);
        var kr = knob.AddComponent<UiRect>();
        kr.SizeDelta = new Vector2(110, 110);
        var knobImage = knob.AddComponent<UiImage>();
        knobImage.Sprite = Icons.Disc("joystick-knob", Palette.White.WithAlpha(0.9f));
        knobImage.RaycastTarget = false;

        var v = o.AddComponent<DragInputVisualizer>();
        v.content = content;
        v.dragInput = input;
        v.background = rr;
        v.center = kr;
        return v;
    }

    private static Template<TouchIndicator>? touchMarker;

    /// <summary>A ring under the finger (the held mouse), over everything else.</summary>
    public static TouchIndicatorManager TouchMarkers(Transform hud)
    {
        // Nothing here lifts the layer to the top: it covers the siblings made before it, so build
        // it after the rest of the HUD.
        var o = new SceneObject("Touch markers", hud);
        o.AddComponent<UiRect>().Stretch(0, 0, 0, 0);
        var manager = o.AddComponent<TouchIndicatorManager>();
        manager.useTouch = false;
        manager.touchIndicatorPrefab = touchMarker ??= new Template<TouchIndicator>("Touch marker", root =>
        {
            var rect = root.AddComponent<UiRect>();
            rect.SizeDelta = new Vector2(84, 84);
            var ring = root.AddComponent<UiRing>();
            ring.Width = 7;
            ring.Color = Palette.Spot.WithAlpha(0.8f);
            // The marker sits right under the pointer and would otherwise catch the press meant
            // for the control below.
            ring.RaycastTarget = false;
            return root.AddComponent<TouchIndicator>();
        });
        return manager;
    }

    /// <summary>
    /// The round button at the bottom right that offers a tool the farmer does not take by itself, and above
    /// it the golden variant's button (marked AD when it costs a rewarded video, FREE when it does not).
    /// </summary>
    public static ToolRecommender ToolButton(Transform hud)
    {
        var o = new SceneObject("Tool button", hud);
        o.AddComponent<UiRect>().Stretch(0, 0, 0, 0);
        var content = new SceneObject("Content", o.Transform);
        content.AddComponent<UiRect>().Stretch(0, 0, 0, 0);

        // Offsets are from the bottom right corner. This button spans 260 to 460 in height and the
        // gold one starts at 490, leaving a gap of 30; a larger size needs a new offset for the
        // gold one.
        var normal = RoundButton(content.Transform, "Normal", new Vector2(-40, 260), 200, Icons.Disc("tool-button", Palette.Accent), out var icon, out var normalButton);
        var gold = RoundButton(content.Transform, "Gold", new Vector2(-40, 490), 200, Icons.Disc("tool-button-gold", Palette.Coin), out var goldIcon, out var goldButton);
        // Both badges take the same place on the gold button, so they are handed over separately,
        // to be shown one at a time.
        var ad = Badge(gold.Transform, "AD", Palette.Roof);
        var free = Badge(gold.Transform, "FREE", Palette.Meadow);

        var r = o.AddComponent<ToolRecommender>();
        r.content = content;
        r.nonGoldGroup = normal;
        r.nonGoldAnimator = normal.GetComponent<Animator>();
        r.toolIcon = icon;
        r.goldGroup = gold;
        r.goldAnimator = gold.GetComponent<Animator>();
        r.goldToolicon = goldIcon;
        r.goldAdGroup = ad;
        r.goldFreeGroup = free;
        r.mode = ToolRecommender.Mode.both;
        r.isGoldFree = false;
        // Hooked up last because the handlers belong to the recommender, which is added after the
        // buttons it needs.
        normalButton.OnClick.Add(r.OnClick);
        goldButton.OnClick.Add(r.OnGoldClick);
        return r;
    }

    /// <summary>
    /// Makes a disc with an icon inside, anchored to the parent's bottom right corner. The icon is
    /// returned empty, for the caller to pass to whatever chooses its sprite, and the Animator
    /// added here is what ToolButton later fetches from the returned object.
    /// </summary>
    private static SceneObject RoundButton(Transform parent, string name, Vector2 at, float size, Sprite disc, out UiImage icon, out UiButton button)
    {
        var b = new SceneObject(name, parent);
        var cr = b.AddComponent<UiRect>();
        cr.AnchorMin = cr.AnchorMax = new Vector2(1, 0);
        cr.Pivot = new Vector2(1, 0);
        cr.AnchoredPosition = at;
        cr.SizeDelta = new Vector2(size, size);
        var back = b.AddComponent<UiImage>();
        // Unlike the icon and the badges, this image is left able to take pointer hits, so the
        // disc is what gets pressed.
        back.Sprite = disc;
        button = b.AddComponent<UiButton>();
        // The bounce clips find this child by the name "Icon"; the disc itself stays still while
        // the icon hops.
        var iconObject = new SceneObject("Icon", b.Transform);
        iconObject.AddComponent<UiRect>().Stretch(30, 30, 30, 30);
        icon = iconObject.AddComponent<UiImage>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        b.AddComponent<Animator>().Controller = bounce ??= BounceController();
        return b;
    }

    private static SceneObject Badge(Transform button, string text, Color color)
    {
        var o = new SceneObject(text + " badge", button);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0);
        r.Pivot = new Vector2(0.5f, 0.5f);
        // Centred on the button's lower edge and raised by 10, so the 52 high pill reaches from 16
        // below the edge to 36 above it.
        r.AnchoredPosition = new Vector2(0, 10);
        r.SizeDelta = new Vector2(120, 52);
        var back = o.AddComponent<UiImage>();
        back.Color = color;
        back.Roundness = 1f;
        back.RaycastTarget = false;
        PanelKit.Caption(o.Transform, text, 36);
        return o;
    }

    /// <summary>
    /// Driven by a bool rather than a trigger: the icon hops for as long as the recommender holds
    /// it true.
    /// </summary>
    private static AnimatorController BounceController()
    {
        var still = new AnimationClip("Still", 1f, loop: true).Add("Icon", AnimatedProperty.LocalScale, Vector3.One);
        // The absolute sine peaks at 1.12 when t is 0.25 and 0.75 and is 1 at t = 0, 0.5 and 1:
        // two hops a pass, with no jump where the loop restarts.
        var hop = new AnimationClip("Bounce", 0.8f, loop: true).Add("Icon", AnimatedProperty.LocalScale, t => new Vector3(1 + 0.12f * MathF.Abs(MathF.Sin(t * MathF.Tau))));
        var c = new AnimatorController("Tool button");
        c.AddBool(ToolRecommender.BounceBool);
        var layer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        layer.AddState("Still", still).AddTransition("Bounce").If(ToolRecommender.BounceBool);
        // No exit time here, so the hop need not finish once the bool clears; "Still" then sets
        // the scale back to 1.
        layer.AddState("Bounce", hop).AddTransition("Still").IfNot(ToolRecommender.BounceBool);
        layer.DefaultState = "Still";
        return c;
    }
}
