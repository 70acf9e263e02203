/*
 * Checks a walker that follows a navigation agent instead of a steering direction. The constructor
 * lays down a flat walkable square, and Bot builds an agent and a movement on it. Tests then set
 * destinations, pin or warp the character, and step the clock to see what reaches the agent, the
 * transform and the body. Most of them run one frame first, so the components have started before
 * a destination is given.
 */
using System.Numerics;
using Hayfield.Engine.Navigation;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Tests.Characters;

public class MovementNavMeshTests : MovementFixture
{
    public MovementNavMeshTests()
    {
        NavSurface.AddWalkable(new NavRect(new Vector2(-20, -20), new Vector2(20, 20)), 0f);
    }

    private static Movement_NavMesh Bot(float speed = 4f, float angular = 200f)
    {
        var o = new Hayfield.Engine.Core.SceneObject("Bot");
        // Kept inactive until the agent is attached and the speeds are set, so the movement wakes
        // with its final values.
        o.SetActive(false);
        var rb = o.AddComponent<Hayfield.Engine.Physics.Rigidbody>();
        rb.UseGravity = false;
        o.AddComponent<NavMeshAgent>();
        var m = o.AddComponent<Movement_NavMesh>();
        m.linearSpeed = speed;
        m.angularSpeed = angular;
        o.SetActive(true);
        return m;
    }

    /// <summary>
    /// Acceleration is the square of the speed: 4 gives 16 and 2.5 gives 6.25.
    /// </summary>
    [Theory]
    [InlineData(4f, 16f)]
    [InlineData(2.5f, 6.25f)]
    public void The_agent_takes_speed_turning_and_speed_squared_as_acceleration(float speed, float acceleration)
    {
        var m = Bot(speed, 200f);
        Frames(1);
        Assert.Equal(speed, m.Agent!.Speed);
        Assert.Equal(acceleration, m.Agent.Acceleration);
        Assert.Equal(200f, m.Agent.AngularSpeed);

        // The setter passes both values to the agent at once; no frame runs before the checks.
        m.LinearSpeed = 3f;
        Assert.Equal(3f, m.Agent.Speed);
        Assert.Equal(9f, m.Agent.Acceleration);
    }

    /// <summary>
    /// The limit is inclusive: a shift of exactly 0.5 still keeps the old goal, and 0.6 replaces
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.6f, 5.6f)]
    public void A_destination_within_half_a_unit_of_the_current_one_keeps_it(float moved, float expectedX)
    {
        var m = Bot();
        Frames(1);
        m.SetDestination(new Vector3(5, 0, 0));
        m.SetDestination(new Vector3(5 + moved, 0, 0));
        Assert.Equal(expectedX, m.Agent!.Destination.X, 3);
    }

    [Fact]
    public void A_pinned_character_stops_where_it_is_and_walks_on_when_freed()
    {
        var m = Bot();
        Frames(1);
        var goal = new Vector3(8, 0, 0);
        m.SetDestination(goal);
        // Half a second at 4 units a second covers at most 2 of the 8 units, so the walk is still
        // under way.
        Frames(25);
        Assert.True(m.IsMoving);
        var dir = m.Direction;
        Assert.Equal(1f, dir.X, 3);

        m.CanMove = false;
        // Asking again while pinned must not switch the agent back on.
        m.SetDestination(goal);
        var stop = m.Transform.Position;
        Frames(25);
        Assert.False(m.Agent!.Enabled);
        Assert.False(m.IsMoving);
        Assert.Equal(stop, m.Transform.Position);

        m.CanMove = true;
        // 200 frames allow 4 s for a walk that needs about 2, and the loop ends as soon as the
        // character arrives.
        for (int i = 0; i < 200; i++)
        {
            m.SetDestination(goal); // callers ask every frame
            Frames(1);
            if (!m.IsMoving) break;
        }
        Assert.Equal(goal.X, m.Transform.Position.X, 3);
        Assert.False(m.IsMoving);
        Assert.Equal(Vector3.Zero, m.Direction);
    }

    [Fact]
    public void Each_fixed_step_clears_the_body_horizontal_and_angular_velocity()
    {
        var m = Bot();
        // Gravity is off in Bot, so the vertical -1 must survive exactly while the rest is
        // cleared.
        m.MyBody!.Velocity = new Vector3(3, -1, 2);
        m.MyBody.AngularVelocity = new Vector3(0, 5, 0);
        Frames(1);
        Assert.Equal(new Vector3(0, -1, 0), m.MyBody.Velocity);
        Assert.Equal(Vector3.Zero, m.MyBody.AngularVelocity);
    }

    [Fact]
    public void MoveToPosition_warps_and_drops_the_path()
    {
        var m = Bot();
        Frames(1);
        m.SetDestination(new Vector3(8, 0, 8));
        Frames(5);
        m.MoveToPosition(new Vector3(-6, 0, 3));
        Assert.Equal(new Vector3(-6, 0, 3), m.Transform.Position);
        // More frames show that the old path to (8, 0, 8) does not pull the character away again.
        Frames(5);
        Assert.Equal(new Vector3(-6, 0, 3), m.Transform.Position);
        Assert.False(m.IsMoving);
    }
}
