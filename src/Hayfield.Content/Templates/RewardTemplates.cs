/*
 * Builds the window that offers coins for time spent away, in two stages: first the panel with its
 * texts and two buttons, then the components that run it. The tuning at the top is copied into
 * IdleRewardScreen, which also receives the texts and the icon it has to fill in. The plain button
 * leads to OnConfirm and the ad button to OnConfirm_Ad. IdleRewardTuner has to be added before
 * IdleRewardScreen, and is linked to it right afterwards.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Progression;
using Hayfield.Game.UI;
using static Hayfield.Content.Templates.PanelKit;

namespace Hayfield.Content.Templates;

/// <summary>The idle reward a returning player is greeted with, and its tuning.</summary>
public static class RewardTemplates
{
    /// <summary>Minutes away and the coins each rung adds.</summary>
    public static readonly (int Minutes, int Coins)[] IdleSteps = [(10, 40), (60, 120), (180, 240), (480, 400), (1440, 600)];

    public static readonly (int Min, int Max) IdleAddition = (0, 15);
    public const float IdleAdMultiplier = 2f;
    public const float IdleShowAfterSeconds = 30f;

    private static readonly Vector2 PanelSize = new(860, 1000);

    public static IdleRewardScreen IdleReward(Transform hud)
    {
        var (root, content) = Screen(hud, "Idle reward screen");
        var screen = root.AddComponent<UIScreen>();
        screen.content = content;
        screen.Level = 0;

        var panel = Panel(content.Transform, "Panel", Vector2.Zero, PanelSize, Palette.Wall, 0.08f);
        // Positions count from the panel's middle: half of 1000 less 100 puts the title at 400,
        // and the buttons end up at -390.
        Label(panel.Transform, "Title", "Welcome back!", new Vector2(0, PanelSize.Y / 2 - 100), new Vector2(800, 120), 76);
        Label(panel.Transform, "Line", "The farm kept busy while you were away.", new Vector2(0, PanelSize.Y / 2 - 210), new Vector2(760, 110), 42, Ink.WithAlpha(0.8f)).WordWrap = true;
        var glow = Panel(panel.Transform, "Glow", new Vector2(0, 60), new Vector2(300, 300), Palette.Plank, 1f);
        // The glow is decoration, so it is kept from taking taps.
        glow.RaycastTarget = false;
        var icon = Icon(glow.Transform, "Icon", ResourceKinds.Coin.icon, Vector2.Zero, new Vector2(220, 220));
        var amount = Label(panel.Transform, "Amount", "0", new Vector2(0, -150), new Vector2(700, 120), 96, Palette.Bark);

        // Two buttons 340 wide at -190 and 190 span -360 to -20 and 20 to 360, leaving a gap of 40
        // between them.
        var (plain, _, _) = Button(panel.Transform, "Collect", "Collect", new Vector2(-190, -PanelSize.Y / 2 + 110), new Vector2(340, 130), Green);
        var (ad, adCaption, _) = Button(panel.Transform, "Collect x2", "", new Vector2(190, -PanelSize.Y / 2 + 110), new Vector2(340, 130), Violet, 44);
        // The inset is wider on the left, 80 against 12, which moves the caption away from the
        // badge on that side. The caption starts empty because idle receives it as adRewardText.
        adCaption.SceneObject.GetComponent<UiRect>()!.Stretch(80, 6, 12, 6);
        var badge = Panel(ad.Transform, "Ad mark", new Vector2(-110, 0), new Vector2(90, 60), new Color(1f, 1f, 1f, 0.25f), 1f);
        badge.RaycastTarget = false;
        Label(badge.Transform, "Text", "AD", Vector2.Zero, new Vector2(90, 60), 34, Palette.White);

        // The live-ops tuning of the rungs, the extra and the multiplier: first, so it is in place when the reward is reckoned.
        var tuner = root.AddComponent<IdleRewardTuner>();
        var idle = root.AddComponent<IdleRewardScreen>();
        // The tuner was added before its target existed, so the link can only be made here.
        tuner.screen = idle;
        idle.reward = ResourceKinds.Coin;
        // Rungs go in as the table lists them, from the shortest absence to the longest; keep new
        // ones in that order.
        foreach (var (minutes, coins) in IdleSteps) idle.rewardSteps.Add(new RewardStep(minutes, coins));
        idle.randomAdditionRange = IdleAddition;
        idle.adMultiplier = IdleAdMultiplier;
        idle.showAfter = IdleShowAfterSeconds;
        idle.rewardIcon = icon;
        idle.rewardText = amount;
        idle.adRewardText = adCaption;
        idle.adRewardFormat = "Get {0}";
        idle.screen = screen;
        plain.OnClick.Add(idle.OnConfirm);
        // Enter and Escape take the reward as it is ("no thanks" to the ad).
        screen.defaultButton = plain;
        screen.escapeButton = plain;
        ad.OnClick.Add(idle.OnConfirm_Ad);
        return idle;
    }
}
