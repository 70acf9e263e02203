/*
 * Feeds AutoSaver made-up frame times and checks when it writes a PreferencesStore to disk. Run
 * plays a stretch of time through Tick and counts the ticks that report a write, while a hook in
 * the store counts write attempts, including those that fail. Comparing the two tells a refused
 * write from one that never started. The tests also cover the writes made at pause and quit.
 */
using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Tests.Persistence;

public sealed class AutoSaverTests : IDisposable
{
    private readonly StoreFixture _fx = new();
    private readonly PreferencesStore _store;
    private int _writes;

    public AutoSaverTests()
    {
        _store = _fx.Reopen();
        _store.BeforeRenameForTest = _ => _writes++;
    }

    public void Dispose() => _fx.Dispose();

    private int Run(AutoSaver saver, float seconds, float step = 1f / 60f)
    {
        // Rounded rather than cut off, because dividing by 1/60 in floats can land just below the
        // whole number and lose a frame.
        int frames = (int)MathF.Round(seconds / step);
        int wrote = 0;
        for (int i = 0; i < frames; i++)
        {
            if (saver.Tick(step))
            {
                wrote++;
            }
        }

        return wrote;
    }

    [Theory]
    [InlineData(30f, 29.5f, 0)]
    [InlineData(30f, 30.5f, 1)]
    [InlineData(30f, 95f, 1)] // saved once, then clean
    [InlineData(5f, 4.9f, 0)]
    [InlineData(5f, 5.1f, 1)]
    public void Writes_once_the_store_has_been_dirty_for_the_interval(float interval, float seconds, int expectedWrites)
    {
        var saver = new AutoSaver(_store, interval);
        _store.SetInt("a", 1);

        // The times stay a little away from the interval, so that the rounding error of adding
        // 1/60 many times cannot decide the result.
        Assert.Equal(expectedWrites, Run(saver, seconds));
        Assert.Equal(expectedWrites, _writes);
        Assert.Equal(expectedWrites == 0, _store.IsDirty);
    }

    [Fact]
    public void A_clean_store_is_never_written_and_idle_time_does_not_count_towards_the_next_change()
    {
        var saver = new AutoSaver(_store);
        Assert.Equal(0, Run(saver, 100f));
        Assert.False(File.Exists(_fx.MainPath));

        _store.SetInt("a", 1);
        Assert.Equal(0, Run(saver, 29f));
        Assert.Equal(1, Run(saver, 2f));

        // Counted from the first unsaved change after the write, not from the write.
        Assert.Equal(0, Run(saver, 20f));
        _store.SetInt("a", 2);
        // By now 40 seconds have passed since the write, but only 20 since the change. The 11
        // seconds that follow bring the dirty time to 31, past the interval.
        Assert.Equal(0, Run(saver, 20f));
        Assert.Equal(1, Run(saver, 11f));
        Assert.Equal(2, _fx.Reopen().GetInt("a"));
    }

    [Fact]
    public void Later_changes_do_not_postpone_the_write()
    {
        var saver = new AutoSaver(_store);
        for (int second = 0; second < 31; second++)
        {
            // The value changes before each one-second tick. If a change restarted the count, it
            // would never get past one second and nothing would be written.
            _store.SetInt("a", second);
            saver.Tick(1f);
        }

        Assert.Equal(1, _writes);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void A_broken_frame_time_neither_writes_nor_resets_the_count(float badStep)
    {
        var saver = new AutoSaver(_store);
        _store.SetInt("a", 1);
        // Whole seconds add up exactly in floats, so the count stands at 29 and the last tick
        // brings it to exactly 30. Adding -1 would leave it short, and adding NaN would make each
        // later comparison false.
        Run(saver, 29f, 1f);
        Assert.False(saver.Tick(badStep));
        Assert.True(saver.Tick(1f));
    }

    [Fact]
    public void A_refusing_disk_is_retried_once_an_interval_not_every_frame()
    {
        Directory.CreateDirectory(_fx.Folder);
        // A folder in the save file's place makes the final rename fail. In 65 seconds that gives
        // attempts at about 30 and 60, both counted by the hook, but a single log entry.
        Directory.CreateDirectory(_fx.MainPath);
        var saver = new AutoSaver(_store);
        _store.SetInt("a", 1);

        Assert.Equal(0, Run(saver, 65f));

        Assert.Equal(2, _writes);
        Assert.Single(_fx.Log);
        Assert.True(_store.IsDirty);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_and_quit_write_at_once_when_dirty(bool pause)
    {
        var saver = new AutoSaver(_store);
        // With nothing to save the call still returns true, so false is left to mean that a write
        // failed.
        Assert.True(pause ? saver.OnPause() : saver.OnQuit());
        Assert.Equal(0, _writes);

        _store.SetInt("a", 1);
        saver.Tick(0.1f);
        Assert.True(pause ? saver.OnPause() : saver.OnQuit());
        Assert.Equal(1, _writes);
        Assert.False(_store.IsDirty);
        Assert.Equal(1, _fx.Reopen().GetInt("a"));

        // The interval starts again after a pause write.
        _store.SetInt("a", 2);
        Assert.Equal(0, Run(saver, 29f));
    }

    [Fact]
    public void Pause_reports_a_failed_write()
    {
        // A plain file stands where the store needs its folder, so no save can be created under
        // it.
        File.WriteAllText(Path.Combine(_fx.Root, "blocked"), "");
        var store = new PreferencesStore(Path.Combine(_fx.Root, "blocked"), _fx.Log.Add);
        store.Load();
        store.SetInt("a", 1);
        var saver = new AutoSaver(store);

        Assert.False(saver.OnPause());
        Assert.False(saver.OnQuit());
        Assert.Single(_fx.Log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void The_interval_must_be_positive(float interval)
    {
        // Infinity is refused although it is greater than zero, and NaN although it compares false
        // with everything.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AutoSaver(_store, interval));
    }
}
