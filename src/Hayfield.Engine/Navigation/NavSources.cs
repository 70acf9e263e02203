using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Navigation;

/// <summary>
/// A walkable rectangle on the XZ plane: centred on the object's world position, its top at the object's
/// height. <see cref="Size"/> is scaled by the object's world scale; rotation is ignored (ground tiles are
/// axis-aligned). Enabling, disabling or moving it rebuilds the surface.
/// </summary>
public sealed class NavGround : Component
{
    private Vector2 size = new(10, 10);
    private int area = NavAreas.Walkable;

    internal int SeenVersion { get; set; } = -1;

    /// <summary>Width (x) and depth (z) in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set { size = value; NavigationSystem.MarkDirtyIfExists(); }
    }

    /// <summary>Area index 0..31 given to the cells it covers.</summary>
    public int Area
    {
        get => area;
        set { area = Math.Clamp(value, 0, 31); NavigationSystem.MarkDirtyIfExists(); }
    }

    internal NavRect WorldRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            return NavRect.FromCentre(p, new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Z)));
        }
    }

    protected internal override void OnEnable() => NavigationSystem.Get().AddGround(this);

    protected internal override void OnDisable() => NavigationSystem.Find()?.RemoveGround(this);
}

/// <summary>
/// A footprint cut out of the walkable surface, grown by <see cref="NavSurface.AgentRadius"/>: a box of
/// <see cref="Size"/> (x, z; turned by the object's yaw) or, when <see cref="Radius"/> is above zero, a circle.
/// Sizes are scaled by the object's world scale. Only carving obstacles affect the surface.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector2 size = Vector2.One;
    private float radius;
    private bool carve = true;

    internal int SeenVersion { get; set; } = -1;

    public Vector2 Size
    {
        get => size;
        set { size = value; NavigationSystem.MarkDirtyIfExists(); }
    }

    /// <summary>Above zero: a circle of this radius instead of the box.</summary>
    public float Radius
    {
        get => radius;
        set { radius = Math.Max(0, value); NavigationSystem.MarkDirtyIfExists(); }
    }

    public bool Carve
    {
        get => carve;
        set { carve = value; NavigationSystem.MarkDirtyIfExists(); }
    }

    internal void CarveInto(NavGrid grid, float margin)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        if (radius > 0)
        {
            grid.CarveCircle(p.X, p.Z, radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) + margin);
            return;
        }
        var f = Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        grid.CarveBox(p.X, p.Z, MathF.Abs(size.X * s.X) * 0.5f, MathF.Abs(size.Y * s.Z) * 0.5f, yaw, margin);
    }

    protected internal override void OnEnable() => NavigationSystem.Get().AddObstacle(this);

    protected internal override void OnDisable() => NavigationSystem.Find()?.RemoveObstacle(this);
}

/// <summary>An axis-aligned rectangle on the XZ plane (X = world x, Y = world z).</summary>
public readonly record struct NavRect(Vector2 Min, Vector2 Max)
{
    public static NavRect FromCentre(Vector3 centre, Vector2 size) =>
        new(new Vector2(centre.X - size.X * 0.5f, centre.Z - size.Y * 0.5f), new Vector2(centre.X + size.X * 0.5f, centre.Z + size.Y * 0.5f));

    public bool IsEmpty => !(Max.X > Min.X) || !(Max.Y > Min.Y);
}
