using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>The device clipboard, reached from the global table.</summary>
internal static class ClipboardBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(Clipboard));
        c.StaticVar("text", () => Clipboard.Text, Arg.String, v => Clipboard.Text = v ?? "");
        c.Close();
    }
}
