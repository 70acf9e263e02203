namespace Hayfield.Engine.Core;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The game's log. Only errors pass by default; each line goes to standard error and to the sinks
/// (the app adds a file beside the save).
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> sinks = new();
    private static readonly object gate = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Error;

    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Counts every error written since start; tests and the soak read it.</summary>
    public static int ErrorCount { get; private set; }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public static void Error(string message, object? source = null) => Write(LogLevel.Error, message, source);

    public static void Warning(string message, object? source = null) => Write(LogLevel.Warning, message, source);

    public static void Info(string message, object? source = null) => Write(LogLevel.Info, message, source);

    public static void Write(LogLevel level, string message, object? source = null)
    {
        if (level < MinimumLevel) return;
        string line = source switch
        {
            null => message,
            SceneObject so => $"{message} ({so.Name})",
            Component c when c.IsAlive => $"{message} ({c.SceneObject.Name})",
            _ => $"{message} ({source})",
        };
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            // A full disk or a closed terminal must never end the game from inside its log.
            if (WriteToStandardError)
            {
                try
                {
#pragma warning disable RS0030 // the log is the one place below the app that writes to standard error
                    Console.Error.WriteLine($"[{level}] {line}");
#pragma warning restore RS0030
                }
                catch (Exception e) when (IsOutputFailure(e))
                {
                    FailedWrites++;
                }
            }
            for (int i = 0; i < sinks.Count; i++)
            {
                try
                {
                    sinks[i](level, line);
                }
                catch (Exception e) when (IsOutputFailure(e))
                {
                    FailedWrites++;
                }
            }
        }
    }

    /// <summary>Lines that standard error or a sink could not take (a full disk, a closed pipe).</summary>
    public static int FailedWrites { get; private set; }

    /// <summary>The failures of writing text out that the game rides over.</summary>
    public static bool IsOutputFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    public static void ResetCounters()
    {
        lock (gate) ErrorCount = 0;
    }
}
