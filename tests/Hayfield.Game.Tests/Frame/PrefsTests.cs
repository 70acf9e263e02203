/*
 * Guards the form of saved data. Booleans are stored as integers of which only 1 reads as true,
 * and composed keys must keep their exact text, because a value saved under one key is not found
 * under another. The base class points Prefs at Store, so the tests can write or read the raw
 * integers beneath BoolPrefs.
 */
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tests.Frame;

public class PrefsTests : EngineTest
{
    [Fact]
    public void Set_bool_stores_one_or_zero()
    {
        Assert.True(BoolPrefs.SetBool("k", true));
        // The default of -5 tells a missing key apart from a stored 0 or 1.
        Assert.Equal(1, Store.GetInt("k", -5));
        Assert.True(BoolPrefs.GetBool("k"));
        Assert.True(BoolPrefs.SetBool("k", false));
        Assert.Equal(0, Store.GetInt("k", -5));
        // Asks with a default of true on purpose: the stored 0 must win over it.
        Assert.False(BoolPrefs.GetBool("k", true));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void Only_exactly_one_reads_true(int stored, bool expected)
    {
        Store.SetInt("k", stored);
        Assert.Equal(expected, BoolPrefs.GetBool("k"));
        // The default is for a missing key only, so a stored 2 reads false even when the default
        // is true.
        Assert.Equal(expected, BoolPrefs.GetBool("k", true));
    }

    [Fact]
    public void Absent_key_reads_the_default()
    {
        Assert.False(BoolPrefs.GetBool("absent"));
        Assert.True(BoolPrefs.GetBool("absent", true));
        Assert.False(BoolPrefs.GetBool("absent", false));
        // Reading with a default must not write that default to the store.
        Assert.False(Store.HasKey("absent"));
    }

    /// <summary>
    /// Rows hold the composing method, the part and the full key. The forms follow no single
    /// pattern: some put the part first, some last, with or without an underscore, so each is
    /// spelled out.
    /// </summary>
    public static TheoryData<Func<string, string>, string, string> ComposedKeys() => new()
    {
        { PrefsKeys.Counter, "Harvest", "HarvestCount" },
        { PrefsKeys.Resources, "player", "resources_player" },
        { PrefsKeys.OutfitLocked, "hat", "hat_locked" },
        { PrefsKeys.OutfitWatchCount, "hat", "hat_watchCount" },
        { PrefsKeys.WorldChangerIsFirstTime, "mine", "mine_isFirstTime" },
        { PrefsKeys.TutorialIndex, "intro", "introIndex" },
        { PrefsKeys.TutorialHasRun, "intro", "introHasRun" },
        { PrefsKeys.MinigameHighscore, "helix", "helix_highscore" },
        { PrefsKeys.MinigamePlayCount, "helix", "helixPlayCount" },
        { PrefsKeys.GrassCutterHasPlayed, "grass", "grass_hasPlayed" },
        { PrefsKeys.Remote, "prices", "remoteprices" },
        { PrefsKeys.GroundTileUnlockedCount, "tiles", "tiles_unlockedCount" },
        { PrefsKeys.ResourceStorage, "abc", "resourceStorage_abc" },
        { PrefsKeys.Unlockable, "abc", "unlockable_abc" },
        { PrefsKeys.GroundTilePaidPrice, "abc", "groundTilePaidPrice_abc" },
    };

    [Theory]
    [MemberData(nameof(ComposedKeys))]
    public void Composed_keys_keep_the_saved_form(Func<string, string> compose, string part, string expected)
    {
        Assert.Equal(expected, compose(part));
    }

    [Fact]
    public void Object_keys_embed_the_id_in_lower_case_groups()
    {
        // Passes the Guid itself, not its text, so these overloads must do the lower-case
        // formatting on their own.
        var id = Guid.Parse("0F8FAD5B-D9CB-469F-A165-70867728950E");
        Assert.Equal("unlockable_0f8fad5b-d9cb-469f-a165-70867728950e", PrefsKeys.Unlockable(id));
        Assert.Equal("groundTilePaidPrice_0f8fad5b-d9cb-469f-a165-70867728950e", PrefsKeys.GroundTilePaidPrice(id));
        Assert.Equal("resourceStorage_0f8fad5b-d9cb-469f-a165-70867728950e", PrefsKeys.ResourceStorage(id));
    }

    [Fact]
    public void Fixed_keys_are_distinct()
    {
        // Two equal entries would share one saved value. The comparison is ordinal, so keys that
        // differ only in case count as distinct.
        Assert.Equal(PrefsKeys.FixedKeys.Count, PrefsKeys.FixedKeys.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("playerXp", PrefsKeys.FixedKeys);
        Assert.Contains("bullRide_isFirstTime", PrefsKeys.FixedKeys);
    }
}
