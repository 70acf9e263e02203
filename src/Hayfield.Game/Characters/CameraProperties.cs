using System.Numerics;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Characters;

/// <summary>
/// A camera framing: where the camera sits relative to its target and how it is turned. The camera
/// follower uses one by default; a tool can bring its own while held.
/// </summary>
public sealed class CameraProperties
{
    public Space positionSpace = Space.World;
    public Vector3 positionOffset;
    public Space rotationSpace = Space.World;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;

    public float fov = 50f;

    public Space PositionSpace => positionSpace;

    public Vector3 PositionOffset
    {
        get => positionOffset;
        set => positionOffset = value;
    }

    public Space RotationSpace => rotationSpace;

    public Vector3 Rotation => rotation;

    public float Fov => fov;
}
