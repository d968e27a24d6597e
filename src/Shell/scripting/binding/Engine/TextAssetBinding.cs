/*
 * Makes a text asset readable from scripts, both variables having a getter and no setter. The
 * shared object members are bound before Close.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.TextAsset: a text or byte asset.</summary>
internal static class TextAssetBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<TextAsset>.Class(vm, typeof(scenelib.Object));
        EngineObjectMembers.Bind(c);
        c.Var("text", o => o.Text);
        c.Var("bytes", o => o.Bytes);
        c.Close();
    }
}
