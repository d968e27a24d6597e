/*
 * Checks how LanguageManager swaps its table once game 0 has a bundle store. The constructor loads
 * the packaged English table first, then builds four language bundles and registers the store, so
 * each test starts with "Loading..." on the label. A test asks for a language, runs frames until
 * the bundle has had time to arrive, and compares both the manager's value and the text of a bound
 * label.
 */
using System.Text;
using Framework.GameCore;
using Framework.GameCore.Language;
using Framework.GameCore.Utils;
using scenelib;
using scenelib.UI;
using Shell.Tests.Core;
using Shell.Tests.HotUpdate;

namespace Shell.Tests.Presentation;

/// <summary>Once game 0's store is registered, a language change reads its table from game 0's bundles, a frame or more later.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class LanguageBundleTests : IDisposable
{
    /// <summary>
    /// Both the packaged English table and the test bundles define this key with different texts,
    /// so the text shown tells which table is in use.
    /// </summary>
    private const string Key = "general.loading";

    private readonly StoreFixture _f = new();
    private readonly PreferenceFixture _prefs = new();
    private readonly PackagedContent _content = new();
    private readonly LanguageManager _manager;
    private readonly LanguageSingle _label;

    public LanguageBundleTests()
    {
        _manager = new SceneObject("language").AddComponent<LanguageManager>();
        var label = new SceneObject("label");
        label.AddComponent<Text>();
        _label = label.AddComponent<LanguageSingle>();
        _label.SetKey(Key);
        // At boot there is no store yet: the packaged table, at once.
        _manager.SetLauager("English");

        // The Italian bundle holds its table under the name "Italiano", so the bundle opens but
        // the table "Italian" is not in it. German and Thai have no bundle.
        _f.Game(0)
            .Bundle("main/language/french.bytes", [], [Table("French", "Chargement...")])
            .Bundle("main/language/chinesesimplified.bytes", [], [Table("ChineseSimplified", "加载中...")])
            .Bundle("main/language/english.bytes", [], [Table("English", "Loading from the bundle...")])
            .Bundle("main/language/italian.bytes", [], [Table("Italiano", "Caricamento...")])
            .Manifest();
        // Registered only after the first SetLauager; the other way round, that call would go to
        // the bundles and the label would not start with the packaged text.
        GameResourceManager.Regitser(0, _f.Store(0));
    }

    public void Dispose()
    {
        // The scene objects go first, while the content, preferences and store they use still
        // exist.
        scenelib.Object.DestroyImmediate(_label.SceneObject);
        scenelib.Object.DestroyImmediate(_manager.SceneObject);
        _content.Dispose();
        _prefs.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Table("French", "Chargement...") gives an entry "French.txt" with two lines of quoted key
    /// and value, the first being "general.loading","Chargement...".
    /// </summary>
    private static (BundleAssetEntry, byte[]) Table(string asset, string loading) =>
        (new BundleAssetEntry { Name = asset, Kind = AssetKind.Text, Entry = asset + ".txt" },
            Encoding.UTF8.GetBytes($"\"{Key}\",\"{loading}\"\r\n\"general.other\",\"x\""));

    /// <summary>
    /// A fixed number of frames, not a wait: a load that took more than ten would fail the
    /// assertions.
    /// </summary>
    private void Frames()
    {
        for (int i = 0; i < 10; i++) _f.Scene.Frame();
    }

    /// <summary>
    /// Reads the Text component, so it shows whether the change reached bound labels and not just
    /// the manager.
    /// </summary>
    private string Shown => _label.SceneObject.GetComponent<Text>()!.TextValue;

    /// <summary>
    /// "Chinese" is served by the ChineseSimplified table, and "Thai" falls back to the English
    /// bundle.
    /// </summary>
    public static TheoryData<string, string> Languages => new()
    {
        { "French", "Chargement..." },
        { "Chinese", "加载中..." },
        { "Thai", "Loading from the bundle..." },
        // No bundle for it: the table in use stays.
        { "German", "Loading..." },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_language_change_replaces_the_table_and_every_bound_text_when_the_bundle_delivers(string language, string expected)
    {
        Assert.Equal("Loading...", Shown);

        // The call only starts the load, so the old text must still stand right after it.
        _manager.SetLauager(language);
        Assert.Equal("Loading...", _manager.GetNilValue(Key));
        Assert.Equal("Loading...", Shown);

        Frames();
        Assert.Equal(expected, _manager.GetNilValue(Key));
        Assert.Equal(expected, Shown);
        // Only the first run's choice is stored.
        Assert.Equal("", GameCookie.GetKeyAsString(LanguageManager.LanguageTypeKey));
    }

    [Fact]
    public void The_last_language_asked_for_wins_when_two_loads_are_under_way()
    {
        // Loads French completely, so that the store already holds it for the second request.
        _manager.SetLauager("French");
        Frames();
        // A bundle still to be opened, then one the store already holds.
        _manager.SetLauager("ChineseSimplified");
        // French can be ready before ChineseSimplified has been opened. The older request then
        // finishes last, and its table must be dropped.
        _manager.SetLauager("French");
        Frames();
        Assert.Equal("Chargement...", Shown);
    }

    [Fact]
    public void A_bundle_without_the_languages_table_keeps_the_table_in_use_and_says_so()
    {
        _manager.SetLauager("Italian");
        Frames();
        Assert.Equal("Loading...", Shown);
        // The error names both the bundle and the language asked for.
        Assert.Contains(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("main/language/italian") && l.Message.Contains("Italian"));
    }
}
