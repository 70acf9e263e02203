/*
 * Builds the scene objects for trees, rocks, grass and wheat. The public properties make their
 * template on first read and keep it in a static field; a template pairs a name with a build
 * method that gives the root its tag, layer, kinematic body, look, collider and gameplay
 * component. Trees and plants also get a pivot and an animator from Graphics, with one grow
 * controller shared among them; rocks have neither. BuildTree draws on two further templates, made
 * through Fragments, for the pieces a tree sheds. The Tree, Rock and Plant components receive
 * their figures here.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.World;

namespace Hayfield.Content.Templates;

/// <summary>
/// What grows on the farm and is worked with tools: trees (axe), rocks (pickaxe), grass and wheat
/// (scythe). The numbers below are the designer's sheet for their toughness, yield and regrowth.
/// </summary>
public static class HarvestTemplates
{
    public const string TreeTag = "Tree";
    public const string RockTag = "Rock";
    public const string PlantTag = "Plant";

    // Trees: six chops each; a log a chop; back a chop every 4 s once left alone.
    public const int TreeHealth = 6;
    /// <summary>
    /// Kept equal to TreeHealth: 6 drops over 6 health is what makes it one log per chop, so change
    /// the two together.
    /// </summary>
    public const int TreeDrops = 6;
    /// <summary>
    /// With growAmount 1 in BuildTree, a stump needs six intervals to be whole again: 6 x 4 s = 24
    /// s.
    /// </summary>
    public const float TreeRegrowSeconds = 4f;

    // Rocks: three strikes break one into two stones; it mends after 6 s without a strike.
    public const int RockHealth = 3;
    public const int RockDrops = 2;
    public const float RockHealSeconds = 6f;

    // Grass and wheat: one cut each, one pickup; they grow back after a while.
    public const float GrassRegrowSeconds = 10f;
    public const float WheatRegrowSeconds = 14f;

    /// <summary>
    /// Shared by the trees and plants that Graphics builds, so a change to its clips or states
    /// shows on them all.
    /// </summary>
    private static AnimatorController? growController;

    private static Template<Tree>? tree;
    private static Template<Rock>? rock;
    private static Template<Plant>? grass;
    private static Template<Plant>? wheat;
    private static Template<TreeFractureGroup>? leafBurst;
    private static Template<TreeFractureGroup>? trunkBreak;

    public static Template<Tree> Tree => tree ??= new("Tree", BuildTree);

    public static Template<Rock> Rock => rock ??= new("Rock", BuildRock);

    public static Template<Plant> Grass => grass ??= new("Grass", root => BuildPlant(root, Props.GrassTuft, ResourceKinds.Grass, null, 0.7f, GrassRegrowSeconds));

    public static Template<Plant> Wheat => wheat ??= new("Wheat", root => BuildPlant(root, (p, n, h, c) => Props.WheatBunch(p, n, h, c), ResourceKinds.Wheat, ResourceKinds.GoldenWheat, 1.0f, WheatRegrowSeconds));

    /// <summary>An animator whose "Animate" trigger pops the graphics up from small (regrowth).</summary>
    private static AnimatorController GrowController()
    {
        // Scale runs 0.2, 1.15, 1, so the model overshoots by 15% before it settles. It ends on
        // the scale that Grown holds, which keeps the hand-over from jumping. The empty path
        // addresses the object that carries the Animator.
        var pop = new AnimationClip("Grow", 0.45f, loop: false)
            .Add("", AnimatedProperty.LocalScale, KeyInterpolation.Smooth,
                new Keyframe(0f, new Vector3(0.2f)), new Keyframe(0.7f, new Vector3(1.15f)), new Keyframe(1f, Vector3.One));
        var rest = new AnimationClip("Grown", 1f, loop: true).Add("", AnimatedProperty.LocalScale, Vector3.One);
        var c = new AnimatorController("Grow");
        c.AddTrigger("Animate");
        var layer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        layer.AddState("Grown", rest);
        // Grow falls back to Grown at its end, so a caller only fires the trigger and has nothing
        // to reset.
        layer.AddState("Grow", pop).AddTransition("Grown").AfterExitTime(1f);
        layer.DefaultState = "Grown";
        layer.AddAnyStateTransition("Grow").If("Animate");
        return c;
    }

    /// <summary>
    /// Graphics is nested under Pivot so that the grow clip's scale and anything done to the pivot
    /// act on separate transforms and don't overwrite each other.
    /// </summary>
    private static (Transform Pivot, Animator Graphics) Graphics(SceneObject root)
    {
        var pivot = new SceneObject("Pivot", root.Transform);
        var g = new SceneObject("Graphics", pivot.Transform);
        var animator = g.AddComponent<Animator>();
        animator.Controller = growController ??= GrowController();
        return (pivot.Transform, animator);
    }

    /// <summary>
    /// Kinematic, so gravity and knocks from fragments or tools don't move the object.
    /// </summary>
    private static Rigidbody StaticBody(SceneObject root)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    private static Tree BuildTree(SceneObject root)
    {
        root.Tag = TreeTag;
        root.Layer = Layers.ToolTarget;
        StaticBody(root);
        var (pivot, graphics) = Graphics(root);
        // The three looks become the entries of t.states below. The shadow hangs beside them and
        // belongs to no state, but it still scales with the grow clip.
        var full = Props.TreeCrown(graphics.Transform, "Full", 1f, Palette.Leaves);
        var bare = Props.TreeBare(graphics.Transform, "Bare", 1f);
        var stump = Props.Stump(graphics.Transform, "Stump", 1f);
        Part.Shape(graphics.Transform, "Shadow", MeshKind.Cylinder, Palette.Shadow, new Vector3(0, 0.01f, 0), new Vector3(2.2f, 0.01f, 2.2f)).Unlit = true;

        var colliders = new SceneObject("Colliders", root.Transform) { Layer = Layers.ToolTarget };
        var trunk = colliders.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.35f;
        trunk.Height = 2.4f;
        // Half the height, so the capsule stands on the ground; change it along with Height.
        trunk.Center = new Vector3(0, 1.2f, 0);

        var t = root.AddComponent<Tree>();
        t.maxHealth = TreeHealth;
        t.dropInfo = ResourceKinds.Wood;
        t.maxDropCount = TreeDrops;
        t.dropValue = 1;
        t.growAmount = 1;
        t.growInterval = TreeRegrowSeconds;
        t.pivot = pivot;
        t.graphics = graphics;
        t.colliders = colliders;
        // States run from high to low threshold: as shares of TreeHealth, 1, 0.5 and 0 mean 6, 3
        // and 0 chops left. A fracture group sits on the look being lost, leaves with the crown
        // and trunk chunks with the bare tree; the stump has nothing to shed.
        t.states.Add(new TreeState { graphics = full, healthThreshold = 1f, fractureGroup = (leafBurst ??= LeafBurst()).Prototype });
        t.states.Add(new TreeState { graphics = bare, healthThreshold = 0.5f, fractureGroup = (trunkBreak ??= TrunkBreak()).Prototype });
        t.states.Add(new TreeState { graphics = stump, healthThreshold = 0f });
        return t;
    }

    /// <summary>Leaves that fly off when the crown goes.</summary>
    private static Template<TreeFractureGroup> LeafBurst() => new("Leaf burst", root =>
        Fragments(root, 6, i => (new Vector3(MathF.Cos(i) * 0.8f, 2.2f + (i % 3) * 0.35f, MathF.Sin(i) * 0.8f), Palette.LeavesLight, MeshKind.Sphere, new Vector3(0.45f))));

    /// <summary>Chunks of trunk that tumble when the tree falls to a stump.</summary>
    private static Template<TreeFractureGroup> TrunkBreak() => new("Trunk break", root =>
        Fragments(root, 4, i => (new Vector3(0, 0.6f + i * 0.35f, 0), Palette.Bark, MeshKind.Cylinder, new Vector3(0.32f, 0.34f, 0.32f))));

    /// <summary>
    /// Makes a group of loose pieces, asking piece(i) for place, colour, mesh and size. Leaves use
    /// i as radians, so six of them stand about 57 degrees apart on a 0.8 circle at heights 2.2,
    /// 2.55 and 2.9, then the same again. The trunk stacks four chunks, 0.34 high, at 0.6, 0.95,
    /// 1.3 and 1.65.
    /// </summary>
    private static TreeFractureGroup Fragments(SceneObject root, int count, Func<int, (Vector3 Pos, Color Color, MeshKind Mesh, Vector3 Size)> piece)
    {
        var g = root.AddComponent<TreeFractureGroup>();
        g.timeout = 2.2f;
        g.force = 4f;
        g.torque = 8f;
        g.initialPoolSize = 4;
        for (int i = 0; i < count; i++)
        {
            var (pos, color, mesh, size) = piece(i);
            var o = new SceneObject($"Fragment {i}", root.Transform) { Layer = Layers.Fragment };
            o.Transform.LocalPosition = pos;
            Part.Shape(o.Transform, "Look", mesh, color, Vector3.Zero, size);
            // A sphere whatever the mesh, sized from X alone: 0.225 for a leaf, 0.16 for a trunk
            // chunk.
            o.AddComponent<SphereCollider>().Radius = size.X * 0.5f;
            var body = o.AddComponent<Rigidbody>();
            body.Bounciness = 0.3f;
            body.Friction = 0.6f;
            g.fractures.Add(body);
        }
        return g;
    }

    private static Rock BuildRock(SceneObject root)
    {
        root.Tag = RockTag;
        root.Layer = Layers.ToolTarget;
        StaticBody(root);
        Props.Rock(root.Transform, 1f);
        var c = root.AddComponent<SphereCollider>();
        c.Radius = 0.75f;
        // With radius 0.75 the sphere spans -0.35 to 1.15 in height, so its lower part lies below
        // ground.
        c.Center = new Vector3(0, 0.4f, 0);
        var r = root.AddComponent<Rock>();
        r.maxHealth = RockHealth;
        r.dropInfo = ResourceKinds.Stone;
        r.dropCount = RockDrops;
        r.dropValue = 1;
        r.timeout = RockHealSeconds;
        return r;
    }

    /// <summary>
    /// Shared by grass and wheat. The model function draws the grown look, while comparing drop
    /// with ResourceKinds.Grass picks the colours, so any other drop is coloured as wheat over
    /// soil.
    /// </summary>
    private static Plant BuildPlant(SceneObject root, Func<Transform, string, float, Color, SceneObject> model, Game.Resources.ResourceInfo drop, Game.Resources.ResourceInfo? gold, float height, float regrow)
    {
        root.Tag = PlantTag;
        root.Layer = Layers.ToolTarget;
        StaticBody(root);
        var (pivot, graphics) = Graphics(root);
        var color = drop == ResourceKinds.Grass ? Palette.Grass : Palette.Wheat;
        var grown = model(graphics.Transform, "Grown", height, color);
        var stubble = Props.Stubble(graphics.Transform, "Stubble", drop == ResourceKinds.Grass ? Palette.GrassDark : Palette.Soil);

        var colliders = new SceneObject("Colliders", root.Transform) { Layer = Layers.ToolTarget };
        var c = colliders.AddComponent<SphereCollider>();
        c.Radius = 0.4f;
        c.Center = new Vector3(0, 0.3f, 0);
        // A trigger reports overlap without blocking, so things can pass through the plant.
        c.IsTrigger = true;

        var p = root.AddComponent<Plant>();
        p.maxHealth = 1;
        p.dropInfo = drop;
        // Grass passes null for gold and so gives its ordinary drop in both cases.
        p.goldDropInfo = gold ?? drop;
        p.maxDropCount = 1;
        p.dropValue = 1;
        // Health is 1, so a single growth step restores the plant and regrow is the whole wait.
        p.growAmount = 1;
        p.growInterval = regrow;
        p.pivot = pivot;
        p.graphics = graphics;
        p.colliders = colliders;
        p.states.Add(new PlantState { graphics = grown, healthThreshold = 1f, scaleRange = new Vector2(0.7f, 1f) });
        p.states.Add(new PlantState { graphics = stubble, healthThreshold = 0f });
        return p;
    }
}
