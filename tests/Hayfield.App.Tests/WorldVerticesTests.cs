using System.Numerics;
using Hayfield.App.Rendering;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.App.Tests;

// The cache test makes a scene object: kept apart from the in-process game runs.
[Collection(InProcessGame.Name)]
public class WorldVerticesTests
{
    [Fact]
    public void A_shape_is_placed_by_its_matrix_with_normals_through_the_inverse_transpose()
    {
        // A box stretched 4 along x, turned a quarter about y, moved: its faces keep unit normals at right angles.
        var m = Matrix4x4.CreateScale(4, 1, 0.5f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 2, -3);
        var into = new WorldVertex[WorldVertices.VertexCount(PrimitiveShape.Box)];
        WorldVertices.Place(PrimitiveShape.Box, m, new Color(1, 0.5f, 0, 1), into);
        var mesh = PrimitiveMeshes.Build(PrimitiveShape.Box);
        for (int i = 0; i < into.Length; i++)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(mesh.Position(i), m), into[i].Position) < 1e-4f);
            var expected = Vector3.Normalize(Vector3.TransformNormal(mesh.Normal(i), Matrix4x4.Transpose(Invert(m))));
            Assert.True(Vector3.Distance(expected, into[i].UnpackedNormal) < 0.02f, $"vertex {i}: {into[i].UnpackedNormal} for {expected}");
            Assert.Equal(0xFF0080FFu, into[i].Color); // a, b, g, r from the high byte down
        }
    }

    [Fact]
    public void A_still_shape_keeps_its_vertices_and_a_moved_or_recoloured_one_is_placed_again()
    {
        Runtime.Reset();
        var o = new SceneObject("Prop");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Sphere;
        int kind = (int)MeshKind.Sphere;

        var first = WorldVertices.Of(r, kind, o.Transform.LocalToWorld, far: false).Vertices;
        var again = WorldVertices.Of(r, kind, o.Transform.LocalToWorld, far: false).Vertices;
        Assert.Same(first, again);
        var p0 = first[0].Position;

        o.Transform.Position = new Vector3(0, 5, 0);
        var moved = WorldVertices.Of(r, kind, o.Transform.LocalToWorld, far: false).Vertices;
        Assert.Equal(p0 + new Vector3(0, 5, 0), moved[0].Position);

        r.Color = new Color(0, 0, 1);
        Assert.Equal(WorldVertices.PackColor(r.Color), WorldVertices.Of(r, kind, o.Transform.LocalToWorld, far: false).Vertices[0].Color);

        // The coarse version is kept beside the near one, not in its place.
        var far = WorldVertices.Of(r, kind, o.Transform.LocalToWorld, far: true).Vertices;
        Assert.True(far.Length < moved.Length);
        Assert.Equal(PrimitiveMeshes.Build(PrimitiveShape.Sphere).VertexCount, WorldVertices.Of(r, kind, o.Transform.LocalToWorld, far: false).Vertices.Length);

        r.Mesh = MeshKind.Box;
        Assert.Equal(36, WorldVertices.Of(r, (int)MeshKind.Box, o.Transform.LocalToWorld, far: false).Vertices.Length);
        Runtime.Reset();
    }

    [Theory]
    [InlineData(1f, 6)]    // as modelled: seen from above, in front and to one side, three faces
    [InlineData(-1f, 6)]   // mirrored: inside out on the screen, the far three, as the rasteriser keeps them
    public void The_faces_kept_are_those_the_rasteriser_would_keep(float mirror, int triangles)
    {
        Runtime.Reset();
        var o = new SceneObject("Crate");
        o.Transform.LocalScale = new Vector3(mirror, 1, 1);
        var r = o.AddComponent<MeshRenderer>();
        var placed = WorldVertices.Of(r, (int)MeshKind.Box, o.Transform.LocalToWorld, far: false);
        var eye = new Vector3(3, 5, -8);
        int kept = 0;
        for (int f = 0; f < placed.Faces.Length; f++)
        {
            if (!WorldVertices.Faces(placed.Faces[f], eye)) continue;
            kept++;
            // The winding on the screen agrees: seen from the eye, a kept face's corners turn the way the
            // primitives' front faces do (the cross product of its edges points away from the eye).
            var a = placed.Vertices[f * 3].Position;
            var cross = Vector3.Cross(placed.Vertices[f * 3 + 1].Position - a, placed.Vertices[f * 3 + 2].Position - a);
            Assert.True(Vector3.Dot(cross, eye - a) < 0);
        }
        Assert.Equal(triangles, kept);
        // Kept while the eye moves a little, found afresh once it has passed a face's plane.
        foreach (var at in new[] { eye, eye + new Vector3(0.05f, 0, 0), new Vector3(-3, 5, -8), new Vector3(-3, 5, 8) })
        {
            var expected = new List<Vector3>();
            for (int f = 0; f < placed.Faces.Length; f++)
            {
                if (WorldVertices.Faces(placed.Faces[f], at)) expected.AddRange(placed.Vertices.Skip(f * 3).Take(3).Select(v => v.Position));
            }
            Assert.Equal(expected, WorldVertices.FacingPoint(placed, at).ToArray().Select(v => v.Position));
        }
        // The sun low in the south-west lights three sides: their six triangles cover the whole shadow.
        var towardsSun = Vector3.Normalize(new Vector3(-1, 1, -1));
        Assert.Equal(6, placed.Faces.Count(f => WorldVertices.FacesDirection(f, towardsSun)));
        Runtime.Reset();
    }

    public static TheoryData<float, float, float, float> Moving => new()
    {
        // scale x, turn about y (degrees), tilt about x, mirror
        { 1f, 0f, 0f, 1f },
        { 4f, 30f, 10f, 1f },
        { 0.3f, 135f, -40f, 1f },
        { 2f, 60f, 20f, -1f },
        { 1f, -90f, 80f, -1f },
    };

    [Theory]
    [MemberData(nameof(Moving))]
    public void A_shape_that_keeps_moving_gives_the_faces_a_whole_placement_would(float stretch, float turn, float tilt, float mirror)
    {
        Runtime.Reset();
        var o = new SceneObject("Walker");
        var r = o.AddComponent<MeshRenderer>();
        var reference = new SceneObject("Reference").AddComponent<MeshRenderer>();
        var eye = new Vector3(3, 9, -14);
        var towardsSun = Vector3.Normalize(new Vector3(-0.4f, 1, -0.6f));
        foreach (var kind in new[] { MeshKind.Box, MeshKind.Sphere, MeshKind.Cone, MeshKind.Capsule })
        {
            r.Mesh = reference.Mesh = kind;
            // Moves every frame for four frames, then stands for two: whole, then face by face, then whole again.
            for (int step = 0; step < 6; step++)
            {
                WorldVertices.NextFrame();
                float at = Math.Min(step, 3);
                var m = Matrix4x4.CreateScale(stretch * mirror, 1.5f, 0.8f) * Matrix4x4.CreateRotationX(tilt * MathF.PI / 180)
                    * Matrix4x4.CreateRotationY((turn + 25 * at) * MathF.PI / 180) * Matrix4x4.CreateTranslation(at, 0.5f, -2 * at);
                foreach (bool far in new[] { false, true })
                {
                    var whole = WorldVertices.Of(reference, (int)kind, m, far);
                    var room = new WorldVertex[WorldVertices.MaxVertices((int)kind, far)];
                    int n = WorldVertices.FacingPoint(r, (int)kind, m, far, eye, room);
                    Assert.Equal(Positions(WorldVertices.FacingPoint(whole, eye)), Positions(room.AsSpan(0, n)));
                    n = WorldVertices.FacingDirection(r, (int)kind, m, far, towardsSun, room);
                    Assert.Equal(Positions(WorldVertices.FacingDirection(whole, towardsSun)), Positions(room.AsSpan(0, n)));
                    Assert.All(room.AsSpan(0, n).ToArray(), v => Assert.Equal(whole.Vertices[0].Color, v.Color));
                }
                // Moved again since it was last placed: only the faces in view placed. Standing again: kept whole.
                var shape = (WorldVertices.Shape)r.DrawCache!;
                Assert.Equal(step is < 1 or > 3, shape.Near.Whole);
                Assert.Equal(step is < 1 or > 3, shape.Far.Whole);
                reference.DrawCache = null;
            }
            r.DrawCache = null;
        }
        Runtime.Reset();
    }

    private static Vector3[] Positions(ReadOnlySpan<WorldVertex> vertices)
    {
        var list = new Vector3[vertices.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var p = vertices[i].Position;
            // Placed by the same sums in another order: equal to rounding.
            list[i] = new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
        }
        return list;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-20f, 0f, 0f)]
    public void A_vanishing_normal_points_up(float x, float y, float z)
    {
        Assert.Equal(new Vector3(0, 1, 0), new WorldVertex(Vector3.Zero, WorldVertices.PackNormal(new Vector3(x, y, z)), 0).UnpackedNormal);
    }

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : throw new InvalidOperationException();
}
