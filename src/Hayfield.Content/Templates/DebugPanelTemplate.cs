/*
 * Assembles the debug panel as a tree of scene objects in a single Build call and returns the
 * DebugConsolePanel that runs the commands. The blocks are stacked downwards: title, button grid,
 * command field, result text. A running value, top, holds the upper edge of the space still free,
 * so each block must lower it before the next is placed. The result text comes last because it
 * takes whatever height remains. Each grid button passes its own command string to RunCommand of
 * the same panel.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Content.Templates;

/// <summary>
/// The testers' debug panel at the bottom of the 1080 × 1920 canvas, hidden until F1: buttons for the
/// commands used most, the command field and the answer of the last command. Built last in a scene so it
/// draws over the HUD.
/// </summary>
public static class DebugPanelTemplate
{
    /// <summary>The buttons, in rows of four: label and the command it runs.</summary>
    public static readonly (string Label, string Command)[] Buttons =
    {
        ("+1000 coins", "coins 1000"), ("+100 XP", "xp 100"), ("+50 wood", "give wood 50"), ("+50 wheat", "give wheat 50"),
        ("Unlock all", "unlock all"), ("+1 hour", "clock +1h"), ("Timers 100%", "timers 100"), ("Help", "help"),
        ("Meadow", "goto meadow"), ("Bridge", "goto bridge"), ("Fields", "goto fields"), ("Tuning", "tuning"),
        ("Pens", "goto pens"), ("Woods", "goto woods"), ("Fairground", "goto fairground"), ("Save a replay of this session", "replay save"),
    };

    /// <summary>
    /// Must be at least 2, because the column step divides by Columns - 1. Four buttons of 240 fill
    /// 960 of the 992 usable units; a fifth column would bring the step down to 188, so neighbours
    /// would overlap.
    /// </summary>
    private const int Columns = 4;
    private static readonly Vector2 PanelSize = new(1040, 900);
    private static readonly Vector2 ButtonSize = new(240, 96);
    /// <summary>
    /// Vertical spacing only; the horizontal space between buttons follows from the column step.
    /// </summary>
    private const float Gap = 14;
    private const float Pad = 24;
    private const float TitleFont = 40;
    private const float ButtonFont = 34;
    private const float FieldFont = 44;
    private const float ResultFont = 26;

    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.11f, 0.9f);
    private static readonly Color ButtonColor = new(0.24f, 0.27f, 0.33f, 1f);
    private static readonly Color FieldColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Hint = new(0.75f, 0.78f, 0.82f, 1f);
    private static readonly Color Answer = new(0.85f, 0.95f, 0.8f, 1f);

    /// <summary>
    /// Positions below are worked out from the panel's centre, with y growing upwards, so the
    /// usable height runs from 426 down to -426.
    /// </summary>
    public static DebugConsolePanel Build(Transform hud)
    {
        var root = new SceneObject("Debug panel", hud);
        var rect = root.AddComponent<UiRect>();
        rect.SetAnchor(new Vector2(0.5f, 0));
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = PanelSize;
        rect.AnchoredPosition = new Vector2(0, 20);
        // Authored hidden, so not even the first frame (before the menu applies its flag) sees it.
        var group = root.AddComponent<UiGroup>();
        group.Alpha = 0f;
        // Zero alpha only makes the panel invisible; this keeps it from catching the pointer over
        // the HUD while hidden.
        group.BlocksRaycasts = false;
        var back = root.AddComponent<UiImage>();
        back.Color = PanelColor;
        back.Roundness = 0.06f;
        var menu = root.AddComponent<DebugMenu>();
        var panel = root.AddComponent<DebugConsolePanel>();
        panel.menu = menu;
        // Build never applies this colour itself: the result text is created in the hint colour
        // and the panel receives the other one here.
        panel.resultColor = Answer;

        float top = PanelSize.Y / 2 - Pad;
        var title = PanelKit.Text(root.Transform, "Title", "Debug   F1 or Esc closes   Enter runs   Up: last", TitleFont * 0.8f, Hint, TextAlignment.MiddleLeft);
        title.SizeDelta = new Vector2(PanelSize.X - 2 * Pad, 56);
        title.AnchoredPosition = new Vector2(0, top - 28);
        top -= 56 + Gap;

        float left = -PanelSize.X / 2 + Pad + ButtonSize.X / 2;
        // Spreads the columns so that the outer buttons touch the padding on both sides: 752 / 3
        // is about 250.7, which puts the centres between -376 and 376.
        float step = (PanelSize.X - 2 * Pad - ButtonSize.X) / (Columns - 1);
        for (int i = 0; i < Buttons.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own command and not
            // that of the last button.
            var (label, command) = Buttons[i];
            int row = i / Columns, col = i % Columns;
            var at = new Vector2(left + col * step, top - ButtonSize.Y / 2 - row * (ButtonSize.Y + Gap));
            Button(root.Transform, label, at, () => panel.RunCommand(command));
        }
        // Rounds up so that a partly filled last row still gets its space: 16 buttons give 19 / 4
        // = 4 rows, and 17 would give 5.
        int rows = (Buttons.Length + Columns - 1) / Columns;
        top -= rows * (ButtonSize.Y + Gap) + Gap;

        var field = new SceneObject("Command field", root.Transform);
        var fieldRect = field.AddComponent<UiRect>();
        fieldRect.SizeDelta = new Vector2(PanelSize.X - 2 * Pad, 96);
        fieldRect.AnchoredPosition = new Vector2(0, top - 48);
        var fieldBack = field.AddComponent<UiImage>();
        fieldBack.Color = FieldColor;
        fieldBack.Roundness = 0.3f;
        var fieldText = PanelKit.Text(field.Transform, "Text", "> ", FieldFont, Color.White, TextAlignment.MiddleLeft);
        fieldText.Stretch(24, 0, 24, 0);
        panel.fieldText = fieldText.SceneObject.GetComponent<UiText>();
        top -= 96 + Gap;

        var result = PanelKit.Text(root.Transform, "Result", "Type a command (help lists them) or press a button.", ResultFont, Hint, TextAlignment.UpperLeft);
        // What is left above the bottom padding: -208 + 450 - 24 = 218. Each further button row
        // takes 110 of it, so a sixth row would make the height negative.
        float height = top + PanelSize.Y / 2 - Pad;
        result.SizeDelta = new Vector2(PanelSize.X - 2 * Pad, height);
        result.AnchoredPosition = new Vector2(0, top - height / 2);
        panel.resultText = result.SceneObject.GetComponent<UiText>();
        return panel;
    }

    private static void Button(Transform parent, string label, Vector2 at, Action onClick)
    {
        var o = new SceneObject(label + " button", parent);
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = ButtonSize;
        rect.AnchoredPosition = at;
        var image = o.AddComponent<UiImage>();
        image.Color = ButtonColor;
        image.Roundness = 0.4f;
        o.AddComponent<UiButton>().OnClick.Add(onClick);
        var text = PanelKit.Text(o.Transform, "Text", label, ButtonFont, Color.White);
        text.Stretch(8, 0, 8, 0);
    }
}
