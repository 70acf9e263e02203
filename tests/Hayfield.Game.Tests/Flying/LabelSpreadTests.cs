/*
 * Checks how on-screen labels make room for each other when their world targets project close
 * together. Label builds a target and a HUD label that follows it, and after a step the tests
 * compare the resulting canvas rectangles and group alphas. Labels move vertically, higher
 * priority keeps its place, and a label that finds no room is hidden.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Flying;

public sealed class LabelSpreadTests : UiFlightFixture
{
    /// <summary>
    /// Returns the three components the tests read or change; the target stays reachable through
    /// Follow.target.
    /// </summary>
    private (UiRect Rect, UiGroup Group, OnScreenFollower Follow) Label(string name, Vector3 at, int priority = 0)
    {
        var target = new SceneObject(name + " thing");
        target.Transform.Position = at;
        var label = new SceneObject(name, Hud.Transform);
        var rect = label.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(240, 80);
        var group = label.AddComponent<UiGroup>();
        var follow = label.AddComponent<OnScreenFollower>();
        follow.target = target.Transform;
        follow.priority = priority;
        return (rect, group, follow);
    }

    /// <summary>
    /// The comparisons are strict, so labels that only share an edge do not overlap: one from 0 to
    /// 240 and one starting at 240 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(0f, 0f)]      // two things in one place
    [InlineData(0.3f, 0.2f)]  // side by side, their labels half over each other
    public void Labels_of_things_close_together_are_moved_apart_and_both_show(float dx, float dy)
    {
        var a = Label("Silo count", Ahead);
        var b = Label("Upgrades", Ahead + new Vector3(dx, dy, 0));
        Runtime.Step(0.02f);
        Runtime.Step(0.02f);
        // Labels are 240 wide, so separating them sideways would put their centres at least 240
        // apart. The limit of 100 below therefore forces a vertical move.
        Assert.False(Overlap(a.Rect.CanvasRect, b.Rect.CanvasRect), $"{a.Rect.CanvasRect} and {b.Rect.CanvasRect}");
        Assert.Equal(1f, a.Group.Alpha);
        Assert.Equal(1f, b.Group.Alpha);
        // Moved up or down, not off sideways from its thing.
        Assert.True(MathF.Abs(a.Rect.CanvasRect.Center.X - b.Rect.CanvasRect.Center.X) < 100f);
    }

    [Fact]
    public void The_label_of_higher_priority_keeps_its_place()
    {
        var low = Label("Low", Ahead);
        var alone = Label("Alone", Ahead);
        // With its follower off, this label takes no part in the layout, and the step records
        // where Low sits undisturbed.
        alone.Follow.Enabled = false;
        Runtime.Step(0.02f);
        var where = low.Rect.CanvasRect;
        low.Follow.priority = 0;
        alone.Follow.Enabled = true;
        alone.Follow.priority = 1;
        Runtime.Step(0.02f);
        // Both targets share one point and both labels one size, so the favoured label must land
        // exactly where Low was.
        Assert.Equal(where, alone.Rect.CanvasRect);
        Assert.NotEqual(where, low.Rect.CanvasRect);
    }

    [Fact]
    public void A_label_with_no_room_left_is_hidden_rather_than_shown_under_another()
    {
        // A pile of labels on one spot, more than the screen's height holds.
        var labels = new List<(UiRect Rect, UiGroup Group, OnScreenFollower Follow)>();
        // Forty labels of height 80 need 3200, while the canvas is 1920 high and a single column
        // holds 24.
        for (int i = 0; i < 40; i++) labels.Add(Label($"L{i}", Ahead));
        Runtime.Step(0.02f);
        var shown = labels.Where(l => l.Group.Alpha > 0f).Select(l => l.Rect.CanvasRect).ToList();
        // Together with the next check this rules out an empty pass: some labels must show and
        // some must be hidden.
        Assert.NotEmpty(shown);
        Assert.True(shown.Count < labels.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++) Assert.False(Overlap(shown[i], shown[j]), $"{shown[i]} and {shown[j]}");
        }
    }
}
