using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Game.Services;

/// <summary>One bar of a diary chart: its row, the kind's name, the bar's fill and the number.</summary>
public sealed class DiaryRow
{
    public SceneObject? root;
    public UiText? label;
    public UiImage? fill;
    public UiText? value;
}

/// <summary>A small bar chart of one figure of the diary, its largest kinds first.</summary>
public sealed class DiaryChart
{
    /// <summary>A figure of <see cref="FarmDiary"/>, or <see cref="FarmDiaryScreen.CoinsChart"/> for earned against spent.</summary>
    public string figure = "";
    public UiText? empty;
    public List<DiaryRow> rows = new();
}

/// <summary>
/// The farm diary, opened from the pause menu: play time and plots opened at the top, then bar charts of
/// goods harvested and sold by kind, coins earned and spent, animals served and mini-game best scores,
/// read from the diary's sums each time it opens.
/// </summary>
public sealed class FarmDiaryScreen : UIScreen
{
    public const string CoinsChart = "Coins";

    public UiText? summary;
    public List<DiaryChart> charts = new();

    /// <summary>Names shown for kinds that are not shown as their id with a capital (mini-games' keys).</summary>
    public Dictionary<string, string> names = new(StringComparer.Ordinal);

    public string emptyText = "Nothing yet";
    public string summaryFormat = "Play time {0}   \u2022   Plots opened {1}";

    public override void Show()
    {
        base.Show();
        if (IsShown) Refresh();
    }

    /// <summary>"2 h 05 min", "12 min", "40 s".</summary>
    public static string PlayTime(int seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds < 60) return string.Create(CultureInfo.InvariantCulture, $"{seconds} s");
        if (seconds < 3600) return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60} min");
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600} h {seconds / 60 % 60:00} min");
    }

    public string NameOf(string kind)
    {
        if (names.TryGetValue(kind, out var name)) return name;
        return kind.Length == 0 ? kind : char.ToUpperInvariant(kind[0]) + kind[1..].Replace('_', ' ');
    }

    public void Refresh()
    {
        int played = PlayTimeTracker.Instance?.PlayTime ?? Engine.Persistence.Prefs.GetInt("playTime", 0);
        if (summary is not null)
        {
            summary.Text = string.Format(CultureInfo.InvariantCulture, summaryFormat, PlayTime(played), FarmDiary.Total(FarmDiary.PlotOpened));
        }
        foreach (var chart in charts)
        {
            var data = chart.figure == CoinsChart
                ? [("Earned", FarmDiary.Total(FarmDiary.Earned)), ("Spent", FarmDiary.Total(FarmDiary.Spent))]
                : FarmDiary.Figure(chart.figure);
            int max = 1;
            foreach (var (_, v) in data) max = Math.Max(max, v);
            bool any = false;
            for (int i = 0; i < chart.rows.Count; i++)
            {
                var row = chart.rows[i];
                bool shown = i < data.Count && (data[i].Item2 > 0 || chart.figure == CoinsChart);
                row.root?.SetActive(shown);
                if (!shown) continue;
                any |= data[i].Item2 > 0;
                var (kind, v) = data[i];
                if (row.label is not null) row.label.Text = chart.figure == CoinsChart ? kind : NameOf(kind);
                if (row.value is not null) row.value.Text = v.ToString("N0", CultureInfo.InvariantCulture);
                if (row.fill is not null) row.fill.FillAmount = v / (float)max;
            }
            if (chart.empty is not null) chart.empty.SceneObject.SetActive(!any && chart.figure != CoinsChart);
        }
    }
}
