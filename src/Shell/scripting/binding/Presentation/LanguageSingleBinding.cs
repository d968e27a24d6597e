/*
 * Exposes LanguageSingle, a ScriptBehaviour, to scripts, which can set its key, its values and its
 * text.
 */
using System.Text.RegularExpressions;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Presentation;

/// <summary>LanguageSingle: a text bound to a language key.</summary>
internal static class LanguageSingleBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LanguageSingle>.Class(vm, typeof(ScriptBehaviour));
        c.Method("SetKey", Arg.String, (l, key) => l.SetKey(key!));
        c.Method("SetText", l => l.SetText());
        c.Method("WordScrambler", Arg.Object<Match>(), (l, match) => l.WordScrambler(match!));
        c.Method("SetValue", Arg.Array<object>(), (l, objs) => l.SetValue(objs!));
        // Write-only: the getter is null, which is also why the type argument is spelled out.
        // Assigning a string runs the host's SetLauage setter.
        c.Var<string?>("SetLauage", null, Arg.String, (l, key) => l.SetLauage = key!);
        c.Close();
    }
}
