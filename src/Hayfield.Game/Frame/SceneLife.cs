using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>
/// Whether a component still belongs to the running game. A destroyed object reads as none; so does one
/// left behind in a scene that is no longer current (a runtime reset drops scenes without destroying them).
/// </summary>
/// <remarks>The one test of "is this singleton alive" for every game static <c>Instance</c>.</remarks>
internal static class SceneLife
{
    public static bool IsLive(Component? c)
    {
        if (!EngineObject.Alive(c)) return false;
        var scene = c.SceneObject.Transform.Root.SceneObject.Scene;
        return ReferenceEquals(scene, SceneManager.ActiveScene) || ReferenceEquals(scene, SceneManager.PersistentScene);
    }
}
