/*
 * Checks how LanguageManager turns table entries into text, both directly and through
 * LanguageSingle components bound to a key. The constructor loads a small table made by Table;
 * GetValue and GetNilValue read from it, while bound texts are rewritten when their key,
 * arguments, visibility or table change. Both paths share the table but treat markup differently,
 * so each has its own set of expected values. The language choice itself is stored through
 * GameCookie, with PreferenceFixture showing whether it was saved.
 */
using Framework.GameCore.Language;
using Framework.GameCore.Utils;
using scenelib;
using scenelib.UI;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation;

[Collection(ProcessStateCollection.Name)]
public sealed class LanguageManagerTests : IDisposable
{
    private readonly SceneFixture _scene = new();
    private readonly PreferenceFixture _prefs = new();
    private readonly PackagedContent _content = new();
    private readonly LanguageManager _manager;

    public LanguageManagerTests()
    {
        _manager = new SceneObject("language").AddComponent<LanguageManager>();
        _manager.Load(Table(
            ("attack", "[#!]{ATTACK}[#] damage"), ("crit", "{CRIT}"), ("has", "{NAME} has {COUNT}"), ("braces", "keep {a-b} }"),
            ("tags", "[#FF0000FF]red[#] [*] [%%]big[%]"), ("size", "[%50]big[%]"), ("sizes", "[%50]a[%] [%200]b[%]"), ("huge", "[%100000]x[%]"),
            ("ok", "[#!]ok[#]"), ("hello", "hi {NAME}"), ("bad", "[%x]y")));
    }

    /// <summary>
    /// The manager is destroyed before the content and preference fixtures are disposed.
    /// </summary>
    public void Dispose()
    {
        scenelib.Object.DestroyImmediate(_manager.SceneObject);
        _content.Dispose();
        _prefs.Dispose();
    }

    /// <summary>
    /// Rows must end in a quote and CR LF, because that is where the parser splits them.
    /// </summary>
    private static string Table(params (string Key, string Value)[] entries) =>
        string.Concat(entries.Select(e => $"\"{e.Key}\",\"{e.Value}\"\r\n"));

