using System.Numerics;

namespace Hayfield.App.Rendering;

/// <summary>The shapes the renderer can draw; the engine's mesh kinds plus the blob-shadow disc.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Disc,
}

/// <summary>
/// A flat-shaded triangle list: three vertices a triangle, each with its face's outward normal, so the
/// low-poly facets read clearly under one light.
/// </summary>
public sealed class MeshData
{
    internal MeshData(float[] positions, float[] normals)
    {
        Positions = positions;
        Normals = normals;
    }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; }

    /// <summary>x, y, z per vertex (the face normal).</summary>
    public float[] Normals { get; }

    public int VertexCount => Positions.Length / 3;

    public Vector3 Position(int vertex) => new(Positions[vertex * 3], Positions[vertex * 3 + 1], Positions[vertex * 3 + 2]);

    public Vector3 Normal(int vertex) => new(Normals[vertex * 3], Normals[vertex * 3 + 1], Normals[vertex * 3 + 2]);
}

/// <summary>
/// Builds the unit primitives, centred on the origin and fitting the unit cube: box 1×1×1; sphere of
/// diameter 1; cylinder diameter 1, height 1; capsule height 1, diameter 0.5; cone base diameter 1 at
/// y = -0.5, apex at y = +0.5; plane 1×1 in XZ facing +Y; disc diameter 1 in XZ facing +Y.
/// Coordinates are the engine's (+X right, +Y up, +Z forward). Triangles wind counter-clockwise as seen
/// on screen from outside, which is what OpenGL keeps with back-face culling once the left-handed
/// view maps onto it (the cross product of the edges points inwards).
/// </summary>
public static class PrimitiveMeshes
{
    // Few facets on purpose: the look is low-poly, and a software rasteriser pays for every triangle.
    // Cylinders and cones keep more round their rim: the rings on the ground are wide and near.
    public const int RoundSegments = 12;
    public const int SphereSegments = 8;
    public const int SphereRings = 6;
    // Far off (a few pixels wide) and in shadows flattened on the ground, fewer still show no difference.
    public const int FarRoundSegments = 6;
    public const int FarSphereRings = 4;
    public const int DiscSegments = 16;

    public static MeshData Build(PrimitiveShape shape) => Build(shape, far: false);

    /// <summary>The shape; <paramref name="far"/> gives the coarser version drawn far off and in cast shadows.</summary>
    public static MeshData Build(PrimitiveShape shape, bool far)
    {
        int segments = far ? FarRoundSegments : RoundSegments;
        int sphereSegments = far ? FarRoundSegments : SphereSegments;
        int rings = far ? FarSphereRings : SphereRings;
        return shape switch
        {
            PrimitiveShape.Box => Box(),
            PrimitiveShape.Sphere => Sphere(sphereSegments, rings),
            PrimitiveShape.Cylinder => Cylinder(segments),
            PrimitiveShape.Capsule => Capsule(sphereSegments, rings),
            PrimitiveShape.Plane => Plane(),
            PrimitiveShape.Cone => Cone(segments),
            PrimitiveShape.Disc => Disc(),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };
    }

    private sealed class Builder
    {
        private readonly List<float> positions = new();
        private readonly List<float> normals = new();

        /// <summary>Adds a triangle, ordering it to face <paramref name="outward"/>; degenerate ones are dropped.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var cross = Vector3.Cross(b - a, c - a);
            float len = cross.Length();
            if (len < 1e-7f) return;
            if (Vector3.Dot(cross, outward) > 0) (b, c) = (c, b);
            var n = Vector3.Normalize(-Vector3.Cross(b - a, c - a));
            Add(a, n);
            Add(b, n);
            Add(c, n);
        }

        /// <summary>A convex quad a-b-c-d (in order round its edge).</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        private void Add(Vector3 p, Vector3 n)
        {
            positions.Add(p.X);
            positions.Add(p.Y);
            positions.Add(p.Z);
            normals.Add(n.X);
            normals.Add(n.Y);
            normals.Add(n.Z);
        }

