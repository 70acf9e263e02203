using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.UI;
using EngineInput = Hayfield.Engine.Input.Input;
using Key = Hayfield.Engine.Input.Key;

namespace Hayfield.Game.Minigames.GrassCutting;

/// <summary>
/// The grass cutter: a drag steers it the way the finger pulls from where it went down (the anchor trails
/// the finger), W A S D or the arrows steer too; every blade it touches is cut. It stays inside the fields
/// opened so far.
/// </summary>
public sealed class PlayerController : Component, ITriggerEnterHandler
{
    public float SpeedMultiplier = 6f;
    public float RotationSpeed = 12f;
    public Transform? Character;
    public Animator? CharAnim;
    public SceneObject? TouchStartPoint;

    /// <summary>How far (in screen-size units) the finger may lead the drag anchor.</summary>
    public float DragCenterRange = 0.08f;
    public Transform? Cam;
    public Vector3 StartPosition;
    public Quaternion StartRotation = Quaternion.Identity;

    /// <summary>Where the cutter may go, in the stage's local x and z.</summary>
    public float minX = -5f, maxX = 5f, minZ = -5f, maxZ = 5f;
    public float edgeMargin = 0.3f;

    public Vector3 Velocity;
    public Vector3 DragPrepos;
    public bool IsLocked = true;
    public bool IsDraging;
    public bool HasTouched;

    private const float DragStartSquared = 0.0004f;

    protected override void Update()
    {
        if (IsLocked) return;
        var pointer = MousePos();
        if (EngineInput.PointerDown && !UiInput.IsPointerOverUI()) OnTouch(pointer);
        else if (EngineInput.PointerHeld && HasTouched) Drag(pointer);
        else if (!EngineInput.PointerHeld && HasTouched) Release();

        if (!HasTouched) Velocity = KeyDirection();
        CharAnim?.SetBool("Run", Velocity != Vector3.Zero);
    }

    private void OnTouch(Vector2 pointer)
    {
        DragPrepos = new Vector3(pointer, 0);
        HasTouched = true;
        IsDraging = false;
    }

    private void Drag(Vector2 pointer)
    {
        var diff = pointer - new Vector2(DragPrepos.X, DragPrepos.Y);
        if (!IsDraging)
        {
            if (diff.LengthSquared() < DragStartSquared) return;
            IsDraging = true;
        }
        float len = diff.Length();
        if (len >= DragCenterRange && len > 0)
        {
            var dir = diff / len;
            DragPrepos += new Vector3(dir * (len - DragCenterRange), 0);
        }
        if (len <= 1e-6f) return;
        Velocity = ScreenToWorld(diff);
    }

    private void Release()
    {
        Velocity = Vector3.Zero;
        IsDraging = false;
        HasTouched = false;
    }

    private Vector3 KeyDirection()
    {
        float x = 0, y = 0;
        if (EngineInput.GetKey(Key.A) || EngineInput.GetKey(Key.Left)) x -= 1;
        if (EngineInput.GetKey(Key.D) || EngineInput.GetKey(Key.Right)) x += 1;
        if (EngineInput.GetKey(Key.W) || EngineInput.GetKey(Key.Up)) y += 1;
        if (EngineInput.GetKey(Key.S) || EngineInput.GetKey(Key.Down)) y -= 1;
        return x == 0 && y == 0 ? Vector3.Zero : ScreenToWorld(new Vector2(x, y));
    }

    /// <summary>A screen direction (up = away from the camera) as a flat unit direction in the world.</summary>
    private Vector3 ScreenToWorld(Vector2 screen)
    {
        var forward = Cam is null ? Vector3.UnitZ : Cam.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var v = (right * screen.X) + (forward * screen.Y);
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (IsLocked || Velocity == Vector3.Zero) return;
        var p = Transform.LocalPosition + (Velocity * SpeedMultiplier * Time.FixedDeltaTime);
        p.X = Math.Clamp(p.X, minX + edgeMargin, maxX - edgeMargin);
        p.Z = Math.Clamp(p.Z, minZ + edgeMargin, Math.Max(minZ + edgeMargin, maxZ));
        Transform.LocalPosition = p;
        if (Character is not null)
        {
            var look = Hayfield.Engine.Maths.Rotations.LookRotation(Velocity);
            Character.Rotation = Quaternion.Slerp(Character.Rotation, look, Math.Clamp(RotationSpeed * Time.FixedDeltaTime, 0f, 1f));
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (IsLocked || !other.CompareTag(Grass.GrassTag)) return;
        var blade = other.GetComponent<Grass>();
        blade?.Cut(-Velocity);
    }

    public void ResetPlayer()
    {
        Transform.LocalPosition = StartPosition;
        if (Character is not null) Character.LocalRotation = StartRotation;
        Velocity = Vector3.Zero;
        DragPrepos = Vector3.Zero;
        IsDraging = HasTouched = false;
        IsLocked = false;
    }

    public void LockPlayer()
    {
        Velocity = Vector3.Zero;
        IsLocked = true;
        IsDraging = false;
        HasTouched = false;
        CharAnim?.SetBool("Run", false);
    }

    public void LockInput() => IsLocked = true;

    public void UnlockInput() => IsLocked = false;

    /// <summary>The pointer in screen-size units (pixels over the smaller side), origin bottom left.</summary>
    public static Vector2 MousePos()
    {
        var size = EngineInput.ScreenSize;
        float s = MathF.Max(1f, MathF.Min(size.X, size.Y));
        return EngineInput.PointerPosition / s;
    }
}
