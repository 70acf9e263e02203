/*
 * Checks the normal life of a PreferencesStore: values of the three kinds survive a save and a
 * load, defaults and deletes behave, and the dirty flag follows changes. Most tests set values on
 * one store, save, and read through a second store from Reopen, so that the answer comes from disk
 * and not from memory. Others compare raw file bytes to show that equal content gives equal files
 * and that a needless save leaves the backup alone. The rest cover refusals: text that cannot be
 * saved, a save before Load, and a folder that is not a full path.
 */
using System.Text.Json;
using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Tests.Persistence;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so files and log lines from one case cannot
    /// reach another.
    /// </summary>
    private readonly StoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Pairs the limits of int with awkward keys: an empty one, one outside ASCII, and one whose
    /// quote, backslash, newline and NUL must be escaped in JSON.
    /// </summary>
    public static TheoryData<string, int> IntCases => new()
    {
        { "playerXp", 0 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "minus one", -1 },
        { "", 7 },
        { "ключ_🐄", 42 },
        { "quote\"back\\slash\nnewline\u0000nul", 3 },
    };

    /// <summary>
    /// Holds values that a careless text format would lose: fractions with no exact binary form,
    /// negative zero, denormals, and NaN and the infinities, which JSON numbers cannot express.
    /// </summary>
    public static TheoryData<string, float> FloatCases => new()
    {
        { "half", 0.5f },
        { "third", 1f / 3f },
        { "tenth", 0.1f },
        { "negative zero", -0f },
        { "max", float.MaxValue },
        { "lowest", float.MinValue },
        { "tiniest denormal", float.Epsilon },
        { "smallest normal", 1.17549435E-38f },
        { "nan", float.NaN },
        { "plus infinity", float.PositiveInfinity },
        { "minus infinity", float.NegativeInfinity },
        { "Größe", 123456.789f },
    };

    /// <summary>
    /// Includes a string that is itself JSON with escaped quotes, so it has to be escaped a second
    /// time, as well as control characters and an emoji used as a key.
    /// </summary>
    public static TheoryData<string, string> StringCases => new()
    {
        { "empty", "" },
        { "exitTime", "2024-05-01T10:20:30.0000000Z" },
        { "resources_1", "{\"items\":[{\"id\":\"wheat\",\"count\":3}],\"note\":\"a \\\"quoted\\\" word\"}" },
        { "unicode", "Ферма 農場 🐄🌾 é (e + combining ́)" },
        { "controls", "tab\tcr\rlf\nnul\u0000bell\u0007" },
        { "html-ish", "<b>&'+`</b>" },
        { "🐓", "emoji key" },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Int_round_trips_through_the_file(string key, int value)
    {
        PreferencesStore store = _fx.Reopen();
        Assert.True(store.SetInt(key, value));
        Assert.True(store.Save());

        PreferencesStore loaded = _fx.Reopen();
        Assert.Equal(LoadOutcome.Loaded, loaded.LastLoad);
        // The default is picked to differ from the expected value, so a key that was lost in the
        // file cannot pass by returning its default.
        Assert.Equal(value, loaded.GetInt(key, value == 99 ? 98 : 99));
        Assert.Equal(PrefKind.Int, loaded.KindOf(key));
        Assert.Empty(_fx.Log);
    }

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Float_round_trips_bit_for_bit(string key, float value)
    {
        PreferencesStore store = _fx.Reopen();
        Assert.True(store.SetFloat(key, value));
        Assert.True(store.Save());

        float read = _fx.Reopen().GetFloat(key, 99f);
        if (float.IsNaN(value))
        {
            // NaN is kept as NaN; its payload bits are not.
            Assert.True(float.IsNaN(read));
        }
        else
        {
            // Compares bits because == treats 0f and -0f as equal, and a lost sign would go
            // unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        }

        Assert.Empty(_fx.Log);
    }

    [Theory]
    [MemberData(nameof(StringCases))]
    public void String_round_trips_through_the_file(string key, string value)
    {
        PreferencesStore store = _fx.Reopen();
        Assert.True(store.SetString(key, value));
        Assert.True(store.Save());

        // The default is not empty, so an empty string that was stored can be told from a key that
        // is missing.
        Assert.Equal(value, _fx.Reopen().GetString(key, "absent"));
        Assert.Empty(_fx.Log);
    }

    [Fact]
    public void Many_keys_of_all_types_round_trip_together()
    {
        PreferencesStore store = _fx.Reopen();
        for (int i = 0; i < 300; i++)
        {
            // Three keys per round make 300 * 3 = 900 entries. The string length i % 13 runs from
            // 0 to 12, so empty strings are mixed in.
            store.SetInt("i" + i, i * 7919);
            store.SetFloat("f" + i, i / 7f);
            store.SetString("s" + i, new string('ж', i % 13));
        }

        Assert.True(store.Save());
        PreferencesStore loaded = _fx.Reopen();
        Assert.Equal(900, loaded.Count);
        for (int i = 0; i < 300; i++)
        {
            Assert.Equal(i * 7919, loaded.GetInt("i" + i));
            Assert.Equal(i / 7f, loaded.GetFloat("f" + i));
            Assert.Equal(new string('ж', i % 13), loaded.GetString("s" + i));
        }
    }

    /// <summary>
    /// Builds each ordered pair of kinds, including a kind followed by itself, so replacing is
    /// tested in both directions.
    /// </summary>
    public static TheoryData<PrefKind, PrefKind> KindPairs()
    {
        var data = new TheoryData<PrefKind, PrefKind>();
        foreach (PrefKind first in Enum.GetValues<PrefKind>())
        {
            foreach (PrefKind second in Enum.GetValues<PrefKind>())
            {
                data.Add(first, second);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void Setting_another_type_replaces_the_key_and_other_type_reads_give_the_default(PrefKind first, PrefKind second)
    {
        PreferencesStore store = _fx.Reopen();
        Put(store, "k", first);
        Put(store, "k", second);
        Assert.True(store.Save());

        // Runs the same checks on the store that was written to and on one loaded from disk, so
        // the two cannot disagree.
        foreach (PreferencesStore s in new[] { store, _fx.Reopen() })
        {
            Assert.Equal(1, s.Count);
            Assert.Equal(second, s.KindOf("k"));
            // Values are not converted between kinds. After SetInt("k", 5), GetFloat gives its
            // default -1f and not 5f, and GetString gives "none".
            Assert.Equal(second == PrefKind.Int ? 5 : -1, s.GetInt("k", -1));
            Assert.Equal(second == PrefKind.Float ? 2.5f : -1f, s.GetFloat("k", -1f));
            Assert.Equal(second == PrefKind.String ? "five" : "none", s.GetString("k", "none"));
        }
    }

    /// <summary>
    /// Writes a fixed value for the kind: 5, 2.5f or "five". A kind other than Int and Float takes
    /// the string branch, so a new enum member needs its own arm here.
    /// </summary>
    private static void Put(PreferencesStore store, string key, PrefKind kind)
    {
        bool ok = kind switch
        {
            PrefKind.Int => store.SetInt(key, 5),
            PrefKind.Float => store.SetFloat(key, 2.5f),
            _ => store.SetString(key, "five"),
        };
        Assert.True(ok);
    }

    [Fact]
    public void Absent_keys_read_defaults_and_delete_removes_a_key()
    {
        PreferencesStore store = _fx.Reopen();
        Assert.Equal(LoadOutcome.Fresh, store.LastLoad);
        Assert.False(store.HasKey("x"));
        Assert.Equal(0, store.GetInt("x"));
        Assert.Equal(-3, store.GetInt("x", -3));
        Assert.Equal("d", store.GetString("x", "d"));
        // A missing key has no kind, so the result is null and not one of the enum values.
        Assert.Null(store.KindOf("x"));

        store.SetInt("x", 1);
        store.SetInt("y", 2);
        Assert.True(store.HasKey("x"));
        Assert.True(store.DeleteKey("x"));
        // DeleteKey reports whether it removed something, so the second call for the same key
        // returns false.
        Assert.False(store.DeleteKey("x"));
        Assert.True(store.Save());

        PreferencesStore loaded = _fx.Reopen();
        Assert.False(loaded.HasKey("x"));
        Assert.Equal(2, loaded.GetInt("y"));
    }

    [Fact]
    public void Dirty_tracks_real_changes_only()
    {
        PreferencesStore store = _fx.Reopen();
        Assert.False(store.IsDirty);
        // Deleting a key that is not there changes nothing and so must not mark the store dirty.
        Assert.False(store.DeleteKey("absent"));
        Assert.False(store.IsDirty);

        store.SetFloat("f", 0f);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        store.SetFloat("f", 0f);
        Assert.False(store.IsDirty);
        // 0f == -0f is true, but the two differ in their bits and in the file, so this must count
        // as a change.
        store.SetFloat("f", -0f);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());

        store.SetFloat("nan", float.NaN);
        Assert.True(store.Save());
        // NaN != NaN, so a plain comparison would mark the store dirty at each repeated set.
        // Storing NaN over NaN has to count as no change.
        store.SetFloat("nan", float.NaN);
        Assert.False(store.IsDirty);

        // The number is still zero, but the kind goes from Float to Int, and that is a change that
        // has to be saved.
        store.SetInt("f", 0);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_change_undone_before_saving_does_not_rewrite_the_file_or_push_out_the_backup()
    {
        _fx.WriteTwoSaves();
        byte[] backupBefore = File.ReadAllBytes(_fx.BackupPath);
        PreferencesStore store = _fx.Reopen();
        store.SetInt("a", 50);
        store.SetInt("a", 2);
        // The flag is already set by the detour over 50 and is not cleared when the value returns
        // to 2. It is Save that finds nothing to write.
        Assert.True(store.IsDirty);

        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        // Writing would have rotated the a = 2 file into the backup and pushed out a = 1, leaving
        // two copies of the same content.
        Assert.Equal(backupBefore, File.ReadAllBytes(_fx.BackupPath));
    }

    // Unpaired surrogates do not survive attribute metadata, so {hi} and {lo} stand for them here.
    [Theory]
    [InlineData("{hi}", "value")]
    [InlineData("tail{lo}", "value")]
    [InlineData("reversed{lo}{hi}", "value")]
    [InlineData("value", "cut emoji {hi}")]
    public void Text_that_cannot_be_saved_is_refused_with_one_log_line(string keyPattern, string valuePattern)
    {
        string key = Unpaired(keyPattern);
        string value = Unpaired(valuePattern);
        PreferencesStore store = _fx.Reopen();
        bool badKey = key != "value";
        // For a bad value the key is the plain word "value", so exactly one of the two strings is
        // at fault in each case.
        Assert.False(badKey ? store.SetString(key, value) : store.SetString("value", value));
        if (badKey)
        {
            // A bad key is refused whatever the kind of value, and each refused call logs its own
            // line, which makes two here.
            Assert.False(store.SetInt(key, 1));
            Assert.Equal(2, _fx.Log.Count);
        }
        else
        {
            Assert.Single(_fx.Log);
        }

        Assert.Equal(0, store.Count);
        Assert.False(store.IsDirty);
        Assert.DoesNotContain('\n', _fx.Log[0]);
    }

    /// <summary>
    /// Puts a lone high surrogate for {hi} and a lone low one for {lo}. In the order {lo}{hi} they
    /// still form no pair, because a pair needs the high one first.
    /// </summary>
    private static string Unpaired(string pattern) =>
        pattern.Replace("{hi}", ((char)0xD83D).ToString(), StringComparison.Ordinal).Replace("{lo}", ((char)0xDC00).ToString(), StringComparison.Ordinal);

    [Fact]
    public void Paired_surrogates_are_accepted()
    {
        PreferencesStore store = _fx.Reopen();
        // The escapes are the UTF-16 halves of the two emoji read back below. It shows that the
        // refusal applies to broken pairs and not to surrogates as such.
        Assert.True(store.SetString("\ud83d\udc04", "\ud83c\udf3e"));
        Assert.True(store.Save());
        Assert.Equal("🌾", _fx.Reopen().GetString("🐄"));
    }

    [Fact]
    public void Same_content_gives_byte_identical_files_whatever_the_order_of_writes()
    {
        // Chosen so that different sort rules give different orders. Ordinal order puts "B" and
        // "Z" before "a" and "a10" before "a2". It also puts the cow, whose first UTF-16 unit is
        // D83D, before the ligature FB00, although its code point is higher.
        string[] keys = ["b", "a", "B", "_", "é", "Z", "a1", "a10", "a2", "🐄", "ﬀ", ""];

        PreferencesStore forward = _fx.Reopen();
        for (int i = 0; i < keys.Length; i++)
        {
            forward.SetInt(keys[i], i);
            forward.SetFloat(keys[i] + ".f", i * 0.25f);
            forward.SetString(keys[i] + ".s", "v" + i);
        }

        Assert.True(forward.Save());
        byte[] first = File.ReadAllBytes(_fx.MainPath);

        // A second fixture has its own folder, so both files exist side by side for the
        // comparison.
        using var other = new StoreFixture();
        PreferencesStore backward = other.Reopen();
        // Writes the same final content in reverse order, so a file that followed insertion order
        // would differ.
        for (int i = keys.Length - 1; i >= 0; i--)
        {
            // Detours through other values and types must leave no trace.
            backward.SetString(keys[i] + ".s", "temporary");
            backward.SetInt("scratch" + i, 1);
            backward.SetString(keys[i] + ".s", "v" + i);
            // Gives the key another kind for a moment, so the type that is saved must be that of
            // the last write.
            backward.SetInt(keys[i] + ".f", 9);
            backward.SetFloat(keys[i] + ".f", i * 0.25f);
            backward.SetInt(keys[i], i);
            backward.DeleteKey("scratch" + i);
        }

        Assert.True(backward.Save());
        Assert.Equal(first, File.ReadAllBytes(other.MainPath));

        // Loading and saving again is stable too.
        PreferencesStore reloaded = _fx.Reopen();
        // The key "new" really reaches the disk in the first save and leaves it in the second, so
        // the file has to return to its earlier bytes after a true rewrite.
        reloaded.SetInt("new", 1);
        reloaded.DeleteKey("new");
        reloaded.SetInt("new", 1);
        Assert.True(reloaded.Save());
        reloaded.DeleteKey("new");
        Assert.True(reloaded.Save());
        Assert.Equal(first, File.ReadAllBytes(_fx.MainPath));

        using JsonDocument doc = JsonDocument.Parse(first);
        var written = new List<string>();
        foreach (JsonElement entry in doc.RootElement.GetProperty("entries").EnumerateArray())
        {
            written.Add(entry.GetProperty("key").GetString()!);
        }

        var expected = new List<string>(written);
        // Sorts a copy and compares it with the order in the file, which proves that the entries
        // are written in ordinal key order.
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, written);
    }

    [Fact]
    public void Saving_before_loading_is_refused_so_an_unread_save_is_never_replaced()
    {
        _fx.WriteTwoSaves();
        byte[] main = File.ReadAllBytes(_fx.MainPath);
        // NewStore does not call Load, unlike Reopen, so this store knows nothing of the save on
        // disk.
        PreferencesStore store = _fx.NewStore();
        store.SetInt("a", 5);

        // Calling Save too early is a caller's mistake and throws, unlike a blocked disk, which
        // makes Save return false.
        Assert.Throws<InvalidOperationException>(() => store.Save());
        Assert.Equal(main, File.ReadAllBytes(_fx.MainPath));
    }

    [Theory]
    [InlineData("relative/folder")]
    [InlineData("")]
    [InlineData("   ")]
    public void The_folder_must_be_a_full_path(string folder)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the test does not fix
        // which one the constructor uses for a relative, empty or blank folder.
        Assert.ThrowsAny<ArgumentException>(() => new PreferencesStore(folder, _ => { }));
    }
}
