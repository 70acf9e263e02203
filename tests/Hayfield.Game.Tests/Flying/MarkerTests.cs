/*
 * Covers the markers and texts laid over the game: touch indicators, pop-up text on the HUD and in
 * the world, a direction arrow and objects that follow a target. The touch tests pass positions to
 * the manager's Present, or feed the mouse and step a frame, then read its touchIndicators list. A
 * marker being hidden stays active but unusable until its animation ends, so the manager must add
 * another for a new touch. The remaining tests create or build one effect and check its placement,
 * including after pooled reuse.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Tests.Flying;

public class MarkerTests : UiFlightFixture
{
    // The hide animation is ended by hand with OnHideAnimationFinished, as its last event would.
    private static readonly AnimatorController FingerController = new AnimatorController("finger").AddBool(TouchIndicator.ShownParameter);

    /// <summary>
    /// Without an Animator there is no hide animation to wait for, which is the case the animated
    /// flag selects.
    /// </summary>
    private static Template<TouchIndicator> MarkerTemplate(bool animated) =>
        new("Finger", root =>
        {
            root.AddComponent<UiRect>();
            if (animated) root.AddComponent<Animator>().Controller = FingerController;
            return root.AddComponent<TouchIndicator>();
        });

    /// <summary>
    /// The settings are assigned inside the Build callback, and the manager sits under the HUD like
    /// its markers.
    /// </summary>
    private TouchIndicatorManager Manager(bool useTouch, bool animated = true) =>
        Build<TouchIndicatorManager>(m =>
        {
            m.touchIndicatorPrefab = MarkerTemplate(animated);
            m.useTouch = useTouch;
        }, "Fingers", Hud.Transform);

    /// <summary>
    /// A marker in the middle of hiding is active but not usable, so both conditions are needed.
    /// The result keeps the order of touchIndicators, which lets callers index it.
    /// </summary>
    private static List<TouchIndicator> Shown(TouchIndicatorManager m)
    {
        var shown = new List<TouchIndicator>();
        foreach (var t in m.touchIndicators)
        {
            if (t.SceneObject.ActiveSelf && t.IsUsable) shown.Add(t);
        }
        return shown;
    }

    [Fact]
    public void Lifting_a_finger_hides_its_marker_and_a_new_touch_meanwhile_gets_another()
    {
        var m = Manager(useTouch: true);
        var a = new Vector2(0.2f, 0.3f);
        var b = new Vector2(0.7f, 0.6f);
        m.Present(new List<Vector2> { a, b });
        Assert.Equal(2, m.touchIndicators.Count);
        var first = m.touchIndicators[0];
        var second = m.touchIndicators[1];
        AssertNear(a, first.GetComponent<UiRect>()!.AnchorMin);
        AssertNear(b, second.GetComponent<UiRect>()!.AnchorMin);

        // Hiding, it stays on and unusable until its animation ends.
        m.Present(new List<Vector2> { a });
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.False(second.IsUsable);

        var c = new Vector2(0.5f, 0.9f);
        m.Present(new List<Vector2> { a, c });
        // The second marker is still hiding and cannot take touch c, so a third is created.
        Assert.Equal(3, m.touchIndicators.Count);
        var shown = Shown(m);
        Assert.Equal(2, shown.Count);
        Assert.Same(first, shown[0]);
        Assert.DoesNotContain(second, shown);
        AssertNear(c, shown[1].GetComponent<UiRect>()!.AnchorMin);

        second.OnHideAnimationFinished();
        Assert.False(second.SceneObject.ActiveSelf);
        // Once the animation has ended, the marker is off and free for a later touch.
        Assert.True(second.IsUsable);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Without_a_hide_animation_a_marker_switches_off_at_once()
    {
        var m = Manager(useTouch: true, animated: false);
        m.Present(new List<Vector2> { new(0.5f, 0.5f) });
        // An empty list lifts every finger.
        m.Present(new List<Vector2>());
        Assert.False(m.touchIndicators[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_list_of_only_unusable_markers_ends_the_walk()
    {
        var m = Manager(useTouch: true);
        m.Present(new List<Vector2> { new(0.1f, 0.1f), new(0.2f, 0.2f) });
        m.Present(new List<Vector2>());
        Assert.All(m.touchIndicators, t => Assert.False(t.IsUsable));

        m.Present(new List<Vector2>()); // every marker mid-hide: must return
        m.Present(new List<Vector2> { new(0.5f, 0.5f) });
        // Two markers are stuck hiding and one is new, which makes three, with only the new one
        // shown.
        Assert.Equal(3, m.touchIndicators.Count);
        Assert.Single(Shown(m));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Without_touch_the_mouse_shows_a_marker_only_while_held(bool held, int expectedShown)
    {
        var m = Manager(useTouch: false);
        EngineInput.ScreenSize = new Vector2(1080, 1920);
        // In fractions of the 1080 by 1920 screen this is 540/1080 = 0.5 and 480/1920 = 0.25, with
        // y not flipped.
        EngineInput.FeedPointer(new Vector2(540, 480), held);
        // The pointer is fed before the input frame begins, and the step comes last because the
        // manager reads the mouse there rather than through Present.
        EngineInput.BeginFrame();
        Runtime.Step(FrameSeconds);

        var shown = Shown(m);
        Assert.Equal(expectedShown, shown.Count);
        if (held) AssertNear(new Vector2(0.5f, 0.25f), shown[0].GetComponent<UiRect>()!.AnchorMin);
    }

    /// <summary>
    /// NaN marks rows where no exact position is expected, only one off the screen.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f)]  // in front: where it shows
    [InlineData(0f, 0f, -20f, float.NaN, float.NaN)] // straight behind: mirrored to the centre unless pushed off
    [InlineData(-5f, 0f, -10f, float.NaN, float.NaN)]
    public void Text_effect_sits_over_its_world_point_and_off_screen_when_behind(float x, float y, float z, float vx, float vy)
    {
        var proto = new Template<TextEffect>("Pop", root =>
        {
            root.AddComponent<UiRect>();
            var e = root.AddComponent<TextEffect>();
            e.textOutput = root.AddComponent<UiText>();
            return e;
        }).Prototype;
        // A z of 0 in the data stands for 10, so the first row is the point straight ahead of the
        // camera.
        var world = new Vector3(x, y, z == 0 ? 10f : z);
        var pop = proto.Create("+3", world);
        var rect = pop.GetComponent<UiRect>()!;

        Assert.Equal("+3", pop.textOutput!.Text);
        Assert.Same(Hud.Transform, pop.Transform.Parent);
        Assert.Equal(Hud.Transform.ChildCount - 1, pop.Transform.SiblingIndex);
        // The anchors alone carry the position, so any leftover offset would shift the text off
        // its point.
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);
        if (float.IsNaN(vx))
        {
            Assert.False(OnScreen(rect.AnchorMin));
            // Dividing -5 by the negative depth would flip the point to the right half; it must
            // leave on the left, where it really lies.
            if (x < 0) Assert.True(rect.AnchorMin.X < 0f); // off on the side it lies
        }
        else
        {
            AssertNear(new Vector2(vx, vy), rect.AnchorMin);
        }

        pop.DisableSelf();
        Assert.False(pop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void World_text_is_placed_unscaled_and_unturned_even_after_a_previous_use()
    {
        var proto = new Template<TextEffectWorld>("Float", root => root.AddComponent<TextEffectWorld>()).Prototype;
        var first = proto.Create("a", Vector3.Zero);
        // Scale and rotation are spoiled before the instance goes back, so the checks below pass
        // only if Create resets them.
        first.Transform.LocalScale = new Vector3(3f);
        first.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        first.DisableSelf();
        var again = proto.Create("b", new Vector3(1, 2, 3));
        Assert.Same(first, again);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.Position);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, again.Transform.LocalRotation);
    }

    [Fact]
    public void Direction_turns_the_arrow_and_restarts_its_animation()
    {
        var arrow = new SceneObject("Arrow");
        var arrows = new SceneObject("Arrows", arrow.Transform);
        // The listener sits on the child and counts how often it is switched on, which is what
        // restarts the animation.
        var restarts = arrows.AddComponent<Hayfield.Game.Frame.OnEnableListener>();
        int enabled = 0;
        restarts.onEnable.Add(() => enabled++);
        var indicator = Build<DirectionIndicator>(d =>
        {
            d.indicator = arrow.Transform;
            d.arrows = arrows;
        });
        // Discards anything counted during setup, so only the assignment below is measured.
        enabled = 0;

        indicator.Direction = new Vector3(1, 0, 0);
        // The arrow points along its local y axis, so turning UnitY by its rotation gives the
        // direction shown.
        var up = Vector3.Transform(Vector3.UnitY, arrow.Transform.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, up) < 1e-5f);
        Assert.Equal(1, enabled);
        Assert.True(arrows.ActiveSelf);
    }

    [Fact]
    public void Followers_track_their_target_and_skip_a_destroyed_one()
    {
        var target = new SceneObject("Cow");
        target.Transform.Position = new Vector3(2, 0, 4);
        var follower = new Template<ObjectFollower>("Marker", root =>
        {
            var f = root.AddComponent<ObjectFollower>();
            f.offset = new Vector3(0, 3, 0);
            return f;
        }).Prototype.Create(target.Transform);
        var label = Build<OnScreenFollower>(f =>
        {
            f.target = target.Transform;
            // Target (2, 0, 4) plus this offset is (0, 0, 10), the point that shows at the centre
            // of the screen.
            f.worldOffset = new Vector3(-2, 0, 6);
        }, "Label", Hud.Transform);

        Runtime.Step(FrameSeconds);
        Assert.Equal(new Vector3(2, 3, 4), follower.Transform.Position);
        AssertNear(new Vector2(0.5f), label.GetComponent<UiRect>()!.AnchorMin);

        target.Transform.Position = new Vector3(5, 0, 0);
        Runtime.Step(FrameSeconds);
        Assert.Equal(new Vector3(5, 3, 0), follower.Transform.Position);

        SceneObject.DestroyImmediate(target);
        Runtime.Step(FrameSeconds);
        // With the target gone the follower stays at its last place, (5, 0, 0) plus the offset of
        // 3 in y, and neither follower logs an error.
        Assert.Equal(new Vector3(5, 3, 0), follower.Transform.Position);
        Assert.Equal(0, Log.ErrorCount);
    }
}
