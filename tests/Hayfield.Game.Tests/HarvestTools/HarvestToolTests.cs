/*
 * Checks how the axe, pickaxe and scythe pick a target, do harm and clean up after a swing.
 * HarvestToolTest builds a farmer with a hand, and MakeTool builds a tool that goes to that hand
 * when assigned to EquippedTool. Most tests then call the swing steps themselves:
 * TryGetValidTarget, OnActionStarted, some frames for trigger contacts, then OnActionRan. The axe
 * collects trees during the swing and harms them at its end, the pickaxe strikes its target at the
 * end, and the scythe cuts while the swing lasts. Tests that set a matching targetTag let the
 * farmer's own loop start the swing.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.Tests.World;
using Hayfield.Game.Tools;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.HarvestTools;

/// <summary>
/// Stands in place and reports no movement, so the farmer changes position only when told to.
/// MoveToPosition jumps there at once instead of walking.
/// </summary>
public sealed class StillMovement : Movement
{
    public override bool IsMoving => false;

    public override Vector3 Direction => Vector3.Zero;

    public override void MoveToPosition(Vector3 position) => Transform.Position = position;
}

/// <summary>A farmer at the origin facing +z with a hand to hold tools; tools are driven by hand, not by its loop.</summary>
public abstract class HarvestToolTest : WorldTest
{
    protected HarvestToolTest()
    {
        var root = new SceneObject("Farmer");
        // The root stays inactive while it is put together, so its components first become active
        // with the graphic, animator and hand already assigned.
        root.SetActive(false);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        Walk = root.AddComponent<StillMovement>();
        Walk.linearSpeed = 4f;
        var model = new SceneObject("Model", root.Transform);
        Animator = model.AddComponent<Animator>();
        Animator.Controller = Controller();
        Hand = new SceneObject("Hand", model.Transform).Transform;
        var graphic = model.AddComponent<HumanoidGraphic>();
        graphic.animator = Animator;
        graphic.rightHand = Hand;
        Farmer = root.AddComponent<Humanoid>();
        Farmer.humanoidGraphic = graphic;
        root.SetActive(true);
    }

    protected Humanoid Farmer { get; }
    protected StillMovement Walk { get; }
    protected Animator Animator { get; }
    protected Transform Hand { get; }

    /// <summary>A tool on its own object with a trigger blade of the given radius; its loop search finds nothing.</summary>
    protected static T MakeTool<T>(float bladeRadius, Action<T>? setup = null) where T : Tool, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        var tool = o.AddComponent<T>();
        // No object here carries this tag, so the farmer's loop starts no swing of its own. Since
        // setup runs later, a test can replace the tag to bring the loop into play.
        tool.targetTag = "Nothing";
        // A radius of 0 means a tool without a blade, as for the pickaxe, which works from its
        // target alone.
        if (bladeRadius > 0)
        {
            var blade = o.AddComponent<SphereCollider>();
            blade.Radius = bladeRadius;
            blade.IsTrigger = true;
            // The collider field belongs to the two blade tools and not to a shared type as used
            // here, so a new blade tool needs its own case or its field stays unset.
            switch (tool)
            {
                case Tool_Axe axe: axe.collider = blade; break;
                case Tool_Scythe scythe: scythe.collider = blade; break;
            }
        }
        // Runs last and while the object is inactive, so what it sets overrides the defaults above
        // before the tool is taken up.
        setup?.Invoke(tool);
        return tool;
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(FrameSeconds);
    }
}

public class AxeTests : HarvestToolTest
{
    /// <summary>
    /// Columns are the hand position, whether a first swing is cancelled, and the health left on
    /// the near and far tree. Trees start at 10 and the blow is 3, hence 7.
    /// </summary>
    public static TheoryData<Vector3, bool, int[]> Swings => new()
    {
        // The blade sweeps both trees: both are hit although only the nearer was the target.
        { new Vector3(0, 0.5f, 1f), false, new[] { 7, 7 } },
        // The blade touches nothing: nothing is harmed, not even the target.
        { new Vector3(0, 6f, 0), false, new[] { 10, 10 } },
        // A cancelled swing forgets what it touched: the next swing, touching nothing, harms nothing.
        { new Vector3(0, 0.5f, 1f), true, new[] { 10, 10 } },
    };

    [Theory]
    [MemberData(nameof(Swings))]
    public void The_axe_hits_the_trees_its_blade_touched(Vector3 hand, bool cancelFirst, int[] health)
    {
        var near = MakeTree(new Vector3(0, 0, 1.2f));
        var far = MakeTree(new Vector3(0.5f, 0, 1.4f));
        Hand.LocalPosition = hand;
        var axe = MakeTool<Tool_Axe>(0.6f, a => a.damage = 3);
        Farmer.EquippedTool = axe;
        Assert.Same(Hand, axe.Transform.Parent);
        // Equipping leaves the blade off, so carrying the axe past trees collects none.
        Assert.False(axe.collider!.Enabled);

        Assert.True(axe.TryGetValidTarget([near, far], out var target));
        Assert.Same(near, target);
        // Finding a target also switches the blade on. That is how collecting begins, so
        // TryGetValidTarget is more than a query.
        Assert.True(axe.collider.Enabled);
        // Contacts are reported during engine steps, so frames must pass before the axe knows
        // which trees it touched.
        Frames(2);

        if (cancelFirst)
        {
            Assert.Equal(2, axe.trees.Count);
            axe.OnActionCancelled();
            Assert.Empty(axe.trees);
            // Lifts the blade out of reach, so a tree harmed in the second swing could only have
            // been remembered from the first.
            Hand.LocalPosition = new Vector3(0, 6f, 0);
            Assert.True(axe.TryGetValidTarget([near], out target));
            Frames(2);
        }

        // Harm goes to the collected trees, not to the argument: in the second row a valid target
        // is passed and still keeps its 10 health.
        axe.OnActionRan(target);
        Assert.Equal(health, new[] { near.Health, far.Health });
        Assert.Empty(axe.trees);
        Assert.False(axe.collider.Enabled);
    }

    [Fact]
    public void Through_the_farmer_tool_loop_one_swing_fells_both_trees_in_reach()
    {
        var near = MakeTree(new Vector3(0, 0, 1.2f));
        var far = MakeTree(new Vector3(0.5f, 0, 1.4f));
        // The loop searches by tag, so both trees need the tag that matches the axe's targetTag.
        near.SceneObject.Tag = far.SceneObject.Tag = "Tree";
        Hand.LocalPosition = new Vector3(0, 0.5f, 1f);
        var axe = MakeTool<Tool_Axe>(0.6f, a =>
        {
            a.damage = 10;
            a.targetTag = "Tree";
            a.animatorTrigger = "Chop";
        });
        Farmer.EquippedTool = axe;

        StepSeconds(1.5f); // the rate allows a first swing, aimed at the nearer tree
        Assert.Same(near, Farmer.ToolActionTarget);
        Assert.Equal(2, axe.trees.Count);

        // Plays the part of the animation's end. The call passes from the graphic through the
        // farmer to the axe, which harms both collected trees.
        Farmer.HumanoidGraphic!.OnActionFinished();
        Assert.Equal(new[] { 0, 0 }, new[] { near.Health, far.Health });
        Assert.Equal(10, DropCount("wood"));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void An_axe_put_away_mid_swing_forgets_the_trees_its_blade_touched()
    {
        var near = MakeTree(new Vector3(0, 0, 1.2f));
        near.SceneObject.Tag = "Tree";
        Hand.LocalPosition = new Vector3(0, 0.5f, 1f);
        var axe = MakeTool<Tool_Axe>(0.6f, a =>
        {
            a.targetTag = "Tree";
            a.animatorTrigger = "Chop";
        });
        Farmer.EquippedTool = axe;
        StepSeconds(1.5f);
        // False means a swing is still under way, so the next line puts the axe away in the middle
        // of it.
        Assert.False(Farmer.CanRunToolAction);
        Assert.Single(axe.trees);

        Farmer.EquippedTool = null; // put away mid-swing (idle, a switch, a climb, a new model)
        Assert.Empty(axe.trees);
        Assert.False(axe.collider!.Enabled);

        // Taken up far away, the next swing ends on nothing: the old tree is not hit.
        near.Transform.Position = new Vector3(30, 0, 30);
        Farmer.EquippedTool = axe;
        // A null target is accepted. With the list emptied there is nothing to harm, while a
        // leftover entry would have cost the tree health even 30 units away.
        axe.OnActionRan(null);
        Assert.Equal(10, near.Health);
    }

    [Fact]
    public void Only_trees_are_chosen_and_only_while_the_blade_is_on_are_they_collected()
    {
        var axe = MakeTool<Tool_Axe>(0.6f);
        Farmer.EquippedTool = axe;
        Hand.LocalPosition = new Vector3(0, 0.5f, 1f);
        var rock = MakeRock(new Vector3(5, 0, 5));
        // A list with no tree gives false and a null target, and must also leave the blade off, as
        // the frames below collect nothing.
        Assert.False(axe.TryGetValidTarget([rock], out var none));
        Assert.Null(none);

        MakeTree(new Vector3(0, 0, 1.2f));
        Frames(2); // blade off: walking past a tree collects nothing
        Assert.Empty(axe.trees);
    }
}

public class PickaxeTests : HarvestToolTest
{
    /// <summary>
    /// What the swing ends on, which can differ from the target chosen at its start.
    /// </summary>
    public enum Ending { Rock, Tree, Nothing }

    [Theory]
    [InlineData(Ending.Rock, 6f, 10)]
    [InlineData(Ending.Tree, 10f, 10)]
    [InlineData(Ending.Nothing, 10f, 10)]
    public void Only_a_rock_target_takes_the_blow_at_the_swing_end(Ending ending, float rockHealth, int treeHealth)
    {
        var rock = MakeRock(new Vector3(0, 0, 1));
        var tree = MakeTree(new Vector3(1, 0, 1));
        var pickaxe = MakeTool<Tool_Pickaxe>(0, p => p.damage = 4);
        Farmer.EquippedTool = pickaxe;
        Assert.Same(Hand, pickaxe.Transform.Parent);

        // The tree comes first in the list and is passed over, so the choice goes by kind and not
        // by order.
        Assert.True(pickaxe.TryGetValidTarget([tree, rock], out var chosen));
        Assert.Same(rock, chosen);
        ToolTarget? ended = ending switch { Ending.Rock => rock, Ending.Tree => tree, _ => null };
        // The type is checked again here: a rock drops from 10 to 6 with damage 4, while a tree or
        // null changes nothing.
        pickaxe.OnActionRan(ended);

        Assert.Equal(rockHealth, rock.health);
        Assert.Equal(treeHealth, tree.Health);
    }

    [Fact]
    public void The_blow_comes_from_the_pickaxe_position()
    {
        // Health 4 against damage 4 breaks the rock in one blow, and a drop count of 1 leaves a
        // single drop to measure.
        var rock = MakeRock(new Vector3(0, 0, 2), maxHealth: 4, dropCount: 1);
        var pickaxe = MakeTool<Tool_Pickaxe>(0, p => p.damage = 4);
        Hand.LocalPosition = new Vector3(0, 0, 1);
        Farmer.EquippedTool = pickaxe;
        pickaxe.OnActionRan(rock);
        var drop = Assert.Single(Drops);
        // The rock is at z = 2 and the pickaxe at z = 1, and the drop lands at z = 0, on the
        // pickaxe's side of the rock.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0), drop.Position) < 1e-5f, drop.Position.ToString());
    }
}

public class ScytheTests : HarvestToolTest
{
    private Tool_Scythe MakeScythe(bool golden = false) => MakeTool<Tool_Scythe>(0.8f, s =>
    {
        s.damage = 4;
        s.isGolden = golden;
        s.movementSpeedRatio = 0.5f;
        s.trail = new SceneObject("Trail", s.Transform).AddComponent<ParticleSystem>();
        // With this off and looping on, the trail neither starts by itself nor runs out, so
        // IsPlaying shows what the scythe told it to do.
        s.trail.PlayOnEnable = false;
        s.trail.RatePerSecond = 20;
        s.trail.Looping = true;
    });

    /// <summary>
    /// Columns are plants, colliders on each, golden or not, health left after one swing, kind
    /// dropped and number dropped. One cut takes 4 from 10 and yields 2 drops, so two plants give
    /// 4.
    /// </summary>
    public static TheoryData<int, int, bool, int, string, int> Cuts => new()
    {
        // One plant of three colliders: cut once however long the blade stays in it.
        { 1, 3, false, 6, "grass", 2 },
        { 2, 1, false, 6, "grass", 4 },
        // Golden: the gold kind.
        { 1, 2, true, 6, "goldgrass", 2 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Each_plant_is_cut_once_per_swing(int plants, int collidersEach, bool golden, int health, string kind, int drops)
    {
        var cut = new List<Plant>();
        for (int i = 0; i < plants; i++) cut.Add(MakePlant(new Vector3(0.3f * i, 0, 1f), collidersEach));
        Hand.LocalPosition = new Vector3(0, 0.5f, 1f);
        var scythe = MakeScythe(golden);
        Farmer.EquippedTool = scythe;

        Frames(3); // no swing yet: the blade does not cut
        Assert.All(cut, p => Assert.Equal(10, p.Health));

        scythe.OnActionStarted(cut[0]);
        Assert.True(scythe.trail!.IsPlaying);
        // More frames than contact needs, with up to three colliders per plant, so a cut counted
        // per frame or per collider would take health below 6.
        Frames(4);
        Assert.All(cut, p => Assert.Equal(health, p.Health));
        Assert.Equal(drops, DropCount(kind));
        scythe.OnActionRan(cut[0]);
        Assert.False(scythe.canCut);
        Assert.False(scythe.trail.IsPlaying);

        Frames(2); // after the swing the blade is idle again
        Assert.All(cut, p => Assert.Equal(health, p.Health));

        // Starting a swing must forget the plants cut in the last one, even though the blade never
        // left them. Health goes from 6 to 2.
        scythe.OnActionStarted(cut[0]); // the next swing cuts again
        Frames(2);
        Assert.All(cut, p => Assert.Equal(health - 4, p.Health));
    }

    [Fact]
    public void A_scythe_put_away_mid_swing_does_not_cut_when_taken_up_again()
    {
        var plant = MakePlant(new Vector3(0, 0, 1f));
        plant.SceneObject.Tag = "Plant";
        Hand.LocalPosition = new Vector3(0, 0.5f, 1f);
        var scythe = MakeScythe();
        scythe.animatorTrigger = "Chop";
        scythe.targetTag = "Plant";
        Farmer.EquippedTool = scythe;
        // Long enough for the farmer's loop to find the tagged plant and begin a swing.
        StepSeconds(1.5f);
        Assert.False(Farmer.CanRunToolAction); // a swing is under way
        Farmer.OnToolActionStarted(); // its moment of effect: the blade cuts
        Assert.True(scythe.canCut);

        Farmer.EquippedTool = null;
        Assert.False(scythe.canCut);
        Assert.False(scythe.trail!.IsPlaying);

        // Filled up by hand so that a cut made after the scythe is taken up again would show as
        // less than 10.
        plant.Health = 10;
        Farmer.EquippedTool = scythe;
        Frames(3); // held, no swing: nothing is cut
        Assert.Equal(10, plant.Health);
    }

    [Fact]
    public void Only_plants_are_chosen()
    {
        var scythe = MakeScythe();
        var plant = MakePlant(new Vector3(3, 0, 3));
        // The rock is first in the list and lies at the origin, yet the plant is chosen.
        Assert.True(scythe.TryGetValidTarget([MakeRock(Vector3.Zero), plant], out var chosen));
        Assert.Same(plant, chosen);
        Assert.False(scythe.TryGetValidTarget([MakeTree(Vector3.One)], out _));
    }

    [Fact]
    public void The_owner_walks_slower_while_holding_it_and_gets_its_first_speed_back()
    {
        var scythe = MakeScythe();
        Farmer.EquippedTool = scythe;
        Assert.Equal(1f, Animator.GetFloat("AxeEquipped"));
        Assert.Equal(4f, Walk.LinearSpeed); // slowed only once it swings

        // Three rounds would expose compounding: with ratio 0.5 the speed must stay at 2 and not
        // go 2, 1, 0.5. It also stays slowed after the swing ends, until the scythe is put away.
        for (int swing = 0; swing < 3; swing++)
        {
            scythe.OnActionStarted(null);
            scythe.OnActionRan(null);
            Assert.Equal(2f, Walk.LinearSpeed);
            Farmer.EquippedTool = scythe; // taken up again while held: no compounding
        }

        Farmer.EquippedTool = null;
        Assert.Equal(4f, Walk.LinearSpeed);
        Assert.Equal(0f, Animator.GetFloat("AxeEquipped"));
        Assert.False(scythe.SceneObject.ActiveSelf);

        Walk.LinearSpeed = 5f; // say, an upgrade while it was put away
        Farmer.EquippedTool = scythe;
        scythe.OnActionStarted(null);
        // The normal speed is read afresh for this use: half of 5 is 2.5, and putting the scythe
        // away gives back 5 rather than the earlier 4.
        Assert.Equal(2.5f, Walk.LinearSpeed);
        Farmer.EquippedTool = null;
        Assert.Equal(5f, Walk.LinearSpeed);
        Assert.Equal(0, Log.ErrorCount);
    }
}
