using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>
/// The pause menu that Escape opens when no screen is open: the game stands still underneath (its time
/// scale is 0) until the menu closes; the settings, replays and diary open over it. Quit writes the save
/// and ends the game at once.
/// </summary>
public sealed class PauseMenu : UIScreen
{
    private static PauseMenu? instance;

    /// <summary>Screens the menu's buttons open over it.</summary>
    public UIScreen? settings;
    public UIScreen? replays;
    public UIScreen? diary;

    private float previousTimeScale = 1f;
    private bool holding;

    public static PauseMenu? Instance => SceneLife.IsLive(instance) ? instance : null;

    /// <summary>Whether the game is held still by the menu.</summary>
    public bool IsHolding => holding;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    public override void Show()
    {
        bool was = IsShown;
        base.Show();
        if (was || !IsShown || holding) return;
        holding = true;
        previousTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    public override void Hide()
    {
        base.Hide();
        Release();
    }

    protected override void OnDestroy()
    {
        Release();
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    /// <summary>Bound to "Resume".</summary>
    public void Resume() => Hide();

    public void OpenSettings() => settings?.Show();

    public void OpenReplays() => replays?.Show();

    public void OpenDiary() => diary?.Show();

    /// <summary>Bound to "Quit": the save is written, then the game ends as a closed window does.</summary>
    public void Quit()
    {
        if (Prefs.Store is PreferencesStore store) store.Save();
        if (GameSession.Current is { } session) session.RequestQuit();
        else Hide();
    }

    private void Release()
    {
        if (!holding) return;
        holding = false;
        // Give the game back its pace, unless something else changed it meanwhile.
        if (Time.TimeScale == 0f) Time.TimeScale = previousTimeScale;
    }
}
