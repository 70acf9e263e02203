using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hayfield.Game.Services;

/// <summary>
/// The desktop's remote configuration: <c>remote_config.json</c> in the data folder (an object from remote
/// key to a JSON object), or a loopback address given in the settings, read on a worker thread.
/// </summary>
public sealed class FileRemoteConfigService : IRemoteConfigService
{
    public const string FileName = "remote_config.json";

    /// <summary>How long a loopback address may take to answer.</summary>
    public static readonly TimeSpan UrlTimeout = TimeSpan.FromSeconds(2);

    private readonly object gate = new();
    private readonly string? folder;
    private readonly Uri? url;
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;

    /// <param name="folder">The data folder holding the file; null reads no file.</param>
    /// <param name="url">Read instead of the file when set; must be a loopback http(s) address (see <see cref="IsAllowedUrl"/>).</param>
    public FileRemoteConfigService(string? folder, Uri? url = null)
    {
        this.folder = folder;
        this.url = url;
    }

    public string? FilePath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>Only http or https on this machine: a live-ops tool running beside the game, never the network.</summary>
    public static bool IsAllowedUrl(string? text, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (!u.IsLoopback || !string.IsNullOrEmpty(u.UserInfo)) return false;
        uri = u;
        return true;
    }

    public bool CheckDependencies() => true;

    public bool SetDefaults(IReadOnlyDictionary<string, string> values, out string? error)
    {
        ArgumentNullException.ThrowIfNull(values);
        lock (gate) defaults = new Dictionary<string, string>(values, StringComparer.Ordinal);
        error = null;
        return true;
    }

    public void Fetch(Action<bool, string?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var worker = new Thread(() =>
        {
            bool ok;
            string? error;
            try
            {
                string? text = url is not null ? ReadUrl(url) : ReadFile();
                var values = text is null ? new Dictionary<string, string>(StringComparer.Ordinal) : Split(text);
                lock (gate) fetched = values;
                ok = true;
                error = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                ok = false;
                error = e.Message;
            }
            completed(ok, error);
        })
        {
            IsBackground = true,
            Name = "remote config fetch",
        };
        worker.Start();
    }

    public void Activate()
    {
        lock (gate)
        {
            if (fetched is null) return;
            active = fetched;
            fetched = null;
        }
    }

    public string GetString(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var v)) return v;
            return defaults.TryGetValue(key, out var d) ? d : "";
        }
    }

    /// <summary>No file is no remote values: the built-in and saved ones stay.</summary>
    private string? ReadFile()
    {
        var path = FilePath;
        if (path is null || !File.Exists(path)) return null;
        var info = new FileInfo(path);
        if (info.Length > RemoteJson.MaxLength) throw new JsonException($"{FileName} is larger than {RemoteJson.MaxLength} bytes");
        return File.ReadAllText(path);
    }

    private static string ReadUrl(Uri address)
    {
        using var client = new HttpClient { Timeout = UrlTimeout, MaxResponseContentBufferSize = RemoteJson.MaxLength };
        return client.GetStringAsync(address).GetAwaiter().GetResult();
    }

    /// <summary>The document's keys, each with its object as JSON text; a key whose value is not an object is refused.</summary>
    private static Dictionary<string, string> Split(string text)
    {
        var root = RemoteJson.ParseObject(text);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in root)
        {
            if (value is null) continue;
            if (value is not JsonObject) throw new JsonException($"'{key}' is not an object");
            values[key] = value.ToJsonString();
        }
        return values;
    }
}
