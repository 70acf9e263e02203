using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.World;

namespace Hayfield.Game.Progression;

/// <summary>
/// An upgrade spot: standing on it fills its timer, and once full the upgrade screen opens with this spot's
/// list, once per stay. Beside a linked storage the timer holds while the storage has more than its limit.
/// </summary>
public sealed class UpgradeScreenManager : Component
{
    public string title = "";
    public List<UpgradeInfo> upgradeInfos = new();
    public bool autoClose;
    public GameEvent? ShowUpgradeScreenEvent;
    public float duration = 1f;
    public UiImage? fillImage;
    public ResourceStorage? resourceStorage;
    public int maximumCountInResourceStorage;

    private float _timer;
    private bool shown;

    public float Timer
    {
        get => _timer;
        set
        {
            _timer = value;
            if (fillImage is not null) fillImage.FillAmount = duration > 0f ? Math.Clamp(value / duration, 0f, 1f) : 0f;
        }
    }

    public bool Shown => shown;

    /// <summary>Each fixed step while the player stands in the spot.</summary>
    public void OnTrigger_Player()
    {
        if (!shown)
        {
            bool held = resourceStorage is not null && resourceStorage.Count > maximumCountInResourceStorage;
            if (!held) Timer += Time.DeltaTime;
        }
        if (Timer > duration)
        {
            shown = true;
            Timer = 0f;
            ShowUpgradeScreen();
        }
    }

    public void OnTriggerExit_Player()
    {
        shown = false;
        Timer = 0f;
    }

    public void ShowUpgradeScreen()
    {
        UpgradeScreen.UpgradeInfos = upgradeInfos;
        UpgradeScreen.title = title;
        UpgradeScreen.autoClose = autoClose;
        ShowUpgradeScreenEvent?.Raise();
    }
}
