using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Game.Frame;

/// <summary>Billboard: faces the way the main camera faces, after each frame's updates.</summary>
public class CameraFacer : Component
{
    private Camera? mainCamera;

    protected override void Start() => mainCamera = Camera.Main;

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(mainCamera)) mainCamera = Camera.Main;
        if (mainCamera is null) return;
        Transform.Forward = mainCamera.Transform.Forward;
    }
}

/// <summary>Keeps its up direction that of <see cref="space"/>, or world up.</summary>
public class UpFacer : Component
{
    public Transform? space;

    protected override void LateUpdate()
    {
        Transform.Up = space is not null && space.SceneObject.IsAlive ? space.Up : Vector3.UnitY;
    }
}

/// <summary>Shows its target only while the main camera is near enough.</summary>
public class ObjectCuller : Component
{
    public SceneObject? targetObject;
    public float threshold;

    private float thresholdSquared;
    private Transform? cameraTransform;

    /// <summary>Setting it recomputes the squared threshold used each frame.</summary>
    public float Threshold
    {
        get => threshold;
        set
        {
            threshold = value;
            thresholdSquared = value * value;
        }
    }

    protected override void Awake() => cameraTransform = Camera.Main?.Transform;

    protected override void Start() => thresholdSquared = threshold * threshold;

    protected override void Update()
    {
        if (cameraTransform is null || !cameraTransform.SceneObject.IsAlive)
        {
            cameraTransform = Camera.Main?.Transform;
            if (cameraTransform is null) return;
        }
        if (!EngineObject.Alive(targetObject)) return;
        float d2 = Vector3.DistanceSquared(Transform.Position, cameraTransform.Position);
        targetObject.SetActive(d2 <= thresholdSquared);
    }
}

public enum Space
{
    World = 0,
    Local = 1,
}

/// <summary>Turns its object steadily, in degrees per second about each axis.</summary>
public class ObjectSpinner : Component
{
    public Vector3 rotation;
    public bool useUnscaledTime;
    public Space space = Space.Local;

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt == 0) return;
        const float DegToRad = MathF.PI / 180f;
        var step = rotation * (dt * DegToRad);
        // Roll about z first, then pitch about x, then yaw about y.
        var q = Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z);
        var t = Transform;
        if (space == Space.World) t.Rotation = Quaternion.Normalize(q * t.Rotation);
        else t.LocalRotation = Quaternion.Normalize(t.LocalRotation * q);
    }
}
