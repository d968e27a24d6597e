/*
 * Publishes the Transition enum to scripts by walking its values at registration, so a member
 * added to the enum appears without an edit here.
 */
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Selectable.Transition: how a selectable shows its state.</summary>
internal static class SelectableTransitionBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Selectable.Transition>.Enum(vm);
        foreach (var value in System.Enum.GetValues<Selectable.Transition>()) c.EnumValue(value.ToString(), value);
        c.Close();
    }
}
