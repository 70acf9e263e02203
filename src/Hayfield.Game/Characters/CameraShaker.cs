using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Characters;

/// <summary>
/// The one camera shake of the game (gameplay shakes and the desktop's vibration alike): each shake fades
/// in, then out, and moves the camera by smooth noise. The camera follower on this object or above it adds
/// <see cref="CurrentOffset"/> after placing the camera; without a follower the offset is laid on at the end
/// of the frame and taken off before the next, so whatever else places the camera never sees it. Runs on
/// unscaled time, so slow motion does not prolong it; a shake may end early when its condition fails.
/// </summary>
public class CameraShaker : Component
{
    private const int MaxShakes = 8;

    private static CameraShaker? instance;

    /// <summary>World offset per unit of magnitude, on each axis.</summary>
    public Vector3 positionInfluence = new(0.15f, 0.15f, 0.15f);

    private readonly ShakeState[] shakes = new ShakeState[MaxShakes];
    // A stream of its own: a shake (a vibration, say) never moves the game's random draws, so switching
    // vibration off cannot change what happens on the farm.
    private readonly GameRandom noise = new(0x5EED);
    private int count;
    private Vector3 offset;
    private CameraFollow? follower;
    private bool applied;
    private Vector3 basePosition;
    private Vector3 shakenPosition;

    private struct ShakeState
    {
        public float Magnitude;
        public float Roughness;
        public float FadeIn;
        public float FadeOut;
        public float Age;
        public float Seed;
        public Func<bool>? While;
    }

    /// <summary>The live shaker, or none.</summary>
    public static CameraShaker? Instance => SceneLife.IsLive(instance) && instance!.IsActiveAndEnabled ? instance : null;

    /// <summary>The offset the live shaker adds to the camera this frame; zero without one.</summary>
    public static Vector3 CurrentOffset => Instance?.offset ?? Vector3.Zero;

    public int ActiveShakeCount => count;

    public Vector3 Offset => offset;

    public bool IsShaking => count > 0;

    /// <summary>Looks again for the camera follower that adds the offset (one added after this shaker).</summary>
    public void Refollow() => follower = GetComponentInParent<CameraFollow>();

    protected override void Awake()
    {
        if (!SceneLife.IsLive(instance)) instance = this;
        else Log.Error("There cannot be more than one instance of CameraShaker!", this);
        follower = GetComponentInParent<CameraFollow>();
    }

    protected override void OnEnable()
    {
        if (!SceneLife.IsLive(instance)) instance = this;
        var system = Runtime.GetSystem<CameraShakeSystem>();
        if (system is null)
        {
            system = new CameraShakeSystem();
            Runtime.AddSystem(system);
        }
        system.Add(this);
    }

    protected override void OnDisable()
    {
        Restore();
        Runtime.GetSystem<CameraShakeSystem>()?.Remove(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts a shake; when all slots are busy it replaces the one nearest its end.</summary>
    public void Shake(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        Shake(magnitude, roughness, fadeInTime, fadeOutTime, null);

    /// <summary>The same, ending early on the first frame <paramref name="whileTrue"/> says false.</summary>
    public void Shake(float magnitude, float roughness, float fadeInTime, float fadeOutTime, Func<bool>? whileTrue)
    {
        if (!(magnitude > 0f)) return;
        var s = new ShakeState
        {
            Magnitude = magnitude,
            Roughness = MathF.Max(0f, roughness),
            FadeIn = MathF.Max(0f, fadeInTime),
            FadeOut = MathF.Max(0f, fadeOutTime),
            Seed = noise.Range(0f, 1000f),
            While = whileTrue,
        };
        if (count < MaxShakes)
        {
            shakes[count++] = s;
            return;
        }
        int weakest = 0;
        for (int i = 1; i < count; i++)
        {
            if (Remaining(shakes[i]) < Remaining(shakes[weakest])) weakest = i;
        }
        shakes[weakest] = s;
    }

    /// <summary>Stops every shake at once.</summary>
    public void StopAll()
    {
        count = 0;
        offset = Vector3.Zero;
    }

    private static float Remaining(in ShakeState s) => s.FadeIn + s.FadeOut - s.Age;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var sum = Vector3.Zero;
        for (int i = 0; i < count;)
        {
            ref var s = ref shakes[i];
            s.Age += dt;
            float strength = Envelope(s);
            if ((strength <= 0f && s.Age >= s.FadeIn) || (s.While is not null && !s.While()))
            {
                shakes[i] = shakes[--count];
                continue;
            }
            float x = s.Age * s.Roughness;
            sum += s.Magnitude * strength * new Vector3(Noise(x + s.Seed), Noise(x + s.Seed + 31.7f), Noise(x + s.Seed + 67.3f));
            i++;
        }
        offset = sum * positionInfluence;
    }

    /// <summary>Without a follower: lays the offset on at the end of the frame.</summary>
    internal void Apply()
    {
        if (applied || offset == Vector3.Zero || !IsActiveAndEnabled) return;
        if (EngineObject.Alive(follower) && follower.IsActiveAndEnabled) return;
        basePosition = Transform.LocalPosition;
        shakenPosition = basePosition + offset;
        Transform.LocalPosition = shakenPosition;
        applied = true;
    }

    /// <summary>Takes the offset off again before the next frame.</summary>
    internal void Restore()
    {
        if (!applied) return;
        applied = false;
        // Someone placed the camera since the shake was laid on: their position stands.
        if (Transform.LocalPosition == shakenPosition) Transform.LocalPosition = basePosition;
    }

    /// <summary>0 → 1 over the fade-in, then 1 → 0 over the fade-out.</summary>
    private static float Envelope(in ShakeState s)
    {
        if (s.Age < s.FadeIn) return s.Age / s.FadeIn;
        float outAge = s.Age - s.FadeIn;
        if (outAge >= s.FadeOut) return 0f;
        return 1f - (outAge / s.FadeOut);
    }

    /// <summary>Smooth 1D gradient noise in about [-1, 1].</summary>
    private static float Noise(float x)
    {
        float i = MathF.Floor(x);
        float f = x - i;
        float g0 = Gradient((int)i);
        float g1 = Gradient((int)i + 1);
        float u = f * f * (3f - (2f * f));
        return 2f * MathX.LerpUnclamped(g0 * f, g1 * (f - 1f), u);
    }

    private static float Gradient(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return ((h & 0xFFFF) / 32767.5f) - 1f;
    }
}

/// <summary>Lays the shaker's offset on at the end of a frame and takes it off before the next.</summary>
internal sealed class CameraShakeSystem : EngineSystem
{
    private readonly List<CameraShaker> shakers = new();

    public void Add(CameraShaker shaker)
    {
        if (!shakers.Contains(shaker)) shakers.Add(shaker);
    }

    public void Remove(CameraShaker shaker) => shakers.Remove(shaker);

    public override void BeginFrame()
    {
        for (int i = 0; i < shakers.Count; i++) shakers[i].Restore();
    }

    public override void EndFrame()
    {
        for (int i = 0; i < shakers.Count; i++)
        {
            if (shakers[i].IsAlive) shakers[i].Apply();
        }
    }
}