        public MeshData Finish() => new(positions.ToArray(), normals.ToArray());
    }

    private static Vector3 Ring(float radius, float y, int segment, int segments)
    {
        float a = segment * MathF.Tau / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    private static Vector3 Centroid(Vector3 a, Vector3 b, Vector3 c) => (a + b + c) / 3f;

    private static MeshData Box()
    {
        var b = new Builder();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.Zero;
                n[axis] = sign;
                var u = Vector3.Zero;
                u[(axis + 1) % 3] = 0.5f;
                var v = Vector3.Zero;
                v[(axis + 2) % 3] = 0.5f;
                var c = n * 0.5f;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        return b.Finish();
    }

    private static MeshData Sphere(int segments, int rings)
    {
        var b = new Builder();
        for (int ring = 0; ring < rings; ring++)
        {
            float t0 = MathF.PI * ring / rings;
            float t1 = MathF.PI * (ring + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                var p00 = Ring(0.5f * MathF.Sin(t0), 0.5f * MathF.Cos(t0), s, segments);
                var p01 = Ring(0.5f * MathF.Sin(t0), 0.5f * MathF.Cos(t0), s + 1, segments);
                var p10 = Ring(0.5f * MathF.Sin(t1), 0.5f * MathF.Cos(t1), s, segments);
                var p11 = Ring(0.5f * MathF.Sin(t1), 0.5f * MathF.Cos(t1), s + 1, segments);
                b.Triangle(p00, p10, p11, Centroid(p00, p10, p11));
                b.Triangle(p00, p11, p01, Centroid(p00, p11, p01));
            }
        }
        return b.Finish();
    }

    private static MeshData Cylinder(int segments)
    {
        var b = new Builder();
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int s = 0; s < segments; s++)
        {
            var t0 = Ring(0.5f, 0.5f, s, segments);
            var t1 = Ring(0.5f, 0.5f, s + 1, segments);
            var b0 = Ring(0.5f, -0.5f, s, segments);
            var b1 = Ring(0.5f, -0.5f, s + 1, segments);
            var side = (t0 + t1) * 0.5f;
            side.Y = 0;
            b.Quad(b0, b1, t1, t0, side);
            b.Triangle(top, t0, t1, Vector3.UnitY);
            b.Triangle(bottom, b1, b0, -Vector3.UnitY);
        }
        return b.Finish();
    }

    private static MeshData Capsule(int segments, int rings)
    {
        // Two hemispheres of radius 0.25 joined by a tube; total height 1.
        const float r = 0.25f;
        int capRings = rings / 2;
        var b = new Builder();
        for (int hemi = 0; hemi < 2; hemi++)
        {
            float sign = hemi == 0 ? 1 : -1;
            var centre = new Vector3(0, sign * (0.5f - r), 0);
            for (int ring = 0; ring < capRings; ring++)
            {
                float t0 = MathF.PI * 0.5f * ring / capRings;
                float t1 = MathF.PI * 0.5f * (ring + 1) / capRings;
                for (int s = 0; s < segments; s++)
                {
                    var p00 = centre + Ring(r * MathF.Sin(t0), sign * r * MathF.Cos(t0), s, segments);
                    var p01 = centre + Ring(r * MathF.Sin(t0), sign * r * MathF.Cos(t0), s + 1, segments);
                    var p10 = centre + Ring(r * MathF.Sin(t1), sign * r * MathF.Cos(t1), s, segments);
                    var p11 = centre + Ring(r * MathF.Sin(t1), sign * r * MathF.Cos(t1), s + 1, segments);
                    b.Triangle(p00, p10, p11, Centroid(p00, p10, p11) - centre);
                    b.Triangle(p00, p11, p01, Centroid(p00, p11, p01) - centre);
                }
            }
        }
        for (int s = 0; s < segments; s++)
        {
            var t0 = Ring(r, 0.5f - r, s, segments);
            var t1 = Ring(r, 0.5f - r, s + 1, segments);
            var b0 = Ring(r, r - 0.5f, s, segments);
            var b1 = Ring(r, r - 0.5f, s + 1, segments);
            var side = (t0 + t1) * 0.5f;
            side.Y = 0;
            b.Quad(b0, b1, t1, t0, side);
        }
        return b.Finish();
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b.Finish();
    }

    private static MeshData Cone(int segments)
    {
        var b = new Builder();
        var apex = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int s = 0; s < segments; s++)
        {
            var b0 = Ring(0.5f, -0.5f, s, segments);
            var b1 = Ring(0.5f, -0.5f, s + 1, segments);
            var mid = (b0 + b1) * 0.5f;
            // Outward for a slanted face: away from the axis and up by the slope.
            b.Triangle(apex, b0, b1, new Vector3(mid.X, 0.5f * 0.5f, mid.Z));
            b.Triangle(bottom, b1, b0, -Vector3.UnitY);
        }
        return b.Finish();
    }

    private static MeshData Disc()
    {
        var b = new Builder();
        for (int s = 0; s < DiscSegments; s++)
        {
            b.Triangle(Vector3.Zero, Ring(0.5f, 0, s, DiscSegments), Ring(0.5f, 0, s + 1, DiscSegments), Vector3.UnitY);
        }
        return b.Finish();
    }
}
