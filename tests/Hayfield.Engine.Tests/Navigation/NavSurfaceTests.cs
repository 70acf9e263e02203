/*
 * Checks the static NavSurface: finding near points, planning paths, casting rays and rebuilding
 * after its sources change. Tests with ground alone query it straight after adding the ground,
 * whereas those with obstacles or rectangles added in code call Rebuild first or step the runtime.
 * Results come back as a return value plus a hit or a NavPath, and the two are checked against
 * each other. Runtime.Reset in the constructor comes before each case, because the surface is
 * shared static state.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using static Hayfield.Engine.Tests.Navigation.NavFixture;

namespace Hayfield.Engine.Tests.Navigation;

public class NavSurfaceTests
{
    public NavSurfaceTests() => Runtime.Reset();

    // A 10 x 10 ground centred on the origin at height 0.
    [Theory]
    [InlineData(2f, 0.5f, 3f, 1f, true, 2f, 3f, 0.5f)]        // above the surface
    [InlineData(2f, 3f, 3f, 1f, false, 0f, 0f, 0f)]           // too high above it
    [InlineData(7f, 0f, 0f, 3f, true, 5f, 0f, 2f)]            // beside the edge, within reach
    [InlineData(7f, 0f, 0f, 1.5f, false, 0f, 0f, 0f)]         // beside the edge, out of reach
    [InlineData(8f, 0f, 9f, 6f, true, 5f, 5f, 5f)]            // nearest is the corner
    [InlineData(8f, 0f, 9f, 4.9f, false, 0f, 0f, 0f)]
    [InlineData(300f, 0f, 0f, 294f, false, 0f, 0f, 0f)]       // far away
    [InlineData(300f, 4f, 0f, 296f, true, 5f, 0f, 295.027f)]
    public void SamplePosition_finds_the_nearest_point_within_the_distance(
        float sx, float sy, float sz, float max, bool found, float ex, float ez, float distance)
    {
        // The ground ends at 5 on both axes. From (8, 9) the corner is 3 and 4 away, so 5 in all:
        // a reach of 6 finds it and 4.9 does not. From (300, 4, 0) the height counts too, as the
        // root of 295² + 4² is 295.027.
        Ground(0, 0, 0, 10, 10);
        bool ok = NavSurface.SamplePosition(new Vector3(sx, sy, sz), out var hit, max, NavAreas.AllAreas);
        Assert.Equal(found, ok);
        Assert.Equal(found, hit.Hit);
        if (!found) return;
        Assert.Equal(ex, hit.Position.X, 2);
        // The height has to be exact, while X and Z are compared to two decimals, which leaves
        // room for an edge point set slightly inwards so that it counts as walkable.
        Assert.Equal(0f, hit.Position.Y);
        Assert.Equal(ez, hit.Position.Z, 2);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.True(NavSurface.IsWalkable(hit.Position), "the point found lies on the surface");
    }

    [Fact]
    public void SamplePosition_weighs_height_and_skips_carved_cells()
    {
        Ground(-5, 0, 0, 10, 10);   // low half, x < 0
        Ground(5, 2, 0, 10, 10);    // high half, x > 0
        var post = Circle(-3, 0, 1);
        NavSurface.Rebuild();

        // Right above the high half's edge cell, but the low half is nearer in 3D.
        Assert.True(NavSurface.SamplePosition(new Vector3(0.1f, 0, 0), out var hit, 5, NavAreas.AllAreas));
        // The low half ends 0.1 to the side of the sample, while the high half lies 2 straight
        // above it. A search that looked only at X and Z would pick the wrong one.
        Assert.Equal(0f, hit.Position.Y);
        Assert.True(hit.Position.X < 0);

        // Raising the sample to height 2 turns the choice around: it now lies on the high half, so
        // X must come back unchanged.
        Assert.True(NavSurface.SamplePosition(new Vector3(0.1f, 2, 0), out hit, 5, NavAreas.AllAreas));
        Assert.Equal(2f, hit.Position.Y);
        Assert.Equal(0.1f, hit.Position.X, 4);

        // Inside the post: pushed out past its radius and the agent margin.
        Assert.True(NavSurface.SamplePosition(new Vector3(-3, 0, 0), out hit, 5, NavAreas.AllAreas));
        float d = DistanceToFootprint(post, hit.Position);
        // Obstacles are cut out by whole cells, so the distance from the post can miss the agent
        // radius by up to a cell either way.
        Assert.InRange(d, NavSurface.AgentRadius - NavSurface.CellSize, NavSurface.AgentRadius + NavSurface.CellSize);
        Assert.False(NavSurface.IsWalkable(new Vector3(-3, 0, 0)));
    }

    [Theory]
    [InlineData(3, 1 << 3, true)]
    [InlineData(3, 1 << 0, false)]
    [InlineData(0, NavAreas.AllAreas, true)]
    public void Area_masks_filter_queries(int area, int mask, bool found)
    {
        Ground(0, 0, 0, 4, 4, area);
        Assert.Equal(found, NavSurface.SamplePosition(new Vector3(0, 1, 0), out var hit, 2, mask));
        // Areas are numbers and masks are bits: area 3 answers to the mask 1 << 3, which is 8, and
        // the hit reports that bit rather than the number 3.
        if (found) Assert.Equal(1 << area, hit.Mask);
        Assert.Equal(found, NavSurface.IsWalkable(Vector3.Zero, mask));
    }

    /// <summary>
    /// Only names are listed, because xUnit gathers theory data before the constructor has reset
    /// the runtime. The obstacles themselves are created inside the test by Layout.
    /// </summary>
    public static TheoryData<string> ObstacleLayouts => new() { "wall", "turned wall", "post", "posts" };

    /// <summary>
    /// Creating the list also puts the obstacles into the scene, so this has to run before Rebuild.
    /// The list is returned for the distance checks, and a name without its own case gets the mixed
    /// layout.
    /// </summary>
    private static List<NavObstacle> Layout(string name) => name switch
    {
        "wall" => new() { Box(0, 0, 2, 14) },
        "turned wall" => new() { Box(0, 0, 1, 14, 30) },
        "post" => new() { Circle(0, 0, 3) },
        _ => new() { Circle(0, -3, 1.5f), Circle(0, 0.5f, 1.5f), Box(0, 4, 1, 3, 45), Box(-3, 0, 0.5f, 6) },
    };

    [Theory]
    [MemberData(nameof(ObstacleLayouts))]
    public void Paths_go_around_obstacles_and_stay_on_the_surface(string layout)
    {
        Ground(0, 0, 0, 20, 20);
        var obstacles = Layout(layout);
        NavSurface.Rebuild();
        var path = new NavPath();

        Assert.True(NavSurface.CalculatePath(new Vector3(-7, 0, 0.3f), new Vector3(7, 0, -0.2f), NavAreas.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 3, "a straight line would cross the obstacle");
        Assert.Equal(new Vector3(-7, 0, 0.3f), path.GetCorner(0));
        Assert.Equal(new Vector3(7, 0, -0.2f), path.GetCorner(path.CornerCount - 1));
        // 0.7072 is half the diagonal of a cell of side 1, rounded up. A cell is kept or cut as a
        // whole, so a kept cell whose centre is just outside the radius can reach that much closer
        // to the obstacle with its corner.
        float margin = NavSurface.AgentRadius - NavSurface.CellSize * 0.7072f;
        // Points between the corners are checked as well, since two good corners could still be
        // joined by a line that cuts through an obstacle.
        foreach (var p in Along(path))
        {
            Assert.True(NavSurface.IsWalkable(p), $"{p} is off the surface");
            foreach (var o in obstacles) Assert.True(DistanceToFootprint(o, p) >= margin, $"{p} comes too close to an obstacle");
        }
        // Taut: no longer than a generous detour bound, and no shorter than the straight line.
        Assert.InRange(path.Length, 14f, 30f);
    }

    [Fact]
    public void Paths_turn_corners_of_an_L_shaped_surface()
    {
        Ground(0, 0, 0, 4, 20);   // x -2..2, z -10..10
        Ground(6, 0, 8, 8, 4);    // x 2..10, z 6..10
        var path = new NavPath();
        Assert.True(NavSurface.CalculatePath(new Vector3(0, 0, -9), new Vector3(9, 0, 8), NavAreas.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The straight line would leave the first ground at x = 2 near z = -5.2, but the second
        // one only joins it from z = 6 to 10. At least one bend at the inner corner is needed, and
        // one more is allowed.
        Assert.InRange(path.CornerCount, 3, 4);
        foreach (var p in Along(path)) Assert.True(NavSurface.IsWalkable(p), $"{p} is off the surface");
    }

    [Theory]
    [InlineData(0.5f, NavPathStatus.Partial)]
    [InlineData(1.5f, NavPathStatus.Complete)]
    public void Steps_higher_than_the_step_height_disconnect_the_surface(float stepHeight, NavPathStatus expected)
    {
        NavSurface.StepHeight = stepHeight;
        Ground(-5, 0, 0, 10, 10);
        Ground(5, 1, 0, 10, 10);
        var path = new NavPath();
        // The call returns true for a partial path too, so the caller has to read Status to learn
        // whether the goal was reached. The grounds differ by 1 in height, which a step height of
        // 0.5 does not bridge and 1.5 does.
        Assert.True(NavSurface.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 1, 0), NavAreas.AllAreas, path));
        Assert.Equal(expected, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        if (expected == NavPathStatus.Partial)
        {
            // The reachable point nearest the goal: at the foot of the step.
            Assert.InRange(end.X, -NavSurface.CellSize, 0);
            Assert.Equal(0f, end.Y);
        }
        else Assert.Equal(new Vector3(4, 1, 0), end);
    }

    [Fact]
    public void Paths_need_both_ends_near_the_surface()
    {
        Ground(0, 0, 0, 10, 10);
        // One path object serves all three queries, so a failed query must leave it empty and
        // still fit to be filled by a later one.
        var path = new NavPath();
        // The start is 15 units beyond the edge at z = 5, too far to be snapped. The end point
        // that succeeds further down is only 1 unit off.
        Assert.False(NavSurface.CalculatePath(new Vector3(0, 0, 20), Vector3.Zero, NavAreas.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.False(NavSurface.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), NavAreas.AllAreas, path));
        // Within the snap distance the end is moved onto the edge.
        Assert.True(NavSurface.CalculatePath(Vector3.Zero, new Vector3(6, 0, 0), NavAreas.AllAreas, path));
        Assert.Equal(5f, path.GetCorner(path.CornerCount - 1).X, 2);
    }

    [Theory]
    [InlineData(-4f, 0f, 4f, 0f, true, -1.5f, -1f)]     // into the wall: stops before it, normal faces back
    [InlineData(4f, 0f, -4f, 0f, true, 1.5f, 1f)]
    [InlineData(-4f, -4f, -4f, 4f, false, 0f, 0f)]     // beside the wall: clear
    [InlineData(-4f, 0f, -8f, 0f, true, -5f, 1f)]      // off the edge of the ground
    public void Raycast_stops_at_the_first_edge(float ax, float az, float bx, float bz, bool blocked, float stopX, float normalX)
    {
        Ground(0, 0, 0, 10, 10);
        Box(0, 0, 2.6f, 2f);   // with the margin of 0.4, cells within |x| < 1.7 are cut
        NavSurface.Rebuild();
        // The result is true when something stops the ray, so a clear way returns false and
        // reports the end point as its position.
        bool hit = NavSurface.Raycast(new Vector3(ax, 0, az), new Vector3(bx, 0, bz), out var h);
        Assert.Equal(blocked, hit);
        if (!blocked)
        {
            Assert.Equal(new Vector3(bx, 0, bz), h.Position);
            return;
        }
        // The stop is at 1.5 although the cut reaches 1.7, because the edge follows whole cells
        // and not the exact margin.
        Assert.Equal(stopX, h.Position.X, 0.01f);
        Assert.Equal(normalX, h.Normal.X);
        Assert.True(NavSurface.IsWalkable(h.Position));
    }

    [Fact]
    public void Walkable_rectangles_added_in_code_join_the_surface_and_leave_it()
    {
        Ground(0, 0, 0, 10, 10);
        // The strip covers x 5..15 and touches the ground along x = 5, where the height changes by
        // only 0.25. The handle returned here is what removes it again.
        int handle = NavSurface.AddWalkable(new NavRect(new Vector2(5, -1), new Vector2(15, 1)), 0.25f);
        NavSurface.Rebuild();
        Assert.True(NavSurface.TryGetHeight(new Vector3(12, 0, 0), out float h));
        Assert.Equal(0.25f, h);
        var path = new NavPath();
        Assert.True(NavSurface.CalculatePath(new Vector3(-4, 0, 4), new Vector3(14, 0, 0), NavAreas.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);

        Assert.True(NavSurface.RemoveWalkable(handle));
        NavSurface.Rebuild();
        Assert.False(NavSurface.IsWalkable(new Vector3(12, 0, 0)));
    }

    [Fact]
    public void Source_changes_rebuild_once_the_frame_is_stepped()
    {
        var ground = Ground(0, 0, 0, 10, 10);
        var post = Circle(3, 3, 1);
        Runtime.Step(Dt);
        // The version is read after a first step has built the surface, so that the counts below
        // cover only the changes made from here on.
        int version = NavSurface.BuildVersion;
        Assert.False(NavSurface.IsWalkable(new Vector3(3, 0, 3)));

        post.Transform.Position = new Vector3(-3, 0, -3);   // moved obstacles are noticed by the step
        ground.Size = new Vector2(20, 10);
        Runtime.Step(Dt);
        // Moving the post and resizing the ground are two changes, yet they add one build, since
        // both are picked up by the same step.
        Assert.Equal(version + 1, NavSurface.BuildVersion);
        Assert.True(NavSurface.IsWalkable(new Vector3(3, 0, 3)));
        Assert.False(NavSurface.IsWalkable(new Vector3(-3, 0, -3)));
        Assert.True(NavSurface.IsWalkable(new Vector3(9, 0, 0)));

        ground.SceneObject.SetActive(false);
        Runtime.Step(Dt);
        Assert.False(NavSurface.IsWalkable(Vector3.Zero));
        // Nothing changed before this second step, so the version may have grown by only one more,
        // for the ground being switched off.
        Runtime.Step(Dt);
        Assert.Equal(version + 2, NavSurface.BuildVersion);
    }

    [Fact]
    public void A_path_query_on_a_farm_sized_surface_does_not_allocate()
    {
        for (int x = 0; x < 15; x++)
            for (int z = 0; z < 15; z++)
                Ground(x * 10 + 5, 0, z * 10 + 5, 10, 10);
        var rng = new Random(7);
        // Centres lie between 5 and 145 and radii stay below 1.5, which keeps the posts clear of x
        // = 2 and x = 148, where the paths start and end. The fixed seed gives the same field on
        // each run.
        for (int i = 0; i < 200; i++) Circle(5 + (float)rng.NextDouble() * 140, 5 + (float)rng.NextDouble() * 140, 0.5f + (float)rng.NextDouble());
        NavSurface.Rebuild();
        var path = new NavPath();
        // One round of all three queries runs before the measurement, so that buffers sized for
        // this surface are not charged to it.
        NavSurface.CalculatePath(new Vector3(2, 0, 2), new Vector3(148, 0, 147), NavAreas.AllAreas, path);
        NavSurface.SamplePosition(new Vector3(70, 3, 70), out _, 10, NavAreas.AllAreas);
        NavSurface.Raycast(new Vector3(2, 0, 2), new Vector3(148, 0, 148), out _);

        bool found = true;
        long bytes = Allocations.Least(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                // The operator &= still calls the right side once found is false, so all five
                // searches run. The result is asserted after the measurement to keep the assertion
                // out of the byte count.
                found &= NavSurface.CalculatePath(new Vector3(2, 0, 2 + i), new Vector3(148, 0, 147 - i), NavAreas.AllAreas, path);
                NavSurface.SamplePosition(new Vector3(70, 3, 70), out _, 10, NavAreas.AllAreas);
                NavSurface.Raycast(new Vector3(2, 0, 2), new Vector3(148, 0, 148), out _);
            }
        });
        Assert.True(found);
        Assert.Equal(0, bytes);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }
}
