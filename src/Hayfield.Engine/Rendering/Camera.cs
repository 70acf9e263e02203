using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Rendering;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its object's forward axis. The one tagged "MainCamera" (or the
/// first enabled) is the main camera. Viewport points run from (0,0) bottom left to (1,1) top right.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    private static readonly List<Camera> cameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>
    /// The least horizontal field of view, in degrees (0 for none): in a window narrower than that allows, the
    /// view widens upward too, so a portrait window still shows the same width of the world.
    /// </summary>
    public float MinHorizontalFieldOfView { get; set; }

    /// <summary>The vertical field of view drawn in the current window: <see cref="FieldOfView"/>, widened for narrow windows.</summary>
    public float ViewFieldOfView
    {
        get
        {
            float fov = FieldOfView;
            if (MinHorizontalFieldOfView <= 0 || ScreenAspect <= 0) return fov;
            float needed = 2f * MathF.Atan(MathF.Tan(MinHorizontalFieldOfView * (MathF.PI / 360f)) / ScreenAspect) * (180f / MathF.PI);
            return MathF.Min(MathF.Max(fov, needed), 150f);
        }
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 400f;

    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>Width over height of the screen; the app keeps it current, tests set it.</summary>
    public static float ScreenAspect { get; set; } = 1080f / 1920f;

    /// <summary>Screen size in pixels; the app keeps it current.</summary>
    public static Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainTag)) return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    protected internal override void OnEnable() => cameras.Add(this);

    protected internal override void OnDisable() => cameras.Remove(this);

    public Matrix4x4 View => Matrix4x4.CreateLookAtLeftHanded(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    public Matrix4x4 Projection => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
        ViewFieldOfView * (MathF.PI / 180f), ScreenAspect, NearClip, FarClip);

    /// <summary>World point to viewport: x, y in 0..1 (bottom left origin), z the distance in front (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = z < 0 ? -1e-6f : 1e-6f;
        float tan = MathF.Tan(ViewFieldOfView * (MathF.PI / 360f));
        float ndcY = local.Y / (z * tan);
        float ndcX = local.X / (z * tan * ScreenAspect);
        return new Vector3(0.5f + ndcX * 0.5f, 0.5f + ndcY * 0.5f, local.Z);
    }

    /// <summary>Viewport point (0..1, bottom left origin) to a world ray from the camera.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tan = MathF.Tan(ViewFieldOfView * (MathF.PI / 360f));
        float x = (viewport.X * 2 - 1) * tan * ScreenAspect;
        float y = (viewport.Y * 2 - 1) * tan;
        var dir = Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1)));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen pixel (origin top left, as the window reports it) to a world ray.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / ScreenSize.X, 1 - screen.Y / ScreenSize.Y));

    public static void ResetAll() => cameras.Clear();
}
