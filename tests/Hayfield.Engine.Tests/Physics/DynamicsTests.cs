/*
 * Runs rigid bodies through short scripted scenes and checks where they end up, how fast they move
 * and whether they sleep. A test builds colliders with the fixture's helpers, adds bodies, sets
 * velocities or forces, advances the fixed clock with Steps and then reads transforms and bodies
 * back. The scenes live in the engine's static world, which the fixture's constructor resets
 * before a test. Expected values follow from the shapes' sizes and the 0.02 s step, so changing Dt
 * or a helper's geometry shifts the numbers below.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;

namespace Hayfield.Engine.Tests.Physics;

public sealed class DynamicsTests : PhysicsFixture
{
    /// <summary>
    /// The centre sits half a thickness below zero, so the top face is at y = 0 for any thickness:
    /// 0.05 puts the centre at -0.025. Tests can then read a body's height as its clearance above
    /// the ground.
    /// </summary>
    private static BoxCollider Ground(float thickness = 1) => Box(new Vector3(0, -thickness / 2, 0), new Vector3(40, thickness, 40), name: "ground");

    [Fact]
    public void Dropped_ball_bounces_then_rests_on_top()
    {
        Ground();
        var ball = Sphere(new Vector3(0, 5, 0), 0.5f, name: "ball");
        var rb = Body(ball);
        rb.Bounciness = 0.6f;
        var rec = ball.SceneObject.AddComponent<Recorder>();
        float lowest = float.MaxValue;
        bool wentUpAgain = false;
        float prevVy = 0;
        // Stepping one at a time catches the lowest point and the turn at impact, which the final
        // state no longer shows. A bounce counts when one step turns a fall faster than 1 into a
        // rise faster than 1, so small jitter at rest does not pass for one.
        for (int i = 0; i < 400; i++)
        {
            Steps(1);
            float y = ball.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            if (prevVy < -1 && rb.Velocity.Y > 1) wentUpAgain = true;
            prevVy = rb.Velocity.Y;
        }
        Assert.True(wentUpAgain, "the ball should bounce");
        // The centre rests one radius, 0.5, above the ground; 0.03 is the sinking allowed on
        // impact.
        Assert.True(lowest >= 0.5f - 0.03f, $"sank to {lowest}");
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);
        Assert.True(rb.IsSleeping);
        // A second enter can only come after the contact broke, so this also proves that the ball
        // left the ground and landed again.
        Assert.True(rec.Collisions >= 2);
        Assert.Equal("ground", rec.LastCollision.Collider.SceneObject.Name);
        QueryTests.AssertNear(Vector3.UnitY, rec.LastCollision.Normal, 0.01f);
    }

    [Theory]
    [InlineData(50f, 0.05f, 0.1f)]
    [InlineData(60f, 0.02f, 0.05f)]
    [InlineData(60f, 0.1f, 0.02f)]
    public void Fast_projectile_does_not_pass_a_thin_wall(float speed, float radius, float thickness)
    {
        // At 50 units a second a step covers 1 unit, ten times this wall's thickness of 0.1, so
        // checking for overlap only at the end of a step could miss it. Thirty steps would carry
        // the free shot to z = 30, well past the wall at 10.
        Box(new Vector3(0, 0, 10), new Vector3(6, 6, thickness), name: "wall");
        var shot = Sphere(Vector3.Zero, radius, name: "shot");
        var rb = Body(shot);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, speed);
        Steps(30);
        Assert.True(shot.Transform.Position.Z < 10, $"passed through: z = {shot.Transform.Position.Z}");
    }

    [Fact]
    public void Fast_falling_box_fragment_stays_above_thin_ground()
    {
        Ground(0.05f);
        var frag = Box(new Vector3(0.2f, 3, 0), new Vector3(0.3f, 0.2f, 0.4f), name: "frag");
        frag.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.2f);
        var rb = Body(frag);
        // A fall of 60 covers 1.2 units a step against ground 0.05 thick, and the tilt and spin
        // let a corner arrive first.
        rb.Velocity = new Vector3(1, -60, 0);
        rb.AngularVelocity = new Vector3(3, 1, 0);
        rb.Bounciness = 0.2f;
        for (int i = 0; i < 300; i++)
        {
            Steps(1);
            Assert.True(frag.Transform.Position.Y > 0, $"below ground at step {i}: {frag.Transform.Position.Y}");
        }
        // The upper limit shows that the box came down: half its diagonal is about 0.27, so it
        // lies below 0.4 in any pose.
        Assert.True(frag.Transform.Position.Y < 0.4f);
    }

    [Theory]
    [InlineData(180f, true)]  // above the gap: falls through
    [InlineData(0f, false)]   // above the arc: lands on it
    public void Ball_falls_through_a_ring_gap_but_not_through_an_arc(float angleDeg, bool fallsThrough)
    {
        var ring = new SceneObject("ring");
        var arc = ring.AddComponent<ArcCollider>();
        arc.InnerRadius = 1;
        arc.OuterRadius = 3;
        arc.Height = 0.3f;
        arc.AddArc(-120, 120);
        float a = angleDeg * MathF.PI / 180;
        // Arc angles run from +X towards -Z, hence the negated sine. The ball starts at radius 2,
        // midway between the rims: 0 degrees gives (2, 3, 0) over the arc, 180 gives x = -2 over
        // the gap between 120 and 240.
        var ball = Sphere(new Vector3(2 * MathF.Cos(a), 3, -2 * MathF.Sin(a)), 0.3f, name: "ball");
        var rb = Body(ball);
        rb.Bounciness = 0.3f;
        Steps(150);
        float y = ball.Transform.Position.Y;
        if (fallsThrough) Assert.True(y < -2, $"y = {y}");
        else Assert.InRange(y, 0.42f, 0.48f);
    }

    [Fact]
    public void Spinning_ring_drops_the_ball_when_the_gap_comes_round()
    {
        var ring = new SceneObject("ring");
        var arc = ring.AddComponent<ArcCollider>();
        arc.InnerRadius = 1;
        arc.OuterRadius = 3;
        arc.Height = 0.3f;
        arc.AddArc(-120, 120);
        var ringBody = ring.AddComponent<Rigidbody>();
        ringBody.IsKinematic = true;
        var ball = Sphere(new Vector3(2, 1, 0), 0.3f, name: "ball");
        Body(ball).Friction = 0; // so the turning ring slides under it rather than carrying it along
        Steps(60);
        Assert.InRange(ball.Transform.Position.Y, 0.42f, 0.48f);
        for (int i = 0; i < 100; i++)
        {
            // The angle is absolute and grows 2 degrees a step, so the gap's edge reaches the ball
            // after about 60 steps, at 120 degrees. The remaining 40 steps, 0.8 s, leave time to
            // fall below -1.
            ringBody.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i + 1) * 2 * MathF.PI / 180));
            Steps(1);
        }
        Assert.True(ball.Transform.Position.Y < -1, $"y = {ball.Transform.Position.Y}");
    }

    [Fact]
    public void Sleeping_body_wakes_when_its_support_goes()
    {
        var ground = Ground();
        var ball = Sphere(new Vector3(0, 1, 0), 0.5f);
        var rb = Body(ball);
        Steps(100);
        Assert.True(rb.IsSleeping);
        // The ball itself is not touched, so losing its support has to wake it. Twenty steps, 0.4
        // s, drop it about 0.78 from its resting height of 0.5.
        ground.SceneObject.SetActive(false);
        Steps(20);
        Assert.False(rb.IsSleeping);
        Assert.True(ball.Transform.Position.Y < 0);
    }

    /// <summary>
    /// With a mass of 2, an impulse of 2 gives a speed of 1, while VelocityChange ignores the mass.
    /// Acceleration ignores it too but is scaled by the step: 100 * 0.02 = 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 100f, 1f)]       // 100 N * 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 100f, 2f)]
    public void Force_modes_change_velocity(ForceMode mode, float amount, float expectedSpeed)
    {
        var s = Sphere(Vector3.Zero, 0.5f);
        var rb = Body(s);
        rb.UseGravity = false;
        rb.Mass = 2;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3); // continuous forces last one step
    }

    [Fact]
    public void Dynamic_bodies_push_each_other_apart()
    {
        var a = Sphere(new Vector3(-2, 0, 0), 0.5f);
        var b = Sphere(new Vector3(2, 0, 0), 0.5f);
        var ra = Body(a);
        var rbb = Body(b);
        ra.UseGravity = rbb.UseGravity = false;
        ra.Velocity = new Vector3(3, 0, 0);
        rbb.Velocity = new Vector3(-3, 0, 0);
        Steps(60);
        // Two radii of 0.5 keep the centres 1 apart, less 0.01 of tolerance. The spheres close at
        // 6 units a second and meet after about 25 of the 60 steps.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 0.99f);
        Assert.True(ra.Velocity.X <= 0 && rbb.Velocity.X >= 0);
    }

    [Fact]
    public void Short_simulation_is_deterministic()
    {
        static string Run()
        {
            // Both runs must start from an empty world with the same step, or bodies left from the
            // first would disturb the second.
            Runtime.Reset();
            Time.FixedDeltaTime = Dt;
            Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                var c = i % 2 == 0
                    ? (Collider)Sphere(new Vector3(i * 0.37f - 2, 2 + i * 0.6f, (i % 3) * 0.3f), 0.3f)
                    : Box(new Vector3(i * 0.37f - 2, 2 + i * 0.6f, (i % 3) * 0.3f), new Vector3(0.4f, 0.3f, 0.5f));
                var rb = Body(c);
                rb.Bounciness = 0.4f;
                rb.Velocity = new Vector3(i % 4 - 1.5f, 0, 1 - i % 3);
                rb.AngularVelocity = new Vector3(i, 0, 1);
                bodies.Add(rb);
            }
            Steps(120);
            // The R format round-trips a float, so comparing the strings compares exact values,
            // with no tolerance.
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R},{b.Transform.Rotation.W:R}"));
        }
        string first = Run();
        Assert.Equal(first, Run());
        // Two runs that both ended in NaN would give equal strings, so this is checked apart.
        Assert.DoesNotContain("NaN", first);
    }

    [Fact]
    public void Kinematic_move_position_happens_at_the_fixed_step()
    {
        var s = Sphere(Vector3.Zero, 0.5f);
        var rb = Body(s, kinematic: true);
        Steps(1);
        rb.MovePosition(new Vector3(1, 0, 0));
        // MovePosition only stores the target; the transform changes in the next fixed step. The
        // body's velocity then reports the move: 1 unit in 0.02 s is 50.
        Assert.Equal(Vector3.Zero, s.Transform.Position);
        Steps(1);
        Assert.Equal(new Vector3(1, 0, 0), s.Transform.Position);
        Assert.Equal(50f, rb.Velocity.X, 2);
    }
}
