using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;

namespace Hayfield.Content;

/// <summary>Registers every scene of the game, the farm first.</summary>
public static class ContentRoot
{
    public const string Farm = "farm";

    /// <summary>The scenes' names, in index order, known without registering anything.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [Farm, MachineryScene.Name];

    // The authored data never changes in a run: it is checked once, however often the scenes are registered.
    private static IReadOnlyList<string>? problems;

    /// <summary>Registers the scenes (every run does, after the runtime is reset) and logs what is wrong with the content.</summary>
    public static void RegisterScenes()
    {
        Game.UI.UIScreen.Init();
        // The tester's commands of the game and of this content, found once.
        Hayfield.Engine.Hosting.DebugConsole.Host = Game.Frame.DebugCommands.Shared(typeof(ContentRoot).Assembly);
        problems ??= ContentCheck.Run().ToArray();
        foreach (var problem in problems) Hayfield.Engine.Core.Log.Error("Content: " + problem);
        SceneManager.Register(Farm, FarmScene.Build);
        SceneManager.Register(MachineryScene.Name, MachineryScene.Build);
    }
}
