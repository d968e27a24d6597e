/*
 * Exercises GameCookie, the typed key and value layer over the process's PreferenceStore: scalars,
 * collections, defaults, locale handling and failing saves. Each test gets a PreferenceFixture,
 * which installs an empty store over a file path in its own temp folder. A set value stays in
 * memory until something saves, so _prefs.Saved, which looks for the file, tells whether a call
 * wrote to disk. PreferenceFixture.Raw shows the stored text itself, which checks the encoding
 * apart from the typed readers.
 */
using System.Globalization;
using System.Numerics;
using Framework.GameCore.Utils;
using scenelib;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class GameCookieTests : IDisposable
{
    private readonly PreferenceFixture _prefs = new();

    public void Dispose() => _prefs.Dispose();

    /// <summary>
    /// The values sit at edges where a lossy encoding would show: range ends such as long.MinValue
    /// and uint.MaxValue, fractions such as 1f / 3 that need full precision, and a text holding
    /// both characters that separate collection items. The bytes are compared as hex text, so 0,
    /// 255, 7 must read as 00FF07.
    /// </summary>
    public static TheoryData<string, Func<string, bool>, Func<string, object>, object> Scalars => new()
    {
        // kind, setter, one-argument getter, value set; the absent result is checked by Absent_scalars_read_as_zero_values
        { "string", k => GameCookie.SetKeyAsString(k, "héllo|\n"), k => GameCookie.GetKeyAsString(k), "héllo|\n" },
        { "int", k => GameCookie.SetKey(k, -7), k => GameCookie.GetKeyAsInt(k), -7 },
        { "uint", k => GameCookie.SetKeyAsUInt(k, uint.MaxValue), k => GameCookie.GetKeyAsUInt(k), uint.MaxValue },
        { "bool", k => GameCookie.SetKeyAsBool(k, true), k => GameCookie.GetKeyAsBool(k), true },
        { "float", k => GameCookie.SetKeyAsFloat(k, 1f / 3), k => GameCookie.GetKeyAsFloat(k), 1f / 3 },
        { "long", k => GameCookie.SetKeyAsLong(k, long.MinValue), k => GameCookie.GetKeyAsLong(k), long.MinValue },
        { "double", k => GameCookie.SetKeyAsDouble(k, Math.PI), k => GameCookie.GetKeyAsDouble(k), Math.PI },
        { "bytes", k => GameCookie.SetKeyAsByteArray(k, [0, 255, 7]), k => Convert.ToHexString(GameCookie.GetKeyAsByteArray(k)), "00FF07" },
        { "rect", k => GameCookie.SetKeyAsRect(k, new Rect(1, 2, 3, 4)), k => GameCookie.GetKeyAsRect(k), new Rect(1, 2, 3, 4) },
        { "vector3", k => GameCookie.SetKeyAsVector3(k, new Vector3(1, -2, 3.5f)), k => GameCookie.GetKeyAsVector3(k), new Vector3(1, -2, 3.5f) },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Scalars_round_trip_through_a_saved_file(string kind, Func<string, bool> set, Func<string, object> get, object value)
    {
        var key = "root/" + kind;
        Assert.True(set(key));
        // A setter called without autoSave changes memory only; the file appears with the explicit
        // Save.
        Assert.False(_prefs.Saved);
        GameCookie.Save();
        // A new store on the same path knows nothing of the old one's memory, so the reads below
        // can succeed only from what reached the disk.
        PreferenceStore.Use(new PreferenceFile(_prefs.FilePath));

        Assert.True(GameCookie.HasKey(key));
        Assert.Equal(value, get(key));
        GameCookie.DeleteKey(key);
        Assert.False(GameCookie.HasKey(key));
    }

    [Fact]
    public void Absent_scalars_read_as_zero_values_and_defaults_are_not_stored()
    {
        Assert.Equal("", GameCookie.GetKeyAsString("k"));
        Assert.Equal(0, GameCookie.GetKeyAsInt("k"));
        Assert.Equal(0u, GameCookie.GetKeyAsUInt("k"));
        Assert.False(GameCookie.GetKeyAsBool("k"));
        Assert.Equal(0f, GameCookie.GetKeyAsFloat("k"));
        Assert.Equal(0L, GameCookie.GetKeyAsLong("k"));
        Assert.Equal(0d, GameCookie.GetKeyAsDouble("k"));
        Assert.Empty(GameCookie.GetKeyAsByteArray("k"));
        Assert.Equal(default, GameCookie.GetKeyAsRect("k"));
        Assert.Equal(Vector3.Zero, GameCookie.GetKeyAsVector3("k"));
        // Text arrays and int lists tell an absent key by null, unlike the byte array above, which
        // comes back empty.
        Assert.Null(GameCookie.GetKeyAsStringArray("k"));
        Assert.Null(GameCookie.GetKeyAsIntList("k"));

        // These readers hand the default back without storing it, as the HasKey checks below
        // confirm. The collection readers that take a default do store theirs.
        Assert.Equal(5, GameCookie.GetKeyAsInt("k", 5, false));
        Assert.Equal("x", GameCookie.GetKeyAsString("k", "x"));
        Assert.True(GameCookie.GetKeyAsBool("root/IS_FIRST_INSTALL", true, true));
        // The 9 is the element and the 2 the size, which gives [9, 9].
        Assert.Equal([9, 9], GameCookie.GetKeyAsByteArray("k", 9, 2));
        Assert.False(GameCookie.HasKey("k"));
        Assert.False(GameCookie.HasKey("root/IS_FIRST_INSTALL"));
        Assert.True(_prefs.Saved);      // the read with autoSave saved
    }

    /// <summary>
    /// Numbers and booleans are joined with a bar, texts with a line break, so a text may itself
    /// hold a bar: "a" and "b|c" become "a\nb|c". A null text is stored like an empty one and so
    /// cannot be told from it afterwards.
    /// </summary>
    public static TheoryData<string, Func<string, bool>, string> Encodings => new()
    {
        { "ints", k => GameCookie.SetKeyAsIntArray(k, [1, -2, 30]), "1|-2|30" },
        { "int list", k => GameCookie.SetKeyAsIntList(k, [int.MinValue]), "-2147483648" },
        { "bools", k => GameCookie.SetKeyAsBoolList(k, [true, false, true]), "True|False|True" },
        { "floats", k => GameCookie.SetKeyAsFloatArray(k, [1.5f, -0.25f, 1f / 3]), "1.5|-0.25|0.33333334" },
        { "texts", k => GameCookie.SetKeyAsStringArray(k, ["a", "b|c"]), "a\nb|c" },
        { "one empty text", k => GameCookie.SetKeyAsStringArray(k, [""]), "" },
        { "null text", k => GameCookie.SetKeyAsStringList(k, ["a", null!, "b"]), "a\n\nb" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Collections_are_stored_as_one_text(string _, Func<string, bool> set, string stored)
    {
        Assert.True(set("key"));
        // Raw answers "<absent>" for a missing key, so the row with one empty text proves that an
        // empty value was stored and not skipped.
        Assert.Equal(stored, PreferenceFixture.Raw("key"));
    }

    [Fact]
    public void Arrays_and_lists_of_one_kind_read_each_other()
    {
        GameCookie.SetKeyAsIntArray("i", [1, -2, 30]);
        GameCookie.SetKeyAsBoolList("b", [true, false, true]);
        GameCookie.SetKeyAsFloatList("f", [0.1f, 2]);
        // A line break inside a text is not escaped. These three items are therefore read back as
        // four, with "x" and "y" apart.
        GameCookie.SetKeyAsStringArray("s", ["a", "x\ny", ""]);

        Assert.Equal([1, -2, 30], GameCookie.GetKeyAsIntList("i"));
        Assert.Equal([true, false, true], GameCookie.GetKeyAsBoolArray("b")!);
        Assert.Equal([0.1f, 2f], GameCookie.GetKeyAsFloatArray("f")!);
        Assert.Equal(["a", "x", "y", ""], GameCookie.GetKeyAsStringList("s"));
    }

    [Fact]
    public void Empty_collections_are_not_stored_and_null_ones_are_refused()
    {
        GameCookie.SetKeyAsIntArray("k", [4]);

        // An empty collection returns false and leaves the earlier value in place, so the key
        // still holds 4. Null is an error instead, even as the default of a reader.
        Assert.False(GameCookie.SetKeyAsIntArray("k", []));
        Assert.False(GameCookie.SetKeyAsStringArray("k", []));
        Assert.Equal("4", PreferenceFixture.Raw("k"));
        Assert.Throws<ArgumentNullException>(() => GameCookie.SetKeyAsBoolList("k", null!));
        Assert.Throws<ArgumentNullException>(() => GameCookie.GetKeyAsFloatArray("absent", (float[])null!));
    }

    [Fact]
    public void Readers_with_defaults_store_the_default_when_the_key_is_absent()
    {
        // The first read builds three items from the default and stores them. The second finds the
        // key present, so its own default "other" and size 1 have no effect.
        Assert.Equal(["d", "d", "d"], GameCookie.GetKeyAsStringArray("s", "d", 3, false));
        Assert.Equal("d\nd\nd", PreferenceFixture.Raw("s"));
        Assert.Equal(["d", "d", "d"], GameCookie.GetKeyAsStringArray("s", "other", 1, false));

        // A size of 0 makes an empty default, which falls under the rule that empty collections
        // are not stored.
        Assert.Empty(GameCookie.GetKeyAsBoolArray("b", true, 0, false));
        Assert.False(GameCookie.HasKey("b"));

        int[] empty = [];
        // The caller's own array comes back, and autoSave saves although there was nothing to
        // store.
        Assert.Same(empty, GameCookie.GetKeyAsIntArray("i", empty, true));
        Assert.False(GameCookie.HasKey("i"));
        Assert.True(_prefs.Saved);

        var list = new List<float> { 2.5f };
        // The list passed in is itself returned, and its content is stored as "2.5". The next read
        // therefore gives 2.5 despite its empty default.
        Assert.Same(list, GameCookie.GetKeyAsFloatList("f", list));
        Assert.Equal("2.5", PreferenceFixture.Raw("f"));
        Assert.Equal([2.5f], GameCookie.GetKeyAsFloatList("f", new List<float>()));

        // A negative size fails before anything is stored, so the key stays absent.
        Assert.ThrowsAny<Exception>(() => GameCookie.GetKeyAsIntArray("n", 1, -1));
        Assert.False(GameCookie.HasKey("n"));
    }

    public static TheoryData<string, Action, Func<int, object>> ElementDefaultReaders => new()
    {
        // kind, storing two elements under "k", the reader with an element default given a size
        { "bools", () => GameCookie.SetKeyAsBoolArray("k", [true, false]), size => GameCookie.GetKeyAsBoolArray("k", false, size) },
        { "ints", () => GameCookie.SetKeyAsIntArray("k", [1, 2]), size => GameCookie.GetKeyAsIntArray("k", 0, size, false) },
        { "floats", () => GameCookie.SetKeyAsFloatArray("k", [1, 2]), size => GameCookie.GetKeyAsFloatArray("k", 0f, size) },
        { "texts", () => GameCookie.SetKeyAsStringArray("k", ["1", "2"]), size => GameCookie.GetKeyAsStringArray("k", "d", size) },
        { "bytes", () => GameCookie.SetKeyAsByteArray("k", [1, 2]), size => GameCookie.GetKeyAsByteArray("k", 9, size) },
    };

    [Theory]
    [MemberData(nameof(ElementDefaultReaders))]
    public void A_present_key_reads_back_whatever_default_size_is_asked(string _, Action store, Func<int, object> read)
    {
        store();

        // Neither size could make a default array: a present key must not try.
        Assert.Equal(2, ((System.Collections.ICollection)read(-1)).Count);
        Assert.Equal(2, ((System.Collections.ICollection)read(int.MaxValue)).Count);
    }

    /// <summary>
    /// One bad item spoils the whole text: an empty item, a non-number, an empty text, or a number
    /// beyond int.MaxValue (2147483647). The last also surfaces as a FormatException, not as an
    /// OverflowException.
    /// </summary>
    [Theory]
    [InlineData("1||2")]
    [InlineData("1|x")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void Stored_texts_that_do_not_convert_fail_the_whole_read(string stored)
    {
        PreferenceStore.SetString("k", stored);
        Assert.Throws<FormatException>(() => GameCookie.GetKeyAsIntArray("k")!);
        // A default stands in for an absent key only; it does not rescue a present text that fails
        // to convert.
        Assert.Throws<FormatException>(() => GameCookie.GetKeyAsIntList("k", [1]));
        Assert.Equal(stored, PreferenceFixture.Raw("k"));
    }

    [Fact]
    public void Booleans_read_in_any_case_with_surrounding_blanks()
    {
        PreferenceStore.SetString("k", "true| FALSE |True");
        Assert.Equal([true, false, true], GameCookie.GetKeyAsBoolArray("k")!);
        PreferenceStore.SetString("k", "True|yes");
        Assert.Throws<FormatException>(() => GameCookie.GetKeyAsBoolArray("k")!);
    }

    [Fact]
    public void Numbers_survive_a_change_of_locale()
    {
        // The culture is ambient state, so the finally block restores it even when an assertion
        // fails midway.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // German writes the decimal point as a comma, yet the stored text must be "1.5|-2.25",
            // so writing does not follow the current locale.
            GameCookie.SetKeyAsFloatArray("f", [1.5f, -2.25f]);
            GameCookie.SetKeyAsIntArray("i", [-1000]);
            Assert.Equal("1.5|-2.25", PreferenceFixture.Raw("f"));

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal([1.5f, -2.25f], GameCookie.GetKeyAsFloatArray("f")!);
            Assert.Equal([-1000], GameCookie.GetKeyAsIntArray("i")!);

            // A text written in the decimal-comma form reads under a locale that has that comma, and fails (rather
            // than turning 1,5 into 15) under one that has not.
            PreferenceStore.SetString("legacy", "1,5|2,25");
            Assert.Throws<FormatException>(() => GameCookie.GetKeyAsFloatArray("legacy")!);
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal([1.5f, 2.25f], GameCookie.GetKeyAsFloatArray("legacy")!);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_refused_scalar_write_returns_false_and_does_not_save()
    {
        GameCookie.SetKeyAsString("k", "before");
        GameCookie.SetKeyAsString(GameCookie.DeveloperPasswordKey, "kept");

        // Half of a surrogate pair is not valid Unicode on its own, so the store refuses it as a
        // value here and as a key three lines on. The scalar setter reports false, keeps the old
        // value and skips the requested save.
        Assert.False(GameCookie.SetKeyAsString("k", "\uD800", true));
        Assert.False(GameCookie.SetKey("k", (string)null!, true));
        Assert.False(GameCookie.SetKey(GameCookie.DeveloperPasswordKey, (string)null!, true));
        Assert.False(GameCookie.SetKeyAsInt("\uDC00", 1, true));

        Assert.Equal("before", GameCookie.GetKeyAsString("k"));
        Assert.Equal("kept", GameCookie.GetKeyAsString(GameCookie.DeveloperPasswordKey));
        Assert.False(_prefs.Saved);
    }

    [Fact]
    public void A_collection_setter_with_autoSave_saves_even_when_it_stores_nothing()
    {
        // Collection setters differ from the scalar ones here: the refused text stores nothing and
        // returns false, but the requested save still happens.
        Assert.False(GameCookie.SetKeyAsStringArray("k", ["\uD800"], true));
        Assert.False(GameCookie.HasKey("k"));
        Assert.True(_prefs.Saved);
    }

    [Fact]
    public void A_failing_save_reaches_the_caller_after_the_value_is_kept()
    {
        // This installs another, empty store, so it has to come before the values are set.
        _prefs.MakeSavesFail();

        // Without autoSave the disk is not touched, so this succeeds even though saves fail.
        Assert.True(GameCookie.SetKeyAsInt("k", 3));
        // The value goes into memory before the save throws, which is why the last line reads 4
        // and not 3. A caller that catches the exception must not take the write as undone.
        Assert.ThrowsAny<IOException>(() => GameCookie.SetKeyAsInt("k", 4, true));
        // A read with autoSave saves as well, so it can throw the same error although the key is
        // present.
        Assert.ThrowsAny<IOException>(() => GameCookie.GetKeyAsInt("k", 0, true));
        Assert.ThrowsAny<IOException>(() => GameCookie.SetKeyAsIntArray("a", [1], true));
        Assert.ThrowsAny<IOException>(GameCookie.Save);
        Assert.Equal(4, GameCookie.GetKeyAsInt("k"));
    }

    [Fact]
    public void A_damaged_file_on_a_read_only_root_leaves_a_working_store_in_memory()
    {
        // Nothing can be written beside a file of /proc, not even by root.
        PreferenceStore.Use(new PreferenceFile("/proc/version"));

        // Unlike the blocked folder in the test above, this path makes neither autoSave nor Save
        // throw, and the value stays readable from memory.
        Assert.True(GameCookie.SetKeyAsInt("k", 3, true));
        GameCookie.Save();
        Assert.Equal(3, GameCookie.GetKeyAsInt("k", 0, true));
    }
}
