using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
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
