/*
 * Checks when a label that follows a world object is visible, read from the alpha of its UiGroup.
 * The tests place a target in front of the fixture's camera, attach an OnScreenFollower to a label
 * under the HUD and step a frame so that the follower updates the alpha. They cover height on the
 * screen, an inactive target and an open UIScreen.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Flying;

public sealed class FollowerFadeTests : UiFlightFixture
{
    [Theory]
    [InlineData(0f, 1f)]     // the middle of the screen: fully shown
    [InlineData(4.2f, 0f)]   // near the top edge: faded out
    public void ALabelFadesNearTheTopOfTheScreen(float height, float alpha)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = Ahead + new Vector3(0, height, 0);
        var label = new SceneObject("Label", Hud.Transform);
        label.AddComponent<UiRect>();
        var group = label.AddComponent<UiGroup>();
        var follow = label.AddComponent<OnScreenFollower>();
        follow.target = target.Transform;
        // The fade limit is a fraction of the screen height: the centre, at 0.5, lies well below
        // it, while the raised target must come out faded.
        follow.fadeAbove = 0.84f;
        Runtime.Step(0.02f);
        Assert.Equal(alpha, group.Alpha, 2);
    }

    [Fact]
    public void ALabelOfSomethingInactiveShowsNothingUntilItAppears()
    {
        var target = new SceneObject("Mill");
        target.Transform.Position = Ahead;
        target.SetActive(false);
        var label = new SceneObject("Label", Hud.Transform);
        label.AddComponent<UiRect>();
        var follow = label.AddComponent<OnScreenFollower>();
        follow.target = target.Transform;
        Runtime.Step(0.02f);
        // The test adds no UiGroup itself, so the one found here comes with the follower.
        var group = label.GetComponent<UiGroup>()!;
        Assert.Equal(0f, group.Alpha);
        target.SetActive(true);
        Runtime.Step(0.02f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void ALabelStepsBackWhileAScreenIsUp()
    {
        var target = new SceneObject("Stall");
        target.Transform.Position = Ahead;
        var label = new SceneObject("Label", Hud.Transform);
        label.AddComponent<UiRect>();
        var follow = label.AddComponent<OnScreenFollower>();
        follow.target = target.Transform;
        var o = new SceneObject("Orders", Hud.Transform);
        o.AddComponent<UiRect>();
        var screen = o.AddComponent<UIScreen>();
        var content = new SceneObject("Content", o.Transform);
        content.AddComponent<UiRect>();
        // The content starts switched off, so the screen counts as closed until Show is called.
        content.SetActive(false);
        screen.content = content;
        // With no fade time, one step after Show or Hide is enough to see the final alpha.
        screen.fadeDuration = 0f;
        Runtime.Step(0.02f);
        var group = label.GetComponent<UiGroup>()!;
        // Checked before Show, so the later zero can only come from the open screen.
        Assert.Equal(1f, group.Alpha);
        screen.Show();
        Runtime.Step(0.02f);
        Assert.Equal(0f, group.Alpha);
        screen.Hide();
        Runtime.Step(0.02f);
        Assert.Equal(1f, group.Alpha);
    }
}
