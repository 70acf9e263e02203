using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// The in-window ad: a full-window panel that pauses the game underneath while a countdown runs. The close
/// button (and Escape) may be used once the countdown allows it and forfeits the reward; at the end of the
/// countdown the reward is earned and a short end card closes by itself (or at once on close, Escape or Enter).
/// </summary>
public sealed class SponsoredBreak : UIScreen, IAdSurface
{
    public UiText? countdownText;
    public UiImage? progressFill;
    public UiButton? closeButton;
    public UiText? closeLabel;

    /// <summary>Enter's button: leaves the end card; does nothing while the countdown runs.</summary>
    public UiButton? continueButton;
    public SceneObject? playingGroup;
    public SceneObject? endCard;

    /// <summary>The spots the break shows in turn: headline and line.</summary>
    public List<(string Headline, string Line)> spots = new();
    public UiText? headlineText;
    public UiText? lineText;

    /// <summary>The spots' pictures, by the same index (may be shorter).</summary>
    public List<Sprite?> spotPictures = new();
    public UiImage? picture;

    public string countdownFormat = "Reward in {0}";
    public string closeWhileRunning = "Close (no reward)";
    public string closeWhenDone = "Continue";
    public float endCardSeconds = 1.2f;

    private AdBreak? ad;
    private Color closeColor;
    private Color closeTextColor;
    private float elapsed;
    private float previousTimeScale = 1f;
    private int spotIndex;
    private int shownSecond = -1;

    public bool IsOpen => ad is not null;

    /// <summary>Real seconds since the break opened.</summary>
    public float Elapsed => elapsed;

    public bool CanClose => ad is not null && elapsed >= ad.closeAfterSeconds;

    public bool RewardEarned => ad is not null && elapsed >= ad.countdownSeconds;

    /// <summary>Breaks shown in this run.</summary>
    public int OpenCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        AdSurface.Set(this, () => SceneLife.IsLive(this));
        closeButton?.OnClick.Add(Close);
        if (closeButton?.Target is { } look) closeColor = look.Color;
        if (closeLabel is not null) closeTextColor = closeLabel.Color;
        continueButton?.OnClick.Add(Continue);
        // Escape is the close button, Enter the way on; both stay pressable so keys never reach a screen below.
        escapeButton ??= closeButton;
        defaultButton ??= continueButton;
    }

    public bool Open(AdBreak ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (this.ad is not null || !IsActiveAndEnabled) return false;
        this.ad = ad;
        elapsed = 0f;
        shownSecond = -1;
        OpenCount++;
        previousTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        if (spots.Count > 0)
        {
            int i = spotIndex++ % spots.Count;
            var (headline, line) = spots[i];
            if (picture is not null && i < spotPictures.Count && spotPictures[i] is { } sprite) picture.Sprite = sprite;
            if (headlineText is not null) headlineText.Text = headline;
            if (lineText is not null) lineText.Text = line;
        }
        playingGroup?.SetActive(true);
        endCard?.SetActive(false);
        Refresh();
        Show();
        // The ad is open: the loading overlay has done its work.
        AdsLoadingScreenManager.Hide();
        return true;
    }

    public void Abort() => Finish(false);

    /// <summary>The close button: forfeits the reward while the countdown runs, collects it after.</summary>
    public void Close()
    {
        if (!CanClose) return;
        Finish(RewardEarned);
    }

    /// <summary>Leaves the end card once the reward is earned; costs nothing.</summary>
    public void Continue()
    {
        if (RewardEarned) Finish(true);
    }

    protected override void Update()
    {
        base.Update();
        if (ad is null) return;
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed >= ad.countdownSeconds + endCardSeconds)
        {
            Finish(true);
            return;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        Finish(false);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Finish(false);
        AdSurface.Clear(this);
        base.OnDestroy();
    }

    private void Refresh()
    {
        if (ad is null) return;
        bool done = RewardEarned;
        if (progressFill is not null) progressFill.FillAmount = Math.Clamp(elapsed / ad.countdownSeconds, 0f, 1f);
        int left = (int)MathF.Ceiling(ad.countdownSeconds - elapsed);
        if (countdownText is not null && left != shownSecond && !done)
        {
            shownSecond = left;
            countdownText.Text = string.Format(CultureInfo.InvariantCulture, countdownFormat, Math.Max(1, left));
        }
        if (done && countdownText is not null && shownSecond != 0)
        {
            shownSecond = 0;
            countdownText.Text = "";
        }
        if (done && endCard is not null && !endCard.ActiveSelf)
        {
            endCard.SetActive(true);
            playingGroup?.SetActive(false);
        }
        // Dimmed until it may be used.
        float k = CanClose ? 1f : 0.4f;
        if (closeButton?.Target is { } look) look.Color = closeColor.WithAlpha(closeColor.A * k);
        if (closeLabel is not null) closeLabel.Color = closeTextColor.WithAlpha(closeTextColor.A * k);
        if (closeLabel is not null) closeLabel.Text = done ? closeWhenDone : closeWhileRunning;
    }

    private void Finish(bool earned)
    {
        var finished = ad;
        if (finished is null) return;
        ad = null;
        // Give the game back its pace, unless something else changed it meanwhile.
        if (Time.TimeScale == 0f) Time.TimeScale = previousTimeScale;
        Hide();
        finished.Finished?.Invoke(earned);
    }
}
