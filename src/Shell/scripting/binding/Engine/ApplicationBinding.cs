/*
 * Gives scripts the program-wide operations and settings: quitting, opening a URL, and reading the
 * identity, paths, focus and language. No member takes an instance, so the builder is typed as
 * object and the Application type is passed separately. Of the variables, targetFrameRate alone
 * has a setter.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Application: the running program.</summary>
internal static class ApplicationBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(Application));
        c.Function("Quit", Application.Quit);
        c.Function("OpenURL", Arg.String, url => Application.OpenURL(url!));
        c.StaticVar("identifier", () => Application.Identifier);
        c.StaticVar("version", () => Application.Version);
        c.StaticVar("platform", () => Application.Platform);
        c.StaticVar("packagedDataPath", () => Application.PackagedDataPath);
        c.StaticVar("persistentDataPath", () => Application.PersistentDataPath);
        c.StaticVar("targetFrameRate", () => Application.TargetFrameRate, Arg.Int, v => Application.TargetFrameRate = v);
        c.StaticVar("isFocused", () => Application.IsFocused);
        c.StaticVar("systemLanguage", () => Application.SystemLanguage);
        c.Close();
    }
}
