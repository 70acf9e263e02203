using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Characters;

/// <summary>Keeps its object at the world point under the pointer, a fixed depth in front of a camera.</summary>
public class WorldTouchFollower : Component
{
    public Camera? camera;

    /// <summary>World units in front of the camera.</summary>
    public float depth = 5f;

    public CallbackList onTouchStarted = new();
    public CallbackList onTouchEnded = new();
    public bool isTouching;

    protected override void Update()
    {
        var cam = camera;
        var screen = EngineInput.ScreenSize;
        if (cam is not null && cam.IsAlive && screen.X > 0f && screen.Y > 0f)
        {
            var p = EngineInput.PointerPosition;
            var ray = cam.ViewportPointToRay(new Vector2(p.X / screen.X, p.Y / screen.Y));
            // The depth runs along the camera's forward axis, not along the slanted ray.
            float along = Vector3.Dot(ray.Direction, cam.Transform.Forward);
            Transform.Position = ray.GetPoint(along > 1e-6f ? depth / along : depth);
        }

        if (EngineInput.PointerDown)
        {
            isTouching = true;
            onTouchStarted.Invoke();
        }
        if (isTouching && EngineInput.PointerUp)
        {
            isTouching = false;
            onTouchEnded.Invoke();
        }
    }
}
