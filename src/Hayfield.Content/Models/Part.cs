using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Models;

/// <summary>
/// Builds low-poly models out of primitive parts. Each part is a scene object with a mesh renderer; a part
/// can be a pivot (no mesh) that animation clips turn, with visible pieces below it.
/// </summary>
public static class Part
{
    /// <summary>An empty pivot (animation clips move these).</summary>
    public static SceneObject Pivot(Transform parent, string name, Vector3 localPosition, Vector3? eulerDegrees = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        if (eulerDegrees is { } e) o.Transform.LocalRotation = Rotations.Euler(e);
        return o;
    }

    /// <summary>A visible primitive of the given size (a unit shape scaled), placed in its parent.</summary>
    public static MeshRenderer Shape(Transform parent, string name, MeshKind mesh, Color color, Vector3 localPosition, Vector3 size, Vector3? eulerDegrees = null, bool shadow = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = size;
        if (eulerDegrees is { } e) o.Transform.LocalRotation = Rotations.Euler(e);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.BlobShadow = shadow;
        return r;
    }

    public static MeshRenderer Box(Transform parent, string name, Color color, Vector3 position, Vector3 size, Vector3? euler = null) =>
        Shape(parent, name, MeshKind.Box, color, position, size, euler);

    public static MeshRenderer Sphere(Transform parent, string name, Color color, Vector3 position, float diameter) =>
        Shape(parent, name, MeshKind.Sphere, color, position, new Vector3(diameter));

    public static MeshRenderer Ball(Transform parent, string name, Color color, Vector3 position, Vector3 size) =>
        Shape(parent, name, MeshKind.Sphere, color, position, size);

    public static MeshRenderer Cylinder(Transform parent, string name, Color color, Vector3 position, float diameter, float height, Vector3? euler = null) =>
        Shape(parent, name, MeshKind.Cylinder, color, position, new Vector3(diameter, height, diameter), euler);

    public static MeshRenderer Cone(Transform parent, string name, Color color, Vector3 position, float diameter, float height, Vector3? euler = null) =>
        Shape(parent, name, MeshKind.Cone, color, position, new Vector3(diameter, height, diameter), euler);

    /// <summary>A capsule of the given diameter and full height (the unit capsule is 0.5 wide and 1 tall).</summary>
    public static MeshRenderer Capsule(Transform parent, string name, Color color, Vector3 position, float diameter, float height, Vector3? euler = null) =>
        Shape(parent, name, MeshKind.Capsule, color, position, new Vector3(diameter * 2, height, diameter * 2), euler);
}
