using System.Text.Json;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Services;

namespace Hayfield.Game.Tests.Services;

/// <summary>
/// A fresh engine and preferences for each test, a wall clock that starts at <see cref="Start"/> and
/// follows the manual clock, and analytics kept in memory unless a test gives a folder.
/// </summary>
public abstract class ServiceTest : IDisposable
{
    protected const float Frame = 1f / 16f;
    protected static readonly DateTimeOffset Start = new(2025, 3, 9, 12, 0, 0, TimeSpan.Zero);

    protected readonly MemoryPreferenceStore Store = new();
    protected readonly List<string> Errors = new();
    protected readonly JsonLinesAnalyticsBackend Memory = new(null, "test-session");
    private readonly Action<LogLevel, string> sink;
    private string? folder;

    protected ServiceTest()
    {
        Runtime.Reset();
        Camera.ResetAll();
        Prefs.Store = Store;
        WallClock.StartAt(Start);
        AnalyticsManager.Backend = Memory;
        Log.WriteToStandardError = false;
        Log.ResetCounters();
        sink = (level, line) =>
        {
            if (level == LogLevel.Error) Errors.Add(line);
        };
        Log.AddSink(sink);
    }

    /// <summary>A new empty folder, removed after the test.</summary>
    protected string Folder => folder ??= Directory.CreateTempSubdirectory("hayfield-analytics-").FullName;

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Log.WriteToStandardError = true;
        WallClock.Provider = TimeProvider.System;
        AnalyticsManager.Backend = null;
        if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, true);
        GC.SuppressFinalize(this);
    }

    protected static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    protected static void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>The names of the design events sent so far.</summary>
    protected List<string> DesignEvents()
    {
        var names = new List<string>();
        foreach (var line in Memory.KeptLines)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("kind").GetString() == "design") names.Add(doc.RootElement.GetProperty("name").GetString()!);
        }
        return names;
    }
}
