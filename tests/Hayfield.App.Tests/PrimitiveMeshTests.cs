/*
 * Checks the triangle meshes that PrimitiveMeshes.Build makes, reading them as plain runs of three
 * vertices without an index. The theories take their shapes from two tables: one pairs a shape
 * with its expected extents, the other lists closed shapes with the near or far version to build.
 * Between them they cover size and centring, winding against the stored normals, and whether a
 * surface closes on itself. A last test pins the triangle counts of both spheres.
 */
using System.Numerics;
using Hayfield.App.Rendering;

namespace Hayfield.App.Tests;

public class PrimitiveMeshTests
{
    /// <summary>
    /// The vector is the full extent on each axis, so the flat shapes have 0 for Y and the capsule
    /// is half as wide as it is tall.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3> ShapesAndSizes => new()
    {
        { PrimitiveShape.Box, new Vector3(1, 1, 1) },
        { PrimitiveShape.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveShape.Cylinder, new Vector3(1, 1, 1) },
        { PrimitiveShape.Capsule, new Vector3(0.5f, 1, 0.5f) },
        { PrimitiveShape.Cone, new Vector3(1, 1, 1) },
        { PrimitiveShape.Plane, new Vector3(1, 0, 1) },
        { PrimitiveShape.Disc, new Vector3(1, 0, 1) },
    };

    /// <summary>
    /// The flag goes to Build as its far argument. Plane and Disc are left out because an open
    /// surface has rim edges with no neighbour.
    /// </summary>
    public static TheoryData<PrimitiveShape, bool> ClosedShapes => new()
    {
        { PrimitiveShape.Box, false }, { PrimitiveShape.Sphere, false }, { PrimitiveShape.Cylinder, false },
        { PrimitiveShape.Capsule, false }, { PrimitiveShape.Cone, false },
        // The coarse versions drawn far off and in shadows.
        { PrimitiveShape.Sphere, true }, { PrimitiveShape.Cylinder, true }, { PrimitiveShape.Capsule, true }, { PrimitiveShape.Cone, true },
    };

    [Theory]
    [MemberData(nameof(ShapesAndSizes))]
    public void Shapes_are_centred_and_unit_sized(PrimitiveShape shape, Vector3 size)
    {
        var mesh = PrimitiveMeshes.Build(shape);
        Assert.True(mesh.VertexCount > 0 && mesh.VertexCount % 3 == 0);
        // Starting from the opposite extremes lets the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            min = Vector3.Min(min, mesh.Position(i));
            max = Vector3.Max(max, mesh.Position(i));
        }
        // The tolerance limits the length of the whole difference vector, not each axis by itself.
        AssertNear(size, max - min, 0.03f);
        AssertNear(Vector3.Zero, (max + min) * 0.5f, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(ShapesAndSizes))]
    public void Every_face_winds_counter_clockwise_seen_from_its_normal(PrimitiveShape shape, Vector3 size)
    {
        // The extents come along only because the shape table is shared with the size test.
        _ = size;
        var mesh = PrimitiveMeshes.Build(shape);
        for (int t = 0; t < mesh.VertexCount; t += 3)
        {
            var a = mesh.Position(t);
            var cross = Vector3.Cross(mesh.Position(t + 1) - a, mesh.Position(t + 2) - a);
            // This has to come before the winding check: normalizing a zero cross product gives
            // NaN, which would be reported as wrong winding.
            Assert.True(cross.Length() > 1e-7f, $"{shape}: triangle {t / 3} is degenerate");
            // The winding check below allows about 2.6 degrees between the face and its normal.
            // The other two corners must then carry exactly this normal, which keeps the shading
            // flat.
            var n = mesh.Normal(t);
            Assert.Equal(1f, n.Length(), 3);
            // Seen on screen from outside in the engine's left-handed frame, the edge cross product points away from the viewer.
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), n) < -0.999f, $"{shape}: triangle {t / 3} winds the wrong way");
            Assert.Equal(n, mesh.Normal(t + 1));
            Assert.Equal(n, mesh.Normal(t + 2));
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_outward_normals_and_no_holes(PrimitiveShape shape, bool far)
    {
        var mesh = PrimitiveMeshes.Build(shape, far);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.VertexCount; t += 3)
        {
            var centroid = (mesh.Position(t) + mesh.Position(t + 1) + mesh.Position(t + 2)) / 3f;
            // Works because these shapes are convex around the origin, so the centroid itself
            // points outwards.
            Assert.True(Vector3.Dot(centroid, mesh.Normal(t)) > 0, $"{shape}: triangle {t / 3} faces inwards");
            for (int e = 0; e < 3; e++)
            {
                // The modulo closes the triangle, giving edges 0-1, 1-2 and 2-0. The direction is
                // part of the key.
                var key = (Round(mesh.Position(t + e)), Round(mesh.Position(t + (e + 1) % 3)));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // Watertight and consistently wound: each directed edge once, and its reverse once.
        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 would mean two triangles run the same way along one edge, so one of
            // them is flipped or doubled.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{shape}: edge {from}->{to} has no neighbour");
        }
    }

    [Fact]
    public void Spheres_are_low_poly_and_coarser_far_off()
    {
        // Three vertices make a triangle; the sums below come to 80 near and 36 far.
        int near = PrimitiveMeshes.Build(PrimitiveShape.Sphere).VertexCount / 3;
        int far = PrimitiveMeshes.Build(PrimitiveShape.Sphere, far: true).VertexCount / 3;
        Assert.Equal(6 * 8 * 2 - 2 * 8, near); // 6 rings by 8 segments, less the collapsed pole triangles
        Assert.Equal(4 * 6 * 2 - 2 * 6, far);
    }

    /// <summary>
    /// Dictionary keys compare floats exactly, so corners that differ only by rounding error in
    /// separate triangles are brought to four decimals first.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
