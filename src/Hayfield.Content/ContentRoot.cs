using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;

namespace Hayfield.Content;

/// <summary>Registers every scene of the game, the farm first.</summary>
public static class ContentRoot
{
    public const string Farm = "farm";

    public static void RegisterScenes()
    {
        Game.UI.UIScreen.Init();
        SceneManager.Register(Farm, FarmScene.Build);
        SceneManager.Register(MachineryScene.Name, MachineryScene.Build);
    }
}
