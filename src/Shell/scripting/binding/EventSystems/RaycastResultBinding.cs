/*
 * Shows one raycast hit to scripts through getters alone. No constructor is bound, so scripts
 * receive hits from the host, for instance from pointerCurrentRaycast on a pointer event.
 */
using scenelib.EventSystems;
using ScriptRuntime;

namespace ScriptBinding.EventSystems;

/// <summary>scenelib.EventSystems.RaycastResult: what a pointer ray hit (a value; its variables are read-only).</summary>
internal static class RaycastResultBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<RaycastResult>.Class(vm, null);
        c.Var("sceneObject", r => r.SceneObject);
        c.Var("module", r => r.Module);
        c.Var("distance", r => r.Distance);
        c.Var("depth", r => r.Depth);
        c.Var("worldPosition", r => r.WorldPosition);
        c.Var("screenPosition", r => r.ScreenPosition);
        c.Var("isValid", r => r.IsValid);
        c.Close();
    }
}
