using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Dropdown: a button that opens a list of options.</summary>
internal static class DropdownBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Dropdown>.Class(vm, typeof(Selectable));
        c.Method("SetValueWithoutNotify", Arg.Int, (d, input) => d.SetValueWithoutNotify(input));

        c.Overloaded("AddOptions", Forms.Method("options: OptionData list|string list|string[]"), s =>
        {
            if (s.ArgCount != 2) return null;
            var dropdown = ClassBuilder<Dropdown>.Self(s, "AddOptions");
            if (s.IsType<List<Dropdown.OptionData>>(2)) return StackResults.NoResult(() => dropdown.AddOptions(s.CheckObject<List<Dropdown.OptionData>>(2)!));
            if (s.IsType<List<string>>(2)) return StackResults.NoResult(() => dropdown.AddOptions(s.CheckObject<List<string>>(2)!));
            if (s.IsTable(2)) return StackResults.NoResult(() => dropdown.AddOptions(s.CheckArray<string>(2)!.ToList()));
            return null;
        });
        c.Method("ClearOptions", d => d.ClearOptions());
        c.Method("RefreshShownValue", d => d.RefreshShownValue());
        c.Var("value", d => d.Value, Arg.Int, (d, v) => d.Value = v);
        c.Var("options", d => d.Options, Arg.Object<List<Dropdown.OptionData>>(), (d, v) => d.Options = v!);
        c.Var("captionText", d => d.CaptionText, Arg.Object<Text>(), (d, v) => d.CaptionText = v);
        c.Var("captionImage", d => d.CaptionImage, Arg.Object<Image>(), (d, v) => d.CaptionImage = v);
        c.Var("template", d => d.Template, Arg.Object<RectTransform>(), (d, v) => d.Template = v);
        c.Var("onValueChanged", d => d.OnValueChanged);
        c.Var("isExpanded", d => d.IsExpanded);
        c.Close();
    }

    /// <summary>The dropdown's event, option list and option, in the dropdown's table.</summary>
    public static void RegisterNested(LuaVm vm)
    {
        ClassBuilder<Dropdown.DropdownEvent>.Class(vm, typeof(scenelib.Events.EngineEvent<int>)).Close();
        ClassBuilder<Dropdown.OptionDataList>.Class(vm, null).Close();
        var option = ClassBuilder<Dropdown.OptionData>.Class(vm, null);
        option.Overloaded("New", Forms.Static(" -> OptionData", "text: string -> OptionData", "image: Sprite -> OptionData", "text: string, image: Sprite -> OptionData"), s => s.ArgCount switch
        {
            0 => s.Return(new Dropdown.OptionData()),
            1 when s.IsString(1) => s.Return(new Dropdown.OptionData(s.CheckString(1)!)),
            1 when s.IsType<Sprite>(1) && !s.IsNil(1) => s.Return(new Dropdown.OptionData(s.CheckObject<Sprite>(1)!)),
            2 when s.IsString(1) => s.Return(new Dropdown.OptionData(s.CheckString(1)!, s.CheckObject<Sprite>(2))),
            _ => throw ScriptErrors.InvalidConstructorArguments(option.FullName),
        });
        option.Var("text", o => o.Text, Arg.String, (o, v) => o.Text = v ?? "");
        option.Var("image", o => o.Image, Arg.Object<Sprite>(), (o, v) => o.Image = v);
        option.Close();
    }
}
