using System.Collections;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;

namespace Hayfield.Engine.Tests.Physics;

/// <summary>
/// What a ball bouncing inside a tunnel of rings needs of physics: a ring laid across the tunnel's axis,
/// made of arc pieces with a gap; a kinematic ball whose bouncing child touches a piece on each landing.
/// </summary>
public sealed class RingPartTriggerTests : PhysicsFixture
{
    private const float Radius = 5f;

    /// <summary>Counts what the ball touched since the start of the current fixed step, and what it had touched at each step's end.</summary>
    private sealed class Contacts : Component, ITriggerEnterHandler
    {
        public readonly List<Collider> Touched = new();
        public readonly List<int> AfterEachStep = new();
        public int Enters;

        public void OnTriggerEnter(Collider other)
        {
            Enters++;
            if (!Touched.Contains(other)) Touched.Add(other);
        }

        protected internal override void FixedUpdate() => Touched.Clear();

        protected internal override void Start() => StartSequence(Watch());

        private IEnumerator Watch()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                AfterEachStep.Add(Touched.Count);
            }
        }
    }

    /// <summary>A ring across the z axis with the given arcs (its own degrees: 270 is straight down).</summary>
    private static ArcCollider Ring(string name, params (float From, float To)[] arcs)
    {
        var o = new SceneObject(name);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var arc = o.AddComponent<ArcCollider>();
        arc.InnerRadius = Radius - 0.4f;
        arc.OuterRadius = Radius + 0.6f;
        arc.Height = 1.3f;
        arc.IsTrigger = true;
        foreach (var (from, to) in arcs) arc.AddArc(from, to);
        return arc;
    }

    /// <summary>A ball resting on the inside of the tunnel at the bottom; its child bounces toward the axis.</summary>
    private static (Contacts Ball, Transform Bounce) Ball()
    {
        var root = new SceneObject("ball");
        root.Transform.Position = new Vector3(0, -Radius, 0);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var bounce = new SceneObject("bounce", root.Transform);
        var sphere = bounce.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0, 0.5f, 0);
        sphere.IsTrigger = true;
        return (root.AddComponent<Contacts>(), bounce.Transform);
    }

    [Fact]
    public void EachLandingOnAPieceIsANewTouch()
    {
        Ring("ring", (240, 300));
        var (ball, bounce) = Ball();
        float[] heights = { 0, 0.8f, 1.8f, 2.2f, 1.8f, 0.8f };
        int landings = 0;
        for (int bounceNo = 0; bounceNo < 5; bounceNo++)
        {
            foreach (float h in heights)
            {
                bounce.LocalPosition = new Vector3(0, h, 0);
                if (h == 0) landings++;
                Steps(1);
            }
        }
        Assert.Equal(5, landings);
        Assert.Equal(landings, ball.Enters);
    }

    [Fact]
    public void WhatTheBallTouchedIsForgottenAtTheNextStep()
    {
        var piece = Ring("piece", (240, 300));
        var (ball, bounce) = Ball();
        bounce.LocalPosition = new Vector3(0, 2.2f, 0);
        Steps(2);
        bounce.LocalPosition = Vector3.Zero;
        Steps(3);
        // Seen once, at the end of the step it came down in; the steps after start empty though it still rests there.
        Assert.Equal(new[] { 0, 0, 1, 0, 0 }, ball.AfterEachStep.TakeLast(5));
        Assert.Equal(1, ball.Enters);
        Assert.NotNull(piece);
    }

    [Fact]
    public void PiecesCoverTheCircleButTheGap()
    {
        // A piece across 0 degrees (ends past 360), two more, and a gap from 200 to 240.
        var ring = Ring("ring", (330, 400), (40, 200), (240, 330));
        Steps(1);
        var hits = new Collider[4];
        for (int d = 0; d < 360; d++)
        {
            float r = d * (MathF.PI / 180f);
            var local = new Vector3(MathF.Cos(r), 0, -MathF.Sin(r)) * Radius;
            var at = ring.Transform.TransformPoint(local);
            int n = Hayfield.Engine.Physics.Physics.OverlapSphere(at, 0.05f, hits);
            bool inGap = d > 200 && d < 240;
            Assert.True(inGap ? n == 0 : n == 1, $"{n} pieces at {d} degrees");
        }
        // The arc's own 270 degrees is straight down: where the ball rests.
        var down = ring.Transform.TransformPoint(new Vector3(0, 0, 1) * Radius);
        Assert.True(Vector3.Distance(down, new Vector3(0, -Radius, 0)) < 1e-3f, $"down is {down}");
    }
}
