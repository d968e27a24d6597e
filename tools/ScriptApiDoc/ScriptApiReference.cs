using ScriptBinding;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace ScriptApiDoc;

/// <summary>The script API reference (docs/script-api.md): the live binding registered on a fresh state, described and rendered.</summary>
public static class ScriptApiReference
{
    /// <summary>The command that writes the reference, named in the file and in the test that finds it stale.</summary>
    public const string Command = "scripts/script-api.sh";

    /// <summary>The reference's place in the repository.</summary>
    public const string RelativePath = "docs/script-api.md";

    public static string Generate()
    {
        using var loader = new ScriptFileLoader();
        using var vm = new LuaVm(loader);
        return ScriptApiMarkdown.Render(ScriptApiRecorder.Record(vm));
    }
}
