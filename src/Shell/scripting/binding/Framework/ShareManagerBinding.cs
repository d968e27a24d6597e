/*
 * Registers the share manager for scripts, with its SceneSingleton type as base; a nil text is
 * shared as an empty string.
 */
using Framework.GameCore;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.ShareManager: the share sheet.</summary>
internal static class ShareManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ShareManager>.Class(vm, typeof(SceneSingleton<ShareManager>));
        c.Method("ShareText", Arg.String, (m, text) => m.ShareText(text ?? ""));
        c.Close();
    }
}
