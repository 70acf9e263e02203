using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;

namespace Hayfield.Game.UI;

/// <summary>The HUD list of the player's timed tools: a row per tool with its icon and the seconds left.</summary>
public sealed class PlayerCustomToolsDisplayer : Component
{
    public Humanoid_Player? player;
    public CustomToolDisplayer? customToolDisplayerPrefab;

    private readonly List<CustomToolDisplayer> customToolDisplayers = new();
    private readonly Action onUpdated;
    private Humanoid_Player? listening;

    public PlayerCustomToolsDisplayer() => onUpdated = UpdateRows;

    public IReadOnlyList<CustomToolDisplayer> Rows => customToolDisplayers;

    protected override void Awake()
    {
        listening = player;
        if (listening is not null) listening.CustomToolsUpdated += onUpdated;
    }

    protected override void OnDestroy()
    {
        if (listening is not null) listening.CustomToolsUpdated -= onUpdated;
        listening = null;
    }

    /// <summary>Makes rows, hidden, until there are <paramref name="count"/>: made ahead, the first timed tool makes none in play.</summary>
    public void MakeRows(int count)
    {
        if (customToolDisplayerPrefab is null) return;
        // The rows' table of "Ns" texts is made with them, not at the first timed tool.
        _ = CustomToolDisplayer.Seconds(0);
        while (customToolDisplayers.Count < count)
        {
            var row = customToolDisplayerPrefab.InstantiateFrom(Transform, active: false);
            customToolDisplayers.Add(row);
        }
    }

    private void UpdateRows()
    {
        var p = listening;
        if (p is null || customToolDisplayerPrefab is null) return;
        var tools = p.CustomTools;
        // Rows are made as needed (or ahead) and never destroyed.
        MakeRows(tools.Count);
        for (int i = 0; i < customToolDisplayers.Count; i++)
        {
            var row = customToolDisplayers[i];
            if (i < tools.Count)
            {
                row.UpdateData(tools[i]);
                if (!row.SceneObject.ActiveSelf) row.SceneObject.SetActive(true);
            }
            else if (row.SceneObject.ActiveSelf) row.SceneObject.SetActive(false);
        }
    }
}

/// <summary>One row of the timed tools: icon, a fill that empties and "{0}s" with the seconds left, rounded up.</summary>
public sealed class CustomToolDisplayer : Component
{
    public UiImage? toolIcon;
    public UiImage? timerFill;
    public UiText? remainingText;

    private int shownSeconds = -1;

    public void UpdateData(Humanoid_Player.CustomToolPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (toolIcon is not null) toolIcon.Sprite = pack.Tool.Icon;
        if (timerFill is not null) timerFill.FillAmount = pack.Duration > 0f ? Math.Clamp(1f - pack.Timer / pack.Duration, 0f, 1f) : 0f;
        int seconds = Math.Max(0, (int)MathF.Ceiling(pack.Duration - pack.Timer));
        // The text changes once a second; no new string every frame.
        if (seconds == shownSeconds || remainingText is null) return;
        shownSeconds = seconds;
        remainingText.Text = Seconds(seconds);
    }

    private static readonly string[] Cache = Enumerable.Range(0, 121).Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s").ToArray();

    public static string Seconds(int s) => s >= 0 && s < Cache.Length ? Cache[s] : s.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
}
