/*
 * Exposes ContentSizeFitter as a UIBehaviour, with a fit mode for each axis and the two layout
 * calls that scripts can make themselves.
 */
using scenelib.EventSystems;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.ContentSizeFitter: sizes its rect to its content.</summary>
internal static class ContentSizeFitterBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ContentSizeFitter>.Class(vm, typeof(UIBehaviour));
        c.Method("SetLayoutHorizontal", f => f.SetLayoutHorizontal());
        c.Method("SetLayoutVertical", f => f.SetLayoutVertical());
        // One enum converter serves both axes, so the horizontal and vertical fits accept the same
        // values.
        var mode = Arg.Enum<ContentSizeFitter.FitMode>();
        c.Var("horizontalFit", f => f.HorizontalFit, mode, (f, v) => f.HorizontalFit = v);
        c.Var("verticalFit", f => f.VerticalFit, mode, (f, v) => f.VerticalFit = v);
        c.Close();
    }
}
