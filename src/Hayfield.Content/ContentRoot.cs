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
        // The tester's commands of the game and of this content, found once.
        Hayfield.Engine.Hosting.DebugConsole.Host = Game.Frame.DebugCommands.Shared(typeof(ContentRoot).Assembly);
        foreach (var problem in ContentCheck.Run()) Hayfield.Engine.Core.Log.Error("Content: " + problem);
        SceneManager.Register(Farm, FarmScene.Build);
        SceneManager.Register(MachineryScene.Name, MachineryScene.Build);
    }
}
