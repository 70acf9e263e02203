using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>Keeps its slider's value in the preferences under <see cref="key"/> and shows it in a label.</summary>
public sealed class SliderManager : Component
{
    public string key = "";
    public UiText? text;

    /// <summary>The slider's authored value, used while nothing is saved.</summary>
    public float defaultValue;

    /// <summary>The label shows the value times this, to one decimal.</summary>
    public float displayMultiplier = 1f;

    /// <summary>Written after the number in the label ("%").</summary>
    public string suffix = "";

    private readonly Action<float> onValueChanged;
    private UiSlider? slider;

    public SliderManager() => onValueChanged = OnValueChanged;

    public UiSlider? Slider => slider;

    /// <summary>Bound to a button: forgets the saved value and puts the slider back to its default.</summary>
    public void SetToDefaultValue()
    {
        Prefs.DeleteKey(PrefsKeys.Slider(key));
        if (slider is not null) slider.Value = defaultValue;
    }

    /// <summary>The label's text for a value: value × multiplier rounded to one decimal, halves to even.</summary>
    public static string FormatLabel(float value, float multiplier)
    {
        float shown = MathF.Round(value * multiplier * 10f, MidpointRounding.ToEven) / 10f;
        return shown.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        slider = GetComponent<UiSlider>();
        slider?.OnValueChanged.Add(onValueChanged);
    }

    protected override void Start()
    {
        if (slider is null) return;
        slider.Value = Prefs.GetFloat(PrefsKeys.Slider(key), defaultValue);
        // Report once so the label is filled even when the value did not change.
        OnValueChanged(slider.Value);
    }

    protected override void OnDestroy() => slider?.OnValueChanged.Remove(onValueChanged);

    private void OnValueChanged(float value)
    {
        Prefs.SetFloat(PrefsKeys.Slider(key), value);
        if (text is not null) text.Text = FormatLabel(value, displayMultiplier) + suffix;
    }
}
