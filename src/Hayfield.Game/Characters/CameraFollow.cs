using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Characters;

/// <summary>
/// Keeps the camera rig on its target with a framing (offset, rotation, field of view), smoothed over
/// <see cref="smoothTime"/>. The framing in force is the alternative one while set, else the default;
/// a tool with its own framing in the followed character's hand wins over both.
/// </summary>
public class CameraFollow : Component
{
    public Transform? target;
    public Camera? camera;
    public float smoothTime = 0.3f;
    public CameraProperties defaultProperties = new();
    public bool hasAltProperties;

    private CameraProperties? _altProperties;
    private Humanoid? _humanoid;
    private bool isHumanoid;
    private Vector3 positionVelocity;
    private Quaternion rotationVelocity = Quaternion.Identity;
    private float fovVelocity;
    private Vector3 appliedShake;
    private bool snapNext;

    /// <summary>The next update places the camera without smoothing (twice as far out along the offset).</summary>
    public bool FirstFrame { get; set; } = true;

    /// <summary>The followed object; setting it also finds the character on it, if any.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            _humanoid = value is not null && value.SceneObject.IsAlive ? value.SceneObject.GetComponent<Humanoid>() : null;
            isHumanoid = _humanoid is not null;
        }
    }

    /// <summary>A framing that replaces the default while set; none returns to the default.</summary>
    public CameraProperties? AltProperties
    {
        get => hasAltProperties ? _altProperties : null;
        set
        {
            _altProperties = value;
            hasAltProperties = value is not null;
        }
    }

    public Humanoid? Humanoid => isHumanoid && EngineObject.Alive(_humanoid) ? _humanoid : null;

    public float SmoothTime => smoothTime;

    /// <summary>The framing the camera is heading for now.</summary>
    public CameraProperties CurrentProperties
    {
        get
        {
            var props = hasAltProperties && _altProperties is not null ? _altProperties : defaultProperties;
            var tool = Humanoid?.EquippedTool;
            if (tool is not null && tool.IsAlive && tool.hasCustomCameraProperties && tool.cameraProperties is not null) props = tool.cameraProperties;
            return props;
        }
    }

    protected override void Start() => Target = target;

    /// <summary>At the next frame's end the camera stands where it is heading, with no smoothing (after a jump of its target).</summary>
    public void SnapToTarget() => snapNext = true;

    protected override void LateUpdate()
    {
        var t = target;
        // Smoothing continues from the pose without last frame's shake.
        Transform.Position -= appliedShake;
        appliedShake = Vector3.Zero;
        if (t is null || !t.SceneObject.IsAlive) return;

        var props = CurrentProperties;
        float dt = Time.DeltaTime;
        if (camera is not null && camera.IsAlive)
        {
            camera.FieldOfView = MathX.SmoothDamp(camera.FieldOfView, props.fov, ref fovVelocity, smoothTime, dt);
        }

        var o = props.positionOffset;
        var offset = props.positionSpace == Space.World ? o : (o.X * t.Right) + (o.Y * t.Up) + (o.Z * t.Forward);
        var wantedPosition = t.Position + offset;
        var euler = props.rotationSpace == Space.World ? props.rotation : props.rotation + Rotations.ToEuler(t.Rotation);
        var wantedRotation = Rotations.Euler(euler);

        if (snapNext)
        {
            snapNext = false;
            positionVelocity = Vector3.Zero;
            rotationVelocity = Quaternion.Identity;
            Transform.SetPositionAndRotation(wantedPosition, wantedRotation);
        }
        else if (FirstFrame)
        {
            Transform.SetPositionAndRotation(t.Position + (2f * offset), wantedRotation);
            FirstFrame = false;
        }
        else
        {
            var position = MathX.SmoothDamp(Transform.Position, wantedPosition, ref positionVelocity, smoothTime, dt);
            var rotation = SmoothDamp(Transform.Rotation, wantedRotation, ref rotationVelocity, smoothTime, dt);
            Transform.SetPositionAndRotation(position, rotation);
        }

        var shake = CameraShaker.CurrentOffset;
        if (shake != Vector3.Zero)
        {
            Transform.Position += shake;
            appliedShake = shake;
        }
    }

    /// <summary>
    /// Critically damped smoothing of a rotation: each component of the quaternion is smoothed on its own
    /// (toward the target on the current one's hemisphere), the result normalised, and the velocity kept
    /// tangent to it. A zero time step leaves the rotation as it is.
    /// </summary>
    public static Quaternion SmoothDamp(Quaternion current, Quaternion target, ref Quaternion velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        if (Quaternion.Dot(current, target) <= 0f) target = new Quaternion(-target.X, -target.Y, -target.Z, -target.W);
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z, vw = velocity.W;
        var result = Rotations.Normalize(new Quaternion(
            MathX.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            MathX.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            MathX.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime),
            MathX.SmoothDamp(current.W, target.W, ref vw, smoothTime, deltaTime)));
        var v = new Vector4(vx, vy, vz, vw);
        var r = new Vector4(result.X, result.Y, result.Z, result.W);
        v -= r * Vector4.Dot(v, r);
        velocity = new Quaternion(v.X, v.Y, v.Z, v.W);
        return result;
    }
}
