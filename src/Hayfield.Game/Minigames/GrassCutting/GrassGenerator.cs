using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Rendering;

namespace Hayfield.Game.Minigames.GrassCutting;

/// <summary>
/// One field of the grass stage: a grid of blades spread over its area, each nudged off its grid point,
/// coloured from a picture or the field's tint. Once fewer than <see cref="MinGrassCut"/> blades stand,
/// the field is done and the next one opens.
/// </summary>
public sealed class GrassGenerator : Component
{
    public Grass? Plant_pref;
    public MeshRenderer? Ground;

    /// <summary>Columns (x) and rows (y) of blades.</summary>
    public (int X, int Y) GrassGrid = (10, 10);

    /// <summary>Size of the field along x and z.</summary>
    public Vector2 GrassSpawnArea = new(10, 10);

    public float RandomiseRadious = 0.2f;
    public Fence? GroundFence;
    public bool useTexture;
    public GrassTexture[] GroundTextures = Array.Empty<GrassTexture>();
    public Color GrassColor = Color.White;

    /// <summary>The ground's colour under the blades.</summary>
    public Color GroundColor = Color.White;

    public int MinGrassCut = 10;

    /// <summary>The cut burst: moved to each cut blade and emitted there in its colour.</summary>
    public ParticleSystem? CutPs;
    public int cutParticles = 5;

    public GrassManager? manager;

    public int GrassCount;
    public int GrassMaxCount;
    public bool Active;

    private readonly List<Grass> blades = new();
    private GrassTexture? texture;
    private int pendingCount;
    private int pendingIndex;
    private int pendingPerFrame;

    public float CompletionAmount => GrassMaxCount <= 0 ? 0f : 1f - (float)GrassCount / GrassMaxCount;

    public IReadOnlyList<Grass> Blades => blades;

    /// <summary>Blades still to be made by the frame-spread generation.</summary>
    public int PendingCount => pendingCount - pendingIndex;

    /// <summary>Why a field of this shape cannot be played, or null: an empty grid would be done before it starts.</summary>
    public static string? GridProblem((int X, int Y) grid, System.Numerics.Vector2 area, int minGrassCut)
    {
        if (grid.X < 1 || grid.Y < 1) return $"the grid {grid.X} x {grid.Y} holds no blade";
        if (!(area.X > 0f && area.Y > 0f)) return $"the area {area.X} x {area.Y} is empty";
        if (minGrassCut < 1 || minGrassCut > grid.X * grid.Y) return $"MinGrassCut {minGrassCut} is not between 1 and the {grid.X * grid.Y} blades";
        return null;
    }

    /// <summary>Makes every blade now; returns how many.</summary>
    public int Generate()
    {
        Begin();
        while (pendingIndex < pendingCount) MakeBlade(pendingIndex++);
        return GrassMaxCount;
    }

    /// <summary>Makes <paramref name="perFrame"/> blades a frame until the field is full.</summary>
    public void ControlledGenerate(int perFrame)
    {
        Begin();
        pendingPerFrame = Math.Max(1, perFrame);
    }

    private void Begin()
    {
        CleenUp();
        int x = Math.Max(0, GrassGrid.X), y = Math.Max(0, GrassGrid.Y);
        var rng = GameRandom.Shared;
        texture = useTexture && GroundTextures.Length > 0 ? GroundTextures[rng.Range(0, GroundTextures.Length)] : null;
        if (Ground is not null) Ground.Color = GroundColor;
        pendingCount = x * y;
        pendingIndex = 0;
        pendingPerFrame = 0;
        GrassCount = GrassMaxCount = pendingCount;
        Active = false;
    }

    private void MakeBlade(int n)
    {
        if (Plant_pref is null) return;
        int cols = GrassGrid.X, rows = GrassGrid.Y;
        int i = n / rows, j = n % rows;
        float a = GrassSpawnArea.X / cols, l = GrassSpawnArea.Y / rows;
        float hx = cols % 2 == 1 ? 0f : a / 2f, hz = rows % 2 == 1 ? 0f : l / 2f;
        var rng = GameRandom.Shared;
        float angle = rng.Range(-180, 180) * (MathF.PI / 180f);
        float radius = rng.Range(0f, RandomiseRadious);
        float r = a * i + MathF.Cos(angle) * radius;
        float t = l * j + MathF.Sin(angle) * radius;
        var color = GrassColor;
        if (texture is not null)
        {
            int px = (int)MathF.Round(MathX.Lerp(0, texture.Width, r / GrassSpawnArea.X), MidpointRounding.ToEven);
            int pz = (int)MathF.Round(MathX.Lerp(0, texture.Height, t / GrassSpawnArea.Y), MidpointRounding.ToEven);
            var p = texture.GetPixel(px, pz);
            color = new Color(GrassColor.R * p.R, GrassColor.G * p.G, GrassColor.B * p.B, GrassColor.A);
        }
        var local = new Vector3(hx - a * (cols / 2) + r, 0f, hz - l * (rows / 2) + t);
        var blade = Grass.Create(Plant_pref, this, local, color, rng.Range(0, 360));
        blades.Add(blade);
        if (Active) blade.Activate();
    }

    protected override void Update()
    {
        if (pendingPerFrame <= 0) return;
        for (int k = 0; k < pendingPerFrame && pendingIndex < pendingCount; k++) MakeBlade(pendingIndex++);
        if (pendingIndex >= pendingCount) pendingPerFrame = 0;
    }

    /// <summary>The field becomes the one being cut: its blades take cuts.</summary>
    public void Activate()
    {
        Active = true;
        for (int i = 0; i < blades.Count; i++) blades[i].Activate();
    }

    public void OnCut(Grass blade, Vector3 direction)
    {
        GrassCount--;
        if (CutPs is not null)
        {
            CutPs.Transform.Position = blade.Transform.Position + new Vector3(0, 0.3f, 0);
            CutPs.StartColor = blade.GrassColor;
            CutPs.Emit(cutParticles);
        }
        _ = direction;
        if (Active && GrassCount < MinGrassCut)
        {
            Active = false;
            manager?.ActivateNext();
        }
    }

    /// <summary>Every blade goes back to its pool.</summary>
    public void CleenUp()
    {
        for (int i = 0; i < blades.Count; i++)
        {
            if (Alive(blades[i])) blades[i].SceneObject.SetActive(false);
        }
        blades.Clear();
        pendingCount = pendingIndex = pendingPerFrame = 0;
    }

    public void OpenFence() => GroundFence?.Open();

    /// <summary>The field's far edge along z, in world space.</summary>
    public float FarEdgeZ => Transform.Position.Z + GrassSpawnArea.Y / 2f;

    public float NearEdgeZ => Transform.Position.Z - GrassSpawnArea.Y / 2f;
}
