namespace Hayfield.Engine.Hosting;

/// <summary>The answer to a debug command: what it did, or why it did nothing.</summary>
public readonly record struct DebugResult(bool Ok, string Text)
{
    public static DebugResult Done(string text) => new(true, text);

    public static DebugResult Failed(string text) => new(false, text);
}

/// <summary>The game's commands for testers, seen by the session through this seam only.</summary>
public interface IDebugCommandHost
{
    /// <summary>Null when the line would run; otherwise why not (unknown verb, bad number, unknown name).</summary>
    string? Check(string line);

    /// <summary>Runs the line now, against the live game.</summary>
    DebugResult Run(string line);
}

/// <summary>
/// Where the session finds the debug commands (the panel, the input script's "debug" lines and --debug all
/// go through it). The game's content sets <see cref="Host"/> when it registers its scenes.
/// </summary>
public static class DebugConsole
{
    private const string None = "this build has no debug commands";

    public static IDebugCommandHost? Host { get; set; }

    public static string? Check(string line) => Host is null ? None : Host.Check(line);

    public static DebugResult Run(string line) => Host?.Run(line) ?? DebugResult.Failed(None);
}
