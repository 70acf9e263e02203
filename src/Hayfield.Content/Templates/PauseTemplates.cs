using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Services;
using Hayfield.Game.UI;

namespace Hayfield.Content.Templates;

/// <summary>
/// A desktop player's habits on the farm: the pause menu that Escape opens (Resume, Settings, Replays, Farm
/// diary, Quit), the replays screen it leads to (both start hidden, on the 1080 × 1920 canvas), and F12's screenshot.
/// </summary>
public static class PauseTemplates
{
    private const float TitleFont = 68;
    private const float ButtonFont = 52;
    private const float TextFont = 36;

    private static readonly Vector2 MenuSize = new(760, 0);
    private static readonly Vector2 ButtonSize = new(560, 118);
    private const float ButtonStep = 138;

    private static readonly Vector2 ReplaysSize = new(1000, 900);

    private static readonly Color PanelColor = Palette.Wall;
    private static readonly Color Secondary = Palette.Plank;
    private static readonly Color QuitColor = Color.FromHex("#C8553D");

    /// <summary>The menu's texts, as the player reads them.</summary>
    public const string Title = "Paused";

    /// <summary>
    /// The pause menu over the HUD. Build it before the screens it opens (they draw over it) and set its
    /// <see cref="PauseMenu.settings"/>, <see cref="PauseMenu.replays"/> and <see cref="PauseMenu.diary"/> then.
    /// </summary>
    public static PauseMenu Menu(Transform hud, bool withDiary)
    {
        var (root, content) = PanelKit.Screen(hud, "Pause menu");
        var menu = root.AddComponent<PauseMenu>();
        menu.content = content;
        menu.Level = -1;

        int count = withDiary ? 5 : 4;
        var size = new Vector2(MenuSize.X, 200 + count * ButtonStep);
        var panel = PanelKit.Panel(content.Transform, "Panel", Vector2.Zero, size, PanelColor, 0.14f);
        PanelKit.Label(panel.Transform, "Title", Title, new Vector2(0, size.Y / 2 - 85), new Vector2(size.X - 80, 110), TitleFont);

        var rows = new List<(string Caption, Color Color, Action Click)>
        {
            ("Resume", Palette.Accent, menu.Resume),
            ("Settings", Secondary, menu.OpenSettings),
            ("Replays", Secondary, menu.OpenReplays),
        };
        if (withDiary) rows.Add(("Farm diary", Secondary, menu.OpenDiary));
        rows.Add(("Quit", QuitColor, menu.Quit));

        float top = size.Y / 2 - 195;
        UiButton? resume = null;
        for (int i = 0; i < rows.Count; i++)
        {
            var (caption, color, click) = rows[i];
            var (button, _, _) = PanelKit.Button(panel.Transform, caption, caption, new Vector2(0, top - i * ButtonStep), ButtonSize, color, ButtonFont);
            button.OnClick.Add(click);
            resume ??= button;
        }
        // Enter and Escape both go back to the game: the choice that changes nothing.
        menu.defaultButton = resume;
        menu.escapeButton = resume;
        return menu;
    }

    private static readonly Vector2 DiarySize = new(1440, 1000);
    private const float RowHeight = 46;
    private const float ChartFont = 42;
    private const float RowFont = 32;
    private static readonly Color BarBack = new(0.45f, 0.33f, 0.22f, 0.22f);

    /// <summary>
    /// The farm diary: play time and plots opened, then bar charts of goods harvested and sold, coins earned
    /// and spent, animals served and mini-game bests, in two columns.
    /// </summary>
    public static FarmDiaryScreen Diary(Transform hud)
    {
        var (root, content) = PanelKit.Screen(hud, "Farm diary screen");
        var screen = root.AddComponent<FarmDiaryScreen>();
        screen.content = content;
        screen.Level = -1;
        screen.names["GrassCutting"] = "Grass cutting";
        screen.names["HelixRun"] = "Helix run";
        screen.names["BirdShooting"] = "Bird shooting";
        screen.names["AnimalPetting"] = "Animal petting";

        var panel = PanelKit.Panel(content.Transform, "Panel", Vector2.Zero, DiarySize, PanelColor, 0.08f);
        float top = DiarySize.Y / 2;
        PanelKit.Label(panel.Transform, "Title", "Farm diary", new Vector2(0, top - 70), new Vector2(DiarySize.X - 80, 100), TitleFont);
        screen.summary = PanelKit.Label(panel.Transform, "Summary", "", new Vector2(0, top - 150), new Vector2(DiarySize.X - 80, 60), 38, PanelKit.Highlight);

        float column = DiarySize.X / 4 + 10;
        float y = top - 225;
        screen.charts.Add(Chart(panel.Transform, "Goods harvested", Game.Services.FarmDiary.Harvested, new Vector2(-column, y), 6, Palette.GrassDark));
        screen.charts.Add(Chart(panel.Transform, "Goods sold", Game.Services.FarmDiary.Sold, new Vector2(-column, y - 8 * RowHeight - 10), 6, Palette.Accent));
        screen.charts.Add(Chart(panel.Transform, "Coins", FarmDiaryScreen.CoinsChart, new Vector2(column, y), 2, Palette.CoinDark));
        screen.charts.Add(Chart(panel.Transform, "Animals served", Game.Services.FarmDiary.Served, new Vector2(column, y - 4 * RowHeight - 10), 3, Palette.Overalls));
        screen.charts.Add(Chart(panel.Transform, "Mini-game bests", Game.Services.FarmDiary.Best, new Vector2(column, y - 9 * RowHeight - 20), 4, Color.FromHex("#7E57C2")));

        var (back, _, _) = PanelKit.Button(panel.Transform, "Back", "Back", new Vector2(0, -top + 80), new Vector2(380, 110), Secondary, ButtonFont);
        back.OnClick.Add(screen.Hide);
        screen.defaultButton = back;
        screen.escapeButton = back;
        return screen;
    }

