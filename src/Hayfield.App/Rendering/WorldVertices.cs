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
/// changes, so a still prop costs a copy a frame; one that keeps moving (an animal walking) has only its
/// faces turned to the eye (or the sun) placed, straight into the frame's buffer.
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

        // The faces last found turned to a point, and how far that point may move before one could turn.
        public WorldVertex[] Facing = [];
        public int FacingCount = -1;
        public Vector3 FacingFrom;
        public float FacingSafe;

        // Placed again at the last look: moving, so the faces turned to the eye are found afresh next time anyway.
        public bool Moved;

        // Whether Vertices hold the shape under Matrix: not while it keeps moving and only its faces in view are placed.
        public bool Whole;

        // The frame it was last looked at.
        public int LookedAt = -1;

        // The frame it was last placed face by face (a far shape gives its lit faces and its shadow in one frame).
        public int FacingOnlyFrame = -1;

        // The faces last found turned to a direction (the sun's, which stays).
        public WorldVertex[] Lit = [];
        public int LitCount = -1;
        public Vector3 LitToward;
    }

    private static readonly MeshData[] NearMeshes = BuildMeshes(far: false);
    private static readonly MeshData[] FarMeshes = BuildMeshes(far: true);
    private static readonly Vector4[][] NearPlanes = LocalPlanes(NearMeshes);
    private static readonly Vector4[][] FarPlanes = LocalPlanes(FarMeshes);

    // Counts the renderer's gatherings, so a shape placed face by face is known again within one frame.
    private static int frame;

    /// <summary>A new frame's gathering begins.</summary>
    public static void NextFrame() => frame++;

    /// <summary>Each face's plane in the primitive's own space, wound as the placed faces are (see Place).</summary>
    private static Vector4[][] LocalPlanes(MeshData[] meshes)
    {
        var planes = new Vector4[meshes.Length][];
        for (int i = 0; i < meshes.Length; i++)
        {
            var mesh = meshes[i];
            var faces = new Vector4[mesh.VertexCount / 3];
            for (int f = 0; f < faces.Length; f++)
            {
                var a = mesh.Position(f * 3);
                var g = -Vector3.Cross(mesh.Position(f * 3 + 1) - a, mesh.Position(f * 3 + 2) - a);
                faces[f] = new Vector4(g, Vector3.Dot(g, a));
            }
            planes[i] = faces;
        }
        return planes;
    }

    /// <summary>The most vertices a shape can give (all its faces).</summary>
    public static int MaxVertices(int kind, bool far) => (far ? FarMeshes : NearMeshes)[kind].VertexCount;

    /// <summary>
    /// Writes the faces of the renderer's shape turned towards <paramref name="point"/> (the eye) into
    /// <paramref name="into"/> (room for <see cref="MaxVertices"/>) and returns how many vertices it wrote.
    /// A still shape's are kept (see <see cref="FacingPoint(Placed, Vector3)"/>); one that keeps moving has
    /// only those faces placed, straight from the primitive.
    /// </summary>
    public static int FacingPoint(MeshRenderer renderer, int kind, in Matrix4x4 matrix, bool far, Vector3 point, Span<WorldVertex> into) =>
        Facing(renderer, kind, matrix, far, point, isPoint: true, into);

    /// <summary>As <see cref="FacingPoint(MeshRenderer, int, in Matrix4x4, bool, Vector3, Span{WorldVertex})"/>, for the faces turned towards a direction (the sun).</summary>
    public static int FacingDirection(MeshRenderer renderer, int kind, in Matrix4x4 matrix, bool far, Vector3 direction, Span<WorldVertex> into) =>
        Facing(renderer, kind, matrix, far, direction, isPoint: false, into);

    private static int Facing(MeshRenderer renderer, int kind, in Matrix4x4 matrix, bool far, Vector3 towards, bool isPoint, Span<WorldVertex> into)
    {
        if (Standing(renderer, kind, matrix, far) is not { } placed)
        {
            if (KeepsMoving(renderer, kind, matrix, far)) return PlaceFacing(kind, far, matrix, renderer.Color, towards, isPoint, into);
            placed = Of(renderer, kind, matrix, far);
        }
        var faces = isPoint ? FacingPoint(placed, towards) : FacingDirection(placed, towards);
        faces.CopyTo(into);
        return faces.Length;
    }

    /// <summary>The shape's whole placement when it still stands where it was placed (most shapes, most frames), as <see cref="Of"/> would give it; else null.</summary>
    private static Placed? Standing(MeshRenderer renderer, int kind, in Matrix4x4 matrix, bool far)
    {
        if (renderer.DrawCache is not Shape shape) return null;
        var placed = far ? shape.Far : shape.Near;
        if (!placed.Whole || placed.Kind != kind || placed.Matrix != matrix || placed.Color != renderer.Color) return null;
        if (placed.LookedAt != frame) placed.Moved = false;
        placed.LookedAt = frame;
        return placed;
    }

    /// <summary>
    /// True when the shape moved again since it was last placed after a move (or was placed face by face this
    /// frame already): keeping all of it would be wasted, as it will have moved by the next frame too.
    /// </summary>
    private static bool KeepsMoving(MeshRenderer renderer, int kind, in Matrix4x4 matrix, bool far)
    {
        if (renderer.DrawCache is not Shape shape) return false;
        var placed = far ? shape.Far : shape.Near;
        var color = renderer.Color;
        if (placed.Kind == kind && placed.Matrix == matrix && placed.Color == color)
        {
            // Standing where it was placed whole: kept. Placed face by face this frame: the same again.
            // Stopped after moving: placed whole (below, by Of) to be kept from now on.
            return !placed.Whole && placed.FacingOnlyFrame == frame;
        }
        if (!placed.Moved) return false;
        placed.Kind = kind;
        placed.Matrix = matrix;
        placed.Color = color;
        placed.Whole = false;
        placed.FacingCount = placed.LitCount = -1;
        placed.FacingOnlyFrame = frame;
        placed.LookedAt = frame;
        return true;
    }

    /// <summary>
    /// The faces of a primitive under a matrix turned towards a point or a direction, placed in the world: the
    /// test is made in the primitive's own space (through the matrix's cofactors, so a mirrored shape turns
    /// inside out as on the screen) and only the faces kept are placed.
    /// </summary>
    private static int PlaceFacing(int kind, bool far, in Matrix4x4 m, EngineColor color, Vector3 target, bool isPoint, Span<WorldVertex> into)
    {
        var mesh = (far ? FarMeshes : NearMeshes)[kind];
        var planes = (far ? FarPlanes : NearPlanes)[kind];
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var t = new Vector3(m.M41, m.M42, m.M43);
        var c1 = Vector3.Cross(ay, az);
        var c2 = Vector3.Cross(az, ax);
        var c3 = Vector3.Cross(ax, ay);
        // A world face (g, g·a) seen from a point: g·(point - a) = e·g' - det (g'·a') in the primitive's terms,
        // where e is the point's offset through the cofactors; towards a direction, e·g' alone.
        var d = isPoint ? target - t : target;
        var e = new Vector3(Vector3.Dot(d, c1), Vector3.Dot(d, c2), Vector3.Dot(d, c3));
        float w = isPoint ? Vector3.Dot(ax, c1) : 0f;
        var nx = ax / MathF.Max(ax.LengthSquared(), 1e-12f);
        var ny = ay / MathF.Max(ay.LengthSquared(), 1e-12f);
        var nz = az / MathF.Max(az.LengthSquared(), 1e-12f);
        var p = MemoryMarshal.Cast<float, Vector3>(mesh.Positions.AsSpan());
        var n = MemoryMarshal.Cast<float, Vector3>(mesh.Normals.AsSpan());
        uint packed = PackColor(color);
        int count = 0;
        for (int f = 0; f < planes.Length; f++)
        {
            var g = planes[f];
            if (g.X * e.X + g.Y * e.Y + g.Z * e.Z - w * g.W <= 0f) continue;
            int v = f * 3;
            var fn = n[v];
            uint normal = PackNormal(nx * fn.X + ny * fn.Y + nz * fn.Z);
            into[count] = new WorldVertex(ax * p[v].X + ay * p[v].Y + az * p[v].Z + t, normal, packed);
            into[count + 1] = new WorldVertex(ax * p[v + 1].X + ay * p[v + 1].Y + az * p[v + 1].Z + t, normal, packed);
            into[count + 2] = new WorldVertex(ax * p[v + 2].X + ay * p[v + 2].Y + az * p[v + 2].Z + t, normal, packed);
            count += 3;
        }
        return count;
    }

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
        if (placed.Whole && placed.Kind == kind && placed.Matrix == matrix && placed.Color == color)
        {
            // Looked at twice in one frame (a far shape's faces and its shadow): still as moved as at the first look.
            if (placed.LookedAt != frame) placed.Moved = false;
            placed.LookedAt = frame;
            return placed;
        }
        placed.Moved = true;
        placed.LookedAt = frame;
        var mesh = (far ? FarMeshes : NearMeshes)[kind];
        if (placed.Vertices.Length != mesh.VertexCount)
        {
            placed.Vertices = new WorldVertex[mesh.VertexCount];
            placed.Faces = new Vector4[mesh.VertexCount / 3];
            placed.Facing = new WorldVertex[mesh.VertexCount];
            placed.Lit = new WorldVertex[mesh.VertexCount];
        }
        Place(mesh, matrix, PackColor(color), placed.Vertices, placed.Faces);
        placed.FacingCount = placed.LitCount = -1;
        placed.Kind = kind;
        placed.Matrix = matrix;
        placed.Color = color;
        placed.Whole = true;
        return placed;
    }

    /// <summary>
    /// The faces of a placed shape turned towards a point (the eye), as the rasteriser would keep them. Kept
    /// while the point stays nearer its last place than to any face's plane, as no face can turn till then
    /// (a moving shape is looked at afresh).
    /// </summary>
    public static ReadOnlySpan<WorldVertex> FacingPoint(Placed placed, Vector3 point)
    {
        if (placed.FacingCount >= 0 && Vector3.DistanceSquared(point, placed.FacingFrom) < placed.FacingSafe * placed.FacingSafe)
        {
            return placed.Facing.AsSpan(0, placed.FacingCount);
        }
        var faces = placed.Faces;
        var from = placed.Vertices;
        var into = placed.Facing;
        int n = 0;
        bool still = !placed.Moved;
        float safe = still ? float.MaxValue : 0f;
        for (int f = 0; f < faces.Length; f++)
        {
            var face = faces[f];
            float side = face.X * point.X + face.Y * point.Y + face.Z * point.Z - face.W;
            // Distance to the face's plane (its normal is not of unit length): only for a shape standing still.
            if (still) safe = MathF.Min(safe, MathF.Abs(side) / MathF.Max(new Vector3(face.X, face.Y, face.Z).Length(), 1e-20f));
            if (side <= 0f) continue;
            into[n] = from[f * 3];
            into[n + 1] = from[f * 3 + 1];
            into[n + 2] = from[f * 3 + 2];
            n += 3;
        }
        placed.FacingCount = n;
        placed.FacingFrom = point;
        placed.FacingSafe = safe;
        return into.AsSpan(0, n);
    }

    /// <summary>The faces of a placed shape turned towards a direction (the sun, for a shadow flattened along its light).</summary>
    public static ReadOnlySpan<WorldVertex> FacingDirection(Placed placed, Vector3 direction)
    {
        if (placed.LitCount >= 0 && placed.LitToward == direction) return placed.Lit.AsSpan(0, placed.LitCount);
        var faces = placed.Faces;
        var from = placed.Vertices;
        var into = placed.Lit;
        int n = 0;
        for (int f = 0; f < faces.Length; f++)
        {
            if (!FacesDirection(faces[f], direction)) continue;
            into[n] = from[f * 3];
            into[n + 1] = from[f * 3 + 1];
            into[n + 2] = from[f * 3 + 2];
            n += 3;
        }
        placed.LitCount = n;
        placed.LitToward = direction;
        return into.AsSpan(0, n);
    }

    /// <summary>Whether a face is turned towards a point (the eye): the test the rasteriser would make.</summary>
    public static bool Faces(Vector4 face, Vector3 point) => face.X * point.X + face.Y * point.Y + face.Z * point.Z > face.W;

    /// <summary>Whether a face is turned towards a direction (the sun, for a shadow flattened along its light).</summary>
    public static bool FacesDirection(Vector4 face, Vector3 direction) => face.X * direction.X + face.Y * direction.Y + face.Z * direction.Z > 0f;

    /// <summary>A primitive under a model matrix, in one colour, written into <paramref name="into"/>.</summary>
    public static void Place(PrimitiveShape shape, in Matrix4x4 matrix, EngineColor color, Span<WorldVertex> into) =>
        Place(NearMeshes[(int)shape], matrix, PackColor(color), into, default);

    private static void Place(MeshData mesh, in Matrix4x4 m, uint color, Span<WorldVertex> into, Span<Vector4> faces)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var t = new Vector3(m.M41, m.M42, m.M43);
        // Normals go through the inverse transpose: for axes at right angles, each axis over its squared length.
        var nx = ax / MathF.Max(ax.LengthSquared(), 1e-12f);
        var ny = ay / MathF.Max(ay.LengthSquared(), 1e-12f);
        var nz = az / MathF.Max(az.LengthSquared(), 1e-12f);
        var p = MemoryMarshal.Cast<float, Vector3>(mesh.Positions.AsSpan());
        var n = MemoryMarshal.Cast<float, Vector3>(mesh.Normals.AsSpan());
        int count = mesh.VertexCount;
        for (int v = 0, f = 0; v + 2 < count; v += 3, f++)
        {
            // Flat shading: the three corners of a face share its normal.
            var fn = n[v];
            uint normal = PackNormal(nx * fn.X + ny * fn.Y + nz * fn.Z);
            var a = ax * p[v].X + ay * p[v].Y + az * p[v].Z + t;
            var b = ax * p[v + 1].X + ay * p[v + 1].Y + az * p[v + 1].Z + t;
            var c = ax * p[v + 2].X + ay * p[v + 2].Y + az * p[v + 2].Z + t;
            into[v] = new WorldVertex(a, normal, color);
            into[v + 1] = new WorldVertex(b, normal, color);
            into[v + 2] = new WorldVertex(c, normal, color);
            if (f < faces.Length)
            {
                // The primitives wind so that the edges' cross product points inwards (see PrimitiveMeshes);
                // taken from the placed corners, a mirrored shape turns inside out here as on the screen.
                var g = -Vector3.Cross(b - a, c - a);
                faces[f] = new Vector4(g, Vector3.Dot(g, a));
            }
        }
    }

    public static uint PackColor(EngineColor c) =>
        Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    /// <summary>A direction as four signed bytes (x, y, z, 0), scaled to fit (the shader normalises it); a vanishing one points up.</summary>
    public static uint PackNormal(Vector3 n)
    {
        float most = MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z)));
        n = most > 1e-20f ? n / most : Vector3.UnitY;
        return SignedByte(n.X) | (uint)SignedByte(n.Y) << 8 | (uint)SignedByte(n.Z) << 16;
    }

    /// <summary>A point of a blob shadow's disc: its place, and in the normal its offset from the centre (-1..1).</summary>
    public static WorldVertex BlobPoint(Vector3 position, float localX, float localZ, uint color) =>
        new(position, SignedByte(localX) | (uint)SignedByte(localZ) << 8, color);

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static byte SignedByte(float v) => (byte)(sbyte)MathF.Round(Math.Clamp(v, -1f, 1f) * 127f);
}
