using System.Numerics;
using System.Runtime.InteropServices;
using Hayfield.Engine.Rendering;
using EngineColor = Hayfield.Engine.Rendering.Color;

namespace Hayfield.App.Rendering;

/// <summary>One vertex placed in the world: position, face normal as four signed bytes, colour as four bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public readonly struct WorldVertex(Vector3 position, uint normal, uint color)
{
    public const int SizeInBytes = 20;

    public readonly Vector3 Position = position;
    public readonly uint Normal = normal;
    public readonly uint Color = color;

    /// <summary>The normal as unpacked by the shader (each byte over 127).</summary>
    public Vector3 UnpackedNormal => new(
        (sbyte)(Normal & 0xFF) / 127f, (sbyte)((Normal >> 8) & 0xFF) / 127f, (sbyte)((Normal >> 16) & 0xFF) / 127f);
}

/// <summary>
/// Places the unit primitives in the world on the CPU, so the renderer draws every shape in a few plain
/// draws from one buffer and can give a round shape a coarser version far off and for its cast shadow.
/// A shape's vertices are kept with its renderer and placed again only when its matrix, colour or shape
/// changes, so a still prop costs a copy a frame.
/// </summary>
public static class WorldVertices
{
    /// <summary>The world vertices of a renderer, near and far versions, each kept while the shape stands still.</summary>
    public sealed class Shape
    {
        public readonly Placed Near = new();
        public readonly Placed Far = new();
    }

    public sealed class Placed
    {
        public Matrix4x4 Matrix;
        public EngineColor Color;
        public int Kind = -1;
        public WorldVertex[] Vertices = [];

        /// <summary>Each face's plane as wound on the screen: (normal, normal · corner), for culling the faces turned away.</summary>
        public Vector4[] Faces = [];
    }

    private static readonly MeshData[] NearMeshes = BuildMeshes(far: false);
    private static readonly MeshData[] FarMeshes = BuildMeshes(far: true);

    private static MeshData[] BuildMeshes(bool far)
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        var meshes = new MeshData[shapes.Length];
        for (int i = 0; i < shapes.Length; i++) meshes[i] = PrimitiveMeshes.Build(shapes[i], far);
        return meshes;
    }

    public static int VertexCount(PrimitiveShape shape) => NearMeshes[(int)shape].VertexCount;

    /// <summary>
    /// The renderer's vertices as it stands (the coarse version when <paramref name="far"/>), placed again
    /// only if its shape, matrix or colour changed since they were last placed.
    /// </summary>
    public static Placed Of(MeshRenderer renderer, int kind, in Matrix4x4 matrix, bool far)
    {
        if (renderer.DrawCache is not Shape shape)
        {
            shape = new Shape();
            renderer.DrawCache = shape;
        }
        var placed = far ? shape.Far : shape.Near;
        var color = renderer.Color;
        if (placed.Kind == kind && placed.Matrix == matrix && placed.Color == color) return placed;
        var mesh = (far ? FarMeshes : NearMeshes)[kind];
        if (placed.Vertices.Length != mesh.VertexCount)
        {
            placed.Vertices = new WorldVertex[mesh.VertexCount];
            placed.Faces = new Vector4[mesh.VertexCount / 3];
        }
        Place(mesh, matrix, PackColor(color), placed.Vertices);
        var v = placed.Vertices;
        for (int f = 0; f < placed.Faces.Length; f++)
        {
            // The primitives wind so that the edges' cross product points inwards (see PrimitiveMeshes); taken
            // from the placed corners, a mirrored shape turns inside out here just as it does on the screen.
            var a = v[f * 3].Position;
            var n = -Vector3.Cross(v[f * 3 + 1].Position - a, v[f * 3 + 2].Position - a);
            placed.Faces[f] = new Vector4(n, Vector3.Dot(n, a));
        }
        placed.Kind = kind;
        placed.Matrix = matrix;
        placed.Color = color;
        return placed;
    }

    /// <summary>Whether a face is turned towards a point (the eye): the test the rasteriser would make.</summary>
    public static bool Faces(Vector4 face, Vector3 point) => face.X * point.X + face.Y * point.Y + face.Z * point.Z > face.W;

    /// <summary>Whether a face is turned towards a direction (the sun, for a shadow flattened along its light).</summary>
    public static bool FacesDirection(Vector4 face, Vector3 direction) => face.X * direction.X + face.Y * direction.Y + face.Z * direction.Z > 0f;

    /// <summary>A primitive under a model matrix, in one colour, written into <paramref name="into"/>.</summary>
    public static void Place(PrimitiveShape shape, in Matrix4x4 matrix, EngineColor color, Span<WorldVertex> into) =>
        Place(NearMeshes[(int)shape], matrix, PackColor(color), into);

    private static void Place(MeshData mesh, in Matrix4x4 m, uint color, Span<WorldVertex> into)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var t = new Vector3(m.M41, m.M42, m.M43);
        // Normals go through the inverse transpose: for axes at right angles, each axis over its squared length.
        var nx = ax / MathF.Max(ax.LengthSquared(), 1e-12f);
        var ny = ay / MathF.Max(ay.LengthSquared(), 1e-12f);
        var nz = az / MathF.Max(az.LengthSquared(), 1e-12f);
        var p = mesh.Positions;
        var n = mesh.Normals;
        int count = mesh.VertexCount;
        for (int v = 0; v < count; v += 3)
        {
            // Flat shading: the three corners of a face share its normal.
            int f = v * 3;
            uint normal = PackNormal(nx * n[f] + ny * n[f + 1] + nz * n[f + 2]);
            for (int k = 0; k < 3; k++)
            {
                int i = (v + k) * 3;
                into[v + k] = new WorldVertex(ax * p[i] + ay * p[i + 1] + az * p[i + 2] + t, normal, color);
            }
        }
    }

    public static uint PackColor(EngineColor c) =>
        Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    /// <summary>A direction as four signed bytes (x, y, z, 0); a vanishing one points up.</summary>
    public static uint PackNormal(Vector3 n)
    {
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vector3.UnitY;
        return SignedByte(n.X) | (uint)SignedByte(n.Y) << 8 | (uint)SignedByte(n.Z) << 16;
    }

    /// <summary>A point of a blob shadow's disc: its place, and in the normal its offset from the centre (-1..1).</summary>
    public static WorldVertex BlobPoint(Vector3 position, float localX, float localZ, uint color) =>
        new(position, SignedByte(localX) | (uint)SignedByte(localZ) << 8, color);

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static byte SignedByte(float v) => (byte)(sbyte)MathF.Round(Math.Clamp(v, -1f, 1f) * 127f);
}
