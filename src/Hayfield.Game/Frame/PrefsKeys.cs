using System.Globalization;

namespace Hayfield.Game.Frame;

/// <summary>
/// Every key of the preferences store, fixed or composed, so keys are formed in one place. K is a base key
/// set on the owning component or asset; an id is a placed object's identifier (8-4-4-4-12 lower-case hex)
/// or a character's <see cref="IDProvider"/> id. Base keys share one flat namespace with the fixed keys.
/// </summary>
public static class PrefsKeys
{
    // Fixed keys.
    public const string SelectedHumanoidGraphicInfoKey = "selectedHumanoidGraphicInfoKey";
    public const string PlayerXp = "playerXp";
    public const string SentOrderCount = "SentOrderCount";
    public const string OrderIsFirstTime = "order_isFirstTime";
    public const string ExitTime = "exitTime";
    public const string StartTutorialAnimals = "startTutorialAnimals";
    public const string StartTutorialPickups = "startTutorialPickups";
    public const string StartTutorialShop = "startTutorialShop";
    public const string DogPurchased = "dogPurchased";
    public const string Vibration = "vibration";
    public const string Sfx = "sfx";
    public const string BullRideIsFirstTime = "bullRide_isFirstTime";
    public const string PlayTime = "playTime";
    public const string LastPlayTime = "lastPlayTime";
    public const string IsRateDone = "isRateDone";

    /// <summary>Every fixed key, for the content check of base keys against them.</summary>
    public static IReadOnlyList<string> FixedKeys { get; } =
    [
        SelectedHumanoidGraphicInfoKey, PlayerXp, SentOrderCount, OrderIsFirstTime, ExitTime,
        StartTutorialAnimals, StartTutorialPickups, StartTutorialShop, DogPurchased, Vibration, Sfx,
        BullRideIsFirstTime, PlayTime, LastPlayTime, IsRateDone,
    ];

    // Keys of placed objects and characters.
    public static string Resources(string id) => "resources_" + id;

    public static string ResourceStorage(string guid) => "resourceStorage_" + guid;

    public static string ResourceStorage(Guid guid) => ResourceStorage(FormatGuid(guid));

    public static string Unlockable(string guid) => "unlockable_" + guid;

    public static string Unlockable(Guid guid) => Unlockable(FormatGuid(guid));

    public static string GroundTilePaidPrice(string guid) => "groundTilePaidPrice_" + guid;

    public static string GroundTilePaidPrice(Guid guid) => GroundTilePaidPrice(FormatGuid(guid));

    public static string GroundTileUnlockPending(string guid) => "groundTileUnlockPending_" + guid;

    /// <summary>The base of a converter's keys; its batch is saved under the three below.</summary>
    public static string ResourceConverter(string guid) => "resourceConverter_" + guid;

    public static string ConverterInput(string converterKey) => converterKey + "_input";

    public static string ConverterConverting(string converterKey) => converterKey + "_converting";

    public static string ConverterRemaining(string converterKey) => converterKey + "_remaining";

    // Keys composed from an authored base key K.
    public static string Counter(string k) => k + "Count";

    public static string OutfitLocked(string k) => k + "_locked";

    public static string OutfitWatchCount(string k) => k + "_watchCount";

    public static string WorldChangerIsFirstTime(string k) => k + "_isFirstTime";

    public static string Upgrade(string k) => k;

    public static string TutorialIndex(string k) => k + "Index";

    public static string TutorialHasRun(string k) => k + "HasRun";

    public static string GroundUnlockTutorial(string k) => k;

    public static string Slider(string k) => k;

    public static string MinigameHighscore(string k) => k + "_highscore";

    public static string MinigamePlayCount(string k) => k + "PlayCount";

    public static string GrassCutterHasPlayed(string k) => k + "_hasPlayed";

    public static string Remote(string k) => "remote" + k;

    public static string GroundTileUnlockedCount(string k) => k + "_unlockedCount";

    /// <summary>The text form of a placed object's identifier: 32 lower-case hex digits, 8-4-4-4-12.</summary>
    public static string FormatGuid(Guid guid) => guid.ToString("D", CultureInfo.InvariantCulture);
}

/// <summary>
/// A key composed from an object's id, built once per id: components read their keys every frame, and a
/// string built each time would be garbage each time.
/// </summary>
public struct CachedKey
{
    private string? source;
    private string? key;

    public string Get(string id, Func<string, string> compose)
    {
        if (key is null || !ReferenceEquals(source, id))
        {
            source = id;
            key = compose(id);
        }
        return key;
    }
}
