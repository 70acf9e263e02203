namespace Hayfield.Engine.Persistence;

/// <summary>Where the values in memory came from after <see cref="PreferencesStore.Load"/>.</summary>
public enum LoadOutcome
{
    /// <summary>Load has not run yet.</summary>
    NotLoaded,

    /// <summary>No save file and no backup: a fresh profile.</summary>
    Fresh,

    /// <summary>The main file was read and verified.</summary>
    Loaded,

    /// <summary>The main file was missing or bad; the backup was loaded.</summary>
    RecoveredFromBackup,

    /// <summary>The main file and the backup were both unusable; the store starts empty.</summary>
    StartedEmpty,
}
