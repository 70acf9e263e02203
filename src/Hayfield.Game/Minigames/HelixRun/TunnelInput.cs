/*
 * Turns pointer drags and keys into one angle and writes it to the content of each ring in the
 * tunnel's list. Update moves targetAngle from the input, eases currentAngle towards it and calls
 * Apply, but only while the manager reports a playing run. OnRingsUpdated calls Apply too, since
 * rings fresh from the pool come back with their content unturned.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using EngineInput = Hayfield.Engine.Input.Input;
using Key = Hayfield.Engine.Input.Key;

namespace Hayfield.Game.Minigames.HelixRun;

/// <summary>
/// Twists every ring of the tunnel about its axis: a horizontal drag across two thirds of the screen turns
/// it once round; A and D (or Left and Right) turn it steadily.
/// </summary>
public sealed class TunnelInput : Component
{
    public TunnelGenerator? tunnel;
    public HelixRunManager? manager;

    /// <summary>Degrees a second that a held key turns the tunnel.</summary>
    public float keyTurnSpeed = 220f;
    public bool invert;

    public bool IsDragging { get; private set; }
    public bool GameStarted { get; private set; }

    private float initialMouseX;
    private float initialAngle;
    private float targetAngle;
    private float currentAngle;
    private Action? ringsUpdated;

    /// <summary>The tunnel's twist now, in degrees.</summary>
    public float CurrentAngle => currentAngle;

    public void SetInvert(bool value) => invert = value;

    protected override void Awake()
    {
        ringsUpdated = OnRingsUpdated;
        if (tunnel is not null) tunnel.RingsUpdated += ringsUpdated;
    }

    protected override void OnDestroy()
    {
        if (tunnel is not null && Alive(tunnel)) tunnel.RingsUpdated -= ringsUpdated;
    }

    protected override void OnEnable()
    {
        currentAngle = targetAngle = 0f;
        GameStarted = false;
        IsDragging = false;
    }

    protected override void Update()
    {
        // Drag state is kept up even when no run is playing, so a release is not missed. A press
        // over the UI starts no drag.
        if (EngineInput.PointerDown && !UiInput.IsPointerOverUI())
        {
            IsDragging = true;
            GameStarted = true;
            initialMouseX = EngineInput.PointerPosition.X;
            // The drag counts from the angle shown now, so a new press causes no jump and drops
            // any easing left over.
            initialAngle = currentAngle;
            targetAngle = currentAngle;
        }
        else if (!EngineInput.PointerHeld)
        {
            IsDragging = false;
        }
        if (manager is null || manager.GameState != GameManager.GameStateEnum.playing) return;

        float sign = invert ? -1f : 1f;
        float dt = Time.DeltaTime;
        if (IsDragging)
        {
            float width = MathF.Max(1f, EngineInput.ScreenSize.X);
            // On a screen 1080 wide, a drag of 180 gives 0.25, a turn of 90 degrees.
            float x = (EngineInput.PointerPosition.X - initialMouseX) * 1.5f / width;
            targetAngle = initialAngle + (sign * x * 360f);
            // Closes a share of the gap each frame: half at 60 frames a second, all of it once a
            // frame takes 1/30 second or longer.
            currentAngle += (targetAngle - currentAngle) * Math.Clamp(dt * 30f, 0f, 1f);
        }
        else
        {
            float keys = 0f;
            if (EngineInput.GetKey(Key.A) || EngineInput.GetKey(Key.Left)) keys -= 1f;
            if (EngineInput.GetKey(Key.D) || EngineInput.GetKey(Key.Right)) keys += 1f;
            if (keys != 0f)
            {
                GameStarted = true;
                targetAngle += sign * keys * keyTurnSpeed * dt;
            }
            // With no key held the rest of the gap closes more slowly, so the turn glides to a
            // stop.
            currentAngle += (targetAngle - currentAngle) * Math.Clamp(dt * (keys != 0f ? 30f : 5f), 0f, 1f);
        }
        Apply();
    }

    private void Apply()
    {
        if (tunnel is null) return;
        var q = RingAngles.Along(currentAngle);
        var rings = tunnel.Rings;
        for (int i = 0; i < rings.Count; i++)
        {
            // Only content turns; contentHolder keeps the ring's own random twist.
            if (rings[i].content is not null) rings[i].content!.LocalRotation = q;
        }
    }

    private void OnRingsUpdated()
    {
        // During a drag, Update applies the angle itself.
        if (!IsDragging) Apply();
    }
}
