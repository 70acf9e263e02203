using System.Numerics;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Farm;

/// <summary>The timed golden tools on the real farm: picked up, listed on the HUD with their seconds, put away on time.</summary>
public sealed class TimedToolScenarios
{
    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    [Fact]
    public void A_golden_scythe_picked_up_cuts_golden_wheat_shows_its_seconds_and_is_gone_on_time()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(1f);
        // Dropped where the farmer stands, as the drop after a run of cuts would be.
        TimedToolTemplates.GoldenScythePickup.Prototype.Create(Player.Transform.Position + new Vector3(0.6f, 0, 0), 0.5f);
        play.Hold(2f, () => Player.CustomTools.Count > 0);
        var pack = Assert.Single(Player.CustomTools);
        Assert.Equal(Tool.ToolType.scythe, pack.Tool.Type);
        Assert.True(((Tool_Scythe)pack.Tool).isGolden);
        var list = SceneObject.FindFirst<PlayerCustomToolsDisplayer>()!;
        play.Run(0.5f);
        // The rows were made ahead (one for each timed tool there is); only the one in use shows.
        var row = Assert.Single(list.Rows, r => r.SceneObject.ActiveSelf);
        Assert.Same(list.Rows[0], row);
        int left = (int)MathF.Ceiling(pack.Duration - pack.Timer);
        Assert.Equal(CustomToolDisplayer.Seconds(left), row.remainingText!.Text);

        // The wheat field south-east of the spawn: the golden scythe comes out and reaps golden wheat.
        Assert.True(play.WalkTo(new Vector3(6f, 0, -6.5f), 0.8f, 20f));
        play.Hold(4f);
        Assert.Contains(Player.Resources, p => p.ResourceInfo.Id == "goldenWheat" && p.Count > 0);

        // On time it goes, and the row with it.
        play.Hold(TimedToolTemplates.GoldenScytheSeconds - pack.Timer - 0.5f);
        Assert.Single(Player.CustomTools);
        play.Hold(1f);
        Assert.Empty(Player.CustomTools);
        Assert.False(row.SceneObject.ActiveSelf);
        Assert.False(Player.EquippedTool is Tool_Scythe { isGolden: true });
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void A_golden_axe_pickup_is_offered_for_an_ad_and_given_only_once_watched()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(1f);
        var offers = SceneObject.FindFirst<ToolAdOffers>()!;

        // Declined: nothing given, the pickup gone.
        TimedToolTemplates.GoldenAxePickup.Prototype.Create(Player.Transform.Position + new Vector3(0.6f, 0, 0), 0.5f);
        play.Hold(2f, () => offers.Shown is not null);
        Assert.Equal("Goldenaxe", offers.Shown!.AdName);
        Assert.Equal("Goldenaxe", AdTemplates.RewardedOffer.adName);
        var screen = SceneObject.FindFirst<RVScreen>(includeInactive: true)!;
        play.Run(0.5f);
        Assert.True(screen.SceneObject.ActiveInHierarchy, "the offer screen shows");
        screen.OnNoThanksClicked();
        play.Run(0.5f);
        Assert.Null(offers.Shown);
        Assert.Empty(Player.CustomTools);

        // Watched: the golden axe is the farmer's for its time.
        TimedToolTemplates.GoldenAxePickup.Prototype.Create(Player.Transform.Position + new Vector3(0.6f, 0, 0), 0.5f);
        play.Hold(2f, () => offers.Shown is not null);
        play.Run(0.5f);
        screen.OnGetClicked();
        var brk = SceneObject.FindFirst<SponsoredBreak>()!;
        play.Run(1f);
        Assert.True(brk.IsOpen);
        for (int i = 0; i < 40 && brk.IsOpen; i++) play.Run(0.5f);
        play.Run(0.5f);
        var pack = Assert.Single(Player.CustomTools);
        Assert.Equal(Tool.ToolType.axe, pack.Tool.Type);
        Assert.Equal(TimedToolTemplates.GoldenAxeSeconds, pack.Duration);
        Assert.Empty(play.Errors);
    }
}
