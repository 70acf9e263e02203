using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Maths;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Characters;

/// <summary>
/// Steers the player's directional movement with the touch joystick: screen right walks world +x and
/// screen up world +z, whatever the camera, at a speed that grows with the drag up to the radius. On a
/// desktop, arrows and WASD steer at full speed while no drag is active, and a gamepad's left stick
/// steers as the joystick does, its lean setting the speed.
/// </summary>
public class DragInput_ThirdPerson : DragInput
{
    /// <summary>The movement on the same object, found on creation.</summary>
    public Movement_Directional? playerMovement;

    /// <summary>Arrows and WASD steer while no drag is active.</summary>
    public bool keyboardSteering = true;

    /// <summary>Keys are steering this frame (no drag is active).</summary>
    public bool IsSteeringByKeys { get; private set; }

    /// <summary>The player is steering, by drag or by keys.</summary>
    public bool IsSteering => IsDragging || IsSteeringByKeys;

    protected override void Awake()
    {
        playerMovement = GetComponent<Movement_Directional>();
        if (playerMovement is null) Log.Error($"{Name} steers a directional movement but has none.", this);
    }

    protected override void Update()
    {
        var movement = playerMovement;
        if (movement is null || !movement.IsAlive) return;
        if (!IsPlaying)
        {
            // The drag and the speed ratio stay as they were, so steering resumes from the same base.
            movement.MovementDirection = Vector3.Zero;
            IsSteeringByKeys = false;
            return;
        }

        if (movement.CanMove && EngineInput.PointerDown && !IsPointerOverUI())
        {
            InitialMousePos = PointerPosition;
            MousePos = InitialMousePos;
            IsDragging = true;
        }

        var direction = Vector3.Zero;
        float ratio = 1f;
        if (IsDragging)
        {
            // A finger lifted while the game was not being played has no release in this frame: a
            // pointer that is no longer held ends the drag as well.
            if (EngineInput.PointerUp || !EngineInput.PointerHeld || !movement.CanMove)
            {
                IsDragging = false;
            }
            else
            {
                var offset = FollowFinger(out float d);
                direction = MathX.SafeNormalize(new Vector3(offset.X, 0f, offset.Y));
                float r = Radius;
                ratio = r > 0f ? d / r : 0f;
            }
        }

        IsSteeringByKeys = false;
        if (!IsDragging && keyboardSteering)
        {
            var keys = KeyDirection();
            var stick = EngineInput.Stick;
            if (keys != Vector3.Zero)
            {
                direction = keys;
                ratio = 1f;
                IsSteeringByKeys = true;
            }
            else if (stick != Vector2.Zero)
            {
                direction = MathX.SafeNormalize(new Vector3(stick.X, 0f, stick.Y));
                ratio = Math.Min(1f, stick.Length());
                IsSteeringByKeys = true;
            }
        }

        movement.MovementDirection = direction;
        movement.LinearSpeedRatio = ratio;
    }

    /// <summary>Arrows and WASD as a unit direction on the ground (opposite keys cancel).</summary>
    public static Vector3 KeyDirection()
    {
        float x = 0f, z = 0f;
        if (EngineInput.GetKey(Key.D) || EngineInput.GetKey(Key.Right)) x += 1f;
        if (EngineInput.GetKey(Key.A) || EngineInput.GetKey(Key.Left)) x -= 1f;
        if (EngineInput.GetKey(Key.W) || EngineInput.GetKey(Key.Up)) z += 1f;
        if (EngineInput.GetKey(Key.S) || EngineInput.GetKey(Key.Down)) z -= 1f;
        return MathX.SafeNormalize(new Vector3(x, 0f, z));
    }
}
