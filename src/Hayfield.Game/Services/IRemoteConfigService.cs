namespace Hayfield.Game.Services;

/// <summary>A service that delivers one string (a JSON object) per key.</summary>
public interface IRemoteConfigService
{
    /// <summary>Whether the service can run at all.</summary>
    bool CheckDependencies();

    /// <summary>What <see cref="GetString"/> answers for keys the fetch did not bring; false with a reason when refused.</summary>
    bool SetDefaults(IReadOnlyDictionary<string, string> defaults, out string? error);

    /// <summary>
    /// Fetches fresh values (no cache). <paramref name="completed"/> is called once, on a worker thread, with
    /// whether it worked and, when not, why.
    /// </summary>
    void Fetch(Action<bool, string?> completed);

    /// <summary>Makes the fetched values the ones <see cref="GetString"/> answers.</summary>
    void Activate();

    /// <summary>The value of a key, or an empty text when the service has none.</summary>
    string GetString(string key);
}
