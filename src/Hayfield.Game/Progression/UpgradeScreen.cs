/*
 * Fills the upgrade screen from static fields that the opening spot writes before it raises its
 * show event, so they must be set before OnEnable runs. Each opening reuses the lines already
 * made, adds missing ones, and listens to those in use until OnDisable. A purchase on a line comes
 * back through OnLineUpgraded, which closes the screen or refreshes the buttons.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Progression;

/// <summary>
/// The upgrade screen: one line per upgrade of the spot that opened it. Buying with an ad is offered at
/// most once per <see cref="adInterval"/> seconds of play, counted from the last opening that offered it
/// (the first opening offers it).
/// </summary>
public sealed class UpgradeScreen : Component
{
    public static List<UpgradeInfo> UpgradeInfos = new();
    public static string title = "";
    public static bool autoClose;

    public UiText? titleText;
    public Template<UpgradeInfoDisplayer>? upgradeInfoDisplayerPrefab;
    public Transform? content;
    public UiButton? closeButton;

    /// <summary>Raised to close the screen.</summary>
    public GameEvent? HideUpgradeScreenEvent;

    public float adInterval = 120f;
    public float lastAdTime = float.NegativeInfinity;
    public List<UpgradeInfoDisplayer> upgradeInfoDisplayers = new();

    private readonly Action onLineUpgraded;
    /// <summary>
    /// Holds the lines listened to in this opening, so that OnDisable lets go of them; a handler
    /// left behind would run twice per purchase after reopening.
    /// </summary>
    private readonly List<UpgradeInfoDisplayer> subscribed = new();
    private Humanoid_Player? player;
    private bool currentAutoClose;

    public UpgradeScreen() => onLineUpgraded = OnLineUpgraded;

    /// <summary>Whether this opening offers buying with an ad.</summary>
    public bool AdsAllowed { get; private set; }

    protected override void Awake()
    {
        player = SceneObject.FindFirst<Humanoid_Player>();
        closeButton?.OnClick.Add(Close);
    }

    protected override void OnEnable()
    {
        player ??= SceneObject.FindFirst<Humanoid_Player>();
        // Copied so that this opening keeps its own closing rule even if the static field is
        // written again meanwhile.
        currentAutoClose = autoClose;
        if (closeButton is not null) closeButton.SceneObject.SetActive(!currentAutoClose);
        if (titleText is not null) titleText.Text = title;
        // Lines are added but not removed: after a spot with 3 upgrades, one with 2 leaves the
        // third line hidden below.
        while (upgradeInfoDisplayers.Count < UpgradeInfos.Count && upgradeInfoDisplayerPrefab is not null)
        {
            var line = upgradeInfoDisplayerPrefab.Instantiate(content ?? Transform).GetComponent<UpgradeInfoDisplayer>()!;
            upgradeInfoDisplayers.Add(line);
        }

        float now = Time.GameTime;
        // Negative infinity makes the first difference infinite, so the first opening passes.
        // After an offer at 10 s, an opening at 130 s is refused (120 is not above 120) and one at
        // 131 s is accepted.
        AdsAllowed = now - lastAdTime > adInterval;
        if (AdsAllowed) lastAdTime = now;

        for (int i = 0; i < upgradeInfoDisplayers.Count; i++)
        {
            var line = upgradeInfoDisplayers[i];
            if (i >= UpgradeInfos.Count)
            {
                line.SceneObject.SetActive(false);
                continue;
            }
            line.SceneObject.SetActive(true);
            line.AdAllowed = AdsAllowed;
            line.Set(UpgradeInfos[i], player);
            line.Upgraded += onLineUpgraded;
            subscribed.Add(line);
        }
    }

    protected override void OnDisable()
    {
        foreach (var line in subscribed) line.Upgraded -= onLineUpgraded;
        subscribed.Clear();
    }

    public void Close() => HideUpgradeScreenEvent?.Raise();

    private void OnLineUpgraded()
    {
        if (currentAutoClose)
        {
            Close();
            return;
        }
        // One purchase may have spent the coins another line needs, so the visible buttons are
        // judged again; hidden lines may still hold another spot's upgrade.
        foreach (var line in upgradeInfoDisplayers)
        {
            if (line.SceneObject.ActiveSelf) line.UpdateUpgradeButton();
        }
    }
}
