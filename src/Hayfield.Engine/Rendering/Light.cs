using Hayfield.Engine.Core;

namespace Hayfield.Engine.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public static DirectionalLight? Main { get; private set; }

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches faces turned away from the sun.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.55f);

    protected internal override void OnEnable()
    {
        if (!Main) Main = this;
    }

    protected internal override void OnDisable()
    {
        if (Main == this) Main = null;
    }
}
