/*
 * Exposes RectTransform to Lua, with Transform as its base type, so that scripts can place UI
 * elements. Register binds the layout methods, the writable placement variables and the computed
 * rectangle, then lets ExtensionMethods add its own members before closing the builder.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.RectTransform: UI placement by anchors, pivot and size.</summary>
internal static class RectTransformBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<RectTransform>.Class(vm, typeof(Transform));
        c.Method("GetWorldCorners", r => r.GetWorldCorners());
        // The axis, like the edge in the next method, is converted from the script's argument to
        // the enum before the lambda runs.
        c.Method("SetSizeWithCurrentAnchors", Arg.Enum<RectTransform.Axis>(), Arg.Float, (r, axis, size) => r.SetSizeWithCurrentAnchors(axis, size));
        c.Method("SetInsetAndSizeFromParentEdge", Arg.Enum<RectTransform.Edge>(), Arg.Float, Arg.Float,
            (r, edge, inset, size) => r.SetInsetAndSizeFromParentEdge(edge, inset, size));
        c.Var("anchorMin", r => r.AnchorMin, Arg.Vector2, (r, v) => r.AnchorMin = v);
        c.Var("anchorMax", r => r.AnchorMax, Arg.Vector2, (r, v) => r.AnchorMax = v);
        c.Var("anchoredPosition", r => r.AnchoredPosition, Arg.Vector2, (r, v) => r.AnchoredPosition = v);
        c.Var("anchoredPosition3D", r => r.AnchoredPosition3D, Arg.Vector3, (r, v) => r.AnchoredPosition3D = v);
        c.Var("sizeDelta", r => r.SizeDelta, Arg.Vector2, (r, v) => r.SizeDelta = v);
        c.Var("pivot", r => r.Pivot, Arg.Vector2, (r, v) => r.Pivot = v);
        c.Var("offsetMin", r => r.OffsetMin, Arg.Vector2, (r, v) => r.OffsetMin = v);
        c.Var("offsetMax", r => r.OffsetMax, Arg.Vector2, (r, v) => r.OffsetMax = v);
        // Has no setter: scripts change the rectangle through the anchors, offsets and size above.
        c.Var("rect", r => r.Rect);
        ExtensionMethods.BindRectTransform(c);
        c.Close();
    }
}
