/*
 * Checks trigger listeners, rectangular areas and the debug panel against a stepped engine. The
 * area tests set two corner transforms through Area, then ask whether points lie inside or draw
 * random points, with GameRandom reseeded so that a draw can be replayed and compared.
 * WorldBounds.Instance, DebugMenu.visible and GameRandom.Shared are static state, so the order of
 * building, reseeding and resetting matters within a test.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Tests.Frame;

namespace Hayfield.Game.Tests.FrameExtras;

public class TriggerListenerTests : EngineTest
{
    [Fact]
    public void Listeners_forward_the_other_collider_on_enter_stay_and_exit()
    {
        var zone = new SceneObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var log = new List<string>();
        zone.AddComponent<OnTriggerEnterListener>().OnTrigger.Add(c => log.Add("enter:" + c.Name));
        zone.AddComponent<OnTriggerStayListener>().OnTrigger.Add(c => log.Add("stay:" + c.Name));
        var exit = zone.AddComponent<OnTriggerExitListener>();
        // Kept apart from the log so the test can check that the very collider is passed on, not
        // just an object of the same name.
        Collider? left = null;
        exit.OnTrigger.Add(c => left = c);

        var mover = new SceneObject("Farmer");
        mover.Transform.Position = new Vector3(-6, 0, 0);
        var ball = mover.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        // The mover is kinematic and without gravity, so it stays where the test puts it between
        // steps.
        var body = mover.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // The ball starts at x = -6 with radius 0.5 and the zone reaches only to x = -1, so this
        // step must report nothing.
        Runtime.Step(FrameSeconds);
        Assert.Empty(log);

        mover.Transform.Position = Vector3.Zero;
        Runtime.Step(FrameSeconds);
        // Enter and stay both arrive in the step that first finds the overlap, enter first.
        Assert.Equal(new[] { "enter:Farmer", "stay:Farmer" }, log);

        mover.Transform.Position = new Vector3(6, 0, 0);
        Runtime.Step(FrameSeconds);
        Assert.Same(ball, left);
        // The count is still two, so the step that reports the exit adds no further stay.
        Assert.Equal(2, log.Count);
    }
}

public class BoundsTests : EngineTest
{
    /// <summary>
    /// The corners are plain scene objects, a the minimum and b the maximum. The default mask has
    /// the single bit for layer 8, which is the layer the blocking rocks use.
    /// </summary>
    private static Bounds Area(Vector3 a, Vector3 b, int obstacleMask = 1 << 8) =>
        Build<Bounds>(x =>
        {
            x.minPos = new SceneObject("Min") { Transform = { Position = a } }.Transform;
            x.maxPos = new SceneObject("Max") { Transform = { Position = b } }.Transform;
            x.obstacleLayerMask = obstacleMask;
        });

    /// <summary>
    /// The margin moves the sides inward. With corners 0 and 10 and margin 1 the allowed range is 1
    /// to 9 inclusive, so 1 passes while 0.5 and 9.5 fail; with margin -1 it becomes -1 to 11 and
    /// -0.5 passes.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 5f, 1f, true)]
    [InlineData(1f, 0f, 5f, 1f, true)]    // exactly on the shrunk edge
    [InlineData(0.5f, 0f, 5f, 1f, false)] // 0.5 inside the box's edge, within the margin
    [InlineData(5f, 0f, 9.5f, 1f, false)]
    [InlineData(-0.5f, 0f, 5f, -1f, true)] // a negative margin widens
    [InlineData(5f, 99f, 5f, 1f, true)]   // height is ignored
    public void Within_bounds_2d_keeps_the_margin_on_x_and_z(float x, float y, float z, float margin, bool expected)
    {
        var area = Area(new Vector3(0, 0, 0), new Vector3(10, 2, 10));
        Assert.Equal(expected, area.IsWithinBounds2D(new Vector3(x, y, z), margin));
    }

    /// <summary>
    /// Height runs from 0 to 2, so 2.5 fails outright. In the last row margin 1 leaves only y = 1,
    /// so 0.5 fails although x and z are well inside.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 5f, 0f, true)]
    [InlineData(5f, 2.5f, 5f, 0f, false)]
    [InlineData(5f, 0.5f, 5f, 1f, false)]
    public void Within_bounds_checks_height_too(float x, float y, float z, float margin, bool expected)
    {
        var area = Area(new Vector3(0, 0, 0), new Vector3(10, 2, 10));
        Assert.Equal(expected, area.IsWithinBounds(new Vector3(x, y, z), margin));
    }

    [Fact]
    public void Corners_are_read_each_time_so_the_area_moves_with_them()
    {
        var area = Area(new Vector3(0, 0, 0), new Vector3(10, 2, 10));
        area.maxPos!.Position = new Vector3(20, 2, 20);
        Assert.True(area.IsWithinBounds2D(new Vector3(15, 0, 15), 0f));
    }

    [Fact]
    public void Random_point_in_a_fully_covered_area_comes_back_after_fifty_draws()
    {
        var area = Area(new Vector3(0, 0, 0), new Vector3(4, 0, 4));
        var rock = new SceneObject("Rock") { Layer = 8 };
        rock.Transform.Position = new Vector3(2, 0, 2);
        // Centred at 2 and 20 wide, the rock spans -8 to 12 on x and z and covers the whole 4 by 4
        // area, so no draw can be clear.
        rock.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 20);

        GameRandom.Shared.Reseed(7);
        var p = area.GetRandomPos();
        Assert.True(area.IsWithinBounds(p, 0f));

        // The 50th draw is the one returned: replay the stream to find it.
        GameRandom.Shared.Reseed(7);
        Vector3 last = default;
        for (int i = 0; i < Bounds.MaxRandomDraws; i++)
        {
            // The three Range calls must keep the order x, y, z and the corner values used by
            // GetRandomPos, or the replay drifts from the stream. The y call stays in although
            // both its limits are 0.
            last = new Vector3(GameRandom.Shared.Range(0f, 4f), GameRandom.Shared.Range(0f, 0f), GameRandom.Shared.Range(0f, 4f));
        }
        Assert.Equal(last, p);
    }

    [Theory]
    [InlineData(8)] // on the obstacle mask: only the clear part is used
    [InlineData(3)] // on another layer: the first draw is taken
    public void Random_point_avoids_obstacles_on_the_mask_only(int rockLayer)
    {
        var area = Area(new Vector3(0, 0, 0), new Vector3(20, 0, 4));
        var rock = new SceneObject("Rock") { Layer = rockLayer };
        rock.Transform.Position = new Vector3(4, 0, 2);
        rock.AddComponent<BoxCollider>().Size = new Vector3(8, 4, 8); // covers x below 8
        GameRandom.Shared.Reseed(11);
        var first = new Vector3(GameRandom.Shared.Range(0f, 20f), GameRandom.Shared.Range(0f, 0f), GameRandom.Shared.Range(0f, 4f));
        // Rewinds the stream so that GetRandomPos starts from the same draw as first.
        GameRandom.Shared.Reseed(11);
        if (rockLayer != 8)
        {
            // A rock off the mask does not count, so the first draw is returned wherever it falls.
            Assert.Equal(first, area.GetRandomPos());
            return;
        }
        for (int i = 0; i < 20; i++)
        {
            var p = area.GetRandomPos();
            // The rock ends at x = 8 and the limit here is 9, so points within one unit of its
            // face must be turned down as well.
            Assert.True(p.X >= 9f, $"obstructed point {p}");
        }
    }

    [Fact]
    public void A_second_world_bounds_logs_and_the_first_keeps_the_instance()
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (_, message) => errors.Add(message);
        Log.AddSink(sink);
        var first = Build<WorldBounds>();
        var second = Build<WorldBounds>();
        // Removed before the assertions, so a failed one cannot leave the sink attached.
        Log.RemoveSink(sink);
        Assert.Same(first, WorldBounds.Instance);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Contains("There shouldn't be two instances of WorldBounds!", Assert.Single(errors), StringComparison.Ordinal);
        Assert.NotSame(second, WorldBounds.Instance);

        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Null(WorldBounds.Instance); // a destroyed area is none, so the next one can take over
        var third = Build<WorldBounds>();
        Assert.Same(third, WorldBounds.Instance);
    }
}

public class DebugMenuTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shared_flag_is_applied_before_the_first_frame_and_toggled_for_all(bool startVisible)
    {
        // The flag is set before the panel exists, so the panel has to pick it up when it starts.
        DebugMenu.visible = startVisible;
        var o = new SceneObject("Debug");
        // Kept inactive until both components are on it, so the panel finds its group when it is
        // switched on.
        o.SetActive(false);
        var group = o.AddComponent<UiGroup>();
        var panel = o.AddComponent<DebugMenu>();
        o.SetActive(true);
        Runtime.Step(FrameSeconds);
        Assert.Equal(startVisible ? 1f : 0f, group.Alpha);
        Assert.Equal(startVisible, group.BlocksRaycasts);

        panel.ToggleVisibility();
        Assert.Equal(!startVisible, DebugMenu.visible);
        Assert.Equal(startVisible ? 0f : 1f, group.Alpha);
        Assert.Equal(!startVisible, group.BlocksRaycasts);
        // The flag is static and outlives the scene object, so it is put back for tests that run
        // later.
        DebugMenu.visible = false;
    }
}
