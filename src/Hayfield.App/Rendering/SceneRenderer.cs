using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Rendering;
using Raylib_cs;
using static Hayfield.App.Rendering.RlglExtra;
using EngineColor = Hayfield.Engine.Rendering.Color;

namespace Hayfield.App.Rendering;

/// <summary>
/// Draws every active mesh renderer through the main camera: culled by bounding sphere, placed in the
/// world on the CPU (kept while a shape stands still, coarser when it is a few pixels wide; the shapes in
/// view are placed in a few runs on threads of their own) and drawn in four plain draws from one buffer: lit shapes, unlit ones, blob shadows, cast shadows. The engine's
/// left-handed view maps straight onto OpenGL's clip space through the projection built here, so +X
/// stays on the right of the screen.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float ShadowHeight = 0.02f;
    private const float ShadowAlpha = 0.26f;
    // Cast shadows lie just over the turf and the soil, under everything that stands on them.
    private const float CastShadowPlane = 0.05f;
    // Beyond this (on the ground, from the camera) the haze has taken most of a shadow: none is drawn.
    private const float ShadowReach = 55f;
    // Half extents multiplied: about a 0.16 x 0.6 x 0.16 shape.
    private const float MinCasterVolume = 0.002f;
    private const int BlobSegments = 16;

    private static readonly int MeshKindCount = Enum.GetValues<MeshKind>().Length;

    // Round shapes whose rim spans fewer pixels than this (its radius) take the coarse version of their primitive.
    private const float FarPixelRadius = 10f;

    // The shapes in view are placed in a few runs side by side (see GatherWorkers), each into lists of its
    // own; uploaded run after run, each kind's vertices still lie together and in the order of the shapes.
    private const int MaxRuns = 4;
    private const int ShapesPerRun = 96;
    private readonly Run[] runs = new Run[MaxRuns];
    private readonly VertexList particles = new();
    private readonly VertexList blobs = new();
    private readonly VertexList[] uploadOrder = new VertexList[3 * MaxRuns + 2];
    private int runCount = 1;
    private int litCount, unlitCount, shadowCount;
    private ShapeJob[] jobs = new ShapeJob[1024];
    private int jobCount;
    private readonly GatherWorkers workers = new(MaxRuns - 1);
    private readonly int[] shapesOfKind = new int[MeshKindCount];
    private int farShapes;
    private int casterShapes;
    private int particleCubes;
    private readonly VertexStream stream = new();
    private Vector3 eye;
    private Vector3 towardsSun;
    private readonly List<MeshRenderer> visible = new();
    private readonly Shader shader;
    private readonly int locViewProjection;
    private readonly int locLightDirection;
    private readonly int locLightColor;
    private readonly int locAmbient;
    private readonly int locGroundAmbient;
    private readonly int locCameraPosition;
    private readonly int locFogColor;
    private readonly int locFogRange;
    private readonly int locShadowColor;
    private readonly int locShadowPlane;
    private readonly int locMode;
    private bool castShadows;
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
        locGroundAmbient = Raylib.GetShaderLocation(shader, "uGroundAmbient");
        locCameraPosition = Raylib.GetShaderLocation(shader, "uCameraPosition");
        locFogColor = Raylib.GetShaderLocation(shader, "uFogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "uFogRange");
        locShadowColor = Raylib.GetShaderLocation(shader, "uShadowColor");
        locShadowPlane = Raylib.GetShaderLocation(shader, "uShadowPlane");
        for (int i = 0; i < MaxRuns; i++) runs[i] = new Run();
    }

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int Drawn { get; private set; }

    public int Culled { get; private set; }

    /// <summary>What the last frame drew: shapes of each kind, coarse ones, casters, particles and vertices (for the render bench).</summary>
    internal string DescribeBatches()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < MeshKindCount; i++) sb.Append(CultureInfo.InvariantCulture, $"{(MeshKind)i} {shapesOfKind[i]}, ");
        int vertices = litCount + unlitCount + blobs.Count + (castShadows ? shadowCount : 0);
        sb.Append(CultureInfo.InvariantCulture, $"{particleCubes} particles; {farShapes} coarse, {casterShapes} casting; {vertices} vertices");
        return sb.ToString();
    }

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
        DrawSky(camera);

        float aspect = Camera.ScreenAspect > 0 ? Camera.ScreenAspect : 1f;
        float near = MathF.Max(camera.NearClip, 0.01f);
        float far = MathF.Max(camera.FarClip, near + 0.01f);
        var view = camera.View;
        var viewProjection = view * ViewFrustum.GlProjection(camera.ViewFieldOfView, aspect, near, far);

        if (gather)
        {
            eye = camera.Transform.Position;
            castShadows = WantsShadows();
            var sun = DirectionalLight.Main;
            towardsSun = castShadows && sun is not null ? -Vector3.Normalize(sun.Transform.Forward) : Vector3.UnitY;
            Collect(new ViewFrustum(view, camera.ViewFieldOfView, aspect, near, far));
        }

        // Flush what raylib has queued before drawing with our own state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locViewProjection, Matrix4x4.Transpose(viewProjection));
        SetLight();
        SetAtmosphere(camera);

        // One buffer: lit shapes, unlit shapes, blob shadows, cast shadows.
        int unlitStart = litCount;
        int blobStart = unlitStart + unlitCount;
        int shadowStart = blobStart + blobs.Count;
        if (gather) stream.Upload(UploadOrder());
        stream.Bind();
        SetMode(LitShader.ModeLit);
        stream.Draw(0, litCount);
        SetMode(LitShader.ModeUnlit);
        stream.Draw(unlitStart, unlitCount);
        if (blobs.Count > 0)
        {
            Rlgl.DisableDepthMask();
            SetMode(LitShader.ModeBlobShadow);
            stream.Draw(blobStart, blobs.Count);
            Rlgl.EnableDepthMask();
        }
        if (castShadows && shadowCount > 0)
        {
            // The casting shapes once more, coarser, flattened onto the ground along the sun. A strict depth
            // test lets each spot of ground darken once where shadows overlap.
            GlDepth.Func(GlDepth.Less);
            SetMode(LitShader.ModeCastShadow);
            stream.Draw(shadowStart, shadowCount);
            GlDepth.Func(GlDepth.LessOrEqual);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    private void Collect(in ViewFrustum frustum)
    {
        particles.Clear();
        blobs.Clear();
        Array.Clear(shapesOfKind);
        farShapes = casterShapes = particleCubes = 0;
        WorldVertices.NextFrame();

        uint shadowColor = WorldVertices.PackColor(new EngineColor(0.05f, 0.07f, 0.05f, ShadowAlpha));
        float screenHeight = Math.Max(1, Raylib.GetScreenHeight());

        // The index hands over exactly the renderers whose spheres meet the view, from the columns in view.
        visible.Clear();
        RenderIndex.Query(frustum, visible);
        var list = visible;
        if (jobs.Length < list.Count) jobs = new ShapeJob[Math.Max(list.Count, jobs.Length * 2)];
        jobCount = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            // What needs the transforms (their matrices are worked out here, on this thread) and the blobs.
            var r = list[i];
            var m = r.Transform.LocalToWorld;
            int kind = (int)r.Mesh;
            if ((uint)kind >= (uint)MeshKindCount) kind = 0;
            shapesOfKind[kind]++;
            bool far = kind != (int)MeshKind.Box && kind != (int)MeshKind.Plane
                && (r.LowDetail || frustum.PixelRadius(m.Translation, RoundRadius(kind, m), screenHeight) < FarPixelRadius);
            if (far) farShapes++;
            bool casts = !r.Unlit && r.CastsShadow && CastsShadow(m);
            if (casts) casterShapes++;
            jobs[i] = new ShapeJob(r, m, kind, far, casts);
            if (r.BlobShadow) AddBlob(m, m.Translation, shadowColor);
        }

        // Placing the shapes' faces: in runs of consecutive shapes, side by side.
        runCount = Math.Clamp(jobCount / ShapesPerRun, 1, MaxRuns);
        int per = (jobCount + runCount - 1) / runCount;
        for (int k = 0; k < runCount; k++)
        {
            var run = runs[k];
            run.Start = Math.Min(jobCount, k * per);
            run.End = Math.Min(jobCount, run.Start + per);
        }
        workers.Run(this, runCount);

        // Particles: small lit cubes, culled one by one, placed afresh each frame.
        var systems = Hayfield.Engine.Particles.ParticleSystem.Active;
        int cube = WorldVertices.VertexCount(PrimitiveShape.Box);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            for (int p = 0; p < ps.ParticleCount; p++)
            {
                var v = ps.GetParticle(p);
                if (v.Size <= 0 || !frustum.Intersects(v.Position, v.Size)) continue;
                var m = Matrix4x4.CreateScale(v.Size) * Matrix4x4.CreateTranslation(v.Position);
                WorldVertices.Place(PrimitiveShape.Box, m, v.Color, particles.Append(cube));
                particleCubes++;
            }
        }
        litCount = particles.Count;
        unlitCount = shadowCount = 0;
        for (int k = 0; k < runCount; k++)
        {
            litCount += runs[k].Lit.Count;
            unlitCount += runs[k].Unlit.Count;
            shadowCount += runs[k].Shadows.Count;
        }
        Drawn = jobCount + particleCubes;
        Culled = MeshRenderer.Active.Count - list.Count;
    }

    /// <summary>Places the faces of the shapes of one run: only what the shapes and their caches hold, so runs can go side by side.</summary>
    private void PlaceRun(int k)
    {
        var run = runs[k];
        run.Lit.Clear();
        run.Unlit.Clear();
        run.Shadows.Clear();
        for (int i = run.Start; i < run.End; i++)
        {
            ref readonly var job = ref jobs[i];
            // Only the faces turned to the eye go to the rasteriser, which would turn the others away itself
            // after shading their corners; for the cast shadows, only the faces turned to the sun, which
            // flattened on the ground cover the whole shadow once.
            if (job.Renderer.Unlit)
            {
                run.Unlit.AddFacing(job.Renderer, job.Kind, job.Matrix, job.Far, eye);
                continue;
            }
            run.Lit.AddFacing(job.Renderer, job.Kind, job.Matrix, job.Far, eye);
            if (job.Casts) run.Shadows.AddFacingDirection(job.Renderer, job.Kind, job.Matrix, towardsSun);
        }
    }

    /// <summary>The lists in the order they lie in the buffer: lit (the runs', then particles), unlit, blobs, cast shadows.</summary>
    private ReadOnlySpan<VertexList> UploadOrder()
    {
        int n = 0;
        for (int k = 0; k < runCount; k++) uploadOrder[n++] = runs[k].Lit;
        uploadOrder[n++] = particles;
        for (int k = 0; k < runCount; k++) uploadOrder[n++] = runs[k].Unlit;
        uploadOrder[n++] = blobs;
        for (int k = 0; k < runCount; k++) uploadOrder[n++] = runs[k].Shadows;
        return uploadOrder.AsSpan(0, n);
    }

    private readonly record struct ShapeJob(MeshRenderer Renderer, Matrix4x4 Matrix, int Kind, bool Far, bool Casts);

    private sealed class Run
    {
        public readonly VertexList Lit = new();
        public readonly VertexList Unlit = new();
        public readonly VertexList Shadows = new();
        public int Start;
        public int End;
    }

    /// <summary>
    /// A few threads of our own that place runs of shapes while this one places the first: the software
    /// rasteriser's threads wait idle while a frame is gathered. Nothing is made per frame.
    /// </summary>
    private sealed class GatherWorkers : IDisposable
    {
        private readonly Thread[] threads;
        private readonly SemaphoreSlim[] start;
        private readonly CountdownEvent done = new(0);
        private SceneRenderer? owner;
        private Exception? failure;
        private volatile bool stopping;

        public GatherWorkers(int count)
        {
            threads = new Thread[count];
            start = new SemaphoreSlim[count];
            for (int i = 0; i < count; i++)
            {
                start[i] = new SemaphoreSlim(0);
                int run = i + 1;
                threads[i] = new Thread(() => Loop(run)) { IsBackground = true, Name = "Hayfield gather " + run };
                threads[i].Start();
            }
        }

        /// <summary>Places runs 0 .. count-1, the first on the calling thread, and returns when all are placed.</summary>
        public void Run(SceneRenderer renderer, int count)
        {
            owner = renderer;
            int helpers = Math.Min(count - 1, threads.Length);
            if (helpers > 0)
            {
                done.Reset(helpers);
                for (int i = 0; i < helpers; i++) start[i].Release();
            }
            renderer.PlaceRun(0);
            for (int k = helpers + 1; k < count; k++) renderer.PlaceRun(k);
            if (helpers > 0) done.Wait();
            if (failure is { } e)
            {
                failure = null;
                throw new InvalidOperationException("Placing shapes failed on a gathering thread.", e);
            }
        }

        private void Loop(int run)
        {
            var go = start[run - 1];
            while (true)
            {
                go.Wait();
                if (stopping) return;
                try
                {
                    owner!.PlaceRun(run);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                done.Signal();
            }
        }

        public void Dispose()
        {
            stopping = true;
            foreach (var s in start) s.Release();
            foreach (var t in threads) t.Join();
            foreach (var s in start) s.Dispose();
            done.Dispose();
        }
    }

    /// <summary>The radius of a round shape's rim (of the widest ring of a ball), where its facets show.</summary>
    private static float RoundRadius(int kind, in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).Length();
        float z = new Vector3(m.M31, m.M32, m.M33).Length();
        float rim = MathF.Max(x, z);
        return 0.5f * (kind == (int)MeshKind.Sphere ? MathF.Max(rim, new Vector3(m.M21, m.M22, m.M23).Length()) : rim);
    }

    // The blob's rim: cosine and sine of each segment's angle, the first again at the end.
    private static readonly Vector2[] BlobRim = Enumerable.Range(0, BlobSegments + 1)
        .Select(s => new Vector2(MathF.Cos(s * MathF.Tau / BlobSegments), MathF.Sin(s * MathF.Tau / BlobSegments))).ToArray();

    /// <summary>A soft disc on the ground under the shape, as wide as its footprint.</summary>
    private void AddBlob(in Matrix4x4 m, Vector3 centre, uint color)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float halfX = 0.5f * (MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X));
        float halfZ = 0.5f * (MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z));
        float d = 2.4f * MathF.Max(halfX, halfZ);
        var into = blobs.Append(BlobSegments * 3);
        var mid = new Vector3(centre.X, ShadowHeight, centre.Z);
        var rim = BlobRim;
        for (int s = 0; s < BlobSegments; s++)
        {
            // Wound as the disc primitive is: centre, then the rim by rising angle.
            float c0 = rim[s].X, s0 = rim[s].Y, c1 = rim[s + 1].X, s1 = rim[s + 1].Y;
            into[s * 3] = WorldVertices.BlobPoint(mid, 0, 0, color);
            into[s * 3 + 1] = WorldVertices.BlobPoint(mid + new Vector3(c0, 0, s0) * (0.5f * d), c0, s0, color);
            into[s * 3 + 2] = WorldVertices.BlobPoint(mid + new Vector3(c1, 0, s1) * (0.5f * d), c1, s1, color);
        }
    }

    private void SetLight()
    {
        var sun = DirectionalLight.Main;
        Vector3 direction;
        Vector3 color;
        Vector3 ambient;
        Vector3 groundAmbient;
        Vector4 shadow;
        if (sun is not null && sun.IsActiveAndEnabled)
        {
            direction = sun.Transform.Forward;
            var c = sun.Color * sun.Intensity;
            color = new Vector3(c.R, c.G, c.B);
            ambient = new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
            var g = sun.GroundAmbient ?? sun.Ambient;
            groundAmbient = new Vector3(g.R, g.G, g.B);
            shadow = new Vector4(sun.Shadow.R, sun.Shadow.G, sun.Shadow.B, sun.Shadow.A);
        }
        else
        {
            // No sun: an even, soft light so the scene stays readable.
            direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            color = new Vector3(0.5f);
            ambient = new Vector3(0.6f);
            groundAmbient = ambient;
            shadow = Vector4.Zero;
        }
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Rlgl.SetUniform(locLightDirection, &direction, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locLightColor, &color, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locAmbient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locGroundAmbient, &groundAmbient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locShadowColor, &shadow, (int)ShaderUniformDataType.Vec4, 1);
        float plane = CastShadowPlane;
        Rlgl.SetUniform(locShadowPlane, &plane, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Whether shapes cast their shadows on the ground (the render bench measures both ways).</summary>
    public bool CastShadows { get; set; } = true;

    private bool WantsShadows()
    {
        if (!CastShadows) return false;
        var sun = DirectionalLight.Main;
        if (sun is null || !sun.IsActiveAndEnabled || sun.Shadow.A <= 0 || !GlDepth.Available) return false;
        var d = sun.Transform.Forward;
        return d.LengthSquared() > 1e-8f && Vector3.Normalize(d).Y < -0.2f;
    }

    /// <summary>
    /// What casts a shadow on the ground: lit shapes that stand above it (not the turf, soil or rings lying
    /// on it) and near enough that their shadow shows before the haze takes it.
    /// </summary>
    private bool CastsShadow(in Matrix4x4 m)
    {
        if (!castShadows) return false;
        float hy = 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
        if (m.M42 + hy < CastShadowPlane + 0.12f) return false;
        // Blades, stalks and posts: a shadow too fine to see, at the cost of a whole shape.
        float hx = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
        float hz = 0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        if (hx * hy * hz < MinCasterVolume) return false;
        float dx = m.M41 - eye.X, dz = m.M43 - eye.Z;
        return dx * dx + dz * dz <= ShadowReach * ShadowReach;
    }

    /// <summary>The sky behind the scene: a gradient from the zenith down to the horizon, haze below it.</summary>
    private static void DrawSky(Camera camera)
    {
        var atmosphere = Atmosphere.Main;
        if (atmosphere is null || !atmosphere.IsActiveAndEnabled)
        {
            Raylib.ClearBackground(ToRaylib(camera.Background));
            return;
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var forward = camera.Transform.Forward;
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float tanHalf = MathF.Tan(camera.ViewFieldOfView * (MathF.PI / 360f));
        // Where the horizon crosses the screen, in pixels from the top (above the top when looking down steeply).
        float horizonUp = 0.5f + 0.5f * MathF.Tan(pitch) / MathF.Max(tanHalf, 1e-3f);
        int horizonY = (int)MathF.Round((1f - horizonUp) * h);
        // Below the horizon the clear colour is the haze already: only the sky above it is drawn.
        Raylib.ClearBackground(ToRaylib(atmosphere.Horizon));
        if (horizonY > 0)
        {
            // The gradient spans at least half the screen, so a sliver of sky still shades.
            int top = Math.Min(0, horizonY - h / 2);
            Raylib.DrawRectangleGradientV(0, top, w, horizonY - top, ToRaylib(atmosphere.Zenith), ToRaylib(atmosphere.Horizon));
        }
    }

    private void SetAtmosphere(Camera camera)
    {
        var atmosphere = Atmosphere.Main;
        var position = camera.Transform.Position;
        Vector3 fog;
        Vector2 range;
        if (atmosphere is not null && atmosphere.IsActiveAndEnabled)
        {
            fog = new Vector3(atmosphere.Horizon.R, atmosphere.Horizon.G, atmosphere.Horizon.B);
            range = new Vector2(atmosphere.FogStart, MathF.Max(atmosphere.FogEnd, atmosphere.FogStart + 0.01f));
        }
        else
        {
            fog = Vector3.One;
            range = new Vector2(1e6f, 2e6f); // no haze
        }
        Rlgl.SetUniform(locCameraPosition, &position, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locFogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locFogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    private void SetMode(int mode) => Rlgl.SetUniform(locMode, &mode, (int)ShaderUniformDataType.Int, 1);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        workers.Dispose();
        stream.Dispose();
        Raylib.UnloadShader(shader);
    }

    /// <summary>World vertices gathered for one frame; grows as needed and is reused from frame to frame.</summary>
    private sealed class VertexList
    {
        private WorldVertex[] data = new WorldVertex[4096];

        public int Count { get; private set; }

        public ReadOnlySpan<WorldVertex> Items => data.AsSpan(0, Count);

        public void Clear() => Count = 0;

        /// <summary>The faces of a renderer's shape turned towards a point (the eye).</summary>
        public void AddFacing(MeshRenderer r, int kind, in Matrix4x4 m, bool far, Vector3 point)
        {
            Reserve(WorldVertices.MaxVertices(kind, far));
            Count += WorldVertices.FacingPoint(r, kind, m, far, point, data.AsSpan(Count));
        }

        /// <summary>The faces of a renderer's coarse shape turned towards a direction (the sun, for its cast shadow).</summary>
        public void AddFacingDirection(MeshRenderer r, int kind, in Matrix4x4 m, Vector3 direction)
        {
            Reserve(WorldVertices.MaxVertices(kind, far: true));
            Count += WorldVertices.FacingDirection(r, kind, m, far: true, direction, data.AsSpan(Count));
        }

        private void Reserve(int more)
        {
            if (Count + more > data.Length) Array.Resize(ref data, Math.Max(data.Length * 2, Count + more));
        }

        /// <summary>Room for <paramref name="n"/> more vertices, to be written by the caller.</summary>
        public Span<WorldVertex> Append(int n)
        {
            Reserve(n);
            var span = data.AsSpan(Count, n);
            Count += n;
            return span;
        }
    }

    /// <summary>The frame's vertex buffer on the GPU and the vertex array reading it.</summary>
    private sealed class VertexStream : IDisposable
    {
        private uint vao;
        private uint buffer;
        private int capacity;

        public void Upload(params ReadOnlySpan<VertexList> lists)
        {
            int total = 0;
            foreach (var list in lists) total += list.Count;
            if (total > capacity) Grow(total);
            int offset = 0;
            foreach (var list in lists) Put(list, ref offset);
        }

        private void Put(VertexList list, ref int offset)
        {
            if (list.Count == 0) return;
            fixed (WorldVertex* p = list.Items) Rlgl.UpdateVertexBuffer(buffer, p, list.Count * WorldVertex.SizeInBytes, offset * WorldVertex.SizeInBytes);
            offset += list.Count;
        }

        public void Bind()
        {
            if (vao != 0) Rlgl.EnableVertexArray(vao);
        }

        public void Draw(int first, int count)
        {
            if (count > 0 && vao != 0) DrawVertexArray(first, count);
        }

        private void Grow(int needed)
        {
            Release();
            capacity = Math.Max(16384, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)needed));
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            buffer = Rlgl.LoadVertexBuffer(null, capacity * WorldVertex.SizeInBytes, true);
            Rlgl.SetVertexAttribute(LitShader.PositionLocation, 3, GlFloat, false, WorldVertex.SizeInBytes, 0);
            Rlgl.EnableVertexAttribute(LitShader.PositionLocation);
            Rlgl.SetVertexAttribute(LitShader.NormalLocation, 4, GlByte, true, WorldVertex.SizeInBytes, 12);
            Rlgl.EnableVertexAttribute(LitShader.NormalLocation);
            Rlgl.SetVertexAttribute(LitShader.ColorLocation, 4, GlUnsignedByte, true, WorldVertex.SizeInBytes, 16);
            Rlgl.EnableVertexAttribute(LitShader.ColorLocation);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }

        private void Release()
        {
            if (buffer != 0) UnloadVertexBuffer(buffer);
            if (vao != 0) UnloadVertexArray(vao);
            buffer = vao = 0;
            capacity = 0;
        }

        public void Dispose() => Release();
    }
}
