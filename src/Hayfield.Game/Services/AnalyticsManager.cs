using System.Diagnostics.CodeAnalysis;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;

namespace Hayfield.Game.Services;

/// <summary>
/// The front every feature reports to: progression events (something starts, completes or fails, named by
/// one to three strings, with a score) and design events (a single name). Events go to <see cref="Backend"/>;
/// by default the desktop's JSON-lines file in the profile's data folder.
/// </summary>
public static class AnalyticsManager
{
    public enum ProgressionStatus
    {
        Undefined = 0,
        Start = 1,
        Complete = 2,
        Fail = 3,
    }

    private static IAnalyticsBackend? backend;
    private static bool madeByDefault;
    private static IPreferenceStore? madeFor;

    /// <summary>
    /// Where events go. Read first, it is made for the current preferences store's folder (in memory when
    /// the store has none); setting null makes the next read build a fresh default.
    /// </summary>
    [AllowNull]
    public static IAnalyticsBackend Backend
    {
        get
        {
            // A default backend follows the profile: a new store (a new run, another save folder) gets its own.
            if (backend is not null && madeByDefault && !ReferenceEquals(madeFor, Prefs.Store))
            {
                backend.Flush();
                (backend as IDisposable)?.Dispose();
                backend = null;
            }
            if (backend is null)
            {
                backend = new JsonLinesAnalyticsBackend(Prefs.Store is PreferencesStore s ? s.Folder : null);
                madeByDefault = true;
                madeFor = Prefs.Store;
            }
            return backend;
        }
        set
        {
            backend = value;
            madeByDefault = false;
        }
    }

    /// <summary>The service's status: 1..3 kept, anything else undefined (0).</summary>
    public static int ConvertProgressionStatus(ProgressionStatus status) =>
        status is ProgressionStatus.Start or ProgressionStatus.Complete or ProgressionStatus.Fail ? (int)status : 0;

    public static void TrackProgressionEvent(ProgressionStatus status, string name1, int score) =>
        Send(status, name1, null, null, score);

    public static void TrackProgressionEvent(ProgressionStatus status, string name1, string name2, int score) =>
        Send(status, name1, name2, null, score);

    public static void TrackProgressionEvent(ProgressionStatus status, string name1, string name2, string name3, int score) =>
        Send(status, name1, name2, name3, score);

    public static void TrackDesignEvent(string name)
    {
        Backend.DesignEvent(name ?? string.Empty);
        // The farm diary's figures are the sums of its own design events, kept as they are sent.
        FarmDiary.Count(name);
    }

    /// <summary>Writes what the backend holds (the service manager does this every second, on pause and quit).</summary>
    public static void Flush() => backend?.Flush();

    private static void Send(ProgressionStatus status, string? name1, string? name2, string? name3, int score) =>
        Backend.ProgressionEvent(ConvertProgressionStatus(status), name1 ?? string.Empty, name2, name3, score);
}

/// <summary>Lets callback lists set in the editor send design events.</summary>
public sealed class AnalyticsHelper : DataAsset
{
    public void TrackDesignEvent(string name) => AnalyticsManager.TrackDesignEvent(name);
}
