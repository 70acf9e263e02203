namespace Hayfield.Engine.Persistence;

/// <summary>
/// Decides when the store reaches the disk: at once on pause and quit, and, as a safeguard against crashes,
/// once the store has held unsaved changes for <see cref="IntervalSeconds"/>. The app calls these; it should be
/// the only caller of <see cref="PreferencesStore.Save"/> so the interval counts from its own writes.
/// </summary>
public sealed class AutoSaver
{
    public const float DefaultIntervalSeconds = 30f;

    private readonly PreferencesStore _store;
    private double _dirtySeconds;

    public AutoSaver(PreferencesStore store, float intervalSeconds = DefaultIntervalSeconds)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!(intervalSeconds > 0f) || !float.IsFinite(intervalSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(intervalSeconds), intervalSeconds, "The interval must be a positive number of seconds.");
        }

        _store = store;
        IntervalSeconds = intervalSeconds;
    }

    public float IntervalSeconds { get; }

    /// <summary>Call once a frame with real (unscaled) seconds, so a paused or slowed game still saves.</summary>
    /// <returns>True when this call wrote the store successfully.</returns>
    public bool Tick(float unscaledSeconds)
    {
        if (!_store.IsDirty)
        {
            _dirtySeconds = 0;
            return false;
        }

        // A broken clock (negative or NaN delta) must not push the write back forever.
        if (unscaledSeconds > 0f && float.IsFinite(unscaledSeconds))
        {
            _dirtySeconds += unscaledSeconds;
        }

        if (_dirtySeconds < IntervalSeconds)
        {
            return false;
        }

        // Counted again from this attempt, so a disk that refuses is retried once an interval, not every frame.
        _dirtySeconds = 0;
        return _store.Save();
    }

    /// <summary>The window lost focus or was minimised.</summary>
    /// <returns>False when there were unsaved changes and the write failed.</returns>
    public bool OnPause() => WriteNow();

    /// <summary>The game is quitting or the window is closing.</summary>
    public bool OnQuit() => WriteNow();

    private bool WriteNow()
    {
        _dirtySeconds = 0;
        return !_store.IsDirty || _store.Save();
    }
}
