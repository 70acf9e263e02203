using Hayfield.Engine.Core;

namespace Hayfield.Game.UI;

internal static class SceneScope
{
    /// <summary>
    /// Whether a singleton still belongs to the running world: alive and in the active or persistent scene.
    /// A fresh runtime (tests, a restart) leaves old objects alive but outside every current scene.
    /// </summary>
    public static bool IsCurrent(Component? c)
    {
        if (c is null || !c.IsAlive) return false;
        var scene = c.SceneObject.Scene;
        return ReferenceEquals(scene, SceneManager.ActiveScene) || ReferenceEquals(scene, SceneManager.PersistentScene);
    }
}
