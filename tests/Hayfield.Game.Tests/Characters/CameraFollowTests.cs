using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Characters;

public sealed class FramingTool : Tool
{
    public override ToolType Type => ToolType.none;

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        chosen = null;
        return false;
    }

    public override void OnActionRan(ToolTarget? target)
    {
    }
}

public class CameraFollowTests : MovementFixture
{
    private static readonly CameraProperties Behind = new()
    {
        positionOffset = new Vector3(0, 10, -8),
        rotation = new Vector3(45, 0, 0),
        fov = 40,
    };

    private static CameraFollow Rig(Transform target, CameraProperties? framing = null, float smoothTime = 0.3f, bool shaker = false)
    {
        var o = new SceneObject("Rig");
        o.SetActive(false);
        var cam = o.AddComponent<Camera>();
        var f = o.AddComponent<CameraFollow>();
        f.target = target;
        f.camera = cam;
        f.smoothTime = smoothTime;
        f.defaultProperties = framing ?? Behind;
        if (shaker) o.AddComponent<CameraShaker>();
        o.SetActive(true);
        return f;
    }

    private static Transform Target(Vector3 at)
    {
        var t = new SceneObject("Target").Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void The_first_frame_starts_twice_as_far_out_then_the_camera_glides_in()
    {
        var target = Target(new Vector3(3, 0, 2));
        var rig = Rig(target);
        var cam = rig.camera!;
        cam.FieldOfView = 60;

        Frames(1);
        Assert.Equal(target.Position + new Vector3(0, 20, -16), rig.Transform.Position);
        Assert.True(Rotations.ApproximatelyEqual(Rotations.Euler(45, 0, 0), rig.Transform.Rotation));
        Assert.False(rig.FirstFrame);

        var goal = target.Position + new Vector3(0, 10, -8);
        float gap = Vector3.Distance(rig.Transform.Position, goal);
        float last = gap;
        for (int i = 0; i < 15; i++) // smoothTime
        {
            Frames(1);
            float d = Vector3.Distance(rig.Transform.Position, goal);
            Assert.True(d < last);
            last = d;
        }
        Assert.InRange(last / gap, 0.3f, 0.5f); // a critically damped glide leaves about 40 % after smoothTime
        Assert.InRange(cam.FieldOfView, 40.5f, 57f);

        Frames(150);
        Assert.True(Vector3.Distance(rig.Transform.Position, goal) < 1e-3f);
        Assert.Equal(40f, cam.FieldOfView, 2);

        // Asking for a jump again places it at once.
        rig.FirstFrame = true;
        target.Position = new Vector3(-10, 0, 0);
        Frames(1);
        Assert.Equal(new Vector3(-10, 20, -16), rig.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-90f)]
    public void A_local_space_framing_swings_round_behind_a_turning_target(float yaw)
    {
        var framing = new CameraProperties
        {
            positionSpace = Space.Local,
            positionOffset = new Vector3(0, 5, -5),
            rotationSpace = Space.Local,
            rotation = new Vector3(30, 0, 0),
        };
        var target = Target(Vector3.Zero);
        var rig = Rig(target, framing);
        Frames(100);
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(0, 5, -5)) < 1e-3f);

        target.Rotation = Rotations.Euler(0, yaw, 0);
        Frames(200);

