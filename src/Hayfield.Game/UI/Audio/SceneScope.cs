using Hayfield.Engine.Core;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>The old name of <see cref="SceneLife.IsLive"/>, kept so code written against it still builds; use SceneLife.</summary>
internal static class SceneScope
{
    public static bool IsCurrent(Component? c) => SceneLife.IsLive(c);
}
