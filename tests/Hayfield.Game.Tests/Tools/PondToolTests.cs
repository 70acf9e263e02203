/*
 * Covers the water pump and the tool that works it, the button offering normal or golden tools,
 * the golden scythe's drop, the HUD row of a timed tool and the dashed guide to the pump. The
 * small builders wire a component while its object is inactive and then switch it on, after which
 * the tests call it directly or let simulated time pass. Pump strokes move water from the tank to
 * a bucket, and emptying the tank turns the bucket into pickups. Some tests set private fields
 * through reflection or replace the static video service, which has to be put back afterwards.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Economy;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Tools;

/// <summary>The pump and its tool, the golden offers of the tool button, the timed tools' drop and their HUD row.</summary>
public class PondToolTests : EconomyTest
{
    /// <summary>
    /// The defaults give a tank of 10 that pays 5 pickups when full, is workable from half full,
    /// and refills 2 at a time every second.
    /// </summary>
    private Pump MakePump(int tank = 10, int drops = 5, float validFill = 0.5f, int refill = 2, ToolRecommender? recommender = null)
    {
        var o = new SceneObject("Pump");
        o.SetActive(false);
        var handle = new SceneObject("Handle", o.Transform);
        var pump = o.AddComponent<Pump>();
        pump.maxFillAmount = tank;
        pump.maxDropCount = drops;
        pump.validFill = validFill;
        pump.refillAmount = refill;
        pump.refillInterval = 1f;
        pump.dropInfo = Wheat;
        pump.dropInterval = 0f;
        pump.handle = handle.Transform;
        pump.handleRotationMin = new Vector3(-30, 0, 0);
        pump.handleRotationMax = new Vector3(30, 0, 0);
        pump.toolRecommender = recommender;
        o.SetActive(true);
        return pump;
    }

    /// <summary>
    /// Counts the pickups in the scene, so it measures what was really dropped and not what the
    /// pump reports.
    /// </summary>
    private static int Pickups()
    {
        var list = new List<ResourcePickup>();
        SceneObject.FindAll(list);
        return list.Count;
    }

    [Fact]
    public void Strokes_take_what_is_left_and_the_emptying_stroke_drops_the_bucket_and_shows_no_zero_over_zero()
    {
        var pump = MakePump();
        var taken = new List<int>();
        // Strokes of 3 leave 7, 4 and 1 in the tank, and the fourth can take only the last 1. The
        // flag alternates to mimic strokes to opposite ends.
        for (int i = 0; i < 4; i++)
        {
            int before = pump.FillAmount;
            pump.ApplyPump(3, i % 2 == 0, 1f);
            taken.Add(before - pump.FillAmount);
        }
        Assert.Equal([3, 3, 3, 1], taken);
        // The bucket was tipped out at once: its share reads 0, not 0 / 0.
        Assert.Equal(0, pump.PumpedAmount);
        Assert.Equal(0f, pump.BucketShare);
        Assert.False(float.IsNaN(pump.BucketShare));
        StepSeconds(1f);
        // The whole tank of 10 went through the bucket, so the full drop count of 5 comes out.
        Assert.Equal(5, Pickups());
    }

    [Theory]
    [InlineData(4, 1f, 2)]    // a tank of 10 drained from 4: round(0.4 x 5) = 2
    [InlineData(10, 3f, 15)]  // the golden pump on a full tank: 5 x 3
    [InlineData(5, 1f, 2)]    // 2.5 rounds to the even 2
    public void A_dry_tank_drops_its_share_of_the_full_count_times_the_multiplier(int fill, float multiplier, int expected)
    {
        var pump = MakePump();
        // Lowers the tank to the wanted fill, and the next line clears the bucket so that only the
        // final stroke counts towards the share. For fill 4, the first stroke takes 6 and the
        // second puts 4 of 10 in the bucket. For fill 10 the first stroke takes nothing.
        pump.ApplyPump(10 - fill, true, 1f);
        pump.PumpedAmount = 0;
        pump.ApplyPump(fill, true, multiplier);
        // One a frame at the least.
        StepSeconds(5f);
        Assert.Equal(expected, Pickups());
    }

    [Fact]
    public void A_refilling_pump_is_valid_again_only_from_its_valid_share_and_one_left_half_pumped_refills()
    {
        var pump = MakePump();
        pump.ApplyPump(10, true, 1f);
        Assert.False(pump.IsValid);
        var seen = new List<(int, bool)>();
        // The first step waits out the pause after the drop, then comes every second.
        StepSeconds(Pump.RefillPause + 0.5f);
        for (int i = 0; i < 3; i++)
        {
            StepSeconds(1.25f);
            seen.Add((pump.FillAmount, pump.IsValid));
        }
        // Valid from 0.5 x 10 = 5 units: 2 and 4 are too little, 6 is enough. Readings are 1.25 s
        // apart against a refill every 1 s, and three readings stay clear of the point where an
        // extra step would slip in.
        Assert.Equal([(2, false), (4, false), (6, true)], seen);

        // The pump tool takes the pump (no refills while worked); put away before the tank ran dry, it refills again.
        var tool = new SceneObject("Pumper").AddComponent<Tool_Pumper>();
        // Finding a valid target also claims it, which is why the pump stops refilling here.
        // Unequip gives the claim up.
        Assert.True(tool.TryGetValidTarget([pump], out _));
        Assert.False(pump.CanRefill);
        tool.Unequip();
        Assert.True(pump.CanRefill);
    }

    [Fact]
    public void The_swipe_reference_follows_a_finger_that_goes_past_the_width_and_strokes_alternate_ends()
    {
        var tool = new SceneObject("Pumper").AddComponent<Tool_Pumper>();
        tool.inputWidth = 270f;
        // The swipe's starting point is private, so it is planted by reflection in place of a real
        // finger press. Renaming the field makes GetField return null and breaks this test at run
        // time, not at compile time.
        typeof(Tool_Pumper).GetField("initialMouseX", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(tool, 500f);
        // SwipeT also moves the reference: 900 is 400 past 500, more than the width of 270, so the
        // reference is dragged to 900 - 270 = 630. The later checks depend on this call having run
        // first. A finger on the reference itself reads the middle, 0.5.
        Assert.Equal(1f, tool.SwipeT(900f));
        Assert.Equal(630f, tool.InitialMouseX);
        Assert.Equal(0.5f, tool.SwipeT(630f));
    }

    /// <summary>
    /// Builds the button with its normal and golden groups, the AD and FREE badges sitting under
    /// the golden one. The parts are returned so tests can read their ActiveSelf.
    /// </summary>
    private static (ToolRecommender R, SceneObject Normal, SceneObject Gold, SceneObject Ad, SceneObject Free) Recommender(ToolRecommender.Mode mode, bool free)
    {
        var o = new SceneObject("Recommender");
        o.SetActive(false);
        var content = new SceneObject("Content", o.Transform);
        var normal = new SceneObject("Normal", content.Transform);
        var gold = new SceneObject("Gold", content.Transform);
        var ad = new SceneObject("AD", gold.Transform);
        var freeBadge = new SceneObject("FREE", gold.Transform);
        var r = o.AddComponent<ToolRecommender>();
        r.content = content;
        r.nonGoldGroup = normal;
        r.goldGroup = gold;
        r.goldAdGroup = ad;
        r.goldFreeGroup = freeBadge;
        r.mode = mode;
        r.isGoldFree = free;
        o.SetActive(true);
        return (r, normal, gold, ad, freeBadge);
    }

    [Theory]
    [InlineData(ToolRecommender.Mode.gold, true, false, true)]
    [InlineData(ToolRecommender.Mode.both, true, true, true)]
    [InlineData(ToolRecommender.Mode.normal, true, true, false)]
    [InlineData(ToolRecommender.Mode.gold, false, true, false)] // no golden variant: only the normal button
    public void The_buttons_shown_follow_the_mode_and_the_golden_variant(ToolRecommender.Mode mode, bool hasGold, bool normalShown, bool goldShown)
    {
        var (r, normal, gold, _, _) = Recommender(mode, free: false);
        var tool = MakeTool(Tool.ToolType.pumper, "Pump tool", autoEquip: false);
        tool.hasGoldMode = hasGold;
        int raised = 0;
        r.RecommendedToolSet += () => raised++;
        r.SetRecommendedTool(tool);
        // Recommending the same tool again must not raise the event a second time.
        r.SetRecommendedTool(tool);
        Assert.Equal(1, raised);
        Assert.Equal(normalShown, normal.ActiveSelf);
        Assert.Equal(goldShown, gold.ActiveSelf);
    }

    [Fact]
    public void A_golden_tool_for_an_ad_is_given_only_when_watched_and_gold_with_no_tool_does_nothing()
    {
        var (r, _, _, ad, free) = Recommender(ToolRecommender.Mode.both, free: false);
        var player = Carrying();
        // The golden tool is handed to this target, so it has to be set before the button is
        // clicked.
        r.SetTarget(player);
        var tool = MakeTool(Tool.ToolType.pumper, "Pump tool", autoEquip: false);
        tool.hasGoldMode = true;
        r.SetRecommendedTool(tool);
        Assert.True(ad.ActiveSelf);
        Assert.False(free.ActiveSelf);

        Action? watched = null, failed = null;
        string? asked = null;
        // Stands in for the video service: it keeps both callbacks so the test decides later how
        // the video ended, and returns true to report that the request was taken.
        RewardedVideo.Service = (placement, w, f, _) =>
        {
            asked = placement;
            watched = w;
            failed = f;
            return true;
        };
        try
        {
            r.OnGoldClick();
            // The placement name is "Golden" followed by the tool type's name, so renaming the
            // enum member changes it.
            Assert.Equal("Goldenpumper", asked);
            failed!();
            // Closed early: the recommendation stays and the farmer holds nothing.
            Assert.Same(tool, r.RecommendedTool);
            Assert.Null(player.EquippedTool);

            r.OnGoldClick();
            // Only the watched callback equips the tool, turns it golden and clears the
            // recommendation.
            watched!();
            Assert.Same(tool, player.EquippedTool);
            Assert.True(tool.IsGold);
            Assert.Null(r.RecommendedTool);

            // Nothing recommended: the golden button does nothing, and asks for nothing.
            asked = null;
            r.OnGoldClick();
            Assert.Null(asked);
        }
        finally
        {
            // The service is static, so it would stay in place for later tests if an assertion
            // failed before this.
            RewardedVideo.Service = null;
        }
    }

    [Fact]
    public void The_golden_scythe_drops_after_enough_cuts_once_the_interval_has_passed()
    {
        var template = new Template<ToolPickup>("Golden scythe pickup", root =>
        {
            var p = root.AddComponent<ToolPickup>();
            p.triggerCollider = root.AddComponent<Engine.Physics.SphereCollider>();
            return p;
        }).Prototype;
        var spawner = Build<CustomScytheSpawner>(s =>
        {
            // Both ranges have equal ends, which takes the chance out of the draw: 30 seconds and
            // 5 plants every time.
            s.intervalRange = new Vector2Range(30f, 30f);
            s.plantCountRange = new IntRange(5, 5);
            s.toolPickupPrefab = template;
        });
        var plant = new SceneObject("Plant").AddComponent<Plant>();
        int Drops()
        {
            var list = new List<ToolPickup>();
            SceneObject.FindAll(list);
            return list.Count;
        }
        void Cut(int n, bool golden = false)
        {
            // An event can be raised only inside its own class, so the test reads the private
            // static field behind Died and invokes the handlers itself. The plant is never really
            // cut; the second argument says whether a golden scythe did it.
            var raise = typeof(Plant).GetField("Died", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
            var handler = (Action<Plant, bool>?)raise.GetValue(null);
            for (int i = 0; i < n; i++) handler?.Invoke(plant, golden);
        }
        StepSeconds(FrameSeconds);
        StepSeconds(20f);
        // Enough plants but only about 20 s of the 30 have passed, so nothing drops and the count
        // is kept.
        Cut(5);
        Assert.Equal(0, Drops());
        // Cuts made with the golden scythe don't count, so the total stays at 5.
        Cut(3, golden: true);
        Assert.Equal(5, spawner.CurrentPlantCount);
        StepSeconds(10.5f);
        // Time alone drops nothing; the check comes with a cut. Now past 30 s, this one cut is
        // enough, and the count goes back to zero.
        Cut(1);
        Assert.Equal(1, Drops());
        Assert.Equal(0, spawner.CurrentPlantCount);
    }

    [Fact]
    public void A_row_with_seven_point_two_seconds_left_reads_eight_and_its_bar_the_share_left()
    {
        var o = new SceneObject("Row");
        var row = o.AddComponent<CustomToolDisplayer>();
        row.remainingText = o.AddComponent<UiText>();
        row.timerFill = new SceneObject("Bar", o.Transform).AddComponent<UiImage>();
        var tool = MakeTool(Tool.ToolType.scythe, "Golden scythe");
        // Timer holds the time used, not the time left: 30 - 22.8 = 7.2 s remain, shown rounded up
        // as 8, and the bar is filled to 0.24.
        var pack = new Humanoid_Player.CustomToolPack(tool, 30f) { Timer = 22.8f };
        row.UpdateData(pack);
        Assert.Equal("8s", row.remainingText.Text);
        Assert.Equal(1f - 22.8f / 30f, row.timerFill.FillAmount, 5);
    }

    [Fact]
    public void The_dashed_guide_shows_only_while_water_is_missing_the_pump_works_and_the_farmer_is_near()
    {
        // Missing resources are kept in static state, which could otherwise carry over from
        // another test.
        MissingResources.ResetStatics();
        var pump = MakePump();
        var player = Carrying();
        var dashObject = new SceneObject("Dashes", pump.Transform);
        var dash = dashObject.AddComponent<ToolTargetIndicator_Dash>();
        var guide = Build<PumpPromptTutorial>(g =>
        {
            g.pump = pump;
            g.target = pump.Transform;
            g.dash = dash;
            g.interval = 1f;
            g.radius = 100f;
            g.player = player;
        });
        // The guide looks again once per interval of 1 s, so every change below is followed by at
        // least that much time before the dashes are read.
        StepSeconds(1.5f);
        Assert.False(dashObject.ActiveSelf);
        Assert.Same(player.Transform, dash.player);

        MissingResources.RaiseUpdated(Wheat, true);
        StepSeconds(1f);
        Assert.True(guide.WaterMissing);
        Assert.True(dashObject.ActiveSelf);

        // Far off: no guide; near again and the pump dry: none either.
        guide.radius = 1f;
        StepSeconds(1f);
        Assert.False(dashObject.ActiveSelf);
        guide.radius = 100f;
        // Water is still missing and the farmer is in range again, so the drained pump is the only
        // reason left to hide the dashes.
        pump.ApplyPump(10, true, 1f);
        StepSeconds(1f);
        Assert.False(dashObject.ActiveSelf);
        MissingResources.RaiseUpdated(Wheat, false);
        // The flag follows the event at once, without waiting for the next interval.
        Assert.False(guide.WaterMissing);
    }
}
