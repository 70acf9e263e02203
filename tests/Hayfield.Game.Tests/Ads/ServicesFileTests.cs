/*
 * Checks how ServicesFile.Load reads ad settings from a JSON file in the save folder into an
 * AdSettings object, and how AdsManager uses the result. A missing file is created, an unreadable
 * one is reported and ignored whole, and single values out of range are corrected with one error
 * each. ServiceTest provides the folder and the collected Errors.
 */
using Hayfield.Engine.Core;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.Tests.Services;

namespace Hayfield.Game.Tests.Ads;

public sealed class ServicesFileTests : ServiceTest
{
    [Fact]
    public void AMissingFileIsWrittenWithTheDefaultsAndReadsBackTheSame()
    {
        var defaults = new AdSettings();
        ServicesFile.Load(Folder, defaults);
        string path = Path.Combine(Folder, ServicesFile.FileName);
        Assert.True(File.Exists(path));
        string text = File.ReadAllText(path);
        Assert.Contains("\"fillRate\": 1", text, StringComparison.Ordinal);
        Assert.Contains("\"countdownSeconds\": 5", text, StringComparison.Ordinal);
        Assert.Contains("\"rewardedPlacementId\": \"Rewarded_Desktop\"", text, StringComparison.Ordinal);
        // Two values start away from the defaults, so the equality below holds only if loading
        // really overwrites them.
        var back = new AdSettings { fillRate = 0.2f, gameId = "other" };
        ServicesFile.Load(Folder, back);
        Assert.Equal(ServicesFile.ToJson(defaults), ServicesFile.ToJson(back));
        Assert.Empty(Errors);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json", "{ fill" },
        { "wrong type", "{\"ads\": {\"fillRate\": \"all\"}}" },
        { "not an object", "[1, 2]" },
        { "empty id", "{\"placementService\": {\"gameId\": \"\"}}" },
        { "too deep", "{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":{\"f\":{\"g\":{\"h\":{\"i\":1}}}}}}}}}" },
    };

    /// <summary>
    /// Each content loses its leading brace and is joined to a valid opening, so "{ fill" becomes
    /// an object with countdownSeconds 9 followed by a stray word. The valid part comes first on
    /// purpose: it must not be applied either.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsReportedLeftAloneAndChangesNothing(string _, string content)
    {
        string path = Path.Combine(Folder, ServicesFile.FileName);
        File.WriteAllText(path, "{\"ads\": {\"countdownSeconds\": 9}, " + content.TrimStart('{'));
        var s = new AdSettings();
        ServicesFile.Load(Folder, s);
        Assert.Equal(ServicesFile.ToJson(new AdSettings()), ServicesFile.ToJson(s));
        Assert.Single(Errors);
        // The text must be unchanged, so a user's mistyped file can still be corrected by hand.
        Assert.Equal("{\"ads\": {\"countdownSeconds\": 9}, " + content.TrimStart('{'), File.ReadAllText(path));
    }

    [Fact]
    public void ValuesOutOfRangeAreBroughtIntoRangeAndNamed()
    {
        File.WriteAllText(Path.Combine(Folder, ServicesFile.FileName), "{\"ads\": {\"fillRate\": 3, \"countdownSeconds\": -1, \"closeAfterSeconds\": 0.25, \"loadLatencySeconds\": 0.25}}");
        var s = new AdSettings();
        ServicesFile.Load(Folder, s);
        Assert.Equal(1f, s.fillRate);
        Assert.Equal(0.5f, s.countdownSeconds);
        Assert.Equal(0.25f, s.loadLatency);
        // Only fillRate (3 to 1) and countdownSeconds (-1 to 0.5) are corrected; the two values of
        // 0.25 are in range and raise no error.
        Assert.Equal(2, Errors.Count);
        Assert.Contains(Errors, e => e.Contains("fillRate", StringComparison.Ordinal));
    }

    [Fact]
    public void TheManagerWorksOnACopyReadFromTheSaveFolder()
    {
        var store = new Hayfield.Engine.Persistence.PreferencesStore(Folder, _ => { });
        // Set before the manager is activated, since the manager is handed no folder and the store
        // is what names it here.
        Hayfield.Engine.Persistence.Prefs.Store = store;
        File.WriteAllText(Path.Combine(Folder, ServicesFile.FileName), "{\"ads\": {\"fillRate\": 0}}");
        var authored = new AdSettings();
        var o = new SceneObject("Ads");
        o.SetActive(false);
        var m = o.AddComponent<AdsManager>();
        m.settings = authored;
        o.SetActive(true);
        Assert.Equal(0f, m.Settings.fillRate);
        // The file's 0 reaches only the manager's copy; the authored object keeps its 1, and so
        // would other users of it.
        Assert.Equal(1f, authored.fillRate);
        m.SetMode("fill");
        Assert.Equal(1f, m.Settings.fillRate);
    }
}
