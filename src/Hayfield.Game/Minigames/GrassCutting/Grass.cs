using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Minigames.GrassCutting;

/// <summary>
/// One pooled blade of the grass stage: standing until the cutter touches it, then cut (a stub and a burst
/// of clippings). It can be cut only once its field is the one being cut.
/// </summary>
public sealed class Grass : PooledComponent
{
    public const string GrassTag = "Grass";

    /// <summary>The standing look; its renderers take the blade's colour.</summary>
    public SceneObject? FullObject;
    public SceneObject? CutObject;
    public Collider? Col;

    public Color GrassColor;

    private MeshRenderer[] tinted = Array.Empty<MeshRenderer>();
    private GrassGenerator? field;

    public bool IsCut { get; private set; }

    public GrassGenerator? Field => this.field;

    protected override void Awake()
    {
        base.Awake();
        if (FullObject is null) return;
        var found = new List<MeshRenderer>();
        FindRenderers(FullObject.Transform, found);
        tinted = found.ToArray();
    }

    private static void FindRenderers(Transform t, List<MeshRenderer> into)
    {
        var r = t.SceneObject.GetComponent<MeshRenderer>();
        if (r is not null) into.Add(r);
        for (int i = 0; i < t.ChildCount; i++) FindRenderers(t.GetChild(i), into);
    }

    /// <summary>A blade from the pool, standing under its field at the local position, not cuttable yet.</summary>
    public static Grass Create(Grass template, GrassGenerator field, Vector3 localPosition, Color color, float turnDegrees)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(field);
        var blade = template.Get<Grass>(field.Transform, localPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * (MathF.PI / 180f)));
        blade.field = field;
        blade.GrassColor = color;
        blade.IsCut = false;
        for (int i = 0; i < blade.tinted.Length; i++) blade.tinted[i].Color = color;
        blade.FullObject?.SetActive(true);
        blade.CutObject?.SetActive(false);
        if (blade.Col is not null) blade.Col.Enabled = false;
        return blade;
    }

    /// <summary>Its field is now the one being cut.</summary>
    public void Activate()
    {
        if (!IsCut && Col is not null) Col.Enabled = true;
    }

    /// <summary>Cut by the cutter heading opposite to <paramref name="direction"/>; a second touch does nothing.</summary>
    public void Cut(Vector3 direction)
    {
        if (IsCut) return;
        IsCut = true;
        if (Col is not null) Col.Enabled = false;
        FullObject?.SetActive(false);
        CutObject?.SetActive(true);
        field?.OnCut(this, direction);
    }
}
