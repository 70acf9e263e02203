/*
 * Checks flights of UI elements from a world point to a target given as a fraction of the screen.
 * UiTemplate builds the prototypes, and Create puts the element under the HUD canvas and places
 * its anchors at the projected start. Stepping time then moves the anchors to the target, after
 * which the callback runs and the element is switched off.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Flying;

public class FlyingUiTests : UiFlightFixture
{
    private static readonly Vector2 Target = new(0.9f, 0.1f);

    /// <summary>
    /// The setup callback runs last, so it can override the 1 s duration and add the image or text
    /// component that a subclass displays.
    /// </summary>
    private static Template<T> UiTemplate<T>(string name, Action<SceneObject, T>? setup = null) where T : FlyingObjectUI, new() =>
        new(name, root =>
        {
            root.AddComponent<UiRect>().SizeDelta = new Vector2(80, 80);
            var f = root.AddComponent<T>();
            f.duration = 1f;
            setup?.Invoke(root, f);
            return f;
        });

    [Fact]
    public void Element_flies_on_top_of_the_hud_from_the_world_point_to_the_target()
    {
        var proto = UiTemplate<FlyingObjectUI>("Star", (_, f) => f.scaleCurve = new Curve(new Keyframe(0f, 0.5f), new Keyframe(1f, 1f))).Prototype;
        int calls = 0;
        var star = proto.Create(Ahead, Target, () => calls++);
        var rect = star.GetComponent<UiRect>()!;

        Assert.Same(Hud.Transform, star.Transform.Parent);
        // The last sibling is drawn over the others, so the new element must come after the
        // fixture's Counter.
        Assert.Equal(Hud.Transform.ChildCount - 1, star.Transform.SiblingIndex);
        AssertNear(new Vector2(0.5f), rect.AnchorMin);
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);
        Assert.Equal(0.5f, star.Transform.LocalScale.X, 5);

        StepSeconds(0.5f);
        // Halfway between the centre (0.5, 0.5) and Target (0.9, 0.1) is (0.7, 0.3).
        AssertNear(new Vector2(0.7f, 0.3f), rect.AnchorMin);
        Assert.Equal(0, calls);

        StepSeconds(0.5f);
        AssertNear(Target, rect.AnchorMax);
        Assert.Equal(1, calls);
        Assert.False(star.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_start_behind_the_camera_is_off_screen()
    {
        // The camera looks along +z, so this point is directly behind it. A plain perspective
        // divide would mirror it to the centre of the screen.
        var star = UiTemplate<FlyingObjectUI>("Star").Prototype.Create(new Vector3(0, 0, -10), Target, null);
        Assert.False(OnScreen(star.GetComponent<UiRect>()!.AnchorMin));
    }

    [Fact]
    public void Flying_resource_shows_the_kind_icon_and_flying_text_its_text()
    {
        var wheat = new ResourceInfo { id = "wheat", icon = new Sprite("wheat", 1, 1, new byte[4]) };
        var iconProto = UiTemplate<FlyingResource>("Icon", (root, f) => f.icon = root.AddComponent<UiImage>()).Prototype;
        var textProto = UiTemplate<FlyingText>("Xp", (root, f) => f.text = root.AddComponent<UiText>()).Prototype;

        var icon = iconProto.Create(wheat, Ahead, Target, null);
        var text = textProto.Create("+5 XP", Ahead, Target, null);

        Assert.Same(wheat.Icon, icon.icon!.Sprite);
        Assert.Equal("+5 XP", text.text!.Text);
        Assert.Same(Hud.Transform, icon.Transform.Parent);
        Assert.Equal(Hud.Transform.ChildCount - 1, text.Transform.SiblingIndex); // the later one is on top
    }

    [Fact]
    public void Without_a_hud_it_still_flies_and_reports_the_missing_canvas()
    {
        // Replacing the fixture's UICanvas tag leaves no canvas to be found by that tag.
        Hud.SceneObject.Tag = "Untagged";
        int calls = 0;
        var star = UiTemplate<FlyingObjectUI>("Star").Prototype.Create(Ahead, Target, () => calls++);
        StepSeconds(1f);
        Assert.Equal(1, calls);
        Assert.False(star.SceneObject.ActiveSelf);
        // One error for the whole flight, so the missing canvas is not reported again on later
        // frames.
        Assert.Equal(1, Log.ErrorCount);
    }
}
