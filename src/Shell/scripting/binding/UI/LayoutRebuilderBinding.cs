using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.LayoutRebuilder: marks and rebuilds layouts.</summary>
internal static class LayoutRebuilderBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LayoutRebuilder>.Class(vm, null);
        var rect = Arg.Object<RectTransform>();
        c.Function("ForceRebuildLayoutImmediate", rect, layoutRoot => LayoutRebuilder.ForceRebuildLayoutImmediate(layoutRoot!));
        c.Function("MarkLayoutForRebuild", rect, LayoutRebuilder.MarkLayoutForRebuild);
        c.Close();
    }
}
