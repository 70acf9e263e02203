using Hayfield.Engine.Core;

namespace Hayfield.Engine.Rendering;

/// <summary>The low-poly primitive shapes every model is built from. Each is centred on its object, one unit in size.</summary>
public enum MeshKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>
/// Draws one primitive shape with the object's transform in one flat colour.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> active = new();
    private static RunCensus census;

    public MeshRenderer()
    {
        RunCensus.Reserve(active, census.Made());
    }

    public MeshKind Mesh { get; set; } = MeshKind.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn without lighting (glows, UI-like markers on the ground).</summary>
    public bool Unlit { get; set; }

    /// <summary>Casts a soft blob shadow on the ground under it.</summary>
    public bool BlobShadow { get; set; }

    /// <summary>Casts its shadow along the sun when it stands above the ground (off for ghosts and markers).</summary>
    public bool CastsShadow { get; set; } = true;

    /// <summary>Drawn with the coarse version of a round shape at any distance (silhouettes that need no detail).</summary>
    public bool LowDetail { get; set; }

    /// <summary>
    /// Kept by whatever draws this renderer: the app's renderer holds the shape's world vertices here and
    /// reuses them while the shape stands still.
    /// </summary>
    public object? DrawCache { get; set; }

    /// <summary>Every enabled renderer of active objects, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> Active => active;

    // Where the render index keeps it.
    internal IndexPlace Place;
    internal RenderGroup? Group;
    internal int GroupSlot = -1;
    internal MeshRenderer? NextOnTransform;
    internal bool Indexed;
    private int activeSlot = -1;

    protected internal override void OnEnable()
    {
        if (activeSlot < 0)
        {
            activeSlot = active.Count;
            active.Add(this);
        }
        RenderIndex.Add(this);
    }

    protected internal override void OnDisable()
    {
        // Swapped out in constant time: renderers come and go all day (pickups, grass growing back).
        int i = activeSlot;
        if (i >= 0 && i < active.Count && ReferenceEquals(active[i], this))
        {
            int last = active.Count - 1;
            active[i] = active[last];
            active[i].activeSlot = i;
            active.RemoveAt(last);
        }
        activeSlot = -1;
        RenderIndex.Remove(this);
    }

    protected internal override void OnDestroy() => census.Gone();

    internal static void ResetAll()
    {
        RenderIndex.Reset();
        foreach (var r in active) r.activeSlot = -1;
        active.Clear();
    }
}
