/*
 * Drives the drag and key steering of a walking character by feeding pointer and key states and
 * stepping frames, then reads the direction and speed ratio that reach its movement. A press sets
 * a base point, and later frames steer by the finger's offset from it; beyond the radius the base
 * is pulled along. The radius follows the screen height, 80 pixels at 1920 and 40 at 960, and most
 * expected numbers below come from that. Because input state carries over from frame to frame, the
 * order of presses, holds and releases within a test matters. The last tests cover a
 * fixed-direction input and an object that follows the pointer in the world.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using State = Hayfield.Game.Frame.GameManager.GameStateEnum;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Tests.Characters;

public class DragInputTests : MovementFixture
{
    private static readonly Vector2 Base = new(500, 500);

    public DragInputTests()
    {
        SetScreen(1080, 1920);
        Player = Walker<Movement_Directional>(Vector3.Zero, setup: null, body: b => b.UseGravity = false);
        // The walker comes already awake, so it is switched off while the input component is added
        // and both then wake together.
        Player.SceneObject.SetActive(false);
        Steering = Player.SceneObject.AddComponent<DragInput_ThirdPerson>();
        Player.SceneObject.SetActive(true);
    }

    private Movement_Directional Player { get; }

    private DragInput_ThirdPerson Steering { get; }

    private static void SetScreen(float w, float h)
    {
        // Input and camera each hold their own screen size; they have to agree, or the radius and
        // the pointer positions would be measured against different screens.
        EngineInput.ScreenSize = new Vector2(w, h);
        Camera.ScreenSize = new Vector2(w, h);
    }

    private static void Finger(Vector2 at, bool held = true)
    {
        // The state is fed before the step so that this very frame sees it, and assertions after
        // the call read its result.
        EngineInput.FeedPointer(at, held);
        Frames(1);
    }

    /// <summary>
    /// Counts as a new touch only if the finger was up in the frame before; otherwise it merely
    /// continues the hold.
    /// </summary>
    private static void Press(Vector2 at) => Finger(at);

    /// <summary>
    /// The ratio is compared even when the direction is zero, because it has its own rule there: 0
    /// with the finger on the base, 1 when no drag is active.
    /// </summary>
    private void AssertSteers(Vector3 direction, float ratio)
    {
        var d = Player.MovementDirection;
        Assert.Equal(direction.X, d.X, 4);
        Assert.Equal(direction.Y, d.Y, 4);
        Assert.Equal(direction.Z, d.Z, 4);
        Assert.Equal(ratio, Player.LinearSpeedRatio, 4);
    }

    [Theory]
    // screen height, finger offset from the press, direction, ratio, where the base ends up
    [InlineData(1920f, 40f, 0f, 1f, 0f, 0.5f, 500f, 500f)]
    [InlineData(1920f, 0f, 200f, 0f, 1f, 1f, 500f, 620f)]
    [InlineData(1920f, -30f, -40f, -0.6f, -0.8f, 0.625f, 500f, 500f)]
    [InlineData(1920f, 0f, 0f, 0f, 0f, 0f, 500f, 500f)]
    [InlineData(960f, 40f, 0f, 1f, 0f, 1f, 500f, 500f)]
    [InlineData(960f, 100f, 0f, 1f, 0f, 1f, 560f, 500f)]
    public void The_finger_steers_from_the_base_which_follows_beyond_the_radius(float height, float dx, float dy, float ex, float ez, float ratio, float baseX, float baseY)
    {
        SetScreen(1080, height);
        Press(Base);
        AssertSteers(Vector3.Zero, 0f); // the touch frame itself

        Finger(Base + new Vector2(dx, dy));

        Assert.True(Steering.IsDragging);
        AssertSteers(new Vector3(ex, 0, ez), ratio);
        Assert.Equal(new Vector3(baseX, baseY, 0), Steering.InitialMousePos);
        Assert.Equal(new Vector3(Base.X + dx, Base.Y + dy, 0), Steering.MousePos);
    }

    [Fact]
    public void Coming_back_toward_a_dragged_base_steers_the_other_way_at_once()
    {
        Press(Base);
        Finger(new Vector2(500, 700)); // base dragged to 620
        Finger(new Vector2(500, 660));
        // 660 is 40 above the base at 620, half the radius.
        AssertSteers(Vector3.UnitZ, 0.5f);
        Finger(new Vector2(500, 600));
        // 600 is 20 below the base, so the direction flips although the finger is still above the
        // point first pressed.
        AssertSteers(-Vector3.UnitZ, 0.25f);
        Assert.Equal(new Vector3(500, 620, 0), Steering.InitialMousePos);
    }

    [Fact]
    public void Release_ends_the_drag_and_the_walk()
    {
        Press(Base);
        Finger(Base + new Vector2(80, 0));
        // The frames spent on the touch may already have moved the walker, so the distance is
        // measured from a fresh start.
        Player.SceneObject.Transform.Position = Vector3.Zero;
        Frames(50);
        Assert.Equal(4f, Player.Transform.Position.X, 3); // full speed for a second

        Finger(Base + new Vector2(80, 0), held: false);
        Assert.False(Steering.IsDragging);
        // The ratio returns to 1, not 0, so that keys can then steer at full speed; the zero
        // direction is what stops the walk.
        AssertSteers(Vector3.Zero, 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_stops_the_walk_and_play_resumes_from_the_same_base_while_the_finger_stays(bool stillHeld)
    {
        Press(Base);
        Finger(Base + new Vector2(40, 0));
        AssertSteers(Vector3.UnitX, 0.5f);

        Manager.GameState = State.notPlaying;
        // Still held in both cases: the drag survives the pause itself, and the finger is lifted,
        // if at all, in the next frame.
        Finger(Base + new Vector2(60, 0));
        Assert.True(Steering.IsDragging);
        AssertSteers(Vector3.Zero, 0.5f); // the ratio is left as it was
        Finger(Base + new Vector2(60, 0), held: stillHeld);

        Manager.GameState = State.playing;
        Finger(Base + new Vector2(60, 0), held: stillHeld);
        if (stillHeld)
        {
            Assert.True(Steering.IsDragging);
            // 60/80 = 0.75: the offset moved to during the pause now counts, still measured from
            // the first press.
            AssertSteers(Vector3.UnitX, 0.75f);
            Assert.Equal(new Vector3(Base, 0), Steering.InitialMousePos);
        }
        else
        {
            // Lifted during the pause: no walking on without a finger.
            Assert.False(Steering.IsDragging);
            AssertSteers(Vector3.Zero, 1f);
        }
    }

    [Fact]
    public void A_press_on_a_button_does_not_start_a_drag_even_when_dragged_off_it()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ScreenSize = new Vector2(1080, 1920);
        var button = new SceneObject("Button", canvas.Transform);
        var rect = button.AddComponent<UiRect>();
        // Anchored at the middle of the canvas, where the press at (540, 960) lands; 300 pixels to
        // the side is well off a button 200 wide.
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(200, 200);
        button.AddComponent<UiImage>();
        int clicks = 0;
        button.AddComponent<UiButton>().OnClick.Add(() => clicks++);
        var onButton = new Vector2(540, 960);

        Press(onButton);
        Finger(onButton + new Vector2(300, 0));
        Assert.False(Steering.IsDragging);
        AssertSteers(Vector3.Zero, 1f);
        // The finger must be lifted first, since the touch that began on the button stays barred
        // from steering. Letting go away from the button also gives no click.
        Finger(onButton + new Vector2(300, 0), held: false);

        // A press beside it does.
        Press(onButton + new Vector2(300, 0));
        Finger(onButton + new Vector2(340, 0));
        AssertSteers(Vector3.UnitX, 0.5f);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_pinned_character_ends_the_drag_and_needs_a_new_touch()
    {
        Press(Base);
        Finger(Base + new Vector2(40, 0));
        Player.CanMove = false;
        Finger(Base + new Vector2(40, 0));
        Assert.False(Steering.IsDragging);

        Player.CanMove = true;
        // Moving is allowed again, but the finger never left the screen, so the old touch does not
        // revive the drag.
        Finger(Base + new Vector2(60, 0));
        Assert.False(Steering.IsDragging);
        AssertSteers(Vector3.Zero, 1f);

        Finger(Base + new Vector2(60, 0), held: false);
        Press(Base);
        Finger(Base + new Vector2(0, 40));
        AssertSteers(Vector3.UnitZ, 0.5f);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.Up, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S, Key.Left }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Up, Key.D }, 0.70710677f, 0.70710677f)]
    public void Arrows_and_wasd_steer_at_full_speed_when_no_drag_is_active(Key[] keys, float ex, float ez)
    {
        // The keys stay down for the whole test. Opposite keys cancel out, two keys for the same
        // direction count once, and diagonals are scaled to length 1, hence 0.7071 for each axis.
        foreach (var k in keys) EngineInput.FeedKey(k, true);
        Frames(1);
        AssertSteers(new Vector3(ex, 0, ez), 1f);
        Assert.Equal(ex != 0 || ez != 0, Steering.IsSteering);
        Assert.False(Steering.IsDragging);

        // A drag takes precedence over the keys.
        Press(Base);
        Finger(Base + new Vector2(0, -40));
        // The ratio of 0.5 shows that the drag is in charge even in the row where the keys also
        // point down; keys alone give 1.
        AssertSteers(-Vector3.UnitZ, 0.5f);

        // Keys do nothing while the game is not being played.
        Finger(Base, held: false);
        Manager.GameState = State.notPlaying;
        Frames(1);
        AssertSteers(Vector3.Zero, 1f);
        Assert.False(Steering.IsSteering);
    }

    [Fact]
    public void A_fixed_direction_input_walks_its_movement_that_way()
    {
        var m = Walker<Movement_Directional>(Vector3.Zero, w => w.linearSpeed = 2f, body: b => b.UseGravity = false);
        // Switched off so that the direction is in place before the input wakes; the later change
        // goes through the property on a live object.
        m.SceneObject.SetActive(false);
        var single = m.SceneObject.AddComponent<SingleDirectionInput>();
        single.direction = Vector3.UnitX;
        m.SceneObject.SetActive(true);
        Frames(50);
        single.Direction = -Vector3.UnitZ;
        Frames(50);
        Assert.Equal(-Vector3.UnitZ, m.MovementDirection);
        // 50 frames make one second, so a speed of 2 gives 2 units along x and then 2 along -z.
        Assert.Equal(2f, m.Transform.Position.X, 1);
        Assert.Equal(-2f, m.Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData(540f, 960f, 0f, 0f)]
    [InlineData(1080f, 1920f, 1f, 1f)]
    [InlineData(0f, 960f, -1f, 0f)]
    public void The_touch_follower_sits_under_the_pointer_at_its_depth_and_reports_touches(float px, float py, float vx, float vy)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        Camera.ScreenAspect = 1080f / 1920f;
        var follower = Build<WorldTouchFollower>(f =>
        {
            f.camera = cam;
            f.depth = 5f;
        });
        var heard = new List<string>();
        follower.onTouchStarted.Add(() => heard.Add("start"));
        follower.onTouchEnded.Add(() => heard.Add("end"));

        Finger(new Vector2(px, py), held: false);
        Assert.Empty(heard);
        Finger(new Vector2(px, py));
        // A second held frame must not raise another start, so the whole touch is heard as one
        // start and one end.
        Finger(new Vector2(px, py));
        Finger(new Vector2(px, py), held: false);

        // Half of the camera's vertical view angle. At depth 5 the top edge lies 5 * tan 25° =
        // 2.33 from the centre, and the side edge 0.5625 times that, 1.31; vx and vy run from -1
        // to 1 across the screen.
        float tan = MathF.Tan(25f * MathF.PI / 180f);
        var p = follower.Transform.Position;
        Assert.Equal(5f, p.Z, 3);
        Assert.Equal(vx * 5f * tan * Camera.ScreenAspect, p.X, 3);
        Assert.Equal(vy * 5f * tan, p.Y, 3);
        Assert.Equal(["start", "end"], heard);
        Assert.False(follower.isTouching);
    }
}
