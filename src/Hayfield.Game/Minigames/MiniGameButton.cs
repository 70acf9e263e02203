using System.Globalization;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Progression;
using Hayfield.Game.UI;

namespace Hayfield.Game.Minigames;

/// <summary>
/// One button of the mini-game selection screen: locked below its level (showing the level), marked when a
/// play costs a rewarded ad, and badged "new" until a play has paid something.
/// </summary>
public sealed class MiniGameButton : Component
{
    public int requiredLevel = 1;
    public SceneObject? lockedGroup;
    public Animator? lockIcon;
    public UiText? lockedText;
    public SceneObject? adGroup;
    public SceneObject? newText;
    public bool requiresAd;
    public Minigame? miniGame;

    /// <summary>Runs just before the play starts (the selection screen closes here).</summary>
    public readonly CallbackList onRun = new();

    private Action? runHandler;

    public bool RequiresAd
    {
        get => requiresAd;
        set
        {
            requiresAd = value;
            if (adGroup is not null) adGroup.SetActive(requiresAd && Level >= requiredLevel);
        }
    }

    public bool IsLocked => Level < requiredLevel;

    public Minigame? Minigame => miniGame;

    private static int Level => XPManager.Level;

    protected override void OnEnable() => Refresh();

    protected override void PrepareWhileOff()
    {
        LockedCaption();
        // The game's saved keys are made before its button first shows.
        if (miniGame is not null)
        {
            _ = miniGame.HighScoreKey;
            _ = miniGame.PlayCountKey;
        }
    }

    /// <summary>Brings the lock, the ad mark and the badge up to date with the level and the high score.</summary>
    public void Refresh()
    {
        int level = Level;
        RequiresAd = requiresAd;
        lockedGroup?.SetActive(level < requiredLevel);
        if (lockedText is not null) lockedText.Text = LockedCaption();
        bool isNew = level >= requiredLevel && miniGame is not null && miniGame.HighScore <= 0 && requiredLevel > 1;
        newText?.SetActive(isNew);
    }

    // The caption is the same at every opening of the screen: made once per required level.
    private string? lockedCaption;
    private int captionLevel = int.MinValue;

    private string LockedCaption()
    {
        if (lockedCaption is null || captionLevel != requiredLevel)
        {
            captionLevel = requiredLevel;
            lockedCaption = string.Format(CultureInfo.InvariantCulture, "Unlock at lvl.{0}", requiredLevel);
        }
        return lockedCaption;
    }

    public void OnClick()
    {
        if (Level >= requiredLevel)
        {
            if (!requiresAd)
            {
                RunMiniGame();
                return;
            }
            // No ad ready, or one failed or closed early: nothing starts and nothing is said; tap again.
            runHandler ??= RunMiniGame;
            MinigameAds.Service.ShowRewardedVideoAd("MiniGame:" + (miniGame?.Key ?? ""), runHandler, null, null);
            return;
        }
        Toast.Instance?.ShowToast(string.Format(CultureInfo.InvariantCulture, "Unlock at level {0}", requiredLevel), null);
        lockIcon?.SetTrigger("Animate");
    }

    public void RunMiniGame()
    {
        onRun.Invoke();
        miniGame?.Run();
    }
}
