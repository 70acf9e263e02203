/*
 * Builds the shared pop-ups in code: the settings window and its gear button, the toast and the
 * instruction prompt. Settings makes the window first and then the gear, since the gear needs a
 * window to open. Inside the window, Toggle and VolumeSlider produce the bare controls, and
 * SettingsScreen then attaches the handlers that pass the player's choices on. Positions are
 * worked out from PanelSize around the panel's middle, so resizing the panel moves its rows. The
 * icons are painted by the methods at the end and kept in static fields after their first use.
 */
using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Content.Templates;

/// <summary>
/// The shared pop-ups of every scene on the 1080 × 1920 canvas: the settings screen with its gear button,
/// the toast and the instruction prompt. Each builder takes the canvas (or a parent under it).
/// </summary>
public static class ScreenTemplates
{
    // Type sizes on the reference canvas.
    private const float TitleFont = 64;
    private const float LabelFont = 52;
    private const float ButtonFont = 52;
    private const float ToastFont = 48;
    private const float PromptFont = 56;

    // Settings panel.
    // About a landscape window's canvas tall (1080 units at 16:9); the screen shrinks it to fit a smaller one.
    private static readonly Vector2 PanelSize = new(1000, 1110);
    private static readonly Vector2 ToggleSize = new(170, 170);
    private static readonly Vector2 CloseSize = new(380, 130);

