using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Game.Frame;

/// <summary>
/// The flat pieces a dashed line on the ground is drawn with (the engine draws no textures): made once,
/// hidden until a frame's line places them.
/// </summary>
internal static class DashPieces
{
    /// <summary>Fills <paramref name="into"/> with hidden unlit boxes under <paramref name="holder"/>.</summary>
    public static void Make(Transform holder, MeshRenderer?[] into, Color color)
    {
        for (int i = 0; i < into.Length; i++)
        {
            var o = new SceneObject("Dash", holder);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshKind.Box;
            r.Color = color;
            r.Unlit = true;
            o.SetActive(false);
            into[i] = r;
        }
    }

    /// <summary>Hides the pieces from <paramref name="used"/> on: the ones this frame's line did not need.</summary>
    public static void HideFrom(MeshRenderer?[] pieces, int used)
    {
        for (int i = used; i < pieces.Length; i++)
        {
            var r = pieces[i];
            if (r is not null && r.SceneObject.ActiveSelf) r.SceneObject.SetActive(false);
        }
    }
}
