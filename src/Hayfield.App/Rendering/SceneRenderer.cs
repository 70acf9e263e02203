using System.Numerics;
using Hayfield.Engine.Rendering;
using Raylib_cs;
using static Hayfield.App.Rendering.RlglExtra;
using EngineColor = Hayfield.Engine.Rendering.Color;

namespace Hayfield.App.Rendering;

/// <summary>
/// Draws every active mesh renderer through the main camera: culled by bounding sphere, grouped by shape
/// and lighting, one instanced draw per group. The engine's left-handed view maps straight onto OpenGL's
/// clip space through the projection built here, so +X stays on the right of the screen.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float ShadowHeight = 0.02f;
    private const float ShadowAlpha = 0.32f;

    private static readonly int ShapeCount = Enum.GetValues<PrimitiveShape>().Length;
    private static readonly int MeshKindCount = Enum.GetValues<MeshKind>().Length;

    private readonly GpuMesh[] meshes;
    private readonly InstanceBatch[] litBatches;
    private readonly InstanceBatch[] unlitBatches;
    private readonly InstanceBatch shadowBatch;
    private readonly List<MeshRenderer> visible = new();
    private readonly Shader shader;
    private readonly int locViewProjection;
    private readonly int locLightDirection;
    private readonly int locLightColor;
    private readonly int locAmbient;
    private readonly int locMode;
    private bool disposed;

    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile (see the log above).");
        }
        locViewProjection = Raylib.GetShaderLocation(shader, "uViewProjection");
        locLightDirection = Raylib.GetShaderLocation(shader, "uLightDirection");
        locLightColor = Raylib.GetShaderLocation(shader, "uLightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "uAmbient");
        locMode = Raylib.GetShaderLocation(shader, "uMode");

        meshes = new GpuMesh[ShapeCount];
        for (int i = 0; i < ShapeCount; i++) meshes[i] = new GpuMesh(PrimitiveMeshes.Build((PrimitiveShape)i));
        litBatches = new InstanceBatch[MeshKindCount];
        unlitBatches = new InstanceBatch[MeshKindCount];
        for (int i = 0; i < MeshKindCount; i++)
        {
            litBatches[i] = new InstanceBatch(meshes[i]);
            unlitBatches[i] = new InstanceBatch(meshes[i]);
        }
        shadowBatch = new InstanceBatch(meshes[(int)PrimitiveShape.Disc]);
    }

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int Drawn { get; private set; }

    public int Culled { get; private set; }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Render(Camera? camera) => Render(camera, gather: true);

    /// <summary>Draws again what the last frame gathered, gathering nothing: the bare loop of the render bench.</summary>
    internal void RenderGathered(Camera? camera) => Render(camera, gather: false);

    private void Render(Camera? camera, bool gather)
    {
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 34, 255));
            Drawn = Culled = 0;
            return;
        }
        Raylib.ClearBackground(ToRaylib(camera.Background));

        float aspect = Camera.ScreenAspect > 0 ? Camera.ScreenAspect : 1f;
        float near = MathF.Max(camera.NearClip, 0.01f);
        float far = MathF.Max(camera.FarClip, near + 0.01f);
        var view = camera.View;
        var viewProjection = view * ViewFrustum.GlProjection(camera.FieldOfView, aspect, near, far);

        if (gather) Collect(new ViewFrustum(view, camera.FieldOfView, aspect, near, far));

        // Flush what raylib has queued before drawing with our own state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locViewProjection, Matrix4x4.Transpose(viewProjection));
        SetLight();

        SetMode(LitShader.ModeLit);
        for (int i = 0; i < litBatches.Length; i++) litBatches[i].Draw();
        SetMode(LitShader.ModeUnlit);
        for (int i = 0; i < unlitBatches.Length; i++) unlitBatches[i].Draw();
        if (shadowBatch.Count > 0)
        {
            Rlgl.DisableDepthMask();
            SetMode(LitShader.ModeBlobShadow);
            shadowBatch.Draw();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    private void Collect(in ViewFrustum frustum)
    {
        for (int i = 0; i < litBatches.Length; i++)
        {
            litBatches[i].Clear();
            unlitBatches[i].Clear();
        }
        shadowBatch.Clear();

        var shadowColor = new EngineColor(0.05f, 0.07f, 0.05f, ShadowAlpha);
        int drawn = 0, culled = 0;

        // The index hands over the renderers of the columns in view, not every renderer of the world.
        visible.Clear();
        RenderIndex.Query(frustum, visible);
        var list = visible;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var m = r.Transform.LocalToWorld;
            var centre = m.Translation;
            if (!frustum.Intersects(centre, ViewFrustum.BoundingRadius(m)))
            {
                culled++;
                continue;
            }
            drawn++;
            int kind = (int)r.Mesh;
            if ((uint)kind >= (uint)MeshKindCount) kind = 0;
            (r.Unlit ? unlitBatches[kind] : litBatches[kind]).Add(m, r.Color);

            if (r.BlobShadow)
            {
                var ax = new Vector3(m.M11, m.M12, m.M13);
                var ay = new Vector3(m.M21, m.M22, m.M23);
                var az = new Vector3(m.M31, m.M32, m.M33);
                float halfX = 0.5f * (MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X));
                float halfZ = 0.5f * (MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z));
                float d = 2.4f * MathF.Max(halfX, halfZ);
                var shadow = new Matrix4x4(
                    d, 0, 0, 0,
                    0, 1, 0, 0,
                    0, 0, d, 0,
                    centre.X, ShadowHeight, centre.Z, 1);
                shadowBatch.Add(shadow, shadowColor);
            }
        }
        // Particles: small lit cubes, culled one by one.
        var systems = Hayfield.Engine.Particles.ParticleSystem.Active;
        var cubes = litBatches[(int)MeshKind.Box];
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            for (int p = 0; p < ps.ParticleCount; p++)
            {
                var v = ps.GetParticle(p);
                if (v.Size <= 0 || !frustum.Intersects(v.Position, v.Size)) continue;
                var m = Matrix4x4.CreateScale(v.Size) * Matrix4x4.CreateTranslation(v.Position);
                cubes.Add(m, v.Color);
                drawn++;
            }
        }
        Drawn = drawn;
        Culled = culled + MeshRenderer.Active.Count - list.Count;
    }

    private void SetLight()
    {
        var sun = DirectionalLight.Main;
        Vector3 direction;
        Vector3 color;
        Vector3 ambient;
        if (sun is not null && sun.IsActiveAndEnabled)
        {
            direction = sun.Transform.Forward;
            var c = sun.Color * sun.Intensity;
            color = new Vector3(c.R, c.G, c.B);
            ambient = new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        }
        else
        {
            // No sun: an even, soft light so the scene stays readable.
            direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            color = new Vector3(0.5f);
            ambient = new Vector3(0.6f);
        }
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Rlgl.SetUniform(locLightDirection, &direction, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locLightColor, &color, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locAmbient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
    }

    private void SetMode(int mode) => Rlgl.SetUniform(locMode, &mode, (int)ShaderUniformDataType.Int, 1);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < litBatches.Length; i++)
        {
            litBatches[i].Dispose();
            unlitBatches[i].Dispose();
        }
        shadowBatch.Dispose();
        for (int i = 0; i < meshes.Length; i++) meshes[i].Dispose();
        Raylib.UnloadShader(shader);
    }

    /// <summary>A primitive's vertex buffers on the GPU.</summary>
    private sealed class GpuMesh : IDisposable
    {
        public GpuMesh(MeshData data)
        {
            VertexCount = data.VertexCount;
            fixed (float* p = data.Positions) PositionBuffer = Rlgl.LoadVertexBuffer(p, data.Positions.Length * sizeof(float), false);
            fixed (float* n = data.Normals) NormalBuffer = Rlgl.LoadVertexBuffer(n, data.Normals.Length * sizeof(float), false);
        }

        public uint PositionBuffer { get; }

        public uint NormalBuffer { get; }

        public int VertexCount { get; }

        public void Dispose()
        {
            UnloadVertexBuffer(PositionBuffer);
            UnloadVertexBuffer(NormalBuffer);
        }
    }

    /// <summary>One instanced draw: a vertex array over a shared mesh and this batch's instance buffer.</summary>
    private sealed class InstanceBatch : IDisposable
    {
        // A column-ordered model matrix and a colour per instance.
        private const int FloatsPerInstance = 20;
        private const int StrideBytes = FloatsPerInstance * sizeof(float);

        private readonly GpuMesh mesh;
        private readonly uint vao;
        private uint instanceBuffer;
        private int capacity;
        private float[] data;

        public InstanceBatch(GpuMesh mesh)
        {
            this.mesh = mesh;
            capacity = 64;
            data = new float[capacity * FloatsPerInstance];
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            Rlgl.EnableVertexBuffer(mesh.PositionBuffer);
            Rlgl.SetVertexAttribute(LitShader.PositionLocation, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(LitShader.PositionLocation);
            Rlgl.EnableVertexBuffer(mesh.NormalBuffer);
            Rlgl.SetVertexAttribute(LitShader.NormalLocation, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(LitShader.NormalLocation);
            CreateInstanceBuffer();
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Add(in Matrix4x4 m, EngineColor c)
        {
            if (Count == capacity)
            {
                capacity *= 2;
                Array.Resize(ref data, capacity * FloatsPerInstance);
                GrowInstanceBuffer();
            }
            int o = Count * FloatsPerInstance;
            // Row-major System.Numerics storage is the column-major storage of the column-vector matrix.
            var span = data.AsSpan(o, FloatsPerInstance);
            span[0] = m.M11; span[1] = m.M12; span[2] = m.M13; span[3] = m.M14;
            span[4] = m.M21; span[5] = m.M22; span[6] = m.M23; span[7] = m.M24;
            span[8] = m.M31; span[9] = m.M32; span[10] = m.M33; span[11] = m.M34;
            span[12] = m.M41; span[13] = m.M42; span[14] = m.M43; span[15] = m.M44;
            span[16] = c.R; span[17] = c.G; span[18] = c.B; span[19] = c.A;
            Count++;
        }

        public void Draw()
        {
            if (Count == 0) return;
            fixed (float* p = data) Rlgl.UpdateVertexBuffer(instanceBuffer, p, Count * StrideBytes, 0);
            Rlgl.EnableVertexArray(vao);
            DrawVertexArrayInstanced(0, mesh.VertexCount, Count);
        }

        private void CreateInstanceBuffer()
        {
            instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * StrideBytes, true);
            for (uint col = 0; col < 4; col++)
            {
                uint loc = LitShader.ModelLocation + col;
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, StrideBytes, (int)(col * 4 * sizeof(float)));
                Rlgl.EnableVertexAttribute(loc);
                SetVertexAttributeDivisor(loc, 1);
            }
            Rlgl.SetVertexAttribute(LitShader.ColorLocation, 4, GlFloat, false, StrideBytes, 16 * sizeof(float));
            Rlgl.EnableVertexAttribute(LitShader.ColorLocation);
            SetVertexAttributeDivisor(LitShader.ColorLocation, 1);
        }

        private void GrowInstanceBuffer()
        {
            UnloadVertexBuffer(instanceBuffer);
            Rlgl.EnableVertexArray(vao);
            CreateInstanceBuffer();
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }

        public void Dispose()
        {
            UnloadVertexBuffer(instanceBuffer);
            UnloadVertexArray(vao);
        }
    }
}
