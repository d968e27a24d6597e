using System.Globalization;
using System.Text.RegularExpressions;
using Framework.GameCore.Utils;
using scenelib;

namespace Framework.GameCore.Language;

/// <summary>
/// The one language table in use: chooses the language at boot, loads a language's table, turns a value into display
/// text (placeholders, arguments, markup) and re-applies every bound text after a load. Main thread only.
/// </summary>
[AutoSingleton(true)]
public sealed class LanguageManager : SceneSingleton<LanguageManager>
{
    public const string LanguageTypeKey = "languageType";
    public const string FirstRunLanguage = "ChineseTraditional";

    private static readonly string[] StatPlaceholders =
        ["{MULTIPLIER}", "{CRIT}", "{DEFENSE}", "{CHANGE}", "{ATTACK}", "{ACCURACY}", "{HEALING}", "{MANAREGEN}"];

    /// <summary>What a value with more placeholders than arguments is formatted with instead.</summary>
    private static readonly object[] MissingArguments = ["1", "1", "1", "1", "1", "1", "1"];

    public string[] lauageArr = (string[])LanguageFiles.Names.Clone();
    private List<LanguageSingle> _singles = new();

    /// <summary>The registered bound texts; scripts may hand in another list but not take the list away.</summary>
    public List<LanguageSingle> _lauagerSingles
    {
        get => _singles;
        set => _singles = value ?? throw new ArgumentNullException(nameof(value));
    }
    public int index = -1;

    private Dictionary<string, string> _lauagerDic = new(StringComparer.Ordinal);

    // Counts the tables asked for and loaded: a bundle that delivers after a later table was asked for or loaded is
    // dropped, so the language chosen last stays whatever order the bundles arrive in.
    private int _loadsAsked;

    public IReadOnlyDictionary<string, string> LauagerDic => _lauagerDic;

    public override void Init() { }

    public override void Dispose()
    {
        _lauagerDic.Clear();
        _lauagerSingles.Clear();
    }

    /// <summary>Loads the stored language; the first run stores the traditional-Chinese table's name, whatever the device says.</summary>
    public void InitLanguage()
    {
        var stored = GameCookie.GetKeyAsString(LanguageTypeKey);
        if (stored != "")
        {
            SetLauager(stored);
            return;
        }
        GameCookie.SetKeyAsString(LanguageTypeKey, FirstRunLanguage, false);
        SetLauager(GameCookie.GetKeyAsString(LanguageTypeKey));
    }

    /// <summary>By member name of the system-language enumeration; an unknown name fails and keeps the table.</summary>
    public void SetLauager(string _language)
    {
        Log.Error(_language);
        SetLauager(Tools.GetEnumFormStr<SystemLanguage>(_language));
    }

    /// <summary>
    /// Loads the language's table: from game 0's bundles once its store is registered (the table is replaced when the
    /// asset arrives), from the packaged resources at once before that.
    /// </summary>
    public void SetLauager(SystemLanguage _language)
    {
        if (GameResourceManager.GetResource(0) != null) AddLanguage(_language);
        else Load(GetResourceLanguage(LanguageFiles.Of(_language).Resource));
    }

    /// <summary>Loads the language's table from game 0's bundles.</summary>
    public void AddLanguage(SystemLanguage _language)
    {
        var files = LanguageFiles.Of(_language);
        LoadLanguage(files.Bundle, files.Asset);
    }

    /// <summary>Asks game 0's asset store for the table <paramref name="abName"/> in bundle <paramref name="path"/>; the table is replaced when it arrives.</summary>
    public void LoadLanguage(string path, string abName)
    {
        var store = GameResourceManager.GetResource(0);
        if (store == null)
        {
            Log.Error($"LoadLanguage {path}/{abName}: game 0's asset store is not registered; the table stays as it is");
            return;
        }
        int asked = ++_loadsAsked;
        store.LoadText(path, [abName], assets =>
        {
            if (asked != _loadsAsked) Log.Info($"LoadLanguage {path}/{abName}: a later language was asked for meanwhile; this table is not used");
            else if (assets.Length > 0 && assets[0] is TextAsset table) Load(table.Text);
            else Log.Error($"LoadLanguage {path}/{abName}: the bundle holds no text asset \"{abName}\"; the table stays as it is");
        });
    }

