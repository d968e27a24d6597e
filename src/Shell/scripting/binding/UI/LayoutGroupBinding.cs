/*
 * Exposes the padding and child alignment of LayoutGroup to scripts as read-write variables, with
 * UIBehaviour named as the base class.
 */
using scenelib;
using scenelib.EventSystems;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.LayoutGroup: places its children; padding and alignment.</summary>
internal static class LayoutGroupBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LayoutGroup>.Class(vm, typeof(UIBehaviour));
        // The ! has no runtime effect: a null value reaches Padding as null.
        c.Var("padding", g => g.Padding, Arg.Object<RectOffset>(), (g, v) => g.Padding = v!);
        c.Var("childAlignment", g => g.ChildAlignment, Arg.Enum<TextAnchor>(), (g, v) => g.ChildAlignment = v);
        c.Close();
    }
}
