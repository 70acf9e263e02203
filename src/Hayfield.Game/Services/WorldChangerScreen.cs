using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.World;

namespace Hayfield.Game.Services;

/// <summary>
/// Asks whether to go to the world a portal leads to. Accepting loads that world's scene; the first entry
/// into a world sends one analytics event (its name and "_Open") and is remembered under its name and "_isFirstTime".
/// </summary>
public sealed class WorldChangerScreen : Component
{
    public const string FirstTimeSuffix = "_isFirstTime";
    public const string OpenSuffix = "_Open";

    public WorldChangeInfo? worldChangeInfo;
    public UiImage? icon;
    public UiText? titleText;
    public GameEvent? HideWorldChangerScreenEvent;

    private bool accepted;

    public static bool IsFirstTime(string analyticsName) => BoolPrefs.GetBool(analyticsName + FirstTimeSuffix, true);

    protected override void OnEnable() => Show();

    public void Show()
    {
        accepted = false;
        var info = worldChangeInfo;
        if (info is null) return;
        if (titleText is not null) titleText.Text = info.Title;
        if (icon is not null) icon.Sprite = info.Icon;
    }

    public void OnAcceptButtonClicked()
    {
        var info = worldChangeInfo;
        if (info is null || accepted) return;
        accepted = true;
        string name = info.AnalyticsName ?? "";
        if (IsFirstTime(name))
        {
            BoolPrefs.SetBool(name + FirstTimeSuffix, false);
            if (name.Length > 0) AnalyticsManager.TrackDesignEvent(name + OpenSuffix);
        }
        HideWorldChangerScreenEvent?.Raise();
        info.Depart(SceneManager.ActiveScene.BuildIndex);
        SceneManager.Load(info.Scene);
    }

    public void OnCloseButtonClicked() => HideWorldChangerScreenEvent?.Raise();
}
