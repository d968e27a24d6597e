using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.InputField: one line or more of editable text.</summary>
internal static class InputFieldBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<InputField>.Class(vm, typeof(Selectable));
        c.Method("SetTextWithoutNotify", Arg.String, (f, input) => f.SetTextWithoutNotify(input ?? ""));
        c.Method("ActivateInputField", f => f.ActivateInputField());
        c.Method("DeactivateInputField", f => f.DeactivateInputField());
        c.Var("text", f => f.Text, Arg.String, (f, v) => f.Text = v ?? "");
        c.Var("textComponent", f => f.TextComponent, Arg.Object<Text>(), (f, v) => f.TextComponent = v);
        c.Var("placeholder", f => f.Placeholder, Arg.Object<Graphic>(), (f, v) => f.Placeholder = v);
        c.Var("characterLimit", f => f.CharacterLimit, Arg.Int, (f, v) => f.CharacterLimit = v);
        c.Var("onValidateInput", f => f.OnValidateInputHandler, Arg.Delegate<InputField.OnValidateInput>(), (f, v) => f.OnValidateInputHandler = v);
        c.Var("onEndEdit", f => f.OnEndEdit);
        c.Var("onValueChanged", f => f.OnValueChanged);
        c.Var("isFocused", f => f.IsFocused);
        c.Var("caretPosition", f => f.CaretPosition, Arg.Int, (f, v) => f.CaretPosition = v);
        c.Close();
    }

    /// <summary>The input field's submit and change events and its validation delegate, in the input field's table.</summary>
    public static void RegisterNested(LuaVm vm)
    {
        // Both event classes add no members; they inherit from the string event, so that class
        // supplies what scripts call.
        ClassBuilder<InputField.SubmitEvent>.Class(vm, typeof(scenelib.Events.EngineEvent<string>)).Close();
        ClassBuilder<InputField.OnChangeEvent>.Class(vm, typeof(scenelib.Events.EngineEvent<string>)).Close();
        // Bound on the VM with no table named, so it relies on the caller having the input field's
        // table open.
        vm.BindFunction("OnValidateInput", LuaBinder.Constructor<InputField.OnValidateInput>);
    }
}
