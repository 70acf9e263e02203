using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Minigames.Shooting;

/// <summary>The bird-shooting camera: it glides to look over the tile in play, or jumps there on its first frame.</summary>
public sealed class ShootingCamera : Component
{
    /// <summary>Where the camera stands relative to the tile it looks over, and how it is turned.</summary>
    public Vector3 offset = new(0, 6f, -14f);
    public Vector3 eulerAngles = new(18f, 0, 0);
    public float smoothTime = 0.6f;

    private Transform? target;
    private Vector3 velocity;

    /// <summary>The next frame jumps straight to the target.</summary>
    public bool FirstFrame { get; set; } = true;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    protected override void LateUpdate()
    {
        if (target is null || !Alive(target.SceneObject)) return;
        var goal = target.Position + offset;
        var t = Transform;
        t.Rotation = Rotations.Euler(eulerAngles);
        if (FirstFrame)
        {
            FirstFrame = false;
            velocity = Vector3.Zero;
            t.Position = goal;
            return;
        }
        t.Position = MathX.SmoothDamp(t.Position, goal, ref velocity, smoothTime, Time.DeltaTime);
    }
}
