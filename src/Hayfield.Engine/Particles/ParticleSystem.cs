using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.Particles;

public enum ParticleShape
{
    /// <summary>From inside a sphere of <see cref="ParticleSystem.Radius"/>, flying outwards.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/>, flying along forward within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>An inclusive float range picked uniformly.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Pick(GameRandom rng) => Min + (Max - Min) * rng.NextFloat();
}

/// <summary>What the renderer needs of one particle.</summary>
public readonly record struct ParticleView(Vector3 Position, Color Color, float Size);

/// <summary>
/// Emits and simulates small flat-coloured particles (chips, dust, sparkles) in a fixed pool. The app
/// draws every system in <see cref="Active"/> through <see cref="ParticleCount"/> and <see cref="GetParticle"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> active = new();
    private static int baseSeed = 12345;
    private static int created;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private Particle[] pool = new Particle[1000];
    private int count;
    private readonly GameRandom rng;
    private float playTime;
    private float emitCarry;
    private int maxParticles = 1000;
    private ParticleSimulation? simulation;

    /// <summary>Gravity at a modifier of 1, in world space.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Every enabled system of active objects, in creation order.</summary>
    public static IReadOnlyList<ParticleSystem> Active => active;

    /// <summary>Seeds the random streams of the systems created from now on, so runs repeat.</summary>
    public static void Seed(int seed)
    {
        baseSeed = seed;
        created = 0;
    }

    private static RunCensus census;

    public ParticleSystem()
    {
        rng = new GameRandom(unchecked(baseSeed * 7919 + created++));
        // Room in the list of playing systems for every one made: a pooled effect's first play grows nothing.
        RunCensus.Reserve(active, census.Made());
    }

    protected internal override void OnDestroy() => census.Gone();

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, the colour moves from <see cref="StartColor"/> to this over each particle's life.</summary>
    public Color? ColorOverLife { get; set; }

    public FloatRange StartSpeed { get; set; } = new(1f, 2f);

    public FloatRange StartSize { get; set; } = new(0.1f, 0.2f);

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime { get; set; } = new(1f, 1f);

    public float GravityModifier { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    public float Radius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Particles emitted at once when a play (or each looping cycle) starts.</summary>
    public int Burst { get; set; }

    /// <summary>Particles emitted per second while playing.</summary>
    public float RatePerSecond { get; set; }

    /// <summary>Seconds of one play.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Size of the pool; more particles than this are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            if (pool.Length == maxParticles) return;
            var next = new Particle[maxParticles];
            count = Math.Min(count, maxParticles);
            Array.Copy(pool, next, count);
            pool = next;
        }
    }

    /// <summary>Emitting (bursts and rate) until stopped or, when not looping, until the duration ends.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether any particle is still alive (named apart from the object's own IsAlive).</summary>
    public bool HasLiveParticles => count > 0;

    public int ParticleCount => count;

    /// <summary>Particle <paramref name="index"/> (0..ParticleCount-1), position in world space.</summary>
    public ParticleView GetParticle(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        ref var p = ref pool[index];
        var pos = SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;
        var color = StartColor;
        if (ColorOverLife is Color end) color = Color.Lerp(StartColor, end, p.Lifetime > 0 ? p.Age / p.Lifetime : 1f);
        return new ParticleView(pos, color, p.Size);
    }

    public void Play()
    {
        IsPlaying = true;
        playTime = 0f;
        emitCarry = 0f;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        int n = Math.Min(count, maxParticles - this.count);
        if (n <= 0) return;
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        var m = world ? Transform.LocalToWorld : Matrix4x4.Identity;
        var rot = world ? Transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < n; i++)
        {
            Vector3 offset, dir;
            if (Shape == ParticleShape.Cone)
            {
                float a = rng.NextFloat() * MathF.Tau, r = Radius * MathF.Sqrt(rng.NextFloat());
                offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float tilt = ConeAngle * (MathF.PI / 180f) * MathF.Sqrt(rng.NextFloat());
                float spin = rng.NextFloat() * MathF.Tau;
                dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(spin), MathF.Sin(tilt) * MathF.Sin(spin), MathF.Cos(tilt));
            }
            else
            {
                dir = RandomDirection();
                offset = dir * (Radius * MathF.Cbrt(rng.NextFloat()));
            }
            ref var p = ref pool[this.count++];
            p.Position = Vector3.Transform(offset, m);
            p.Velocity = Vector3.Transform(dir, rot) * StartSpeed.Pick(rng);
            p.Age = 0f;
            p.Lifetime = Math.Max(0.0001f, Lifetime.Pick(rng));
            p.Size = StartSize.Pick(rng);
        }
    }

    private Vector3 RandomDirection()
    {
        // Uniform on the sphere: height uniform in -1..1, angle uniform.
        float z = rng.NextFloat() * 2f - 1f, a = rng.NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>One simulation step: emission, ageing, motion.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local) g = Transform.InverseTransformDirection(g);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        playTime += dt;
        if (RatePerSecond > 0f)
        {
            emitCarry += RatePerSecond * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            if (n > 0) Emit(n);
        }
        if (playTime >= Duration)
        {
            if (!Looping)
            {
                IsPlaying = false;
                return;
            }
            playTime -= Duration > 0f ? Duration * MathF.Floor(playTime / Duration) : playTime;
            if (Burst > 0) Emit(Burst);
        }
    }

    protected internal override void OnEnable()
    {
        simulation = ParticleSimulation.Ensure();
        Insert(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        int at = IndexOf(this);
        if (at >= 0) active.RemoveAt(at);
        simulation = null;
        IsPlaying = false;
        count = 0;
    }

    // By identity: a list's own search would make an equality comparer the first time, in the middle of play.
    private static int IndexOf(ParticleSystem s)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (ReferenceEquals(active[i], s)) return i;
        }
        return -1;
    }

    private static void Insert(ParticleSystem s)
    {
        if (IndexOf(s) >= 0) return;
        int i = active.Count;
        while (i > 0 && active[i - 1].Id > s.Id) i--;
        active.Insert(i, s);
    }

    internal static void ResetActive() => active.Clear();

    internal bool OwnedBy(ParticleSimulation sim) => ReferenceEquals(simulation, sim);
}

/// <summary>Steps every active particle system after the frame's updates.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    public ParticleSimulation()
    {
        // A new simulation means a fresh run: systems of the old one are gone.
        ParticleSystem.ResetActive();
    }

    internal static ParticleSimulation Ensure()
    {
        var s = Runtime.GetSystem<ParticleSimulation>();
        if (s is null)
        {
            s = new ParticleSimulation();
            Runtime.AddSystem(s);
        }
        return s;
    }

    public override void AfterUpdate(float dt)
    {
        var list = ParticleSystem.Active;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (!ps.IsActiveAndEnabled || !ps.OwnedBy(this)) continue;
            ps.Simulate(ps.UseUnscaledTime ? Time.UnscaledDeltaTime : dt);
        }
    }
}