        var behind = -target.Forward * 5 + new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(rig.Transform.Position, behind) < 1e-2f, $"{rig.Transform.Position} vs {behind}");
        Assert.True(Rotations.Angle(Rotations.Euler(30, yaw, 0), rig.Transform.Rotation) < 0.1f);
        // The camera looks at the target from behind.
        Assert.True(Vector3.Dot(rig.Transform.Forward, target.Forward) > 0.8f);
    }

    [Fact]
    public void Without_a_character_the_default_or_alternative_framing_is_followed()
    {
        var target = Target(Vector3.Zero);
        var rig = Rig(target);
        var alt = new CameraProperties { positionOffset = new Vector3(0, 2, -3), fov = 70 };
        Frames(1);
        Assert.Null(rig.Humanoid);
        Assert.Same(Behind, rig.CurrentProperties);

        rig.AltProperties = alt;
        Assert.True(rig.hasAltProperties);
        Assert.Same(alt, rig.CurrentProperties);
        Frames(200);
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(0, 2, -3)) < 1e-3f);
        Assert.Equal(70f, rig.camera!.FieldOfView, 2);

        rig.AltProperties = null;
        Assert.False(rig.hasAltProperties);
        Assert.Same(Behind, rig.CurrentProperties);
    }

    [Fact]
    public void A_held_tool_with_its_own_framing_switches_the_goal_at_once_and_back_when_put_away()
    {
        var player = Build<Humanoid>(null, "Player");
        var toolFraming = new CameraProperties { positionOffset = new Vector3(0, 3, -2), fov = 30 };
        var custom = Build<FramingTool>(t =>
        {
            t.hasCustomCameraProperties = true;
            t.cameraProperties = toolFraming;
        }, "Rod");
        var plain = Build<FramingTool>(t => t.cameraProperties = toolFraming, "Axe");
        var rig = Rig(player.Transform);
        Frames(200);
        Assert.Same(player, rig.Humanoid); // found by Start from the authored target

        player.EquippedTool = plain;
        Assert.Same(Behind, rig.CurrentProperties);

        player.EquippedTool = custom;
        Assert.Same(toolFraming, rig.CurrentProperties);
        var before = rig.Transform.Position;
        Frames(1);
        var step = rig.Transform.Position - before;
        Assert.True(step.Y < 0 && step.Z > 0, $"moved {step}"); // heading for the tool's framing already
        Frames(15);
        float left = Vector3.Distance(rig.Transform.Position, new Vector3(0, 3, -2)) / Vector3.Distance(before, new Vector3(0, 3, -2));
        Assert.InRange(left, 0.3f, 0.5f);
        Frames(200);
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(0, 3, -2)) < 1e-3f);
        Assert.Equal(30f, rig.camera!.FieldOfView, 2);

        player.EquippedTool = null;
        Assert.Same(Behind, rig.CurrentProperties);
        Frames(200);
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(0, 10, -8)) < 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rotation_smoothing_takes_the_short_way_and_stands_still_on_a_zero_step(bool negatedTarget)
    {
        var goal = Rotations.Euler(0, 90, 0);
        var target = negatedTarget ? new Quaternion(-goal.X, -goal.Y, -goal.Z, -goal.W) : goal;
        var current = Quaternion.Identity;
        var velocity = Quaternion.Identity;

        Assert.Equal(current, CameraFollow.SmoothDamp(current, target, ref velocity, 0.3f, 0f));

        float last = Rotations.Angle(current, goal);
        for (int i = 0; i < 150; i++)
        {
            current = CameraFollow.SmoothDamp(current, target, ref velocity, 0.3f, Step);
            float a = Rotations.Angle(current, goal);
            Assert.True(a <= last + 1e-3f, $"step {i}: {a} after {last}");
            Assert.Equal(1f, current.Length(), 4);
            last = a;
        }
        Assert.True(last < 0.05f);
    }

    [Fact]
    public void A_shake_moves_the_camera_around_its_pose_and_leaves_no_drift()
    {
        var shake = new CameraShakeProperties { magnitude = 2f, roughness = 8f, fadeInTime = 0.1f, fadeOutTime = 0.3f };
        shake.Shake(); // no shaker yet: nothing happens
        Assert.Equal(0, Log.ErrorCount);

        var target = Target(Vector3.Zero);
        var rig = Rig(target, shaker: true);
        Frames(200);
        var pose = rig.Transform.Position;

        shake.Shake();
        float most = 0;
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            float d = Vector3.Distance(rig.Transform.Position, pose);
            most = MathF.Max(most, d);
            Assert.True(d <= 2f * 0.15f * MathF.Sqrt(3) + 1e-4f);
        }
        Assert.True(most > 0.02f, $"shook by {most}");
        Frames(10);
        Assert.Equal(0, CameraShaker.Instance!.ActiveShakeCount);
        Assert.True(Vector3.Distance(rig.Transform.Position, pose) < 1e-4f);
    }

    [Fact]
    public void A_shaker_without_a_follower_moves_its_own_object_and_puts_it_back()
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(1, 2, 3);
        var shaker = o.AddComponent<CameraShaker>();
        shaker.Shake(1f, 10f, 0f, 0.2f);
        Frames(3);
        Assert.NotEqual(new Vector3(1, 2, 3), o.Transform.Position);
        Frames(20);
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(1, 2, 3)) < 1e-5f);
    }
}
