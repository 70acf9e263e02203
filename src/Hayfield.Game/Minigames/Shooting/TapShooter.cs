using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Minigames.Shooting;

/// <summary>
/// Turns taps into aimed shots: the gun's pivot turns towards the point under the tap over
/// <see cref="aimDuration"/>, then the gun fires; after the last shot the pivot eases back. Several quick
/// taps make several aims, each firing when its own turn is done. Space fires at the middle of the screen.
/// </summary>
public sealed class TapShooter : Component
{
    /// <summary>How far the tap's ray looks for something to aim at, and how deep the aim goes without a hit.</summary>
    public const float AimRayLength = 20f;
    public const float MissDepth = 30f;

    /// <summary>Seconds after a shot before the pivot starts easing back.</summary>
    public const float ResetDelay = 0.1f;

    public Transform? weaponPivot;
    public Weapon_Shooter? weapon;
    public float aimDuration = 0.08f;
    public float resetDuration = 0.3f;
    public Camera? camera;
    /// <summary>What a tap can aim at.</summary>
    public int layerMask = LayerMask.Everything;

    /// <summary>A shot left the gun.</summary>
    public event Action? Shot;

    private struct Aim
    {
        public float StartTime;
        public Quaternion From;
        public Quaternion To;
    }

    private readonly List<Aim> aims = new();
    private bool resetting;
    private float resetStart;
    private Quaternion resetFrom = Quaternion.Identity;

    /// <summary>Aims still turning.</summary>
    public int PendingAims => aims.Count;

    /// <summary>The pivot is easing back to rest.</summary>
    public bool IsResetting => resetting;

    protected override void OnEnable()
    {
        aims.Clear();
        resetting = false;
    }

    protected override void Update()
    {
        if (Input.PointerDown && !UiInput.IsPointerOverUI() && !(Input.TouchCount > 0 && UiInput.IsPointerOverUI(Input.GetTouch(0).FingerId)))
        {
            Shoot(Input.PointerPosition);
        }
        if (Input.GetKeyDown(Key.Space)) Shoot(Input.ScreenSize * 0.5f);
        StepAims();
        StepReset();
    }

    /// <summary>The point a tap at <paramref name="screenPosition"/> (input pixels) aims at: the first thing under it within reach, else a point deep under it.</summary>
    public Vector3 AimPoint(Vector2 screenPosition)
    {
        var cam = camera is not null && Alive(camera) ? camera : Camera.Main;
        if (cam is null) return weaponPivot is not null ? weaponPivot.Position + weaponPivot.Forward * MissDepth : Vector3.Zero;
        // Input pixels start at the bottom left, as viewports do.
        var size = Input.ScreenSize;
        var ray = cam.ViewportPointToRay(new Vector2(size.X > 0 ? screenPosition.X / size.X : 0.5f, size.Y > 0 ? screenPosition.Y / size.Y : 0.5f));
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, AimRayLength, layerMask, QueryTriggers.Collide)) return hit.Point;
        return ray.GetPoint(MissDepth);
    }

    /// <summary>Starts an aim at the point under <paramref name="screenPosition"/>.</summary>
    public void Shoot(Vector2 screenPosition)
    {
        if (weaponPivot is null) return;
        StopResetRotation();
        var point = AimPoint(screenPosition);
        var from = weaponPivot.Position;
        var to = Engine.Maths.MathX.SafeNormalize(point - from);
        var look = to == Vector3.Zero ? weaponPivot.Rotation : Engine.Maths.Rotations.LookRotation(to, MathF.Abs(to.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        aims.Add(new Aim { StartTime = Time.GameTime, From = weaponPivot.Rotation, To = look });
    }

    private void StepAims()
    {
        if (weaponPivot is null || aims.Count == 0) return;
        float now = Time.GameTime;
        for (int i = 0; i < aims.Count; i++)
        {
            var aim = aims[i];
            float k = aimDuration > 0f ? Math.Clamp((now - aim.StartTime) / aimDuration, 0f, 1f) : 1f;
            weaponPivot.Rotation = Quaternion.Slerp(aim.From, aim.To, k);
            if (k < 1f) continue;
            aims.RemoveAt(i);
            i--;
            weapon?.Shoot();
            Shot?.Invoke();
            ResetRotation();
        }
    }

    /// <summary>Eases the pivot back to rest, after a short pause.</summary>
    public void ResetRotation()
    {
        resetting = true;
        resetStart = Time.GameTime + ResetDelay;
        resetFrom = weaponPivot?.LocalRotation ?? Quaternion.Identity;
    }

    public void StopResetRotation() => resetting = false;

    private void StepReset()
    {
        if (!resetting || weaponPivot is null || aims.Count > 0) return;
        float now = Time.GameTime;
        if (now < resetStart)
        {
            resetFrom = weaponPivot.LocalRotation;
            return;
        }
        float k = resetDuration > 0f ? Math.Clamp((now - resetStart) / resetDuration, 0f, 1f) : 1f;
        weaponPivot.LocalRotation = Quaternion.Slerp(resetFrom, Quaternion.Identity, k);
        if (k >= 1f) resetting = false;
    }
}
