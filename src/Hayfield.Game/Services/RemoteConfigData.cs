using System.Text.Json;
using System.Text.Json.Nodes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Services;

/// <summary>Where a tunable block's current values came from.</summary>
public enum RemoteValueSource
{
    BuiltIn,
    Saved,
    Fetched,
}

/// <summary>
/// A block of tuning values that the remote configuration may replace: built-in values, the last values
/// received (saved under "remote" + <see cref="remote_key"/>, so they apply from the next start), and
/// listeners told when new values arrive.
/// </summary>
public abstract class RemoteConfigData : DataAsset
{
    /// <summary>The key under which the service delivers a replacement, as a JSON object.</summary>
    public string remote_key = "";

    public string prefsKey => PrefsKeys.Remote(remote_key);

    public RemoteValueSource Source { get; protected set; }

    /// <summary>The record's top-level property names and values.</summary>
    public abstract Dictionary<string, object?> defaultValues();

    /// <summary>The current record as JSON text (what the service gets as this key's default).</summary>
    public abstract string ToJson();

    /// <summary>
    /// Writes the record as JSON and reads it back, changing nothing: the first use of a record's type builds
    /// the serialiser's metadata, and the window app does it on a worker while the window opens.
    /// </summary>
    public abstract void PrepareJson();

    /// <summary>Merges the service's value for <see cref="remote_key"/>; false (and logged) when it could not.</summary>
    public abstract bool updateFromService(IRemoteConfigService service);

    public abstract void loadData();

    public abstract void saveData();

    /// <summary>Puts the built-in values back (a fresh run of the app starts from them).</summary>
    public abstract void ResetToBuiltIn();

    /// <summary>Each top-level value as compact JSON, for the debug panel.</summary>
    public abstract IReadOnlyList<(string Name, string Value)> Describe();
}

/// <summary>A tunable block holding a record of type <typeparamref name="T"/>; its public fields are the JSON properties.</summary>
public class RemoteConfigData<T> : RemoteConfigData where T : class, new()
{
    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The current values; what the content sets is the built-in record.</summary>
    public T remoteObject = new();

    public bool isFetched;

    // The block is content and outlives a runtime reset; its listeners are components of one run.
    private readonly RuntimeList<Action<T>> listeners = new();
    private readonly RuntimeEvent<Action<T>> afterFetch = new();
    private string? builtIn;

    public T data => remoteObject;

    public event Action<T>? AfterFetchEvent
    {
        add => afterFetch.Add(value);
        remove => afterFetch.Remove(value);
    }

    /// <summary>Calls <paramref name="callback"/> at once with the current values and, once only, on every later update.</summary>
    public void dataAfterFetch(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(remoteObject);
        if (listeners.Items.Contains(callback)) return;
        listeners.Items.Add(callback);
        AfterFetchEvent += callback;
    }

    /// <summary>Stops telling <paramref name="callback"/> (its component is going away).</summary>
    public void RemoveAfterFetch(Action<T> callback)
    {
        if (!listeners.Items.Remove(callback)) return;
        AfterFetchEvent -= callback;
    }

    public int ListenerCount => listeners.Items.Count;

    public override string ToJson() => JsonSerializer.Serialize(remoteObject, Json);

    public override void PrepareJson() => _ = JsonSerializer.Deserialize<T>(ToJson(), Json);

    public override Dictionary<string, object?> defaultValues()
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (JsonSerializer.SerializeToNode(remoteObject, Json) is JsonObject o)
        {
            foreach (var (name, value) in o) result[name] = value?.DeepClone();
        }
        return result;
    }

    public override void ResetToBuiltIn()
    {
        builtIn ??= ToJson();
        remoteObject = JsonSerializer.Deserialize<T>(builtIn, Json) ?? new T();
        isFetched = false;
        Source = RemoteValueSource.BuiltIn;
    }

    public override void loadData()
    {
        builtIn ??= ToJson();
        if (!Prefs.HasKey(prefsKey)) return;
        try
        {
            var saved = RemoteJson.ParseObject(Prefs.GetString(prefsKey));
            // Merged over the built-in record, so a field added in a later build keeps its built-in value.
            var current = JsonSerializer.SerializeToNode(remoteObject, Json)!.AsObject();
            RemoteJson.Merge(current, saved);
            remoteObject = current.Deserialize<T>(Json) ?? throw new JsonException("null record");
            Source = RemoteValueSource.Saved;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
        {
            Log.Error("*** loading remote data failed:" + remote_key + " with error:" + e.Message);
        }
    }

    public override void saveData()
    {
        try
        {
            Prefs.SetString(prefsKey, ToJson());
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("*** saving remote data failed:" + remote_key + " with error:" + e.Message);
        }
    }

    public override bool updateFromService(IRemoteConfigService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        T next;
        try
        {
            var current = JsonSerializer.SerializeToNode(remoteObject, Json)!.AsObject();
            string text = service.GetString(remote_key);
            var fetched = RemoteJson.ParseObject(text);
            Log.Info("remote " + remote_key + ": " + text);
            RemoteJson.Merge(current, fetched);
            next = current.Deserialize<T>(Json) ?? throw new JsonException("null record");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error("item:" + remote_key + " update failed! error message:" + e.Message);
            return false;
        }
        // A key the service did not have answers with the block's own values: nothing new came.
        bool changed = JsonSerializer.Serialize(next, Json) != ToJson();
        remoteObject = next;
        isFetched = true;
        if (changed) Source = RemoteValueSource.Fetched;
        // Saved first: a listener that fails must not cost the values.
        saveData();
        afterFetch.Handlers?.Invoke(next);
        return true;
    }

    public override IReadOnlyList<(string Name, string Value)> Describe()
    {
        var list = new List<(string, string)>();
        if (JsonSerializer.SerializeToNode(remoteObject, Json) is JsonObject o)
        {
            foreach (var (name, value) in o) list.Add((name, value?.ToJsonString() ?? "null"));
        }
        return list;
    }
}
