using Hayfield.Engine.Core;

namespace Hayfield.Engine.UI;

/// <summary>
/// Controls a whole branch of the UI: its opacity (multiplied into every colour below), whether the
/// pointer can hit it, and whether its buttons and sliders respond.
/// </summary>
public sealed class UiGroup : Component
{
    /// <summary>0..1. At 0 the branch is neither drawn nor hit.</summary>
    public float Alpha { get; set; } = 1f;

    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether every enabled group from this object up to the root lets its controls respond.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<UiGroup>();
            if (g is not null && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }
}
