using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;

namespace Hayfield.Game.UI;

/// <summary>Flips the vibration setting; its image shows whether vibration is on.</summary>
public sealed class VibrationSettingBtn : Component
{
    public UiImage? image;
    public Sprite? vibrateOnSprite;
    public Sprite? vibrateOffSprite;

    /// <summary>Bound to the button.</summary>
    public void OnClick()
    {
        Settings.IsVibrationOn = !Settings.IsVibrationOn;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    private void Refresh()
    {
        if (image is not null) image.Sprite = Settings.IsVibrationOn ? vibrateOnSprite : vibrateOffSprite;
    }
}

/// <summary>Flips the sound-effects setting; its image shows whether sound is on.</summary>
public sealed class SFXSettingBtn : Component
{
    public UiImage? image;
    public Sprite? sfxOnSprite;
    public Sprite? sfxOffSprite;

    /// <summary>Bound to the button.</summary>
    public void OnClick()
    {
        Settings.IsSFXOn = !Settings.IsSFXOn;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    private void Refresh()
    {
        if (image is not null) image.Sprite = Settings.IsSFXOn ? sfxOnSprite : sfxOffSprite;
    }
}
