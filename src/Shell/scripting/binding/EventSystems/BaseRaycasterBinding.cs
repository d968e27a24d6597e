/*
 * Binds the raycaster base for scripts, with two read-only priorities.
 */
using scenelib.EventSystems;
using ScriptRuntime;

namespace ScriptBinding.EventSystems;

/// <summary>scenelib.EventSystems.BaseRaycaster: finds what a pointer is over.</summary>
internal static class BaseRaycasterBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<BaseRaycaster>.Class(vm, typeof(UIBehaviour));
        // The result list is read with Arg.Object, so the caller must supply a host
        // List<RaycastResult> and not a script table.
        c.Method("Raycast", Arg.Object<PointerEventData>(), Arg.Object<List<RaycastResult>>(), (r, data, results) => r.Raycast(data!, results!));
        c.Var("sortOrderPriority", r => r.SortOrderPriority);
        c.Var("renderOrderPriority", r => r.RenderOrderPriority);
        c.Close();
    }
}
