using System.Numerics;
using Hayfield.Engine.Rendering;

namespace Hayfield.App.Rendering;

/// <summary>
/// The camera maths of the 3D pass, free of any graphics call: the projection into OpenGL's clip space
/// and the view-frustum test for bounding spheres. Matrices are System.Numerics (row vectors, v * M).
/// </summary>
public readonly struct ViewFrustum : ISphereVolume
{
    private readonly Matrix4x4 view;
    private readonly float near;
    private readonly float far;
    private readonly float tanX;
    private readonly float tanY;
    private readonly float secX;
    private readonly float secY;

    /// <param name="view">World to view, left-handed: +X right, +Y up, +Z into the screen.</param>
    public ViewFrustum(Matrix4x4 view, float fovYDegrees, float aspect, float near, float far)
    {
        this.view = view;
        this.near = near;
        this.far = far;
        tanY = MathF.Tan(fovYDegrees * (MathF.PI / 360f));
        tanX = tanY * aspect;
        // A sphere is outside a side plane once its centre is past it by radius / cos(half angle).
        secX = MathF.Sqrt(1 + tanX * tanX);
        secY = MathF.Sqrt(1 + tanY * tanY);
    }

    /// <summary>False only when the sphere is wholly outside one of the six planes.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var v = Vector3.Transform(centre, view);
        return v.Z + radius >= near && v.Z - radius <= far
            && MathF.Abs(v.X) - v.Z * tanX <= radius * secX
            && MathF.Abs(v.Y) - v.Z * tanY <= radius * secY;
    }

    /// <summary>True when the whole sphere is inside all six planes.</summary>
    public bool Contains(Vector3 centre, float radius)
    {
        var v = Vector3.Transform(centre, view);
        return v.Z - radius >= near && v.Z + radius <= far
            && MathF.Abs(v.X) - v.Z * tanX <= -radius * secX
            && MathF.Abs(v.Y) - v.Z * tanY <= -radius * secY;
    }

    /// <summary>How many pixels the sphere's radius spans on a screen <paramref name="screenHeight"/> tall.</summary>
    public float PixelRadius(Vector3 centre, float radius, float screenHeight)
    {
        float z = centre.X * view.M13 + centre.Y * view.M23 + centre.Z * view.M33 + view.M43;
        return z <= radius ? float.MaxValue : radius / (z * tanY) * 0.5f * screenHeight;
    }

    /// <summary>
    /// A perspective for a left-handed view into OpenGL clip space (depth -1 at near, +1 at far), so the
    /// engine's world needs no flip on its way to the screen.
    /// </summary>
    public static Matrix4x4 GlProjection(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * (MathF.PI / 360f));
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>Radius of a sphere holding a unit-cube primitive under this model matrix (half its diagonal).</summary>
    public static float BoundingRadius(in Matrix4x4 model) => RenderIndex.BoundingRadius(model);
}