    // Gear at the top right of the HUD.
    private static readonly Vector2 GearSize = new(130, 130);
    /// <summary>
    /// Negative on both axes because the gear hangs from the top right corner: it covers 30 to 160
    /// units in from the right and top edges.
    /// </summary>
    private static readonly Vector2 GearInset = new(-30, -30);

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.45f);
    private static readonly Color PanelColor = Palette.Wall;
    /// <summary>
    /// Used for the window's texts as well as the painted speaker and phone, so lettering and icons
    /// keep one colour.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#5A3A22");
    private static readonly Color ToggleBack = Palette.Plank;
    private static readonly Color Slash = Color.FromHex("#D63C35");
    private static readonly Color ToastBack = new(0.1f, 0.12f, 0.16f, 0.8f);
    private static readonly Color BarBack = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// Each stays null until its property is first read; after that the same sprite is handed out
    /// again, without repainting.
    /// </summary>
    private static Sprite? soundOn, soundOff, vibrationOn, vibrationOff, gear;

    public static Sprite SoundOnIcon => soundOn ??= Speaker(false);
    public static Sprite SoundOffIcon => soundOff ??= Speaker(true);
    public static Sprite VibrationOnIcon => vibrationOn ??= Phone(false);
    public static Sprite VibrationOffIcon => vibrationOff ??= Phone(true);
    public static Sprite GearIcon => gear ??= Gear();

    /// <summary>The settings screen and the gear that opens it, at the top right of the HUD.</summary>
    public static UIScreen Settings(Transform hud, RateUs? rate = null)
    {
        // The gear takes the finished screen and hooks its Show method, so this order cannot be
        // swapped.
        var screen = SettingsScreen(hud, rate);
        SettingsGear(hud, screen);
        return screen;
    }

    /// <summary>
    /// A screen of no level (it never blocks offers or rewards) with the sound and vibration switches, the
    /// music and effects volumes, the rating prompt's button (when given) and a close button; a tap beside
    /// the panel or Escape closes it too. Starts hidden.
    /// </summary>
    public static UIScreen SettingsScreen(Transform parent, RateUs? rate = null)
    {
        // What follows is hung under content, not under the object that carries the screen.
        var (screen, content) = PanelKit.ClosingScreen(parent, "Settings screen", -1, Backdrop);

        var panel = new SceneObject("Panel", content.Transform);
        var panelRect = panel.AddComponent<UiRect>();
        panelRect.SizeDelta = PanelSize;
        var panelImage = panel.AddComponent<UiImage>();
        panelImage.Color = PanelColor;
        panelImage.Roundness = 0.18f;

        var title = PanelKit.Text(panel.Transform, "Title", "Settings", TitleFont, Ink);
        title.SizeDelta = new Vector2(PanelSize.X - 80, 110);
        title.AnchoredPosition = new Vector2(0, PanelSize.Y / 2 - 80);

        // The two switches side by side, the volumes below, then the rating and close buttons.
        float firstRow = PanelSize.Y / 2 - 245;
        // The centre lies at -500 + 70 + 85 = -345, which leaves 70 units between the panel's left
        // edge and the switch. The row itself is at 555 - 245 = 310.
        var sfx = Toggle(panel.Transform, "Sound", -PanelSize.X / 2 + 70 + ToggleSize.X / 2, firstRow);
        var sfxBtn = sfx.SceneObject.AddComponent<SFXSettingBtn>();
        // Toggle returns its icon without a sprite; this component gets the image and both sprites
        // so that it can show the current state.
        sfxBtn.image = sfx.Icon;
        sfxBtn.sfxOnSprite = SoundOnIcon;
        sfxBtn.sfxOffSprite = SoundOffIcon;
        sfx.Button.OnClick.Add(sfxBtn.OnClick);

        // The switch starts 30 units right of the middle, so its centre is at 115. Its label then
        // ends at 475, still inside the panel's half width of 500.
        var vibration = Toggle(panel.Transform, "Vibration", 30 + ToggleSize.X / 2, firstRow);
        var vibrationBtn = vibration.SceneObject.AddComponent<VibrationSettingBtn>();
        vibrationBtn.image = vibration.Icon;
        vibrationBtn.vibrateOnSprite = VibrationOnIcon;
        vibrationBtn.vibrateOffSprite = VibrationOffIcon;
        vibration.Button.OnClick.Add(vibrationBtn.OnClick);

        // The slider rows fall at 100, -70 and -240. The lowest track area ends at -335 and the
        // buttons begin at -390, so a fourth row at -410 would run into them; make the panel
        // taller first.
        float sliders = firstRow - 210;
        var music = VolumeSlider(panel.Transform, "Music", Game.UI.Settings.MusicVolumeKey, sliders);
        // Attached after VolumeSlider has set the range, so nothing that happens during that setup
        // reaches the stored volume.
        music.OnValueChanged.Add(v => Game.UI.Settings.MusicVolume = v);
        var effects = VolumeSlider(panel.Transform, "Effects", Game.UI.Settings.EffectsVolumeKey, sliders - SliderSpacing);
        effects.OnValueChanged.Add(v => Game.UI.Settings.EffectsVolume = v);
        // The interface's size in per cent, applied when the finger is lifted.
        var scale = VolumeSlider(panel.Transform, "UI scale", Game.UI.Settings.UiScaleKey, sliders - 2 * SliderSpacing);
        // The row comes back set up for 0 to 1. This one runs in whole per cent, so the limits are
        // multiplied by 100 here and the handler divides by 100 again: 125 becomes a scale of
        // 1.25.
        scale.MinValue = Game.UI.Settings.MinUiScale * 100f;
        scale.MaxValue = Game.UI.Settings.MaxUiScale * 100f;
        scale.WholeNumbers = true;
        // VolumeSlider puts the manager on the same object as the slider, which the null-forgiving
        // mark relies on.
        var scaleManager = scale.SceneObject.GetComponent<SliderManager>()!;
        // Replaces what VolumeSlider filled in for a volume. The value is already per cent, so the
        // display multiplier drops from 100 to 1; left at 100, a scale of 100 would read as 10000.
        scaleManager.key = "uiScalePercent";
        scaleManager.defaultValue = 100f;
        scaleManager.displayMultiplier = 1f;
        scaleManager.suffix = "%";
        // Added last, so no change of value while the range is being moved to per cent can be
        // taken for the player's choice.
        scale.OnValueChanged.Add(v => Game.UI.Settings.UiScale = v / 100f);

        // Without a rating prompt this button is left out and the close button moves to the
        // middle. With one, the two sit side by side: this one spans -420 to -20 and the close
        // button 30 to 410.
        if (rate is not null)
        {
            var rateButton = new SceneObject("Rate", panel.Transform);
            var rateRect = rateButton.AddComponent<UiRect>();
            rateRect.SizeDelta = new Vector2(400, 130);
            rateRect.AnchoredPosition = new Vector2(-220, -PanelSize.Y / 2 + 100);
            var rateImage = rateButton.AddComponent<UiImage>();
            rateImage.Color = ToggleBack;
            rateImage.Roundness = 0.6f;
            rateButton.AddComponent<UiButton>().OnClick.Add(() =>
            {
                // The settings go away first, so the rating prompt does not open while they are
                // still showing.
                screen.Hide();
                rate.ShowByPlayer();
            });
            PanelKit.Text(rateButton.Transform, "Text", "Rate Hayfield", ButtonFont, Ink).Stretch();
        }

        var close = new SceneObject("Close", panel.Transform);
        var closeRect = close.AddComponent<UiRect>();
        closeRect.SizeDelta = CloseSize;
        closeRect.AnchoredPosition = new Vector2(rate is null ? 0 : 220, -PanelSize.Y / 2 + 100);
        var closeImage = close.AddComponent<UiImage>();
        closeImage.Color = Palette.Accent;
        closeImage.Roundness = 0.6f;
        var closeButton = close.AddComponent<UiButton>();
        closeButton.OnClick.Add(screen.Hide);
        PanelKit.Text(close.Transform, "Text", "Close", ButtonFont, Palette.White).Stretch();
        // Enter, Space and Escape all close: the settings apply as they are switched.
        screen.defaultButton = closeButton;
        screen.escapeButton = closeButton;
        return screen;
    }

    /// <summary>The round gear button at the top right that opens <paramref name="settings"/>.</summary>
    public static UiButton SettingsGear(Transform hud, UIScreen settings)
    {
        // Checked before anything is created, so a null screen leaves no half-built button under
        // the HUD.
        ArgumentNullException.ThrowIfNull(settings);
        var o = new SceneObject("Settings button", hud);
        var rect = o.AddComponent<UiRect>();
        // Anchor and pivot are both the top right corner, so the inset is measured from corner to
        // corner and holds whatever the width or height of the HUD.
        rect.SetAnchor(new Vector2(1, 1));
        rect.Pivot = new Vector2(1, 1);
        rect.SizeDelta = GearSize;
        rect.AnchoredPosition = GearInset;
        o.AddComponent<HudPanel>();
        var back = o.AddComponent<UiImage>();
        back.Color = Palette.UiPanel;
        back.Roundness = 1f;
        var icon = new SceneObject("Icon", o.Transform);
        icon.AddComponent<UiRect>().Stretch(18, 18, 18, 18);
        var image = icon.AddComponent<UiImage>();
        image.Sprite = GearIcon;
        image.PreserveAspect = true;
        // Presses pass through the icon to the round background, which belongs to the button.
        image.RaycastTarget = false;
        var button = o.AddComponent<UiButton>();
        button.OnClick.Add(settings.Show);
        // The gamepad's Start opens and closes the settings too.
        o.AddComponent<ScreenShortcut>().screen = settings;
        return button;
    }

    /// <summary>The scene's toast: a dark rounded strip near the top that slides down with its message.</summary>
    public static Toast Toast(Transform parent)
    {
        var o = PanelKit.TopStrip(parent, "Toast", new Vector2(920, 130), new Vector2(0, -290)).SceneObject;
        var back = o.AddComponent<UiImage>();
        back.Color = ToastBack;
        back.Roundness = 0.6f;
        // The strip only informs, so its background must not swallow taps meant for what lies
        // beneath it.
        back.RaycastTarget = false;
        var text = PanelKit.Text(o.Transform, "Text", "", ToastFont, Palette.White);
        text.Stretch(30, 10, 30, 10);
        var toast = o.AddComponent<Toast>();
        toast.displayText = text.SceneObject.GetComponent<UiText>();
        toast.slideDuration = 0.25f;
        toast.holdDuration = 1.8f;
        toast.slideDistance = 160f;
        return toast;
    }

    /// <summary>The instruction line ("Clean the animal!") with its progress bar; starts hidden.</summary>
    public static Prompt Prompt(Transform parent)
    {
        var o = PanelKit.TopStrip(parent, "Prompt", new Vector2(980, 210), new Vector2(0, -440)).SceneObject;

        var content = new SceneObject("Content", o.Transform);
        content.AddComponent<UiRect>().Stretch();
        var text = PanelKit.Text(content.Transform, "Text", "", PromptFont, Palette.White);
        // Anchored to both upper corners, the text takes the strip's full width, and the zero in
        // SizeDelta adds nothing to it. It fills the top 110 of the 210 units; the bar occupies 20
        // to 64 from the bottom, which leaves 36 between them.
        text.AnchorMin = new Vector2(0, 1);
        text.AnchorMax = new Vector2(1, 1);
        text.Pivot = new Vector2(0.5f, 1);
        text.SizeDelta = new Vector2(0, 110);
        text.AnchoredPosition = Vector2.Zero;

        var fillGroup = new SceneObject("Fill group", content.Transform);
        var barRect = fillGroup.AddComponent<UiRect>();
        barRect.SetAnchor(new Vector2(0.5f, 0));
        barRect.Pivot = new Vector2(0.5f, 0);
        barRect.SizeDelta = new Vector2(620, 44);
        barRect.AnchoredPosition = new Vector2(0, 20);
        var bar = fillGroup.AddComponent<UiImage>();
        bar.Color = BarBack;
        bar.Roundness = 1f;
        bar.RaycastTarget = false;
        var fillObject = new SceneObject("Fill", fillGroup.Transform);
        // An inset of 6 leaves 608 × 32 of the 620 × 44 bar, so a dark rim stays visible even when
        // the fill is complete.
        fillObject.AddComponent<UiRect>().Stretch(6, 6, 6, 6);
        var fill = fillObject.AddComponent<UiImage>();
        fill.Color = Palette.GrassLight;
        fill.Roundness = 1f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        // Starts empty and grows from the left as the amount goes from 0 to 1.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var prompt = o.AddComponent<Prompt>();
        prompt.content = content;
        prompt.fillGroup = fillGroup;
        prompt.fill = fill;
        prompt.text = text.SceneObject.GetComponent<UiText>();
        // Only the child is switched off. The object carrying the Prompt component stays active,
        // so the component itself is not disabled along with its visuals.
        content.SetActive(false);
        // Switched off separately from its parent, so turning content on shows the text alone
        // until the bar is wanted too.
        fillGroup.SetActive(false);
        return prompt;
    }

    private const float SliderSpacing = 170;
    private static readonly Color Track = new(0.45f, 0.33f, 0.22f, 0.35f);

    /// <summary>A volume row: its name and value above a track with a fill and a round handle; kept under <paramref name="key"/>.</summary>
    private static UiSlider VolumeSlider(Transform panel, string name, string key, float y)
    {
        // 1000 - 140 gives 860. The name takes 60 per cent, from -430 to 86, and the value the
        // remaining 40, from 86 to 430, so the two meet without overlapping.
        float width = PanelSize.X - 140;
        var label = PanelKit.Text(panel, name + " label", name, LabelFont, Ink, TextAlignment.MiddleLeft);
        label.SizeDelta = new Vector2(width * 0.6f, 80);
        label.AnchoredPosition = new Vector2(-width * 0.2f, y + 45);
        // Left empty here; the SliderManager below receives this text as the place for its number.
        var value = PanelKit.Text(panel, name + " value", "", LabelFont, Ink, TextAlignment.MiddleRight);
        value.SizeDelta = new Vector2(width * 0.4f, 80);
        value.AnchoredPosition = new Vector2(width * 0.3f, y + 45);

        var o = new SceneObject(name + " slider", panel);
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(width, 90);
        rect.AnchoredPosition = new Vector2(0, y - 50);
        // The whole row height takes presses; the bar drawn is thinner.
        var hit = o.AddComponent<UiImage>();
        // Invisible, but still there to be hit. The track and the fill have RaycastTarget off, so
        // presses on them come through to this image.
        hit.Color = Color.Clear;
        // Bar, fill and handle share an area inset by half a handle, so the handle stays over the bar's ends.
        var area = new SceneObject("Area", o.Transform);
        // The area is 780 wide. At either end the 80-wide handle is centred on the area's edge and
        // reaches exactly to the row's edge; the track sticks out by 20, half of what the handle
        // does. A different handle size needs a different inset here.
        area.AddComponent<UiRect>().Stretch(40, 0, 40, 0);
        var bar = new SceneObject("Track", area.Transform);
        bar.AddComponent<UiRect>().Stretch(-20, 30, -20, 30);
        var barImage = bar.AddComponent<UiImage>();
        barImage.Color = Track;
        barImage.Roundness = 1f;
        barImage.RaycastTarget = false;
        var fill = new SceneObject("Fill", area.Transform);
        var fillRect = fill.AddComponent<UiRect>();
        // The left side overhangs by 20 like the track, so their ends line up. The right side
        // stops at the area's edge, which puts the fill's end under the middle of the handle.
        fillRect.Stretch(-20, 30, 0, 30);
        var fillImage = fill.AddComponent<UiImage>();
        fillImage.Color = Palette.Accent;
        fillImage.Roundness = 1f;
        fillImage.RaycastTarget = false;
        var handle = new SceneObject("Handle", area.Transform);
        var handleRect = handle.AddComponent<UiRect>();
        // Both anchors are one point, so the handle keeps its 80 × 80 size however wide the row
        // is; only its position depends on the area.
        handleRect.AnchorMin = handleRect.AnchorMax = new Vector2(1, 0.5f);
        handleRect.SizeDelta = new Vector2(80, 80);
        var handleImage = handle.AddComponent<UiImage>();
        handleImage.Color = Palette.White;
        handleImage.Roundness = 1f;

        var slider = o.AddComponent<UiSlider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        var manager = o.AddComponent<SliderManager>();
        manager.key = key;
        manager.text = value.SceneObject.GetComponent<UiText>();
        // Stands for a volume between 0 and 1; the multiplier below only affects the text, so 0.5
        // is shown as 50.
        manager.defaultValue = Game.UI.Settings.DefaultVolume;
        manager.displayMultiplier = 100f;
        return slider;
    }

    /// <summary>
    /// Hands the caller the pieces it still has to wire: the object to put a setting component on,
    /// the image that shows the state and the button to listen to.
    /// </summary>
    private readonly record struct ToggleParts(SceneObject SceneObject, UiImage Icon, UiButton Button);

    /// <summary>A row: a round switch with its icon on the left, its name on the right.</summary>
    private static ToggleParts Toggle(Transform panel, string name, float x, float y)
    {
        var o = new SceneObject(name + " toggle", panel);
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = ToggleSize;
        rect.AnchoredPosition = new Vector2(x, y);
        var back = o.AddComponent<UiImage>();
        back.Color = ToggleBack;
        back.Roundness = 1f;
        var button = o.AddComponent<UiButton>();

        var iconObject = new SceneObject("Icon", o.Transform);
        iconObject.AddComponent<UiRect>().Stretch(28, 28, 28, 28);
        var icon = iconObject.AddComponent<UiImage>();
        icon.PreserveAspect = true;
        // The icon lies over the round background and would otherwise catch the presses meant for
        // the button.
        icon.RaycastTarget = false;

        const float labelWidth = 250;
        var label = PanelKit.Text(panel, name + " label", name, LabelFont, Ink, TextAlignment.MiddleLeft);
        label.SizeDelta = new Vector2(labelWidth, ToggleSize.Y);
        // The label begins 25 units right of the switch. For the sound switch at -345 that gives a
        // centre of -110 and a span of -235 to 15, just short of the vibration switch, which
        // starts at 30.
        label.AnchoredPosition = new Vector2(x + ToggleSize.X / 2 + 25 + labelWidth / 2, y);
        return new ToggleParts(o, icon, button);
    }

    /// <summary>
    /// Icon points are fractions of the icon's side, so the drawings below keep their coordinates
    /// between 0 and 1.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);

    private static Sprite Speaker(bool off)
    {
        var p = new IconPainter()
            .Rect(V(0.14f, 0.38f), V(0.34f, 0.62f), Ink, 0.03f)
            .Polygon(Ink, V(0.3f, 0.38f), V(0.56f, 0.16f), V(0.56f, 0.84f), V(0.3f, 0.62f));
        // Both states share the speaker body. Off adds a cross of two strokes in the warning
        // colour; on adds two sound waves, each bent out of two strokes that meet at mid height.
        if (off)
        {
            p.Line(V(0.66f, 0.36f), V(0.9f, 0.64f), 0.08f, Slash).Line(V(0.66f, 0.64f), V(0.9f, 0.36f), 0.08f, Slash);
        }
        else
        {
            p.Line(V(0.66f, 0.38f), V(0.7f, 0.5f), 0.06f, Ink).Line(V(0.7f, 0.5f), V(0.66f, 0.62f), 0.06f, Ink)
                .Line(V(0.78f, 0.26f), V(0.86f, 0.5f), 0.06f, Ink).Line(V(0.86f, 0.5f), V(0.78f, 0.74f), 0.06f, Ink);
        }
        return p.ToSprite(off ? "icon-sound-off" : "icon-sound-on");
    }

    private static Sprite Phone(bool off)
    {
        // Later shapes cover earlier ones, so the case comes first and the lighter screen and
        // button are laid on top of it.
        var p = new IconPainter()
            .Rect(V(0.34f, 0.14f), V(0.66f, 0.86f), Ink, 0.07f)
            .Rect(V(0.39f, 0.22f), V(0.61f, 0.72f), Palette.Plank, 0.02f)
            .Circle(V(0.5f, 0.79f), 0.035f, Palette.Plank);
        // Buzz marks on both sides.
        for (int side = -1; side <= 1; side += 2)
        {
            // For side -1 the zigzag runs between x 0.24 and 0.19, for side 1 between 0.76 and
            // 0.81. Both keep 0.1 clear of the case, which ends at 0.34 and 0.66.
            float x = 0.5f + side * 0.26f;
            p.Line(V(x, 0.3f), V(x + side * 0.05f, 0.4f), 0.05f, Ink)
                .Line(V(x + side * 0.05f, 0.4f), V(x, 0.5f), 0.05f, Ink)
                .Line(V(x, 0.5f), V(x + side * 0.05f, 0.6f), 0.05f, Ink)
                .Line(V(x + side * 0.05f, 0.6f), V(x, 0.7f), 0.05f, Ink);
        }
        // Drawn after everything else so that the stroke crosses the phone. The buzz marks stay in
        // both states, so this stroke is the only difference in the picture.
        if (off) p.Line(V(0.16f, 0.16f), V(0.84f, 0.84f), 0.09f, Slash);
        return p.ToSprite(off ? "icon-vibration-off" : "icon-vibration-on");
    }

    private static Sprite Gear()
    {
        var p = new IconPainter();
        // A bar runs right across the middle and makes a tooth at both ends, so half a turn is
        // enough: 8 steps of 22.5 degrees cover 180 and give 16 teeth.
        for (int i = 0; i < 8; i++)
        {
            p.Rect(V(0.43f, 0.06f), V(0.57f, 0.94f), Palette.White, 0.03f, i * 22.5f);
        }
        // The disc joins the bars into a body of radius 0.32, from which the teeth stand out to
        // 0.44. It has to follow the bars, and the dark centre has to follow the disc: that hole
        // is painted on, not cut out.
        p.Circle(V(0.5f, 0.5f), 0.32f, Palette.White);
        p.Circle(V(0.5f, 0.5f), 0.13f, Palette.StoneDark);
        return p.ToSprite("icon-gear");
    }
}
