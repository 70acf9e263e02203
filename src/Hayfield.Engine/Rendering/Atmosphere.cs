using Hayfield.Engine.Core;

namespace Hayfield.Engine.Rendering;

/// <summary>
/// The sky behind the scene and the haze over its distance: a gradient from <see cref="Zenith"/> at the top
/// of the view to <see cref="Horizon"/>, which is also the colour far things fade into between
/// <see cref="FogStart"/> and <see cref="FogEnd"/> (distances from the camera).
/// </summary>
public sealed class Atmosphere : Component
{
    public static Atmosphere? Main { get; private set; }

    public Color Zenith { get; set; } = new(0.45f, 0.7f, 0.95f);

    public Color Horizon { get; set; } = new(0.8f, 0.9f, 0.97f);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 160f;

    protected internal override void OnEnable()
    {
        if (!Main) Main = this;
    }

    protected internal override void OnDisable()
    {
        if (Main == this) Main = null;
    }
}
