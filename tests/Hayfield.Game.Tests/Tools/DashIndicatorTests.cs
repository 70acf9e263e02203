/*
 * Checks the dashed strip drawn between a player and a tool target. The strip is a child of the
 * target, gets its player end by hand, and is then driven by two 0.1 s runtime steps before its
 * scale, position, dashes and crawl offset are read. The runtime is reset in the constructor,
 * which xUnit runs for every case, so scene objects don't leak between distances.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Tools;

public sealed class DashIndicatorTests
{
    public DashIndicatorTests() => Runtime.Reset();

    [Theory]
    [InlineData(6f)]
    [InlineData(2.5f)]
    public void TheStripSpansPlayerAndTargetWithDashesOfOneSize(float distance)
    {
        var player = new SceneObject("Player");
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(distance, 0, 0);
        var strip = new SceneObject("Dashes", target.Transform);
        strip.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var d = strip.AddComponent<ToolTargetIndicator_Dash>();
        d.player = player.Transform;
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);

        Assert.Equal(distance, strip.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(new Vector3(distance / 2, 0.05f, 0), strip.Transform.Position) < 1e-3f);
        var shown = new List<MeshRenderer>();
        strip.GetComponentsInChildren(shown);
        float period = d.dashLength + d.gapLength;
        // Whole periods of dash plus gap that fit give the lower bound; the two extra allow for
        // partial dashes cut at the ends as the pattern crawls.
        Assert.InRange(shown.Count, (int)(distance / period), (int)(distance / period) + 2);
        // Every whole dash is the same length in the world, whatever the strip's length.
        float longest = 0;
        // LossyScale is the world size, so it includes the strip's own stretch along X.
        foreach (var r in shown) longest = Math.Max(longest, r.Transform.LossyScale.X);
        Assert.Equal(d.dashLength, longest, 2);
        Assert.Equal(0.4f, d.Offset, 3); // crawled 2 units a second for 0.2 s
    }
}
