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

    /// <summary>
    /// For a service kept across scene loads, one per app: the first live one becomes <paramref name="instance"/>
    /// and moves to the root of the kept scene; a later one removes its own object and answers false.
    /// </summary>
    public static bool KeepFirst<T>(ref T? instance, T self) where T : Component
    {
        var current = IsLive(instance) ? instance : null;
        if (current is not null && current != self)
        {
            SceneObject.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        self.Transform.SetParent(null, true);
        SceneObject.DontDestroyOnLoad(self.SceneObject);
        return true;
    }
}
