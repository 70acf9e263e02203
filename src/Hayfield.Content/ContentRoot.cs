using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;

namespace Hayfield.Content;

/// <summary>Registers every scene of the game, the farm first.</summary>
public static class ContentRoot
{
    public const string Farm = "farm";

    /// <summary>The scenes' names, in index order, known without registering anything.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [Farm, MachineryScene.Name, HillFarmScene.Name];

    // The authored data never changes in a run: it is checked once, however often the scenes are registered.
    private static readonly Lazy<string[]> problems = new(() => ContentCheck.Run().ToArray(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Minutes of play the game keeps in memory for "Save a replay" (a frame's length and up to one input entry a frame, at 60 frames a second; about 6 MB).</summary>
    public const int ReplayMemoryMinutes = 30;

    public const int ReplayMemoryEntries = ReplayMemoryMinutes * 60 * 60;

    /// <summary>
    /// This build, as a replay's header names it: the game's version, and the build ids of the content and the
    /// game's code (the same sources built the same way give the same ids), so a replay is played only by the
    /// build whose farm it was recorded on.
    /// </summary>
    public static Hayfield.Engine.Hosting.BuildIdentity Build => build.Value;

    private static readonly Lazy<Hayfield.Engine.Hosting.BuildIdentity> build = new(() =>
    {
        var content = typeof(ContentRoot).Assembly;
        string version = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(content)?.InformationalVersion
            ?? content.GetName().Version?.ToString() ?? "unknown";
        var ids = new System.Text.StringBuilder();
        foreach (var a in new[] { content, typeof(Game.World.Unlockable).Assembly, typeof(SceneManager).Assembly }) ids.Append(a.ManifestModule.ModuleVersionId.ToString("N"));
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(ids.ToString()));
        return new Hayfield.Engine.Hosting.BuildIdentity(version, Convert.ToHexStringLower(hash, 0, 8));
    });

    /// <summary>
    /// Checks the content on a worker thread, then paints the game's icons, for the window app: the work runs
    /// while the window opens instead of after. The task ends once the check is done (the session needs it);
    /// icons go on being painted behind it, and whatever asks for one first waits for it.
    /// </summary>
    public static Task PrepareInBackground()
    {
        var checkedContent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task.Run(() =>
        {
            try
            {
                // The tuning blocks' first serialisation builds the JSON metadata of their types: done here, not in the
                // session's start, on threads of their own beside the check (the blocks are made here first, so the
                // content's statics are made by this thread alone).
                var blocks = Data.RemoteTuning.All.ToArray();
                var json = Task.Run(() => Parallel.ForEach(blocks, new ParallelOptions { MaxDegreeOfParallelism = Helpers }, block => block.PrepareJson()));
                _ = problems.Value;
                // The tester's commands are found by reflection, once a process: here rather than in the session's start.
                _ = Game.Frame.DebugCommands.Shared(typeof(ContentRoot).Assembly);
                _ = Build;
                json.Wait();
                checkedContent.SetResult();
            }
            catch (Exception e)
            {
                checkedContent.SetException(e);
                return;
            }
            // The first frame draws icons: they are painted side by side.
            var side = new ParallelOptions { MaxDegreeOfParallelism = Helpers };
            Parallel.For(0, Hayfield.Engine.Rendering.Sprite.Count, side, i => _ = Hayfield.Engine.Rendering.Sprite.Get(i).Pixels);
        });
        return checkedContent.Task;
    }

    /// <summary>
    /// Makes the game's sounds on a worker thread, for the window app once its first frame is up (a sound asked
    /// for sooner is made when asked): the first frame plays none, and the start's threads have enough to do.
    /// </summary>
    public static void PrepareSounds() => Task.Run(() =>
    {
        foreach (var sound in Enum.GetValues<Audio.SoundId>()) _ = Audio.SoundBank.Clip(sound).Samples;
    });

    // Worker threads for the start's work, leaving the window's thread a core of its own.
    private static int Helpers => Math.Clamp(Environment.ProcessorCount - 2, 1, 4);

    /// <summary>Registers the scenes (every run does, after the runtime is reset) and logs what is wrong with the content.</summary>
    public static void RegisterScenes()
    {
        Game.UI.UIScreen.Init();
        // The tester's commands of the game and of this content, found once.
        Hayfield.Engine.Hosting.DebugConsole.Host = Game.Frame.DebugCommands.Shared(typeof(ContentRoot).Assembly);
        foreach (var problem in problems.Value) Hayfield.Engine.Core.Log.Error("Content: " + problem);
        Hayfield.Engine.Hosting.StateHash.GamePart = Game.Services.RunStateHash.Part;
        Hayfield.Engine.Hosting.GameSession.Build = Build;
        SceneManager.Register(Farm, FarmScene.Build);
        SceneManager.Register(MachineryScene.Name, MachineryScene.Build);
        // The hill farm, reached through the showground's portal; its index is the portal's.
        if (SceneManager.Register(HillFarmScene.Name, HillFarmScene.Build) != HillFarmScene.Index) Hayfield.Engine.Core.Log.Error("Content: the hill farm is not at its portal's scene index.");
    }
}
