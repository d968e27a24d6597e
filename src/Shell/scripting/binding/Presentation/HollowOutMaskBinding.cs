/*
 * Exposes HollowOutMask to scripts as a kind of MaskableGraphic, so that they can aim the hole at
 * a RectTransform or at an explicit position and size.
 */
using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.Presentation;

/// <summary>HollowOutMask: a covering rectangle with a hole over a target.</summary>
internal static class HollowOutMaskBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<HollowOutMask>.Class(vm, typeof(MaskableGraphic));
        // The target is passed on without a null-forgiving mark, so the host method accepts a null
        // target.
        c.Method("SetTarget", Arg.Object<RectTransform>(), (m, target) => m.SetTarget(target));
        c.Method("SetTargetRectTransform", Arg.Vector3, Arg.Vector2, (m, pos, size) => m.SetTargetRectTransform(pos, size));
        c.Method("SetTargetRectFunc", m => m.SetTargetRectFunc());
        c.Close();
    }
}
