/*
 * Exercises a particle system through emission, expiry, motion, colour, seeding and registration,
 * reading the results back through its counts and particle views. Tests build an emitter with
 * Make, start it with Emit or Play, and move simulated time on with Frames or Runtime.Step, so no
 * real clock is involved. The runtime, the random seed and the Active list are static state shared
 * between tests, which is why the constructor resets and seeds before each one.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.Tests.Animation;

public sealed class ParticleSystemTests
{
    public ParticleSystemTests()
    {
        Runtime.Reset();
        ParticleSystem.Seed(1);
    }

    /// <summary>
    /// Builds the emitter on an inactive object so that setup has run before the component is first
    /// enabled. PlayOnEnable is off, leaving emission to the test's own Emit or Play call, and the
    /// ten-second lifetime keeps particles from expiring midway unless setup overrides it.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, Vector3 position = default)
    {
        var o = new SceneObject("Fx");
        o.Transform.Position = position;
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Lifetime = 10f;
        setup?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    private static void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++) Runtime.Step(dt);
    }

    /// <summary>
    /// The expected value is for one Emit call, while the test makes two. With a pool of 100, 5 + 5
    /// gives 10; with a pool of 10, the first call already fills it and the second adds nothing; a
    /// pool of 0 stays empty.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 5)]
    [InlineData(10, 15, 10)] // the pool caps emission
    [InlineData(0, 3, 0)]
    public void Emit_adds_particles_up_to_the_pool_size(int max, int emit, int expected)
    {
        var ps = Make(p => p.MaxParticles = max);
        ps.Emit(emit);
        ps.Emit(emit);
        Assert.Equal(Math.Min(expected * 2, max), ps.ParticleCount);
        Assert.Equal(ps.ParticleCount > 0, ps.HasLiveParticles);
    }

    /// <summary>
    /// Frames last 0.1 s, so a 0.5 s lifetime is sampled at 0.4 s and 0.6 s. Staying a frame away
    /// from the exact expiry keeps float rounding from deciding the result.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4, 3)]
    [InlineData(0.5f, 6, 0)]
    [InlineData(2f, 15, 3)]
    public void Particles_expire_after_their_lifetime(float lifetime, int frames, int alive)
    {
        var ps = Make(p => p.Lifetime = lifetime);
        ps.Emit(3);
        Frames(frames, 0.1f);
        Assert.Equal(alive, ps.ParticleCount);
    }

    [Fact]
    public void Rate_emits_per_second_until_a_one_shot_play_ends_and_looping_repeats_bursts()
    {
        var ps = Make(p =>
        {
            p.RatePerSecond = 20f;
            p.Duration = 1f;
            p.Burst = 5;
        });
        ps.Play();
        Assert.Equal(5, ps.ParticleCount);
        Frames(10, 0.1f);
        // The burst gives 5 and 20 per second over 1 s gives 20 more, so 25. Ten additions of 0.1f
        // need not sum to exactly 1, so the last particle may be missing.
        Assert.InRange(ps.ParticleCount, 24, 25);
        Assert.False(ps.IsPlaying);
        int after = ps.ParticleCount;
        Frames(5, 0.1f);
        Assert.Equal(after, ps.ParticleCount);

        var loop = Make(p =>
        {
            p.Burst = 4;
            p.Duration = 0.5f;
            p.Looping = true;
        });
        loop.Play();
        // Eleven frames reach 1.1 s, safely past the third burst, and 3 × 4 = 12. The exact count
        // also requires that nothing but bursts emits here.
        Frames(11, 0.1f); // bursts at 0, 0.5, 1.0
        Assert.Equal(12, loop.ParticleCount);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        // Stop ends emission but leaves live particles alone: another second would have brought
        // two more bursts, yet the count holds at 12 until Clear empties it.
        Frames(10, 0.1f);
        Assert.Equal(12, loop.ParticleCount);
        loop.Clear();
        Assert.False(loop.HasLiveParticles);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Gravity_pulls_down_in_the_world_whatever_the_emitter_rotation(ParticleSimulationSpace space)
    {
        var ps = Make(p =>
        {
            p.StartSpeed = 0f;
            p.Radius = 0f;
            p.GravityModifier = 1f;
            p.SimulationSpace = space;
        }, new Vector3(0, 10, 0));
        // The tilt makes the emitter's own down differ from the world's. Gravity applied along
        // local axes would show up as drift in X or Z.
        ps.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, 0.7f);
        ps.Emit(1);
        Frames(10, 0.1f);
        var p = ps.GetParticle(0).Position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // After 1 s the exact fall is 4.905. Stepping at 0.1 s gives about 0.45 g or 0.55 g
        // depending on whether position or velocity is updated first, and the band admits both.
        Assert.InRange(p.Y, 10f - 9.81f * 0.6f, 10f - 9.81f * 0.4f); // about g t^2 / 2 below
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it()
    {
        var world = Make(p => { p.StartSpeed = 0f; p.Radius = 0f; });
        var local = Make(p => { p.StartSpeed = 0f; p.Radius = 0f; p.SimulationSpace = ParticleSimulationSpace.Local; });
        world.Emit(1);
        local.Emit(1);
        // The emitters move only after emission, so the particle's position shows which space it
        // is stored in. GetParticle reports world positions in both cases, hence 5 on X for the
        // local one.
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        Runtime.Step(0.1f);
        Assert.Equal(Vector3.Zero, world.GetParticle(0).Position);
        Assert.Equal(new Vector3(5, 0, 0), local.GetParticle(0).Position);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere, 2f, 0f)]
    [InlineData(ParticleShape.Cone, 0.5f, 20f)]
    public void Shapes_start_inside_their_volume_and_fly_their_way(ParticleShape shape, float radius, float angle)
    {
        var ps = Make(p =>
        {
            p.Shape = shape;
            p.Radius = radius;
            p.ConeAngle = angle;
            // Equal bounds fix the speed at 1, so each particle moves about 0.1 in the step and
            // its displacement can be normalised.
            p.StartSpeed = new FloatRange(1f, 1f);
        });
        ps.Emit(200);
        var start = new Vector3[200];
        // Start and end are matched by index, which works because no particle expires or is
        // emitted during the single step.
        for (int i = 0; i < 200; i++) start[i] = ps.GetParticle(i).Position;
        Runtime.Step(0.1f);
        for (int i = 0; i < 200; i++)
        {
            Assert.True(start[i].Length() <= radius + 1e-4f);
            var dir = Vector3.Normalize(ps.GetParticle(i).Position - start[i]);
            if (shape == ParticleShape.Cone)
            {
                // The cone opens along +Z, so the angle to that axis is the arccosine of dir.Z.
                // The clamp keeps a rounded value just above 1 from producing NaN.
                Assert.True(MathF.Acos(Math.Clamp(dir.Z, -1f, 1f)) * 180f / MathF.PI <= angle + 0.01f);
                Assert.Equal(0f, start[i].Z, 4);
            }
            else if (start[i].Length() > 1e-3f)
            {
                Assert.True(Vector3.Dot(dir, Vector3.Normalize(start[i])) > 0.999f); // outwards
            }
        }
    }

    [Fact]
    public void Colour_moves_to_the_end_colour_over_life_and_size_stays_in_range()
    {
        var ps = Make(p =>
        {
            p.Lifetime = 1f;
            p.StartColor = new Color(1, 0, 0);
            p.ColorOverLife = new Color(0, 0, 1, 0);
            p.StartSize = new FloatRange(0.2f, 0.4f);
        });
        ps.Emit(10);
        // Half of the 1 s lifetime has passed, so red going from 1 to 0 and alpha fading to 0 both
        // stand at 0.5.
        Frames(5, 0.1f);
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            var v = ps.GetParticle(i);
            Assert.Equal(0.5f, v.Color.R, 2);
            Assert.Equal(0.5f, v.Color.A, 2);
            Assert.InRange(v.Size, 0.2f, 0.4f);
        }
    }

    [Fact]
    public void Same_seed_repeats_the_same_particles()
    {
        Vector3[] Run()
        {
            Runtime.Reset();
            // Reseeding inside Run starts both passes from the same random state, whatever was
            // drawn before.
            ParticleSystem.Seed(42);
            var ps = Make(p => p.StartSpeed = new FloatRange(1f, 3f));
            ps.Emit(20);
            Frames(3, 0.1f);
            var r = new Vector3[20];
            for (int i = 0; i < 20; i++) r[i] = ps.GetParticle(i).Position;
            return r;
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        // Guards against a trivial match in which the particles all sit in one place.
        Assert.NotEqual(a[0], a[1]);
    }

    [Fact]
    public void Active_lists_enabled_systems_and_forgets_them_on_disable_and_reset()
    {
        var a = Make();
        var b = Make();
        Assert.Equal(new[] { a, b }, ParticleSystem.Active);
        a.SceneObject.SetActive(false);
        Assert.Equal(new[] { b }, ParticleSystem.Active);
        // Here b is still enabled, so its absence afterwards shows that Reset itself empties the
        // list.
        Runtime.Reset();
        var c = Make();
        Assert.Equal(new[] { c }, ParticleSystem.Active);
    }

    [Fact]
    public void Simulating_ten_thousand_particles_allocates_nothing()
    {
        var ps = Make(p =>
        {
            p.MaxParticles = 10_000;
            p.RatePerSecond = 2000f;
            p.Looping = true;
            p.GravityModifier = 0.5f;
            p.Lifetime = new FloatRange(1f, 4f);
        });
        ps.Play();
        // Three seconds of warm-up let the population build before measuring. At 2000 per second
        // and at most 4 s of life, no more than about 8000 are alive, below the pool size.
        Frames(60, 0.05f);
        Assert.Equal(0, Allocations.Least(() => Frames(35, 0.05f)));
        // Proves that the measured frames had real work to do, since an idle system would also
        // allocate nothing.
        Assert.True(ps.ParticleCount > 1000);
    }
}
