/*
 * Builds a stage with a hammering figure, a dropped ball, a patrolling walker and a thrower of
 * icons, which run side by side without calling one another. Build lays the floor and then calls
 * one builder for each exhibit; the components in the lower half keep them going afterwards.
 * Builders add a component first and fill its public fields next, so the components rely on Start
 * and Update running only after that. The figure is driven by its looping clip, whose event calls
 * ImpactSparks, while the others work from Update with timers or the agent's arrival.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Physics;

namespace Hayfield.Content.Scenes;

/// <summary>
/// A stage that shows the machinery working together: a figure swinging an arm (sparks at the moment of
/// impact), a ball bouncing, a walker going round an obstacle, icons flying to a corner.
/// </summary>
public static class MachineryScene
{
    public const string Name = "machinery";

    public static void Build(Scene scene)
    {
        _ = scene;
        Common.Managers();
        Common.Sun();
        var hud = Common.Hud("Machinery");
        Templates.DebugPanelTemplate.Build(hud.Transform);
        // At height 12 and pitched 45 degrees, the centre of the view meets the ground 12 units
        // ahead, at z = 1, close to the middle of the exhibits.
        Common.MainCamera(new Vector3(0, 12, -11), new Vector3(45, 0, 0), 55);

        var ground = new SceneObject("Ground");
        // The slab is 0.5 thick and centred at -0.25, so its top lies at y = 0, the height the
        // exhibits are placed from. Mesh, collider and walkable area share the 24 by 24 footprint;
        // change them together.
        ground.Transform.Position = new Vector3(0, -0.25f, 0);
        Part.Box(ground.Transform, "Turf", Palette.Meadow, Vector3.Zero, new Vector3(24, 0.5f, 24));
        ground.AddComponent<BoxCollider>().Size = new Vector3(24, 0.5f, 24);
        var walkable = new SceneObject("Walkable");
        walkable.AddComponent<NavGround>().Size = new Vector2(24, 24);

        Figure(new Vector3(-2.5f, 0, 0));
        Ball(new Vector3(2.5f, 6, 0));
        // The obstacle stands halfway along the straight line from x = -5 to x = 5 at z = 6, so
        // the walker can't reach its goal without a detour.
        Walker(new Vector3(-5, 0, 6), new Vector3(5, 0, 6), new Vector3(0, 0, 6));
        new SceneObject("Icon thrower").AddComponent<IconThrower>().from = new Vector3(2.5f, 0.5f, 0);
    }

    private static void Figure(Vector3 at)
    {
        var root = new SceneObject("Figure");
        root.Transform.Position = at;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.15f);
        var (hand, _) = FarmerModel.Build(root.Transform, FarmerModel.Farmer);
        Part.Cylinder(hand, "Hammer", Palette.Handle, new Vector3(0, 0, 0.25f), 0.08f, 0.6f, new Vector3(90, 0, 0));
        Part.Box(hand, "Head", Palette.Metal, new Vector3(0, 0, 0.55f), new Vector3(0.3f, 0.2f, 0.2f));

        // The arm goes to -160 degrees in 0.35 s, then covers 140 degrees in the next 0.15 s,
        // which makes the blow quick. The event at 0.5 s falls on the key where the blow ends;
        // move both together. The last keys equal the first ones, so the pose matches when the 1.2
        // s loop restarts.
        var swing = new AnimationClip("Swing", 1.2f, loop: true)
            .Add(FarmerModel.ArmR, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
                new Keyframe(0f, new Vector3(0, 0, 0)),
                new Keyframe(0.35f, new Vector3(-160, 0, 0)),
                new Keyframe(0.5f, new Vector3(-20, 0, 0)),
                new Keyframe(1f, new Vector3(0, 0, 0)))
            .Add(FarmerModel.Spine, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.35f, new Vector3(-8, 10, 0)),
                new Keyframe(0.5f, new Vector3(12, -5, 0)),
                new Keyframe(1f, Vector3.Zero))
            .AddEvent(0.5f, nameof(ImpactSparks.Impact));
        var controller = new AnimatorController("Figure");
        controller.AddLayer("Base", 1f, AnimatorLayerBlending.Override).AddState("Swing", swing);
        root.AddComponent<Animator>().Controller = controller;

        // Parented to the hand at the same 0.55 offset as the hammer's head, so a burst starts
        // wherever the head is at that moment.
        var sparks = new SceneObject("Sparks", hand);
        sparks.Transform.LocalPosition = new Vector3(0, 0, 0.55f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // Nothing plays on enabling; particles come from the Emit call in ImpactSparks.Impact.
        ps.PlayOnEnable = false;
        ps.StartColor = Palette.Spot;
        ps.ColorOverLife = Palette.Accent.WithAlpha(0.2f);
        ps.StartSpeed = new FloatRange(2f, 4.5f);
        ps.StartSize = new FloatRange(0.06f, 0.14f);
        ps.Lifetime = new FloatRange(0.35f, 0.7f);
        ps.GravityModifier = 1f;
        // The clip's event holds only a method name, so the component with that method sits on the
        // same object as the Animator.
        root.AddComponent<ImpactSparks>().sparks = ps;
    }

    private static void Ball(Vector3 at)
    {
        var ball = new SceneObject("Ball");
        ball.Transform.Position = at;
        Part.Sphere(ball.Transform, "Skin", Palette.Shirt, Vector3.Zero, 0.8f).BlobShadow = true;
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = ball.AddComponent<Rigidbody>();
        body.Bounciness = 0.7f;
        body.Friction = 0.3f;
        ball.AddComponent<BallDropper>().dropFrom = at;
    }

    private static void Walker(Vector3 a, Vector3 b, Vector3 obstacleAt)
    {
        var post = new SceneObject("Obstacle");
        post.Transform.Position = obstacleAt;
        Part.Box(post.Transform, "Crate", Palette.Wood, new Vector3(0, 0.75f, 0), new Vector3(2.5f, 1.5f, 2.5f));
        // Same 2.5 by 2.5 footprint as the crate, so the detour fits what is seen.
        post.AddComponent<NavObstacle>().Size = new Vector2(2.5f, 2.5f);

        var walker = new SceneObject("Walker");
        walker.Transform.Position = a;
        Part.Capsule(walker.Transform, "Body", Palette.Overalls, new Vector3(0, 0.9f, 0), 0.7f, 1.8f).BlobShadow = true;
        Part.Sphere(walker.Transform, "Eye", Palette.White, new Vector3(0, 1.4f, 0.3f), 0.2f);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Speed = 3.5f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 360f;
        var patrol = walker.AddComponent<Patrol>();
        // The far end comes first because the walker already stands at a.
        patrol.points = new[] { b, a };
    }

}

/// <summary>Throws sparks from the hammer when the swing lands (called by the clip's event).</summary>
public sealed class ImpactSparks : Component
{
    public ParticleSystem? sparks;

    public int Impacts { get; private set; }

    public void Impact()
    {
        // Counts landed blows even when no particle system is assigned.
        Impacts++;
        sparks?.Emit(24);
    }
}

/// <summary>Drops the ball again from its start every few seconds.</summary>
public sealed class BallDropper : Component
{
    public Vector3 dropFrom;
    public float every = 6f;
    private float timer;

    /// <summary>
    /// Fires on the first frame at or past the interval and restarts from zero, so the overshoot
    /// isn't carried into the next wait.
    /// </summary>
    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < every) return;
        timer = 0;
        var body = SceneObject.GetComponent<Rigidbody>();
        Transform.Position = dropFrom;
        if (body is not null)
        {
            // Without this the ball would start its new fall with the speed it had before the
            // move. The wake-up matters when the body has come to rest and gone to sleep.
            body.Velocity = Vector3.Zero;
            body.WakeUp();
        }
    }
}

/// <summary>Walks an agent between points, turning back on arrival.</summary>
public sealed class Patrol : Component
{
    public Vector3[] points = Array.Empty<Vector3>();
    private int next;
    private NavMeshAgent? agent;

    protected override void Start()
    {
        agent = SceneObject.GetComponent<NavMeshAgent>();
        if (agent is not null && points.Length > 0) agent.SetDestination(points[0]);
    }

    protected override void Update()
    {
        // The empty check also protects the modulo below, which would divide by zero.
        if (agent is null || points.Length == 0 || !agent.HasArrived) return;
        // With two points, next runs 0, 1, 0, so the walker shuttles; with more it goes round the
        // array in order.
        next = (next + 1) % points.Length;
        agent.SetDestination(points[next]);
    }
}

/// <summary>Sends a resource icon from a point in the world to the top-right corner, again and again.</summary>
public sealed class IconThrower : Component
{
    private static readonly Game.Resources.ResourceInfo[] Kinds = { ResourceKinds.Coin, ResourceKinds.Wood, ResourceKinds.Stone, ResourceKinds.Wheat };

    public Vector3 from;
    public float every = 0.35f;
    private float timer;
    private int next;

    public int Arrived { get; private set; }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < every) return;
        timer = 0;
        // Takes the kinds in turn: counts 0 to 3 give coin, wood, stone, wheat, and 4 wraps to
        // coin.
        var kind = Kinds[next++ % Kinds.Length];
        // Arrived rises in the callback, not at the throw, so it trails the number thrown while
        // icons are in flight.
        UiTemplates.FlyingResource.Prototype.Create(kind, from, new Vector2(0.9f, 0.93f), () => Arrived++);
    }
}
