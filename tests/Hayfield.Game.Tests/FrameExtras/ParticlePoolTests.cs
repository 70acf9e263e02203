/*
 * Checks how pooled particle effects start, end and get used again. Effect builds a prototype,
 * Play on that prototype gives a live copy, and a later Play must give back the same object once
 * the first use has ended. A frame is stepped between the end of one use and the next Play,
 * because the hand-back is checked across a frame. The last test covers PooledParticleSystem,
 * which starts by itself and goes back when it is deactivated.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;
using Hayfield.Game.Tests.Frame;

namespace Hayfield.Game.Tests.FrameExtras;

public class ParticlePoolTests : EngineTest
{
    /// <summary>
    /// Builds a prototype with a main system on the root and a second system on a child object. The
    /// ten-second lifetime outlasts the stepped time in these tests, so particle counts do not drop
    /// by ageing.
    /// </summary>
    private static ParticlePool Effect(float duration = 1f, bool playOnEnable = false) =>
        new Template<ParticlePool>("Dust", root =>
        {
            var main = root.AddComponent<ParticleSystem>();
            main.Burst = 5;
            main.Lifetime = 10f;
            main.PlayOnEnable = playOnEnable;
            var child = new SceneObject("Sparks", root.Transform).AddComponent<ParticleSystem>();
            child.PlayOnEnable = playOnEnable;
            var p = root.AddComponent<ParticlePool>();
            p.Particle = main;
            p.Childs = child;
            p.ParticleDuration = duration;
            return p;
        }).Prototype;

    [Fact]
    public void Play_places_scales_and_plays_and_finish_returns_it_for_reuse()
    {
        var proto = Effect();
        var fx = proto.Play(new Vector3(3, 0, 1), 2f, auto: false);
        Assert.True(fx.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 1), fx.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), fx.Transform.LocalScale);
        Assert.True(fx.Particle!.IsPlaying);
        Assert.True(fx.Childs!.IsPlaying);

        // Made and finished in one frame still goes back.
        fx.Finish();
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.False(fx.Particle.IsPlaying);
        Runtime.Step(FrameSeconds);
        // Getting the same object back, with CreatedCount still 1, proves reuse: a lost copy would
        // have made the pool create a second one.
        Assert.Same(fx, proto.Play(Vector3.Zero, 1f, auto: false));
        Assert.Equal(1, fx.OwnerPool!.CreatedCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_system_that_plays_on_enable_bursts_once_at_the_played_spot(bool playOnEnable)
    {
        // With playOnEnable set, both enabling and Play could start the system. A double start
        // would give 10 particles instead of 5, and a start before placement would leave the first
        // particle near x = 0 instead of x = 50.
        var fx = Effect(playOnEnable: playOnEnable).Play(new Vector3(50, 0, 0), 1f, auto: false);
        Assert.Equal(5, fx.Particle!.ParticleCount);
        Assert.True(fx.Particle.GetParticle(0).Position.X > 49f);
    }

    /// <summary>
    /// The rows give the step on which the finish falls: the fourth for a duration of 1, the second
    /// for 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 2)]
    public void Auto_finish_comes_after_the_duration_even_when_deactivated_with_a_parent(float duration, int frames)
    {
        var proto = Effect(duration);
        var fx = proto.Play(Vector3.Zero, 1f, auto: true);
        var cart = new SceneObject("Cart");
        fx.Attach(cart.Transform);
        Assert.Same(cart.Transform, fx.Transform.Parent);
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);

        // Stops one step short of the finish: three steps for the first row, one for the second.
        // The schedule must still be pending here.
        for (int i = 1; i < frames; i++) Runtime.Step(FrameSeconds);
        Assert.True(fx.FinishScheduled);
        cart.SetActive(false); // deactivation alone does not hand it back
        // The due step runs while the effect is inactive through its parent, so the timer must not
        // depend on the effect being active in the scene.
        Runtime.Step(FrameSeconds);
        Assert.False(fx.FinishScheduled);
        // Going back under the pool's transform is checked one step after the schedule clears.
        // Without that move the effect would stay a child of the cart.
        Runtime.Step(FrameSeconds);
        Assert.Same(fx.OwnerPool!.Transform, fx.Transform.Parent);
        Assert.Same(fx, proto.Play(Vector3.Zero, 1f, auto: false));
    }

    [Fact]
    public void A_finish_scheduled_for_a_previous_use_does_not_end_the_next_one()
    {
        var proto = Effect(duration: 1f);
        // Schedules a finish one second ahead, which is still pending when Finish is called by
        // hand a step later.
        var fx = proto.Play(Vector3.Zero, 1f, auto: true);
        Runtime.Step(FrameSeconds);
        fx.Finish(); // finished early by hand
        Runtime.Step(FrameSeconds);
        var again = proto.Play(Vector3.Zero, 1f, auto: false);
        Assert.Same(fx, again);
        // Two seconds pass the old deadline. The second use has auto off, so if it has ended by
        // now the stale schedule ended it.
        StepSeconds(2f);
        Assert.True(again.SceneObject.ActiveSelf);
    }

    [Fact]
    public void One_time_use_finishes_after_the_duration()
    {
        var fx = Effect(duration: 0.5f).Play(Vector3.Zero, 1f, auto: false);
        // Play was called with auto off, so the finish after 0.5 seconds comes from this call:
        // still active after one step, inactive after two.
        fx.PlayOneTimeUse();
        Runtime.Step(FrameSeconds);
        Assert.True(fx.SceneObject.ActiveSelf);
        Runtime.Step(FrameSeconds);
        Assert.False(fx.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Colour_goes_to_the_main_system_and_opaque_to_the_child()
    {
        var fx = Effect().Play(Vector3.Zero, 1f, auto: false);
        fx.SetColor(new Color(1f, 0.5f, 0.25f, 0.3f));
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.3f), fx.Particle!.StartColor);
        // The child takes the same red, green and blue but alpha 1 in place of 0.3.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), fx.Childs!.StartColor);
        fx.SetForward(Vector3.UnitX);
        Assert.True(Vector3.Distance(Vector3.UnitX, fx.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void Pooled_system_plays_by_itself_where_the_caller_puts_it()
    {
        var proto = new Template<PooledParticleSystem>("Puff", root =>
        {
            var s = root.AddComponent<ParticleSystem>();
            s.Burst = 4;
            s.Lifetime = 10f;
            return root.AddComponent<PooledParticleSystem>();
        }).Prototype;
        var puff = proto.Create();
        Assert.Same(puff.GetComponent<ParticleSystem>(), puff.MyParticleSystem);
        // Nothing has burst yet straight after Create. That gap lets the caller set the position
        // first, so the four particles appear near z = 30 on the next step and not at the spot
        // where the object was made.
        Assert.Equal(0, puff.MyParticleSystem!.ParticleCount);
        puff.Transform.Position = new Vector3(0, 0, 30);
        Runtime.Step(FrameSeconds);
        Assert.Equal(4, puff.MyParticleSystem.ParticleCount);
        Assert.True(puff.MyParticleSystem.GetParticle(0).Position.Z > 29f);

        puff.SceneObject.SetActive(false); // deactivation hands it back
        Runtime.Step(FrameSeconds);
        Assert.Same(puff, proto.Create());
    }
}
