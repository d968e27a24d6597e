using scenelib;

namespace Framework.GameCore.Language;

/// <summary>Where the table of a language lives: the packaged resource, the bundle of game 0 and the asset in it.</summary>
public readonly record struct LanguageFiles(string Resource, string Bundle, string Asset)
{
    /// <summary>The languages that have tables; every other language reads the English one, generic Chinese the simplified one.</summary>
    public static readonly string[] Names =
    [
        "Arabic", "ChineseSimplified", "ChineseTraditional", "Danish", "Dutch", "English", "Finnish", "French", "German",
        "Indonesian", "Italian", "Japanese", "Korean", "Norwegian", "Polish", "Portuguese", "Russian", "Spanish", "Swedish", "Turkish",
    ];

    public static LanguageFiles Of(SystemLanguage language)
    {
        var name = language == SystemLanguage.Chinese ? "ChineseSimplified" : language.ToString();
        if (Array.IndexOf(Names, name) < 0) name = "English";
        return new LanguageFiles("language/" + name, "main/language/" + name.ToLowerInvariant(), name);
    }
}
