using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Game.UI;

/// <summary>
/// Shakes the camera it sits on by offsetting its local position across the screen's axes.
/// The offset is worked out in LateUpdate but laid on only after every LateUpdate of the frame (at the
/// frame's end) and taken off again before the next frame begins. A camera follower that sets or smooths
/// the position in its own LateUpdate therefore never sees the shake, whatever order the two run in,
/// and the renderer, which draws after the frame, sees the shaken camera.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Metres of offset at full strength.</summary>
    public float maxOffset = 0.12f;

    /// <summary>Wobbles per second.</summary>
    public float frequency = 30f;

    private float elapsed;
    private float duration;
    private float strength;
    private bool applied;
    private Vector3 basePosition;
    private Vector3 shakenPosition;

    /// <summary>The offset laid on the camera this frame (zero when still).</summary>
    public Vector3 Offset { get; private set; }

    public bool IsShaking => elapsed < duration;

    /// <summary>Starts a shake, or keeps the stronger and longer of this and the one under way.</summary>
    public void Shake(float seconds, float strength01)
    {
        if (!(seconds > 0) || !(strength01 > 0)) return;
        float remaining = IsShaking ? duration - elapsed : 0f;
        float current = IsShaking ? strength * (1f - elapsed / duration) : 0f;
        strength = Math.Min(1f, Math.Max(current, strength01));
        duration = Math.Max(remaining, seconds);
        elapsed = 0f;
    }

    public void StopShake()
    {
        elapsed = duration = 0f;
        Offset = Vector3.Zero;
    }

    protected override void OnEnable()
    {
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

    protected override void LateUpdate()
    {
        if (!IsShaking)
        {
            Offset = Vector3.Zero;
            return;
        }
        // Switching vibration off stops a shake under way too.
        if (!Settings.IsVibrationOn)
        {
            StopShake();
            return;
        }
        // Vibration runs in real time: a paused game still buzzes.
        elapsed += Time.UnscaledDeltaTime;
        if (!IsShaking)
        {
            StopShake();
            return;
        }
        float fade = 1f - elapsed / duration;
        float t = elapsed * frequency * MathF.Tau;
        // Two incommensurate wobbles per axis, so the shake never settles into a plain circle.
        float x = 0.7f * MathF.Sin(t) + 0.3f * MathF.Sin(t * 2.37f + 1.3f);
        float y = 0.7f * MathF.Sin(t * 1.13f + 2.1f) + 0.3f * MathF.Sin(t * 2.91f + 0.4f);
        var across = Vector3.Transform(new Vector3(x, y, 0f), Transform.LocalRotation);
        Offset = across * (maxOffset * strength * fade);
    }

    internal void Apply()
    {
        if (applied || Offset == Vector3.Zero || !IsActiveAndEnabled) return;
        basePosition = Transform.LocalPosition;
        shakenPosition = basePosition + Offset;
        Transform.LocalPosition = shakenPosition;
        applied = true;
    }

    internal void Restore()
    {
        if (!applied) return;
        applied = false;
        // Someone placed the camera since the shake was laid on: their position stands.
        if (Transform.LocalPosition == shakenPosition) Transform.LocalPosition = basePosition;
    }
}

/// <summary>Lays camera shakes on at the end of a frame and takes them off before the next.</summary>
internal sealed class CameraShakeSystem : EngineSystem
{
    private readonly List<CameraShake> shakes = new();

    public void Add(CameraShake shake)
    {
        if (!shakes.Contains(shake)) shakes.Add(shake);
    }

    public void Remove(CameraShake shake) => shakes.Remove(shake);

    public override void BeginFrame()
    {
        for (int i = 0; i < shakes.Count; i++) shakes[i].Restore();
    }

    public override void EndFrame()
    {
        for (int i = 0; i < shakes.Count; i++)
        {
            if (shakes[i].IsAlive) shakes[i].Apply();
        }
    }
}
