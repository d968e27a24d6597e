/*
 * Registers the class that the EventSystem and BaseRaycaster bindings name as their base, adding
 * IsActive to ScriptBehaviour.
 */
using scenelib.EventSystems;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.EventSystems;

/// <summary>scenelib.EventSystems.UIBehaviour: the base of every UI component.</summary>
internal static class UIBehaviourBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<UIBehaviour>.Class(vm, typeof(ScriptBehaviour));
        c.Method("IsActive", u => u.IsActive());
        c.Close();
    }
}