    /// <summary>A chart's title at <paramref name="at"/> and <paramref name="rows"/> bars under it: name, bar, number.</summary>
    private static DiaryChart Chart(Transform panel, string title, string figure, Vector2 at, int rows, Color color)
    {
        const float width = 640;
        var chart = new DiaryChart { figure = figure };
        PanelKit.Label(panel, title + " title", title, at, new Vector2(width, 56), ChartFont, alignment: TextAlignment.MiddleLeft);
        chart.empty = PanelKit.Label(panel, title + " empty", "Nothing yet", at + new Vector2(0, -RowHeight - 8), new Vector2(width, RowHeight), RowFont, PanelKit.Muted, TextAlignment.MiddleLeft);
        for (int i = 0; i < rows; i++)
        {
            var rowAt = at + new Vector2(0, -(i + 1) * RowHeight - 8);
            var row = PanelKit.Rect(panel, title + " row " + i, rowAt, new Vector2(width, RowHeight));
            var r = new DiaryRow { root = row.SceneObject };
            r.label = PanelKit.Label(row.Transform, "Name", "", new Vector2(-width / 2 + 105, 0), new Vector2(210, RowHeight), RowFont, alignment: TextAlignment.MiddleLeft);
            r.fill = PanelKit.Bar(row.Transform, "Bar", new Vector2(40, 0), new Vector2(300, 30), BarBack, color);
            r.value = PanelKit.Label(row.Transform, "Number", "", new Vector2(width / 2 - 65, 0), new Vector2(130, RowHeight), RowFont, alignment: TextAlignment.MiddleRight);
            chart.rows.Add(r);
        }
        return chart;
    }

    /// <summary>Sends the diary's events from the farm's player.</summary>
    public static FarmDiaryEvents DiaryEvents(Transform parent, Game.Characters.Humanoid_Player player)
    {
        var events = new SceneObject("Diary events", parent).AddComponent<FarmDiaryEvents>();
        events.player = player;
        events.coin = Data.ResourceKinds.Coin;
        return events;
    }

    /// <summary>Applies the settings' interface scale to the scene's canvases.</summary>
    public static UiScaleSetting UiScale(Transform hud) => new SceneObject("UI scale", hud).AddComponent<UiScaleSetting>();

    /// <summary>F12's picture of the screen, with its toast.</summary>
    public static ScreenshotKey ScreenshotKey(Transform hud) => new SceneObject("Screenshot key", hud).AddComponent<ScreenshotKey>();

    /// <summary>The replays screen: save this session, the replays kept, how to watch one.</summary>
    public static ReplaysScreen Replays(Transform hud)
    {
        var (root, content) = PanelKit.Screen(hud, "Replays screen");
        var screen = root.AddComponent<ReplaysScreen>();
        screen.content = content;
        screen.Level = -1;

        var panel = PanelKit.Panel(content.Transform, "Panel", Vector2.Zero, ReplaysSize, PanelColor, 0.12f);
        PanelKit.Label(panel.Transform, "Title", "Replays", new Vector2(0, ReplaysSize.Y / 2 - 80), new Vector2(ReplaysSize.X - 80, 110), TitleFont);
        PanelKit.Label(panel.Transform, "Intro", "A replay plays this session again, move by move: attach it to a bug report and anyone can watch it happen.",
            new Vector2(0, ReplaysSize.Y / 2 - 205), new Vector2(ReplaysSize.X - 100, 130), TextFont);

        var (save, _, _) = PanelKit.Button(panel.Transform, "Save", "Save a replay of this session", new Vector2(0, ReplaysSize.Y / 2 - 350), new Vector2(820, 118), Palette.Accent, 46);
        save.OnClick.Add(screen.SaveReplay);
        screen.statusText = PanelKit.Label(panel.Transform, "Status", "", new Vector2(0, ReplaysSize.Y / 2 - 455), new Vector2(ReplaysSize.X - 100, 70), TextFont, PanelKit.Highlight);

        var list = PanelKit.Label(panel.Transform, "List", "", new Vector2(0, -150), new Vector2(ReplaysSize.X - 100, 260), TextFont, alignment: TextAlignment.UpperLeft);
        screen.listText = list;

        var (back, _, _) = PanelKit.Button(panel.Transform, "Back", "Back", new Vector2(0, -ReplaysSize.Y / 2 + 90), new Vector2(380, 118), Secondary, ButtonFont);
        back.OnClick.Add(screen.Hide);
        // Enter and Escape go back; saving is a click of its own.
        screen.defaultButton = back;
        screen.escapeButton = back;
        return screen;
    }
}
