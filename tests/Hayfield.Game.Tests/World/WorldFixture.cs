/*
 * Gives world tests a small scene to derive from and builders for the plants, trees and rocks they
 * harvest. Constructing a WorldTest empties two static logs, then builds a game manager and four
 * resource kinds. The kinds' pickups write to one log when a drop is created, and fracture groups
 * write to the other when they are enabled, so a test acts on a built object and then reads the
 * logs. Plants and trees are assembled on an inactive root that is switched on last, once their
 * fields are filled.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Frame;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.World;

/// <summary>A resource pickup that notes every drop made from its template.</summary>
public sealed class NotedPickup : ResourcePickup
{
    /// <summary>
    /// Static because drops are created by game code that has no reference to the test. WorldTest's
    /// constructor empties it, so tests that share it must not run at the same time.
    /// </summary>
    public static readonly List<(string Kind, Vector3 Position, int Value, float Radius)> Drops = new();

    public override ResourcePickup Create(Vector3 startPosition, int value, float radius)
    {
        // Logged before the base call, with the arguments exactly as the caller passed them. A
        // pickup with no resource info is logged under an empty kind instead of throwing.
        Drops.Add((resourceInfo?.Id ?? "", startPosition, value, radius));
        return base.Create(startPosition, value, radius);
    }
}

/// <summary>A fracture group that notes the order in which groups are thrown off.</summary>
public sealed class NotedFractureGroup : TreeFractureGroup
{
    /// <summary>
    /// Holds labels in the order the groups were enabled. It is emptied along with the drops.
    /// </summary>
    public static readonly List<string> Thrown = new();
    public string label = "";

    protected override void OnEnable()
    {
        // Being enabled is what counts as being thrown, so a group enabled twice appears twice.
        Thrown.Add(label);
        base.OnEnable();
    }
}

/// <summary>A scene with a game manager, resource kinds whose pickups note their drops, and builders.</summary>
public abstract class WorldTest : EngineTest
{
    protected WorldTest()
    {
        // Both logs outlive a test instance, so they are emptied before anything in the new scene
        // can write to them.
        NotedPickup.Drops.Clear();
        NotedFractureGroup.Thrown.Clear();
        Build<GameManager>(name: "GameManager");
        Wood = Kind("wood");
        Grass = Kind("grass");
        GoldGrass = Kind("goldgrass");
        Stone = Kind("stone");
    }

    protected ResourceInfo Wood { get; }
    protected ResourceInfo Grass { get; }
    protected ResourceInfo GoldGrass { get; }
    protected ResourceInfo Stone { get; }

    protected static List<(string Kind, Vector3 Position, int Value, float Radius)> Drops => NotedPickup.Drops;

    /// <summary>
    /// Counts drops and not their worth: three wood drops of value 2 give 3. The id must match
    /// exactly.
    /// </summary>
    protected static int DropCount(string kind)
    {
        int n = 0;
        for (int i = 0; i < Drops.Count; i++) if (Drops[i].Kind == kind) n++;
        return n;
    }

    /// <summary>
    /// The info and its pickup point at each other, so the info is created first, captured by the
    /// template's builder, and only then given the prototype as its prefab.
    /// </summary>
    private static ResourceInfo Kind(string id)
    {
        var info = new ResourceInfo { id = id };
        var template = new Template<NotedPickup>(id + " pickup", root =>
        {
            var trigger = root.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            var p = root.AddComponent<NotedPickup>();
            p.resourceInfo = info;
            p.triggerCollider = trigger;
            return p;
        });
        info.pickupPrefab = template.Prototype;
        return info;
    }

    /// <summary>
    /// Declares the parameters by name and one Idle state on one layer. Plants and trees share this
    /// set, so a parameter that either of them needs belongs here.
    /// </summary>
    protected static AnimatorController Controller()
    {
        var c = new AnimatorController("Harvest");
        c.AddTrigger("Animate");
        c.AddFloat("AxeEquipped");
        c.AddTrigger("Chop");
        c.AddTrigger("Action_Cancel");
        c.AddBool("Running");
        c.AddFloat("RunSpeed");
        c.AddLayer("Base").AddState("Idle", null);
        return c;
    }

    /// <summary>Plant parts: a kinematic body at the root, a pivot with the animated graphics, one object per state, colliders.</summary>
    protected Plant BuildPlant(SceneObject root, (float Threshold, Vector2 Scale)[] states, int colliderCount = 1)
    {
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var pivot = new SceneObject("Pivot", root.Transform);
        var graphics = new SceneObject("Graphics", pivot.Transform).AddComponent<Animator>();
        graphics.Controller = Controller();
        var colliders = new SceneObject("Colliders", root.Transform);
        for (int i = 0; i < colliderCount; i++)
        {
            var c = new SceneObject("Collider" + i, colliders.Transform).AddComponent<SphereCollider>();
            c.Radius = 0.3f;
            // Neighbours sit 0.1 apart with a radius of 0.3, so they overlap: three colliders
            // stand at x = 0, 0.1 and 0.2.
            c.Transform.LocalPosition = new Vector3(0.1f * i, 0.2f, 0);
        }
        var plant = root.AddComponent<Plant>();
        plant.maxHealth = 10;
        plant.maxDropCount = 5;
        plant.dropValue = 2;
        plant.dropInfo = Grass;
        plant.goldDropInfo = GoldGrass;
        plant.growAmount = 3;
        plant.growInterval = 2f;
        plant.pivot = pivot.Transform;
        plant.graphics = graphics;
        plant.colliders = colliders;
        for (int i = 0; i < states.Length; i++)
        {
            var look = new SceneObject("State" + i, graphics.Transform);
            // States keep the order of the array, and each gets its own object under the animated
            // graphics, named State0, State1 and so on.
            plant.states.Add(new PlantState { graphics = look, healthThreshold = states[i].Threshold, scaleRange = states[i].Scale });
        }
        return plant;
    }

    /// <summary>
    /// Thresholds run from high to low and end at 0, and the scale ranges shrink along with them.
    /// </summary>
    protected static readonly (float, Vector2)[] GrassStates =
    [
        (1f, new Vector2(0.5f, 1f)),
        (0.5f, new Vector2(0.2f, 0.6f)),
        (0f, new Vector2(0.1f, 0.3f)),
    ];

    /// <summary>
    /// Null states mean GrassStates. The setup callback runs after every default is set and before
    /// the root is activated, so it can override any field the plant starts with.
    /// </summary>
    protected Plant MakePlant(Vector3 position = default, int colliderCount = 1, (float, Vector2)[]? states = null, Action<Plant>? setup = null)
    {
        var root = new SceneObject("Plant");
        root.SetActive(false);
        root.Transform.Position = position;
        var plant = BuildPlant(root, states ?? GrassStates, colliderCount);
        setup?.Invoke(plant);
        root.SetActive(true);
        return plant;
    }

    /// <summary>
    /// The label is both part of the template's name and what the group writes to the log, so a
    /// test can tell which state's fragments were thrown.
    /// </summary>
    protected static Template<NotedFractureGroup> FractureTemplate(string label, int fragments = 2) =>
        new("Fragments " + label, root =>
        {
            var g = root.AddComponent<NotedFractureGroup>();
            g.label = label;
            g.timeout = 1f;
            g.force = 4f;
            g.torque = 2f;
            for (int i = 0; i < fragments; i++)
            {
                var piece = new SceneObject("Piece" + i, root.Transform);
                // Each piece gets a pose of its own: piece 0 at (0, 1, 0.5) turned 0.3 radians
                // about X, piece 1 at (1, 2, 0.5) turned 0.6.
                piece.Transform.LocalPosition = new Vector3(i, 1f + i, 0.5f);
                piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f * (i + 1));
                piece.AddComponent<SphereCollider>().Radius = 0.2f;
                g.fractures.Add(piece.AddComponent<Rigidbody>());
            }
            return g;
        });

    /// <summary>A tree whose states are (threshold, fragments label or none), with a body and one collider.</summary>
    protected Tree MakeTree(Vector3 position, params (float Threshold, string? Fragments)[] states)
    {
        var root = new SceneObject("Tree");
        root.SetActive(false);
        root.Transform.Position = position;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var pivot = new SceneObject("Pivot", root.Transform);
        var graphics = new SceneObject("Graphics", pivot.Transform).AddComponent<Animator>();
        graphics.Controller = Controller();
        var colliders = new SceneObject("Colliders", root.Transform);
        new SceneObject("Trunk", colliders.Transform).AddComponent<SphereCollider>().Radius = 0.4f;
        var tree = root.AddComponent<Tree>();
        tree.maxHealth = 10;
        tree.maxDropCount = 5;
        tree.dropValue = 1;
        tree.dropInfo = Wood;
        tree.growAmount = 5;
        tree.growInterval = 2f;
        tree.pivot = pivot.Transform;
        tree.graphics = graphics;
        tree.colliders = colliders;
        // With no states given, the tree gets two, at thresholds 1 and 0, neither with fragments.
        if (states.Length == 0) states = [(1f, null), (0f, null)];
        for (int i = 0; i < states.Length; i++)
        {
            var look = new SceneObject("State" + i, graphics.Transform);
            // A null label leaves the state without a fracture group; any other label gets a
            // template of its own.
            var fragments = states[i].Fragments is { } label ? FractureTemplate(label).Prototype : null;
            tree.states.Add(new TreeState { graphics = look, healthThreshold = states[i].Threshold, fractureGroup = fragments });
        }
        root.SetActive(true);
        return tree;
    }

    /// <summary>
    /// The optional arguments cover what tests vary; drop value, collider size and the stone kind
    /// are fixed here.
    /// </summary>
    protected Rock MakeRock(Vector3 position, int maxHealth = 10, int dropCount = 3, float timeout = 2f)
    {
        return Build<Rock>(r =>
        {
            r.Transform.Position = position;
            r.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
            r.SceneObject.AddComponent<SphereCollider>().Radius = 0.5f;
            r.maxHealth = maxHealth;
            r.dropCount = dropCount;
            r.dropValue = 4;
            r.dropInfo = Stone;
            r.timeout = timeout;
        }, "Rock");
    }
}
