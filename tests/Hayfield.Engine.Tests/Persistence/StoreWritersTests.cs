using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Tests.Persistence;

/// <summary>Values kept in memory between writes (an inventory) go out with every write, together with the rest.</summary>
public sealed class StoreWritersTests : IDisposable
{
    private readonly StoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Every_write_runs_the_writers_first_so_the_file_holds_both_sides_of_a_change()
    {
        PreferencesStore store = _fx.Reopen();
        int coins = 5000;
        store.AddWriter(() => store.SetString("inventory", "coins " + coins));
        var saver = new AutoSaver(store);

        // A payment: the plot's key is written at once, the coins only sit in memory.
        store.SetInt("plot", 60);
        coins -= 60;
        for (int i = 0; i < 31 * 60; i++) saver.Tick(1f / 60f);

        PreferencesStore disk = _fx.Reopen();
        Assert.Equal(60, disk.GetInt("plot"));
        Assert.Equal("coins 4940", disk.GetString("inventory"));
    }

    [Fact]
    public void A_change_a_writer_holds_alone_makes_the_store_unsaved_and_the_safety_write_takes_it()
    {
        PreferencesStore store = _fx.Reopen();
        int wood = 0;
        Action write = () => store.SetInt("wood", wood);
        store.AddWriter(write);
        var saver = new AutoSaver(store);
        Assert.True(store.Save());

        wood = 7;
        store.MarkChanged();
        Assert.True(store.IsDirty);
        for (int i = 0; i < 31 * 60; i++) saver.Tick(1f / 60f);
        Assert.False(store.IsDirty);
        Assert.Equal(7, _fx.Reopen().GetInt("wood"));

        store.RemoveWriter(write);
        wood = 9;
        store.MarkChanged();
        Assert.True(saver.OnQuit());
        Assert.Equal(7, _fx.Reopen().GetInt("wood"));
    }

    [Fact]
    public void A_safety_write_reuses_its_buffers()
    {
        PreferencesStore store = _fx.Reopen();
        for (int i = 0; i < 200; i++) store.SetString("key" + i, new string('x', 40));
        store.SetFloat("f", 0.1f);
        int n = 0;
        Assert.True(store.Save());
        long bytes = Allocations.Least(() =>
        {
            store.SetInt("changing", ++n);
            Assert.True(store.Save());
        }, runs: 5);

        // The file is about 16 KB; what remains is the runtime's file handle and the rename, not the save's text.
        Assert.InRange(bytes, 0, 1024);
    }
}
