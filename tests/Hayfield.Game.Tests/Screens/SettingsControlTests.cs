/*
 * Checks the controls of the settings panel against the preference store: the vibration and sound
 * toggles, the sliders with their labels, and the panel that unfolds. The tests put a saved value
 * in Store before the control is activated, step a frame so it can load, then click or move it and
 * read both the store and the display. Controls are built on inactive objects, because their keys,
 * sprites and defaults must be in place before they start.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Screens;

public sealed class SettingsControlTests : ScreenTest
{
    /// <summary>
    /// The sprites are compared by reference, so only their being two separate objects matters.
    /// </summary>
    private static readonly Sprite On = new("on", 1, 1, new byte[4]);
    private static readonly Sprite Off = new("off", 1, 1, new byte[4]);

    [Theory]
    [InlineData(true, null, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 0, true)]
    [InlineData(false, null, false)]
    [InlineData(false, 0, true)]
    [InlineData(false, 2, true)] // anything but 1 reads off
    public void AClickFlipsTheStoredSettingAndTheSprite(bool vibration, int? stored, bool expectedAfterClick)
    {
        string key = vibration ? Settings.VibrationKey : Settings.SFXKey;
        // A null case leaves the key out of the store, which covers the default: both settings
        // read as on when nothing is saved.
        if (stored is int v) Store.SetInt(key, v);
        var o = new SceneObject("Toggle");
        o.SetActive(false);
        var image = o.AddComponent<UiImage>();
        var button = o.AddComponent<UiButton>();
        // Both components are reduced to one delegate, so the rest of the test is the same for
        // either.
        Action click;
        if (vibration)
        {
            var b = o.AddComponent<VibrationSettingBtn>();
            b.image = image;
            b.vibrateOnSprite = On;
            b.vibrateOffSprite = Off;
            click = b.OnClick;
        }
        else
        {
            var b = o.AddComponent<SFXSettingBtn>();
            b.image = image;
            b.sfxOnSprite = On;
            b.sfxOffSprite = Off;
            click = b.OnClick;
        }
        button.OnClick.Add(click);
        o.SetActive(true);
        Step();
        // Before the click the sprite must show the opposite of the expected result, which proves
        // the stored value was loaded.
        Assert.Same(expectedAfterClick ? Off : On, image.Sprite);

        button.OnClick.Invoke();

        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(expectedAfterClick ? 1 : 0, Store.GetInt(key, -1));
        Assert.Equal(expectedAfterClick, vibration ? Settings.IsVibrationOn : Settings.IsSFXOn);
        Assert.Same(expectedAfterClick ? On : Off, image.Sprite);
    }

    [Theory]
    [InlineData(0.456f, 100f, "45.6")]
    [InlineData(0.5f, 1f, "0.5")]
    [InlineData(0.25f, 1f, "0.2")] // 2.5 tenths rounds to the even 2
    [InlineData(0.75f, 1f, "0.8")] // 7.5 tenths rounds to the even 8
    [InlineData(1f, 10f, "10")]
    [InlineData(0f, 100f, "0")]
    public void TheLabelShowsTheScaledValueToOneDecimal(float value, float multiplier, string label)
    {
        // The value is multiplied first and rounded after, and a zero decimal is dropped: 0.456
        // times 100 gives "45.6", while 1 times 10 gives "10".
        Assert.Equal(label, SliderManager.FormatLabel(value, multiplier));
    }

    private static SliderManager MakeSlider(string key, float defaultValue, float multiplier)
    {
        var o = new SceneObject("Slider");
        o.SetActive(false);
        o.AddComponent<UiRect>();
        o.AddComponent<UiSlider>();
        var m = o.AddComponent<SliderManager>();
        m.key = key;
        m.defaultValue = defaultValue;
        m.displayMultiplier = multiplier;
        m.text = new SceneObject("Label", o.Transform).AddComponent<UiText>();
        o.SetActive(true);
        return m;
    }

    [Theory]
    [InlineData(null, 0.3f, "30")]
    [InlineData(0.456f, 0.456f, "45.6")]
    [InlineData(0f, 0f, "0")] // the slider already holds 0, so no change is raised: the label is still filled
    public void TheFirstFrameLoadsTheSavedValueAndFillsTheLabel(float? saved, float expected, string label)
    {
        // With nothing saved, the slider takes the default of 0.3, which the multiplier of 100
        // shows as "30".
        if (saved is float s) Store.SetFloat("speed", s);
        var m = MakeSlider("speed", 0.3f, 100f);
        Step();
        Assert.Equal(expected, m.Slider!.Value);
        Assert.Equal(label, m.text!.Text);
        // The fallback of -1 would show a value that was never written, so a default that was
        // merely loaded must also end up in the store.
        Assert.Equal(expected, Store.GetFloat("speed", -1f));
    }

    [Fact]
    public void ChangesAreSavedAndResetGoesBackToTheDefault()
    {
        var m = MakeSlider("speed", 0.3f, 100f);
        Step();
        // No frame follows the change, so saving and relabelling must happen within the
        // assignment.
        m.Slider!.Value = 0.8f;
        Assert.Equal(0.8f, Store.GetFloat("speed", -1f));
        Assert.Equal("80", m.text!.Text);

        m.SetToDefaultValue();

        Assert.Equal(0.3f, m.Slider.Value);
        Assert.Equal(0.3f, Store.GetFloat("speed", -1f));
        Assert.Equal("30", m.text.Text);
    }

    [Fact]
    public void ThePanelUnfoldsToItsContentAndFoldsBack()
    {
        var panel = new SceneObject("Panel");
        panel.SetActive(false);
        var view = panel.AddComponent<UiRect>();
        view.SizeDelta = new Vector2(100, 100);
        var content = new SceneObject("Content", panel.Transform).AddComponent<UiRect>();
        content.SizeDelta = new Vector2(100, 500);
        var buttonObject = new SceneObject("Button", panel.Transform);
        buttonObject.AddComponent<UiImage>();
        var button = buttonObject.AddComponent<UiButton>();
        var expand = panel.AddComponent<ExpandController>();
        expand.speed = 2f;
        panel.SetActive(true);
        Step();
        // mainBtn was never assigned, so the controller must have found the button among its
        // children.
        Assert.Same(button, expand.mainBtn);

        button.OnClick.Invoke();
        Assert.True(expand.isExpanded);
        Step(4); // a quarter second at 2 per second: half way
        // The height runs from the view's own 100 to the content's 500, so half way is 300; the
        // range leaves room for easing.
        Assert.InRange(view.SizeDelta.Y, 250f, 350f);
        // Only a quarter second of travel is left, so the extra time checks that height and dt
        // stop at their ends.
        StepSeconds(1f);
        Assert.Equal(new Vector2(100, 500), view.SizeDelta);
        Assert.Equal(1f, expand.dt);

        button.OnClick.Invoke();
        StepSeconds(1f);
        Assert.False(expand.isExpanded);
        Assert.Equal(new Vector2(100, 100), view.SizeDelta);

        button.OnClick.Invoke();
        // Three frames at 2 per second bring it to about 0.375, so the panel is switched off in
        // mid-move and must fold at once, with no frame to animate in.
        Step(3);
        panel.SetActive(false);
        Assert.Equal(0f, expand.dt);
        Assert.False(expand.isExpanded);
        Assert.Equal(new Vector2(100, 100), view.SizeDelta);
    }
}
