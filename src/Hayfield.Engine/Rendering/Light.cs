using Hayfield.Engine.Core;

namespace Hayfield.Engine.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public static DirectionalLight? Main { get; private set; }

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Light from the sky: what reaches faces turned away from the sun, most on those facing up.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.55f);

    /// <summary>Light bounced up from the ground onto faces turned down; the ambient when unset.</summary>
    public Color? GroundAmbient { get; set; }

    /// <summary>
    /// The colour and opacity of the shadows cast on the ground along the light (alpha 0 casts none).
    /// </summary>
    public Color Shadow { get; set; } = new(0, 0, 0, 0);

    protected internal override void OnEnable()
    {
        if (!Main) Main = this;
    }

    protected internal override void OnDisable()
    {
        if (Main == this) Main = null;
    }
}
