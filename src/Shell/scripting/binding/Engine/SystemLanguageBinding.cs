/*
 * Exposes the SystemLanguage enum to Lua as a table of named values that scripts can compare with.
 * Register lists the languages one by one, then closes the builder, so a language added to the
 * enum reaches scripts only once it has a line here.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.SystemLanguage: the language the device is set to.</summary>
internal static class SystemLanguageBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<SystemLanguage>.Enum(vm);
        // The string is the name scripts use, and the second argument is the value behind it. The
        // compiler checks only the value, so a misspelt string would still build and the script
        // would not find the expected name.
        c.EnumValue("Afrikaans", SystemLanguage.Afrikaans);
        c.EnumValue("Arabic", SystemLanguage.Arabic);
        c.EnumValue("Basque", SystemLanguage.Basque);
        c.EnumValue("Belarusian", SystemLanguage.Belarusian);
        c.EnumValue("Bulgarian", SystemLanguage.Bulgarian);
        c.EnumValue("Catalan", SystemLanguage.Catalan);
        // Plain Chinese is a separate name from the Simplified and Traditional entries near the
        // end, so a script that tests for Chinese should consider all three.
        c.EnumValue("Chinese", SystemLanguage.Chinese);
        c.EnumValue("Czech", SystemLanguage.Czech);
        c.EnumValue("Danish", SystemLanguage.Danish);
        c.EnumValue("Dutch", SystemLanguage.Dutch);
        c.EnumValue("English", SystemLanguage.English);
        c.EnumValue("Estonian", SystemLanguage.Estonian);
        c.EnumValue("Faroese", SystemLanguage.Faroese);
        c.EnumValue("Finnish", SystemLanguage.Finnish);
        c.EnumValue("French", SystemLanguage.French);
        c.EnumValue("German", SystemLanguage.German);
        c.EnumValue("Greek", SystemLanguage.Greek);
        c.EnumValue("Hebrew", SystemLanguage.Hebrew);
        c.EnumValue("Hungarian", SystemLanguage.Hungarian);
        c.EnumValue("Icelandic", SystemLanguage.Icelandic);
        c.EnumValue("Indonesian", SystemLanguage.Indonesian);
        c.EnumValue("Italian", SystemLanguage.Italian);
        c.EnumValue("Japanese", SystemLanguage.Japanese);
        c.EnumValue("Korean", SystemLanguage.Korean);
        c.EnumValue("Latvian", SystemLanguage.Latvian);
        c.EnumValue("Lithuanian", SystemLanguage.Lithuanian);
        c.EnumValue("Norwegian", SystemLanguage.Norwegian);
        c.EnumValue("Polish", SystemLanguage.Polish);
        c.EnumValue("Portuguese", SystemLanguage.Portuguese);
        c.EnumValue("Romanian", SystemLanguage.Romanian);
        c.EnumValue("Russian", SystemLanguage.Russian);
        c.EnumValue("SerboCroatian", SystemLanguage.SerboCroatian);
        c.EnumValue("Slovak", SystemLanguage.Slovak);
        c.EnumValue("Slovenian", SystemLanguage.Slovenian);
        c.EnumValue("Spanish", SystemLanguage.Spanish);
        c.EnumValue("Swedish", SystemLanguage.Swedish);
        c.EnumValue("Thai", SystemLanguage.Thai);
        c.EnumValue("Turkish", SystemLanguage.Turkish);
        c.EnumValue("Ukrainian", SystemLanguage.Ukrainian);
        c.EnumValue("Vietnamese", SystemLanguage.Vietnamese);
        c.EnumValue("ChineseSimplified", SystemLanguage.ChineseSimplified);
        c.EnumValue("ChineseTraditional", SystemLanguage.ChineseTraditional);
        // A value like the others, so scripts can test for it by name.
        c.EnumValue("Unknown", SystemLanguage.Unknown);
        c.Close();
    }
}
