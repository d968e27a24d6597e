/*
 * Exposes Button as a Selectable; scripts can fetch its click event object but not replace it.
 */
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Button: raises its click event when clicked.</summary>
internal static class ButtonBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Button>.Class(vm, typeof(Selectable));
        c.Var("onClick", b => b.OnClick);
        // Adds further members to the same builder, so it comes before Close.
        Engine.ExtensionMethods.BindButton(c);
        c.Close();
    }
}
