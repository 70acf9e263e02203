/*
 * Runs the farm and checks the feedback a player gets: the pointer marker, the models at the
 * stall, button clicks, sounds and the level-up number. Each scenario starts its own Play with a
 * reset, runs it briefly so that the scene is up, then finds live objects through SceneObject and
 * drives them by fed input or direct calls. Input, audio and the scene are reached through static
 * members, so the sound scenario puts its counting backend in place before it starts the farm.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Progression;
using Hayfield.Game.UI;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Farm;

/// <summary>What a player sees and hears besides the work itself: markers, goods on show, clicks and chimes.</summary>
public sealed class FeedbackScenarios
{
    [Fact]
    public void A_marker_shows_under_the_held_pointer_and_goes_when_it_is_lifted()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(0.3f);
        var at = new Vector2(300, 1400); // input pixels, origin bottom left
        Engine.Input.Input.FeedPointer(at, true);
        play.Run(0.2f);
        var markers = new List<TouchIndicator>();
        SceneObject.FindAll(markers);
        var mgr = SceneObject.FindFirst<TouchIndicatorManager>(true);
        Assert.True(mgr is not null && mgr.IsActiveAndEnabled, "no manager");
        Assert.True(mgr!.touchIndicators.Count > 0, $"none made; held {Engine.Input.Input.PointerHeld} screen {Engine.Input.Input.ScreenSize}");
        // Single fails on no active marker as well as on two, while markers that are switched off
        // do not count.
        var shown = Assert.Single(markers, m => m.SceneObject.ActiveSelf);
        var rect = shown.GetComponent<UiRect>()!;
        var centre = rect.CanvasRect.Center;
        var canvas = shown.GetComponentInParent<Canvas>()!;
        // Dividing by the screen gives a fraction and multiplying by the canvas size gives canvas
        // units, so a pointer halfway across the screen is expected halfway across the canvas,
        // whatever the two sizes are.
        var expected = at / Play.Screen * canvas.Size;
        Assert.True(Vector2.Distance(centre, expected) < 2f, $"marker at {centre}, pointer at {expected}");

        Engine.Input.Input.FeedPointer(at, false);
        play.Run(0.2f);
        markers.Clear();
        SceneObject.FindAll(markers);
        Assert.DoesNotContain(markers, m => m.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_stall_shows_a_model_of_each_kind_it_buys_and_every_button_clicks()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(0.2f);
        var effect = SceneObject.FindFirst<ResourcePurchaserEffect>()!;
        var shop = effect.resourcePurchaser!;
        // PurchaseInfos and positions run in parallel: entry i of one belongs to entry i of the
        // other, and the model hangs under the first spot of that row.
        for (int i = 0; i < shop.PurchaseInfos.Count; i++)
        {
            var spot = effect.positions[i][0];
            Assert.Equal(1, spot.ChildCount);
            Assert.StartsWith("Model " + shop.PurchaseInfos[i].PurchaseItem!.Id, spot.GetChild(0).SceneObject.Name);
        }

        var buttons = new List<UiButton>();
        // Hidden buttons are included because the setter's total is compared with this list below;
        // a button it missed, even on a closed screen, makes the two counts differ.
        SceneObject.FindAll(buttons, includeInactive: true);
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(b.OnClick.Count >= 1));
        Assert.Equal(buttons.Count, SceneObject.FindFirst<ButtonAudioSetter>()!.ButtonCount);
    }

    [Fact]
    public void A_click_a_sale_a_felled_tree_and_a_level_up_are_heard()
    {
        var backend = new Engine.Audio.SilentAudioBackend();
        Engine.Audio.Audio.Backend = backend;
        using var play = new Play();
        play.Start(reset: true);
        play.Run(0.2f);
        // Nothing resets the backend between steps, so each check for exactly 1 also proves that
        // no earlier step played that clip.
        int Plays(Hayfield.Content.Audio.SoundId id) => backend.PlayCount(Hayfield.Content.Audio.SoundBank.Clip(id));

        var buttons = new List<UiButton>();
        SceneObject.FindAll(buttons);
        Assert.True(buttons[0].Press());
        Assert.Equal(1, Plays(Hayfield.Content.Audio.SoundId.Click));

        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        player.AddResource(Hayfield.Content.Data.ResourceKinds.Wood, 10, true);
        // Puts the farmer 2.2 south of the shop spot with ten wood to sell. How many coins sound
        // in the second that follows depends on the pace of selling, so the check asks just for
        // more than none.
        player.Movement!.MoveToPosition(Hayfield.Content.Scenes.FarmScene.ShopSpot + new Vector3(0, 0, -2.2f));
        play.Hold(1f);
        Assert.True(Plays(Hayfield.Content.Audio.SoundId.Coin) > 0);

        var trees = new List<Tree>();
        SceneObject.FindAll(trees);
        // A blow equal to all the health the tree has left fells it at once, without a tool.
        trees[0].ApplyDamage(trees[0].Health);
        Assert.Equal(1, Plays(Hayfield.Content.Audio.SoundId.TreeFall));

        SceneObject.FindFirst<XPManager>()!.AddXP(25);
        Assert.Equal(1, Plays(Hayfield.Content.Audio.SoundId.LevelUp));
    }

    [Fact]
    public void A_level_gained_in_play_shows_its_number_over_the_farmer()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(0.2f);
        var xp = SceneObject.FindFirst<XPManager>()!;
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        Assert.NotNull(xp.levelUpEffectPrefab);
        xp.AddXP(25);
        play.Run(0.1f);
        var texts = new List<TextEffectWorld>();
        SceneObject.FindAll(texts);
        // A text without an output compares as null and drops out. Other active texts may be in
        // the world, but just one may read "2", the level that 25 XP brings after a reset.
        var shown = Assert.Single(texts, t => t.SceneObject.ActiveSelf && t.textOutput?.Text == "2");
        Assert.True(Vector3.Distance(shown.Transform.Position, player.Transform.Position + new Vector3(0, 2, 0)) < 1.5f);
    }
}
