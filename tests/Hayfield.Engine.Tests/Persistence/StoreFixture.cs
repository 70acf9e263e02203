using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Tests.Persistence;

/// <summary>A fresh folder under the system temp folder, removed afterwards, plus a log that records lines.</summary>
internal sealed class StoreFixture : IDisposable
{
    public StoreFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "hayfield-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Folder = Path.Combine(Root, "profile");
    }

    public string Root { get; }

    public string Folder { get; }

    public List<string> Log { get; } = [];

    public string MainPath => Path.Combine(Folder, PreferencesStore.FileName);

    public string BackupPath => MainPath + ".bak";

    public PreferencesStore NewStore(TimeProvider? clock = null) => new(Folder, Log.Add, clock);

    /// <summary>A store on a fresh load of whatever is on disk.</summary>
    public PreferencesStore Reopen()
    {
        PreferencesStore store = NewStore();
        store.Load();
        return store;
    }

    /// <summary>Leaves prefs.json holding a = 2 and prefs.json.bak holding a = 1.</summary>
    public void WriteTwoSaves()
    {
        PreferencesStore store = NewStore();
        store.Load();
        store.SetInt("a", 1);
        store.SetString("name", "Hayfield");
        Assert.True(store.Save());
        store.SetInt("a", 2);
        Assert.True(store.Save());
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}

internal sealed class SimulatedCrashException : Exception
{
    public SimulatedCrashException()
        : base("simulated crash")
    {
    }
}

internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
