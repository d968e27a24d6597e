using System.Text.RegularExpressions;
using Framework.GameCore;
using Framework.GameCore.Language;
using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Presentation;

/// <summary>Framework.GameCore.Language.LanguageManager: the language table, lookups with markup, bound texts.</summary>
internal static class LanguageManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LanguageManager>.Class(vm, typeof(SceneSingleton<LanguageManager>));
        c.Method("InitLanguage", m => m.InitLanguage());
        c.Overloaded("SetLauager", Forms.Method("language: string|SystemLanguage"), s =>
 s.ArgCount != 2 ? null
            : s.IsString(2) ? NoResult(() => Self(s, "SetLauager").SetLauager(s.CheckString(2)!))
            : s.IsType<SystemLanguage>(2) ? NoResult(() => Self(s, "SetLauager").SetLauager(s.CheckEnum<SystemLanguage>(2)))
            : null);
        c.Method("GetResourceLanguage", Arg.String, (m, path) => m.GetResourceLanguage(path!));
        c.Method("AddLanguage", Arg.Enum<SystemLanguage>(), (m, language) => m.AddLanguage(language));
        c.Method("AddLauageSingles", Arg.Object<LanguageSingle>(), (m, single) => m.AddLauageSingles(single!));
        c.Method("RemoveLauageSingle", Arg.Object<LanguageSingle>(), (m, single) => m.RemoveLauageSingle(single!));
        c.Method("WordScrambler", Arg.Object<Match>(), (m, match) => m.WordScrambler(match!));
        c.Method("GetNilValue", Arg.String, (m, key) => m.GetNilValue(key!));
        c.Method("GetValue", Arg.String, Arg.Array<object>(), (m, key, objs) => m.GetValue(key!, objs!));
        c.Var("_lauagerSingles", m => m._lauagerSingles, Arg.Object<List<LanguageSingle>>(), (m, list) => m._lauagerSingles = list!);
        c.Var("LauagerDic", m => m.LauagerDic);
        c.Close();
    }

    /// <summary>
    /// Reads the receiver for the overloaded forms; the member name is passed along to identify the
    /// call.
    /// </summary>
    private static LanguageManager Self(LuaStack s, string member) => ClassBuilder<LanguageManager>.Self(s, member);
}
