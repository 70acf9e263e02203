using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Services;

/// <summary>
/// Counts the total play time in real seconds (saved, and reported once per new whole minute) and saves
/// the moment the app was last left. One per scene; a second logs an error and stays disabled.
/// </summary>
public sealed class PlayTimeTracker : Component
{
    private static PlayTimeTracker? instance;

    /// <summary>Seconds of total play; negative until the saved total has been read.</summary>
    /// <remarks>Double: at hundreds of hours a float total would round a frame's 1/60 s away.</remarks>
    public double playTime = -1.0;

    public static PlayTimeTracker? Instance => SceneLife.IsLive(instance) ? instance : null;

    /// <summary>Whole seconds played, or the saved total while it has not been read yet.</summary>
    public int PlayTime => playTime < 0.0 ? Prefs.GetInt(PrefsKeys.PlayTime, 0) : (int)Math.Min(playTime, int.MaxValue);

    /// <summary>
    /// When the app was last paused or quit; now when nothing is saved or the saved text cannot be read.
    /// </summary>
    public static DateTimeOffset LastPlayTime
    {
        get
        {
            string text = Prefs.GetString(PrefsKeys.LastPlayTime, string.Empty);
            return TryParseDate(text, out var when) ? when : WallClock.UtcNow;
        }
    }

    /// <summary>How dates are saved: invariant round-trip text.</summary>
    public static string FormatDate(DateTimeOffset moment) => moment.ToString("O", CultureInfo.InvariantCulture);

    public static bool TryParseDate(string? text, out DateTimeOffset moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out moment)
            || DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out moment);
    }

    protected override void Awake()
    {
        var current = Instance;
        if (current is not null && current != this)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "There cannot be more than one instance of {0}!", nameof(PlayTimeTracker)), this);
            Enabled = false;
            return;
        }
        instance = this;
    }

    protected override void OnEnable()
    {
        if (instance != this || playTime >= 0.0) return;
        playTime = Prefs.GetInt(PrefsKeys.PlayTime, 0);
    }

    protected override void Update()
    {
        if (instance != this || playTime < 0.0) return;
        // Real time: a paused game (time scale 0) is still being played.
        playTime += Time.UnscaledDeltaTime;
        int seconds = PlayTime;
        if (seconds / 60 <= Prefs.GetInt(PrefsKeys.PlayTime, 0) / 60) return;
        Prefs.SetInt(PrefsKeys.PlayTime, seconds);
        AnalyticsManager.TrackDesignEvent("PlaytimeReached:" + (seconds / 60).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveLeaving();
    }

    protected override void OnApplicationQuit() => SaveLeaving();

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SavePlayTime();
        instance = null;
    }

    private void SaveLeaving()
    {
        if (instance != this) return;
        SavePlayTime();
        // Through the one owner of the moment, so the time away of this run is read before it is replaced.
        World.TimeAway.MarkLeft();
    }

    // A tracker that never read the saved total has nothing real to write.
    private void SavePlayTime()
    {
        if (playTime >= 0.0) Prefs.SetInt(PrefsKeys.PlayTime, PlayTime);
    }
}
