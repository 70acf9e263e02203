/*
 * Flies pooled objects between two world points and checks position, scale, arrival time, callback
 * and reuse. Prototype builds a template with the curves and duration a test needs, and Create
 * launches an instance and already applies the flight's first step. Time then moves only through
 * StepSeconds or Runtime.Step, so a test controls exactly which frame it inspects.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Frame;

namespace Hayfield.Game.Tests.Flying;

public class FlyingObjectTests : EngineTest
{
    private static readonly Vector3 From = new(0, 0, 0);
    private static readonly Vector3 To = new(10, 4, -6);

    private static FlyingObject Prototype(float duration = 1f, Curve? fly = null, Curve? scale = null) =>
        new Template<FlyingObject>("Log", root =>
        {
            var f = root.AddComponent<FlyingObject>();
            f.duration = duration;
            if (fly is not null) f.flyCurve = fly;
            if (scale is not null) f.scaleCurve = scale;
            return f;
        }).Prototype;

    /// <summary>0 at both ends, <paramref name="mid"/> at t = 0.5.</summary>
    private static Curve Peak(float start, float mid, float end) =>
        new(new Keyframe(0f, start), new Keyframe(0.5f, mid), new Keyframe(1f, end));

    [Theory]
    [InlineData(1.6f, 1f)]   // overshoot stops at the end point
    [InlineData(-0.7f, 0f)]  // dip stops at the start point
    [InlineData(0.4f, 0.4f)] // inside the segment it is used as is
    public void Progress_is_clamped_to_the_segment(float curveAtMiddle, float expectedFraction)
    {
        // With a duration of 1 s, the half second stepped below lands on Peak's middle key, so
        // curveAtMiddle is the raw progress before clamping: 1.6 must end at To, -0.7 at From.
        var flyer = Prototype(fly: Peak(0f, curveAtMiddle, 1f)).Create(From, To, null);
        StepSeconds(0.5f);
        var expected = From + (To - From) * expectedFraction;
        Assert.True(Vector3.Distance(expected, flyer.Transform.Position) < 1e-4f, $"at {flyer.Transform.Position}");
    }

    [Fact]
    public void Scale_is_not_clamped_and_the_first_step_runs_inside_create()
    {
        // No time has passed when Create returns, so the scale must already be the curve's value
        // at 0, which is 0.2.
        var flyer = Prototype(scale: Peak(0.2f, 1.3f, 1f)).Create(From, To, null);
        Assert.Equal(From, flyer.Transform.Position);
        Assert.Equal(new Vector3(0.2f), flyer.Transform.LocalScale);

        StepSeconds(0.5f);
        Assert.Equal(1.3f, flyer.Transform.LocalScale.X, 5);
        Assert.Equal(new Vector3(1.3f), flyer.Transform.LocalScale);
    }

    /// <summary>
    /// Game time per frame is frame times timeScale: 0.25 s at half speed adds 0.125 s, so 0.5 s
    /// takes 4 frames. The 1/60 row also requires that rounding in the sum does not delay arrival
    /// to frame 31.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.2f, 1f, 3)]   // 0.4 s is short, 0.6 s is the first frame past it
    [InlineData(0.25f, 1f, 2)]
    [InlineData(0.25f, 0.5f, 4)] // half-speed game time: twice the frames
    [InlineData(1f / 60f, 1f, 30)]
    public void Arrival_comes_on_the_first_frame_at_or_after_the_duration(float frame, float timeScale, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        int calls = 0, arrivedAt = -1, frames = 0;
        // The lambda captures the variable frames, not its value, so it records the loop's current
        // frame; -1 would mean that it never ran.
        var flyer = Prototype(duration: 0.5f).Create(From, To, () => { calls++; arrivedAt = frames; });
        // Three frames beyond the expected one would expose a second callback.
        for (frames = 1; frames <= expectedFrame + 3; frames++) Runtime.Step(frame);

        Assert.Equal(1, calls);
        Assert.Equal(expectedFrame, arrivedAt);
        Assert.False(flyer.SceneObject.ActiveSelf);
        // Exact equality: a frame that passes the duration, such as 0.6 s of 0.5 s, must still
        // leave the object on To.
        Assert.Equal(To, flyer.Transform.Position);
    }

    [Fact]
    public void Arrival_without_a_callback_returns_the_instance_for_reuse()
    {
        var proto = Prototype(duration: 0.5f);
        var first = proto.Create(From, To, null);
        StepSeconds(0.5f);
        Assert.False(first.SceneObject.ActiveSelf);
        Runtime.Step(FrameSeconds);
        Assert.Same(first, proto.Create(From, To, null));
        // A count of one shows that the second Create took the finished instance from the pool
        // instead of building another.
        Assert.Equal(1, first.OwnerPool!.CreatedCount);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(false)] // the object itself
    [InlineData(true)]  // its parent
    public void Deactivating_early_stops_the_flight_without_its_callback(bool viaParent)
    {
        var proto = Prototype(duration: 0.5f);
        int calls = 0;
        var parent = new SceneObject("Cart");
        var flyer = proto.Create(From, To, () => calls++);
        if (viaParent) flyer.Transform.SetParent(parent.Transform, false);
        Runtime.Step(FrameSeconds);
        (viaParent ? parent : flyer.SceneObject).SetActive(false);
        // Four times the duration, so a flight still running would have arrived and called back.
        StepSeconds(2f);
        Assert.Equal(0, calls);

        // Reused later, it does not carry the old callback.
        var again = proto.Create(From, To, null);
        Assert.Same(flyer, again);
        StepSeconds(1f);
        Assert.Equal(0, calls);
        Assert.False(again.SceneObject.ActiveSelf);
    }
}
