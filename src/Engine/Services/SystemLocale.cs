/*
 * Turns a POSIX locale name into a SystemLanguage. FromEnvironment picks the variable and hands
 * its text to FromLocale, which strips encoding and modifier, settles Chinese by region or script,
 * and looks up other languages by code. Nothing is cached, so a changed environment shows at the
 * next call.
 */
namespace scenelib;

/// <summary>Reads the user's language from the POSIX locale variables.</summary>
public static class SystemLocale
{
    /// <summary>
    /// Keys are the language part alone, matched in any case. Several codes can share a language:
    /// "iw" and "in" are older codes for "he" and "id". Chinese is absent because its code does not
    /// settle the script.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of the first set variable of LC_ALL, LC_MESSAGES and LANG.</summary>
    public static SystemLanguage FromEnvironment()
    {
        // The order is the POSIX precedence: LC_ALL overrides LC_MESSAGES, which overrides LANG.
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(name);
            // An empty variable counts as unset. The first non-empty one decides even if its
            // language is not known: LC_ALL=xx with LANG=de_DE gives Unknown, not German.
            if (!string.IsNullOrEmpty(value)) return FromLocale(value);
        }
        return FromLocale(null);
    }

    /// <summary>
    /// The language of a locale name such as "zh_TW.UTF-8" or "pt_BR@euro". The C locale (or none) speaks English;
    /// Chinese is traditional for Taiwan, Hong Kong, Macau and the Hant script, simplified otherwise.
    /// </summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        // The "C." test catches names such as "C.UTF-8", which would otherwise end as Unknown.
        if (string.IsNullOrEmpty(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)) return SystemLanguage.English;
        // Cuts at the first dot or at sign: "zh_TW.UTF-8" becomes "zh_TW".
        var name = locale.Split('.', '@')[0];
        // Splitting on the hyphen too lets "zh-Hant-TW" work like "zh_TW".
        var parts = name.Split('_', '-');
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // One matching part after the language is enough, so "zh_Hant_CN" is traditional,
            // while "zh_CN" and plain "zh" are simplified.
            bool traditional = parts.Skip(1).Any(p => p.ToUpperInvariant() is "TW" or "HK" or "MO" or "HANT");
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        // The region plays no part here: "pt_BR" is looked up as "pt" and gives Portuguese.
        return ByCode.GetValueOrDefault(parts[0], SystemLanguage.Unknown);
    }
}
