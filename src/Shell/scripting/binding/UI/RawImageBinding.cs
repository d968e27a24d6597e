/*
 * Exposes RawImage to scripts under MaskableGraphic: its texture and UV rectangle can be read and
 * written, and its native sizing called as a method.
 */
using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.RawImage: draws a texture.</summary>
internal static class RawImageBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<RawImage>.Class(vm, typeof(MaskableGraphic));
        c.Method("SetNativeSize", i => i.SetNativeSize());
        c.Var("texture", i => i.Texture, Arg.Object<Texture2D>(), (i, v) => i.Texture = v);
        c.Var("uvRect", i => i.UvRect, Arg.Rect, (i, v) => i.UvRect = v);
        c.Close();
    }
}
