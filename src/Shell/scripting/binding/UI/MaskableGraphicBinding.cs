/*
 * Exposes the maskable flag to scripts as a read-write variable on a class registered under
 * Graphic, the base that RawImage and Text build on.
 */
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.MaskableGraphic: a graphic that masks can clip.</summary>
internal static class MaskableGraphicBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<MaskableGraphic>.Class(vm, typeof(Graphic));
        c.Var("maskable", g => g.Maskable, Arg.Bool, (g, v) => g.Maskable = v);
        c.Close();
    }
}
