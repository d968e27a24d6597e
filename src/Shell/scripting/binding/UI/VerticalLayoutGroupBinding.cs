/*
 * Registers the type with no members of its own, under HorizontalOrVerticalLayoutGroup, so scripts
 * can know it.
 */
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.VerticalLayoutGroup: children one below the other.</summary>
internal static class VerticalLayoutGroupBinding
{
    public static void Register(LuaVm vm) =>
        ClassBuilder<VerticalLayoutGroup>.Class(vm, typeof(HorizontalOrVerticalLayoutGroup)).Close();
}
