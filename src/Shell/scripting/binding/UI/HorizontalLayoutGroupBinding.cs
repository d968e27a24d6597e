/*
 * Registers HorizontalLayoutGroup without members of its own; its settings are bound on
 * HorizontalOrVerticalLayoutGroup, named as its base.
 */
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.HorizontalLayoutGroup: children side by side.</summary>
internal static class HorizontalLayoutGroupBinding
{
    public static void Register(LuaVm vm) =>
        ClassBuilder<HorizontalLayoutGroup>.Class(vm, typeof(HorizontalOrVerticalLayoutGroup)).Close();
}