    /// <summary>
    /// The text of the packaged text resource at <paramref name="path"/>, through game 0's store once it is registered;
    /// paths stay inside the packaged resources.
    /// </summary>
    public string GetResourceLanguage(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Path.IsPathRooted(path) || path.Replace('\\', '/').Split('/').Any(s => s is ".." or "."))
            throw new ArgumentException($"\"{path}\" is not a path inside the packaged resources", nameof(path));
        var store = GameResourceManager.GetResource(0);
        var asset = (store != null ? store.ResourcesLoad(path) : PackagedResources.Load<TextAsset>(path)) as TextAsset
            ?? throw new FileNotFoundException($"no packaged text resource \"{path}\"");
        return asset.Text;
    }

    /// <summary>Replaces the table with the one in <paramref name="text"/> and re-applies every bound text.</summary>
    public void Load(string text)
    {
        _loadsAsked++;
        _lauagerDic = LanguageTable.Parse(text);
        Refresh();
    }

    public void AddLauageSingles(LanguageSingle languageSingle) => _lauagerSingles.Add(languageSingle);

    public void RemoveLauageSingle(LanguageSingle languageSingle) => _lauagerSingles.Remove(languageSingle);

    /// <summary>Drops every registration of a text (one may have been added twice), so no refresh reaches it once it is gone.</summary>
    internal void Forget(LanguageSingle languageSingle) => _lauagerSingles.RemoveAll(s => ReferenceEquals(s, languageSingle));

    public string WordScrambler(Match match)
    {
        index++;
        return "{" + index.ToString(CultureInfo.InvariantCulture) + "}";
    }

    /// <summary>The value with the markup applied and its placeholders as they stand; "" for an unknown key.</summary>
    public string GetNilValue(string languageKey) =>
        _lauagerDic.TryGetValue(languageKey, out var value) ? LanguageMarkup.Apply(value, LanguageMarkup.ManagerHighlight, bullets: true) : "";

    /// <summary>
    /// The value with its placeholders numbered and <paramref name="objs"/> formatted in, then the markup; "" for an
    /// unknown key. A stat placeholder shows a "+" before a positive number; more placeholders than arguments shows "1"s.
    /// </summary>
    public string GetValue(string languageKey, object?[] objs)
    {
        ArgumentNullException.ThrowIfNull(objs);
        if (!_lauagerDic.TryGetValue(languageKey, out var value)) return "";
        int counter = -1;
        var numbered = LanguageMarkup.Placeholders.Replace(value, match =>
        {
            counter++;
            var number = "{" + counter.ToString(CultureInfo.InvariantCulture) + "}";
            if (Array.IndexOf(StatPlaceholders, match.Value) < 0) return number;
            if (counter >= objs.Length) return "+" + number;
            var argument = objs[counter] ?? throw new FormatException($"{languageKey}: the argument of {match.Value} is nil");
            var text = Convert.ToString(argument, CultureInfo.InvariantCulture) ?? "";
            if (text == "") return number;
            return decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) > 0 ? "+" + number : number;
        });
        var args = counter >= objs.Length ? MissingArguments : objs;
        if (args.Length > 0) numbered = string.Format(CultureInfo.InvariantCulture, numbered, args);
        return LanguageMarkup.Apply(numbered, LanguageMarkup.ManagerHighlight, bullets: true);
    }

    /// <summary>Re-applies every live bound text; one that fails is logged and the rest still follow the new table.</summary>
    private void Refresh()
    {
        for (int i = 0; i < _lauagerSingles.Count; i++)
        {
            var single = _lauagerSingles[i];
            if (single == null) continue;
            try { single.SetText(); }
            catch (Exception e) { Log.Exception(e, $"Language key \"{single.lauageKey}\""); }
        }
    }
}
