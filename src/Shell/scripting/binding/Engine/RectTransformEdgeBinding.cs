/*
 * Exposes the RectTransform.Edge enum to Lua, giving scripts the values that
 * SetInsetAndSizeFromParentEdge takes as its first argument, ahead of the inset and the size.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.RectTransform.Edge: the parent edge a rect is inset from.</summary>
internal static class RectTransformEdgeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<RectTransform.Edge>.Enum(vm);
        c.EnumValue("Left", RectTransform.Edge.Left);
        c.EnumValue("Right", RectTransform.Edge.Right);
        c.EnumValue("Top", RectTransform.Edge.Top);
        c.EnumValue("Bottom", RectTransform.Edge.Bottom);
        c.Close();
    }
}
