using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.UI;
using Hayfield.Game.Services;

namespace Hayfield.Game.UI;

/// <summary>
/// Shows notifications that come due while the game runs as a banner at the top of the window, one after
/// another. One that arrives while the player is away from the window also asks the window to flash its
/// title, and its banner waits for the player to come back before it counts down.
/// </summary>
public sealed class NotificationBanner : Component
{
    public SceneObject? content;
    public UiText? titleText;
    public UiText? bodyText;

    /// <summary>Real seconds a banner stays once the player can see it.</summary>
    public float holdSeconds = 6f;

    /// <summary>Real seconds between looks at the schedule.</summary>
    public float pollInterval = 0.5f;

    private readonly List<ScheduledNotification> waiting = new();
    private ScheduledNotification? current;
    private float shownFor;
    private float sincePoll;
    private bool away;

    /// <summary>The notice on show, or null.</summary>
    public ScheduledNotification? Current => current;

    /// <summary>Every notice shown in this run, in order (kept small: a player sees a handful).</summary>
    public List<ScheduledNotification> Shown { get; } = new();

    protected override void Awake()
    {
        if (content is not null && content.IsAlive) content.SetActive(false);
    }

    protected override void OnApplicationPause(bool paused) => away = paused;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        sincePoll += dt;
        if (sincePoll >= pollInterval)
        {
            sincePoll = 0f;
            Poll();
        }
        if (current is null && waiting.Count > 0) ShowNext();
        if (current is null || away) return;
        shownFor += dt;
        if (shownFor < holdSeconds) return;
        current = null;
        if (waiting.Count > 0) ShowNext();
        else if (content is not null && content.IsAlive) content.SetActive(false);
    }

    /// <summary>Closes the banner on show (a click on it).</summary>
    public void Dismiss() => shownFor = holdSeconds;

    private void Poll()
    {
        var manager = LocalNotificationManager.Instance;
        if (manager is null) return;
        if (manager.Arrived.Count > 0)
        {
            waiting.AddRange(manager.Arrived);
            manager.Arrived.Clear();
        }
        var service = manager.ActiveService;
        if (service is null || service.Scheduled.Count == 0) return;
        int before = waiting.Count;
        if (service.TakeDue(WallClock.UtcNow, waiting) > 0 && away) WindowAttention.Request(waiting[before].Title);
    }

    private void ShowNext()
    {
        current = waiting[0];
        waiting.RemoveAt(0);
        shownFor = 0f;
        if (Shown.Count < 32) Shown.Add(current);
        if (titleText is not null) titleText.Text = current.Title;
        if (bodyText is not null) bodyText.Text = current.Text;
        if (content is not null && content.IsAlive) content.SetActive(true);
    }
}

/// <summary>
/// At the start of a run, lists the notices that came due while the game was closed, one row each (title
/// and text), the panel sized to the rows; beyond the rows there are, a line counts the rest.
/// </summary>
public sealed class WhileYouWereAway : Component
{
    public UIScreen? screen;

    /// <summary>The panel whose height follows the rows shown.</summary>
    public UiRect? panel;
    public List<SceneObject> rows = new();
    public List<UiText> titles = new();
    public List<UiText> bodies = new();
    public UiText? more;

    /// <summary>Panel height without rows, and the height each row adds.</summary>
    public float baseHeight = 420f;
    public float rowHeight = 190f;

    /// <summary>The notices listed (empty when nothing was missed).</summary>
    public List<ScheduledNotification> Listed { get; } = new();

    protected override void Start()
    {
        var missed = LocalNotificationManager.Instance?.Missed;
        if (missed is null || missed.Count == 0) return;
        Listed.Clear();
        Listed.AddRange(missed);
        missed.Clear();
        int shown = Math.Min(Listed.Count, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            bool on = i < shown;
            if (rows[i].IsAlive) rows[i].SetActive(on);
            if (!on) continue;
            if (i < titles.Count) titles[i].Text = Listed[i].Title;
            if (i < bodies.Count) bodies[i].Text = Listed[i].Text;
        }
        int rest = Listed.Count - shown;
        if (more is not null)
        {
            more.Enabled = rest > 0;
            more.Text = rest > 0 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"and {rest} more") : "";
        }
        if (panel is not null) panel.SizeDelta = new System.Numerics.Vector2(panel.SizeDelta.X, baseHeight + rowHeight * shown + (rest > 0 ? 50f : 0f));
        screen?.Show();
    }
}