    /// <summary>
    /// The rows fix these rules: numbers above zero get a plus sign for ATTACK and CRIT but not for
    /// COUNT, and zero and text get none. If there are fewer arguments than placeholders, each
    /// placeholder becomes 1 and the given ones are dropped, so Ann alone gives "1 has 1". Braces
    /// around a-b are no placeholder and stay, and an unknown key gives an empty string.
    /// </summary>
    public static TheoryData<string, object[], string> Values => new()
    {
        { "attack", [5], "<color=#2E78C9FF>+5</color> damage" },
        { "attack", [-5], "<color=#2E78C9FF>-5</color> damage" },
        { "attack", [], "<color=#2E78C9FF>+1</color> damage" },
        { "has", ["Ann", 3], "Ann has 3" },
        { "has", ["Ann"], "1 has 1" },
        { "crit", [0], "0" },
        { "crit", [2.5], "+2.5" },
        { "crit", [""], "" },
        { "braces", [], "keep {a-b} }" },
        { "tags", [], "<color=#FF0000FF>red</color> ● <size=24>big</size>" },
        { "missing", [], "" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void GetValue_numbers_placeholders_formats_the_arguments_and_applies_the_markup(string key, object[] args, string expected) =>
        Assert.Equal(expected, _manager.GetValue(key, args));

    [Fact]
    public void GetNilValue_keeps_placeholders_and_knows_no_unknown_key()
    {
        Assert.Equal("hi {NAME}", _manager.GetNilValue("hello"));
        Assert.Equal("<color=#FF0000FF>red</color> ● <size=24>big</size>", _manager.GetNilValue("tags"));
        Assert.Equal("", _manager.GetNilValue("missing"));
    }

    /// <summary>
    /// SetKey comes last because it writes the text at once, using the font size and the capitalize
    /// flag set before it.
    /// </summary>
    private LanguageSingle Bound(string key, int fontSize = 30, bool capitalize = false, SceneObject? parent = null)
    {
        var o = new SceneObject("label");
        if (parent != null) o.Transform.SetParent(parent.Transform);
        o.AddComponent<Text>().FontSize = fontSize;
        var single = o.AddComponent<LanguageSingle>();
        single.capitalizeBool = capitalize;
        single.SetKey(key);
        return single;
    }

    private static string Shown(LanguageSingle single) => single.SceneObject.GetComponent<Text>()!.TextValue;

    /// <summary>
    /// Sizes are a percentage of the font size: 50% of 30 is 15, 50% of 15 is 7.5 and shows as 8,
    /// and a huge value stops at 300. The first size found applies to the later ones too, so [%200]
    /// also gives 15. Capitalizing changes the tags as well. Unlike GetValue, a bound text keeps
    /// [*] and shows an unknown key as itself.
    /// </summary>
    [Theory]
    [InlineData("size", 30, false, "<size=15>big</size>")]
    [InlineData("sizes", 30, false, "<size=15>a</size> <size=15>b</size>")]
    [InlineData("size", 15, false, "<size=8>big</size>")]
    [InlineData("huge", 30, false, "<size=300>x</size>")]
    [InlineData("ok", 30, true, "<COLOR=#FFE597FF>OK</COLOR>")]
    [InlineData("tags", 30, false, "<color=#FF0000FF>red</color> [*] <size=24>big</size>")]
    [InlineData("missing", 30, false, "missing")]
    public void A_bound_text_shows_its_key_with_the_single_markup_sized_by_its_font(string key, int fontSize, bool capitalize, string expected) =>
        Assert.Equal(expected, Shown(Bound(key, fontSize, capitalize)));

    [Fact]
    public void SetValue_formats_its_arguments_SetKey_clears_them_and_the_key_setter_keeps_them()
    {
        var single = Bound("hello");
        single.SetValue(["Ann"]);
        Assert.Equal("hi Ann", Shown(single));
        // The key setter keeps the arguments, which are too few for this key.
        Assert.Throws<FormatException>(() => single.SetLauage = "has");
        // The failed change has not lost the arguments: going back to the old key shows Ann again.
        single.SetLauage = "hello";
        Assert.Equal("hi Ann", Shown(single));
        single.SetKey("hello");
        Assert.Equal("hi {NAME}", Shown(single));
    }

    [Fact]
    public void A_text_under_an_invisible_group_drops_its_arguments_and_shows_its_key_when_visible_again()
    {
        var panel = new SceneObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        var single = Bound("hello", parent: panel);
        single.SetValue(["Ann"]);
        group.Alpha = 0;
        // The load leaves the hidden text as it was but drops its arguments. Making the group
        // visible then refreshes it from the new table, with the placeholder unfilled.
        _manager.Load(Table(("hello", "hello {NAME}")));
        Assert.Equal("hi Ann", Shown(single));
        group.Alpha = 1;
        Assert.Equal("hello {NAME}", Shown(single));
    }

    [Fact]
    public void A_load_refreshes_every_live_text_even_past_a_failing_or_destroyed_one()
    {
        var failing = Bound("hello");
        var twice = Bound("hello");
        // Bound has already registered this text, so it is now listed twice. Once it is destroyed,
        // both entries must go.
        _manager.AddLauageSingles(twice);
        var last = Bound("hello");
        scenelib.Object.DestroyImmediate(twice.SceneObject);
        using var log = new LogCapture();
        _manager.Load(Table(("hello", "[%x]hello"), ("other", "x")));
        // The first load makes hello fail for both live texts. From here only this text fails, and
        // since it was registered before last, the second load must get past it to show bye.
        failing.SetKey("other");
        _manager.Load(Table(("hello", "bye"), ("other", "[%x]")));
        Assert.Equal("bye", Shown(last));
        Assert.DoesNotContain(twice, _manager._lauagerSingles);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_first_run_stores_traditional_Chinese_without_saving_and_loads_its_packaged_table()
    {
        _manager.InitLanguage();
        Assert.Equal("ChineseTraditional", GameCookie.GetKeyAsString(LanguageManager.LanguageTypeKey));
        Assert.False(_prefs.Saved);
        Assert.Equal("載入中...", _manager.GetNilValue("general.loading"));

        // A stored name takes precedence over the first-run default, so the second call loads the
        // English table.
        GameCookie.SetKeyAsString(LanguageManager.LanguageTypeKey, "English");
        _manager.InitLanguage();
        Assert.Equal("Loading...", _manager.GetNilValue("general.loading"));
    }

    [Fact]
    public void An_unknown_language_name_fails_and_keeps_the_table()
    {
        // ThrowsAny also accepts types derived from ArgumentException, while Throws would want
        // exactly that type.
        Assert.ThrowsAny<ArgumentException>(() => _manager.SetLauager("Klingon"));
        Assert.Equal("hi {NAME}", _manager.GetNilValue("hello"));
    }

    /// <summary>
    /// The three paths climb out directly, climb out from within the language folder, and start at
    /// the root. Each must be refused with an exception rather than read.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("language/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    public void GetResourceLanguage_reads_only_inside_the_packaged_resources(string path) =>
        Assert.Throws<ArgumentException>(() => _manager.GetResourceLanguage(path));
}
