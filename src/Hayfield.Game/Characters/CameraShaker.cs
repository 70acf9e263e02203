using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Characters;

/// <summary>
/// Shakes the camera: each shake fades in, then out, and moves the camera by smooth noise. The camera
/// follower on this object or above it adds <see cref="CurrentOffset"/> after placing the camera; without a
/// follower the shaker moves its own object. Runs on unscaled time, so slow motion does not prolong it.
/// </summary>
public class CameraShaker : Component
{
    private const int MaxShakes = 8;

    private static CameraShaker? instance;

    /// <summary>World offset per unit of magnitude, on each axis.</summary>
    public Vector3 positionInfluence = new(0.15f, 0.15f, 0.15f);

    private readonly ShakeState[] shakes = new ShakeState[MaxShakes];
    private int count;
    private Vector3 offset;
    private Vector3 ownApplied;
    private CameraFollow? follower;

    private struct ShakeState
    {
        public float Magnitude;
        public float Roughness;
        public float FadeIn;
        public float FadeOut;
        public float Age;
        public float Seed;
    }

    /// <summary>The live shaker, or none.</summary>
    public static CameraShaker? Instance => SceneLife.IsLive(instance) && instance!.IsActiveAndEnabled ? instance : null;

    /// <summary>The offset the live shaker adds to the camera this frame; zero without one.</summary>
    public static Vector3 CurrentOffset => Instance?.offset ?? Vector3.Zero;

    public int ActiveShakeCount => count;

    public Vector3 Offset => offset;

    protected override void Awake()
    {
        if (!SceneLife.IsLive(instance)) instance = this;
        else Log.Error("There cannot be more than one instance of CameraShaker!", this);
        follower = GetComponentInParent<CameraFollow>();
    }

    protected override void OnEnable()
    {
        if (!SceneLife.IsLive(instance)) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts a shake; when all slots are busy it replaces the one nearest its end.</summary>
    public void Shake(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        if (!(magnitude > 0f)) return;
        var s = new ShakeState
        {
            Magnitude = magnitude,
            Roughness = MathF.Max(0f, roughness),
            FadeIn = MathF.Max(0f, fadeInTime),
            FadeOut = MathF.Max(0f, fadeOutTime),
            Seed = GameRandom.Shared.Range(0f, 1000f),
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
            if (strength <= 0f && s.Age >= s.FadeIn)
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

    protected override void LateUpdate()
    {
        if (EngineObject.Alive(follower) && follower.IsActiveAndEnabled) return;
        // On its own, the shaker moves its object around where it was put.
        Transform.LocalPosition += offset - ownApplied;
        ownApplied = offset;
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
