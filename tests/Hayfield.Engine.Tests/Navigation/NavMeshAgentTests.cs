/*
 * Checks how a NavMeshAgent plans, walks, slides and stops on ground and obstacles that NavFixture
 * helpers put into the static Runtime. The walking tests set a destination and then advance the
 * whole engine with Runtime.Step(Dt), reading the agent's transform after each frame, while the
 * Move and Warp tests call the agent directly and step nothing. Since Runtime is shared by all the
 * tests here, it has to be reset before a scene is built. The last tests compare two runs of one
 * seeded scene and measure what the steps allocate.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using static Hayfield.Engine.Tests.Navigation.NavFixture;

namespace Hayfield.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so this runs before every
    /// case. Without it, grounds and agents from an earlier case would still be in the static
    /// Runtime.
    /// </summary>
    public NavMeshAgentTests() => Runtime.Reset();

    /// <summary>Turns a ground on from Update at a given frame, as an unlocked tile does.</summary>
    private sealed class UnlockAt : Component
    {
        public int Frame;
        public NavGround? Tile;

        protected internal override void Update()
        {
            // The frame must match exactly, so the ground is switched on in the middle of that one
            // step, during Update. The test that uses this relies on navigation picking up the
            // change later in the same step.
            if (Time.FrameCount == Frame && Tile is not null) Tile.Enabled = true;
        }
    }

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(1.5f, 4f)]
    [InlineData(0.3f, 9f)]
    public void An_agent_walks_around_an_obstacle_and_arrives_exactly(float stopping, float speed)
    {
        Ground(0, 0, 0, 20, 20);
        // The wall covers x -1..1 and z -6..6 on ground that ends at z -10 and 10, so it blocks
        // the straight line but leaves a gap of 4 at both ends.
        var wall = Box(0, 0, 2, 12);
        var agent = Agent(new Vector3(-6, 0, 1), speed, stopping);
        var target = new Vector3(6, 0, -1);
        Assert.False(agent.HasArrived);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(target, agent.Destination);
        Assert.False(agent.HasArrived);

        var last = agent.Transform.Position;
        float maxStep = 0;
        // The predicate doubles as a per-frame check: surface, wall clearance and step length are
        // tested after each step, so a short cut through the wall fails even if the agent ends up
        // in the right place.
        int frames = StepUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.True(NavSurface.IsWalkable(p), $"{p} left the surface");
            Assert.True(DistanceToFootprint(wall, p) > 0, $"{p} is inside the wall");
            maxStep = MathF.Max(maxStep, Vector3.Distance(p, last));
            last = p;
            return agent.HasArrived;
        }, 2000);

        Assert.True(frames > 0, "the agent never arrived");
        Assert.True(maxStep <= speed * Dt + 1e-4f, "never faster than its speed");
        Assert.Equal(stopping, agent.RemainingDistance, 3);
        // Without a stopping distance the position must equal the target exactly. With 1.5, the
        // straight-line distance may lie between 0.75 and 1.501, a looser test than the three
        // decimals asked of RemainingDistance above.
        if (stopping == 0) Assert.Equal(target, agent.Transform.Position);
        else Assert.InRange(Vector3.Distance(agent.Transform.Position, target), stopping * 0.5f, stopping + 1e-3f);
        // It stays arrived and still.
        var rest = agent.Transform.Position;
        Runtime.Step(Dt);
        Assert.True(agent.HasArrived);
        Assert.Equal(rest, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // It walked around: the straight line is 12.2 long.
        Assert.True(frames * Dt * speed > 13f);
    }

    [Fact]
    public void Acceleration_limits_the_start_and_the_facing_turns_toward_the_way()
    {
        Ground(0, 0, 0, 20, 20);
        var agent = Agent(new Vector3(0, 0, 0), speed: 4);
        agent.Acceleration = 2;
        agent.AngularSpeed = 90;
        agent.SetDestination(new Vector3(8, 0, 0));   // due +X; the agent faces +Z
        Runtime.Step(Dt);
        // From rest, one frame adds at most 2 * Dt of speed, and moving at that speed for the
        // frame covers at most 2 * Dt * Dt. DesiredVelocity is not held back by acceleration and
        // shows the full speed of 4 at once.
        Assert.InRange(agent.Transform.Position.X, 0, 2 * Dt * Dt + 1e-5f);
        Assert.InRange(agent.Velocity.Length(), 0, 2 * Dt + 1e-4f);
        Assert.Equal(4f, agent.DesiredVelocity.Length(), 3);
        // With the step above this makes 30 frames, the half second that the angle below is worked
        // out from.
        for (int i = 0; i < 29; i++) Runtime.Step(Dt);
        // Half a second at 90 degrees a second: turned 45 degrees.
        var f = agent.Transform.Forward;
        // X comes first in Atan2 so that the angle is measured from +Z, the starting direction,
        // towards +X.
        Assert.Equal(45f, MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void A_tile_unlocked_in_Update_is_walkable_and_planned_over_in_the_same_frame()
    {
        // This ground spans x 0..10 and the tile x 10..20, so they share the edge at x = 10 and
        // the target is the tile's centre.
        Ground(5, 0, 5, 10, 10);
        var tile = Ground(15, 0, 5, 10, 10);
        tile.Enabled = false;
        var agent = Agent(new Vector3(2, 0, 5));
        var target = new Vector3(15, 0, 5);
        Runtime.Step(Dt);

        // Locked: the destination is pulled onto the near edge.
        Assert.True(agent.SetDestination(target));
        Assert.Equal(10f, agent.Destination.X, 2);
        Assert.False(NavSurface.IsWalkable(target));

        var unlocker = new SceneObject("unlocker").AddComponent<UnlockAt>();
        unlocker.Tile = tile;
        // The unlocker compares for equality, so the frame has to be the one the next step runs; a
        // frame already past would never match.
        unlocker.Frame = Time.FrameCount + 1;
        Runtime.Step(Dt);
        Assert.True(NavSurface.IsWalkable(target));
        // No second SetDestination was made, so the agent must have kept the point first asked
        // for, not just the edge point at x = 10 it was pulled to.
        Assert.Equal(target, agent.Destination);
        Assert.Equal(target, agent.Path.GetCorner(agent.Path.CornerCount - 1));

        Assert.True(StepUntil(() => agent.HasArrived, 600) > 0);
        Assert.Equal(target, agent.Transform.Position);
    }

    [Fact]
    public void An_obstacle_moved_onto_the_way_makes_the_agent_plan_around_it()
    {
        Ground(0, 0, 0, 20, 20);
        // At z = 8 the crate covers z 6.5..9.5, clear of the way along z = 0. The first path is
        // therefore a straight line with two corners, its start and its end.
        var crate = Box(0, 8, 3, 3);
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        Runtime.Step(Dt);
        Assert.Equal(2, agent.Path.CornerCount);

        crate.Transform.Position = new Vector3(0, 0, 0);
        Runtime.Step(Dt);
        Assert.True(agent.Path.CornerCount > 2);
        Assert.True(StepUntil(() =>
        {
            Assert.True(DistanceToFootprint(crate, agent.Transform.Position) > 0);
            return agent.HasArrived;
        }, 1200) > 0);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Slides => new()
    {
        // start, offset per frame, where it must end (x, z; NaN = free)
        { new Vector3(3, 0, 0), new Vector3(0.2f, 0, 0.05f), new Vector3(5, 0, float.NaN) },   // along the east edge
        { new Vector3(0, 0, 3), new Vector3(-0.05f, 0, 0.2f), new Vector3(float.NaN, 0, 5) },  // along the north edge
        { new Vector3(3, 0, 3), new Vector3(0.2f, 0, 0.2f), new Vector3(5, 0, 5) },            // into the corner
        { new Vector3(-4, 0, 0.3f), new Vector3(0.1f, 0, 0), new Vector3(float.NaN, 0, float.NaN) }, // around the post
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void Move_slides_along_edges_and_never_leaves_the_surface(Vector3 start, Vector3 offset, Vector3 end)
    {
        Ground(0, 0, 0, 10, 10);
        var post = Circle(0, 0, 1);
        // Nothing steps the runtime in this test, so the post is cut out of the surface by hand
        // before the agent is placed and moved.
        NavSurface.Rebuild();
        var agent = Agent(start);
        float progress = 0;
        for (int i = 0; i < 100; i++)
        {
            var before = agent.Transform.Position;
            agent.Move(offset);
            var p = agent.Transform.Position;
            Assert.True(NavSurface.IsWalkable(p), $"{p} left the surface");
            Assert.True(DistanceToFootprint(post, p) > 0);
            progress += Vector3.Distance(before, p);
        }
        var at = agent.Transform.Position;
        // A float as third argument is a tolerance in xUnit, whereas an int, as used in other
        // tests here, is a number of decimals.
        if (!float.IsNaN(end.X)) Assert.Equal(end.X, at.X, 0.01f);
        if (!float.IsNaN(end.Z)) Assert.Equal(end.Z, at.Z, 0.01f);
        // The corner row sets this bound: from (3, 3) to (5, 5) there are only about 2.83 units to
        // cover, however many of the 100 moves follow.
        Assert.True(progress > 2.5f, "it slid instead of sticking to the edge");
        if (float.IsNaN(end.X) && float.IsNaN(end.Z)) Assert.True(at.X > 1, "it got past the post");
    }

    [Fact]
    public void Warp_snaps_onto_the_surface_and_drops_the_path()
    {
        Ground(0, 1, 0, 10, 10);
        var agent = Agent(new Vector3(0, 1, 0));
        agent.SetDestination(new Vector3(4, 1, 4));
        Assert.True(agent.HasPath);

        Assert.True(agent.Warp(new Vector3(3, 2.5f, -3)));
        Assert.Equal(new Vector3(3, 1, -3), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // Without a path the remaining distance is infinite rather than zero, which keeps an agent
        // that has nowhere to go from counting as arrived.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.False(agent.HasArrived);

        // The ground ends at x = 5, so this point is 1 unit off and gets pulled in, while the next
        // one is 35 units off and leaves the agent where it was.
        Assert.True(agent.Warp(new Vector3(6, 1, 0)));   // just off the edge: pulled onto it
        Assert.Equal(5f, agent.Transform.Position.X, 2);
        Assert.False(agent.Warp(new Vector3(40, 1, 0)));  // far away: refused, the agent stays
        Assert.Equal(5f, agent.Transform.Position.X, 2);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void Stopped_or_disabled_agents_do_not_walk_and_a_reset_path_stays_put()
    {
        Ground(0, 0, 0, 20, 20);
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        for (int i = 0; i < 30; i++) Runtime.Step(Dt);
        agent.IsStopped = true;
        for (int i = 0; i < 60; i++) Runtime.Step(Dt);   // brakes to a halt
        var held = agent.Transform.Position;
        Runtime.Step(Dt);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        // IsStopped is cleared first, so that only the disabled state can be what holds the agent
        // still in the next step.
        agent.IsStopped = false;
        agent.Enabled = false;
        Runtime.Step(Dt);
        Assert.Equal(held, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnNavMesh);

        agent.Enabled = true;
        // Enabling puts the agent back on the surface at once, with no step in between, but the
        // path dropped on disabling has to be set again.
        Assert.True(agent.IsOnNavMesh);
        agent.SetDestination(new Vector3(5, 0, 0));
        agent.ResetPath();
        Runtime.Step(Dt);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(agent.Transform.Position, agent.Destination);
    }

    [Fact]
    public void An_agent_dropped_by_hand_follows_its_new_place()
    {
        Ground(0, 0, 0, 20, 20);
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        Runtime.Step(Dt);
        // The new place is a unit above the ground and off the planned line. The agent has to go
        // on from there and still end at height 0, exactly on the old destination.
        agent.Transform.Position = new Vector3(0, 1, 6);   // picked up and put elsewhere
        Assert.True(StepUntil(() => agent.HasArrived, 600) > 0);
        Assert.Equal(new Vector3(5, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void The_system_is_added_again_after_a_runtime_reset()
    {
        Ground(0, 0, 0, 10, 10);
        Agent(Vector3.Zero);
        Runtime.Reset();
        Assert.Null(Runtime.GetSystem<NavigationSystem>());
        Ground(0, 0, 0, 10, 10);
        var agent = Agent(new Vector3(1, 0, 1));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(3, 0, 3)));
        Assert.True(StepUntil(() => agent.HasArrived, 300) > 0);
        // One agent was made before the reset and one after it, so a single entry shows that the
        // new system took nothing over from the old one.
        Assert.Single(Runtime.GetSystem<NavigationSystem>()!.Agents);
    }

    /// <summary>
    /// Plays one seeded scene for 400 frames and returns the positions of 8 agents after each
    /// frame, 3200 in all. It resets the runtime itself because the test calls it twice, and the
    /// constructor's reset only covers the first call.
    /// </summary>
    private static List<Vector3> Run()
    {
        Runtime.Reset();
        Ground(0, 0, 0, 30, 30);
        Circle(0, 0, 2);
        Box(5, 5, 1, 6, 20);
        var agents = new List<NavMeshAgent>();
        var rng = new Random(3);
        for (int i = 0; i < 8; i++) agents.Add(Agent(new Vector3(-12 + i, 0, -12), 3 + i * 0.25f));
        var trace = new List<Vector3>();
        for (int f = 0; f < 400; f++)
        {
            if (f % 50 == 0)
            {
                // Destinations change every 50 frames, and the order of the draws matters: each
                // agent takes x and then z from the shared generator. Next excludes its upper
                // bound, so the values run from -14 to 13, inside the ground's edges at 15.
                foreach (var a in agents) a.SetDestination(new Vector3(rng.Next(-14, 14), 0, rng.Next(-14, 14)));
            }
            Runtime.Step(Dt);
            foreach (var a in agents) trace.Add(a.Transform.Position);
        }
        return trace;
    }

    [Fact]
    public void Runs_are_deterministic()
    {
        var a = Run();
        var b = Run();
        // The lists are compared element by element without a tolerance, so the smallest rounding
        // difference between the runs fails the test.
        Assert.Equal(a, b);
        Assert.True(a[^1] != a[0]);
    }

    [Fact]
    public void Agent_steps_do_not_allocate()
    {
        Ground(0, 0, 0, 40, 40);
        for (int i = 0; i < 10; i++) Circle(-15 + i * 3, 0, 0.7f);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++) agents.Add(Agent(new Vector3(-18 + i, 0, -18)));
        // These steps and the first round of destinations happen outside the measurement, so that
        // one-time costs such as growing buffers are not counted.
        for (int i = 0; i < 5; i++) Runtime.Step(Dt);
        // Agent i starts at x = -18 + i and is sent to 18 - i on the far side, so the ways cross
        // and lead through the row of posts.
        foreach (var a in agents) a.SetDestination(new Vector3(18 - agents.IndexOf(a), 0, 18));
        Runtime.Step(Dt);

        int step = 0;
        Assert.Equal(0, Allocations.Least(() =>
        {
            // The counter lives outside the lambda, so a repeated call carries on instead of
            // starting over. Each pass replans one agent and pushes the one three places further
            // on: at step 18 those are agents 18 and 1.
            for (int k = 0; k < 20; k++, step++)
            {
                Runtime.Step(Dt);
                agents[step % agents.Count].SetDestination(new Vector3(step % 7, 0, -(step % 5)));
                agents[(step + 3) % agents.Count].Move(new Vector3(0.05f, 0, 0));
            }
        }));
    }
}
