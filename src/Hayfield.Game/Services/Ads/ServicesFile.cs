/*
 * Loads the ad settings from a JSON file into an AdSettings object that the caller owns, and
 * writes such a file when there is none. Load picks the path: a missing file goes through ToJson
 * and Write, an existing one through Read, which parses into a copy and hands it over with
 * CopyInto only once everything was accepted. Bad JSON and file access errors are logged, not
 * thrown, by Load, while Read lets its JsonException reach the caller. The property names in Read
 * and ToJson must match, or a written setting would not be read back.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// <c>services.json</c> beside the save: the ads services' behaviour and identifiers. Written with the
/// defaults when missing, so a player finds every setting there to change. A file that cannot be read is
/// reported and left as it is; the defaults are used. Values out of range are brought into range.
/// </summary>
public static class ServicesFile
{
    public const string FileName = "services.json";

    // A settings file is a few hundred bytes; anything far bigger is not one.
    private const int MaxBytes = 64 * 1024;

    /// <summary>
    /// Comments and trailing commas are accepted because people edit the file by hand. Nesting
    /// deeper than 8 levels makes the parser throw a JsonException, which Load reports like any
    /// other malformed text.
    /// </summary>
    private static readonly JsonDocumentOptions readOptions = new() { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads the file in <paramref name="folder"/> over <paramref name="settings"/>; creates it when missing.</summary>
    public static void Load(string? folder, AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Without a folder there is nothing to read or create, so the settings stay exactly as
        // passed in.
        if (string.IsNullOrEmpty(folder)) return;
        string path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                // The values written are those the caller passed in, so they must still be the
                // defaults at this point. Nothing is read back afterwards.
                Write(path, settings);
                return;
            }
            var info = new FileInfo(path);
            // The length is checked before the text is read, so an oversized file is never loaded
            // into memory. Exactly 65536 bytes still passes.
            if (info.Length > MaxBytes)
            {
                Log.Error($"{FileName} is {info.Length} bytes, more than a settings file holds; the default ad settings are used.");
                return;
            }
            Read(File.ReadAllText(path, Encoding.UTF8), settings);
        }
        catch (JsonException e)
        {
            Log.Error($"{FileName} cannot be read ({e.Message}); the default ad settings are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FileName} cannot be opened ({e.Message}); the default ad settings are used.");
        }
        // Reached after a successful read and also after a caught failure, so the settings are
        // brought into range either way. Each returned text describes one correction and is logged
        // separately.
        foreach (var fix in settings.Sanitise()) Log.Error($"{FileName}: {fix}.");
    }

    /// <summary>Reads the JSON text over the settings; only the values present change.</summary>
    public static void Read(string json, AdSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        // Parsing fills this copy, not the caller's object. With a valid fillRate followed by a
        // reloadSeconds of "x", the copy already holds the new fillRate when Number throws, but
        // the caller's settings are untouched.
        var copy = s.Copy();
        using var doc = JsonDocument.Parse(json, readOptions);
        var root = doc.RootElement;
        // TryGetProperty throws InvalidOperationException on anything but an object, which Load
        // does not catch; a root such as [] is therefore turned into a JsonException here.
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
        // A missing section is skipped and keeps its current values. A section that is not an
        // object, such as "ads": 5, has the same effect, because each helper returns early on it.
        if (root.TryGetProperty("ads", out var ads))
        {
            Number(ads, "fillRate", ref copy.fillRate);
            Number(ads, "loadLatencySeconds", ref copy.loadLatency);
            Number(ads, "showLatencySeconds", ref copy.showLatency);
            Number(ads, "loadFailureRate", ref copy.loadFailureRate);
            Number(ads, "showFailureRate", ref copy.showFailureRate);
            Number(ads, "countdownSeconds", ref copy.countdownSeconds);
            Number(ads, "closeAfterSeconds", ref copy.closeAfterSeconds);
            Number(ads, "showTimeoutSeconds", ref copy.showTimeoutSeconds);
            Number(ads, "reloadSeconds", ref copy.reloadSeconds);
            Number(ads, "loadingTimeoutSeconds", ref copy.loadingTimeoutSeconds);
        }
        if (root.TryGetProperty("adUnitService", out var unit))
        {
            Bool(unit, "testMode", ref copy.adUnitTestMode);
            Text(unit, "rewardedAdUnitId", ref copy.rewardedAdUnitId);
            Text(unit, "testRewardedAdUnitId", ref copy.testRewardedAdUnitId);
            Text(unit, "testDeviceId", ref copy.testDeviceId);
        }
        if (root.TryGetProperty("placementService", out var placement))
        {
            Bool(placement, "testMode", ref copy.placementTestMode);
            Text(placement, "gameId", ref copy.gameId);
            Text(placement, "rewardedPlacementId", ref copy.rewardedPlacementId);
        }
        if (root.TryGetProperty("gameServices", out var services))
        {
            Text(services, "environment", ref copy.gameServicesEnvironment);
            Number(services, "startSeconds", ref copy.gameServicesStartSeconds);
        }
        // All or nothing: a file that fails halfway changes no setting.
        CopyInto(copy, s);
    }

    /// <summary>The settings as the file holds them.</summary>
    public static string ToJson(AdSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the stream is read. The writer buffers its
        // output, so without that flush the text would be cut short or empty.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ads");
            w.WriteNumber("fillRate", s.fillRate);
            w.WriteNumber("loadLatencySeconds", s.loadLatency);
            w.WriteNumber("showLatencySeconds", s.showLatency);
            w.WriteNumber("loadFailureRate", s.loadFailureRate);
            w.WriteNumber("showFailureRate", s.showFailureRate);
            w.WriteNumber("countdownSeconds", s.countdownSeconds);
            w.WriteNumber("closeAfterSeconds", s.closeAfterSeconds);
            w.WriteNumber("showTimeoutSeconds", s.showTimeoutSeconds);
            w.WriteNumber("reloadSeconds", s.reloadSeconds);
            w.WriteNumber("loadingTimeoutSeconds", s.loadingTimeoutSeconds);
            w.WriteEndObject();
            w.WriteStartObject("adUnitService");
            w.WriteBoolean("testMode", s.adUnitTestMode);
            w.WriteString("rewardedAdUnitId", s.rewardedAdUnitId);
            w.WriteString("testRewardedAdUnitId", s.testRewardedAdUnitId);
            w.WriteString("testDeviceId", s.testDeviceId);
            w.WriteEndObject();
            w.WriteStartObject("placementService");
            w.WriteBoolean("testMode", s.placementTestMode);
            w.WriteString("gameId", s.gameId);
            w.WriteString("rewardedPlacementId", s.rewardedPlacementId);
            w.WriteEndObject();
            w.WriteStartObject("gameServices");
            w.WriteString("environment", s.gameServicesEnvironment);
            w.WriteNumber("startSeconds", s.gameServicesStartSeconds);
            w.WriteEndObject();
            // Read by the other services (ServiceSettings): written so a player finds them to change.
            w.WriteStartObject("store");
            // Read takes nothing from this section or the two after it; they are fixed values that
            // do not come from the settings object.
            w.WriteString("url", "");
            w.WriteEndObject();
            w.WriteStartObject("remoteConfig");
            w.WriteString("url", "");
            w.WriteEndObject();
            w.WriteStartObject("notifications");
            w.WriteBoolean("testMode", false);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void Write(string path, AdSettings s)
    {
        // The folder may not exist yet on a first start; creating one that already exists does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written whole under another name first, so a crash never leaves half a file.
        string temp = path + ".tmp";
        // UTF-8 without a byte order mark. A temporary file left by an interrupted run is simply
        // overwritten.
        File.WriteAllText(temp, ToJson(s), new UTF8Encoding(false));
        // Without overwrite, the move throws an IOException if the target has appeared since the
        // check in Load, so an existing file is never replaced; Load logs the exception.
        File.Move(temp, path, overwrite: false);
    }

    /// <summary>
    /// Leaves the value alone when the name is absent, but throws when it is present with the wrong
    /// type, which rejects the whole file. A quoted "0.5" is a string and is refused. The range is
    /// not checked here; Load leaves that to Sanitise.
    /// </summary>
    private static void Number(JsonElement o, string name, ref float value)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var e)) return;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) throw new JsonException($"\"{name}\" is not a number");
        value = (float)d;
    }

    private static void Bool(JsonElement o, string name, ref bool value)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var e)) return;
        // Only the JSON literals count: 1, "true" and null all throw.
        value = e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new JsonException($"\"{name}\" is not true or false"),
        };
    }

    private static void Text(JsonElement o, string name, ref string value)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var e)) return;
        // A JSON null is not a string either, so it is rejected and does not mean "keep the
        // default".
        if (e.ValueKind != JsonValueKind.String) throw new JsonException($"\"{name}\" is not a text");
        string t = e.GetString() ?? "";
        // The length is counted in UTF-16 units, and 200 itself is allowed. An empty text throws
        // too, so an identifier cannot be blanked from the file.
        if (t.Length is 0 or > 200) throw new JsonException(string.Format(CultureInfo.InvariantCulture, "\"{0}\" must hold 1 to 200 characters", name));
        value = t;
    }

    /// <summary>
    /// Copies field by field because the caller keeps its own AdSettings object, which must receive
    /// the values in place. A setting added to Read has to be added here as well, or its value
    /// would be parsed and then lost without any error.
    /// </summary>
    private static void CopyInto(AdSettings from, AdSettings to)
    {
        to.fillRate = from.fillRate;
        to.loadLatency = from.loadLatency;
        to.showLatency = from.showLatency;
        to.loadFailureRate = from.loadFailureRate;
        to.showFailureRate = from.showFailureRate;
        to.countdownSeconds = from.countdownSeconds;
        to.closeAfterSeconds = from.closeAfterSeconds;
        to.showTimeoutSeconds = from.showTimeoutSeconds;
        to.reloadSeconds = from.reloadSeconds;
        to.loadingTimeoutSeconds = from.loadingTimeoutSeconds;
        to.adUnitTestMode = from.adUnitTestMode;
        to.rewardedAdUnitId = from.rewardedAdUnitId;
        to.testRewardedAdUnitId = from.testRewardedAdUnitId;
        to.testDeviceId = from.testDeviceId;
        to.placementTestMode = from.placementTestMode;
        to.gameId = from.gameId;
        to.rewardedPlacementId = from.rewardedPlacementId;
        to.gameServicesEnvironment = from.gameServicesEnvironment;
        to.gameServicesStartSeconds = from.gameServicesStartSeconds;
    }
}
