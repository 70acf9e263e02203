/*
 * Checks how a player finds targets and takes up, keeps and puts away tools for them. The tests
 * build a player with MakePlayer, usually place targets with MakeTarget, then step the runtime so
 * that detection and tool choice can run. Targets enter ToolTargets through the detection sphere;
 * the nearest valid one then decides the tool if it is within reach. That tool goes straight into
 * EquippedTool or, when it may not be equipped automatically, is offered through a ToolRecommender
 * whose click hands it over.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Player;

public class ToolChoiceTests : PlayerTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so MakeTool cannot count on anything
    /// PlayerTest's constructor sets up. xUnit creates a new instance for each case, so a test may
    /// change autoUnequip, range or showIndicators without affecting the next one.
    /// </summary>
    private readonly TestTool scythe = MakeTool(Tool.ToolType.scythe, "Scythe");
    private readonly TestTool axe = MakeTool(Tool.ToolType.axe, "Axe");

    [Fact]
    public void Targets_are_tracked_from_the_detection_sphere_and_sorted_nearest_first()
    {
        var player = MakePlayer();
        // The farther target is created first, so the order asserted below cannot be creation
        // order. The third target, at 12, lies outside the sphere and must not be listed.
        var far = MakeTarget(Tool.ToolType.axe, new Vector3(0, 0, 4));
        var near = MakeTarget(Tool.ToolType.scythe, new Vector3(0, 0, 2));
        MakeTarget(Tool.ToolType.scythe, new Vector3(0, 0, 12));

        Runtime.Step(FrameSeconds);
        Runtime.Step(FrameSeconds);

        Assert.Equal(new ToolTarget[] { near, far }, player.ToolTargets);

        // Leaving the sphere, or being switched off, removes a target.
        far.SceneObject.SetActive(false);
        // The two targets leave by different routes: one was switched off where it stood, this one
        // stays active but moves out to 20.
        near.Transform.Position = new Vector3(0, 0, 20);
        Runtime.Step(FrameSeconds);
        Runtime.Step(FrameSeconds);
        Assert.Empty(player.ToolTargets);
    }

    [Fact]
    public void A_target_whose_exit_was_missed_is_dropped_beyond_the_sphere_and_a_margin()
    {
        var player = MakePlayer();
        var tree = MakeTarget(Tool.ToolType.axe, new Vector3(0, 0, 3));
        Runtime.Step(FrameSeconds);
        Assert.Single(player.ToolTargets);

        // No exit will be reported.
        player.toolTargetDetectionCollider!.GetComponent<Hayfield.Game.Frame.OnTriggerExitListener>()!.OnTrigger.Clear();
        // With the exit handlers cleared, distance alone can remove the target. It is still kept
        // 1.5 past the radius and is gone at 2.5, so the cut-off lies between the two.
        tree.Transform.Position = new Vector3(0, 0, DetectionRadius + 1.5f);
        Runtime.Step(FrameSeconds);
        Assert.Single(player.ToolTargets);

        tree.Transform.Position = new Vector3(0, 0, DetectionRadius + 2.5f);
        Runtime.Step(FrameSeconds);
        Assert.Empty(player.ToolTargets);
    }

    [Fact]
    public void A_target_with_two_colliders_stays_until_both_have_left()
    {
        var player = MakePlayer();
        var tree = MakeTarget(Tool.ToolType.axe, new Vector3(0, 0, 3));
        var second = new SceneObject("Branch", tree.Transform);
        // With the tree at 3 the branch is centred at 3 + 1.8 = 4.8 and spans 4.5 to 5.1. Moving
        // the tree to 4.5 puts the branch at 6.3, spanning 6.0 to 6.6, while the trunk is still
        // within the sphere. Dropping the target on the first collider exit would fail here.
        second.Transform.LocalPosition = new Vector3(0, 0, 1.8f);
        second.AddComponent<Hayfield.Engine.Physics.SphereCollider>().Radius = 0.3f;
        Runtime.Step(FrameSeconds);
        Assert.Single(player.ToolTargets);

        // The branch's collider leaves the sphere, the trunk's stays in.
        tree.Transform.Position = new Vector3(0, 0, 4.5f);
        Runtime.Step(FrameSeconds);
        Assert.Single(player.ToolTargets);
    }

    /// <summary>
    /// Once the grass is invalid, autoUnequip on the held scythe decides the outcome: when true it
    /// gives way to the axe for the tree at 1.4, when false it stays in hand although its own
    /// target is gone.
    /// </summary>
    [Theory]
    [InlineData(true, "Axe")]
    [InlineData(false, "Scythe")]
    public void The_nearest_valid_target_chooses_the_tool(bool scytheAutoUnequip, string expected)
    {
        scythe.autoUnequip = scytheAutoUnequip;
        var player = MakePlayer(p => p.tools.AddRange([scythe, axe]));
        var grass = MakeTarget(Tool.ToolType.scythe, new Vector3(0, 0, 1));
        MakeTarget(Tool.ToolType.axe, new Vector3(0, 0, 1.4f));

        Runtime.Step(FrameSeconds);
        Runtime.Step(FrameSeconds);
        Assert.Same(scythe, player.EquippedTool);

        // The grass is cut: the nearest valid target is now the tree.
        grass.valid = false;
        // One step is enough for the choice to be made again.
        Runtime.Step(FrameSeconds);

        Assert.Equal(expected, player.EquippedTool!.Name);
    }

    /// <summary>
    /// Detection and reach are separate limits. Both distances leave the tree in ToolTargets, but
    /// the axe is equipped only at 1.4 and stays away at 3, where the expected name is null.
    /// </summary>
    [Theory]
    [InlineData(1.4f, "Axe")]
    [InlineData(3f, null)]
    public void A_tool_comes_out_only_for_a_target_within_its_reach(float treeAt, string? expected)
    {
        var player = MakePlayer(p => p.tools.Add(axe));
        MakeTarget(Tool.ToolType.axe, new Vector3(0, 0, treeAt)); // inside the detection sphere either way
        Runtime.Step(FrameSeconds);
        Runtime.Step(FrameSeconds);
        Assert.Single(player.ToolTargets);
        Assert.Equal(expected, player.EquippedTool?.Name);
    }

    [Fact]
    public void A_standing_player_turns_to_the_target_it_holds_its_tool_for()
    {
        var player = MakePlayer(p => p.tools.Add(axe));
        MakeTarget(Tool.ToolType.axe, new Vector3(0, 0, -1.2f)); // behind: outside the cone ahead
        for (int i = 0; i < 30; i++) Runtime.Step(FrameSeconds);
        Assert.Same(axe, player.EquippedTool);
        // Both vectors have length one, so a dot product above 0.99 means the player faces within
        // about 8 degrees of the target. The 30 steps before give it time to turn round.
        Assert.True(Vector3.Dot(player.Transform.Forward, -Vector3.UnitZ) > 0.99f, $"faces {player.Transform.Forward}");
        Assert.NotNull(player.ToolActionTarget);
    }

    [Fact]
    public void A_tool_type_without_a_tool_is_not_taken_up()
    {
        var player = MakePlayer(p => p.tools.Add(scythe));
        // This target is near enough for a tool, but the player owns only a scythe. The type must
        // match, so no other tool is taken as a substitute.
        MakeTarget(Tool.ToolType.pickaxe, new Vector3(0, 0, 1));

        StepSeconds(1f);

        Assert.Null(player.EquippedTool);
    }

    /// <summary>
    /// Builds a recommender with its icon below a content object. Content starts switched off, so a
    /// test that later finds it active knows that the recommender showed it.
    /// </summary>
    private (ToolRecommender Recommender, SceneObject Content) MakeRecommender()
    {
        var o = new SceneObject("Recommender");
        var content = new SceneObject("Content", o.Transform);
        var icon = new SceneObject("Icon", content.Transform).AddComponent<UiImage>();
        var recommender = o.AddComponent<ToolRecommender>();
        recommender.content = content;
        recommender.toolIcon = icon;
        content.SetActive(false);
        return (recommender, content);
    }

    [Fact]
    public void A_tool_that_may_not_be_taken_up_alone_is_recommended_and_handed_over_on_click()
    {
        // With autoEquip false, a target in reach leads to a recommendation and EquippedTool stays
        // null.
        var cleaner = MakeTool(Tool.ToolType.cleaner, "Cleaner", autoEquip: false);
        cleaner.icon = new Hayfield.Engine.Rendering.Sprite("cleaner", 1, 1, new byte[4]);
        var (recommender, content) = MakeRecommender();
        int changes = 0;
        recommender.RecommendedToolSet += () => changes++;
        var player = MakePlayer(p =>
        {
            p.tools.Add(cleaner);
            p.toolRecommender = recommender;
        });
        MakeTarget(Tool.ToolType.cleaner, new Vector3(0, 0, 1));

        StepSeconds(1f);
        Assert.Null(player.EquippedTool);
        Assert.Same(cleaner, recommender.RecommendedTool);
        // The same recommendation holds over many frames in this second, yet the event is raised
        // once: it reports changes, not frames. The click clears the recommendation and so brings
        // the count to 2.
        Assert.Equal(1, changes);
        Assert.True(content.ActiveSelf);
        Assert.Same(cleaner.icon, recommender.toolIcon!.Sprite);

        // The idle limit is shortened only now, so the second already spent standing exceeds it
        // when the click comes. The 3 s stepped afterwards are six times the limit.
        player.maxIdleTime = 0.5f;
        recommender.OnClick();

        Assert.Same(cleaner, player.EquippedTool);
        Assert.Null(recommender.RecommendedTool);
        Assert.False(content.ActiveSelf);
        Assert.Equal(2, changes);

        // A tool taken by hand keeps the player awake, even when the tap came after a long rest.
        StepSeconds(3f);
        Assert.Same(cleaner, player.EquippedTool);
    }

    [Fact]
    public void No_valid_target_clears_the_recommendation()
    {
        var cleaner = MakeTool(Tool.ToolType.cleaner, "Cleaner", autoEquip: false);
        var (recommender, content) = MakeRecommender();
        MakePlayer(p =>
        {
            p.tools.Add(cleaner);
            p.toolRecommender = recommender;
        });
        // The recommendation must be in place first; otherwise the null asserted after the target
        // turns invalid would prove nothing.
        var animal = MakeTarget(Tool.ToolType.cleaner, new Vector3(0, 0, 1));
        StepSeconds(0.5f);
        Assert.Same(cleaner, recommender.RecommendedTool);

        animal.valid = false;
        Runtime.Step(FrameSeconds);

        Assert.Null(recommender.RecommendedTool);
        Assert.False(content.ActiveSelf);
    }

    [Fact]
    public void The_tool_is_put_away_after_its_timeout_without_an_action()
    {
        var player = MakePlayer(p =>
        {
            p.tools.Add(scythe);
            p.toolTimeout = 3f;
        });
        Runtime.Step(FrameSeconds);
        // The tool is put in hand directly and there is no target, so no action can renew the
        // timeout.
        player.EquippedTool = scythe;

        // Equipped at 0.25 s, a fresh tool counts as having acted one action before (rate 1: at -0.75 s);
        // the timeout of 3 s beats the 1 + 1 s of its rate, so it goes strictly after 2.25 s.
        StepSeconds(2f);
        Assert.Same(scythe, player.EquippedTool);
        Runtime.Step(FrameSeconds);
        Assert.Null(player.EquippedTool);
    }

    /// <summary>
    /// The circle is scaled to twice the range, 2 x 1.5 = 3, on all three axes. With showIndicators
    /// off both objects must be inactive although the scythe is held and has a target; the diameter
    /// of 0 is then not checked.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3f)]
    [InlineData(false, false, 0f)]
    public void The_range_circle_and_the_target_marker_follow_the_held_tool(bool showIndicators, bool shown, float diameter)
    {
        scythe.showIndicators = showIndicators;
        scythe.range = 1.5f;
        var circle = new SceneObject("Circle");
        var marker = new SceneObject("Marker");
        // The marker takes x and z from the target but keeps its own height: the target at (0.5,
        // 0.4, 1) gives (0.5, 0.1, 1).
        marker.Transform.Position = new Vector3(0, 0.1f, 0);
        var player = MakePlayer(p =>
        {
            p.tools.Add(scythe);
            p.toolRangeIndicator = circle.Transform;
            p.tooltargetIndicator = marker.Transform;
        });
        MakeTarget(Tool.ToolType.scythe, new Vector3(0.5f, 0.4f, 1f));

        StepSeconds(0.75f);

        Assert.Same(scythe, player.EquippedTool);
        Assert.NotNull(player.ToolActionTarget);
        Assert.Equal(shown, circle.ActiveSelf);
        Assert.Equal(shown, marker.ActiveSelf);
        if (shown)
        {
            Assert.Equal(new Vector3(diameter), circle.Transform.LocalScale);
            Assert.Equal(new Vector3(0.5f, 0.1f, 1f), marker.Transform.Position);
        }

        // No step follows, so the assignment itself must hide the circle.
        player.EquippedTool = null;
        Assert.False(circle.ActiveSelf);
    }
}
