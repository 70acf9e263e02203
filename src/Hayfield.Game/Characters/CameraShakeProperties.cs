using Hayfield.Engine.Core;

namespace Hayfield.Game.Characters;

/// <summary>A camera shake with stored parameters (a hit, a landing, a fall).</summary>
public class CameraShakeProperties : DataAsset
{
    /// <summary>Strength of the shake; see <see cref="CameraShaker.positionInfluence"/>.</summary>
    public float magnitude = 1f;

    /// <summary>How fast the shake wobbles: noise cycles per second.</summary>
    public float roughness = 10f;

    public float fadeInTime = 0.1f;
    public float fadeOutTime = 0.5f;

    public float Magnitude => magnitude;

    public float Roughness => roughness;

    public float FadeInTime => fadeInTime;

    public float FadeOutTime => fadeOutTime;

    /// <summary>Starts one shake on the camera's shaker; nothing without one.</summary>
    public void Shake() => CameraShaker.Instance?.Shake(magnitude, roughness, fadeInTime, fadeOutTime);
}
